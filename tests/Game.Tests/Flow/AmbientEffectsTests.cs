/*
 * Puts one effect component at a time on a headless host, steps frames, and compares the rotation,
 * scale, colour or position it leaves with values worked out from game time. Add builds the object
 * for each test, and the test then sets the component's fields before the frames that matter. The
 * host belongs to the test instance, and xUnit makes a new instance for each case, so game time
 * and time scale do not carry over.
 */
using System.Numerics;
using Game.Flow;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Numbers;
using Platform.Scenes;

namespace Game.Tests.Flow;

/// <summary>The swaying, pulsing, fading and drifting that keep a still picture alive, on game time.</summary>
public sealed class AmbientEffectsTests : IDisposable
{
    private readonly HeadlessHost _headless = new();

    public void Dispose() => _headless.Dispose();

    private GameHost Host => _headless.Host;

    private T Add<T>(string name, float rotation = 0f, Vector3? scale = null) where T : Component, new()
    {
        var obj = Host.CreateObject(name);
        // Rotation and scale are set before the component is attached, because an effect that
        // takes its start pose on creation would otherwise record the defaults.
        obj.transform.localRotation = rotation;
        obj.transform.localScale = scale ?? Vector3.One;
        return obj.AddComponent<T>();
    }

    [Fact]
    public void ATreeSwaysAroundItsStartRotationByTheSineAndTheNoiseOfGameTime()
    {
        var tree = Add<TreeSway>("Tree", rotation: 10f);

        // Started in the first frame, at game time 0: only the noise's part, 2.5 degrees at most.
        Assert.Equal((PerlinNoise.Sample(0f, 0f) - 0.5f) * 2.5f, tree.AngleAt(0f), 5);
        _headless.Step();
        var t = Host.Time.time;
        Assert.Equal(10f, tree.startRotation);
        Assert.Equal(10f + 5f * MathF.Sin(t) + (PerlinNoise.Sample(t, 0f) - 0.5f) * 2.5f, tree.transform.localRotation, 4);
        _headless.StepSeconds(MathF.PI / 2f);
        // A quarter turn of the sine later the sway is near its full 5 degrees, and the noise can
        // shift that by 1.25 either way.
        Assert.InRange(tree.transform.localRotation - 10f, 5f - 1.25f, 5f + 1.25f);

        Host.Time.timeScale = 0f;
        var held = tree.transform.localRotation;
        _headless.StepSeconds(1f);
        Assert.Equal(held, tree.transform.localRotation);
    }

    [Fact]
    public void APulseBreathesAroundItsCreationScaleAndHoldsWhilePaused()
    {
        var pulse = Add<UIPulse>("Button", scale: new Vector3(2, 3, 1));
        // The pulse runs at five times game time, so after a tenth of pi seconds its sine is near
        // the peak and the scale near 1.1.
        _headless.StepSeconds(MathF.PI / 10f);

        Assert.Equal(new Vector3(2, 3, 1), pulse.startScale);
        var s = 1f + 0.1f * MathF.Sin(Host.Time.time * 5f);
        Assert.Equal(new Vector3(2 * s, 3 * s, s), pulse.transform.localScale);
        Assert.InRange(s, 1.09f, 1.1f);

        Host.Time.timeScale = 0f;
        var held = pulse.transform.localScale;
        _headless.StepSeconds(0.5f);
        Assert.Equal(held, pulse.transform.localScale);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 0.5f)]
    public void AFadeLoopOfTwoSecondsTurnsAtOpaqueAndClear(float seconds, float opacity)
    {
        // The duration covers one direction only: clear to opaque takes 2 seconds and the way back
        // 2 more, so 5 seconds is again 1 second into a rise. The starting opacity of 0.3 plays no
        // part.
        var loop = Add<SpriteFadeLoop>("Window");
        var sprite = loop.sceneObject.AddComponent<SpriteRenderer>();
        sprite.color = new Color(1f, 0.8f, 0.4f, 0.3f);
        loop.fadeSprite = sprite;
        loop.fadeDuration = 2f;
        // Its first update comes one frame after it was added.
        _headless.Step();

        _headless.Step((int)MathF.Round(seconds * 60f));

        // One frame changes the opacity by 1/120, about 0.008, so the tolerance forgives a single
        // frame.
        Assert.Equal(opacity, sprite.color.a, 0.01f);
        Assert.Equal((1f, 0.8f, 0.4f), (sprite.color.r, sprite.color.g, sprite.color.b));
    }

    [Fact]
    public void AFadeLoopWithoutASpriteDoesNothing()
    {
        var loop = Add<SpriteFadeLoop>("Nothing");

        _headless.StepSeconds(2f);

        // The timer must stay at zero too, not just avoid a crash on the missing sprite.
        Assert.Equal(0f, loop.timer);
    }

    [Fact]
    public void AWalkerDriftsAcrossFacingItsWayAndComesBackInAtTheStart()
    {
        var drift = Add<AmbientDrift>("Passerby", scale: new Vector3(1.2f, 1.2f, 1));
        var animator = drift.sceneObject.AddComponent<Animator>();
        drift.animator = animator;
        drift.speed = -2f;
        drift.fromX = 0f;
        drift.toX = -3f;
        _headless.Step();

        Assert.True(animator.GetBool("walk"));
        Assert.Equal(-1.2f, drift.transform.localScale.X);
        _headless.StepSeconds(1f);
        Assert.Equal(-2f, drift.transform.localPosition.X, 0.05f);
        _headless.StepSeconds(0.6f);
        // At 2 units a second the end at -3 is reached after 1.5 seconds; the remaining 0.1
        // carries the walker at most about 0.2 past the start again.
        Assert.InRange(drift.transform.localPosition.X, -0.2f, 0f);
    }
}
