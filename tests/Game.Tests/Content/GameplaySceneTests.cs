/*
 * Checks the gameplay scene as a whole: its limits, layers, sounds, dialogue shots, ending and
 * background views. The constructor loads the scene afresh for each test and runs one frame, after
 * which a test finds live objects by path, by type or through their static instances and steps the
 * headless host to let time pass. The host itself is shared by the tests of the class, so its log,
 * settings and preferences carry over from one to the next. Tests that write to settings or
 * preferences therefore clean up in a finally block.
 */
using Game.Characters;
using Game.Delivery;
using Game.Dialogue;
using Game.Flow;
using Game.Player;
using Game.Saves;
using Game.Story;
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Content;

/// <summary>The shipped gameplay scene, loaded from the real content: what the street promises the story.</summary>
public class GameplaySceneTests : IClassFixture<ShippedContent>
{
    /// <summary>
    /// One instance serves the whole class, as xUnit does with a class fixture; what a test leaves
    /// in it is met by the next.
    /// </summary>
    private readonly ShippedContent _content;
    /// <summary>
    /// Where this test's part of the shared log begins; lines before it belong to earlier tests.
    /// </summary>
    private readonly int _firstLogLine;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one. The log is measured
    /// before the scene loads, so a warning given while loading counts as well.
    /// </summary>
    public GameplaySceneTests(ShippedContent content)
    {
        _content = content;
        _firstLogLine = Headless.Log.Lines.Count;
        content.SkipIntro();
        Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        Headless.Step();
    }

    private HeadlessHost Headless => _content.Headless;

    private GameHost Host => _content.Host;

    /// <summary>
    /// Looked up at each use and not kept, so after a test reloads the scene it gives the player of
    /// the new one.
    /// </summary>
    private NewPlayerMovement Player => Host.Scenes.FindComponent<NewPlayerMovement>()
        ?? throw new InvalidOperationException("no player movement in the scene");

    private NewCameraFollow CameraFollow => Host.Scenes.FindComponent<NewCameraFollow>()
        ?? throw new InvalidOperationException("no camera follow in the scene");

    /// <summary>
    /// A car made or removed allocates, every few seconds: measures of other frames keep traffic out of
    /// their window. The cars on the road stop where they are and no new one comes.
    /// </summary>
    private void StopTraffic() => NewCarManager.Instance!.sceneObject.SetActive(false);

    /// <summary>Left and right ends of the drawn street surface.</summary>
    private (float Left, float Right) StreetExtent()
    {
        // The ends are the outermost edges of the ground's pieces taken together: pieces from -40
        // to 0 and from 0 to 35 give -40 and 35. Gaps between pieces are not noticed.
        var ground = Host.Scenes.Find("Street/Ground") ?? throw new InvalidOperationException("no Street/Ground");
        var pieces = new List<SpriteRenderer>();
        ground.GetComponentsInChildren(pieces);
        return (pieces.Min(p => p.bounds.X), pieces.Max(p => p.bounds.XMax));
    }

    [Fact]
    public void TheSceneRunsWithoutAWarning()
    {
        Headless.StepSeconds(1f);

        // The one warning the story allows: step 0 has no Teymoor whose look the step controller could set.
        Assert.DoesNotContain(Headless.Log.Lines.Skip(_firstLogLine), l => l.Level != LogLevel.Info && l.Text != "TeymoorVisual not ready yet!");
    }

    [Fact]
    public void ThePlayerIsTaggedAnimatedAndWalksInsideTheStreet()
    {
        var player = Player;
        var (left, right) = StreetExtent();

        Assert.Equal("Player", player.sceneObject.tag);
        Assert.True(player.animationController.Exists(), "the player has no animation controller");
        Assert.NotNull(player.sceneObject.GetComponentInChildren<Skeleton>()?.rig);
        // Strictly inside at both ends: a limit that lies exactly on the street's edge fails too.
        Assert.True(left < player.leftLimit && player.leftLimit < player.rightLimit && player.rightLimit < right,
            $"walking limits {player.leftLimit} to {player.rightLimit} leave the street {left} to {right}");
        Assert.InRange(player.transform.position.X, player.leftLimit, player.rightLimit);
    }

