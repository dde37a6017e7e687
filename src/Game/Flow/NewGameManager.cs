using Platform.Audio;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>The gameplay scene's manager. The first instance is kept. Holds the street's rain, switched by the story.</summary>
public sealed class NewGameManager : Component
{
    public static NewGameManager? Instance { get; private set; }

    public SceneObject? particleSystems;
    public AudioSource? rainSound;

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
}
