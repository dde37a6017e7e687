/*
 * Follows the bytes that a real audio device holds through the life of two clips, a looping piece
 * in the music group and a short effect. Clips are built in code from a recipe, and the device
 * writes its sound file into a temporary cache folder that is deleted after the test. The test
 * plays, stops or releases a clip, ticks the device with a rising time, then waits until HeldBytes
 * shows the outcome.
 */
using System.Diagnostics;
using Bench;
using Platform.Audio;
using Platform.Diagnostics;

namespace Desktop.Tests;

/// <summary>The game's sound card device on a virtual card that plays in real time (PulseAudio's null sink).</summary>
public sealed class SoundCardTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("amir-sound-card-cache-").FullName;

    public void Dispose() => Directory.Delete(_cache, recursive: true);

    private static AudioClip Clip(string id, float duration, bool loop)
    {
        var clip = new AudioClip
        {
            id = id,
            recipe = new SoundRecipe { duration = duration, loop = loop, parts = [new SoundPart { wave = Waveform.Triangle, duration = duration, frequency = 220f }] },
        };
        clip.Prepare("");
        return clip;
    }

    /// <summary>
    /// Polls every 10 ms without ticking the device, so the awaited change has to come about by
    /// itself after the last Tick; after 10 seconds the test fails and names what was missing.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "still waiting for " + what);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void APieceIsStreamedWhileItPlaysAndLetGoWhenItStopsWhileAnEffectIsKeptWholeUntilReleased()
    {
        VirtualSoundCard.Shared.UseInThisProcess();
        using var device = Assert.IsType<RaylibAudioDevice>(RaylibAudioDevice.CreateOrSilent(DevLog.Silent, _cache));
        var piece = Clip("piece", 20f, loop: true);
        var blip = Clip("blip", 0.2f, loop: false);

        var music = device.Play(piece, 1f, 1f, loop: true, AudioGroup.Music);
        device.Tick(0);
        WaitFor(() => device.HeldBytes == RaylibAudioDevice.StreamBytes, "the piece's stream");
        Assert.Single(Directory.GetFiles(_cache, "*.sound"));

        device.Play(blip, 1f, 1f, loop: false, AudioGroup.Sfx);
        device.Tick(0.1);
        WaitFor(() => device.HeldBytes > RaylibAudioDevice.StreamBytes, "the effect uploaded");
        // The total with both clips held is the baseline: after the stop it must drop by exactly
        // StreamBytes, which leaves the effect's share.
        var both = device.HeldBytes;
        device.Stop(music);
        device.Tick(0.4);
        Assert.False(device.IsPlaying(music));
        WaitFor(() => device.HeldBytes == both - RaylibAudioDevice.StreamBytes, "the piece let go, the effect kept");

        device.Release(blip);
        device.Tick(0.5);
        WaitFor(() => device.HeldBytes == 0, "the effect let go");
    }
}