    [Fact]
    public void TheCameraFollowsThePlayerAndItsViewNeverLeavesTheStreet()
    {
        var follow = CameraFollow;
        var cam = follow.GetComponent<Camera>()!;
        var (left, right) = StreetExtent();

        Assert.Same(Player.transform, follow.target);
        Assert.True(follow.leftLimit < follow.rightLimit, $"camera limits {follow.leftLimit} to {follow.rightLimit}");
        // The limits hold the camera's centre, so half the view's width is added on each side.
        // With a limit of -20 and a half width of 9 the view starts at -29, and the street must
        // reach at least that far.
        Assert.True(follow.leftLimit - cam.HalfViewWidth >= left, $"at its left limit the view starts at {follow.leftLimit - cam.HalfViewWidth}, the street at {left}");
        Assert.True(follow.rightLimit + cam.HalfViewWidth <= right, $"at its right limit the view ends at {follow.rightLimit + cam.HalfViewWidth}, the street at {right}");
    }

    [Theory]
    [InlineData("Amir_4")]
    [InlineData("Amir_10")]
    [InlineData("Amir_18")]
    [InlineData("Amir_24")]
    public void TheMemoriesComeBackToAPointThePlayerCanStandOn(string name)
    {
        var point = SpawnPointManager.Instance?.GetPoint(name);

        Assert.NotNull(point);
        Assert.InRange(point.position.X, Player.leftLimit, Player.rightLimit);
        // The same height as the player's, to three decimals, or he would come back above or below
        // the ground he walks on.
        Assert.Equal(Player.transform.position.Y, point.position.Y, 3);
    }

    [Fact]
    public void EveryDistantLayerFollowsTheCameraByItsFactor()
    {
        var layers = new List<ParallaxLayer>();
        Host.Scenes.FindComponents(layers);
        var cam = CameraFollow.transform;
        // Taken before the player is moved, since the layers are compared by how far they travel
        // and not by where they stand.
        var before = layers.Select(l => l.transform.position.X).ToArray();
        var camBefore = cam.position.X;

        // A jump of 30 units makes the camera travel far enough for a wrong factor to show.
        Player.transform.position = Player.transform.position with { X = Player.transform.position.X + 30f };
        Headless.StepSeconds(0.5f);

        // What the camera really travelled, so the check does not depend on how quickly it catches
        // up with the player.
        var moved = cam.position.X - camBefore;
        Assert.True(moved > 10f, $"the camera moved only {moved}");
        // Without a layer the loop below would pass without checking anything.
        Assert.NotEmpty(layers);
        for (var i = 0; i < layers.Count; i++)
        {
            // Neither 0 nor 1: a layer at 0 would stand still in the world, and one at 1 would be
            // fixed to the camera.
            Assert.InRange(layers[i].factor, 0.01f, 0.99f);
            // With a factor of 0.5 and a camera that moved 20 units, the layer must have moved 10.
            Assert.Equal(moved * layers[i].factor, layers[i].transform.position.X - before[i], 3);
        }
    }

