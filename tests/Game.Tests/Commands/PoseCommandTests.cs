/*
 * Runs dialogue acts (POSE, POSE_CLEAR, WEAR, TAKE_OFF and named events) through the dialogue
 * runner and checks what they leave on skeletons, followers and props. Each test makes its own
 * fixture, and those that pose or dress Mother first hand her skeletons the rig below, since the
 * poses and the scarf are found there. Lines are then opened and left one after another, and the
 * state is compared between them.
 */
using System.Numerics;
using Game.Characters;
using Game.Dialogue;
using Game.Tests.Dialogue;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Tests.Commands;

/// <summary>
/// Poses and props taken from a line, on the cast of <see cref="CommandFixture"/>: every look of Mother (her body
/// and her hidden hat) is a rig with hips one unit high that can sit, hug Father from half a hip height away, and
/// hold a hand walking (keeping 0.6 behind); the shop's sign is a prop that named events put up and take down.
/// </summary>
public class PoseCommandTests
{
    /// <summary>
    /// Shared by the tests and only read by them. The expected numbers come from here: the hug's
    /// 0.5 is counted in hip heights, the hand's 0.6 is read back from the follower as it is, and
    /// the scarf's pivot is measured from the hips.
    /// </summary>
    private static readonly RigPoseSet Poses = new()
    {
        id = "poses",
        poses =
        [
            new RigPose { name = "sit", seat = 0.5f },
            new RigPose { name = "hug", partnerDistance = 0.5f, facesPartner = true },
            new RigPose { name = "holdHand", walks = true, followDistance = 0.6f },
        ],
        worn = [new RigBone { name = "scarf", parent = "hips", pivot = new Vector2(0, 0.5f) }],
    };

    /// <summary>
    /// With the hips one unit above the root, a distance in hip heights equals world units at scale
    /// 1, which keeps the expected positions easy to work out.
    /// </summary>
    private static readonly Rig Body = new()
    {
        id = "mother.rig",
        poseSets = [Poses],
        bones = [new RigBone { name = "root" }, new RigBone { name = "hips", parent = "root", pivot = new Vector2(0, 1) }],
    };

    /// <summary>
    /// Call it before a line runs: besides returning the skeletons it gives each of them the rig,
    /// and some tests want only that. Inactive ones are included so that the hidden hat gets the
    /// rig too.
    /// </summary>
    private static List<Skeleton> Looks(SceneObject character)
    {
        var looks = new List<Skeleton>();
        character.GetComponentsInChildren(looks, includeInactive: true);
        foreach (var look in looks)
        {
            look.rig = Body;
        }
        return looks;
    }

    private static NewDialogueData Lines(params string[][] acts)
    {
        var dialogue = new NewDialogueData { id = "acting" };
        for (var i = 0; i < acts.Length; i++)
        {
            dialogue.lines.Add(new NewDialogueLine { text = "خط " + i, acts = [.. acts[i]] });
        }
        return dialogue;
    }

    [Fact]
    public void ALinesPoseIsTakenByEveryLookAsTheLineIsShownAndClearedByALaterOne()
    {
        using var f = new CommandFixture();
        var looks = Looks(f.Cast("mother")!);
        f.Dialogue.Open(Lines(["POSE:Mother:sit"], [], ["POSE_CLEAR:Mother"]));
        f.Dialogue.FinishTyping();

        Assert.All(looks, look => Assert.Equal("sit", look.Pose?.name));
        Assert.Equal(0, f.Runner.index);

        f.Leave();
        f.Leave();

        Assert.Equal(2, f.Runner.index);
        Assert.All(looks, look => Assert.Null(look.Pose));
        // A cleared pose is still held as the leaving one, so the look knows what it is coming out
        // of.
        Assert.All(looks, look => Assert.Equal("sit", look.LeavingPose?.name));
    }

    [Fact]
    public void BesideAPartnerItStepsToThePosesDistanceOnItsOwnSideAndFacesHim()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        Looks(mother);
        var father = f.Cast("father")!;
        // Father sits on the bench at x 1; Mother comes from her door at x 10.
        f.Open("POSE:Mother:hug:Father");
        f.Leave();

        // His rig is none: half a unit of hip height at scale 1.
        Assert.Equal(1.5f, mother.transform.position.X, 3);
        Assert.True(mother.transform.localScale.X < 0f, "she faces him, to her left");
        Assert.Equal(1f, father.transform.position.X, 3);
    }

    [Fact]
    public void AHandHeldKeepsAFollowerCloseUntilThePoseIsCleared()
    {
        using var f = new CommandFixture();
        var mother = f.Cast("mother")!;
        Looks(mother);
        var follower = mother.GetComponent<CharacterFollower>()!;
        f.Open("POSE:Mother:holdHand", "POSE_CLEAR:Mother");

        f.Leave();
        Assert.Equal(0.6f, follower.poseDistance);

        f.Leave();
        // Clearing the pose puts the distance back to zero, so the follower keeps no trace of the
        // held hand.
        Assert.Equal(0f, follower.poseDistance);
    }

    [Fact]
    public void APoseItsRigLacksLeavesItAsItWasAndSaysSo()
    {
        using var f = new CommandFixture();
        var looks = Looks(f.Cast("mother")!);
        f.Open("POSE:Mother:fly");

        f.Leave();

        Assert.All(looks, look => Assert.Null(look.Pose));
        Assert.Contains(f.Headless.Log.Lines, line => line.Text.Contains("POSE \"fly\" is not a pose of Mother", StringComparison.Ordinal));
    }

    [Fact]
    public void AThingWornIsPutOnByItsLineOnEveryLookAndTakenOffByAnother()
    {
        using var f = new CommandFixture();
        var looks = Looks(f.Cast("mother")!);
        f.Dialogue.Open(Lines([], ["WEAR:Mother:scarf"], ["TAKE_OFF:Mother:scarf"]));
        f.Dialogue.FinishTyping();
        Assert.All(looks, look => Assert.Empty(look.Worn));

        f.Leave();
        f.Headless.Step();
        Assert.All(looks, look => Assert.Equal(["scarf"], look.Worn.Select(w => w.name)));
        // Hung half a unit above the hips, which stand a unit high.
        Assert.Equal(1.5f, looks[0].WornLocal[0].Translation.Y, 3);

        f.Leave();
        Assert.All(looks, look => Assert.Empty(look.Worn));
    }

    [Fact]
    public void APropIsShownByTheLineThatNamesItAndGoneWithTheLineThatTakesItAway()
    {
        using var f = new CommandFixture();
        f.Host.BeginBatch();
        var holder = f.Host.CreateObject("EnvelopeProp");
        var envelope = f.Host.CreateObject("Envelope", holder.transform);
        // Hidden from the start, so that only the event can be what shows it. The component sits
        // on the holder, which stays active while the envelope is switched off.
        envelope.SetActive(false);
        var prop = holder.AddComponent<NamedEventProp>();
        prop.prop = envelope;
        prop.showOn = "envelope_shown";
        prop.hideOn = "envelope_given";
        f.Host.EndBatch();
        f.Headless.Step();
        f.Dialogue.Open(Lines([], ["envelope_shown"], [], ["envelope_given"]));
        f.Dialogue.FinishTyping();

        Assert.False(envelope.activeSelf);
        f.Leave();
        Assert.True(envelope.activeSelf);
        f.Leave();
        Assert.True(envelope.activeSelf);
        f.Leave();
        Assert.False(envelope.activeSelf);
    }
}
