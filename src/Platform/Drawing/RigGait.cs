using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// How a rig's clips cover ground, measured once from the rig itself. A foot swings forward and comes
/// down, then sweeps back under the body as far as it swung; over one cycle each foot does that once,
/// so the ground a cycle covers is the sum of the feet's sweeps (a body carried that far per cycle
/// does not slide). A foot comes down at the front of its sweep. A clip whose feet stay put (idle) has
/// no stride and no footfalls.
/// </summary>
public sealed class RigGait
{
    private const int Samples = 120;

    // Less ground than this per cycle is standing, not walking.
    private const float MinStride = 0.05f;

    // A foot that sweeps less than this in a cycle does not step.
    private const float MinSweep = 0.01f;

    // End bones this close to the lowest one at rest are feet; hands and heads hang higher.
    private const float FootHeight = 0.1f;

    private readonly float[] _stride;
    private readonly float[][] _footfalls;

    private RigGait(float[] stride, float[][] footfalls)
    {
        _stride = stride;
        _footfalls = footfalls;
    }

    /// <summary>World units of ground per cycle of the clip at scale 1; 0 for a clip that stands.</summary>
    public float Stride(int clipIndex) => clipIndex >= 0 && clipIndex < _stride.Length ? _stride[clipIndex] : 0f;

    /// <summary>The phases (0 to 1) at which a foot of the clip lands, in order.</summary>
    public float[] Footfalls(int clipIndex) => clipIndex >= 0 && clipIndex < _footfalls.Length ? _footfalls[clipIndex] : [];

    public static RigGait Measure(Rig rig)
    {
        var poser = new RigPoser(rig);
        var pose = new Matrix3x2[rig.bones.Count];
        var feet = Feet(rig, poser, pose);
        var stride = new float[rig.clips.Count];
        var footfalls = new float[rig.clips.Count][];
        var least = new float[feet.Length];
        var most = new float[feet.Length];
        var front = new float[feet.Length];
        var landings = new List<float>();
        for (var c = 0; c < rig.clips.Count; c++)
        {
            Array.Fill(least, float.MaxValue);
            Array.Fill(most, float.MinValue);
            for (var s = 0; s < Samples; s++)
            {
                var phase = s / (float)Samples;
                poser.Begin();
                poser.Add(c, phase, 1f);
                poser.End(pose);
                for (var f = 0; f < feet.Length; f++)
                {
                    var x = pose[feet[f]].Translation.X;
                    least[f] = MathF.Min(least[f], x);
                    if (x > most[f])
                    {
                        most[f] = x;
                        front[f] = phase;
                    }
                }
            }
            var ground = 0f;
            landings.Clear();
            for (var f = 0; f < feet.Length; f++)
            {
                // A foot that stays where it is (or the shadow under them) lands nowhere.
                if (most[f] - least[f] >= MinSweep)
                {
                    ground += most[f] - least[f];
                    landings.Add(front[f]);
                }
            }
            var walks = ground >= MinStride;
            stride[c] = walks ? ground : 0f;
            landings.Sort();
            footfalls[c] = walks ? [.. landings] : [];
        }
        return new RigGait(stride, footfalls);
    }

    /// <summary>The lowest bones nothing hangs from, at rest.</summary>
    private static int[] Feet(Rig rig, RigPoser poser, Matrix3x2[] pose)
    {
        poser.Begin();
        poser.End(pose);
        var ends = new List<int>();
        var lowest = float.MaxValue;
        for (var i = 0; i < rig.bones.Count; i++)
        {
            var hasChild = false;
            foreach (var other in rig.bones)
            {
                hasChild |= other.parent == rig.bones[i].name;
            }
            if (!hasChild && rig.bones[i].parent.Length > 0)
            {
                ends.Add(i);
                lowest = MathF.Min(lowest, pose[i].Translation.Y);
            }
        }
        ends.RemoveAll(i => pose[i].Translation.Y > lowest + FootHeight);
        return [.. ends];
    }
}
