using Game.Tests.Content;
using Platform.Content;

namespace Game.Tests.Story;

/// <summary>A story whose chain breaks is refused by the content check, at the step where it breaks.</summary>
public class StoryChainCheckTests
{
    private const string Both = "\"step-a\", \"step-b\"";
    private const string End = ", \"endStepID\": 2";
    private const string Twice = "step 0 is numbered twice: \"step-a\" has the number too, and only the first in \"steps\" is used";

    private static string NoStep(int next) =>
        $"names no step: \"steps\" has no step {next}. If the story ends there, say so with \"endStepID\": {next} in \"steps\"";

    /// <summary>
    /// Step a (0) goes on to step b, which is written as the row says, in the list "steps" with the end the row
    /// declares. As written, b is step 1 and ends the story at its declared end, 2.
    /// </summary>
    public static TheoryData<string, string, string, string, ContentError[]> Chains => new()
    {
        { "as written", "\"stepID\": 1, \"nextStepID\": 2", Both, End, [] },
        {
            "a step without a number", "\"nextStepID\": 2", Both, End,
            [
                new("story/b.json", "$", "missing \"stepID\""),
                new("story/b.json", "$.stepID", Twice),
                new("story/a.json", "$.nextStepID", NoStep(1)),
            ]
        },
        {
            "a number twice", "\"stepID\": 0, \"nextStepID\": 2", Both, End,
            [new("story/b.json", "$.stepID", Twice), new("story/a.json", "$.nextStepID", NoStep(1))]
        },
        { "a step listed twice", "\"stepID\": 1, \"nextStepID\": 2", Both + ", \"step-b\"", End, [new("story/steps.json", "$.steps[2]", "\"step-b\" is listed twice")] },
        { "a next step that is not there", "\"stepID\": 1, \"nextStepID\": 7", Both, End, [new("story/b.json", "$.nextStepID", NoStep(7))] },
        { "a next step that is itself", "\"stepID\": 1, \"nextStepID\": 1", Both, End, [new("story/b.json", "$.nextStepID", "names step 1 itself: the story would stop here")] },
        {
            "a next step that leads back", "\"stepID\": 1, \"nextStepID\": 0", Both, End,
            [new("story/b.json", "$.nextStepID", "leads back to step 0: the story would play steps 0 to 1 round for ever")]
        },
        {
            // A null keeps the field's default, 0: the first step again.
            "a next step of null", "\"stepID\": 1, \"nextStepID\": null", Both, End,
            [new("story/b.json", "$.nextStepID", "leads back to step 0: the story would play steps 0 to 1 round for ever")]
        },
        { "no declared end", "\"stepID\": 1, \"nextStepID\": 2", Both, "", [new("story/b.json", "$.nextStepID", NoStep(2))] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void ABrokenChainIsReportedAtTheStepWithItsFileAndPath(string chain, string b, string listed, string end, ContentError[] expected)
    {
        var errors = ContentCheckFolder.Check(
            ("story/steps.json", $$"""{"type": "ProgressDataBase", "id": "steps", "steps": [{{listed}}]{{end}}}"""),
            ("story/a.json", """{"type": "ProgressStepData", "id": "step-a", "stepID": 0, "nextStepID": 1}"""),
            ("story/b.json", $$"""{"type": "ProgressStepData", "id": "step-b", {{b}}}"""));

        Assert.True(expected.SequenceEqual(errors), $"{chain}:\n{string.Join("\n", errors)}");
    }
}
