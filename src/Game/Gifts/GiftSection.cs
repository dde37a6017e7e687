using Game.Languages;
using Game.Text;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>Shows one received gift, its picture, name and reason, and collects it.</summary>
public sealed class GiftSection : Component
{
    public SceneObject? rootObject;
    public Image? itemImage;
    public RtlTextLabel? itemNameText;
    public TextLabel? reasonText;
    public Button? collectButton;

    public string reason = "";
    public int catID;
    public int itemID;

    private Action? _collect;
    private Action? _raise;

    public event giftCollected? OnCollected;

    public void Activate(GiftStruct gift) => Activate(gift.CategoryID, gift.ItemID, gift.Reason);

    public void Activate(int catID, int itemID, string? reason)
    {
        this.catID = catID;
        this.itemID = itemID;
        this.reason = reason ?? "";
        // A category the game does not know shows no picture or name rather than the last gift's.
        var category = RewardCategory.Find(catID);
        if (itemImage.Exists())
        {
            itemImage.art = category?.icon;
        }
        if (itemNameText.Exists())
        {
            itemNameText.text = category is null ? "" : GameLanguage.Text(Host, RewardCategory.TextIdOf(category), category.textFormat).Replace("{0}", GameLanguage.Number(Host, itemID), StringComparison.Ordinal);
        }
        if (reasonText.Exists())
        {
            var persian = PersianLang.Instance;
            if (!persian.Exists())
            {
                Host.Log.Warning("GiftSection: no PersianLang in the scene, the reason is shown unshaped");
            }
            reasonText.text = persian.Exists() ? persian.GetText(this.reason) : this.reason;
        }
        if (rootObject.Exists())
        {
            rootObject.SetActive(true);
        }
    }

    /// <summary>
    /// Hides the section and hands the gift on. What its listeners save (the coins or the apprentice, the mark that
    /// the gift is given) is one save: a game killed on the way has all of it on disk or none.
    /// </summary>
    public void CollectButton_Click()
    {
        Deactivate();
        Host.Settings.SaveTogether(_raise!);
    }

    public void Deactivate()
    {
        if (rootObject.Exists())
        {
            rootObject.SetActive(false);
        }
    }

    private void RaiseCollected() => OnCollected?.Invoke(catID, itemID);

    public bool IsShown => rootObject.Exists() && rootObject.activeSelf;

    protected override void Awake()
    {
        _collect = CollectButton_Click;
        _raise = RaiseCollected;
    }

    protected override void OnEnable()
    {
        if (collectButton.Exists())
        {
            collectButton.onClick += _collect;
        }
    }

    protected override void OnDisable()
    {
        if (collectButton.Exists())
        {
            collectButton.onClick -= _collect;
        }
    }
}
