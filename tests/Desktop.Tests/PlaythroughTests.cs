using System.Globalization;
using System.Text.RegularExpressions;
using Game.Economy;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Storage;

namespace Desktop.Tests;

/// <summary>
/// The autoplayer in the real executable, headless and with no display, over the shipped story and over
/// spoilt copies of it: the steps it reaches in their order, the end it comes to, and that nothing warned
/// or failed on the way.
/// </summary>
public sealed class PlaythroughTests : IDisposable
{
    // Saved once the intro has been seen.
    private const string IntroFinished = "IntroFinished";

    private readonly string _folder = Directory.CreateTempSubdirectory("amir-playthrough-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A first launch plays the intro, then every step in order to «پایان» and the menu; the launch after
    /// it opens on the street without the intro, on the story's last step, and plays that to the end again.
    /// </summary>
    [Fact]
    public void TheWholeStoryPlaysFromTheFirstLaunchToTheEndAndTheNextLaunchSkipsTheIntro()
    {
        var first = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay");

        AssertPlayedToTheEnd(first, from: 0);
        AssertInOrder(first, [Line("view Crash"), Line("view Zirvan"), Line("view Hospital"), Line("view MainCamera"), Line("step 1")]);

        var next = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay");

        AssertPlayedToTheEnd(next, from: Story.Shipped.LastStep);
        Assert.DoesNotContain(Line("view Crash"), next.Output);
    }

    /// <summary>
    /// On a system that speaks English a first launch is in English: the whole story plays to «The End» and the
    /// menu with not one warning, its missions in English, and the choice is kept in the preferences.
    /// </summary>
    [Fact]
    public void OnASystemThatSpeaksEnglishTheWholeStoryPlaysInEnglishToTheEnd()
    {
        var run = GameRun.In(_folder, onDisplay: false, new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8" }, "--headless", "--autoplay");

        AssertPlayedToTheEnd(run, from: 0, end: "The End");
        Assert.Matches(new Regex(@"^Autoplay: mission «Pick up parcels at the post office[^»]*»$", RegexOptions.Multiline), run.Output);
        Assert.Contains("\"Language\": \"en\"", File.ReadAllText(Path.Combine(_folder, "preferences.json")));
    }

    /// <summary>
    /// A game saved on any step of the story, from the first to the last, goes on from there to the end with
    /// not one warning; the runs go side by side, each in a data folder of its own.
    /// </summary>
    [Fact]
    public void AGameSavedOnEveryStepGoesOnToTheEnd()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var sideBySide = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        Parallel.For(0, Story.Shipped.LastStep + 1, sideBySide, step =>
        {
            var folder = Directory.CreateDirectory(Path.Combine(_folder, $"step-{step}")).FullName;
            Save(folder, step);
            var run = GameRun.In(folder, onDisplay: false, "--headless", "--autoplay");
            try
            {
                AssertPlayedToTheEnd(run, from: step);
            }
            catch (Xunit.Sdk.XunitException e)
            {
                failures.Add($"saved on step {step}: {e.Message}");
            }
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void AGameSavedInTheRainGoesOnToTheEnd()
    {
        Save(StorySteps.FirstRainy);

        var run = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay");

        AssertPlayedToTheEnd(run, from: StorySteps.FirstRainy);
        AssertInOrder(run, [Line($"step {StorySteps.FirstRainy}"), Line("rain"), Line($"step {StorySteps.FirstRainy + 1}")]);
    }

    /// <summary>
    /// From the first purchase's step with the starting gift spent and no apprentice, every purchase of the story
    /// is earned by deliveries alone and paid, and the story goes on to its end.
    /// </summary>
    [Fact]
    public void DeliveriesAloneEarnEveryPurchaseOfTheStory()
    {
        var (first, _) = Story.Shipped.FirstPurchase;
        Save(first, coins: 0);

        var run = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay");

        AssertPlayedToTheEnd(run, from: first);
        var lines = new List<string>();
        foreach (var (_, cost) in Story.Shipped.Purchases)
        {
            // What is left over from the last purchase's earning may be a few coins.
            lines.AddRange([$" of the {cost} coins asked: closes the purchase to earn the rest", Line("fetched"),
                Line($"has the {cost} coins: back to the purchase"), Line("pressed «پرداخت»")]);
        }
        AssertInOrder(run, [.. lines]);
        Assert.DoesNotContain(Line("pressed «دمت گرم!»"), run.Output);
    }

    /// <summary>
    /// The pace the economy is designed for (content/README.md), from the first launch to the end: the
    /// balloon is paid from the starting gift and the first round; the outfit takes a few minutes of
    /// deliveries, or none for a player who hired the apprentice with the gift half an hour before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStoryPaysItsWayAtThePaceTheEconomyIsDesignedFor(bool apprentice)
    {
        if (apprentice)
        {
            var store = Store();
            var hired = DateTime.UtcNow.AddMinutes(-30);
            store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
            store.SetInt(SaveKeys.Coins.Name, 1000 - ApprenticePrice);
            store.SetString(SaveKeys.ApprenticeKind.Name, "Normal");
            store.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(hired.ToLocalTime()));
            store.SetString(SaveKeys.ApprenticeSinceUtc.Name, ClockText.FormatUtc(hired));
            store.Save();
        }

        var run = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay");

        AssertPlayedToTheEnd(run, from: 0);
        var paid = Regex.Matches(run.Output, @"^Autoplay: pays (\d+) of its (\d+) coins on step (\d+), [\d.]+ minutes in, (\d+) packages delivered so far; " +
            @"earning them took (\d+) deliveries and ([\d.]+) minutes$", RegexOptions.Multiline)
            .Select(m => (Cost: Int(m, 1), Coins: Int(m, 2), Step: Int(m, 3), Delivered: Int(m, 4), Deliveries: Int(m, 5),
                Minutes: double.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(Story.Shipped.Purchases, paid.Select(p => (p.Step, p.Cost)));
        var (balloon, outfit) = (paid[0], paid[1]);
        // The first round (5 parcels, a tip of 2 for each quick one) is all that was earned before the balloon.
        var gift = apprentice ? 1000 - ApprenticePrice : 1000;
        Assert.Equal(0, balloon.Deliveries);
        Assert.InRange(balloon.Coins, gift + 25, gift + 35);
        if (apprentice)
        {
            // Half an hour at a coin a second pays for the outfit, and he is only walked up to.
            Assert.Equal(0, outfit.Deliveries);
            Assert.InRange(outfit.Minutes, 0, 0.5);
            Assert.InRange(outfit.Coins, balloon.Coins - 200 + 1800, balloon.Coins - 200 + 1900);
            Assert.Contains(Line("pressed «دمت گرم!»"), run.Output);
        }
        else
        {
            Assert.InRange(outfit.Deliveries, 5, 20);
            Assert.InRange(outfit.Minutes, 0.5, 3);
            Assert.InRange(outfit.Coins, outfit.Cost, outfit.Cost + 10);
        }
        // Nobody grinds: a few rounds in the whole story.
        Assert.InRange(outfit.Delivered, 5, 25);
    }

    [Fact]
    public void AnApprenticeWhoHasEarnedFillsAShortPurseBeforeAnyDelivery()
    {
        var (step, cost) = Story.Shipped.FirstPurchase;
        Save(step, coins: 0);
        var store = Store();
        var hired = DateTime.UtcNow.AddHours(-1);
        store.SetString(SaveKeys.ApprenticeKind.Name, "Normal");
        store.SetString(SaveKeys.ApprenticeSince.Name, ClockText.Format(hired.ToLocalTime()));
        store.SetString(SaveKeys.ApprenticeSinceUtc.Name, ClockText.FormatUtc(hired));
        store.Save();

        // Long enough for the step and its purchase; the story goes on after, unwatched.
        var run = GameRun.In(_folder, onDisplay: false, "--headless", "--autoplay", "--frames", "6000");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        AssertInOrder(run, [Line($"has 0 of the {cost} coins asked: closes the purchase to earn the rest"), Line("pressed «دمت گرم!»"),
            Line($"has the {cost} coins: back to the purchase"), Line("pressed «پرداخت»")]);
        var paid = run.Output.IndexOf(Line("pressed «پرداخت»"), StringComparison.Ordinal);
        Assert.DoesNotContain(Line("fetched"), run.Output[..paid]);
    }

    /// <summary>
    /// Step 2 spoilt one way in a copy of the content (the first match of a pattern in a file replaced: Amir
    /// cannot walk (a street that ends before the point is a content error), the point's tap area is away from its marker, its marker is not
    /// the picture a player knows): the run fails, and the log says on which step, where Amir was and what
    /// the autoplayer could not do.
    /// </summary>
    [Theory]
    [InlineData("scenes/Remake_Gameplay.json", @"""type"": ""NewPlayerMovement"", ", @"""type"": ""NewPlayerMovement"", ""walkSpeed"": 0, ""runSpeed"": 0, ",
        @"Amir at x=(-?[\d.]+): Amir cannot walk on to the interaction point at x=[\d.]+: he stays at x=\1$")]
    [InlineData("scenes/Remake_Gameplay.json", @"(""hint"": ""StepInteraction/KeyHint"")", "${1}, \"reach\": 0.01",
        @": Amir stands by the interaction point at \([-\d.]+, [-\d.]+\) and no key cap shows beside it$")]
    [InlineData("scenes/Remake_Gameplay.json", @"""art"": ""story_marker""", @"""art"": ""mailbox""",
        @": delivered 10 packages on this step and the story did not move on: there is no dialogue, no interaction point and no trigger zone to walk into$")]
    public void ContentThatCannotBePlayedIsReportedWhereAndWhy(string file, string pattern, string replacement, string why)
    {
        var content = Path.Combine(_folder, "content");
        CopyFolder(Bench.WindowSession.ContentDir, content);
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

    /// <summary>
    /// Exit code 0 after «پایان» and the menu, every step from the first to the story's last reached once and
    /// in order, and not one warning or error in the whole run's log.
    /// </summary>
    private static void AssertPlayedToTheEnd(GameRun run, int from, string end = "پایان")
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var reached = Regex.Matches(run.Output, @"^Autoplay: step (\d+)$", RegexOptions.Multiline).Select(m => int.Parse(m.Groups[1].Value));
        Assert.Equal(Enumerable.Range(from, Story.Shipped.LastStep - from + 1), reached);
        var troubles = run.Output.Split('\n').Where(l => l.StartsWith("Warning:", StringComparison.Ordinal) || l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Empty(troubles);
        Assert.Matches(new Regex($@"^Autoplay: finished: «{end}» and the menu; steps {from} to {Story.Shipped.LastStep}, \d+ s of game time, 0 warnings and 0 errors in the log$",
            RegexOptions.Multiline), run.Output);
    }

    private static void AssertInOrder(GameRun run, string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = run.Output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"no \"{line}\" after the lines before it:\n{run.Output}");
            at = found + line.Length;
        }
    }

    // What the shop asks for the apprentice (the menu's content).
    private const int ApprenticePrice = 500;

    private static int Int(Match match, int group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private SettingsStore Store() => Store(_folder);

    private static SettingsStore Store(string folder) => new(Path.Combine(folder, "settings.json"), DevLog.Silent);

    private void Save(int step, int? coins = null) => Save(_folder, step, coins);

    /// <summary>A saved game on a step, the intro seen; with coins given, the starting gift is spent too.</summary>
    private static void Save(string folder, int step, int? coins = null)
    {
        var store = Store(folder);
        store.SetInt(SaveKeys.StoryStep.Name, step);
        store.SetInt(IntroFinished, 1);
        if (coins is { } held)
        {
            store.SetInt(SaveKeys.FirstCoinGift.Name, 1);
            store.SetInt(SaveKeys.Coins.Name, held);
        }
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

    private static string Line(string text) => "Autoplay: " + text;

    /// <summary>What the shipped content charges, step by step.</summary>
    private sealed record Story(IReadOnlyList<(int Step, int Cost)> Purchases, int LastStep)
    {
        public static Story Shipped { get; } = Read();

        public (int Step, int Cost) FirstPurchase => Purchases[0];

        private static Story Read()
        {
            using var headless = new HeadlessHost();
            GameContent.Loader(Bench.WindowSession.ContentDir).Load(headless.Host);
            var steps = headless.Host.Content.Get<ProgressDataBase>("steps")!.steps.OfType<ProgressStepData>().OrderBy(s => s.stepID);
            return new Story([.. steps.Where(s => s.purchase is { hasPurchase: true }).Select(s => (s.stepID, s.purchase!.cost))], steps.Last().stepID);
        }
    }
}
