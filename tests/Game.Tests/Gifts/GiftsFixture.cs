/*
 * Builds the gift phone's scene in code and gives tests short calls to drive it. The constructor
 * creates the objects, wires their fields inside one batch, subscribes to the static collect event
 * and steps once. A test then dials, answers or fails the pending request, and reads State, the
 * texts and Collected. Dialling only sends; Answer and Fail also step the game so that the window
 * reacts. Dispose must run, because the event outlives the fixture.
 */
using Game.Gifts;
using Game.Text;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Net;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Gifts;

/// <summary>
/// The gift phone wired as in the game: FetchGifts with the coin and the two apprentice categories,
/// the phone with its twelve keys, the gifts window and its gift section. Requests go to a transport
/// the test answers, or to a real one. Collected gifts are recorded from the static event.
/// </summary>
public sealed class GiftsFixture : IDisposable
{
    public const string Url = "http://gifts.test/redeem";
    /// <summary>
    /// Each message differs from the others, so a test can tell from the text alone which reason
    /// the window chose.
    /// </summary>
    public const string NoInternet = "اینترنت وصل نیست";
    public const string NoServer = "سرور در دسترس نیست";
    public const string General = "دریافت هدیه نشد";
    public const string NoGifts = "هدیه‌ای نیست";
    public const string UsedByYou = "قبلاً گرفته‌ای";
    public const string UsedUp = "تمام شده";
    public const string DialHint = "با * شروع کن";

    public static readonly Art CoinIcon = new() { id = "coin" };
    public static readonly Art ApprenticeIcon = new() { id = "apprentice" };
    public static readonly Art VipIcon = new() { id = "vip" };

    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added.
    /// </summary>
    private readonly giftCollected _record;

