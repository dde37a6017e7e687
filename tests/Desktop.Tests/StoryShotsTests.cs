using Autoplay;
using Bench;
using Desktop;
using Game.Dialogue;
using Game.Flow;
using Game.Saves;
using Game.Story;
using Game.Text;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Net;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Pictures of the whole story in the real window, one or two moments of each step from the intro to the end,
/// written into "story" (and at the largest text size "story-largest"; in English "story-en" and "story-en-largest") in the folder that AMIR_SHOTS names, for people to look at (nothing is compared; without
/// the variable the test is skipped, to keep the suite quick). The autoplayer plays from a first launch, headless,
/// through the player's input; the window draws only the frames that are kept.
/// </summary>
[Collection(GameplayScenes.Name)]
public sealed class StoryShotsTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    // The delivery step has no dialogue: its moment is this long after it began, Amir on his rounds.
    private const float DeliveryMoment = 8f;

    // However it goes, the story is over within this much game time.
    private const float GameSecondsLimit = 7200f;

    /// <summary>The lines whose moment is kept (once typed out), and the pictures' names.</summary>
    private static readonly (string Dialogue, int Line, string Name)[] Moments =
    [
        ("bg-crash", 10, "intro-1-road"),
        ("bg-zirvan", 8, "intro-2-zirvan"),
        ("bg-hospital", 7, "intro-3-hospital"),
        ("dialogue-0", 8, "step-00"),
        ("dialogue-2", 1, "step-02-envelope"),
        ("dialogue-2", 7, "step-02"),
        ("dialogue-2", 15, "step-02-hand"),
        ("dialogue-3", 8, "step-03"),
        ("bg-field", 6, "step-04-memory"),
        ("dialogue-4", 4, "step-04"),
        ("dialogue-5", 1, "step-05-parcel"),
        ("dialogue-5", 7, "step-05-walked-in"),
        ("dialogue-5", 16, "step-05-scarf"),
        ("dialogue-6", 10, "step-06"),
        ("dialogue-7", 4, "step-07"),
        ("dialogue-8", 7, "step-08"),
        ("dialogue-9", 6, "step-09"),
        ("dialogue-9", 10, "step-09-phone"),
        ("bg-schoolyard", 3, "step-10-memory"),
        ("dialogue-10", 4, "step-10"),
        ("dialogue-11", 6, "step-11"),
        ("dialogue-12", 3, "step-12"),
        ("dialogue-12-paid", 1, "step-12-paid"),
        ("dialogue-13", 6, "step-13"),
        ("dialogue-14", 3, "step-14"),
        ("dialogue-14", 13, "step-14-letter"),
        ("dialogue-15", 6, "step-15"),
        ("dialogue-16", 2, "step-16"),
        ("dialogue-17", 5, "step-17"),
        ("dialogue-18", 6, "step-18"),
        ("dialogue-18", 10, "step-18-dark"),
        ("bg-rain", 4, "step-19-memory"),
        ("dialogue-19", 1, "step-19"),
        ("dialogue-20", 12, "step-20"),
        ("dialogue-20-paid", 1, "step-20-paid"),
        ("dialogue-21", 10, "step-21"),
        ("dialogue-22", 9, "step-22"),
        ("dialogue-23", 6, "step-23"),
        ("bg-zirvan-memory", 7, "step-24-memory"),
        ("dialogue-24", 4, "step-24"),
        ("dialogue-25", 12, "step-25"),
        ("dialogue-26", 13, "step-26"),
        ("dialogue-27", 9, "step-27"),
        ("dialogue-27", 11, "step-27-hand"),
        ("dialogue-28", 13, "step-28"),
        ("dialogue-29", 1, "step-29-phone"),
        ("dialogue-29", 12, "step-29"),
        ("dialogue-30", 4, "step-30"),
        ("bg-stadium", 8, "step-30-stadium"),
    ];

    private const string DeliveryName = "step-01";

    // The credits once their middle has risen to the middle of the screen.
    private const string CreditsName = "end-credits";

    /// <summary>The story at the normal text size goes into "story", at the largest into "story-largest"; in English into "story-en…".</summary>
    private static string FolderFor(string language, TextSize size) =>
        Path.Combine(Environment.GetEnvironmentVariable(GameRun.ShotsVariable)!, (language == "en" ? "story-en" : "story") + (size == TextSize.Normal ? "" : "-largest"));

    [StoryShotsFact]
    public void OneMomentOfEachStepOfTheStoryIsSavedAsAPictureAtTheNormalAndTheLargestTextSizeInEachLanguage()
    {
        VirtualDisplay.Shared.UseInThisProcess();
        foreach (var (language, size) in new[] { ("fa", TextSize.Normal), ("fa", TextSize.ExtraLarge), ("en", TextSize.Normal), ("en", TextSize.ExtraLarge) })
        {
            Directory.CreateDirectory(FolderFor(language, size));
            var data = Directory.CreateTempSubdirectory("amir-story-shots-").FullName;
            try
            {
                PlayAndKeepTheMoments(data, language, size);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private void PlayAndKeepTheMoments(string data, string language, TextSize size)
    {
        var folder = FolderFor(language, size);
        using var window = GameWindow.Open(Width, Height, vsync: false) ?? throw new InvalidOperationException("No window could be opened.");
        var input = new ScriptedInput();
        input.SetScreenSize(Width, Height);
        var autoplayer = new Autoplayer(input);
        var log = new MemoryLogSink();
        var host = new GameHost(new HostOptions
        {
            DataFolder = data,
            Input = autoplayer,
            LogSinks = [log],
            TextShaper = new GameTextShaper(),
            TextMeasure = WindowSession.Fonts,
            HttpTransport = new NoNetworkTransport(),
            RandomSeed = 1,
            SystemLanguage = language,
        });
        using var renderer = new RaylibRenderer();
        renderer.Start(host, WindowSession.ContentDir, WindowSession.Fonts, null);
        host.Preferences.SetInt(SaveKeys.TextSize.Name, (int)size);
        autoplayer.Watch(host);
        GameContent.Loader(WindowSession.ContentDir).Load(host);
        host.Scenes.LoadSceneNow(Program.StartSceneOf(host));

        var written = new List<string>();
        var kept = new HashSet<string>();
        var deliveryFrom = -1f;
        while (autoplayer.Outcome == AutoplayOutcome.Playing && host.Time.unscaledTime < GameSecondsLimit)
        {
            host.RunFrame(HeadlessRun.Step);
            var name = MomentNow();
            if (ProgressManager.Instance?.CurrentStepID == StorySteps.Delivery && NewDialogueManager.Instance?.currentDialogue is null)
            {
                deliveryFrom = deliveryFrom < 0f ? host.Time.time : deliveryFrom;
                name ??= host.Time.time - deliveryFrom > DeliveryMoment ? DeliveryName : null;
            }
            if (CreditsRoll.Instance is { Rolling: true, roll: { } roll } && roll.anchoredPosition.Y > (roll.sizeDelta.Y + 1080f) / 2f)
            {
                name ??= CreditsName;
            }
            if (name is not null && kept.Add(name))
            {
                var file = Path.Combine(folder, name + ".png");
                var captured = false;
                renderer.CaptureTo(file, done => captured = done);
                renderer.Draw(host);
                Assert.True(captured, "the picture was not written: " + file);
                written.Add(file);
            }
        }
        host.Shutdown();

        foreach (var file in written)
        {
            output.WriteLine(file);
        }
        Assert.True(autoplayer.Outcome == AutoplayOutcome.Finished, string.Join("\n", log.Lines.TakeLast(20)));
        var expected = Moments.Select(m => m.Name).Append(DeliveryName).Append(CreditsName).Select(n => Path.Combine(folder, n + ".png")).Order();
        Assert.Equal(expected, written.Order());
    }

    /// <summary>The picture's name when a line of the table is on screen, typed out.</summary>
    private static string? MomentNow()
    {
        var runner = NewDialogueManager.Instance;
        if (runner?.currentDialogue is not { } dialogue || runner.isTyping || runner.IsBlocked)
        {
            return null;
        }
        foreach (var (id, line, name) in Moments)
        {
            if (id == dialogue.id && line == runner.index)
            {
                return name;
            }
        }
        return null;
    }
}
