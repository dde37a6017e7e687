using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>The gameplay scene's fade-in from black, once, when it is entered from the menu.</summary>
public sealed class GameplayFade : Component
{
    public Image? blackImage;
    public float duration = 1f;

    public IEnumerator<Wait> FadeFromBlack()
    {
        if (!blackImage.Exists())
        {
            yield break;
        }
        blackImage.sceneObject.SetActive(true);
        blackImage.color = blackImage.color with { a = 1f };
        var t = 0f;
        while (t < duration)
        {
            t += Host.Time.deltaTime;
            blackImage.color = blackImage.color with { a = 1f - Math.Clamp(t / duration, 0f, 1f) };
            yield return Wait.NextFrame;
        }
        blackImage.color = blackImage.color with { a = 0f };
        blackImage.sceneObject.SetActive(false);
    }

    /// <summary>The scene's first picture is drawn before anything in it starts: coming from the menu, it is black already.</summary>
    protected override void Awake()
    {
        var session = GameSession.Instance;
        if (session.Exists() && session.cameFromMenu && blackImage.Exists())
        {
            blackImage.sceneObject.SetActive(true);
            blackImage.color = blackImage.color with { a = 1f };
        }
    }

    protected override void Start()
    {
        var session = GameSession.Instance;
        if (session.Exists() && session.cameFromMenu)
        {
            session.cameFromMenu = false;
            StartRoutine(FadeFromBlack());
        }
    }
}
