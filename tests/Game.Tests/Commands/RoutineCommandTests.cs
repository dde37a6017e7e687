using Game.Dialogue;
using Game.Tests.Dialogue;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Routines;
using Platform.Scenes;

namespace Game.Tests.Commands;

/// <summary>Routine commands hold the dialogue with the runner's flags while they run and move it on once, at their end.</summary>
public class RoutineCommandTests
{
    /// <summary>Runs fine frames until the dialogue leaves line 0; every frame before must show the flags held and line 0.</summary>
    private static double HeldUntilNextLine(CommandFixture f, bool ignoreInput, bool isBlocked)
    {
        // The condition doubles as the per-frame check. It returns false as soon as the index
        // changes, before the asserts, because the flags may already be clear in the frame that
        // shows the next line.
        return f.Dialogue.RunFinelyWhile(() =>
        {
            if (f.Runner.index != 0)
            {
                return false;
            }
            Assert.Equal(ignoreInput, f.Runner.ignoreInput);
            Assert.Equal(isBlocked, f.Runner.IsBlocked);
            return true;
        });
    }

    /// <summary>After the command: both flags clear, and the dialogue stays on line 1 for the next two seconds.</summary>
    private static void AdvancedOnce(CommandFixture f)
    {
        Assert.Equal(1, f.Runner.index);
        Assert.False(f.Runner.ignoreInput);
        Assert.False(f.Runner.IsBlocked);
        f.Headless.StepSeconds(2);
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void SpawnHoldsBothFlagsUntilTheSlowerCharacterHasArrived()
    {
        using var f = new CommandFixture();
        f.Open("SPAWN:Baker:left:bench;Guard:right:gate", "");

        f.Leave();
        var baker = f.Made(f.Baker)!;
        var guard = f.Made(f.Guard)!;
        var held = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // From 14.89 units away at 6 units per second; the guard had only 3.89 to go.
        Assert.InRange(held, 2.4, 2.5);
        Assert.Equal(1f, baker.transform.position.X, 0.11f);
        Assert.Equal(26f, guard.transform.position.X, 0.11f);
        Assert.False(f.Walking(baker));
        Assert.False(f.Walking(guard));
        AdvancedOnce(f);
    }

    [Fact]
    public void SpawnWithAnUnknownCharacterAndATrailingSemicolonGoesOnAfterTheOthersWithoutAMessage()
    {
        using var f = new CommandFixture();
        f.Open("SPAWN:Ghost:left:bench;Guard:right:gate;", "");

        f.Leave();
        var held = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // The guard's 3.89 units at 6 per second take about 0.65 seconds. The unknown character
        // and the empty entry after the semicolon add no time, and the command must not wait for
        // an arrival that cannot come.
        Assert.InRange(held, 0.6, 0.66);
        Assert.Equal(0, f.Headless.Log.Count(LogLevel.Error));
        Assert.Null(f.Made(f.Baker));
        AdvancedOnce(f);
    }

    [Fact]
    public void ExitWaitsForTheVoiceThenWalksOutAndMovesTheDialogueOnExactlyOnce()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        var voice = DialogueFixture.Clip("voice", 2f);
        f.Dialogue.Open(new NewDialogueData
        {
            id = "exit",
            lines =
            [
                new NewDialogueLine { text = "خدا", voiceClip = voice, eventKey = "EXIT:mother:left" },
                new NewDialogueLine { text = "رفت" },
                new NewDialogueLine { text = "پایان" },
            ],
        });
        f.Leave();
        Assert.True(f.Dialogue.Voice.isPlaying);
        // While the voice plays only the blocking flag is up; input is ignored from the start of
        // the walk. Both must be checked, since the two phases hold the dialogue in different
        // ways.
        Assert.True(f.Runner.IsBlocked);
        Assert.False(f.Runner.ignoreInput);

        // Taps while the voice plays change nothing.
        f.Dialogue.Click();
        f.Dialogue.Click();
        Assert.Equal(0, f.Runner.index);
        var voiceLeft = f.Dialogue.RunFinelyWhile(() => f.Dialogue.Voice.isPlaying);
        // She has not moved when the voice ends, so the walk did not overlap it. The next frame
        // starts the walk, and only then can both flags be expected.
        Assert.Equal(10f, mother.transform.position.X);
        f.Headless.Step();
        Assert.True(f.Runner.ignoreInput);
        Assert.True(f.Walking(mother));
        Assert.True(mother.transform.localScale.X < 0);

        var walk = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // A view's half width and 10 more from where she stood, at 6 units per second.
        Assert.InRange(voiceLeft, 0.5, 1.6);
        Assert.InRange(walk, 3.0, 3.2);
        Assert.False(mother.Exists());
        AdvancedOnce(f);
    }

    [Fact]
    public void ExitOfAnIdTheStepLacksIsLoggedAndTheDialogueStillAdvancesByOneLine()
    {
        using var f = new CommandFixture();
        f.Open("EXIT:ghost:left|:", "");

        f.Leave();
        // The routine gets two frames to log the error and move on, in place of a timed wait.
        f.Headless.Step(2);

        Assert.True(f.Headless.Log.Has(LogLevel.Error, "NPC NOT FOUND: ghost"));
        AdvancedOnce(f);
    }

