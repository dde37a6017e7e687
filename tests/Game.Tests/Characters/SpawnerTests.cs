/*
 * Checks how CharacterSpawner creates, reuses, shows, hides and removes the characters of a step.
 * Each test feeds steps built by Entry and StepOf to the spawner of a fresh fixture, then looks at
 * the objects under the root, the lookups by character and by event id, and the currentStep and
 * previousStep lists. Removal happens in a frame and not in the spawn call: a character of the
 * previous step goes once the camera no longer sees it, so those tests step the host before they
 * assert.
 */
using System.Numerics;
using Game.Characters;
using Platform.Diagnostics;
using Platform.Scenes;
using static Game.Tests.Characters.SpawnerFixture;

namespace Game.Tests.Characters;

public class SpawnerTests
{
    [Fact]
    public void ACastIsPlacedAtItsPointsUnderTheRootWithItsFacingAndEventIds()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        var mother = Entry(fixture.Maryam, "Amir_4", eventID: "maryam", faceRight: false);
        // The cast mixes two valid entries with one that has no character and one whose point does
        // not exist, so only two objects may appear.
        var step = StepOf(3,
            mother,
            Entry(fixture.Hamed, "Amir_10"),
            Entry(null, "Amir_10", eventID: "nobody"),
            Entry(fixture.Teymoor, "Amir_99", eventID: "teymoor"));

        spawner.SpawnStepCharacters(step);

