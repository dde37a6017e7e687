using Game.Languages;
using Game.Economy;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Menu;

/// <summary>
/// One apprentice's card in the shop: his price, and the button that hires him for coins. Hiring the
/// special apprentice over the normal one first pays the normal one's held coins into the wallet, since
/// setting the kind starts the count again. The apprentice already hired, or one below him, is not
/// offered.
/// </summary>
public sealed class ShagerdHire : Component
{
    public static readonly UiText NotEnoughCoins = new("shop.notEnoughCoins", "سکه کافی نیست");

    /// <summary>The button's words while he can be hired; {0} is the price.</summary>
    public static readonly UiText HireText = new("shop.hire", "استخدام با {0} سکه");
    public static readonly UiText HiredText = new("shop.hired", "شاگرد توست");

    public ShagerdType kind = ShagerdType.Normal;
    public int price;

    public Button? hireButton;

    /// <summary>The button's words: the price while he can be hired, else what he is.</summary>
    public RtlTextLabel? buttonText;

    /// <summary>A line under the card that says why nothing happened (too few coins).</summary>
    public RtlTextLabel? messageText;

    public string passedText = "—";

    public AudioSource? paySound;
    public AudioSource? refuseSound;

    public void Hire()
    {
        var manager = Velm_NewShagerdManager.Instance;
        var wallet = NewCoinManager.Instance;
        if (!manager.Exists() || !wallet.Exists() || !CanHire(manager))
        {
            return;
        }
        if (!wallet.RemoveCoins(price))
        {
            Say(NotEnoughCoins.Shown(Host));
            Play(refuseSound);
            return;
        }
        manager.CheckCoins();
        manager.SetShagerdType(kind);
        manager.LoadShagerd();
        Say("");
        Play(paySound);
        RefreshAll();
    }

    protected override void OnEnable()
    {
        Say("");
        Refresh();
    }

    private bool CanHire(Velm_NewShagerdManager manager) => manager.CurrentShagerd.Type < kind;

    private void Refresh()
    {
        var manager = Velm_NewShagerdManager.Instance;
        var current = manager.Exists() ? manager.CurrentShagerd.Type : ShagerdType.None;
        var open = current < kind;
        if (hireButton.Exists())
        {
            hireButton.interactable = open;
        }
        if (buttonText.Exists())
        {
            buttonText.text = open ? HireText.Shown(Host, price) : current == kind ? HiredText.Shown(Host) : passedText;
        }
    }

    private void RefreshAll()
    {
        var parent = transform.parent;
        if (parent is null)
        {
            Refresh();
            return;
        }
        for (var i = 0; i < parent.childCount; i++)
        {
            parent.GetChild(i).sceneObject.GetComponent<ShagerdHire>()?.Refresh();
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
