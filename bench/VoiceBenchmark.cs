using BenchmarkDotNet.Attributes;
using Platform.Audio.Voices;

namespace Bench;

/// <summary>
/// A line of dialogue spoken in a speaker's voice: laid out (what the runner does when the line is shown) and
/// rendered (what the sound card's worker does before the voice starts).
/// </summary>
[MemoryDiagnoser]
public class VoiceBenchmark
{
    // Step 2's longest line, in the voice of Abbas's mother.
    private const string Line = "فقط تا غروب. دستش رو هم ول نکن، امیر. این بچه از دیوار راست بالا می‌ره.";

    private readonly VoiceTimbre _timbre = new() { pitch = 195f, pitchRange = 4f, formantScale = 1.13f, breathiness = 0.2f, roughness = 0.08f, brightness = 0.42f, syllableSeconds = 0.16f };
    private VoicePlan _plan = null!;

    [GlobalSetup]
    public void Setup() => _plan = VoiceText.Plan(Line, _timbre, VoiceMood.Calm, 1);

    [Benchmark]
    public VoicePlan LayOut() => VoiceText.Plan(Line, _timbre, VoiceMood.Calm, 1);

    [Benchmark]
    public float[] Render() => VoiceSynth.Render(_plan, _timbre, VoiceMood.Calm, 1);
}
