/*
 * Checks how the step database finds a step by its number through an index that is built on the
 * first lookup and then kept. Each test loads a small list into its own headless host, whose log
 * shows which warnings the lookup wrote.
 */
using Game.Story;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Game.Tests.Story;

public class ProgressDataBaseTests
{
    /// <summary>
    /// The text also goes into the id, so two steps can share a number and still have different
    /// ids.
    /// </summary>
    private static ProgressStepData Step(int number, string text = "") =>
        new() { id = "step_" + number + text, stepID = number, missionText = text };

    private static ProgressDataBase Loaded(HeadlessHost headless, params ProgressStepData?[] steps)
    {
        var database = new ProgressDataBase { id = "progress", steps = [.. steps] };
        headless.Host.Content.Add(database);
        return database;
    }

    [Fact]
    public void TheFirstOfTwoEqualNumbersWinsWithOneWarning()
    {
        using var headless = new HeadlessHost();
        var a = Step(5, "A");
        var database = Loaded(headless, Step(1), null, a, Step(5, "B"));

        Assert.Same(a, database.GetStep(5));
        // The second lookup uses the kept index, so the duplicate is not reported again.
        Assert.Same(a, database.GetStep(5));
        Assert.NotNull(database.GetStep(1));
        Assert.Null(database.GetStep(2));
        Assert.Equal(1, headless.Log.Count(LogLevel.Warning, "Duplicate Step ID: 5"));
        // The null entry is passed over without a log line.
        Assert.Single(headless.Log.Lines);
    }

    [Fact]
    public void AnEmptyListFindsNothingWithoutAWord()
    {
        using var headless = new HeadlessHost();
        var database = Loaded(headless);

        Assert.Null(database.GetStep(0));
        Assert.Empty(headless.Log.Lines);
    }

    [Fact]
    public void TheIndexIsBuiltOnceSoAStepAddedLaterIsNotFound()
    {
        using var headless = new HeadlessHost();
        var database = Loaded(headless, Step(1));
        Assert.Null(database.stepMap);

        database.GetStep(1);
        database.steps.Add(Step(2));
        // Even a direct call leaves an existing index as it is, so steps have to be added before
        // the first lookup.
        database.BuildDictionary();

        Assert.Null(database.GetStep(2));
    }
}
