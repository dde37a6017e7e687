using Platform.Drawing;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Player;

/// <summary>
/// A hint's key cap that shows the pad's button instead while the pad was the last thing used: the picture of
/// a sprite or an image, or the word of a label, on the same object, and a key cap the pad has no twin for
/// hidden. Switched only when the device changes.
/// </summary>
public sealed class DeviceGlyph : Component
{
    public Art? keyArt;
    public Art? padArt;
    public string keyText = "";
    public string padText = "";

    /// <summary>Shown only while the keyboard is in use (a second key cap the pad has no twin for).</summary>
    public SceneObject? keyOnly;

    private SpriteRenderer? _sprite;
    private Image? _image;
    private TextLabel? _label;
    private bool? _pad;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _image = GetComponent<Image>();
        _label = GetComponent<TextLabel>();
    }

    protected override void Update()
    {
        var pad = Host.Input.PadInUse;
        if (_pad == pad)
        {
            return;
        }
        _pad = pad;
        var art = pad ? padArt : keyArt;
        if (art is not null && _sprite.Exists())
        {
            _sprite.art = art;
        }
        if (art is not null && _image.Exists())
        {
            _image.art = art;
        }
        if (_label.Exists() && (keyText.Length > 0 || padText.Length > 0))
        {
            _label.text = pad ? padText : keyText;
        }
        if (keyOnly.Exists())
        {
            keyOnly.SetActive(!pad);
        }
    }
}