    [Fact]
    public void WalkingFramesOfTheStreetAllocateNothing()
    {
        StopTraffic();
        var player = Player;
        var west = player.transform.position with { X = -20f };
        var east = west with { X = -4f };
        // The same walk is done once uncounted, so that whatever is made only on first use exists
        // before the measuring starts.
        _content.PaceBetween(player, west, east, 600);

        // The counter belongs to this thread alone, so work on other threads does not disturb the
        // difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _content.PaceBetween(player, west, east, 600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WalkingFramesOfAStepWithItsCastAndAFollowerAllocateNothing()
    {
        var progress = ProgressManager.Instance!;
        StopTraffic();
        // Saved as a follower before the step is set, so that the step's cast comes up with him
        // already following.
        FollowSave.Add(Host.Settings, "Teymoor");
        try
        {
            // The step controller's first refresh, then the step with a cast, Teymoor restored beside the player.
            Headless.Step(2);
            progress.SetStep(3);
            // No frame runs after SetStep, so the character has to be there as soon as that call
            // returns.
            var follower = CharacterSpawner.Instance!.GetCharacter(Host.Content.Get<GameplayCharacterData>("Teymoor.character"))!
                .GetComponent<CharacterFollower>()!;
            Assert.True(follower.following);
            Assert.NotEmpty(CharacterSpawner.Instance.currentStep);
            var player = Player;
            var west = player.transform.position with { X = -24f };
            var east = west with { X = -8f };
            _content.PaceBetween(player, west, east, 600);
            // Taken after the uncounted walk, so it covers the measured frames only.
            var followerFrom = follower.transform.position.X;

            var before = GC.GetAllocatedBytesForCurrentThread();
            // Shorter than the walk before it: only his net movement is compared below, and a long
            // walk to and fro could bring him back to where he began.
            _content.PaceBetween(player, west, east, 100);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Without this, a follower who never moved would also give zero bytes and the test
            // would prove nothing.
            Assert.True(MathF.Abs(follower.transform.position.X - followerFrom) > 1f, "the follower stood still");
        }
        finally
        {
            // The manager and the store outlive this test's scene: the other tests start at step 0 alone.
            Host.Settings.DeleteKey(SaveKeys.Followers.Name);
            progress.SetStep(0);
        }
    }

    [Fact]
    public void FramesThatTypeADialogueLineAllocateNothing()
    {
        StopTraffic();
        var runner = NewDialogueManager.Instance!;
        runner.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-sample"));
        // The first line shows at 0.3 s; its routines and typed prefixes are made then, once.
        Headless.Step(40);
        // Checked before and after the measured frames, so that the whole window lies inside the
        // typing of one line.
        Assert.True(runner.isTyping);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Headless.Step(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(runner.isTyping);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.ExtraLarge)]
    public void AtEveryTextSizeTheSpeakersStandWhollyOnScreenAboveTheDialoguePanelItsPlatesAndPortraits(TextSize size)
    {
        // The size is set before the dialogue starts, so the panel and the camera's shot are
        // worked out for it.
        WithTextSize(size, () =>
        {
            var runner = NewDialogueManager.Instance!;
            runner.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-sample"));
            // The camera eases into its dialogue place and the panel rises.
            Headless.StepSeconds(3f);
            AssertWhollyAboveThePanel(Host.MainCamera!, Player.transform.position, CameraFollow.topReserve, $"{size}, the street");
        });
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.ExtraLarge)]
    public void MardsCarIsInTheShotWhileHisLinesSpeakOfIt(TextSize size)
    {
        WithTextSize(size, () =>
        {
            var car = Host.Scenes.Find("Street/Props/MardCar")!.GetComponent<SpriteRenderer>()!;
            // The player takes the car's place along the street but keeps his own height, so his
            // feet stay on the ground.
            Player.transform.position = car.transform.position with { Y = Player.transform.position.Y };
            // Puts the camera at the player at once; otherwise the shot would still be travelling
            // along the street as the dialogue opens.
            CameraFollow.SnapToTarget();
            NewDialogueManager.Instance!.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-15"));
            Headless.StepSeconds(3f);

            var camera = Host.MainCamera!;
            // The panel's reach is in canvas units. Divided by the canvas height it becomes a
            // share of the view, from 0 at the bottom to 1 at the top, which is the scale of the
            // viewport points it is compared with.
            var reach = NewDialogueManager.Instance.View!.Reach / ViewGeometry.CanvasHeight;
            // The boot and the mirror are the car's upper half.
            var middle = camera.WorldToViewportPoint(new System.Numerics.Vector3(0, car.bounds.Y + car.bounds.Height / 2f, 0)).Y;
            Assert.True(middle > reach, $"{size}: the car's middle at {middle:0.00} of the view is behind the panel, which reaches {reach:0.00}");
            AssertWhollyAboveThePanel(camera, Player.transform.position, CameraFollow.topReserve, $"{size}, by Mard's car");
        });
    }