    [Fact]
    public void AHiddenCharacterWalksOutHiddenAndIsDestroyed()
    {
        using var f = new CommandFixture();
        var teymoor = f.Cast("teymoor")!;
        f.Open("EXIT:teymoor:right", "");

        f.Leave();
        // The held time is ignored here. What matters is that an inactive character still gets the
        // full, flagged walk and does not end the command early.
        HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        Assert.False(teymoor.Exists());
        AdvancedOnce(f);
    }

    /// <summary>
    /// Without a third part the speed is 2; with one, that number is used.
    /// </summary>
    [Theory]
    [InlineData("MOVE_CHAR_CUT:Father:porch", 2.0)]
    [InlineData("MOVE_CHAR_CUT:Father:porch:4.5", 4.5)]
    public void MoveCharCutTurnsTheObjectWalksItAtItsSpeedAndHoldsBothFlags(string key, double speed)
    {
        using var f = new CommandFixture();
        var father = f.Cast("father")!;
        // The father begins facing left while the porch lies to his right at X 2, so a positive
        // scale after the tap proves the command turned him.
        Assert.True(father.transform.localScale.X < 0);
        f.Open(key, "");

        f.Leave();
        Assert.True(father.transform.localScale.X > 0);
        // The follower part clears "walk" in its own update; the walk sets it again after the updates.
        f.Headless.Step();
        Assert.True(f.Walking(father));
        var held = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // One unit less the stop distance of 0.05, counted from the tap's frame.
        Assert.InRange(held + 2 * HeadlessHost.FrameStep, 0.95 / speed - 0.01, 0.95 / speed + 0.01);
        Assert.Equal(2f, father.transform.position.X, 0.051f);
        Assert.False(f.Walking(father));
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "MoveTo Called !"));
        AdvancedOnce(f);
    }

    /// <summary>
    /// The first two keys are well formed but name something the scene lacks, and the log names it.
    /// The other three fail while being read, and the log repeats the whole key followed by the
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("MOVE_CHAR_CUT:Ghost:porch", "Character not found: Ghost")]
    [InlineData("MOVE_CHAR_CUT:Father:nowhere", "MoveTo target point not found for: Father")]
    [InlineData("MOVE_CHAR_CUT:Father:porch:fast", "Invalid Command Key: MOVE_CHAR_CUT:Father:porch:fast (the speed \"fast\" is not a number above 0)")]
    [InlineData("FADE_CHAR:Father", "Invalid Command Key: FADE_CHAR:Father (needs names and a fade time in seconds (names:seconds))")]
    [InlineData("FADE_CHAR:Father:soon", "Invalid Command Key: FADE_CHAR:Father:soon (the fade time \"soon\" is not a number of seconds)")]
    public void AMoveOrFadeThatCannotRunIsLoggedAndTheDialogueGoesOnAtOnce(string key, string error)
    {
        using var f = new CommandFixture();
        var father = f.Cast("father")!;
        f.Open(key, "");

        f.Leave();
        f.Headless.Step(2);

        Assert.True(f.Headless.Log.Has(LogLevel.Error, error));
        // A rejected command must leave its target alone: the father neither walks nor fades, even
        // where his own name was valid.
        Assert.Equal(1f, father.transform.position.X);
        Assert.True(father.activeSelf);
        AdvancedOnce(f);
    }

    [Fact]
    public void FadeCharFadesEveryNamedSkeletonFromOpaqueAndShowsTheNextLineAfterTheTimeAndAFifth()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        var father = f.Cast("father")!;
        var body = mother.transform.FindChild("Body")!.sceneObject.GetComponent<Skeleton>()!;
        f.Open("FADE_CHAR: Mother , Father :1.5", "");

        f.Leave();
        f.Headless.StepSeconds(0.75f);
        // Half of the 1.5 seconds has passed, so alpha is near 0.5. Only alpha may change; the
        // red, green and blue of the tint stay as they were.
        Assert.InRange(body.tint.a, 0.45f, 0.56f);
        Assert.Equal((0.8f, 0.6f, 0.4f), (body.tint.r, body.tint.g, body.tint.b));
        var rest = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // 1.5 seconds of fading and 0.2 of pause make 1.7 in all. The 0.75 already stepped has to
        // be added, because the helper started counting after it.
        Assert.InRange(0.75 + rest, 1.68, 1.72);
        Assert.False(mother.activeSelf);
        Assert.False(father.activeSelf);
        Assert.Equal(0f, body.tint.a);
        AdvancedOnce(f);
    }

    [Fact]
    public void FadeCharOfAnObjectWithoutSkeletonsLogsItAndLeavesItAsItWas()
    {
        using var f = new CommandFixture();
        f.Open("FADE_CHAR:Bubble:1", "");

        f.Leave();
        var held = HeldUntilNextLine(f, ignoreInput: true, isBlocked: true);

        // The time is kept although nothing can fade: 1 second plus 0.2. The object stays active,
        // unlike one that really faded.
        Assert.InRange(held, 1.18, 1.22);
        Assert.True(f.Headless.Log.Has(LogLevel.Error, "FADE CHAR HAS NO SKELETON : Bubble"));
        Assert.True(f.Bubble.sceneObject.activeSelf);
        AdvancedOnce(f);
    }
}
