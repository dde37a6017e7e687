/*
 * Checks the shipped story data for mistakes that would otherwise show up only in play: gaps in
 * the step chain, missing dialogues, portraits or spawn points, copied character records, wrong
 * letters and wrong times of day. The content is loaded once by the class fixture and shared by
 * the tests. Most checks read the assets directly through WrittenSteps and CastEntries, while
 * those on spawn points and the sky load the gameplay scene first.
 */
using Game.Characters;
using Game.Dialogue;
using Game.Story;
using Platform.Scenes;

namespace Game.Tests.Content;

public class StoryContentTests : IClassFixture<ShippedContent>
{
    /// <summary>
    /// Inclusive, so steps 0 to 30 are checked, and step 30 must still name 31 as its next.
    /// </summary>
    private const int LastWrittenStep = 30;

    private readonly ShippedContent _content;

    public StoryContentTests(ShippedContent content)
    {
        _content = content;
    }

    private ProgressDataBase Steps => _content.Host.Content.Get<ProgressDataBase>("steps")
        ?? throw new InvalidOperationException("no step database \"steps\"");

    private IEnumerable<ProgressStepData> WrittenSteps()
    {
        // Runs lazily: a missing step throws only when the enumeration reaches it, with its number
        // in the message.
        for (var id = 0; id <= LastWrittenStep; id++)
        {
            yield return Steps.GetStep(id) ?? throw new InvalidOperationException("no step " + id);
        }
    }

    /// <summary>
    /// Pairs each cast entry with its step's number, so a failure can name the step; a step without
    /// a cast adds nothing.
    /// </summary>
    private IEnumerable<(int Step, CharacterSpawnData Entry)> CastEntries() =>
        WrittenSteps().SelectMany(step => step.spawnCharacters.Select(entry => (step.stepID, entry)));

    [Fact]
    public void TheStepsChainFromZeroOnWithoutGapsOrTwins()
    {
        var database = Steps;
        for (var id = 0; id <= LastWrittenStep; id++)
        {
            var step = database.GetStep(id);
            Assert.True(step is not null, $"step {id} is missing");
            Assert.True(step.nextStepID == id + 1, $"step {id} goes on to {step.nextStepID}");
            // GetStep returns a single step and would hide a twin, so the list itself is counted;
            // a null entry matches no number.
            Assert.True(database.steps.Count(s => s?.stepID == id) == 1, $"step {id} is listed more than once");
            Assert.False(string.IsNullOrWhiteSpace(step.missionText), $"step {id} has no mission");
        }
        // The reverse check: a step asset that was loaded but is not listed in the database fails
        // here, even when the chain is whole.
        Assert.All(_content.All<ProgressStepData>(), step => Assert.Contains(step, database.steps));
    }

    [Fact]
    public void EveryStepWithAnInteractionPointOpensWithADialogue()
    {
        // The delivery step goes on by deliveries and the last walk by its trigger zone's own dialogue.
        foreach (var step in WrittenSteps().Where(s => s.stepID is not StorySteps.Delivery and not StorySteps.Final))
        {
            // The pattern fails both for a missing dialogue and for one without lines.
            Assert.True(step.startDialogue is { lines.Count: > 0 }, $"step {step.stepID} has no start dialogue");
        }
    }

    [Fact]
    public void EverySpeakerOfEveryDialogueHasAPortrait()
    {
        var portraits = _content.Host.Content.Get<DialoguePortraitDatabase>("portraits");
        Assert.NotNull(portraits);

        // Gathers all the gaps before asserting, so one run reports them together; a speaker with
        // several lines in a dialogue is named once.
        var missing = _content.All<NewDialogueData>()
            .SelectMany(d => d.lines.Where(l => portraits.Get(l.speaker) is null).Select(l => $"{d.id}: {l.speaker}"))
            .Distinct()
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void EveryCastMemberIsTheCharacterDatabasesOwnRecord()
    {
        var database = Assert.Single(_content.All<CharacterDatabase>());

        foreach (var (step, entry) in CastEntries())
        {
            Assert.True(entry.character is not null, $"step {step} has a cast entry without a character");
            // Compares by reference, so a separate record with the same characterID and equal
            // values still fails.
            Assert.True(ReferenceEquals(database.Get(entry.character.characterID), entry.character),
                $"step {step}: {entry.character.characterID} is not the database's record");
        }
    }

    [Fact]
    public void EverySpawnPointACastNamesStandsInTheGameplayScene()
    {
        _content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var markers = new List<SpawnPoint>();
        _content.Host.Scenes.FindComponents(markers);
        var points = markers.Select(m => m.pointID).ToHashSet(StringComparer.Ordinal);

        // An empty ID means the entry names no point and is skipped. The comparison is ordinal, so
        // an ID that differs only in case counts as missing.
        var missing = CastEntries()
            .SelectMany(c => new[] { c.Entry.spawnPointID, c.Entry.spawnPointID_Instant }
                .Where(id => id.Length > 0 && !points.Contains(id))
                .Select(id => $"step {c.Step}: {id}"))
            .ToList();

        Assert.Empty(missing);
    }

    [Fact]
    public void StoryTextIsWrittenInPersianLettersAndDigits()
    {
        // Brings dialogue lines and mission texts into the same pair of id and text, so one scan
        // covers both; a mission containing an ASCII 3 is reported with its step's id.
        var texts = _content.All<NewDialogueData>().SelectMany(d => d.lines.Select(l => (d.id, l.text)))
            .Concat(_content.All<ProgressStepData>().Select(s => (s.id, text: s.missionText)));

        // Arabic yeh and kaf look alike in most fonts but shape and sort differently.
        var wrong = texts.Where(t => t.text.Any(c => c is '\u064A' or '\u0643' or (>= '0' and <= '9')))
            .Select(t => $"{t.id}: {t.text}")
            .ToList();

        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData(0, TimeOfDay.Morning)]
    [InlineData(2, TimeOfDay.Morning)]
    [InlineData(3, TimeOfDay.Afternoon)]
    [InlineData(6, TimeOfDay.Afternoon)]
    [InlineData(7, TimeOfDay.Sunset)]
    [InlineData(8, TimeOfDay.Dusk)]
    [InlineData(9, TimeOfDay.Day)]
    [InlineData(14, TimeOfDay.Day)]
    [InlineData(17, TimeOfDay.Afternoon)]
    [InlineData(18, TimeOfDay.Night)]
    [InlineData(21, TimeOfDay.Night)]
    [InlineData(22, TimeOfDay.Overcast)]
    [InlineData(24, TimeOfDay.Afternoon)]
    [InlineData(28, TimeOfDay.Day)]
    [InlineData(29, TimeOfDay.Sunset)]
    public void TheShippedStreetKeepsTheStorysTimeOfDayForEachStep(int step, TimeOfDay time)
    {
        _content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var street = _content.Host.Scenes.FindComponent<StreetTimeOfDay>()!;

        // Asks for the step's time directly, so the case needs no saved step.
        Assert.Equal(time, street.TimeFor(step));
        // Fails when the time has no look and also when it has two; the one match is then checked
        // for a sky that exists and is unlit.
        var look = Assert.Single(street.looks, l => l.time == time);
        Assert.True(look.sky.Exists() && look.sky.unlit, $"the {time} sky is missing or lit by the street");
    }
}
