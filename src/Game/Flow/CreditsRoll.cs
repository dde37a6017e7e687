using Game.Dialogue;
using Game.Saves;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The credits after «پایان»: the team's roles, the fonts and the libraries with their licences, rolling up over
/// the end's music on black. The first time they roll to their end; once they have been seen, a tap or Escape
/// ends them early (the skip button covers the screen and is the panel's close button, shown only then).
/// </summary>
public sealed class CreditsRoll : Component
{
    public static CreditsRoll? Instance { get; private set; }

    /// <summary>The black page the credits roll on, a modal panel: nothing behind it takes a key meanwhile.</summary>
    public SceneObject? panel;

    /// <summary>The column of lines: anchored at the page's bottom middle, its pivot at its top, as tall as its lines.</summary>
    public UiRect? roll;

    /// <summary>The full-screen button (and its hint) that ends the credits early once they have been seen.</summary>
    public SceneObject? skip;

    /// <summary>Canvas units a second.</summary>
    public float speed = 100f;

    /// <summary>The piece the music plays under them, started from its beginning.</summary>
    public string music = "hope";

    private bool _skipped;

    /// <summary>Rolling now.</summary>
    public bool Rolling { get; private set; }

    /// <summary>Rolls the credits once, from below the page until the last line has left it at the top.</summary>
    public IEnumerator<Wait> Roll()
    {
        var skippable = Host.Preferences.Get(SaveKeys.CreditsSeen) == 1;
        _skipped = false;
        Rolling = true;
        SetShown(panel, true);
        SetShown(skip, skippable);
        if (NewDialogueMusicController.Instance.Exists())
        {
            NewDialogueMusicController.Instance.PlayMusic(music);
        }
        if (roll.Exists())
        {
            var end = roll.sizeDelta.Y + Platform.Drawing.ViewGeometry.CanvasHeight;
            roll.anchoredPosition = roll.anchoredPosition with { Y = 0f };
            while (roll.anchoredPosition.Y < end && !_skipped)
            {
                roll.anchoredPosition = roll.anchoredPosition with { Y = roll.anchoredPosition.Y + speed * Host.Time.deltaTime };
                yield return Wait.NextFrame;
            }
        }
        if (!_skipped)
        {
            Host.Preferences.Set(SaveKeys.CreditsSeen, 1);
            Host.Preferences.Save();
        }
        Rolling = false;
    }

    /// <summary>The skip button's call (a tap anywhere, or Escape): only credits already seen once end early.</summary>
    public void Skip()
    {
        if (Rolling && skip.Exists() && skip.activeSelf)
        {
            _skipped = true;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        SetShown(panel, false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        if (obj.Exists())
        {
            obj.SetActive(shown);
        }
    }
}
