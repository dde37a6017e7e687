namespace Game.Dialogue.Commands;

/// <summary>The runner's flags a routine command holds while it runs and releases when its work is done.</summary>
[Flags]
public enum CommandHold
{
    None = 0,

    /// <summary><see cref="NewDialogueManager.ignoreInput"/>: taps are not read.</summary>
    Input = 1,

    /// <summary><see cref="NewDialogueManager.IsBlocked"/>: a tap does not leave the line.</summary>
    Line = 2,

    Both = Input | Line,
}
