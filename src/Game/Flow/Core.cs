using Platform.Content;
using Platform.Routines;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The splash scene: its picture stands for a moment, fades out with the pictures laid over it, and then
/// the next scene is loaded on top of the splash. The latest instance wins.
/// </summary>
public sealed class Core : Component, IContentValidator
{
    private const float SplashHold = 2f;

    public static Core? Instance { get; private set; }

    public Image? mainSplashScreen;
    public List<Image> subImages = [];
    public float fadeSplashDuration = 1f;

    /// <summary>The scene the splash leads to.</summary>
    public string nextScene = "Menu";

    public IEnumerator<Wait> FadeOut()
    {
        yield return Wait.ForSeconds(SplashHold);
        if (mainSplashScreen.Exists())
        {
            mainSplashScreen.sceneObject.SetActive(true);
            var startOpacity = mainSplashScreen.color.a;
            var progress = 0f;
            var rate = 1f / fadeSplashDuration;
            while (progress < 1f)
            {
                progress += rate * Host.Time.deltaTime;
                // Every picture keeps its own colour and takes the main picture's opacity.
                var opacity = startOpacity * (1f - Math.Clamp(progress, 0f, 1f));
                SetOpacity(mainSplashScreen, opacity);
                foreach (var image in subImages)
                {
                    SetOpacity(image, opacity);
                }
                yield return Wait.NextFrame;
            }
            mainSplashScreen.sceneObject.SetActive(false);
        }
        Host.Scenes.LoadScene(nextScene, LoadMode.Additive);
    }

    /// <summary>A scene that is not there would leave the player on the splash for good.</summary>
    public void Validate(ContentErrorSink errors)
    {
        if (!Host.Scenes.IsRegistered(nextScene))
        {
            errors.Error(nameof(nextScene), $"no scene is named \"{nextScene}\"");
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(FadeOut());

    private static void SetOpacity(Image? image, float opacity)
    {
        if (image.Exists())
        {
            image.color = image.color with { a = opacity };
        }
    }
}
