using System.Numerics;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Extras;

/// <summary>
/// A card of the chapters' screen, for a chapter or a memory: the picture of its moment, made of the game's
/// drawings where their scene stands them, its number and name, or a lock while it has not been reached.
/// </summary>
public sealed class ChapterCard : Component
{
    public Button? button;

    /// <summary>The picture's frame, which clips its drawings; its layers in drawing order.</summary>
    public UiRect? picture;
    public List<Image> layers = [];

    public RtlTextLabel? number;
    public RtlTextLabel? title;

    /// <summary>Shown over the picture while the card is locked, with its line.</summary>
    public SceneObject? lockCover;
    public RtlTextLabel? lockText;

    public bool Unlocked { get; private set; }

    /// <summary>Fills the card: its name and picture when open, the lock and its line when not.</summary>
    public void Fill(string heading, string name, string unknown, MomentPicture moment, bool unlocked, string lockedLine)
    {
        Unlocked = unlocked;
        Set(number, heading);
        Set(title, unlocked ? name : unknown);
        Set(lockText, lockedLine);
        if (lockCover.Exists())
        {
            lockCover.SetActive(!unlocked);
        }
        if (button.Exists())
        {
            button.interactable = unlocked;
        }
        Paint(unlocked ? moment : null);
    }

    /// <summary>Each layer stands where its drawing's pivot stands in the world, at the picture's scale.</summary>
    private void Paint(MomentPicture? moment)
    {
        var frame = picture.Exists() ? picture.sizeDelta : Vector2.Zero;
        var perUnit = moment is null || moment.height <= 0f ? 0f : frame.Y / moment.height;
        for (var i = 0; i < layers.Count; i++)
        {
            var image = layers[i];
            if (!image.Exists())
            {
                continue;
            }
            var layer = moment is not null && i < moment.layers.Count ? moment.layers[i] : null;
            if (layer?.art is null)
            {
                image.sceneObject.SetActive(false);
                continue;
            }
            var bounds = layer.art.Bounds();
            var rect = image.GetComponent<UiRect>()!;
            rect.anchoredPosition = (layer.position + bounds.Center * layer.scale - moment!.center) * perUnit;
            rect.sizeDelta = new Vector2(bounds.Width, bounds.Height) * Vector2.Abs(layer.scale) * perUnit;
            image.art = layer.art;
            image.color = layer.color;
            image.preserveAspect = false;
            image.sceneObject.SetActive(true);
        }
    }

    private static void Set(RtlTextLabel? label, string text)
    {
        if (label.Exists())
        {
            label.text = text;
        }
    }
}
