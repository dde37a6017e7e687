using Game.Dialogue.Commands;
using Game.Menu;
using Game.Saves;
using Platform.Drawing;
using Platform.Input;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// A new game replays the intro; a player who has seen it once (the comforts remember it) may hold Space or
/// Enter, or the pointer on the prompt, while a ring of dots fills, to skip to its end: the week-later card,
/// then the street as after the intro, which counts as played. Letting go empties the ring.
/// </summary>
public sealed class IntroSkip : Component
{
    private const float CardFade = 1f;
    private const float CardTime = 1.5f;

    /// <summary>Shown while the skip is offered.</summary>
    public SceneObject? prompt;

    /// <summary>The ring's dots, in the order they fill.</summary>
    public List<Image> dots = [];

    public Color emptyColor = new(1f, 1f, 1f, 0.25f);
    public Color fullColor = new(0.37f, 0.94f, 0.88f, 1f);

    /// <summary>Seconds of holding to skip.</summary>
    public float holdSeconds = 1.5f;

    private float _held;
    private int _lit = -1;
    private bool _skipping;

    /// <summary>How far the ring has filled, 0 to 1.</summary>
    public float Filled => _held / holdSeconds;

    /// <summary>The skip is offered now: the intro's views under way, seen before, not paused, not already skipping.</summary>
    public bool Offered
    {
        get
        {
            var game = NewGameManager.Instance;
            var views = BackgroundSceneController.Instance;
            return !_skipping && game.Exists() && game.InIntro && views.Exists() && views.ViewShown &&
                Host.Preferences.Get(SaveKeys.IntroSeen) == 1 && !(PauseManager.Instance.Exists() && PauseManager.Instance.isPaused);
        }
    }

    protected override void Update()
    {
        var offered = Offered;
        if (prompt.Exists() && prompt.activeSelf != offered)
        {
            prompt.SetActive(offered);
        }
        _held = offered && Holding() ? _held + Host.Time.unscaledDeltaTime : 0f;
        Light((int)MathF.Floor(MathF.Min(Filled, 1f) * dots.Count));
        if (offered && _held >= holdSeconds)
        {
            _skipping = true;
            StartRoutine(SkipToTheEnd());
        }
    }

    private bool Holding()
    {
        var input = Host.Input;
        if (input.KeyHeld(Key.Space) || input.KeyHeld(Key.Enter))
        {
            return true;
        }
        var area = prompt.Exists() ? prompt.GetComponent<UiRect>() : null;
        return input.PointerHeld && area is not null && area.CanvasRect.Contains(input.PointerCanvas);
    }

    /// <summary>Lights the first dots, only when their number changes.</summary>
    private void Light(int count)
    {
        if (count == _lit)
        {
            return;
        }
        _lit = count;
        for (var i = 0; i < dots.Count; i++)
        {
            if (dots[i].Exists())
            {
                dots[i].color = i < count ? fullColor : emptyColor;
            }
        }
    }

    /// <summary>The intro's end without its scenes: the card over black, then the street opened afresh, as on a later launch.</summary>
    private IEnumerator<Wait> SkipToTheEnd()
    {
        Host.Log.Info("Intro skipped");
        if (prompt.Exists())
        {
            prompt.SetActive(false);
        }
        foreach (var wait in ScreenFadeController.ToBlackWithLine(this, CardFade, OneWeekLaterCommand.Card.Shown(Host), CardTime))
        {
            yield return wait;
        }
        if (NewGameManager.Instance.Exists())
        {
            NewGameManager.Instance.MarkIntroFinished();
        }
        if (GameSession.Instance.Exists())
        {
            // The street fades in from the black.
            GameSession.Instance.cameFromMenu = true;
        }
        Host.Scenes.LoadScene(Menu.Menu.GameplayScene);
    }
}
