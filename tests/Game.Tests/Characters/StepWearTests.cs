using System.Numerics;
using Game.Characters;
using Game.Tests.Story;
using Platform.Drawing;

namespace Game.Tests.Characters;

/// <summary>
/// What a character wears by step, on the story of <see cref="ProgressManagerFixture"/>: a boy with two looks (one
/// hidden) whose rig can wear a scarf and a plaster, the scarf from step 6 on and the plaster on steps 9 to 11.
/// </summary>
public class StepWearTests
{
    private static readonly Rig Boy = new()
    {
        id = "boy.rig",
        poseSets =
        [
            new RigPoseSet
            {
                id = "worn",
                worn = [new RigBone { name = "scarf", parent = "root" }, new RigBone { name = "plaster", parent = "root", pivot = new Vector2(0, 1) }],
            },
        ],
        bones = [new RigBone { name = "root" }],
    };

    [Theory]
    [InlineData(5, new string[0])]
    [InlineData(6, new[] { "scarf" })]
    [InlineData(9, new[] { "scarf", "plaster" })]
    [InlineData(11, new[] { "scarf", "plaster" })]
    [InlineData(12, new[] { "scarf" })]
    public void EveryLookWearsWhatTheStepsSayFromTheStepItBeginsOrIsResumedAt(int step, string[] worn)
    {
        using var f = new ProgressManagerFixture();
        f.Host.Settings.SetInt(Game.Saves.SaveKeys.StoryStep.Name, 4);
        f.CreateManager();
        f.Host.BeginBatch();
        var boy = f.Host.CreateObject("Boy");
        var looks = new[] { f.Host.CreateObject("Body", boy.transform), f.Host.CreateObject("Hat", boy.transform) }
            .Select(o => o.AddComponent<Skeleton>()).ToList();
        looks.ForEach(look => look.rig = Boy);
        looks[1].sceneObject.SetActive(false);
        boy.AddComponent<StepWear>().spans =
        [
            new WornSpan { item = "scarf", fromStep = 6 },
            new WornSpan { item = "plaster", fromStep = 9, toStep = 11 },
        ];
        f.Host.EndBatch();
        f.Headless.Step();
        Assert.All(looks, look => Assert.Empty(look.Worn));

        f.Manager.SetStep(step);
        f.Headless.Step();

        Assert.All(looks, look => Assert.Equal(worn.Order(), look.Worn.Select(w => w.name).Order()));
    }
}
