using Platform.Scenes;

namespace Game.Menu;

/// <summary>
/// The menu's shop: its outer panel, its content holder (hiding it closes the shop), the apprentice
/// sub-panel with the apprentice's two tick marks, and the sub-panel of the things Amir can buy.
/// </summary>
public sealed class ShopPart : Component
{
    public static ShopPart? Instance { get; private set; }

    public SceneObject? shopPanel;
    public SceneObject? gameObj_Parent;
    public SceneObject? shagerdPanel;
    public SceneObject? shagerd_1_Tick;
    public SceneObject? shagerd_2_Tick;

    /// <summary>Optional: the items' sub-panel.</summary>
    public SceneObject? itemsPanel;

    public void OpenShopPanel()
    {
        Switch(shop: true, content: true, apprentice: false);
        Show(itemsPanel, false);
    }

    public void OpenItemsPanel()
    {
        Switch(shop: true, content: true, apprentice: false);
        Show(itemsPanel, true);
    }

    public void OpenShagerdPanel()
    {
        Host.Log.Info("ShagerdPanel is Open ?");
        Switch(shop: true, content: true, apprentice: true);
    }

    /// <summary>The outer panel stays active; only the content holder is hidden.</summary>
    public void CloseShopPanel() => Switch(shop: true, content: false, apprentice: null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Switch(bool shop, bool content, bool? apprentice)
    {
        Show(shopPanel, shop);
        Show(gameObj_Parent, content);
        if (apprentice is { } shown)
        {
            Show(shagerdPanel, shown);
        }
    }

    private static void Show(SceneObject? panel, bool shown)
    {
        if (panel.Exists())
        {
            panel.SetActive(shown);
        }
    }
}
