using Game.Dialogue;
using Platform.Scenes;

namespace Game.Flow;

/// <summary>What one run of the game remembers across scene loads. The first instance is kept and lives for the whole run.</summary>
public sealed class GameSession : Component
{
    public static GameSession? Instance { get; private set; }

    /// <summary>Set by the menu just before it loads the gameplay scene; read and cleared by the gameplay's fade-in.</summary>
    public bool cameFromMenu;

    /// <summary>The dialogue lines of this run, for the history panel: kept over scene loads, never saved.</summary>
    public DialogueHistory History { get; } = new();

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
