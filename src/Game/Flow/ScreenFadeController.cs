using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The full-screen black in front of the gameplay, through which every change of view passes, and the
/// time-skip card. A fade to black drives the opacity up to 2 (drawn as fully opaque from 1 on): from
/// clear the screen is black after half the fade, and a fade back from 2 holds the black for its first
/// half. One fade runs at a time; a new one turns around from where the old one stopped. The latest
/// instance wins.
/// </summary>
public sealed class ScreenFadeController : Component
{
    private const float BlackOpacity = 2f;

    public static ScreenFadeController? Instance { get; private set; }

    public Image? fadeImage;

    /// <summary>What a fade into or out of a memory passes through: a warm, pale light instead of the black.</summary>
    public Platform.Drawing.Color memoryColor = new(0.96f, 0.9f, 0.78f, 1f);
    public SceneObject? timeSkipPanel;
    public RtlTextLabel? timeSkipText;
    public Routine? currentRoutine;

    // The cover's own colour (black), which a memory's fade gives back.
    private Platform.Drawing.Color _coverColor;

    /// <summary>Whether the next fades pass through the memory's light rather than black (until told otherwise).</summary>
    public void PassThroughMemory(bool memory)
    {
        if (fadeImage.Exists())
        {
            var through = memory ? memoryColor : _coverColor;
            fadeImage.color = through with { a = fadeImage.color.a };
        }
    }

    /// <summary>Sets how the next fades pass, as <see cref="PassThroughMemory"/>, when there is a fade controller.</summary>
    public static void Through(bool memory)
    {
        if (Instance.Exists())
        {
            Instance.PassThroughMemory(memory);
        }
    }

    /// <summary>From the current opacity to 2; returns at once.</summary>
    public void FadeToBlack(float duration) => StartFade(BlackOpacity, duration);

    /// <summary>From the current opacity to clear; returns at once.</summary>
    public void FadeFromBlack(float duration) => StartFade(0f, duration);

    public IEnumerator<Wait> FadeRoutine(float start, float end, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            t += Host.Time.deltaTime;
            SetOpacity(start + (end - start) * Math.Clamp(t / duration, 0f, 1f));
            yield return Wait.NextFrame;
        }
        SetOpacity(end);
        if (end <= 0f && fadeImage.Exists())
        {
            fadeImage.sceneObject.SetActive(false);
        }
    }

    /// <summary>Fades to black and finishes when the time has passed; the fade's own last step may come a frame later.</summary>
    public IEnumerator<Wait> FadeBlackRoutine(float duration)
    {
        FadeToBlack(duration);
        yield return Wait.ForSeconds(duration);
    }

    public IEnumerator<Wait> FadeClearRoutine(float duration)
    {
        FadeFromBlack(duration);
        yield return Wait.ForSeconds(duration);
    }

    /// <summary>A wait for a fade to black, the wrapper started on the caller's own host; without a fade controller, a frame.</summary>
    public static Wait ToBlack(Component host, float seconds) =>
        Instance.Exists() ? Wait.For(host.StartRoutine(Instance.FadeBlackRoutine(seconds))) : Wait.NextFrame;

    /// <summary>A wait for a fade back to clear, as <see cref="ToBlack"/>.</summary>
    public static Wait ToClear(Component host, float seconds) =>
        Instance.Exists() ? Wait.For(host.StartRoutine(Instance.FadeClearRoutine(seconds))) : Wait.NextFrame;

    /// <summary>
    /// A fade to black, then the card's line on its own over the black for a while: how the story's time
    /// skips begin. Its waits are meant to be yielded by the caller's own routine, so no frame is added.
    /// </summary>
    public static IEnumerable<Wait> ToBlackWithLine(Component host, float fadeSeconds, string line, float lineSeconds)
    {
        yield return ToBlack(host, fadeSeconds);
        if (Instance.Exists())
        {
            Instance.ShowTimeSkipLine(line);
        }
        yield return Wait.ForSeconds(lineSeconds);
    }

    /// <summary>The card's line on its own, over whatever is behind it (the black of a fade).</summary>
    public void ShowTimeSkipLine(string text)
    {
        if (timeSkipText.Exists())
        {
            timeSkipText.sceneObject.SetActive(true);
            timeSkipText.text = text;
        }
    }

    public void HideTimeSkipLine()
    {
        if (timeSkipText.Exists())
        {
            timeSkipText.sceneObject.SetActive(false);
        }
    }

    /// <summary>The card with its line for a while. The line is shown here too: the story's commands show it on its own over the black.</summary>
    public IEnumerator<Wait> ShowTimeSkip(string text, float duration)
    {
        SetShown(timeSkipPanel, true);
        ShowTimeSkipLine(text);
        yield return Wait.ForSeconds(duration);
        SetShown(timeSkipPanel, false);
        HideTimeSkipLine();
    }

    protected override void Awake()
    {
        Instance = this;
        if (fadeImage.Exists())
        {
            _coverColor = fadeImage.color;
            fadeImage.sceneObject.SetActive(false);
        }
        SetShown(timeSkipPanel, false);
    }

    private void StartFade(float end, float duration)
    {
        if (!fadeImage.Exists())
        {
            return;
        }
        fadeImage.sceneObject.SetActive(true);
        // A stopped fade never reaches its last step.
        currentRoutine?.Stop();
        currentRoutine = StartRoutine(FadeRoutine(fadeImage.color.a, end, duration));
    }

    /// <summary>Keeps the colour it passes through now (black, or a memory's light).</summary>
    private void SetOpacity(float opacity)
    {
        if (fadeImage.Exists())
        {
            fadeImage.color = fadeImage.color with { a = opacity };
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
