using Game.Dialogue;
using Game.Dialogue.Commands;
using Platform.Diagnostics;

namespace Game.Tests.Commands;

/// <summary>
/// Every row of the command table, through the content check and the line dispatcher: a key of each is
/// accepted as written and reaches its command (never a named event); a key of no row is a named event.
/// </summary>
public class CommandTableDispatchTests
{
    /// <summary>One key a row, in the table's order, naming things <see cref="CommandFixture"/> has.</summary>
    public static readonly string[] Samples =
    [
        "EXIT:mother:left",
        "SPAWN:Baker:left:bench",
        "INSTANTSPAWN:teymoor",
        "INSTANTHIDE:mother",
        "FADE:1.5",
        "BG:Field",
        "BG_RETURN",
        "CRASH_BG:Zirvan",
        "ONE_WEEK_LATER",
        "HIDE_CHAR:mother",
        "MOVE_CHAR_CUT:Father:porch",
        "ENABLE_CHAR:Mother",
        "DISABLE_CHAR:Mother",
        "FACE_REL:Mother:Father",
        "PHONE_RING",
        "FADE_CHAR:Mother:0.5",
        "END_GAME",
        "HIDE_CUT_CHAR:Father",
        "STOP_FOLLOW:Teymoor",
        "POSE:Mother:sit:Father",
        "POSE_CLEAR:Mother",
        "WEAR:Mother:scarf",
        "TAKE_OFF:Mother:scarf",
        "BG_BLACK",
    ];

    public static TheoryData<string> SampleKeys => [.. Samples];

    /// <summary>The switches to a view, which the fixture has none of (nor the crash).</summary>
    private static readonly HashSet<string> WithoutTheirViews = ["BG:Field", "CRASH_BG:Zirvan"];

    [Fact]
    public void EveryRowHasASampleAndEachSamplePassesTheChecksOfItsRow()
    {
        Assert.Equal(DialogueCommandTable.Rows, Samples.Select(DialogueCommandTable.Find));
        foreach (var key in Samples)
        {
            Assert.Null(DialogueCommandTable.CheckLineKey(key));
            var onStep = DialogueCommandTable.Find(key)!.ActsOnStep;
            Assert.Equal(onStep, DialogueCommandTable.CheckStepEvent(key) is null);
        }
    }

    [Theory]
    [MemberData(nameof(SampleKeys))]
    public void EveryRowsKeyIsDispatchedToItsCommandAndNeverRaisedByName(string key)
    {
        using var f = new CommandFixture();
        var row = DialogueCommandTable.Find(key)!;
        var raised = 0;
        Action count = () => raised++;
        NewDialogueEvents.Register(key, count);
        try
        {
            f.Open(key);
            f.Leave();

            Assert.Equal(0, raised);
            if (row.RoutineHandler is null)
            {
                Assert.Equal(1, f.Runner.index);
                return;
            }
            if (WithoutTheirViews.Contains(key))
            {
                // Nothing to switch to here: the dialogue is over at once, and the story goes on.
                Assert.Null(f.Runner.currentDialogue);
                Assert.False(f.Runner.ignoreInput);
                Assert.False(f.Runner.IsBlocked);
                return;
            }
            // Still on the line, with the row's flags held, until the routine is done.
            Assert.Equal(0, f.Runner.index);
            Assert.True(!row.Holds.HasFlag(CommandHold.Input) || f.Runner.ignoreInput);
            Assert.True(!row.Holds.HasFlag(CommandHold.Line) || f.Runner.IsBlocked);
            f.Headless.StepSeconds(10);
            Assert.False(f.Runner.ignoreInput);
            Assert.False(f.Runner.IsBlocked);
            if (row.GoesOn)
            {
                Assert.Equal(1, f.Runner.index);
            }
        }
        finally
        {
            NewDialogueEvents.Unregister(key, count);
        }
    }

    [Theory]
    [InlineData("door_knock")]
    [InlineData("fade:1")]
    [InlineData("END_GAME ")]
    [InlineData("PHONE")]
    public void AKeyOfNoRowIsAcceptedAndRaisedByNameBeforeTheNextLine(string key)
    {
        using var f = new CommandFixture();
        var heard = new List<int>();
        Action note = () => heard.Add(f.Runner.index);
        NewDialogueEvents.Register(key, note);
        try
        {
            Assert.Null(DialogueCommandTable.CheckLineKey(key));
            f.Open(key);
            f.Leave();

            Assert.Equal([0], heard);
            Assert.Equal(1, f.Runner.index);
            Assert.DoesNotContain(f.Headless.Log.Lines, l => l.Level != LogLevel.Info);
        }
        finally
        {
            NewDialogueEvents.Unregister(key, note);
        }
    }
}
