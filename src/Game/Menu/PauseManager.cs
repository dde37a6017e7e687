using Platform.Input;
using Platform.Scenes;

namespace Game.Menu;

/// <summary>
/// The gameplay scene's pause: Escape (a pad's Start or east button), the on-screen button or a pad pulled
/// out stops game time and shows the panel, which
/// offers the way back to play and to the menu.
/// </summary>
public sealed class PauseManager : Component
{
    public static PauseManager? Instance { get; private set; }

    public SceneObject? pausePanel;
    public bool isPaused;

    public void PauseGame()
    {
        if (isPaused)
        {
            return;
        }
        isPaused = true;
        if (pausePanel.Exists())
        {
            pausePanel.SetActive(true);
        }
        Host.Time.timeScale = 0f;
    }

    public void ResumeGame()
    {
        isPaused = false;
        if (pausePanel.Exists())
        {
            pausePanel.SetActive(false);
        }
        Host.Time.timeScale = 1f;
    }

    /// <summary>The menu never starts paused; the scene is replaced, so the panel is left as it is.</summary>
    public void BackToMenu()
    {
        Host.Time.timeScale = 1f;
        Host.Scenes.LoadScene(Menu.SceneName);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (pausePanel.Exists())
        {
            pausePanel.SetActive(false);
        }
    }

    protected override void Update()
    {
        // While paused, Escape reaches the panel instead (its close button resumes). A pad pulled out
        // mid-play pauses too: its player has lost his hands.
        if (Host.Input.KeyWentDown(Key.Escape) || Host.Input.PadPulledOut)
        {
            PauseGame();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
