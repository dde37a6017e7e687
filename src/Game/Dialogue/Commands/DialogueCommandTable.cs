using static Game.Dialogue.Commands.DialogueCommandParser;

namespace Game.Dialogue.Commands;

/// <summary>
/// The command language of dialogue lines and story steps, one row a command, in the order keys are
/// tested: the first row that matches decides, and a key that matches none is a named event. The line
/// dispatcher, the story steps' dispatcher and the content check all read this table. A new command is a
/// row here and a handler class beside it; a routine's row names the flags it holds and whether the
/// dialogue goes on after it, so its body does only its own work.
/// </summary>
public static class DialogueCommandTable
{
    private const int FrontSortingOrder = 3;
    private const int BackSortingOrder = -50;

    public static readonly IReadOnlyList<DialogueCommandRow> Rows =
    [
        DialogueCommandRow.Routine(ExitPrefix, CommandHold.Line, goesOn: false, new ExitCommand(), CheckExit, NamesOfExit),
        DialogueCommandRow.Routine(SpawnPrefix, CommandHold.Both, goesOn: true, new SpawnCommand(), CheckSpawn, NamesOfSpawn),
        DialogueCommandRow.Instant(InstantSpawnPrefix, new StepCharactersCommand(InstantSpawnPrefix, show: true),
            names: static (key, names) => NamesOfCastList(key, InstantSpawnPrefix, names)),
        DialogueCommandRow.Instant(InstantHidePrefix, new InstantHideCommand(),
            names: static (key, names) => names.CastMember(Arguments(key, InstantHidePrefix))),
        DialogueCommandRow.Routine(FadePrefix, CommandHold.Input, goesOn: true, new FadeCommand(), CheckFade),
        DialogueCommandRow.Routine(BackgroundPrefix, CommandHold.Input, goesOn: false, new BackgroundCommand(), CheckBackground,
            static (key, names) => names.View(Arguments(key, BackgroundPrefix)), step: true),
        DialogueCommandRow.Routine(BackgroundReturnWord, CommandHold.Input, goesOn: false, new BackgroundReturnCommand(), word: true, step: true),
        DialogueCommandRow.Routine(CrashBackgroundPrefix, CommandHold.Both, goesOn: false, new CrashBackgroundCommand(), CheckCrashBackground,
            static (key, names) => names.View(Arguments(key, CrashBackgroundPrefix))),
        DialogueCommandRow.Routine(OneWeekLaterWord, CommandHold.Both, goesOn: false, new OneWeekLaterCommand(), word: true),
        DialogueCommandRow.Instant(HideCharPrefix, new StepCharactersCommand(HideCharPrefix, show: false),
            names: static (key, names) => NamesOfCastList(key, HideCharPrefix, names)),
        DialogueCommandRow.Routine(MoveCharCutPrefix, CommandHold.Both, goesOn: true, new MoveCharCutCommand(), CheckMoveCharCut, NamesOfMoveCharCut, step: true),
        DialogueCommandRow.Instant(EnableCharPrefix,
            new SortingOrderCommand(EnableCharPrefix, FrontSortingOrder, "ENABLE CHAR NOT FOUND : ", "ENABLE CHAR SORTING ORDER : "),
            names: static (key, names) => NamesOfObjectList(key, EnableCharPrefix, names)),
        DialogueCommandRow.Instant(DisableCharPrefix,
            new SortingOrderCommand(DisableCharPrefix, BackSortingOrder, "DISABLE CHAR NOT FOUND : ", "DISABLE CHAR SORTING ORDER : "),
            names: static (key, names) => NamesOfObjectList(key, DisableCharPrefix, names)),
        DialogueCommandRow.Instant(FaceRelPrefix, new FaceRelCommand(), CheckFaceRel, NamesOfFaceRel, step: true),
        // A prefix without a colon: every key that begins with it rings.
        DialogueCommandRow.Routine(PhoneRingPrefix, CommandHold.Input, goesOn: true, new PhoneRingCommand()),
        DialogueCommandRow.Routine(FadeCharPrefix, CommandHold.Both, goesOn: true, new FadeCharCommand(), CheckFadeChar, NamesOfFadeChar),
        DialogueCommandRow.Routine(EndGameWord, CommandHold.Both, goesOn: false, new EndGameCommand(), word: true),
        DialogueCommandRow.Instant(HideCutCharPrefix, new HideCutCharCommand(),
            names: static (key, names) => NamesOfObjectList(key, HideCutCharPrefix, names)),
        DialogueCommandRow.Instant(StopFollowPrefix, new StopFollowCommand(), names: NamesOfStopFollow),
        DialogueCommandRow.Instant(PosePrefix, new PoseCommand(), CheckPose, NamesOfPose, acts: true),
        DialogueCommandRow.Instant(PoseClearPrefix, new PoseClearCommand(), CheckPoseClear, NamesOfPoseClear, acts: true),
        DialogueCommandRow.Instant(WearPrefix, new WearCommand(WearPrefix, on: true), CheckWear,
            static (key, names) => NamesOfWear(key, WearPrefix, names), acts: true),
        DialogueCommandRow.Instant(TakeOffPrefix, new WearCommand(TakeOffPrefix, on: false), CheckTakeOff,
            static (key, names) => NamesOfWear(key, TakeOffPrefix, names), acts: true),
        DialogueCommandRow.Routine(BackgroundBlackWord, CommandHold.None, goesOn: false, new BackgroundBlackCommand(), word: true, step: true),
    ];

    private static readonly string OnlyStepCommands = StepCommandList();

    /// <summary>The command of a key, or null for an empty key and for a named event.</summary>
    public static DialogueCommandRow? Find(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        foreach (var row in Rows)
        {
            if (row.Matches(key))
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>The command a story step's key runs, or null: there every key that is no step command does nothing.</summary>
    public static DialogueCommandRow? FindStepCommand(string? key) => Find(key) is { ActsOnStep: true } row ? row : null;

    /// <summary>What is wrong with a dialogue line's key, or null when it can run as written.</summary>
    public static string? CheckLineKey(string? key) => Find(key)?.Check?.Invoke(key!);

    /// <summary>What is wrong with a key among a line's acts, or null: a pose command or a named event (a prop shown), checked as a line's key is.</summary>
    public static string? CheckActKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "is empty";
        }
        var row = Find(key);
        return row is null ? null : !row.Acts ? "is no act (a line's acts are poses, things worn and named events; other commands go in its eventKey)" : row.Check?.Invoke(key);
    }

    /// <summary>What is wrong with a story step's interaction or after-purchase key, or null.</summary>
    public static string? CheckStepEvent(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        var row = FindStepCommand(key);
        return row is null ? "does nothing as a story step event (" + OnlyStepCommands + " act there)" : row.Check?.Invoke(key);
    }

    /// <summary>"only BG:, BG_RETURN, ... and BG_BLACK", from the rows.</summary>
    private static string StepCommandList()
    {
        var keys = new List<string>();
        foreach (var row in Rows)
        {
            if (row.ActsOnStep)
            {
                keys.Add(row.Key);
            }
        }
        return "only " + string.Join(", ", keys[..^1]) + " and " + keys[^1];
    }
}
