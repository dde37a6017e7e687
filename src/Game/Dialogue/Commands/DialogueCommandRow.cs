namespace Game.Dialogue.Commands;

/// <summary>
/// One command of <see cref="DialogueCommandTable"/>: the key it answers to (a prefix, or a whole word),
/// its argument check, and its handler: instant, or a routine with the flags it holds and whether the
/// dialogue goes on after it.
/// </summary>
public sealed class DialogueCommandRow
{
    private DialogueCommandRow(string key, bool isWord, bool actsOnStep, Func<string, string?>? check, Action<string, CommandReferences>? names)
    {
        Key = key;
        IsWord = isWord;
        ActsOnStep = actsOnStep;
        Check = check;
        Names = names;
    }

    /// <summary>The prefix (most end in ":") or the whole word.</summary>
    public string Key { get; }

    /// <summary>The key must equal <see cref="Key"/>; otherwise it must begin with it.</summary>
    public bool IsWord { get; }

    /// <summary>Story steps may run it too, through <see cref="NewDialogueManager.ExecuteEvent"/>.</summary>
    public bool ActsOnStep { get; }

    /// <summary>What is wrong with a key of this command, or null when it runs as written; none means any arguments do.</summary>
    public Func<string, string?>? Check { get; }

    /// <summary>Hands what a key of this command names (characters, points, objects, views) to the content check's references.</summary>
    public Action<string, CommandReferences>? Names { get; }

    /// <summary>It may stand among a line's acts, run as the line is shown: it changes what a character does, not where anyone stands.</summary>
    public bool Acts { get; private init; }

    public IInstantCommand? InstantHandler { get; private init; }
    public IRoutineCommand? RoutineHandler { get; private init; }
    public CommandHold Holds { get; private init; }

    /// <summary>A routine command that calls the runner's GoNext when it is done (the others end the dialogue, hand it over, or stay on the line).</summary>
    public bool GoesOn { get; private init; }

    /// <summary>Exact and case-sensitive: "fade:1" and " FADE:1" are no fade.</summary>
    public bool Matches(string key) => IsWord ? key == Key : key.StartsWith(Key, StringComparison.Ordinal);

    public static DialogueCommandRow Instant(string key, IInstantCommand handler, Func<string, string?>? check = null,
        Action<string, CommandReferences>? names = null, bool word = false, bool step = false, bool acts = false) =>
        new(key, word, step, check, names) { InstantHandler = handler, Acts = acts };

    public static DialogueCommandRow Routine(string key, CommandHold holds, bool goesOn, IRoutineCommand handler,
        Func<string, string?>? check = null, Action<string, CommandReferences>? names = null, bool word = false, bool step = false) =>
        new(key, word, step, check, names) { RoutineHandler = handler, Holds = holds, GoesOn = goesOn };

    public override string ToString() => Key;
}
