/*
 * Drives the runner's ExecuteEvent directly, the entry that story steps use without a dialogue
 * line having to carry the key. Each test builds its own CommandFixture, optionally opens a
 * dialogue, sends a key and then steps the headless host. The runner's index and blocking flags,
 * together with the log, show whether the key acted, whether it held anything and whether it moved
 * an open dialogue on.
 */
using Game.Dialogue;
using Platform.Diagnostics;

namespace Game.Tests.Commands;

/// <summary>The story steps' entry: only BG:, BG_RETURN, FACE_REL:, MOVE_CHAR_CUT: and BG_BLACK act, and it never waits.</summary>
public class ExecuteEventTests
{
    [Theory]
    [InlineData("END_GAME")]
    [InlineData("HIDE_CHAR:mother")]
    [InlineData("INSTANTHIDE:mother")]
    [InlineData("SPAWN:Baker:left:bench")]
    [InlineData("EXIT:mother:left")]
    [InlineData("intro_crash")]
    [InlineData("")]
    [InlineData(null)]
    public void EveryOtherKeyDoesNothingAndRaisesNoNamedEvent(string? key)
    {
        using var f = new CommandFixture();
        var raised = 0;
        // The named-event registry is static and outlives the fixture, so this same delegate is
        // unregistered in the finally block, even when an assert fails.
        Action count = () => raised++;
        NewDialogueEvents.Register("intro_crash", count);
        try
        {
            f.Open("", "");

            f.Runner.ExecuteEvent(key);
            f.Headless.StepSeconds(1);

            Assert.Equal(0, raised);
            Assert.Equal(0, f.Runner.index);
            Assert.False(f.Runner.ignoreInput);
            Assert.False(f.Runner.IsBlocked);
            Assert.True(f.Cast("mother")!.activeSelf);
            Assert.Null(f.Made(f.Baker));
            Assert.DoesNotContain(f.Headless.Log.Lines, l => l.Level != LogLevel.Info);
        }
        finally
        {
            NewDialogueEvents.Unregister("intro_crash", count);
        }
    }

    [Fact]
    public void FaceRelTurnsAndAdvancesTheOpenDialogue()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        f.Open("", "");

        f.Runner.ExecuteEvent("FACE_REL:Mother:Father");

        Assert.True(mother.transform.localScale.X < 0);
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void FaceRelWithoutADialogueOnlyTurns()
    {
        using var f = new CommandFixture();
        var player = f.Dialogue.Player;

        f.Runner.ExecuteEvent("FACE_REL:Player:Father");
        f.Headless.Step();

        Assert.Equal(1, player.lockedFacing);
        // With no dialogue open there is nothing to advance, and the missing end message shows the
        // command did not try to finish one either.
        Assert.False(f.Headless.Log.Has(LogLevel.Info, "End Dialogue !!!"));
    }

    [Fact]
    public void MoveCharCutReturnsAtOnceAndItsEndAdvancesOnlyAnOpenDialogue()
    {
        using var f = new CommandFixture();
        var father = f.Cast("father")!;
        var mother = f.Cast("mother")!;

        f.Runner.ExecuteEvent("MOVE_CHAR_CUT:Father:porch");
        f.Runner.ExecuteEvent("MOVE_CHAR_CUT:Mother:stall:20");

        // Both walks run side by side.
        Assert.True(f.Runner.IsBlocked);
        // In a quarter second the father covers 0.5 from X 1 at the default speed of 2, and the
        // mother 5 from X 10 at 20.
        f.Headless.StepSeconds(0.25f);
        Assert.True(father.transform.position.X > 1.4f);
        Assert.True(mother.transform.position.X > 14f);
        f.Headless.StepSeconds(0.5f);
        Assert.Equal(2f, father.transform.position.X, 0.051f);
        Assert.False(f.Runner.IsBlocked);
        Assert.False(f.Runner.ignoreInput);
        Assert.False(f.Headless.Log.Has(LogLevel.Info, "End Dialogue !!!"));
    }
}
