/*
 * Shows and hides the mission panel and fills in its text, which comes either from the caller of
 * ShowMission or, through RefreshCurrentStep, from the progress manager's current step.
 */
using Platform.Scenes;
using Platform.Ui;

namespace Game.Story;

/// <summary>The mission panel at the top of the screen. The first instance is kept.</summary>
public sealed class MissionUIManager : Component
{
    public static MissionUIManager? Instance { get; private set; }

    public SceneObject? panel;
    public RtlTextLabel? missionText;

    public void ShowMission(string text)
    {
        if (panel.Exists())
        {
            panel.SetActive(true);
        }
        if (missionText.Exists())
        {
            missionText.text = text;
        }
    }

    public void HideMission()
    {
        if (panel.Exists())
        {
            panel.SetActive(false);
        }
    }

    public void RefreshCurrentStep()
    {
        var progress = ProgressManager.Instance;
        // Without a current step the panel stays as it was, neither hidden nor cleared.
        if (progress.Exists() && progress.CurrentStepData is not null)
        {
            ShowMission(progress.CurrentStepData.missionText);
        }
    }

    protected override void Awake()
    {
        // A later instance returns here, so Instance goes on pointing at the first.
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }
}