        Assert.Equal(2, fixture.Children);
        var maryam = spawner.GetCharacterByEventID("maryam")!;
        Assert.Same(fixture.Root, maryam.transform.parent);
        Assert.Equal(new Vector3(-3, 0, 0), maryam.transform.position);
        // Facing left negates the X scale only; the size of 1.5 set by the template is kept.
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1), maryam.transform.localScale);
        var follower = maryam.GetComponent<CharacterFollower>()!;
        // The spawner copies the entry's event id to the follower part.
        Assert.Equal("maryam", follower.eventID);
        Assert.Same(fixture.Maryam, follower.ownerCharacter);
        var hamed = spawner.GetCharacter(fixture.Hamed)!;
        Assert.Equal(new Vector3(3, 0, 0), hamed.transform.position);
        Assert.Equal(1.5f, hamed.transform.localScale.X);
        Assert.Equal([maryam, hamed], spawner.currentStep);
        // Entries without a character or with an unknown point are skipped, yet stay addressable as entries.
        Assert.Same(mother, spawner.GetSpawnData("maryam"));
        Assert.NotNull(spawner.GetSpawnData("teymoor"));
        Assert.Null(spawner.GetCharacterByEventID("teymoor"));
        // Skipped entries are not reported.
        Assert.Empty(fixture.Headless.Log.Lines);
    }

    [Fact]
    public void ACharacterRepeatedInTheNextCastIsReusedInPlaceAndRemovedOnceOutOfView()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Maryam, "Amir_4", faceRight: false)));
        var maryam = spawner.GetCharacter(fixture.Maryam)!;

        // The new entry names another point and the other facing, but a reused object keeps its
        // place at x -3 and still faces left. Only the event id is taken over.
        spawner.SpawnStepCharacters(StepOf(3, Entry(fixture.Maryam, "Amir_10", eventID: "maryam")));

        Assert.Equal(1, fixture.Children);
        Assert.Same(maryam, spawner.GetCharacterByEventID("maryam"));
        Assert.Equal(new Vector3(-3, 0, 0), maryam.transform.position);
        Assert.True(maryam.transform.localScale.X < 0);
        Assert.True(fixture.Headless.Log.Has(LogLevel.Info, "Already Spawned : Maryam"));
        Assert.Contains(maryam, spawner.currentStep);
        Assert.Contains(maryam, spawner.previousStep);

        fixture.Headless.Step();
        Assert.True(maryam.Exists());

        // Moving the camera instead of Maryam takes her out of view. Being in the current step as
        // well does not save her, because the previous step's list still holds her.
        fixture.Camera.transform.position = new Vector3(40, 0, 0);
        fixture.Headless.Step();

        Assert.False(maryam.Exists());
        Assert.Empty(spawner.previousStep);
        Assert.False(spawner.HasCharacter(fixture.Maryam));
    }

    [Fact]
    public void ACharacterWithoutAFollowerPartGetsANewObjectAndTheOldOneGoesOnceOutOfView()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Hamed, "Amir_4")));
        var old = spawner.GetCharacter(fixture.Hamed)!;

        // Without a follower part the old object cannot be recognised, so Hamed exists twice until
        // the old one leaves the view.
        spawner.SpawnStepCharacters(StepOf(3, Entry(fixture.Hamed, "Amir_10")));

        var fresh = spawner.GetCharacter(fixture.Hamed)!;
        Assert.NotSame(old, fresh);
        Assert.Equal(new Vector3(3, 0, 0), fresh.transform.position);
        Assert.False(fixture.Headless.Log.Has(LogLevel.Info, "Already Spawned : Hamed"));

        old.transform.position = new Vector3(-30, 0, 0);
        fixture.Headless.Step();

        Assert.False(old.Exists());
        Assert.True(fresh.Exists());
        // Removing the old object must leave the lookup pointing at the new one.
        Assert.Same(fresh, spawner.GetCharacter(fixture.Hamed));
    }

    /// <summary>
    /// The view is widened by 0.2 on each side, so viewport x from -0.2 to 1.2 counts as visible:
    /// 1.1 stays and 1.21 goes. The last case is central but lies behind the camera, which stands
    /// at z 0.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0f, true)]
    [InlineData(1.21f, 0f, false)]
    [InlineData(-0.19f, 0f, true)]
    [InlineData(-0.21f, 0f, false)]
    [InlineData(0.5f, -1f, false)]
    public void APreviousStepCharacterStaysOnlyWhileInView(float viewportX, float z, bool stays)
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Teymoor, "Amir_4")));
        var teymoor = spawner.GetCharacter(fixture.Teymoor)!;
        // The empty step leaves Teymoor in the previous step's list alone, which is the list the
        // view check goes through.
        spawner.SpawnStepCharacters(StepOf(3));
        // Far up: height does not matter.
        var world = fixture.Camera.ViewportToWorldPoint(new Vector3(viewportX, 3f, 0));
        // Only Z is replaced, so the point keeps the viewport x under test.
        teymoor.transform.position = world with { Z = z };

        fixture.Headless.Step();

        Assert.Equal(stays, teymoor.Exists());
        Assert.Equal(stays, spawner.previousStep.Contains(teymoor));
    }

    [Fact]
    public void TheCameraOfTheSameLoadIsTakenAndWithoutOneNothingIsRemoved()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        Assert.Same(fixture.Camera, spawner.cam);
        spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Teymoor, "Amir_4")));
        var teymoor = spawner.GetCharacter(fixture.Teymoor)!;
        // A null step is accepted, and GetCharacter still returns Teymoor after it.
        spawner.SpawnStepCharacters(null);

        fixture.Host.Destroy(fixture.Camera.sceneObject);
        // This is far outside any view the camera had, so only its absence can explain that he
        // stays.
        teymoor.transform.position = new Vector3(500, 0, 0);
        fixture.Headless.Step(3);

        Assert.True(teymoor.Exists());
        Assert.Same(teymoor, spawner.GetCharacter(fixture.Teymoor));
    }

    /// <summary>
    /// A known instant point wins, giving x 6. An empty or unknown one falls back to the entry's
    /// own point Amir_4 at x -3.
    /// </summary>
    [Theory]
    [InlineData("Amir_18", 6f)]
    [InlineData("", -3f)]
    [InlineData("Amir_99", -3f)]
    public void AHiddenEntryIsShownAtItsInstantPointOrElseItsSpawnPoint(string instantPoint, float x)
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(4,
            Entry(fixture.Maryam, "Amir_4", eventID: "maryam", faceRight: false, activeOnStart: false, instantPoint: instantPoint)));
        var maryam = spawner.GetCharacter(fixture.Maryam)!;
        // A hidden entry is created with the rest of the cast and merely switched off, so the
        // instant spawn shows this same object and adds no second one.
        Assert.False(maryam.activeSelf);
        Assert.Contains(maryam, spawner.currentStep);

        spawner.InstantSpawnCharacter("maryam");

        Assert.True(maryam.activeSelf);
        Assert.Equal(new Vector3(x, 0, 0), maryam.transform.position);
        Assert.True(maryam.transform.localScale.X < 0);
        Assert.Equal(1, fixture.Children);
        Assert.Single(spawner.currentStep);
    }

    [Fact]
    public void AnInstantSpawnOfADestroyedCharacterCreatesANewShownObject()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(4,
            Entry(fixture.Hamed, "Amir_4", eventID: "hamed", faceRight: false, activeOnStart: false, instantPoint: "Amir_18")));
        var first = spawner.GetCharacterByEventID("hamed")!;
        // The spawner's records still refer to the destroyed object, and the instant spawn has to
        // notice that and build another.
        fixture.Host.Destroy(first);

        spawner.InstantSpawnCharacter("hamed");

        var second = spawner.GetCharacterByEventID("hamed")!;
        Assert.NotSame(first, second);
        // The new object is shown although the entry says it starts hidden, since that flag
        // concerns only the start of the step.
        Assert.True(second.activeInHierarchy);
        Assert.Equal(new Vector3(6, 0, 0), second.transform.position);
        Assert.True(second.transform.localScale.X < 0);
        Assert.Same(second, spawner.GetCharacter(fixture.Hamed));
        Assert.Contains(second, spawner.currentStep);

        // An event id that no entry carries is ignored, so the child count stays at one.
        spawner.InstantSpawnCharacter("stranger");
        Assert.Equal(1, fixture.Children);
    }

    [Fact]
    public void AnInstantHideKeepsTheCharacterInEveryListAndItCanBeShownAgain()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        spawner.SpawnStepCharacters(StepOf(5, Entry(fixture.Teymoor, "Amir_10", eventID: "teymoor")));
        var teymoor = spawner.GetCharacterByEventID("teymoor")!;

        spawner.InstantHideCharacter("teymoor");

        Assert.False(teymoor.activeSelf);
        Assert.Same(teymoor, spawner.GetCharacter(fixture.Teymoor));
        Assert.Contains(teymoor, spawner.currentStep);
        // Found again through its follower part after the next step emptied the maps, although hidden.
        spawner.SpawnStepCharacters(StepOf(6, Entry(fixture.Teymoor, "Amir_4", eventID: "teymoor")));
        Assert.Same(teymoor, spawner.GetCharacterByEventID("teymoor"));
        Assert.True(teymoor.activeSelf);
        // He is switched on again where he stood, at Amir_10, and not moved to the new entry's
        // Amir_4.
        Assert.Equal(new Vector3(3, 0, 0), teymoor.transform.position);
    }

    [Fact]
    public void VisibleCurrentCharactersTurnTowardThePlayerAndEqualXFacesLeft()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;
        // With the player at x 3, Teymoor at -3 turns right and Maryam, exactly level, turns left.
        // Hamed at 6 would turn left too, but he is hidden and keeps his facing.
        spawner.SpawnStepCharacters(StepOf(7,
            Entry(fixture.Teymoor, "Amir_4", faceRight: false),
            Entry(fixture.Maryam, "Amir_10"),
            Entry(fixture.Hamed, "Amir_18", activeOnStart: false)));
        fixture.Player.transform.position = new Vector3(3, 0, 0);

        spawner.FaceCurrentCharactersTowardsPlayer(fixture.Player.transform);

        Assert.Equal(1.5f, spawner.GetCharacter(fixture.Teymoor)!.transform.localScale.X);
        Assert.Equal(-1.5f, spawner.GetCharacter(fixture.Maryam)!.transform.localScale.X);
        Assert.Equal(1.5f, spawner.GetCharacter(fixture.Hamed)!.transform.localScale.X);
    }

    [Fact]
    public void ARuntimeSpawnTakesTheGivenPlaceAndFacingButStaysOutOfTheCharacterMap()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner;

        // The position and facing passed in override the entry, which names Amir_4 and faces right
        // by default.
        var obj = spawner.SpawnFromRuntime(Entry(fixture.Hamed, "Amir_4", eventID: "hamed"), new Vector3(9, 1, 0), faceRight: false)!;

        Assert.Same(fixture.Root, obj.transform.parent);
        Assert.Equal(new Vector3(9, 1, 0), obj.transform.position);
        Assert.Equal(-1.5f, obj.transform.localScale.X);
        Assert.Same(obj, spawner.GetCharacterByEventID("hamed"));
        Assert.Contains(obj, spawner.currentStep);
        // A runtime spawn is recorded under its event id and in the current step only, so the
        // lookup by character finds nothing.
        Assert.Null(spawner.GetCharacter(fixture.Hamed));
    }

    [Fact]
    public void ASecondSpawnerDestroysItsOwnObject()
    {
        using var fixture = new SpawnerFixture();

        // No batch is open, so the creation hook runs inside AddComponent and the duplicate is
        // already destroyed when it returns.
        var second = fixture.Host.CreateObject("Spawner 2").AddComponent<CharacterSpawner>();

        Assert.Same(fixture.Spawner, CharacterSpawner.Instance);
        Assert.False(second.sceneObject.Exists());
    }
}
