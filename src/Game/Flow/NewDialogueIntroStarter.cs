using Game.Dialogue;
using Platform.Audio;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The crash that ends the intro's car journey, played on the named event "intro_crash": the crash
/// sound, the other car driving in with turning wheels, then the black screen, half-way through which
/// the cutscene counts as finished. The latest instance wins.
/// </summary>
public sealed class NewDialogueIntroStarter : Component
{
    /// <summary>The named event that plays the crash.</summary>
    public const string CrashEvent = "intro_crash";
    private const float SoundLead = 1.5f;
    private const float BlackBeforeFinished = 1.5f;
    private const float BlackAfterFinished = 1.5f;
    private const float ArrivedWithin = 0.01f;

    public static NewDialogueIntroStarter? Instance { get; private set; }

    /// <summary>True once the crash has been shown: the screen is black.</summary>
    public bool IsFinished { get; private set; }

    public Transform? enemyCar;
    public float moveSpeed = 5f;
    public float crashX;
    public Transform? enemyFrontWheel;
    public Transform? enemyBackWheel;
    public float wheelSpeed = 720f;
    public AudioSource? crashSoundSource;
    public AudioClip? crashClip;
    public Image? blackScreen;
    public bool isPlaying;

    // One delegate, so the same registration is taken away on destroy.
    private Action? _playCrash;

    /// <summary>Plays the whole crash, unless it is playing now.</summary>
    public void PlayCrash()
    {
        if (!isPlaying)
        {
            StartRoutine(CrashSequence());
        }
    }

    /// <summary>Back to before the crash; the screen and the cars stay as they are.</summary>
    public void ResetCrash()
    {
        IsFinished = false;
        isPlaying = false;
    }

    protected override void Awake()
    {
        Instance = this;
        if (blackScreen.Exists())
        {
            blackScreen.sceneObject.SetActive(false);
        }
        _playCrash = PlayCrash;
        NewDialogueEvents.Register(CrashEvent, _playCrash);
    }

    /// <summary>
    /// Hiding the view stops the crash's routines: a crash cut short leaves no black cover behind for
    /// the next time the view is shown, and can be played again.
    /// </summary>
    protected override void OnDisable()
    {
        isPlaying = false;
        if (blackScreen.Exists())
        {
            blackScreen.sceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_playCrash is not null)
        {
            NewDialogueEvents.Unregister(CrashEvent, _playCrash);
        }
    }

    private IEnumerator<Wait> CrashSequence()
    {
        isPlaying = true;
        IsFinished = false;
        // The sound leads: the screech is heard before the car comes into view.
        if (crashSoundSource.Exists() && crashClip is not null)
        {
            crashSoundSource.PlayOneShot(crashClip);
        }
        yield return Wait.ForSeconds(SoundLead);
        while (enemyCar.Exists() && MathF.Abs(enemyCar.localPosition.X - crashX) > ArrivedWithin)
        {
            var position = enemyCar.localPosition;
            var step = moveSpeed * Host.Time.deltaTime;
            var x = position.X < crashX ? MathF.Min(position.X + step, crashX) : MathF.Max(position.X - step, crashX);
            enemyCar.localPosition = position with { X = x };
            RotateEnemyWheels();
            yield return Wait.NextFrame;
        }
        yield return Wait.For(StartRoutine(CrashFlash()));
    }

    private IEnumerator<Wait> CrashFlash()
    {
        if (!blackScreen.Exists())
        {
            // Without its black screen the crash still counts as shown, so the story does not wait for ever.
            IsFinished = true;
            isPlaying = false;
            yield break;
        }
        blackScreen.sceneObject.SetActive(true);
        blackScreen.color = blackScreen.color with { a = 1f };
        yield return Wait.ForSeconds(BlackBeforeFinished);
        IsFinished = true;
        isPlaying = false;
        yield return Wait.ForSeconds(BlackAfterFinished);
        blackScreen.sceneObject.SetActive(false);
    }

    private void RotateEnemyWheels()
    {
        var turn = wheelSpeed * Host.Time.deltaTime;
        if (enemyFrontWheel.Exists())
        {
            enemyFrontWheel.localRotation -= turn;
        }
        if (enemyBackWheel.Exists())
        {
            enemyBackWheel.localRotation -= turn;
        }
    }
}
