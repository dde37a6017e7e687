using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// The apprentice's place in the street: he stands there only while one is hired, in the look of his kind,
/// and the panel of what he collected shows the picture of that kind.
/// </summary>
public sealed class ShagerdStand : Component
{
    public SceneObject? apprentice;
    public SceneObject? normalLook;
    public SceneObject? vipLook;
    public SceneObject? normalPicture;
    public SceneObject? vipPicture;

    private ShagerdType _shown = (ShagerdType)(-1);

    protected override void Update()
    {
        var manager = Velm_NewShagerdManager.Instance;
        var type = manager.Exists() ? manager.CurrentShagerd.Type : ShagerdType.None;
        if (type == _shown)
        {
            return;
        }
        _shown = type;
        SetShown(normalLook, type == ShagerdType.Normal);
        SetShown(vipLook, type == ShagerdType.VIP);
        // Without an apprentice the panel never opens; the normal picture is what it would show.
        SetShown(normalPicture, type != ShagerdType.VIP);
        SetShown(vipPicture, type == ShagerdType.VIP);
        SetShown(apprentice, type != ShagerdType.None);
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
