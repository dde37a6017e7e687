using Game.Economy;
using Platform.Audio;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Flow;

/// <summary>
/// The gameplay scene's manager. The first instance is kept. Holds the street's rain, switched by the story,
/// and the panel of the coins the apprentice collected; works out the apprentice's earnings when it starts.
/// </summary>
public sealed class NewGameManager : Component
{
    public static NewGameManager? Instance { get; private set; }

    public SceneObject? particleSystems;
    public AudioSource? rainSound;
    public SceneObject? shagerdCollectedCoinsPanel;
    public RtlTextLabel? collectedCoinsText;

    public void StartRain()
    {
        if (particleSystems.Exists())
        {
            particleSystems.SetActive(true);
        }
        if (rainSound.Exists())
        {
            rainSound.Play();
        }
    }

    public void StopRain()
    {
        if (particleSystems.Exists())
        {
            particleSystems.SetActive(false);
        }
        if (rainSound.Exists())
        {
            rainSound.Stop();
        }
    }

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
    }

    /// <summary>What the apprentice earned while the game was closed or the player was in the menu.</summary>
    protected override void Start()
    {
        if (Velm_NewShagerdManager.Instance.Exists())
        {
            Velm_NewShagerdManager.Instance.LoadShagerd();
        }
    }
}
