using Game.Languages;
using Game.Economy;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Menu;

/// <summary>
/// One item's card in the shop: its price, and the button that buys it for coins, once. Too few coins
/// are said under the card, with where coins come from.
/// </summary>
public sealed class ShopItemOffer : Component
{
    public string item = "";
    public int price;

    public Button? buyButton;

    /// <summary>The button's words: the price while it can be bought, else that it is Amir's.</summary>
    public RtlTextLabel? buttonText;

    /// <summary>A line under the card that says why nothing happened.</summary>
    public RtlTextLabel? messageText;

    /// <summary>{0} is the price.</summary>
    public static readonly UiText BuyText = new("shop.buy", "خرید با {0} سکه");
    public static readonly UiText OwnedText = new("shop.owned", "مال توست");
    public static readonly UiText ShortText = new("shop.short", "سکه کافی نیست؛ بسته برسان تا جمع شود.");

    public AudioSource? paySound;
    public AudioSource? refuseSound;

    public bool Owned => ShopItems.Owns(Host.Settings, item);

    public void Buy()
    {
        var wallet = NewCoinManager.Instance;
        if (!wallet.Exists() || Owned)
        {
            return;
        }
        if (!wallet.RemoveCoins(price))
        {
            Say(ShortText.Shown(Host));
            Play(refuseSound);
            return;
        }
        ShopItems.Add(Host.Settings, item);
        Host.Log.Info($"Bought {item} for {price} coins");
        Say("");
        Play(paySound);
        Refresh();
    }

    protected override void OnEnable()
    {
        Say("");
        Refresh();
    }

    private void Refresh()
    {
        var owned = Owned;
        if (buyButton.Exists())
        {
            buyButton.interactable = !owned;
        }
        if (buttonText.Exists())
        {
            buttonText.text = owned ? OwnedText.Shown(Host) : BuyText.Shown(Host, price);
        }
    }

    private void Say(string text)
    {
        if (messageText.Exists())
        {
            messageText.text = text;
        }
    }

    private static void Play(AudioSource? source)
    {
        if (source.Exists())
        {
            source.Play();
        }
    }
}