    /// <summary>
    /// However low and wide a dialogue's shot of the street goes (the largest text, at night, looking down to Mard's car),
    /// it shows the street's ground and its sky to its edges: no band of bare background under the road or beside the
    /// sky, a strip of day in a night's shot. At night it looks up as far as the sky over the roofs.
    /// </summary>
    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.ExtraLarge)]
    public void TheWidestDialogueShotOfTheStreetShowsNothingButTheStreetAndItsSkyAndAtNightTheSkyOverTheRoofs(TextSize size)
    {
        WithTextSize(size, () =>
        {
            var car = Host.Scenes.Find("Street/Props/MardCar")!.transform;
            Player.transform.position = car.position with { Y = Player.transform.position.Y };
            CameraFollow.SnapToTarget();
            // Once the street has taken its step's time, night falls.
            Headless.StepSeconds(1f);
            var night = Host.Scenes.FindComponent<StreetTimeOfDay>()!;
            // Without blending, the night is there whole before the dialogue starts, and no
            // half-changed sky is measured.
            night.ShowTime(TimeOfDay.Night, blend: false);
            NewDialogueManager.Instance!.StartDialogue(Host.Content.Get<NewDialogueData>("dialogue-20"));
            Headless.StepSeconds(3f);

            var camera = Host.MainCamera!;
            // Single throws unless exactly one look is meant for the night, so a missing or
            // doubled one fails here. The height is counted from the player's feet.
            var sky = night.looks.Single(l => l.time == TimeOfDay.Night).dialogueSky;
            // The orthographic size is half the view's height, so the eye plus the size is its
            // upper edge. With the feet at 0, a sky of 8 and a size of 5, an eye at 3 reaches
            // exactly far enough, and 0.05 is allowed for. A sky of zero fails by itself.
            Assert.True(sky > 0f && camera.Eye.Y + camera.orthographicSize >= Player.transform.position.Y + sky - 0.05f,
                $"{size}: the night's shot reaches up to y {camera.Eye.Y + camera.orthographicSize:0.00}, short of the sky at {Player.transform.position.Y + sky:0.00}");
            var (eye, half, height) = (camera.Eye, camera.HalfViewWidth, camera.orthographicSize);
            var pieces = new List<SpriteRenderer>();
            Host.Scenes.Find("Street/Ground")!.GetComponentsInChildren(pieces);
            // The lowest edge among the ground's pieces; the shot's lower edge must not go below
            // it.
            var groundBottom = pieces.Min(p => p.bounds.Y);
            Assert.True(eye.Y - height >= groundBottom, $"{size}: the shot reaches down to y {eye.Y - height:0.00}, the street's ground only to {groundBottom:0.00}");
            // Both skies are measured, whichever of them shows, because a smaller one behind or in
            // front would leave a strip at the edge.
            foreach (var name in new[] { "Sky", "SkyNight" })
            {
                var drawn = Host.Scenes.Find("MainCamera/" + name)!.GetComponent<SpriteRenderer>()!.bounds;
                Assert.True(drawn.X <= eye.X - half && drawn.XMax >= eye.X + half && drawn.YMax >= eye.Y + height,
                    $"{size}: {name} ({drawn.X:0.00} to {drawn.XMax:0.00}, up to {drawn.YMax:0.00}) does not fill the shot ({eye.X - half:0.00} to {eye.X + half:0.00}, up to {eye.Y + height:0.00})");
            }
        });
    }

    [Theory]
    [InlineData(TextSize.Normal)]
    [InlineData(TextSize.Large)]
    [InlineData(TextSize.ExtraLarge)]
    public void InEveryBackgroundViewItsDialogueFramesTheFiguresWhollyAboveThePanel(TextSize size)
    {
        WithTextSize(size, () =>
        {
            var views = BackgroundSceneController.Instance!;
            // The views take turns in one scene: each is switched to, given time, measured, and
            // its dialogue ended before the next.
            foreach (var view in views.cameras)
            {
                views.StartRoutine(views.SwitchTo(view.id, 0.1f));
                // The view's dialogue opens after its delay and intro; the view's camera then eases down.
                Headless.StepSeconds(view.dialogueDelay + view.introWaitTime + 4f);
                // Makes sure the switch took place, since the figures below are measured with this
                // view's own camera.
                Assert.Same(view.cam, views.currentCamera);
                Assert.NotNull(NewDialogueManager.Instance!.currentDialogue);
                var figures = new List<Skeleton>();
                view.cam!.sceneObject.GetComponentsInChildren(figures);
                // Only figures standing on the view's floor are measured, its height being counted
                // from the camera: with the camera at y 10 and feet of -2, those between 7.8 and
                // 8.2. Others in the picture, higher or lower, are passed over.
                foreach (var figure in figures.Where(f => f.isActiveAndEnabled && MathF.Abs(f.transform.position.Y - view.cam.transform.position.Y - view.feet) < 0.2f))
                {
                    // Nothing is reserved at the top here, so the head may come as high as the
                    // view's upper edge.
                    AssertWhollyAboveThePanel(view.cam, figure.transform.position, 0f, $"{size}, {view.id}, {figure.sceneObject.name}");
                }
                // Ended here so that the dialogue found in the next round must be the next view's
                // own.
                NewDialogueManager.Instance.EndDialogue();
            }
        });
    }

    /// <summary>From the feet to the top of the head of the tallest (with a cap), world units: above what stands on the panel, and below the top of the view and what the street shows there.</summary>
    private static void AssertWhollyAboveThePanel(Camera camera, System.Numerics.Vector3 feetAt, float topReserve, string where)
    {
        const float Height = 2f;
        var reach = NewDialogueManager.Instance!.View!.Reach / ViewGeometry.CanvasHeight;
        // The reserve is taken from the top in canvas units: none leaves 1, and a tenth of the
        // canvas height leaves 0.9.
        var top = 1f - topReserve / ViewGeometry.CanvasHeight;
        // Both points go through the camera as it stands now, so the shot must have settled before
        // this is called.
        var feet = camera.WorldToViewportPoint(feetAt).Y;
        var head = camera.WorldToViewportPoint(feetAt + new System.Numerics.Vector3(0, Height, 0)).Y;
        Assert.True(feet > reach, $"{where}: the feet at {feet:0.00} of the view are behind the panel, which reaches {reach:0.00} with its plates and portraits");
        Assert.True(head < top, $"{where}: the head at {head:0.00} is above {top:0.00} of the view");
    }

    /// <summary>
    /// The preference outlives the scene, so it is deleted even when the test throws; otherwise the
    /// next test would run at this size. The key is removed, not put back to an earlier value.
    /// </summary>
    private void WithTextSize(TextSize size, Action test)
    {
        Host.Preferences.SetInt(SaveKeys.TextSize.Name, (int)size);
        try
        {
            test();
        }
        finally
        {
            Host.Preferences.DeleteKey(SaveKeys.TextSize.Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheEndHoldsItsLastPictureShowsTheEndLineRollsTheCreditsOverMusicThenTheMenuATapSkipsThemOnceSeen(bool escape)
    {
        // Seconds from the command to the rolling credits, 8 in all. The steps below use them up
        // as 2, 3 and the remaining 3.
        const float ToCredits = 2.5f + 2f + 3f + 0.5f;
        var runner = NewDialogueManager.Instance!;
        // Starts as if the credits had never been seen, whatever ran before; the first half of the
        // test needs them unskippable.
        Host.Preferences.DeleteKey(SaveKeys.CreditsSeen);
        try
        {
            // The command is run directly on the runner, so no dialogue line has to lead up to it.
            runner.StartRoutine(new Game.Dialogue.Commands.EndGameCommand().Run(runner, "END_GAME"));
            Headless.StepSeconds(2f);
            // Two seconds in, the last picture still stands without words; the end line is
            // expected by the fifth second.
            Assert.False(ScreenFadeController.Instance!.timeSkipText!.sceneObject.activeInHierarchy);
            Headless.StepSeconds(3f);
            Assert.Equal("پایان", ScreenFadeController.Instance.timeSkipText.text);
            Assert.True(ScreenFadeController.Instance.timeSkipText.sceneObject.activeInHierarchy);
            Headless.StepSeconds(ToCredits - 5f);

            var credits = CreditsRoll.Instance!;
            Assert.True(credits.Rolling && credits.panel!.activeInHierarchy);
            Assert.True(NewDialogueMusicController.Instance!.source!.isPlaying);
            Assert.Equal("music-hope", NewDialogueMusicController.Instance.source.clip!.id);
            // Seen for the first time: neither a tap nor Escape ends them.
            Headless.TapCanvas(new System.Numerics.Vector2(960, 540));
            Headless.PressKey(Platform.Input.Key.Escape);
            Headless.Step(2);
            Assert.True(credits.Rolling);
            // Escape is also the pause key, so being ignored by the credits is not enough: it must
            // not reach the pause menu either.
            Assert.False(Game.Menu.PauseManager.Instance!.pausePanel!.activeSelf, "Escape paused the game behind the credits");
            // Long enough for the credits to run out by themselves, which loads the menu and marks
            // them as seen.
            Headless.StepSeconds(60f);
            Assert.Equal(Game.Menu.Menu.SceneName, Host.Scenes.activeScene!.name);
            Assert.Equal(1, Host.Preferences.Get(SaveKeys.CreditsSeen));

            // The next end: they may be skipped.
            Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
            Headless.Step();
            // The earlier runner went with its scene, so it has to be fetched again before the
            // second ending.
            runner = NewDialogueManager.Instance!;
            runner.StartRoutine(new Game.Dialogue.Commands.EndGameCommand().Run(runner, "END_GAME"));
            // Three seconds into the credits, which must still be rolling for a skip to mean
            // anything.
            Headless.StepSeconds(ToCredits + 3f);
            Assert.True(CreditsRoll.Instance!.Rolling);
            if (escape)
            {
                // Each way of skipping has its own case, so one that stops working is not hidden
                // by the other.
                Headless.PressKey(Platform.Input.Key.Escape);
                Headless.Step(2);
            }
            else
            {
                Headless.TapCanvas(new System.Numerics.Vector2(960, 540));
            }
            Headless.Step(2);
            Assert.Equal(Game.Menu.Menu.SceneName, Host.Scenes.activeScene!.name);
        }
        finally
        {
            Host.Preferences.DeleteKey(SaveKeys.CreditsSeen);
        }
    }

    [Fact]
    public void SkyAndSkylineAreBehindTheHousesTreesBehindThePlayerPlantersInFrontAndTheCarsInFrontOfThePlanters()
    {
        // Gives one number for everything drawn under a path, and fails if the path is missing,
        // has no sprites, or mixes several orders. Without that last check the first sprite could
        // not speak for the rest.
        int Order(string path)
        {
            var obj = Host.Scenes.Find(path) ?? throw new InvalidOperationException("no " + path);
            var sprites = new List<SpriteRenderer>();
            obj.GetComponentsInChildren(sprites);
            Assert.NotEmpty(sprites);
            Assert.Single(sprites.Select(s => s.sortingOrder).Distinct());
            return sprites[0].sortingOrder;
        }
        var player = Player.sceneObject.GetComponentInChildren<Skeleton>()!.sortingOrder;

        // A higher order is drawn nearer. The comparisons form one chain: sky, mountains, domes,
        // roofs, houses, trees, player, planters, Mard's car, and last the traffic.
        Assert.True(Order("MainCamera/Sky") < Order("Skyline/Mountains"));
        Assert.True(Order("Skyline/Mountains") < Order("Skyline/DomesWest") && Order("Skyline/DomesWest") < Order("Skyline/Roofs1"));
        Assert.True(Order("Skyline/Roofs1") < Order("Street/Buildings"));
        Assert.True(Order("Street/Buildings") < Order("Street/Props/PlaneTree01") && Order("Street/Props/PlaneTree01") < player);
        Assert.True(player < Order("Street/Foreground"));
        // The planters stand on the kerb: Mard's car parked by it, and the road's cars, are nearer.
        Assert.True(Order("Street/Foreground") < Order("Street/Props/MardCar"));
        var traffic = NewCarManager.Instance!;
        // A car is called up here, because the road may still be empty so soon after loading.
        traffic.SpawnCar();
        Headless.Step();
        var wheels = new List<CarWheel>();
        Host.Scenes.FindComponents(wheels);
        Assert.NotEmpty(wheels);
        foreach (var wheel in wheels)
        {
            // Cars are found by their wheels; the wheel's parent carries the sprite of the body.
            var body = wheel.transform.parent!.sceneObject.GetComponent<SpriteRenderer>()!;
            Assert.True(body.sortingOrder > Order("Street/Props/MardCar"), $"{body.sceneObject.name} is drawn behind Mard's car");
        }
    }

    [Fact]
    public void HoldingAnArrowButtonWalksThePlayerThatWayAndTurnsHim()
    {
        var button = Host.Scenes.Find("GameplayUI/Controls/LeftButton")!.GetComponent<UiRect>()!;
        var start = Player.transform.position.X;

        // The press is held over the whole second and let go afterwards, as with a finger kept on
        // the button.
        Headless.PressAtCanvas(button.CanvasRect.Center);
        Headless.StepSeconds(1f);
        Headless.ReleasePointer();
        Headless.Step();

        // One second of walking covers the walking speed in units: at 4 units a second he ends 4
        // to the left. One decimal leaves room for a frame more or less.
        Assert.Equal(start - Player.walkSpeed, Player.transform.position.X, 1);
        Assert.True(Player.transform.localScale.X < 0, "the player does not face left");
    }

    [Fact]
    public void F5PlaysTheSampleWithPortraitsAndRainThatStopsOnItsLine()
    {
        var runner = NewDialogueManager.Instance!;
        var sample = Host.Content.Get<NewDialogueData>("dialogue-sample")!;
        // Both lines are looked up in the sample, so its text may change freely as long as a sound
        // starts on one line and stops on a later one. FindIndex gives -1 when there is none,
        // which the check below refuses.
        var rainLine = sample.lines.FindIndex(l => l.ambientSounds.Count > 0);
        var quietLine = sample.lines.FindIndex(l => l.stopAllAmbientSounds);
        Assert.True(rainLine >= 0 && quietLine > rainLine, "the sample should start a sound and stop it later");

        Press(Key.F5);
        Headless.StepSeconds(0.6f);

        Assert.True(runner.panel!.activeInHierarchy, "the panel is not shown");
        // The player is held still while the dialogue is open, and must be released after its last
        // line.
        Assert.False(Player.canMove);
        for (var line = 0; line < sample.lines.Count; line++)
        {
            Assert.Equal(line, runner.index);
            var spoken = sample.lines[line];
            var slot = spoken.side == NewDialogueSide.Left ? runner.leftPortrait! : runner.rightPortrait!;
            Assert.True(slot.sceneObject.activeSelf, $"line {line}: no portrait on the {spoken.side}");
            Assert.NotNull(slot.art);
            Assert.Equal(line >= rainLine && line < quietLine ? 1 : 0, runner.activeAmbientSources.Count);
            // The first press completes the typing, so the whole text can be compared; the second
            // moves on to the next line.
            Press(Key.Space);
            Assert.Equal(spoken.text, runner.dialogueText!.text);
            Press(Key.Space);
            Headless.Step();
        }

        Headless.StepSeconds(0.5f);
        Assert.False(runner.panel.activeSelf, "the panel stays after the last line");
        Assert.True(Player.canMove);
    }

    [Fact]
    public void MusicVoicesAndEffectsEachGoThroughTheirOwnMixerGroup()
    {
        var music = Host.Scenes.FindComponent<NewDialogueMusicController>()!;
        var runner = Host.Scenes.FindComponent<NewDialogueManager>()!;
        var phone = Host.Scenes.FindComponent<PhoneEventController>()!;

        Assert.Equal(AudioGroup.Music, music.source!.group);
        Assert.Equal(AudioGroup.Voice, runner.voiceSource!.group);
        Assert.Equal(AudioGroup.Ambience, Host.Scenes.Find("GameManager/RainSound")!.GetComponent<AudioSource>()!.group);
        Assert.All(new[] { runner.phoneRingSource!, runner.bubbleSource!, phone.phoneSource! }, s => Assert.Equal(AudioGroup.Sfx, s.group));
        // Compared as a sequence, so the order of the list counts as well as its names.
        Assert.Equal(["street", "grief", "memory", "tension", "hope"], music.musics.Select(m => m.id));
        Assert.All(music.musics, m => Assert.True(m.clip!.length >= 40f, $"{m.id} lasts {m.clip.length} s"));
        // The phone rings once through: whoever waits for the ring to stop gets it back.
        Assert.False(runner.phoneRingSource!.loop);
        // The looping of the source and that of the clip's recipe are separate settings, and
        // either one would keep the ring from ending.
        Assert.False(phone.ringClip!.recipe!.loop);
        Assert.InRange(phone.ringClip.length, 3.5f, 4.5f);
    }

    [Fact]
    public void TheStepsMoodIsPlayingFromTheStart()
    {
        var music = Host.Scenes.FindComponent<NewDialogueMusicController>()!;

        Headless.StepSeconds(0.5f);

        Assert.True(music.source!.isPlaying);
        // No step is set here, so this is the mood of the step the scene starts on.
        Assert.Equal("music-grief", music.source.clip!.id);
    }

    [Fact]
    public void TheZoneAtTheEndOfTheStreetStaysOffUntilStep29()
    {
        var activator = Host.Scenes.FindComponent<DialogueTriggerActivator>()!;
        var zone = activator.targetObject!;
        var trigger = zone.GetComponent<NewDialogueTriggerZone>()!;

        // Gives the activator time to act, so the zone is off because the step is not reached and
        // not because nothing has run yet.
        Headless.StepSeconds(0.5f);

        Assert.Equal(29, activator.targetStep);
        Assert.False(zone.activeSelf);
        Assert.True(trigger.playPhoneFirst);
        Assert.True(zone.GetComponent<Platform.Physics.BoxCollider2D>()!.isTrigger);
        // The zone is a trigger, and it takes a collider on the player as well for his walking in
        // to be noticed.
        Assert.NotNull(Player.GetComponent<Platform.Physics.BoxCollider2D>());
        // Between 1 and 10 units short of the player's right limit: near the end of the street,
        // yet where he can still walk to it.
        Assert.InRange(zone.transform.position.X, Player.rightLimit - 10f, Player.rightLimit - 1f);
    }

    [Fact]
    public void OnlyTheViewShownUpdatesAndDraws()
    {
        var views = BackgroundSceneController.Instance!;
        // Before any view is shown, none may have a running part.
        Assert.All(views.cameras, v => Assert.Empty(Running(v)));

        foreach (var view in views.cameras)
        {
            var shown = views.StartRoutine(views.ShowBackgroundWithFade(view.id, 0.1f));
            // Steps until the fade has finished, however many frames that takes, so the views are
            // compared at rest and not halfway through a change.
            while (!shown.IsFinished)
            {
                Headless.Step();
            }

            Assert.Contains(Running(view), c => Host.Drawing.World.Contains(c));
            // As the loop goes on this also covers the way back: a view shown earlier must have
            // stopped once another is up.
            Assert.All(views.cameras, v => Assert.True(v == view || Running(v).Count == 0, v.id + " runs while " + view.id + " is shown"));
        }
    }

    /// <summary>
    /// What updates or draws in sight of a view's camera, wherever it sits in the scene: the enabled parts
    /// of every object within two frames of it.
    /// </summary>
    private List<Component> Running(BackgroundCamera view)
    {
        var cam = view.cam!;
        var centre = cam.transform.position;
        var parts = new List<Component>();
        var scene = Host.Scenes.activeScene!;
        for (var i = 0; i < scene.rootCount; i++)
        {
            scene.GetRoot(i).GetComponentsInChildren(parts, includeInactive: true);
        }
        // Twice the half width is one whole view to each side of the centre: with a half width of
        // 9, what lies more than 18 units away is dropped. Inactive parts were gathered above only
        // to be dropped here, so what remains is what runs.
        parts.RemoveAll(c => !c.isActiveAndEnabled ||
            MathF.Abs(c.transform.position.X - centre.X) > 2f * cam.HalfViewWidth ||
            MathF.Abs(c.transform.position.Y - centre.Y) > 2f * cam.orthographicSize);
        return parts;
    }

    /// <summary>
    /// A frame passes with the key down and another with it up, so that pressing the same key twice
    /// in a row counts as two presses.
    /// </summary>
    private void Press(Key key)
    {
        Headless.PressKey(key);
        Headless.Step();
        Headless.ReleaseKey(key);
        Headless.Step();
    }
}
