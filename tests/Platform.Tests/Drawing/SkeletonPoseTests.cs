using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;

namespace Platform.Tests.Drawing;

/// <summary>
/// Poses laid over a rig's motions. The rig: hips two units high, an arm hanging from them that the idle
/// swings by 10 degrees, a leg the walk swings; the poses raise the arm by 90 degrees over half a second
/// ("raise", which cannot walk, with a flag held a unit down the arm) or hold it at 30 ("carry", which can), or
/// seat the hips at a height of 0.5 ("sit", raised half a hip height more by a move).
/// </summary>
public sealed class SkeletonPoseTests : IDisposable
{
    private const int Hips = 1;
    private const int Arm = 2;

    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    private static Rig Body() => new()
    {
        id = "body",
        poseSets =
        [
            new RigPoseSet
            {
                id = "poses",
                poses =
                [
                    new RigPose
                    {
                        name = "raise", blendSeconds = 0.5f,
                        channels = [new RigChannel { bone = "arm", rotateBias = 90f }],
                        props = [new RigBone { name = "flag", parent = "arm", pivot = new Vector2(0, -1) }],
                    },
                    new RigPose { name = "carry", walks = true, blendSeconds = 0.2f, channels = [new RigChannel { bone = "arm", rotateBias = 30f }] },
                    new RigPose { name = "sit", seat = 0.5f, blendSeconds = 0f, channels = [new RigChannel { bone = "hips", offset = new Vector2(0, 0.5f) }] },
                ],
            },
        ],
        bones =
        [
            new RigBone { name = "root" },
            new RigBone { name = "hips", parent = "root", pivot = new Vector2(0, 2) },
            new RigBone { name = "arm", parent = "hips" },
            new RigBone { name = "leg", parent = "hips" },
            new RigBone { name = "foot", parent = "leg", pivot = new Vector2(0, -2) },
        ],
        clips =
        [
            new RigClip { name = "idle", cycle = 1f, channels = [new RigChannel { bone = "arm", rotate = 10f }] },
            new RigClip { name = "walk", cycle = 0.5f, channels = [new RigChannel { bone = "leg", rotate = 30f }] },
        ],
    };

    private (Skeleton Skeleton, Animator Animator) Character()
    {
        var body = _headless.Host.CreateObject("Body");
        var animator = body.AddComponent<Animator>();
        var skeleton = body.AddComponent<Skeleton>();
        skeleton.rig = Body();
        _headless.Step();
        return (skeleton, animator);
    }

    /// <summary>
    /// The figure's box is its drawn bones as posed, where its object stands and however it is turned, with what a pose
    /// holds; the shadow on the ground is left out.
    /// </summary>
    [Fact]
    public void TheBoundsHoldTheDrawnBonesAsPosedAndWhatThePoseHoldsButNotTheShadow()
    {
        var square = new Art { id = "square", shapes = [new ArtShape { kind = ShapeKind.Rect, center = Vector2.Zero, size = new Vector2(0.4f, 0.4f) }] };
        var wide = new Art { id = "wide", shapes = [new ArtShape { kind = ShapeKind.Rect, center = Vector2.Zero, size = new Vector2(3f, 0.1f) }] };
        var rig = Body();
        rig.bones[1].art = square;
        rig.bones.Add(new RigBone { name = "shadow", parent = "root", art = wide });
        rig.poseSets[0].poses[0].props[0].art = square;
        var body = _headless.Host.CreateObject("Body");
        body.AddComponent<Animator>();
        var skeleton = body.AddComponent<Skeleton>();
        skeleton.rig = rig;
        body.transform.position = new Vector3(5f, 1f, 0f);
        body.transform.localScale = new Vector3(-1f, 1f, 1f);
        _headless.Step();

        var standing = skeleton.Bounds();
        Assert.Equal((4.8f, 2.8f, 0.4f, 0.4f), (standing.X, standing.Y, standing.Width, standing.Height), new BoxComparer());

        skeleton.SetPose("raise", atOnce: true);
        _headless.Step();
        // The flag a unit down the raised arm, to the side the turned figure faces.
        var raised = skeleton.Bounds();
        Assert.True(raised.Width > 1f && raised.Height < 0.5f, $"{raised}");
    }

    private sealed class BoxComparer : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f && MathF.Abs(a.Item4 - b.Item4) < 1e-3f;

        public int GetHashCode((float, float, float, float) box) => 0;
    }

    private static float Degrees(Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;

    private void Walk(Skeleton skeleton, Animator animator, float seconds)
    {
        animator.SetBool("walk", true);
        var frames = (int)MathF.Round(seconds / HeadlessHost.FrameStep);
        for (var i = 0; i < frames; i++)
        {
            skeleton.transform.position += new Vector3(1.5f * HeadlessHost.FrameStep, 0, 0);
            _headless.Step();
        }
    }

    [Fact]
    public void APoseBlendsInOverItsTimeEasedAndThenHoldsItsAnglesOverTheMotion()
    {
        var (skeleton, _) = Character();
        Assert.True(skeleton.SetPose("raise"));

        _headless.StepSeconds(0.25f);
        var halfway = Degrees(skeleton.BoneLocal[Arm]);
        Assert.Equal(0.5f, skeleton.PoseWeight, 1);
        // Half the pose's 90 degrees, with half the idle's swing of at most 10 left in it.
        Assert.InRange(halfway, 45f - 5f, 45f + 5f);

        _headless.StepSeconds(0.5f);
        Assert.Equal(1f, skeleton.PoseWeight);
        Assert.Equal(90f, Degrees(skeleton.BoneLocal[Arm]), 2);
        // The prop hangs a unit down the raised arm: out in front at the hips' height.
        var flag = skeleton.PropLocal[0].Translation;
        Assert.Equal((1f, 2f), (MathF.Round(flag.X, 2), MathF.Round(flag.Y, 2)));
    }

    [Fact]
    public void ClearedItBlendsOutBackToTheMotionAndIsGone()
    {
        var (skeleton, _) = Character();
        skeleton.SetPose("raise");
        _headless.StepSeconds(1f);

        skeleton.ClearPose();
        Assert.Null(skeleton.Pose);
        Assert.Equal("raise", skeleton.LeavingPose?.name);
        _headless.StepSeconds(0.25f);
        Assert.InRange(Degrees(skeleton.BoneLocal[Arm]), 40f, 50f);

        _headless.StepSeconds(0.5f);
        Assert.Null(skeleton.LeavingPose);
        Assert.InRange(Degrees(skeleton.BoneLocal[Arm]), -10.01f, 10.01f);
    }

    [Fact]
    public void WalkingClearsAPoseThatCannotWalkAndKeepsOneThatCan()
    {
        var (skeleton, animator) = Character();
        skeleton.SetPose("raise");
        _headless.StepSeconds(1f);

        Walk(skeleton, animator, 0.2f);
        Assert.Null(skeleton.Pose);

        skeleton.SetPose("carry");
        Walk(skeleton, animator, 1f);
        Assert.Equal("carry", skeleton.Pose?.name);
        Assert.Equal(30f, Degrees(skeleton.BoneLocal[Arm]), 2);
    }

    [Fact]
    public void ASeatPutsTheHipsAtItsHeightAndMovesAreInHipHeights()
    {
        var (skeleton, _) = Character();
        Assert.False(skeleton.SetPose("kneel"));

        skeleton.SetPose("sit");
        _headless.Step();

        // Seated at 0.5, then half of the hips' own two units up.
        Assert.Equal(1.5f, skeleton.BoneLocal[Hips].Translation.Y, 3);
    }
}
