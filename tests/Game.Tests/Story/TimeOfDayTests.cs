/*
 * Runs a street's time of day against a headless story manager and checks the ambient light, the
 * two skies and the lamp glow. The constructor builds the scene anew for each test; a test then
 * saves a step, creates the manager, which reads it, and lets time pass. One test covers the look
 * at the start, the other the blend when the step changes.
 */
using Game.Saves;
using Game.Story;
using Platform.Drawing;
using Platform.Scenes;

namespace Game.Tests.Story;

public sealed class TimeOfDayTests : IDisposable
{
    /// <summary>
    /// Every channel differs from white, so a half-finished blend can be told from both ends.
    /// </summary>
    private static readonly Color NightLight = new(0.4f, 0.45f, 0.6f);

    private readonly ProgressManagerFixture _story = new();
    private readonly StreetTimeOfDay _street;
    private readonly Camera _camera;
    private readonly SpriteRenderer _daySky;
    private readonly SpriteRenderer _nightSky;
    private readonly SpriteRenderer _glow;

    /// <summary>Day until step 5, night from it; the night sky is drawn under the day sky.</summary>
    public TimeOfDayTests()
    {
        var host = _story.Host;
        host.BeginBatch();
        _camera = host.CreateObject("Camera").AddComponent<Camera>();
        _daySky = Sprite("DaySky", -100);
        _nightSky = Sprite("NightSky", -101);
        _glow = Sprite("Glow", -17);
        _street = host.CreateObject("TimeOfDay").AddComponent<StreetTimeOfDay>();
        _street.cam = _camera;
        _street.looks =
        [
            new TimeOfDayLook { time = TimeOfDay.Day, sky = _daySky, light = Color.White, lamps = 0 },
            new TimeOfDayLook { time = TimeOfDay.Night, sky = _nightSky, light = NightLight, lamps = 1 },
        ];
        // The last entry whose fromStep has been reached applies: steps 3 and 4 are day, 5 and 6
        // are night.
        _street.schedule = [new StepTimeOfDay { fromStep = 0, time = TimeOfDay.Day }, new StepTimeOfDay { fromStep = 5, time = TimeOfDay.Night }];
        _street.lampGlows = [_glow];
        _street.blendSeconds = 2;
        host.EndBatch();
    }

    public void Dispose() => _story.Dispose();

    [Fact]
    public void TheStreetStartsInTheLookOfTheSavedStepAtOnce()
    {
        // The step must be saved before the manager is created, or the story would not start from
        // it.
        _story.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 6);
        _story.CreateManager();
        _story.Headless.Step(2);

        Assert.Equal(TimeOfDay.Night, _street.Current);
        Assert.Equal(NightLight, _camera.ambientLight);
        Assert.Equal((0f, 1f, 1f), (_daySky.color.a, _nightSky.color.a, _glow.color.a));
    }

    [Fact]
    public void AStepOfAnotherTimeBlendsTheLightTheLampsAndTheSkyAndTheSameTimeChangesNothing()
    {
        _story.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 3);
        _story.CreateManager();
        _story.Headless.Step(2);
        // Step 4 is still day, so the light must stay white.
        _story.Manager.SetStep(4);
        Assert.Equal(Color.White, _camera.ambientLight);

        _story.Manager.SetStep(5);
        _story.Headless.StepSeconds(1);

        // Halfway through the 2-second blend, blue has gone from 1 to about 0.8; the range 0.65 to
        // 0.95 only excludes both ends.
        Assert.InRange(_camera.ambientLight.b, NightLight.b + 0.05f, 0.95f);
        Assert.InRange(_glow.color.a, 0.3f, 0.7f);
        // The night sky lies under the day sky, which fades out over it.
        Assert.Equal(1f, _nightSky.color.a);
        Assert.InRange(_daySky.color.a, 0.3f, 0.7f);

        // 1 + 1.1 seconds passes the 2 seconds of the blend, so the values must be exact again.
        _story.Headless.StepSeconds(1.1f);
        Assert.Equal(NightLight, _camera.ambientLight);
        Assert.Equal((0f, 1f, 1f), (_daySky.color.a, _nightSky.color.a, _glow.color.a));
    }

    private SpriteRenderer Sprite(string name, int order)
    {
        var sprite = _story.Host.CreateObject(name).AddComponent<SpriteRenderer>();
        sprite.sortingOrder = order;
        return sprite;
    }
}
