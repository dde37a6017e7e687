/*
 * Checks where a spawned character starts, how it arrives and what happens when it cannot be made.
 * SpawnSingle is run as a routine and reports through a callback, while TryExecute reads a whole
 * key and sets the runner's ignoreInput itself. SpawnProbe keeps the starting position, because
 * the walk changes the transform from then on.
 */
using System.Numerics;
using Game.Characters;
using Platform.Diagnostics;
using Platform.Scenes;

namespace Game.Tests.Commands;

public class WalkInTests
{
    private static SpawnProbe Probe(CommandFixture f, GameplayCharacterData character) =>
        f.Made(character)!.GetComponent<SpawnProbe>()!;

    /// <summary>
    /// Offsets are measured from the target point. Half the view is size * 16 / 9, so 8.89 at size
    /// 5. From the left 6 is added, giving -14.89; from the right 5 is taken off, giving 3.89. Size
    /// 4 has a half width of 7.11.
    /// </summary>
    [Theory]
    [InlineData(5f, true, -14.89f)]
    [InlineData(5f, false, 3.89f)]
    [InlineData(4f, true, -13.11f)]
    [InlineData(4f, false, 2.11f)]
    public void AWalkInStartsBesideTheViewAsWideAsTheCameraIsAtThatMoment(float size, bool fromLeft, float offset)
    {
        using var f = new CommandFixture();
        f.Camera.orthographicSize = size;

        f.SpawnController.StartRoutine(f.SpawnController.SpawnSingle("Baker", fromLeft, "stall", null));

        var probe = Probe(f, f.Baker);
        Assert.Equal(20f + offset, probe.startPosition.X, 0.01f);
        // Only X may differ from zero; a start off the ground line or at another depth fails here.
        Assert.Equal(Vector3.Zero with { X = probe.startPosition.X }, probe.startPosition);
        Assert.Equal(fromLeft, f.Made(f.Baker)!.transform.localScale.X > 0);
    }

    [Fact]
    public void AWalkedInCharacterJoinsTheCurrentStepUnderTheRootAndStandsAtThePoint()
    {
        using var f = new CommandFixture();
        var arrived = 0;

        f.SpawnController.StartRoutine(f.SpawnController.SpawnSingle("Guard", false, "gate", () => arrived++));
        var guard = f.Made(f.Guard)!;
        Assert.True(f.Walking(guard));
        f.Headless.StepSeconds(1);

        // The callback must come exactly once, since a caller that counts arrivals would go wrong
        // on a second one.
        Assert.Equal(1, arrived);
        Assert.Same(f.CharacterRoot, guard.transform.parent);
        Assert.Contains(guard, f.Spawner.currentStep);
        Assert.Equal(26f, guard.transform.position.X, 0.11f);
        Assert.False(f.Walking(guard));
    }

    [Theory]
    [InlineData("Ghost", "bench")]
    [InlineData("Baker", "nowhere")]
    public void AWalkInThatCannotBeMadeFinishesAtOnceWithoutAMessage(string id, string point)
    {
        using var f = new CommandFixture();
        var arrived = 0;

        var routine = f.SpawnController.StartRoutine(f.SpawnController.SpawnSingle(id, true, point, () => arrived++));

        // The routine is over by the time StartRoutine returns, and the callback has still run, so
        // a caller waiting for several arrivals is not left hanging.
        Assert.True(routine.IsFinished);
        Assert.Equal(1, arrived);
        Assert.Equal(0, f.Headless.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void TheOneCharacterFormStartsTwelveUnitsOffTheLeftEdgeAndReleasesInputOnArrival()
    {
        using var f = new CommandFixture();

        f.SpawnController.TryExecute("SPAWN:Baker:left:stall");
        Assert.True(f.Runner.ignoreInput);

        // Half the view plus 12 is 20.89, so the start is at X -0.89.
        Assert.Equal(20f - (5f * 16f / 9f + 12f), Probe(f, f.Baker).startPosition.X, 0.01f);
        f.Headless.StepSeconds(4);
        Assert.False(f.Runner.ignoreInput);
        Assert.Equal(20f, f.Made(f.Baker)!.transform.position.X, 0.11f);
    }

    [Theory]
    [InlineData("SPAWN:Baker:left", "Invalid SPAWN format: SPAWN:Baker:left")]
    [InlineData("SPAWN:Ghost:left:stall", "Character not found in DB: Ghost")]
    [InlineData("SPAWN:Baker:left:nowhere", "SpawnPoint not found: nowhere")]
    public void TheOneCharacterFormNamesWhatIsWrongAndReleasesInput(string key, string error)
    {
        using var f = new CommandFixture();

        f.SpawnController.TryExecute(key);

        Assert.True(f.Headless.Log.Has(LogLevel.Error, error));
        Assert.False(f.Runner.ignoreInput);
        Assert.Null(f.Made(f.Baker));
    }

    [Fact]
    public void TryExecuteIgnoresOtherKeys()
    {
        using var f = new CommandFixture();

        // Each controller is handed the other's prefix. Neither may take input, make a character
        // or remove one.
        f.SpawnController.TryExecute("EXIT:Baker:left:stall");
        f.Exit.TryExecute("SPAWN:mother:left");

        Assert.False(f.Runner.ignoreInput);
        Assert.Null(f.Made(f.Baker));
        Assert.True(f.Cast("mother").Exists());
        Assert.Equal(0, f.Headless.Log.Count(LogLevel.Error));
    }
}
