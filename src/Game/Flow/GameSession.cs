using Platform.Scenes;

namespace Game.Flow;

/// <summary>What one run of the game remembers across scene loads. The first instance is kept and lives for the whole run.</summary>
public sealed class GameSession : Component
{
    public static GameSession? Instance { get; private set; }

    /// <summary>Set by the menu just before it loads the gameplay scene; read and cleared by the gameplay's fade-in.</summary>
    public bool cameFromMenu;

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        Host.KeepAlive(sceneObject);
    }
}
