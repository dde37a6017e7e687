using Platform.Net;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>
/// Sends a code to the gift server and shows what comes back: the waiting, an error with a retry,
/// "no gifts", or the gifts one at a time until the last is collected.
/// </summary>
public sealed class GiftsWindow : Component
{
    /// <summary>A request that has not been answered by then fails, so the window never waits for ever.</summary>
    public const float TimeoutSeconds = 10f;

    /// <summary>The error text of a reply the window cannot read; it maps to the general message.</summary>
    public const string BadReplyError = "Unreadable gift reply";

    /// <summary>The error of a request with no server to send it to; it maps to the message of a server not there.</summary>
    public const string NoServerError = "Gift server not found: it has no address";

    /// <summary>The server's status for a code this player has already used, and for one everybody has used up.</summary>
    public const string UsedByYouStatus = "limit";
    public const string UsedUpStatus = "used";

    private const int MaxShown = GiftReplyReader.MaxGifts;

    public SceneObject? rootObject;
    public SceneObject? downloadingObject;
    public SceneObject? errorSectionObject;
    public SceneObject? noGiftsObject;
    public SceneObject? closeButtonObject;
    public GiftSection? giftSection;
    public RtlTextLabel? errorText;

    /// <summary>Says why there is no gift: the code used already, used up, or simply giving nothing.</summary>
    public RtlTextLabel? noGiftsText;
    public Button? retryButton;
    public Button? closeButton;

    public bool validRequest;
    public string code = "";
    public int currentGiftIndex;
    public GiftStruct[]? gifts;

    /// <summary>The last reply's status line, trimmed and lower-cased.</summary>
    public string replyStatus = "";

    private Action? _retry;
    private Action? _close;
    private Action? _downloaded;
    private Action<string>? _failed;
    private giftCollected? _collected;

    public bool IsOpen => rootObject.Exists() && rootObject.activeSelf;

    public void Activate(string code)
    {
        Show(rootObject, true);
        this.code = code;
        HideOutcome();
        Show(downloadingObject, true);
        Show(closeButtonObject, false);
        // Set first: a reply that is already there (or an address that is no address) is handled inside this call.
        validRequest = true;
        StartRoutine(Request(code, _downloaded!, _failed!));
    }

    public void Deactivate()
    {
        validRequest = false;
        Show(rootObject, false);
    }

    public void RetryButton_Click() => Activate(code);

    public void CloseButton_Click() => Deactivate();

    /// <summary>Sends a request for the code with these callbacks, without touching the window.</summary>
    public Routine GetGifts(string code, Action success, Action<string> fail) => StartRoutine(Request(code, success, fail));

    public static string GetErrorText(string error)
    {
        var fetch = FetchGifts.Instance;
        if (!fetch.Exists())
        {
            return "";
        }
        var lower = error.ToLowerInvariant();
        if (lower.Contains("resolve", StringComparison.Ordinal))
        {
            return fetch.noInternetErrorMessage;
        }
        if (lower.Contains("couldn't connect", StringComparison.Ordinal) || lower.Contains("not found", StringComparison.Ordinal) ||
            lower.Contains("notfound", StringComparison.Ordinal))
        {
            return fetch.serverNotAvailableErrorMessage;
        }
        return fetch.generalErrorMessage;
    }

    protected override void Awake()
    {
        _retry = RetryButton_Click;
        _close = CloseButton_Click;
        _downloaded = _GiftsDownloaded;
        _failed = _DownloadGiftsFailed;
        _collected = OnGiftCollected;
    }

    protected override void Start()
    {
        if (giftSection.Exists())
        {
            giftSection.OnCollected += _collected;
        }
    }

    protected override void OnEnable()
    {
        if (retryButton.Exists())
        {
            retryButton.onClick += _retry;
        }
        if (closeButton.Exists())
        {
            closeButton.onClick += _close;
        }
    }

    protected override void OnDisable()
    {
        if (retryButton.Exists())
        {
            retryButton.onClick -= _retry;
        }
        if (closeButton.Exists())
        {
            closeButton.onClick -= _close;
        }
    }