    public GiftsFixture(IHttpTransport? http = null)
    {
        // A caller's own transport leaves this null, and then Answer and Fail cannot be used.
        Transport = http is null ? new PendingTransport() : null;
        Headless = new HeadlessHost(http: http ?? Transport);
        var host = Headless.Host;
        host.Scenes.CreateScene("Test");
        // Components are added before their fields can be set, so the whole tree is built in one
        // batch that ends only when the last reference is in place.
        host.BeginBatch();
        var root = host.CreateObject("Gifts");
        root.AddComponent<Canvas>();
        Fetch = root.AddComponent<FetchGifts>();
        root.AddComponent<PersianLang>();
        Fetch.webserviceUrl = http is null ? Url : "";
        Fetch.noInternetErrorMessage = NoInternet;
        Fetch.serverNotAvailableErrorMessage = NoServer;
        Fetch.generalErrorMessage = General;
        Fetch.noGiftsMessage = NoGifts;
        Fetch.usedByYouMessage = UsedByYou;
        Fetch.usedUpMessage = UsedUp;
        // The index is matched with the category number in a reply, and {0} takes the item:
        // category -1 with item 100 reads "۱۰۰ سکه". A number not listed here, such as 999, is a
        // gift the game cannot give.
        Fetch.categories =
        [
            new RewardCategory { id = "coins", categoryIndex = -1, icon = CoinIcon, textFormat = "{0} سکه" },
            new RewardCategory { id = "apprentice", categoryIndex = 702, icon = ApprenticeIcon, textFormat = "شاگرد" },
            new RewardCategory { id = "vip", categoryIndex = 703, icon = VipIcon, textFormat = "شاگرد ویژه {0}" },
        ];

        Phone = host.CreateObject("Phone", root.transform).AddComponent<Phone>();
        Fetch.phone = Phone;
        var phonePanel = host.CreateObject("Panel", Phone.transform);
        phonePanel.AddComponent<UiRect>();
        var phoneKeys = phonePanel.AddComponent<UiPanel>();
        phoneKeys.keepKeys = [Key.Backspace];
        Phone.rootObject = phonePanel;
        Phone.screenText = host.CreateObject("Screen", phonePanel.transform).AddComponent<TextLabel>();
        Phone.hintText = host.CreateObject("Hint", phonePanel.transform).AddComponent<RtlTextLabel>();
        Phone.hintText.text = DialHint;
        KeySound = host.CreateObject("KeySound", phonePanel.transform).AddComponent<AudioSource>();
        KeySound.clip = new AudioClip { id = "key", length = 0.1f };
        Phone.dialButtonSoundEffect = KeySound;
        // Each key object carries a PhoneKey that knows its phone, button and character. The
        // button is also filed under its character, so Dial clicks the same button a player would.
        foreach (var character in "123456789*0#")
        {
            var key = host.CreateObject("Key" + character, phonePanel.transform);
            var phoneKey = key.AddComponent<PhoneKey>();
            phoneKey.phone = Phone;
            key.AddComponent<UiRect>();
            phoneKey.button = key.AddComponent<Button>();
            phoneKey.character = character.ToString();
            Keys[character] = phoneKey.button;
        }
        Phone.backSpaceButton = ButtonIn("BackSpace", phonePanel);
        Phone.resetButton = ButtonIn("Reset", phonePanel);
        Phone.dialButton = ButtonIn("Dial", phonePanel);
        Phone.closeButton = ButtonIn("Close", phonePanel);
        // These two references can be set only now, since the buttons they point to did not exist
        // when the panel was made.
        phoneKeys.closeButton = Phone.closeButton;
        phoneKeys.firstSelected = Phone.dialButton.sceneObject;

        Window = host.CreateObject("Window", root.transform).AddComponent<GiftsWindow>();
        Phone.giftsWindow = Window;
        var windowPanel = host.CreateObject("Panel", Window.transform);
        windowPanel.AddComponent<UiRect>();
        var windowKeys = windowPanel.AddComponent<UiPanel>();
        Window.rootObject = windowPanel;
        Window.downloadingObject = host.CreateObject("Downloading", windowPanel.transform);
        Window.errorSectionObject = host.CreateObject("Error", windowPanel.transform);
        Window.errorText = host.CreateObject("Text", Window.errorSectionObject.transform).AddComponent<RtlTextLabel>();
        Window.retryButton = ButtonIn("Retry", Window.errorSectionObject);
        Window.noGiftsObject = host.CreateObject("NoGifts", windowPanel.transform);
        Window.noGiftsText = host.CreateObject("Text", Window.noGiftsObject.transform).AddComponent<RtlTextLabel>();
        Window.closeButton = ButtonIn("Close", windowPanel);
        // The window switches this object on and off, and CloseShown reads it to tell whether the
        // player can leave.
        Window.closeButtonObject = Window.closeButton.sceneObject;
        windowKeys.closeButton = Window.closeButton;
        var giftObject = host.CreateObject("Gift", windowPanel.transform);
        Section = giftObject.AddComponent<GiftSection>();
        Window.giftSection = Section;
        // The section's root is the object it sits on, so hiding the root also hides the icon,
        // texts and collect button below it.
        Section.rootObject = giftObject;
        Section.itemImage = host.CreateObject("Icon", giftObject.transform).AddComponent<Image>();
        Section.itemNameText = host.CreateObject("Name", giftObject.transform).AddComponent<RtlTextLabel>();
        Section.reasonText = host.CreateObject("Reason", giftObject.transform).AddComponent<TextLabel>();
        Section.collectButton = ButtonIn("Collect", giftObject);
        windowKeys.firstSelected = Section.collectButton.sceneObject;
        // The window starts closed with no gift shown. The other sections need no hiding here,
        // since State looks at the panel first.
        giftObject.SetActive(false);
        windowPanel.SetActive(false);
        host.EndBatch();

        // Gifts are recorded in the order they are collected, and one given twice appears twice.
        _record = (category, item) => Collected.Add((category, item));
        FetchGifts.OnCollected += _record;
        Headless.Step();
    }

    /// <summary>
    /// Uses Headless, so it may be called only after the constructor has set that property.
    /// </summary>
    private Button ButtonIn(string name, SceneObject parent)
    {
        var obj = Headless.Host.CreateObject(name, parent.transform);
        obj.AddComponent<UiRect>();
        return obj.AddComponent<Button>();
    }

    public HeadlessHost Headless { get; }
    public PendingTransport? Transport { get; }
    public FetchGifts Fetch { get; }
    public Phone Phone { get; }
    public AudioSource KeySound { get; }
    /// <summary>
    /// Holds only the twelve keypad characters; looking up another one throws KeyNotFoundException.
    /// </summary>
    public Dictionary<char, Button> Keys { get; } = [];
    public GiftsWindow Window { get; }
    public GiftSection Section { get; }
    public List<(int Category, int Item)> Collected { get; } = [];

