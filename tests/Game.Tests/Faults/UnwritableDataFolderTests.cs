using Game.Characters;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Tests.Content;
using Game.Tests.Story;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Tests.Faults;
using Platform.Tests.Storage;

namespace Game.Tests.Faults;

/// <summary>
/// A game saved on step 3, launched again on a data folder that can no longer be written: the story plays
/// on, the store says why nothing is saved (the window shows it), and the saved game is there as it was
/// for the launch after the folder is writable again.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-unwritable-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [UnwritableFolderFact]
    public void TheStoryPlaysOnTheFailedSaveIsToldAndTheSavedGameStaysWhole()
    {
        var settings = Path.Combine(_folder, "settings.json");
        var saved = new SettingsStore(settings, DevLog.Silent);
        saved.SetInt(SaveKeys.StoryStep.Name, 3);
        saved.SetInt(SaveKeys.IntroFinished.Name, 1);
        saved.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        saved.SetInt(SaveKeys.Coins.Name, 1234);
        saved.SetString(SaveKeys.Followers.Name, "Teymoor");
        saved.Save();
        var bytes = File.ReadAllBytes(settings);

        using (new UnwritableFolder(_folder))
        using (var game = ShippedContent.InFolder(_folder))
        {
            var headless = game.Headless;
            game.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
            headless.Step(3);
            var driver = new StoryDriver(game.Host, headless.Input, headless.ScreenSize, () => headless.Step());

            driver.PlayStep();
            driver.PlayStep();

            Assert.Equal(5, ProgressManager.Instance!.CurrentStepID);
            Assert.StartsWith(settings + ": Access to the path", game.Host.Settings.SaveProblem);
            Assert.True(headless.Log.Has(LogLevel.Error, $"Settings not saved: {game.Host.Settings.SaveProblem}."));
            Assert.DoesNotContain(headless.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
        }

        Assert.Equal(bytes, File.ReadAllBytes(settings));
        Assert.Single(Directory.GetFileSystemEntries(_folder));
        var next = new SettingsStore(settings, DevLog.Silent);
        Assert.Equal(3, next.GetInt(SaveKeys.StoryStep.Name));
        Assert.Equal(1234, next.GetInt(SaveKeys.Coins.Name));
        Assert.Equal("Teymoor", next.GetString(SaveKeys.Followers.Name));
    }
}
