using Game.Languages;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Delivery;

/// <summary>
/// The card that marks the end of a delivery round: the parcels delivered, the pay and the tips on top.
/// The first round, on the delivery step, also says where the story goes on. It takes no taps, so the
/// street stays playable under it, and goes by itself.
/// </summary>
public sealed class DeliveryRoundSummary : Component
{
    public SceneObject? panel;
    public RtlTextLabel? parcelsText;
    public RtlTextLabel? coinsText;
    public RtlTextLabel? leadOnText;

    public float showSeconds = 6f;

    /// <summary>{0} is the parcels; {0} the pay and {1} the tips, in the language's digits.</summary>
    public static readonly UiText ParcelsFormat = new("round.parcels", "{0} بسته رساندی");
    public static readonly UiText CoinsFormat = new("round.coins", "{0} سکه مزد، {1} سکه انعام");
    public static readonly UiText NoTipsFormat = new("round.coinsNoTips", "{0} سکه مزد");

    /// <summary>Said after the first round, on the delivery step; its English is "round.leadOn".</summary>
    public string leadOnLine = "";

    public const string LeadOnId = "round.leadOn";

    private Routine? _showing;

    public bool IsShown => panel.Exists() && panel.activeSelf;

    public void Show(int parcels, int pay, int tips, bool firstRound)
    {
        if (parcelsText.Exists())
        {
            parcelsText.text = ParcelsFormat.Shown(Host, parcels);
        }
        if (coinsText.Exists())
        {
            var format = tips > 0 ? CoinsFormat : NoTipsFormat;
            coinsText.text = format.Shown(Host, pay).Replace("{1}", GameLanguage.Number(Host, tips), StringComparison.Ordinal);
        }
        if (leadOnText.Exists())
        {
            leadOnText.text = firstRound ? GameLanguage.Text(Host, LeadOnId, leadOnLine) : "";
        }
        _showing?.Stop();
        _showing = StartRoutine(ShowFor());
    }

    protected override void Awake() => SetShown(false);

    private IEnumerator<Wait> ShowFor()
    {
        SetShown(true);
        yield return Wait.ForSeconds(showSeconds);
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (panel.Exists())
        {
            panel.SetActive(shown);
        }
    }
}
