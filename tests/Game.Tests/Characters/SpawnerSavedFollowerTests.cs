/*
 * Checks how the spawner and FollowSave keep the list of followers in the settings and bring the
 * characters back in a later run. A run of the game is a SpawnerFixture on the test's folder; a
 * second fixture on the same folder reads what the first one saved. The list is one
 * comma-separated string of character ids under SaveKeys.Followers. ActivateFollow adds to it,
 * StopFollow empties it, and RestoreFollowers creates the characters it names that are not there
 * yet.
 */
using System.Numerics;
using Game.Characters;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Storage;
using static Game.Tests.Characters.SpawnerFixture;

namespace Game.Tests.Characters;

public sealed class SpawnerSavedFollowerTests : IDisposable
{
    // Owned by the test, so it outlives the first run of the game and is read by the second.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "amir-followers-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The field only makes up a name and creates nothing, and Directory.Delete throws on a
        // folder that does not exist.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>First run: Teymoor and Maryam placed and made followers.</summary>
    private SpawnerFixture FirstRunWithTwoFollowers()
    {
        var fixture = new SpawnerFixture(_folder);
        // The characters have to be placed before they can be made followers: ActivateFollow does
        // nothing for one that is not in the scene. The order of the two calls below is the order
        // of the saved ids.
        fixture.Spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Teymoor, "Amir_4"), Entry(fixture.Maryam, "Amir_10")));
        fixture.Spawner.ActivateFollow(fixture.Teymoor);
        fixture.Spawner.ActivateFollow(fixture.Maryam);
        return fixture;
    }

    [Fact]
    public void FollowingOnSavesTheIdOnceAndFollowersComeBackBesideThePlayerAfterARestart()
    {
        // The block ends the first run before the second opens the same folder.
        using (var first = FirstRunWithTwoFollowers())
        {
            // Teymoor is already following. A second call logs again, which makes two lines, but
            // must not add his id a second time.
            first.Spawner.ActivateFollow(first.Teymoor);
            var teymoor = first.Spawner.GetCharacter(first.Teymoor)!.GetComponent<CharacterFollower>()!;
            Assert.True(teymoor.following);
            Assert.Same(first.Player.transform, teymoor.target);
            Assert.Equal(2, first.Headless.Log.Count(LogLevel.Info, "FOLLOW ENABLE : Teymoor"));
            Assert.Equal("Teymoor,Maryam", first.Host.Settings.GetString(SaveKeys.Followers.Name));
        }

        using var second = new SpawnerFixture(_folder);
        // Away from the origin, so that the place checked below can only come from the player's:
        // 10 - 4 = 6.
        second.Player.transform.position = new Vector3(10, 0, 0);
        second.Spawner.SpawnStepCharacters(StepOf(3));

        second.Spawner.RestoreFollowers();
        // The second call must change nothing: still two children, and one log line for each
        // character.
        second.Spawner.RestoreFollowers();

        Assert.Equal(2, second.Children);
        foreach (var (character, index) in new[] { (second.Teymoor, 0), (second.Maryam, 1) })
        {
            var obj = second.Spawner.GetCharacter(character)!;
            Assert.Same(second.Child(index), obj);
            Assert.Equal(new Vector3(6, 0, 0), obj.transform.position);
            Assert.True(obj.GetComponent<CharacterFollower>()!.following);
            Assert.Contains(obj, second.Spawner.currentStep);
            Assert.Equal(1, second.Headless.Log.Count(LogLevel.Info, "Saved follower restored : " + character.characterID));
        }
        Assert.Equal("Teymoor,Maryam", second.Host.Settings.GetString(SaveKeys.Followers.Name));

        // At 6 they are 4 units from the player, beyond the 2 within which a follower stands, so
        // they set off at once.
        second.Headless.Step(30);
        Assert.True(second.Spawner.GetCharacter(second.Teymoor)!.transform.position.X > 6);
    }

    /// <summary>
    /// Stopping one empties the whole saved list, not just that one's id. Teymoor goes on following
    /// in this run, but is not restored in the next.
    /// </summary>
    [Fact]
    public void StoppingOneFollowerForgetsBothAndNeitherReturnsAfterARestart()
    {
        using (var first = FirstRunWithTwoFollowers())
        {
            first.Spawner.StopFollow(first.Maryam);

            Assert.False(first.Spawner.GetCharacter(first.Maryam)!.GetComponent<CharacterFollower>()!.following);
            Assert.True(first.Spawner.GetCharacter(first.Teymoor)!.GetComponent<CharacterFollower>()!.following);
            Assert.True(first.Headless.Log.Has(LogLevel.Info, "Maryam FOLLOW STOPPED"));
            // The key itself stays: had it been removed, the fallback "absent" would come back.
            Assert.Equal("", first.Host.Settings.GetString(SaveKeys.Followers.Name, "absent"));
        }

        using var second = new SpawnerFixture(_folder);
        second.Spawner.RestoreFollowers();

        Assert.Equal(0, second.Children);
        Assert.Empty(FollowSave.GetAll(second.Host.Settings));
    }

    [Fact]
    public void AFollowerStillUnderTheRootIsNotCreatedTwiceAndUnknownOrEmptyIdsAreSkipped()
    {
        using var fixture = new SpawnerFixture(_folder);
        fixture.Spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Teymoor, "Amir_4")));
        var teymoor = fixture.Spawner.GetCharacter(fixture.Teymoor)!;
        // The new step has no cast, yet Teymoor's object stays under the root, where the restore
        // has to find it.
        fixture.Spawner.SpawnStepCharacters(StepOf(3));
        // One id of each kind: already there, blank, unknown, and one still to be created.
        fixture.Host.Settings.SetString(SaveKeys.Followers.Name, "Teymoor,,Nobody,Hamed");

        fixture.Spawner.RestoreFollowers();

        Assert.Equal(2, fixture.Children);
        Assert.Same(teymoor, fixture.Child(0));
        Assert.Equal("Hamed", fixture.Child(1).name);
        Assert.Same(fixture.Child(1), fixture.Spawner.GetCharacter(fixture.Hamed));
        Assert.True(fixture.Headless.Log.Has(LogLevel.Info, "Saved follower restored : Hamed"));
        // Only the character that was created is logged; the other three pieces are passed over
        // without a word.
        Assert.Single(fixture.Headless.Log.Lines);
    }

    [Fact]
    public void TheCurrentStepsFlagsStartAndStopFollowingInCastOrder()
    {
        using var fixture = new SpawnerFixture(_folder);
        var host = fixture.Host;
        var maryam = Entry(fixture.Maryam, "Amir_10");
        // With both flags set, following is switched on first and off after, as the order of the
        // log lines shows.
        maryam.followPlayer = true;
        maryam.stopFollowing = true;
        var teymoor = Entry(fixture.Teymoor, "Amir_4");
        teymoor.followPlayer = true;
        var hamed = Entry(fixture.Hamed, "Amir_18");
        hamed.followPlayer = true;
        // The entry without a character must be passed over. Hamed has no follower part, so his
        // flag does nothing and logs nothing.
        var step = StepOf(0, teymoor, maryam, hamed, Entry(null, "Amir_4"));
        fixture.Spawner.SpawnStepCharacters(step);
        // Without a progress manager there is no current step to apply.
        fixture.Spawner.ActivateFollowersForCurrentStep();
        Assert.False(host.Settings.HasKey(SaveKeys.Followers.Name));

        host.BeginBatch();
        host.CreateObject("ProgressManager").AddComponent<ProgressManager>().progressDatabase = new ProgressDataBase { steps = [step] };
        host.EndBatch();
        // Leaves only the lines written by the call below, so they can be compared as a whole and
        // in order.
        fixture.Headless.Log.Lines.Clear();

        fixture.Spawner.ActivateFollowersForCurrentStep();

        Assert.True(fixture.Spawner.GetCharacter(fixture.Teymoor)!.GetComponent<CharacterFollower>()!.following);
        Assert.False(fixture.Spawner.GetCharacter(fixture.Maryam)!.GetComponent<CharacterFollower>()!.following);
        Assert.Equal(["FOLLOW ENABLE : Teymoor", "FOLLOW ENABLE : Maryam", "Maryam FOLLOW STOPPED"], fixture.Headless.Log.Lines.Select(l => l.Text));
        // Maryam's stop came after Teymoor was added and emptied the list, so his id is gone too
        // although he still follows.
        Assert.Equal("", host.Settings.GetString(SaveKeys.Followers.Name, "absent"));
    }

    /// <summary>
    /// Covers two cases: Hamed is placed but has no follower part, and Maryam has not been placed
    /// at all. Neither may write the key or log anything.
    /// </summary>
    [Fact]
    public void ACharacterWithoutAFollowerPartIsNotSaved()
    {
        using var fixture = new SpawnerFixture(_folder);
        fixture.Spawner.SpawnStepCharacters(StepOf(2, Entry(fixture.Hamed, "Amir_4")));

        fixture.Spawner.ActivateFollow(fixture.Hamed);
        fixture.Spawner.ActivateFollow(fixture.Maryam);

        Assert.False(fixture.Host.Settings.HasKey(SaveKeys.Followers.Name));
        Assert.Empty(fixture.Headless.Log.Lines);
    }

    /// <summary>
    /// Nothing is trimmed or dropped, so "Teymoor,,Maryam" gives three pieces, the middle one
    /// blank.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("Teymoor", new[] { "Teymoor" })]
    [InlineData("Teymoor,,Maryam", new[] { "Teymoor", "", "Maryam" })]
    [InlineData(" Teymoor,Maryam ", new[] { " Teymoor", "Maryam " })]
    public void TheSavedListSplitsAtEveryCommaKeepingEmptyPiecesAndSpaces(string saved, string[] ids)
    {
        using var fixture = new SpawnerFixture(_folder);
        fixture.Host.Settings.SetString(SaveKeys.Followers.Name, saved);

        Assert.Equal(ids, FollowSave.GetAll(fixture.Host.Settings));

        fixture.Spawner.DebugFollowers();
        // One line is logged for each piece, blank ones included.
        Assert.Equal(ids.Length, fixture.Headless.Log.Count(LogLevel.Info));
    }

    [Fact]
    public void AddAppendsOnceAndRemoveTakesTheFirstOccurrenceAndBothSave()
    {
        using var fixture = new SpawnerFixture(_folder);
        var store = fixture.Host.Settings;
        store.SetString(SaveKeys.Followers.Name, "Maryam,Teymoor,Maryam");

        // Already in the list, so nothing changes. Hamed then goes to the end, and the removal
        // takes the Maryam in front and leaves the later one.
        FollowSave.Add(store, "Teymoor");
        FollowSave.Add(store, "Hamed");
        FollowSave.Remove(store, "Maryam");

        Assert.Equal("Teymoor,Maryam,Hamed", store.GetString(SaveKeys.Followers.Name));
        // A new store on the same file sees only what was written to disk, while the first store
        // is still open.
        var reread = new SettingsStore(store.FilePath, fixture.Host.Log);
        Assert.Equal("Teymoor,Maryam,Hamed", reread.GetString(SaveKeys.Followers.Name));
    }
}
