using System.Globalization;
using Game.Saves;
using Platform.Scenes;

namespace Game.Gifts;

/// <summary>
/// The gift phone's entry point: the server's address, how gift categories are shown and the error
/// messages; it hands every collected gift on to the rest of the game through <see cref="OnCollected"/>.
/// </summary>
public sealed class FetchGifts : Component
{
    public static FetchGifts? Instance { get; private set; }

    /// <summary>Every collected gift, (category, item). The menu turns them into coins or an apprentice.</summary>
    public static event giftCollected? OnCollected;

    public string webserviceUrl = "";
    public List<RewardCategory> categories = [];
    public string noInternetErrorMessage = "";
    public string serverNotAvailableErrorMessage = "";
    public string generalErrorMessage = "";

    /// <summary>Shown when a reply holds no gift: for any code, for one this player has used, for one used up by all.</summary>
    public string noGiftsMessage = "";
    public string usedByYouMessage = "";
    public string usedUpMessage = "";
    public Phone? phone;
    public bool initialized;

    private giftCollected? _forward;

    /// <summary>The server's address, taken from the host when the content leaves it empty (once the host has it).</summary>
    public string ServerUrl()
    {
        if (webserviceUrl.Length == 0 && Host.ServiceUrls.TryGetValue(SaveKeys.GiftServerUrl.Name, out var url))
        {
            webserviceUrl = url;
        }
        return webserviceUrl;
    }

    /// <summary>No address yet, and the game's own server is still starting: one will come.</summary>
    public bool ServerStarting => ServerUrl().Length == 0 && Host.ServicesStarting.Contains(SaveKeys.GiftServerUrl.Name);

    /// <summary>The game's own server is started when the phone first needs it, not with the game.</summary>
    public void WantServer()
    {
        if (webserviceUrl.Length == 0)
        {
            Host.WantService(SaveKeys.GiftServerUrl.Name);
        }
    }

    /// <summary>Opens the phone; an attempt left without its answer or with gifts not yet given comes back in its window.</summary>
    public void Activate()
    {
        WantServer();
        Initialize();
        if (phone.Exists())
        {
            phone.Activate();
            if (phone.giftsWindow.Exists())
            {
                phone.giftsWindow.ResumeOpen();
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        _forward = Forward;
        ServerUrl();
        if (phone.Exists())
        {
            phone.Deactivate();
        }
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        var section = phone.Exists() && phone.giftsWindow.Exists() ? phone.giftsWindow.giftSection : null;
        if (initialized && section.Exists())
        {
            section.OnCollected -= _forward;
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Initialize()
    {
        if (initialized)
        {
            return;
        }
        var section = phone.Exists() && phone.giftsWindow.Exists() ? phone.giftsWindow.giftSection : null;
        if (!section.Exists())
        {
            Host.Log.Warning("FetchGifts: no gift section to listen to");
            return;
        }
        section.OnCollected += _forward;
        initialized = true;
    }

    private void Forward(int categoryIndex, int item)
    {
        Host.Log.Info("InFetch " + categoryIndex.ToString(CultureInfo.InvariantCulture) + " " + item.ToString(CultureInfo.InvariantCulture));
        OnCollected?.Invoke(categoryIndex, item);
    }
}
