using System.Numerics;
using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Player;
using Game.Story;
using Game.Tests.Content;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Story;

/// <summary>
/// The staging check's watch on the shipped street, one fault of each kind made on purpose while Amir says a line by
/// the post office, and the same shot left alone. (The whole story, in every view at every text size, is watched by
/// --check-staging, in the window tests.)
/// </summary>
public sealed class StagingWatchTests : IDisposable
{
    private readonly ShippedContent _content = new();

    public StagingWatchTests()
    {
        _content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step();
        Amir.transform.position = Amir.transform.position with { X = -8f };
        Follow.SnapToTarget();
        NewDialogueManager.Instance!.StartDialogue(new NewDialogueData
        {
            id = "fixture",
            lines = [new NewDialogueLine { id = "fixture.01", speaker = NewDialogueSpeaker.Amir, text = "سلام." }],
        });
        // The panel rises, the line is typed and the camera eases into its shot.
        Headless.StepSeconds(3f);
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    private NewPlayerMovement Amir => NewDialogueManager.Instance!.player!;

    private NewCameraFollow Follow => Host.Scenes.FindComponent<NewCameraFollow>()!;

    public void Dispose() => _content.Dispose();

    public static TheoryData<string, Action<StagingWatchTests>, string> Faults => new()
    {
        { "the speaker's feet behind the panel", t => t.Raise(2.5f), "Amir is not whole above the panel" },
        { "the speaker's head out of the frame", t => t.Raise(-3.5f), "Amir is cut by the frame's edge" },
        { "a figure under the portrait box", t => t.UnderThePortrait(), "Player stands under the LeftPortrait" },
        { "a figure under the keys' hint", t => t.UnderTheKeyHint(), "Player stands under the keys' hint" },
        { "two figures inside each other", t => t.Cast("Hamed", 0.1f), "Hamed and Player stand inside each other" },
        { "a figure inside a planter", t => t.IntoThePlanter(), "Player stands inside Planter04" },
        { "a car driving into the frame", t => t.CarIntoTheFrame(), "a car (" },
        { "the mission over the dialogue", t => t.MissionShown(), "the mission «" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultOfAShotIsToldWithTheDialogueAndTheLine(string fault, Action<StagingWatchTests> make, string told)
    {
        var watch = Watch(() => make(this));

        Assert.True(watch.Faults.Any(f => f.StartsWith("Persian, Normal, the street, fixture from line 0: ", StringComparison.Ordinal) && f.Contains(told, StringComparison.Ordinal)),
            $"{fault}: nothing says \"{told}\" in:\n{string.Join("\n", watch.Faults)}");
    }

    [Fact]
    public void AShotStagedWellHasNothingToTellAndAFollowerAtRestStandsBesideAmir()
    {
        var teymoor = Cast("Teymoor", 1.4f);
        teymoor.GetComponent<CharacterFollower>()!.SetFollow(true);
        // Amir walks back to him: he steps aside instead of standing inside him.
        Amir.transform.position = teymoor.transform.position;

        var watch = Watch(() => { });

        Assert.Empty(watch.Faults);
        Assert.True(MathF.Abs(teymoor.transform.position.X - Amir.transform.position.X) > 0.7f);
    }

    /// <summary>The shot is looked at as the watch begins, the fault is made, then the shot is looked at over a second of frames.</summary>
    private StagingWatch Watch(Action make)
    {
        var watch = new StagingWatch(Host) { Run = "Persian, Normal" };
        watch.Look();
        make();
        for (var i = 0; i < 60; i++)
        {
            Headless.Step();
            watch.Look();
        }
        return watch;
    }

    /// <summary>The camera held this much higher (or lower) than its shot: Amir's feet go down the screen.</summary>
    private void Raise(float by)
    {
        Follow.enabled = false;
        var camera = Host.MainCamera!;
        camera.transform.position += new Vector3(0f, by, 0f);
    }

    /// <summary>The camera held so that Amir stands at the left, his feet just above the panel, under the portrait's box.</summary>
    private void UnderThePortrait()
    {
        var panel = NewDialogueManager.Instance!.View!;
        var portrait = NewDialogueManager.Instance.leftPortrait!;
        portrait.sceneObject.SetActive(true);
        var box = portrait.GetComponent<UiRect>()!.CanvasRect;
        Follow.enabled = false;
        var camera = Host.MainCamera!;
        var feet = Amir.transform.position;
        var at = new Vector2((box.X + 60f) / ViewGeometry.CanvasWidth, (panel.rect!.CanvasRect.YMax + 20f) / ViewGeometry.CanvasHeight);
        camera.transform.position = new Vector3(feet.X - (at.X - 0.5f) * 2f * camera.HalfViewWidth, feet.Y - (at.Y - 0.5f) * 2f * camera.orthographicSize, camera.transform.position.Z);
    }

    /// <summary>The camera held so that Amir's head is in the keys' hint, which a first launch shows at the top while the line waits.</summary>
    private void UnderTheKeyHint()
    {
        var box = Host.Scenes.FindComponent<KeyHint>()!.Seen!.CanvasRect;
        Follow.enabled = false;
        var camera = Host.MainCamera!;
        var head = Amir.transform.position + new Vector3(0f, 1.6f, 0f);
        var at = new Vector2(box.Center.X / ViewGeometry.CanvasWidth, box.Center.Y / ViewGeometry.CanvasHeight);
        camera.transform.position = new Vector3(head.X - (at.X - 0.5f) * 2f * camera.HalfViewWidth, head.Y - (at.Y - 0.5f) * 2f * camera.orthographicSize, camera.transform.position.Z);
    }

    private void IntoThePlanter()
    {
        var planter = Host.Scenes.Find("Street/Foreground/Planter04")!;
        Amir.transform.position = Amir.transform.position with { X = planter.transform.position.X };
        Follow.SnapToTarget();
    }

    /// <summary>A bus, tall enough to be seen over the panel, sent along the road and found in the middle of the shot.</summary>
    private void CarIntoTheFrame()
    {
        var cars = NewCarManager.Instance!;
        // The road cleared first, so the bus is the only car and none comes the other way.
        foreach (var other in cars.Driving.ToList())
        {
            Host.Destroy(other);
        }
        var bus = Host.Instantiate(cars.cars.First(c => c!.id == "Bus")!, null, cars.rightPoint!.position);
        cars.StartRoutine(cars.MoveCar(bus, cars.leftPoint!));
        Headless.Step();
        bus.transform.position = bus.transform.position with { X = Host.MainCamera!.Eye.X + 3f };
    }

    private void MissionShown()
    {
        var mission = MissionUIManager.Instance!;
        mission.enabled = false;
        mission.panel!.SetActive(true);
    }

    /// <summary>A character of the story put beside Amir, this far from him.</summary>
    private Platform.Scenes.SceneObject Cast(string id, float apart)
    {
        var root = CharacterSpawner.Instance!.characterRoot!;
        var template = Host.Content.Template(id)!;
        return Host.Instantiate(template, root, Amir.transform.position + new Vector3(apart, 0f, 0f));
    }
}
