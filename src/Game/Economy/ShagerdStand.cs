using Platform.Scenes;

namespace Game.Economy;

/// <summary>
/// The apprentice's place in the street: he stands there only while one is hired, in the look of his kind.
/// </summary>
public sealed class ShagerdStand : Component
{
    public SceneObject? apprentice;
    public SceneObject? normalLook;
    public SceneObject? vipLook;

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
