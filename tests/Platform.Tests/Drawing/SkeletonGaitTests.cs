using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Drawing;

/// <summary>
/// A walk measured from the rig and played as far as the body goes. The rig: two straight legs of length
/// 1 hanging from the hips, each swinging ±<c>swing</c> degrees (half a cycle apart) in the walk and
/// twice that in the run, a shadow on the ground, and a head the walk leans by 20 degrees.
/// </summary>
public sealed class SkeletonGaitTests : IDisposable
{
    private const float WalkCycle = 0.5f;
    private const float RunCycle = 0.4f;
    private const float Lean = 20f;

    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    private static Rig Legs(float swing = 30f) => new()
    {
        id = "legs",
        bones =
        [
            new RigBone { name = "root" },
            new RigBone { name = "shadow", parent = "root" },
            new RigBone { name = "hips", parent = "root", pivot = new Vector2(0, 1) },
            new RigBone { name = "legF", parent = "hips" },
            new RigBone { name = "footF", parent = "legF", pivot = new Vector2(0, -1) },
            new RigBone { name = "legB", parent = "hips" },
            new RigBone { name = "footB", parent = "legB", pivot = new Vector2(0, -1) },
            new RigBone { name = "head", parent = "hips", pivot = new Vector2(0, 0.8f) },
        ],
        clips =
        [
            new RigClip { name = "idle", cycle = 3f, channels = [new RigChannel { bone = "legF", rotateBias = 5f }] },
            new RigClip
            {
                name = "walk", cycle = WalkCycle, channels =
                [
                    new RigChannel { bone = "legF", rotate = swing },
                    new RigChannel { bone = "legB", rotate = swing, phase = 0.5f },
                    new RigChannel { bone = "head", rotateBias = Lean },
                ],
            },
            new RigClip
            {
                name = "run", cycle = RunCycle, channels =
                [
                    new RigChannel { bone = "legF", rotate = 2f * swing },
                    new RigChannel { bone = "legB", rotate = 2f * swing, phase = 0.5f },
                ],
            },
        ],
    };

    private (Skeleton Skeleton, Animator Animator) Walker(float scale = 1f, string gait = "walk")
    {
        var body = _headless.Host.CreateObject("Walker");
        body.transform.localScale = new Vector3(scale, scale, 1f);
        var animator = body.AddComponent<Animator>();
        animator.SetBool(gait, true);
        var skeleton = body.AddComponent<Skeleton>();
        skeleton.rig = Legs();
        return (skeleton, animator);
    }

    /// <summary>Carries the body at a speed for a time, a frame at a time.</summary>
    private void Carry(Skeleton skeleton, float speed, float seconds)
    {
        var frames = (int)MathF.Round(seconds / HeadlessHost.FrameStep);
        for (var i = 0; i < frames; i++)
        {
            skeleton.transform.position += new Vector3(speed * HeadlessHost.FrameStep, 0, 0);
            _headless.Step();
        }
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void AWalksStrideIsTheSweepOfBothFeetAndAFootLandsAtTheFrontOfItsSweep(float swing)
    {
        var gait = Legs(swing).Gait;

        // Each foot sweeps from sin(swing) in front to sin(swing) behind; the shadow and the head are no feet.
        Assert.Equal(4f * MathF.Sin(swing * MathF.PI / 180f), gait.Stride(1), 2);
        Assert.Equal([0.25f, 0.75f], gait.Footfalls(1), (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.Equal(0f, gait.Stride(0));
        Assert.Empty(gait.Footfalls(0));
    }

    [Theory]
    [InlineData(1f, 1f, 2)]
    [InlineData(2f, 1f, 4)]
    [InlineData(3f, 1f, 6)]
    [InlineData(2f, 2f, 2)]
    public void FeetLandAsOftenAsTheDistanceTravelledNeedsWhateverTheSpeed(float speed, float scale, int footfalls)
    {
        var (skeleton, _) = Walker(scale);
        _headless.Step();

        // Two seconds at a stride of 2 units (times the scale) a cycle, two footfalls a cycle.
        Carry(skeleton, speed, 2f);

        Assert.Equal(footfalls, skeleton.Footfalls);
    }

    [Fact]
    public void AWalkOnTheSpotKeepsItsOwnTimeAndAJumpTakesNoSteps()
    {
        var (skeleton, _) = Walker();
        _headless.Step();

        _headless.StepSeconds(2f);
        Assert.Equal((int)(2 * 2f / WalkCycle), skeleton.Footfalls);

        skeleton.transform.position += new Vector3(30, 0, 0);
        _headless.Step();
        Carry(skeleton, 1f, 1f);
        Assert.Equal(8 + 1, skeleton.Footfalls);
    }

    [Theory]
    [InlineData(3f, "walk")]
    [InlineData(6.5f, "walk")]
    [InlineData(7.5f, "run")]
    public void AWalkAsFastAsTheRunIsDrawnAsTheRun(float speed, string drawn)
    {
        // The run covers 4 sin 60° units in 0.4 s: 8.7 units a second, and a walk above 80% of that runs.
        var (skeleton, _) = Walker();
        _headless.Step();

        Carry(skeleton, speed, 0.5f);

        Assert.Equal(skeleton.rig!.clips.FindIndex(c => c.name == drawn), skeleton.CurrentClip);
    }

    [Fact]
    public void ASkeletonSetWalkingBeforeItsFirstFrameWalksFromThatFrameWithoutBlendingFromStanding()
    {
        var (skeleton, _) = Walker();

        _headless.Step();

        Assert.Equal(1, skeleton.CurrentClip);
        Assert.Equal(Lean, HeadTurn(skeleton), 2);
    }

    [Fact]
    public void ASkeletonThatStartsWalkingLaterBlendsIn()
    {
        var (skeleton, animator) = Walker(gait: "idle");
        _headless.Step(3);

        animator.SetBool("walk", true);
        _headless.Step();

        Assert.InRange(HeadTurn(skeleton), 0.5f, Lean / 2f);
    }

    private static float HeadTurn(Skeleton skeleton)
    {
        var rig = skeleton.rig!;
        Matrix3x2.Invert(skeleton.BoneLocal[rig.IndexOf("hips")], out var hips);
        var local = skeleton.BoneLocal[rig.IndexOf("head")] * hips;
        return MathF.Atan2(local.M12, local.M11) * (180f / MathF.PI);
    }
}
