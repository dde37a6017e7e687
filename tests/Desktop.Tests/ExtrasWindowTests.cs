using Game.Saves;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Storage;
using RlColor = Raylib_cs.Color;

namespace Desktop.Tests;

/// <summary>
/// The real window draws the menu's «فصل‌ها»: the chapters with the pictures of their moments and the locks past the
/// step reached, the memories, the music room, and a memory seen again with its dialogue; at the normal and the
/// largest text size. With AMIR_SHOTS set to a folder the pictures are kept there.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class ExtrasWindowTests
{
    // The menu's «فصل‌ها» below «ادامه» and «بازی جدید», and the screen's tabs, in a 1280 x 720 window.
    private const string OpenAt = "993,444@30";
    private const string MemoriesTab = "640,79@45";
    private const string MusicTab = "427,79@45";
    private const string FieldCard = "887,280@60";
    private const string PlayGrief = "219,282@60";

    // A locked picture's dark cover.
    private static bool Cover(RlColor c) => c.R is > 30 and < 55 && c.G is > 25 and < 45 && c.B is > 55 and < 80;

    public static TheoryData<string, string[], int> Pages => new()
    {
        { "chapters", [OpenAt], 60 },
        { "memories", [OpenAt, MemoriesTab], 75 },
        // «سوگ» playing for four seconds: its stop button, its bar and its time.
        { "music", [OpenAt, MusicTab, PlayGrief], 300 },
        { "memory-replay", [OpenAt, MemoriesTab, FieldCard], 640 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void TheChaptersTheMemoriesAndTheMusicRoomAreDrawn(string page, string[] clicks, int frames)
    {
        foreach (var size in new[] { 0, 2 })
        {
            var folder = Directory.CreateTempSubdirectory("amir-extras-window-").FullName;
            try
            {
                Save(folder, size);
                var args = new List<string> { "--scene", "Menu", "--window", "1280x720" };
                foreach (var click in clicks)
                {
                    args.AddRange(["--click-at", click]);
                }
                var shot = GameRun.KeepIn(folder, null, frames, $"extras-{page}{(size == 0 ? "" : "-largest")}.png", [.. args]);

                Assert.True(shot.DistinctColors() > 2000, $"{page}: only {shot.DistinctColors()} colours");
                if (page == "chapters")
                {
                    // Three chapters reached, with their pictures; the fourth row's first still locked.
                    var reached = new RectF(906, 182, 206, 116);
                    var locked = new RectF(906, 422, 206, 116);
                    Assert.True(shot.Count(reached, Cover) < reached.Width * reached.Height / 10, "the first chapter has no picture");
                    Assert.True(shot.Count(locked, Cover) > locked.Width * locked.Height / 2, "the fifth chapter is not locked");
                }
                if (page == "music")
                {
                    // The bar of «سوگ» fills from its right end, about a sixteenth of its 48 seconds on.
                    var bar = new RectF(762, 279, 22, 6);
                    Assert.True(shot.Count(bar, c => c.G > 130 && c.B > 120 && c.R < 100) > bar.Width * bar.Height / 2, "the bar of the piece playing does not fill");
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A game saved on step 11, two memories seen and one piece heard, at a text size.</summary>
    private static void Save(string folder, int textSize)
    {
        var settings = new SettingsStore(Path.Combine(folder, "settings.json"), DevLog.Silent);
        settings.Set(SaveKeys.StoryStep, 11);
        settings.Set(SaveKeys.IntroFinished, 1);
        settings.Save();
        var comforts = new SettingsStore(Path.Combine(folder, "preferences.json"), DevLog.Silent);
        comforts.Set(SaveKeys.StoryReached, 11);
        comforts.Set(SaveKeys.ViewsSeen, "Crash,Zirvan,Hospital,Field");
        comforts.Set(SaveKeys.MusicHeard, "music-grief,music-street");
        comforts.Set(SaveKeys.TextSize, textSize);
        comforts.Set(SaveKeys.IntroSeen, 1);
        comforts.Set(SaveKeys.KeyHintLearnt, 1);
        comforts.Set(SaveKeys.Language, "fa");
        comforts.Save();
    }
}
