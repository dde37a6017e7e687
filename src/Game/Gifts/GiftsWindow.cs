using Platform.Net;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Gifts;

/// <summary>
/// Sends a code to the gift server and shows what comes back: the waiting, an error with a retry,
/// "no gifts", or the gifts one at a time until the last is collected. Each attempt is kept in the saved
/// progress (<see cref="GiftRedemptions"/>) from before it is sent until its gifts are all given, and sent with
/// its id: an answer lost to a kill or a cut connection is asked for again, and the server answers the retry
/// as it answered the first try, so no gift is lost and none is given twice.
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

    /// <summary>The optional form field beside "email": the attempt's id.</summary>
    public const string RequestField = "request";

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
    /// <summary>
    /// Filled from the front, so the first slot whose isFull is false ends the list. A reply
    /// replaces the whole array, even an unreadable one or one asked for through GetGifts; a
    /// request that ends in an error leaves it alone.
    /// </summary>
    public GiftStruct[]? gifts;

    /// <summary>The last reply's status line, trimmed and lower-cased.</summary>
    public string replyStatus = "";

    private Action? _retry;
    private Action? _close;
    private Action? _downloaded;
    private Action<string>? _failed;
    private giftCollected? _collected;

    // The attempts with a request of this window under way, once for each request.
    private readonly List<string> _underWay = [];

    // The attempt the window shows or waits for.
    private string _shown = "";

    public bool IsOpen => rootObject.Exists() && rootObject.activeSelf;

    /// <summary>
    /// Shows the window for the code: the gifts left of an answer kept for it, or a request, the same attempt again
    /// while one for this code has no answer yet, else a new one, saved before it is sent.
    /// </summary>
    public void Activate(string code)
    {
        Show(rootObject, true);
        this.code = code;
        HideOutcome();
        var open = GiftRedemptions.Read(Host.Settings, Host.Log);
        var redemption = open.Find(r => r.Code == code);
        if (redemption is null)
        {
            redemption = new GiftRedemption(GiftRedemptions.NewRequest(), code);
            open.Add(redemption);
            if (open.Count > GiftRedemptions.MostKept)
            {
                Host.Log.Warning($"Gift redemption of {open[0].Code} given up: {GiftRedemptions.MostKept} later ones wait for their answers");
                open.RemoveAt(0);
            }
            // On disk before it is sent: a game that ends while it is under way sends it again, by the same id.
            Keep(open);
        }
        _shown = redemption.Request;
        // Set first: a reply that is already there (or an address that is no address) is handled inside this call.
        validRequest = true;
        if (redemption.Reply is not null)
        {
            ShowKept(redemption);
            return;
        }
        Show(downloadingObject, true);
        Show(closeButtonObject, false);
        StartRoutine(Request(code, redemption.Request, _downloaded!, _failed!));
    }

    /// <summary>
    /// Opens the window on the oldest attempt not given whole, unless its request is under way now: its gifts
    /// kept, or its request sent again. Nothing when there is none.
    /// </summary>
    public void ResumeOpen()
    {
        foreach (var redemption in GiftRedemptions.Read(Host.Settings, Host.Log))
        {
            if (redemption.Reply is not null || !_underWay.Contains(redemption.Request))
            {
                Activate(redemption.Code);
                return;
            }
        }
    }

    public void Deactivate()
    {
        validRequest = false;
        Show(rootObject, false);
    }

    public void RetryButton_Click() => Activate(code);

    public void CloseButton_Click() => Deactivate();

    /// <summary>Sends a request for the code with these callbacks, without touching the window or the kept attempts.</summary>
    public Routine GetGifts(string code, Action success, Action<string> fail) => StartRoutine(Request(code, null, success, fail));

    /// <summary>
    /// Searches the lower-cased error for known phrases, the first match winning: "Could not
    /// resolve host" gives the no-internet message, "404 Not Found" the server message, and
    /// anything else, BadReplyError included, the general one.
    /// </summary>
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
            // Held from Start to OnDestroy, unlike the button handlers, so disabling the component
            // does not cut the section off.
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

    /// <param name="attempt">The kept attempt's id, sent with the code; null sends the code alone and keeps nothing.</param>
    private IEnumerator<Wait> Request(string code, string? attempt, Action success, Action<string> fail)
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
        HttpRequest request = Host.Http.PostForm(url, attempt is null ? [new("email", code)] : [new("email", code), new(RequestField, attempt)], TimeoutSeconds);
        if (attempt is not null)
        {
            _underWay.Add(attempt);
        }
        while (!request.IsDone)
        {
            yield return Wait.NextFrame;
        }
        if (attempt is not null)
        {
            _underWay.Remove(attempt);
        }
        // An attempt the window no longer shows: its answer is kept for it below, and shown when it is opened again.
        var shown = attempt is null || attempt == _shown;
        if (request.Error.Length > 0)
        {
            if (shown)
            {
                fail(request.Error);
            }
            yield break;
        }
        var received = new GiftStruct[GiftReplyReader.MaxGifts];
        var readable = GiftReplyReader.TryRead(request.Text, received, out var status, out var problem);
        if (!readable)
        {
            Host.Log.Warning("Gift reply not understood: " + problem);
            if (shown)
            {
                gifts = received;
                replyStatus = status;
                fail(BadReplyError);
            }
            yield break;
        }
        if (attempt is not null && !Record(attempt, request.Text, received))
        {
            yield break;
        }
        if (shown)
        {
            gifts = received;
            replyStatus = status;
            success();
        }
    }

    /// <summary>
    /// Keeps the answer of an attempt: its gifts to give, or the attempt ended when it holds none the game can give.
    /// False when gifts of an earlier answer to it have been given already: this one (the same again) changes nothing.
    /// </summary>
    private bool Record(string attempt, string body, GiftStruct[] received)
    {
        var open = GiftRedemptions.Read(Host.Settings, Host.Log);
        var redemption = open.Find(r => r.Request == attempt);
        if (redemption is null)
        {
            return true;
        }
        if (redemption.Given > 0)
        {
            return false;
        }
        if (Array.Exists(received, Givable))
        {
            redemption.Reply = body;
        }
        else
        {
            open.Remove(redemption);
        }
        Keep(open);
        return true;
    }

    /// <summary>The window on a kept answer, from the first gift not given yet.</summary>
    private void ShowKept(GiftRedemption redemption)
    {
        var received = new GiftStruct[GiftReplyReader.MaxGifts];
        GiftReplyReader.TryRead(redemption.Reply, received, out replyStatus, out _);
        gifts = received;
        Show(downloadingObject, false);
        currentGiftIndex = NextGivable(redemption.Given);
        if (currentGiftIndex < MaxShown && giftSection.Exists())
        {
            giftSection.Activate(gifts[currentGiftIndex]);
        }
        else
        {
            Given(redemption.Request, MaxShown);
            if (noGiftsText.Exists())
            {
                noGiftsText.text = NoGiftMessage(replyStatus);
            }
            Show(noGiftsObject, true);
        }
        Show(closeButtonObject, true);
    }

    /// <summary>Marks the slots before <paramref name="slots"/> of the attempt given, and ends it once nothing is left.</summary>
    private void Given(string attempt, int slots)
    {
        var open = GiftRedemptions.Read(Host.Settings, Host.Log);
        var redemption = open.Find(r => r.Request == attempt);
        if (redemption is null)
        {
            return;
        }
        if (slots >= MaxShown)
        {
            open.Remove(redemption);
        }
        else
        {
            redemption.Given = slots;
        }
        Keep(open);
    }

    private void Keep(List<GiftRedemption> open)
    {
        GiftRedemptions.Write(Host.Settings, open);
        Host.Settings.Save();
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
        // HideOutcome hides the error section as well, so it must run before the section is shown
        // below.
        HideOutcome();
        Show(downloadingObject, false);
        Show(errorSectionObject, true);
        Show(closeButtonObject, true);
    }

    /// <summary>Inside the collect's one save (<see cref="GiftSection"/>): the gift is marked given in the same file write as the coins or apprentice it gives.</summary>
    private void OnGiftCollected(int categoryIndex, int item)
    {
        var next = NextGivable(currentGiftIndex + 1);
        Given(_shown, next >= MaxShown ? MaxShown : currentGiftIndex + 1);
        currentGiftIndex = next;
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
            if (Givable(gift))
            {
                return i;
            }
            Host.Log.Warning(RewardCategory.Find(gift.CategoryID) is null
                ? $"Gift skipped: category {gift.CategoryID} is not one the game knows (item {gift.ItemID})"
                : $"Gift skipped: {gift.ItemID} coins is below zero");
        }
        return MaxShown;
    }

    private static bool Givable(GiftStruct gift) =>
        gift.isFull && RewardCategory.Find(gift.CategoryID) is not null && !(gift.CategoryID == RewardCategory.Coins && gift.ItemID < 0);

    private void HideOutcome()
    {
        Show(errorSectionObject, false);
        Show(noGiftsObject, false);
        if (giftSection.Exists())
        {
            giftSection.Deactivate();
        }
    }

    /// <summary>
    /// A reference that is not there is skipped, so the callers need no checks of their own.
    /// </summary>
    private static void Show(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
