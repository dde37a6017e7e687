using System.Numerics;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Walks characters in from beside the visible area to named spawn points for the "SPAWN:" command,
/// and holds the scene's character database, through which every lookup of a character by id goes.
/// The latest instance wins.
/// </summary>
public sealed class DialogueSpawnController : Component
{
    // Margins beside the view: the one-character form starts further out on the left.
    private const float LeftMargin = 6f;
    private const float SingleLeftMargin = 12f;
    private const float RightInset = 5f;

    public static DialogueSpawnController? Instance { get; private set; }

    public CharacterDatabase? database;
    public Camera? cam;

    public void TryExecute(string key)
    {
        if (key.StartsWith(DialogueCommandParser.SpawnPrefix, StringComparison.Ordinal))
        {
            StartRoutine(SpawnRoutine(key));
        }
    }

    /// <summary>One character, with an error for each way the key can fail.</summary>
    public IEnumerator<Wait> SpawnRoutine(string key)
    {
        SetIgnoreInput(true);
        if (!DialogueCommandParser.TryParseSingleSpawn(key, out var id, out var fromLeft, out var pointID))
        {
            Host.Log.Error("Invalid SPAWN format: " + key);
            SetIgnoreInput(false);
            yield break;
        }
        var record = database?.Get(id);
        if (record is null)
        {
            Host.Log.Error("Character not found in DB: " + id);
            SetIgnoreInput(false);
            yield break;
        }
        var point = FindPoint(pointID);
        if (point is null)
        {
            Host.Log.Error("SpawnPoint not found: " + pointID);
            SetIgnoreInput(false);
            yield break;
        }
        var goal = point.position;
        var obj = Create(record, BesideView(goal, fromLeft, SingleLeftMargin), fromLeft);
        while (obj.Exists() && Vector3.Distance(obj.transform.position, goal) > ScriptedWalk.InOutStopDistance)
        {
            Walk(obj, goal);
            yield return Wait.NextFrame;
        }
        CharacterAnimator.SetWalking(obj, false);
        SetIgnoreInput(false);
    }

    /// <summary>Every entry walks in at the same time; finishes when the last has arrived.</summary>
    public IEnumerator<Wait> SpawnRoutinePublic(string key)
    {
        SetIgnoreInput(true);
        var entries = DialogueCommandParser.SpawnEntries(key);
        var finished = 0;
        Action onFinish = () => finished++;
        foreach (var entry in entries)
        {
            if (!DialogueCommandParser.TryParseSpawnEntry(entry, out var id, out var fromLeft, out var pointID))
            {
                finished++;
                continue;
            }
            StartRoutine(SpawnSingle(id, fromLeft, pointID, onFinish));
        }
        while (finished < entries.Length)
        {
            yield return Wait.NextFrame;
        }
        SetIgnoreInput(false);
    }

    /// <summary>Walks one character in; onFinish is called on arrival, or at once when it could not be made.</summary>
    public IEnumerator<Wait> SpawnSingle(string id, bool fromLeft, string pointID, Action? onFinish)
    {
        var record = database?.Get(id);
        var point = FindPoint(pointID);
        if (record is null || point is null)
        {
            onFinish?.Invoke();
            yield break;
        }
        var goal = point.position;
        var obj = Create(record, BesideView(goal, fromLeft, LeftMargin), fromLeft);
        CharacterAnimator.SetWalking(obj, false);
        while (true)
        {
            if (!obj.Exists() || Vector3.Distance(obj.transform.position, goal) <= ScriptedWalk.InOutStopDistance)
            {
                CharacterAnimator.SetWalking(obj, false);
                onFinish?.Invoke();
                yield break;
            }
            Walk(obj, goal);
            yield return Wait.NextFrame;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        cam = Host.MainCamera;
    }

    private static void SetIgnoreInput(bool value)
    {
        if (NewDialogueManager.Instance.Exists())
        {
            NewDialogueManager.Instance.ignoreInput = value;
        }
    }

    private static Transform? FindPoint(string pointID) =>
        SpawnPointManager.Instance.Exists() ? SpawnPointManager.Instance.GetPoint(pointID) : null;

    /// <summary>
    /// Off the left edge of a view centred on the point, or 5 units inside its right edge, at the view's
    /// width of this moment (the dialogue zoom may be under way).
    /// </summary>
    private Vector3 BesideView(Vector3 point, bool fromLeft, float leftMargin)
    {
        var halfWidth = SceneCamera.HalfViewWidth(cam);
        return point with { X = fromLeft ? point.X - (halfWidth + leftMargin) : point.X + (halfWidth - RightInset) };
    }

    /// <summary>The character's object, upright, facing the way it walks, a member of the current step; none without a template.</summary>
    private SceneObject? Create(GameplayCharacterData record, Vector3 position, bool fromLeft)
    {
        if (record.characterTemplate is null)
        {
            return null;
        }
        var spawner = CharacterSpawner.Instance;
        var root = spawner.Exists() ? spawner.characterRoot : null;
        var obj = Host.Instantiate(record.characterTemplate, root, position);
        obj.transform.rotation = 0f;
        Facing.Turn(obj.transform, fromLeft);
        if (spawner.Exists())
        {
            spawner.RegisterCurrentCharacter(obj);
        }
        return obj;
    }

    private void Walk(SceneObject obj, Vector3 goal)
    {
        CharacterAnimator.SetWalking(obj, true);
        obj.transform.position = ScriptedWalk.StepToward(obj.transform.position, goal, ScriptedWalk.InOutSpeed * Host.Time.deltaTime);
    }
}