    protected override void OnDestroy()
    {
        if (giftSection.Exists())
        {
            giftSection.OnCollected -= _collected;
        }
    }

    private IEnumerator<Wait> Request(string code, Action success, Action<string> fail)
    {
        var fetch = FetchGifts.Instance;
        // The phone may be opened while the game's own server is still starting: it waits for its address.
        if (fetch.Exists())
        {
            fetch.WantServer();
        }
        var asked = Host.Time.unscaledTime;
        while (fetch.Exists() && fetch.ServerStarting && Host.Time.unscaledTime - asked < TimeoutSeconds)
        {
            yield return Wait.NextFrame;
        }
        var url = fetch.Exists() ? fetch.ServerUrl() : "";
        if (url.Length == 0)
        {
            fail(NoServerError);
            yield break;
        }
        HttpRequest request = Host.Http.PostForm(url, [new("email", code)], TimeoutSeconds);
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }
        if (request.Error.Length > 0)
        {
            fail(request.Error);
            yield break;
        }
        var received = new GiftStruct[GiftReplyReader.MaxGifts];
        var readable = GiftReplyReader.TryRead(request.Text, received, out replyStatus, out var problem);
        gifts = received;
        if (!readable)
        {
            Host.Log.Warning("Gift reply not understood: " + problem);
            fail(BadReplyError);
            yield break;
        }
        success();
    }

    private void _GiftsDownloaded()
    {
        if (!validRequest)
        {
            return;
        }
        // With two requests under way, the later reply replaces what the earlier one showed.
        HideOutcome();
        Show(downloadingObject, false);
        currentGiftIndex = NextGivable(0);
        if (currentGiftIndex < MaxShown && giftSection.Exists())
        {
            giftSection.Activate(gifts![currentGiftIndex]);
        }
        else
        {
            if (noGiftsText.Exists())
            {
                noGiftsText.text = NoGiftMessage(replyStatus);
            }
            Show(noGiftsObject, true);
        }
        Show(closeButtonObject, true);
    }

    /// <summary>Why a reply holds no gift, in the player's words.</summary>
    private static string NoGiftMessage(string status)
    {
        var fetch = FetchGifts.Instance;
        if (!fetch.Exists())
        {
            return "";
        }
        return status switch
        {
            UsedByYouStatus => fetch.usedByYouMessage,
            UsedUpStatus => fetch.usedUpMessage,
            _ => fetch.noGiftsMessage,
        };
    }

    private void _DownloadGiftsFailed(string error)
    {
        if (!validRequest)
        {
            return;
        }
        if (errorText.Exists())
        {
            errorText.text = GetErrorText(error);
        }
        HideOutcome();
        Show(downloadingObject, false);
        Show(errorSectionObject, true);
        Show(closeButtonObject, true);
    }

    private void OnGiftCollected(int categoryIndex, int item)
    {
        currentGiftIndex = NextGivable(currentGiftIndex + 1);
        if (currentGiftIndex < MaxShown && giftSection.Exists())
        {
            giftSection.Activate(gifts![currentGiftIndex]);
        }
        else
        {
            Deactivate();
        }
    }

    /// <summary>
    /// The first gift from this slot on that the game can give; one it cannot (a category it does not know,
    /// coins below zero) is skipped with a warning. Past the list it is <see cref="MaxShown"/>.
    /// </summary>
    private int NextGivable(int from)
    {
        for (var i = from; gifts is not null && i < gifts.Length && gifts[i].isFull; i++)
        {
            var gift = gifts[i];
            if (RewardCategory.Find(gift.CategoryID) is null)
            {
                Host.Log.Warning($"Gift skipped: category {gift.CategoryID} is not one the game knows (item {gift.ItemID})");
            }
            else if (gift.CategoryID == RewardCategory.Coins && gift.ItemID < 0)
            {
                Host.Log.Warning($"Gift skipped: {gift.ItemID} coins is below zero");
            }
            else
            {
                return i;
            }
        }
        return MaxShown;
    }

    private void HideOutcome()
    {
        Show(errorSectionObject, false);
        Show(noGiftsObject, false);
        if (giftSection.Exists())
        {
            giftSection.Deactivate();
        }
    }

    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
