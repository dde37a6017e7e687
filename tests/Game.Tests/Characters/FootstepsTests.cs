/*
 * Checks that footfalls of a walking skeleton play a step sound near the camera, and that rain
 * selects the wet one. The constructor builds a camera, a weather object and a two-legged walker
 * whose Footsteps part has one clip for each weather. The test moves the walker by its transform,
 * then compares the skeleton's footfall count with the clips the recording device collected.
 */
using System.Numerics;
using Game.Characters;
using Game.Flow;
using Game.Tests.Flow;
using Platform.Audio;
using Platform.Drawing;
using Platform.Hosting;

namespace Game.Tests.Characters;

/// <summary>A walker with two swinging legs carried along the street in front of the camera, in dry weather or in the street's rain.</summary>
public sealed class FootstepsTests : IDisposable
{
    private readonly PlayRecordingDevice _device = new();
    private readonly HeadlessHost _headless;
    private readonly AudioClip _dry = new() { id = "dry", length = 0.1f };
    private readonly AudioClip _wet = new() { id = "wet", length = 0.1f };
    private readonly Skeleton _skeleton;

    public FootstepsTests()
    {
        _headless = new HeadlessHost(audio: _device);
        var host = _headless.Host;
        host.CreateObject("Camera").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var weather = host.CreateObject("Weather").AddComponent<NewGameManager>();
        weather.particleSystems = host.CreateObject("Rain");
        // Rain counts as falling while this object is active, so the weather starts dry.
        weather.particleSystems.SetActive(false);

        var walker = host.CreateObject("Walker");
        walker.AddComponent<Animator>().SetBool("walk", true);
        _skeleton = walker.AddComponent<Skeleton>();
        // The back leg runs half a cycle behind the front one, so the feet land in turn, two
        // footfalls to a cycle.
        _skeleton.rig = new Rig
        {
            bones =
            [
                new RigBone { name = "root" },
                new RigBone { name = "legF", parent = "root", pivot = new Vector2(0, 1) },
                new RigBone { name = "footF", parent = "legF", pivot = new Vector2(0, -1) },
                new RigBone { name = "legB", parent = "root", pivot = new Vector2(0, 1) },
                new RigBone { name = "footB", parent = "legB", pivot = new Vector2(0, -1) },
            ],
            clips =
            [
                new RigClip { name = "walk", cycle = 0.5f, channels = [new RigChannel { bone = "legF", rotate = 30 }, new RigChannel { bone = "legB", rotate = 30, phase = 0.5f }] },
            ],
        };
        var steps = walker.AddComponent<Footsteps>();
        steps.step = _dry;
        steps.wetStep = _wet;
        _headless.Step();
    }

    public void Dispose() => _headless.Dispose();

    /// <summary>
    /// The walker covers x to x + 4: -4 to 0 in dry weather, 2 to 6 in rain, and 20 to 24 too far
    /// from the camera at x 0 to be heard.
    /// </summary>
    [Theory]
    [InlineData(-4f, false, "dry")]
    [InlineData(2f, true, "wet")]
    [InlineData(20f, false, null)]
    public void EachFootfallNearTheViewIsAStepWetInTheRain(float x, bool raining, string? heard)
    {
        NewGameManager.Instance!.particleSystems!.SetActive(raining);
        _skeleton.transform.position = new Vector3(x, 0, 0);
        // The jump to x gets a frame of its own before the baseline is taken, so whatever it sets
        // off is in neither the clip list nor the count.
        _headless.Step();
        _device.Played.Clear();
        var before = _skeleton.Footfalls;

        // Two units of stride a cycle: four units are four footfalls.
        for (var i = 0; i < 120; i++)
        {
            _skeleton.transform.position += new Vector3(4f / 120f, 0, 0);
            _headless.Step();
        }

        // Footfalls are counted out of view too; only the sound is left out there.
        Assert.Equal(4, _skeleton.Footfalls - before);
        Assert.Equal(heard is null ? [] : Enumerable.Repeat(heard, 4), _device.Played.Select(c => c.id));
    }
}
