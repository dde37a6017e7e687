/*
 * Turns on one of four intro cameras by the stage name kept in the settings. Start reads that name
 * through LoadStage and hands it to SwitchStage, which clears the old view before showing the new
 * one.
 */
using Game.Saves;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>
/// Shows the camera of a saved intro stage: "Crash", "Zirvan", "Hospital" or "Gameplay" (exactly so; any
/// other name shows none). The latest instance wins.
/// </summary>
public sealed class IntroFlowManager : Component
{
    public static IntroFlowManager? Instance { get; private set; }

    public SceneObject? crashCamera;
    public SceneObject? zirvanCamera;
    public SceneObject? hospitalCamera;
    public SceneObject? gameplayCamera;

    public void LoadStage() => SwitchStage(Host.Settings.Get(SaveKeys.IntroStage));

    /// <summary>
    /// Stores the name without touching the cameras; the view changes only through SwitchStage or
    /// the next LoadStage.
    /// </summary>
    public void SaveStage(string stage)
    {
        Host.Settings.Set(SaveKeys.IntroStage, stage);
        Host.Settings.Save();
    }

    public void SwitchStage(string stage)
    {
        // Goes first, so an unknown name or an unassigned camera leaves all four off instead of
        // the previous view.
        DisableAll();
        var camera = stage switch
        {
            "Crash" => crashCamera,
            "Zirvan" => zirvanCamera,
            "Hospital" => hospitalCamera,
            "Gameplay" => gameplayCamera,
            _ => null,
        };
        if (camera.Exists())
        {
            camera.SetActive(true);
        }
    }

    public void DisableAll()
    {
        foreach (var camera in new[] { crashCamera, zirvanCamera, hospitalCamera, gameplayCamera })
        {
            // Unassigned cameras are skipped.
            if (camera.Exists())
            {
                camera.SetActive(false);
            }
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => LoadStage();
}
