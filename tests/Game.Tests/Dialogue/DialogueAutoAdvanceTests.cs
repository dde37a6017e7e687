using Game.Dialogue;
using Game.Saves;
using Platform.Input;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class DialogueAutoAdvanceTests
{
    private const string Twenty = "یک دو سه چهار پنج شش";
    private const string Forty = "یک دو سه چهار پنج شش هفت هشت نه ده یازده";

    /// <summary>The dialogue fixture with auto-advance beside its runner, as in the gameplay scene.</summary>
    private static (DialogueFixture Dialogue, DialogueAutoAdvance Auto) WithAuto(string? dataFolder = null)
    {
        var f = new DialogueFixture(dataFolder);
        var host = f.Headless.Host;
        host.BeginBatch();
        var auto = f.Runner.sceneObject.AddComponent<DialogueAutoAdvance>();
        auto.runner = f.Runner;
        host.EndBatch();
        f.Headless.Step();
        return (f, auto);
    }

    // From the start of the dialogue: its first line is shown at 0.3 s.
    public static TheoryData<string, float, double> Lines => new()
    {
        // Typed at 0.02 s a letter (21 delays), then 1 s and 0.05 s a letter of reading.
        { Twenty, 0f, 0.3 + 0.42 + 2.0 },
        // A long voice: typed in 3.15 s (0.15 s a letter at most), heard to its end at 10 s, then read.
        { Twenty, 10f, 0.3 + 10.0 + 2.0 },
        // The voice ends a little before the typing (41 delays of 0.025 s); the reading starts once both are done.
        { Forty, 1f, 0.3 + 1.025 + 3.0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void WithAutoOnALineGoesOnAfterItsVoiceAndAReadingTimeThatGrowsWithItsLength(string text, float voice, double expected)
    {
        var (f, auto) = WithAuto();
        using var _ = f;
        auto.ToggleAuto();

        f.Runner.StartDialogue(DialogueOf(Line(text, voice > 0 ? Clip("voice", voice) : null), Line("بعدی")));
        var waited = f.RunFinelyWhile(() => f.Runner.index == 0, limit: 30);

        Assert.Equal(expected, waited, 0.02);
    }

    [Fact]
    public void ATapStillGoesOnAtOnceWithAutoOnAndWithAutoOffALineWaitsForTheTap()
    {
        var (f, auto) = WithAuto();
        using var _ = f;

        f.Open(DialogueOf(Line("سلام"), Line("خوبی؟"), Line("خداحافظ")));
        f.FinishTyping();
        f.Headless.StepSeconds(20f);
        Assert.Equal(0, f.Runner.index);

        f.PressKey(Key.A);
        Assert.True(auto.IsOn);
        f.Click();
        Assert.Equal(1, f.Runner.index);
        f.Headless.StepSeconds(2f);
        Assert.Equal(2, f.Runner.index);
        Assert.Equal(1, f.Headless.Host.Preferences.GetInt(SaveKeys.DialogueAuto.Name));
    }

    [Fact]
    public void AOnlyTogglesAutoWhileADialogueIsOpen()
    {
        var (f, auto) = WithAuto();
        using var _ = f;

        f.PressKey(Key.A);

        Assert.False(auto.IsOn);
    }

    [Fact]
    public void HoldingCtrlRunsThroughSeenLinesStopsAtTheFirstNewOneAndTheSeenLinesOutlastARestart()
    {
        var folder = Directory.CreateTempSubdirectory("amir-seen-").FullName;
        try
        {
            var first = DialogueOf(Line("یک"), Line("دو"), Line("سه"));
            var (f, _) = WithAuto(folder);
            using (f)
            {
                f.Open(first);
                for (var i = 0; i < 3; i++)
                {
                    f.FinishTyping();
                    f.Click();
                }
                Assert.Null(f.Runner.currentDialogue);
            }

            // The next launch: the same dialogue with its last line rewritten and one more.
            var (again, auto) = WithAuto(folder);
            using (again)
            {
                again.Open(DialogueOf(Line("یک"), Line("دو"), Line("سه، از نو"), Line("چهار")));
                again.Headless.PressKey(Key.Control);
                again.Headless.StepSeconds(3f);

                Assert.Equal(2, again.Runner.index);
                Assert.False(auto.FastForwarding);
                again.Headless.ReleaseKey(Key.Control);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ACorruptSeenLinesFileIsMovedAsideAndNothingCountsAsSeen()
    {
        var folder = Directory.CreateTempSubdirectory("amir-seen-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, SeenLines.FileName), "{\"ints\": {\"test_dialogue#0\": ");
            var (f, _) = WithAuto(folder);
            using (f)
            {
                f.Open(DialogueOf(Line("یک"), Line("دو")));
                f.Headless.PressKey(Key.Control);
                f.Headless.StepSeconds(2f);

                Assert.Equal(0, f.Runner.index);
                Assert.Equal("{\"ints\": {\"test_dialogue#0\": ", File.ReadAllText(Path.Combine(folder, SeenLines.FileName + ".corrupt-1")));
                Assert.Contains(f.Headless.Log.Lines, l => l.Text.Contains(SeenLines.FileName + " is not valid JSON"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
