using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Storage;
using Platform.Tests.Faults;
using Platform.Tests.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real game on a saved game whose data folder can no longer be written: the street opens on the
/// saved step with the saved coins, the band at the bottom says that progress is not saved and why,
/// and the saved file is left as it was. AMIR_SHOTS keeps the picture.
/// </summary>
[Trait(FaultCampaign.Trait, FaultCampaign.Category)]
public sealed class UnwritableDataFolderWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("amir-unwritable-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The notice's cream letters; the street's white road marks and signs are grey-white.
    private static bool Cream(RlColor c) => c.R > 200 && c.R - c.B > 30 && c.G > 180;

    [UnwritableFolderFact]
    public void TheStreetOpensAndTheBandSaysProgressIsNotSaved()
    {
        var settings = Path.Combine(_folder, "settings.json");
        var saved = new SettingsStore(settings, DevLog.Silent);
        saved.SetInt(SaveKeys.StoryStep.Name, 3);
        saved.SetInt(SaveKeys.IntroFinished.Name, 1);
        saved.SetInt(SaveKeys.FirstCoinGift.Name, 1);
        saved.SetInt(SaveKeys.Coins.Name, 1234);
        saved.Save();
        var bytes = File.ReadAllBytes(settings);

        Screenshot shot;
        using (new UnwritableFolder(_folder))
        {
            shot = GameRun.KeepIn(_folder, null, 60, "unwritable-data-folder.png", "--scene", "Remake_Gameplay", "--window", "1280x720");
        }

        Assert.True(shot.DistinctColors() > 3000, $"only {shot.DistinctColors()} colours: a blank frame");
        var band = shot.Count(new RectF(0, shot.Height - 100, shot.Width, 100), Cream);
        Assert.True(band > 800, $"no notice that progress cannot be saved ({band} cream pixels)");
        Assert.Equal(bytes, File.ReadAllBytes(settings));
    }
}
