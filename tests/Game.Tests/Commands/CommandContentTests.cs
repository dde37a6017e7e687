using Game.Dialogue;
using Game.Dialogue.Commands;
using Game.Story;
using Game.Tests.Content;

namespace Game.Tests.Commands;

/// <summary>
/// The commands of the shipped story: every key runs as written. (What a step's keys name is there on
/// that step is the content check's, run over the shipped content by the executable's tests.)
/// </summary>
public class CommandContentTests : IClassFixture<ShippedContent>
{
    private readonly ShippedContent _content;

    public CommandContentTests(ShippedContent content)
    {
        _content = content;
    }

    [Fact]
    public void EveryKeyOfEveryDialogueAndStepRunsAsWritten()
    {
        var problems = new List<string>();
        foreach (var dialogue in _content.All<NewDialogueData>())
        {
            for (var i = 0; i < dialogue.lines.Count; i++)
            {
                var problem = DialogueCommandTable.CheckLineKey(dialogue.lines[i].eventKey);
                if (problem is not null)
                {
                    problems.Add($"{dialogue.id} line {i}: {problem}");
                }
            }
        }
        foreach (var step in _content.All<ProgressStepData>())
        {
            foreach (var key in step.interactionEvents.Concat(step.afterPurchaseEvents))
            {
                var problem = DialogueCommandTable.CheckStepEvent(key);
                if (problem is not null)
                {
                    problems.Add($"step {step.stepID}: {problem}");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
