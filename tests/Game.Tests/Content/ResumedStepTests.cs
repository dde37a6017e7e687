/*
 * Starts the shipped street on a saved story step and checks which characters stand there and who
 * follows the player. Resume writes the step and the saved followers into a new host, then loads
 * the content and the scene, since the saved values have to be in place when the scene starts.
 * Followers gathers the scene's follower components, and the tests pick characters out by their
 * ID.
 */
using Game.Characters;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Game.Tests.Content;

/// <summary>The shipped street started again on a saved step: who stands where, and who follows.</summary>
public sealed class ResumedStepTests : IDisposable
{
    /// <summary>
    /// One folder for each test, with a data folder for each host inside it. The tests dispose
    /// their host through using, so it is gone before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-resume-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(3, "", true)]
    [InlineData(7, "", true)]
    [InlineData(9, "Teymoor", true)]
    [InlineData(10, "", false)]
    [InlineData(11, "", false)]
    public void TeymoorFollowsOnEveryStepWhoseStoryNeedsHimEvenWhenTheSaveLostHimAndStaysWhereHeIsTold(int step, string saved, bool follows)
    {
        using var game = Resume(step, saved);

        // He must be in the scene exactly once on all these steps, even on 10 and 11, where he
        // only stands.
        var teymoor = Assert.Single(Followers(game), f => f.ownerCharacter?.characterID == "Teymoor");
        Assert.Equal(follows, teymoor.following);
        // On steps 3 and 7 the save names nobody, yet he follows and is written back to it. On 10
        // and 11 the save stays empty.
        Assert.Equal(follows ? "Teymoor" : "", game.Host.Settings.GetString(SaveKeys.Followers.Name));
    }

    [Fact]
    public void ASavedTeymoorOnStepThreeIsRestoredByTheSavedFollowersOnceAndFollows()
    {
        using var game = Resume(3, "Teymoor");

        // Both the saved list and the story step call for him here; one log line and one follower
        // show that he was not brought in twice.
        Assert.Equal(1, game.Log.Count(LogLevel.Info, "Saved follower restored : Teymoor"));
        var teymoor = Assert.Single(Followers(game), f => f.ownerCharacter?.characterID == "Teymoor");
        Assert.True(teymoor.following);
        Assert.Equal("Teymoor", game.Host.Settings.GetString(SaveKeys.Followers.Name));
    }

    [Fact]
    public void AmirsParentsStillStandAtTheirDoorWhenTheGameIsResumedAfterStepZero()
    {
        using var game = Resume(1, "");

        foreach (var (id, point) in new[] { ("MamaneAmir", "Spawn_MamaneAmir_Home"), ("Pedar", "Spawn_Pedar_Home") })
        {
            var character = Assert.Single(Followers(game), f => f.ownerCharacter?.characterID == id);
            Assert.True(character.sceneObject.activeInHierarchy, id + " is hidden");
            // Only X is compared, and exactly: they stand on the spawn point itself, not merely
            // near it.
            Assert.Equal(game.Host.Scenes.Find(point)!.transform.position.X, character.transform.position.X);
        }
        Assert.DoesNotContain(Followers(game), f => f.ownerCharacter?.characterID == "Teymoor");
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private HeadlessHost Resume(int step, string followers)
    {
        // A new name each time, so no host finds the settings of another.
        var data = Directory.CreateDirectory(Path.Combine(_folder, Guid.NewGuid().ToString("N"))).FullName;
        var game = new HeadlessHost(data);
        game.Host.Settings.SetInt(SaveKeys.StoryStep.Name, step);
        game.Host.Settings.SetString(SaveKeys.Followers.Name, followers);
        ShippedContent.LoadInto(game.Host);
        game.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        game.Step(3);
        return game;
    }

    private static List<CharacterFollower> Followers(HeadlessHost game)
    {
        var found = new List<CharacterFollower>();
        game.Host.Scenes.FindComponents(found);
        return found;
    }
}
