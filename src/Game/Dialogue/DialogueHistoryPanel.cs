using System.Numerics;
using Game.Flow;
using Game.Languages;
using Game.Menu;
using Platform.Input;
using Platform.Scenes;
using Platform.Text;
using Platform.Ui;

namespace Game.Dialogue;

/// <summary>
/// The history of this run's dialogue lines, opened by H or the panel's button: the newest at the bottom,
/// each with its speaker's portrait and name; the wheel, the up and down arrows and dragging go back and
/// forth a line at a time; H, Escape or the close button close it. The game waits while it is open.
/// </summary>
public sealed class DialogueHistoryPanel : Component
{
    public NewDialogueManager? runner;
    public SceneObject? panel;

    /// <summary>The area the rows stand in, bottom up.</summary>
    public UiRect? list;

    /// <summary>As many rows as can ever be seen at once, the newest first.</summary>
    public List<DialogueHistoryRow> rows = [];
    public DialoguePortraitDatabase? portraits;
    public DialogueSpeakerNames? names;

    /// <summary>Shown while there are no lines yet; and the marks of lines out of view above and below.</summary>
    public SceneObject? empty;
    public SceneObject? moreAbove;
    public SceneObject? moreBelow;

    /// <summary>A row's height above its text (the name), and the space between rows, canvas units.</summary>
    public float nameHeight = 56f;
    public float rowGap = 26f;

    /// <summary>How far a drag goes for one line, canvas units; and how often a held arrow repeats, seconds.</summary>
    public float dragStep = 90f;
    public float repeatSeconds = 0.15f;

    private readonly DialogueHistory _ownHistory = new();
    private Action? _onLineShown;
    private float _timeScaleBefore = 1f;
    private int _scroll;
    private bool _dragging;
    private float _dragAnchor;
    private float _heldFor;

    // Its own flag, not the panel's: a panel destroyed first (a reload) must still give the game its time back.
    private bool _open;

    public bool IsOpen => _open;

    /// <summary>The run's lines; a scene without the session (a test's) keeps its own.</summary>
    public DialogueHistory History => GameSession.Instance.Exists() ? GameSession.Instance.History : _ownHistory;

    /// <summary>How many of the newest lines are scrolled out of view below.</summary>
    public int Scroll => _scroll;

    public void Open()
    {
        if (IsOpen || !panel.Exists() || (PauseManager.Instance.Exists() && PauseManager.Instance.isPaused))
        {
            return;
        }
        _open = true;
        _timeScaleBefore = Host.Time.timeScale;
        Host.Time.timeScale = 0f;
        _scroll = 0;
        _dragging = false;
        panel.SetActive(true);
        Layout();
    }

    public void Close()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
        Host.Time.timeScale = _timeScaleBefore;
    }

    protected override void Awake()
    {
        _onLineShown = LineShown;
        if (runner.Exists())
        {
            runner.OnLineShown += _onLineShown;
        }
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (!IsOpen)
        {
            if (input.KeyWentDown(Key.H))
            {
                Open();
            }
            return;
        }
        if (input.KeyWentDown(Key.H))
        {
            Close();
            return;
        }
        ScrollBy(ArrowSteps(input) + WheelSteps(input) + DragSteps(input));
        Layout();
    }

    protected override void OnDestroy()
    {
        if (runner.Exists())
        {
            runner.OnLineShown -= _onLineShown;
        }
        Close();
    }

    private void LineShown() => History.Add(runner!.currentDialogue!.lines[runner.index]);

    private void ScrollBy(int steps) => _scroll = Math.Clamp(_scroll + steps, 0, Math.Max(0, History.Count - 1));

    // The open panel takes the arrows' presses from the game behind it; whether they are held is still ours to read.
    private int ArrowSteps(InputState input)
    {
        var direction = input.KeyHeld(Key.Up) ? 1 : input.KeyHeld(Key.Down) ? -1 : 0;
        if (direction == 0)
        {
            _heldFor = -1f;
            return 0;
        }
        if (_heldFor < 0f)
        {
            _heldFor = 0f;
            return direction;
        }
        _heldFor += Host.Time.unscaledDeltaTime;
        if (_heldFor < repeatSeconds * 2f)
        {
            return 0;
        }
        _heldFor -= repeatSeconds;
        return direction;
    }

    private static int WheelSteps(InputState input) => input.WheelDelta > 0f ? 1 : input.WheelDelta < 0f ? -1 : 0;

    // Dragging down pulls older lines in from above, as a finger would.
    private int DragSteps(InputState input)
    {
        if (input.PointerWentDown && list.Exists() && list.CanvasRect.Contains(input.PointerCanvas))
        {
            _dragging = true;
            _dragAnchor = input.PointerCanvas.Y;
        }
        if (!_dragging || !input.PointerHeld)
        {
            _dragging = false;
            return 0;
        }
        var steps = (int)((_dragAnchor - input.PointerCanvas.Y) / dragStep);
        _dragAnchor -= steps * dragStep;
        return steps;
    }

    /// <summary>The rows from the bottom up, each as tall as its text took when it was last drawn, as many as fit.</summary>
    private void Layout()
    {
        var history = History;
        var height = list.Exists() ? list.CanvasRect.Height : 0f;
        var y = 0f;
        var shown = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var at = history.Count - 1 - _scroll - i;
            var rowHeight = at >= 0 && row.Exists() ? Fill(row, history[at]) : 0f;
            var fits = rowHeight > 0f && y + rowHeight <= height;
            SetActive(row.Exists() ? row.sceneObject : null, fits);
            if (!fits)
            {
                continue;
            }
            if (row.rect.Exists())
            {
                row.rect.anchoredPosition = new Vector2(0f, y);
                row.rect.sizeDelta = new Vector2(0f, rowHeight);
            }
            y += rowHeight + rowGap;
            shown++;
        }
        SetActive(empty, history.Count == 0);
        SetActive(moreAbove, history.Count - _scroll > shown);
        SetActive(moreBelow, _scroll > 0);
    }

    /// <summary>Gives the row its line and returns its height.</summary>
    private float Fill(DialogueHistoryRow row, DialogueHistoryEntry entry)
    {
        var said = GameLanguage.Line(Host, entry.Line);
        if (row.text.Exists())
        {
            row.text.text = said;
        }
        if (row.speakerName.Exists() && names is not null)
        {
            row.speakerName.text = names.Shown(Host, entry.Speaker);
        }
        if (row.icon.Exists())
        {
            var portrait = portraits?.Get(entry.Speaker);
            row.icon.art = portrait is null || !runner.Exists() ? null : runner.GetEmotionSprite(portrait, entry.Emotion) ?? portrait.idle;
            row.icon.enabled = row.icon.art is not null;
        }
        var text = row.text;
        var lines = text.Exists() && ReferenceEquals(text.text, said) ? Math.Max(1, text.LineCount) : 1;
        return nameHeight + (text.Exists() ? LineSpacing.HeightOf(lines, text.fontSize) : 0f);
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target.Exists() && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}
