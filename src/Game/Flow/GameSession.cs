using Game.Dialogue;
using Game.Extras;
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

    /// <summary>A chapter or memory played again from the menu, on the saved game held meanwhile.</summary>
    public StoryReplay Replay { get; private set; } = null!;

    private Action<Scene>? _sceneLoaded;

    /// <summary>A replay of a chapter or memory is under way in the running game.</summary>
    public static bool Replaying => Instance.Exists() && Instance.Replay.Active;

    protected override void Awake()
    {
        if (!KeepsFirstInstance(Instance))
        {
            return;
        }
        Instance = this;
        Host.KeepAlive(sceneObject);
        Replay = new StoryReplay(this);
        _sceneLoaded = Replay.OnSceneLoaded;
        Host.Scenes.SceneLoaded += _sceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_sceneLoaded is not null)
        {
            Host.Scenes.SceneLoaded -= _sceneLoaded;
        }
    }
}
