using System.Numerics;
using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Drawing;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Characters;

/// <summary>
/// Walks step characters out of the visible area for the "EXIT:" command, destroys them, and then
/// moves the dialogue on by one line. The latest instance wins.
/// </summary>
public sealed class CharacterExitController : Component
{
    private const float ExitMargin = 10f;

    public static CharacterExitController? Instance { get; private set; }

    public Camera? cam;

    public void TryExecute(string key)
    {
        if (key.StartsWith(DialogueCommandParser.ExitPrefix, StringComparison.Ordinal))
        {
            StartRoutine(ExitRoutine(key));
        }
    }

    /// <summary>All listed characters walk out at the same time; then the dialogue goes on, exactly once.</summary>
    public IEnumerator<Wait> ExitRoutine(string key)
    {
        SetHold(true);
        var entries = DialogueCommandParser.ExitEntries(key);
        var finished = 0;
        Action onFinish = () => finished++;
        foreach (var entry in entries)
        {
            if (!DialogueCommandParser.TryParseExitEntry(entry, out var eventID, out var left))
            {
                finished++;
                continue;
            }
            var spawner = CharacterSpawner.Instance;
            var npc = spawner.Exists() ? spawner.GetCharacterByEventID(eventID) : null;
            if (npc is null)
            {
                Host.Log.Error("NPC NOT FOUND: " + eventID);
                finished++;
                continue;
            }
            StartRoutine(MoveOut(npc, left, onFinish));
        }
        while (finished < entries.Length)
        {
            yield return Wait.NextFrame;
        }
        SetHold(false);
        if (NewDialogueManager.Instance.Exists())
        {
            NewDialogueManager.Instance.GoNext();
        }
    }

    /// <summary>Walks the character a view's width and more away from where it stands, then destroys it.</summary>
    public IEnumerator<Wait> MoveOut(SceneObject npc, bool left, Action? onFinish)
    {
        Facing.Turn(npc.transform, !left);
        var start = npc.transform.position;
        var distance = SceneCamera.HalfViewWidth(cam) + ExitMargin;
        var goal = start with { X = left ? start.X - distance : start.X + distance };
        while (npc.Exists() && Vector3.Distance(npc.transform.position, goal) > ScriptedWalk.InOutStopDistance)
        {
            CharacterAnimator.SetWalking(npc, true);
            npc.transform.position = ScriptedWalk.StepToward(npc.transform.position, goal, ScriptedWalk.InOutSpeed * Host.Time.deltaTime);
            yield return Wait.NextFrame;
        }
        // The spawner's lists keep the reference, which counts as absent from here on.
        Host.Destroy(npc);
        onFinish?.Invoke();
    }

    /// <summary>Runs the exit as a routine of its own on this controller and finishes with it.</summary>
    public IEnumerator<Wait> ExitRoutinePublic(string key)
    {
        yield return Wait.For(StartRoutine(ExitRoutine(key)));
    }

    protected override void Awake()
    {
        Instance = this;
        cam = Host.MainCamera;
    }

    private static void SetHold(bool value)
    {
        var runner = NewDialogueManager.Instance;
        if (runner.Exists())
        {
            runner.ignoreInput = value;
            runner.IsBlocked = value;
        }
    }
}
