/*
 * Drives the UI focus with simulated keys and taps on a headless host, then checks which control
 * is focused, whether the focus is shown, what was clicked and which keys the game saw. The
 * constructor makes the camera and canvas, Grid and Control put panels and buttons on it, and
 * Press and Keys send the input. Nothing is noticed until the host steps, so tests step once after
 * building their controls and Press steps after each change of a key. Clicks gather in _clicks by
 * control name, and a KeySpy component stands in for the game behind the panel.
 */
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Platform.Tests.Ui;

/// <summary>
/// The keyboard on on-screen controls: the focus moves by Tab and the arrows, Enter presses, Escape closes
/// the top panel, and keys a panel takes do not reach the game behind it.
/// </summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly HeadlessHost _headless = new();
    private readonly SceneObject _canvas;
    /// <summary>
    /// Names of the clicked controls, oldest first; the buttons made by Control share this list, so
    /// it shows order as well as count.
    /// </summary>
    private readonly List<string> _clicks = [];

    public KeyboardFocusTests()
    {
        Host.CreateObject("Camera").AddComponent<Camera>();
        _canvas = Host.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    private GameHost Host => _headless.Host;

    private UiSystem Ui => Host.Ui;

    public void Dispose() => _headless.Dispose();

    /// <summary>A panel of four buttons in a square: A B over C D, 200 apart.</summary>
    private (UiPanel Panel, SceneObject A, SceneObject B, SceneObject C, SceneObject D) Grid(SceneObject? parent = null)
    {
        var panelObj = Host.CreateObject("Panel", (parent ?? _canvas).transform);
        panelObj.AddComponent<UiRect>().sizeDelta = new Vector2(1920, 1080);
        var panel = panelObj.AddComponent<UiPanel>();
        // Y grows upwards, so A and B at +100 form the top row. With buttons 120 wide and 80 high
        // and centres 200 apart, none overlap and a tap on one centre hits one button.
        return (panel, Control("A", panelObj, -100, 100), Control("B", panelObj, 100, 100),
            Control("C", panelObj, -100, -100), Control("D", panelObj, 100, -100));
    }

    private SceneObject Control(string name, SceneObject parent, float x, float y)
    {
        var obj = Host.CreateObject(name, parent.transform);
        var rect = obj.AddComponent<UiRect>();
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(120, 80);
        // This handler is added before those a test adds, and the name is recorded whichever way
        // the click came: by tap, Enter or Escape.
        obj.AddComponent<Button>().onClick += () => _clicks.Add(name);
        return obj;
    }

    /// <summary>
    /// Takes two frames: one sees the key go down, the next sees it go up. Shift goes down before
    /// the key and up after it, so it is held in the frame where the key press is read.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        if (shift)
        {
            _headless.PressKey(Key.Shift);
        }
        _headless.PressKey(key);
        _headless.Step();
        _headless.ReleaseKey(key);
        if (shift)
        {
            _headless.ReleaseKey(Key.Shift);
        }
        _headless.Step();
    }

    /// <summary>Shows the focus by a first Tab (which only reveals it), then presses the keys.</summary>
    private void Keys(params Key[] keys)
    {
        Press(Key.Tab);
        foreach (var key in keys)
        {
            Press(key);
        }
    }

    /// <summary>
    /// Focus starts on B, the first control read from right to left, and Tab runs B, A, D, C and
    /// back to B; four Tabs therefore end on B. Read from left to right the start is A and the
    /// order A, B, C, D. An arrow with nothing on its side leaves the focus alone: Left, Left stops
    /// at A, and Up, Right stays on B.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], "B")]
    [InlineData(new[] { Key.Left }, "A")]
    [InlineData(new[] { Key.Down }, "D")]
    [InlineData(new[] { Key.Left, Key.Down }, "C")]
    [InlineData(new[] { Key.Left, Key.Left }, "A")]
    [InlineData(new[] { Key.Up, Key.Right }, "B")]
    [InlineData(new[] { Key.Tab }, "A")]
    [InlineData(new[] { Key.Tab, Key.Tab }, "D")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "B")]
    [InlineData(new Key[0], "A", true)]
    [InlineData(new[] { Key.Tab }, "B", true)]
    [InlineData(new[] { Key.Tab, Key.Tab }, "C", true)]
    [InlineData(new[] { Key.Right, Key.Down }, "D", true)]
    public void TabGoesRightToLeftAlongARowThenDownAndRoundAndTheArrowsGoToTheNearestControlThatWay(Key[] keys, string focused,
        bool leftToRight = false)
    {
        Ui.ReadsLeftToRight = leftToRight;
        Grid();
        _headless.Step();

        Keys(keys);

        Assert.Equal(focused, Ui.Focused?.name);
        Assert.True(Ui.FocusVisible);
    }

    [Fact]
    public void ShiftTabGoesBackAndAControlThatCannotTakeTheFocusIsPassedOver()
    {
        var (_, _, b, c, _) = Grid();
        // With C not focusable and B not interactable, only A and D are left in the order. The
        // first Tab therefore shows A, Shift+Tab wraps back past the start to D, and the next one
        // returns to A.
        c.GetComponent<Button>()!.focusable = false;
        b.GetComponent<Button>()!.interactable = false;
        _headless.Step();

        Press(Key.Tab);
        Press(Key.Tab, shift: true);
        Assert.Equal("D", Ui.Focused?.name);
        Press(Key.Tab, shift: true);
        Assert.Equal("A", Ui.Focused?.name);
    }

    [Fact]
    public void APointerPressLeavesTheFocusHiddenOnThePanelsFirstControlAndTheFirstArrowOnlyShowsIt()
    {
        Grid();
        _headless.Step();
        Assert.False(Ui.FocusVisible);

        // Enter presses the focused control even while the focus is hidden, and does not show it.
        Press(Key.Enter);
        Assert.Equal(["B"], _clicks);
        // The Tab inside Keys shows B, then Left goes to A and Down to C.
        Keys(Key.Left, Key.Down);
        Assert.Equal("C", Ui.Focused?.name);
        // Canvas points are measured from the bottom left corner: the centre (960, 540) plus D's
        // offset (100, -100) gives (1060, 440). The tap clicks D, yet the focus returns to B, the
        // panel's first control, and not to D.
        _headless.TapCanvas(new Vector2(1060, 440));
        Assert.Equal(["B", "D"], _clicks);
        Assert.False(Ui.FocusVisible);
        Assert.Equal("B", Ui.Focused?.name);
        Press(Key.Enter);
        Assert.Equal(["B", "D", "B"], _clicks);
        // The focus is hidden again after the tap, so this Left is spent on showing B; only the
        // next one moves to A.
        Press(Key.Left);
        Assert.Equal("B", Ui.Focused?.name);
        Assert.True(Ui.FocusVisible);
        Press(Key.Left);
        Press(Key.Enter);

        Assert.Equal(["B", "D", "B", "A"], _clicks);
    }

    [Fact]
    public void OnlyAKeyThatMovesTheFocusShowsIt()
    {
        Grid();
        _headless.Step();

        // Typed text, Space, Enter and Backspace all leave the focus hidden; the Down that follows
        // is the first key here that could move it.
        _headless.Type("702#");
        _headless.Step();
        Press(Key.Space);
        Press(Key.Enter);
        Press(Key.Backspace);
        Assert.False(Ui.FocusVisible);
        Press(Key.Down);

        Assert.True(Ui.FocusVisible);
    }

    [Fact]
    public void EscapePressesTheTopPanelsCloseButtonAndTheFocusGoesBackToWhatOpenedIt()
    {
        var (_, _, b, _, _) = Grid();
        var dialog = Host.CreateObject("Dialog", _canvas.transform);
        dialog.AddComponent<UiRect>().sizeDelta = new Vector2(600, 300);
        var ok = Control("Ok", dialog, -100, 0);
        var cancel = Control("Cancel", dialog, 100, 0);
        var panel = dialog.AddComponent<UiPanel>();
        panel.closeButton = cancel.GetComponent<Button>();
        panel.firstSelected = cancel;
        cancel.GetComponent<Button>()!.onClick += () => dialog.SetActive(false);
        b.GetComponent<Button>()!.onClick += () => dialog.SetActive(true);
        // Hidden before the first step, so the grid is the top panel when the focus is first
        // placed.
        dialog.SetActive(false);
        _headless.Step();

        // Tab shows B, Right finds nothing beyond it, and Enter clicks B, which opens the dialog
        // with the focus on its firstSelected.
        Keys(Key.Right, Key.Enter);
        Assert.Equal("Cancel", Ui.Focused?.name);
        Press(Key.Left);
        Assert.Equal("Ok", Ui.Focused?.name);
        // C lies straight below Ok but belongs to the panel behind, so the focus must stay within
        // the dialog.
        Press(Key.Down);
        Assert.Equal("Ok", Ui.Focused?.name);
        // Escape works by clicking closeButton: "Cancel" is recorded like any other click, and it
        // is that button's own handler which hides the dialog.
        Press(Key.Escape);

        Assert.Equal(["B", "Cancel"], _clicks);
        Assert.False(dialog.activeSelf);
        Assert.Equal("B", Ui.Focused?.name);
    }

    [Fact]
    public void AModalPanelKeepsKeyPressesFromTheGameButLetsReleasesThrough()
    {
        var seen = Host.CreateObject("Game").AddComponent<KeySpy>();
        var (panel, _, _, _, _) = Grid();
        _headless.Step();

        _headless.PressKey(Key.Space);
        // Escape goes down here and is not released before the Press at the end, so of these first
        // two keys only Space's release reaches the spy.
        _headless.PressKey(Key.Escape);
        _headless.Step();
        _headless.ReleaseKey(Key.Space);
        _headless.Step();
        panel.modal = false;
        Press(Key.Space);
        panel.sceneObject.SetActive(false);
        Press(Key.Escape);

        // The first entry is a release with no press before it: the modal panel held back both
        // presses but let the release through. Once modal is off, Space arrives whole, and so does
        // Escape once the panel is hidden.
        Assert.Equal(["up Space", "down Space", "up Space", "down Escape", "up Escape"], seen.Keys);
    }

    [Fact]
    public void AModalPanelLeavesTheKeysItsOwnPartsRead()
    {
        var seen = Host.CreateObject("Game").AddComponent<KeySpy>();
        var (panel, _, _, _, _) = Grid();
        panel.keepKeys = [Key.Backspace];
        _headless.Step();

        Press(Key.Space);
        Press(Key.Backspace);

        // Releases pass a modal panel anyway, so only the presses tell whether keepKeys let
        // Backspace through and still held back Space.
        Assert.Equal(["down Backspace"], seen.Keys.Where(k => k.StartsWith("down", StringComparison.Ordinal)));
    }

    [Fact]
    public void OutsidePanelsTheArrowsAndEnterBelongToTheGameUntilTabFocusesAControl()
    {
        var seen = Host.CreateObject("Game").AddComponent<KeySpy>();
        Control("Pause", _canvas, 800, 450);
        _headless.Step();

        Press(Key.Right);
        Press(Key.Enter);
        Assert.Null(Ui.Focused);
        // Pause sits at (800, 450) from the centre, so at (960 + 800, 540 + 450) = (1760, 990).
        // The tap clicks it but, outside a panel, gives it no focus, so the next Enter still goes
        // to the game.
        _headless.TapCanvas(new Vector2(1760, 990));
        Assert.Null(Ui.Focused);
        Press(Key.Enter);
        Press(Key.Tab, shift: true);
        Press(Key.Right);
        Press(Key.Enter);

        Assert.Equal("Pause", Ui.Focused?.name);
        Assert.Equal(["Pause", "Pause"], _clicks);
        // The last Right reaches the game although Pause is focused, while the last Enter clicks
        // Pause and is kept from the game. That makes two clicks, one by tap and one by key, and
        // four presses seen.
        Assert.Equal(["down Right", "down Enter", "down Enter", "down Right"], seen.Keys.Where(k => k.StartsWith("down")));
    }

    [Fact]
    public void TheSideArrowsMoveAFocusedSliderByItsStepWithinItsRange()
    {
        var panel = Host.CreateObject("Panel", _canvas.transform);
        panel.AddComponent<UiRect>().sizeDelta = new Vector2(1920, 1080);
        panel.AddComponent<UiPanel>();
        var obj = Host.CreateObject("Slider", panel.transform);
        obj.AddComponent<UiRect>().sizeDelta = new Vector2(400, 40);
        var slider = obj.AddComponent<Slider>();
        slider.minValue = 0.0001f;
        slider.keyStep = 0.25f;
        slider.value = 1f;
        _headless.Step();

        Keys(Key.Left);
        // keyStep is a share of the range, not an amount: 0.25 of 0.9999 is 0.249975, so one Left
        // takes 1 to 0.750025.
        Assert.Equal(1f - 0.25f * (1f - 0.0001f), slider.value, 5);
        Keys(Key.Left, Key.Left, Key.Left, Key.Left);
        // Keys begins with another Tab, which stays on the slider as the panel's only control. Of
        // the four Lefts, three bring the value down to about the minimum and the fourth would
        // pass it, so an exact match shows it is held there.
        Assert.Equal(0.0001f, slider.value);
        Press(Key.Right);
        // Up changes neither the value nor the focus, so the result is the minimum plus the one
        // step made by Right.
        Press(Key.Up);
        Assert.Equal(0.0001f + 0.25f * (1f - 0.0001f), slider.value, 5);
        Assert.Equal("Slider", Ui.Focused?.name);
    }

    /// <summary>Records the key presses and releases the game's own components see.</summary>
    private sealed class KeySpy : Component
    {
        /// <summary>
        /// Keys outside this list, such as Tab and Left, are not recorded. Within one frame,
        /// entries follow this order and not the order of pressing.
        /// </summary>
        private static readonly Key[] Watched = [Key.Space, Key.Escape, Key.Right, Key.Enter, Key.Backspace];

        public List<string> Keys { get; } = [];

        protected override void Update()
        {
            foreach (var key in Watched)
            {
                if (Host.Input.KeyWentDown(key))
                {
                    Keys.Add("down " + key);
                }
                if (Host.Input.KeyWentUp(key))
                {
                    Keys.Add("up " + key);
                }
            }
        }
    }
}