    public string Screen => Phone.screenText!.text;

    /// <summary>The line under the phone's screen.</summary>
    public string Hint => Phone.hintText!.text;

    /// <summary>Why the window shows no gift.</summary>
    public string NoGiftsSaid => Window.noGiftsText!.text;

    /// <summary>What the window shows: "closed", "waiting", "error", "no gifts" or "gift".</summary>
    public string State
    {
        // Sections showing together are joined, as in "waiting+gift", so a test expecting one
        // state fails when two overlap. An open panel with no section gives an empty text.
        get
        {
            if (!Window.rootObject!.activeSelf)
            {
                return "closed";
            }
            var shown = new List<string>();
            if (Window.downloadingObject!.activeSelf)
            {
                shown.Add("waiting");
            }
            if (Window.errorSectionObject!.activeSelf)
            {
                shown.Add("error");
            }
            if (Window.noGiftsObject!.activeSelf)
            {
                shown.Add("no gifts");
            }
            if (Section.rootObject!.activeSelf)
            {
                shown.Add("gift");
            }
            return string.Join("+", shown);
        }
    }

    public bool CloseShown => Window.closeButtonObject!.activeSelf;

    public void Dispose()
    {
        // Without this, gifts collected in later tests would still be added to this fixture's
        // list, and the static event would keep the fixture alive.
        FetchGifts.OnCollected -= _record;
        Headless.Dispose();
    }

    /// <summary>Opens the phone and presses the keypad's keys for the text, then dial.</summary>
    public void Dial(string code)
    {
        // No step follows the dial click, so a request to the pending transport stays unanswered
        // until the test calls Answer or Fail.
        Fetch.Activate();
        foreach (var c in code)
        {
            Keys[c].Click();
        }
        Phone.dialButton!.Click();
    }

    /// <summary>Opens the phone and dials from the keyboard: each character typed with its key, then Enter.</summary>
    public void DialByKeyboard(string code)
    {
        Fetch.Activate();
        foreach (var c in code)
        {
            Headless.Type(c.ToString());
            // A digit is sent both as typed text and as a key press, while * and # come as text
            // only. The sum relies on the digit keys being numbered in order: '5' gives Digit0 +
            // 5.
            if (char.IsAsciiDigit(c))
            {
                Headless.PressKey(Key.Digit0 + (c - '0'));
            }
            Headless.Step();
        }
        PressKey(Key.Enter);
    }

    /// <summary>Answers the last request and lets the routine see it.</summary>
    public void Answer(string body)
    {
        // Takes the newest request. To answer an older one while two are under way, call the
        // transport with its index and then step.
        Transport!.Answer(Transport.Count - 1, body);
        Headless.Step();
    }

    /// <summary>
    /// Ends the newest request without a reply body, as a broken connection would, and steps so
    /// that the window can show its error.
    /// </summary>
    public void Fail(string error)
    {
        Transport!.Fail(Transport.Count - 1, error);
        Headless.Step();
    }

    public void PressKey(Key key)
    {
        // The step between press and release gives the game a frame with the key down; the second
        // lets it see the key up.
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
        Headless.Step();
    }

    public void Type(string text)
    {
        // Sends characters without any key press, unlike PressKey, which sends a key without text.
        Headless.Type(text);
        Headless.Step();
    }

    /// <summary>The reply body for gifts of (category, item, reason lines).</summary>
    public static string Reply(string status, params (int Category, int Item, string Reason)[] gifts)
    {
        var body = status + "\n";
        foreach (var (category, item, reason) in gifts)
        {
            // An empty reason adds no line: status "done" with (-1, 500, "") gives the lines done,
            // -1, 500 and ---. A reason with line ends in it becomes several reason lines.
            body += category + "\n" + item + "\n" + (reason.Length > 0 ? reason + "\n" : "") + "---\n";
        }
        return body;
    }

    /// <summary>
    /// Gives a reason in the form PersianChar makes for display, to compare with the section's
    /// reason label, which is a plain TextLabel.
    /// </summary>
    public static string Shaped(string reason) => new PersianChar().DisplayPersianText(reason);
}
