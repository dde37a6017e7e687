using Platform.Scenes;

namespace Game.Flow;

/// <summary>Opens the intro's first view, "Crash", when it starts.</summary>
public sealed class IntroSequenceStarter : Component
{
    protected override void Start()
    {
        if (BackgroundSceneController.Instance.Exists())
        {
            BackgroundSceneController.Instance.StartSequence("Crash");
        }
    }
}
