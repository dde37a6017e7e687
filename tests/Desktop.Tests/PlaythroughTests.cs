using System.Text.RegularExpressions;
using Game.Story;
using Platform.Diagnostics;
using Platform.Storage;

namespace Desktop.Tests;

/// <summary>
/// The autoplayer in the real executable, headless and with no display, over the shipped story and over
/// spoilt copies of it.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    // Saved once the intro has been seen.
    private const string IntroFinished = "IntroFinished";

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-playthrough-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Step 2 spoilt one way in a copy of the content (the first match of a pattern in a file replaced: the
    /// street ends before the step's point, the point's tap area is away from its marker, its marker is not
    /// the picture a player knows):
    /// the run fails, and the log says on which step, where Amir was and what the autoplayer could not do.
    /// </summary>
    [Theory]
    [InlineData("scenes/Remake_Gameplay.json", @"""rightLimit"": 62\.62", @"""rightLimit"": 3",
        @"Amir at x=3\.0: Amir cannot walk on to the interaction point at x=[\d.]+: he stays at x=3\.0$")]
    [InlineData("scenes/Remake_Gameplay.json", @"(""name"": ""StepInteraction"".*?""offset"": )\[[^\]]*\]", "${1}[0, 6]",
        @": tapped the interaction point at \([-\d.]+, [-\d.]+\) 3 times, and nothing began$")]
    [InlineData("scenes/Remake_Gameplay.json", @"""art"": ""story_marker""", @"""art"": ""mailbox""",
        @": delivered 10 packages on this step and the story did not move on: there is no dialogue, no interaction point and no trigger zone to walk into$")]
    public void ContentThatCannotBePlayedIsReportedWhereAndWhy(string file, string pattern, string replacement, string why)
    {
        var content = Path.Combine(_folder, "content");
        CopyFolder(Bench.ShowcaseSession.ContentDir, content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        var spoilt = new Regex(pattern).Replace(text, replacement, 1);
        Assert.NotEqual(text, spoilt);
        File.WriteAllText(path, spoilt);
        Save(2);

        var run = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay", "--content", content);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Matches(new Regex(@"^Error: Autoplay: stuck on step 2 \(mission «[^»]+»\), scene Remake_Gameplay, view MainCamera, .*" + why,
            RegexOptions.Multiline), run.Output);
    }

    private void Save(int step)
    {
        var store = new SettingsStore(Path.Combine(_folder, "settings.json"), DevLog.Silent);
        store.SetInt(ProgressManager.STEP_KEY, step);
        store.SetInt(IntroFinished, 1);
        store.Save();
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
