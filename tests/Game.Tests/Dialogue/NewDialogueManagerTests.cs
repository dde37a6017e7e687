/*
 * Drives the dialogue runner through whole dialogues on a DialogueFixture and checks what the
 * player, camera, panel, portraits, voice and ambient sounds do at each stage. StartDialogue opens
 * the panel at once, typing begins after 0.3 s and taps count from 0.5 s; a tap then finishes the
 * line or goes on to the next. The tap after the last line ends the dialogue, tells the listeners
 * and closes the panel 0.3 s later. Tests move time only by stepping the headless host, so the
 * order of clicks and steps is part of what they check.
 */
using Game.Dialogue;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Scenes;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class NewDialogueManagerTests
{
    /// <summary>
    /// At 0.02 s a letter, the pace without a voice, this line is still being typed when taps begin
    /// to count, 0.2 s after typing starts.
    /// </summary>
    private const string LongLine = "سلام امیر، امروز باید بسته‌ها را به خانه‌های محله برسانی و زود برگردی.";

    /// <summary>
    /// Builds a text of exactly the given number of letters by going round the alphabet again when
    /// it runs out; zero gives an empty text. Each letter is one char, so the first i chars are the
    /// first i letters.
    /// </summary>
    private static string Letters(int count)
    {
        const string source = "ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی";
        var chars = new char[count];
        for (var i = 0; i < count; i++)
        {
            chars[i] = source[i % source.Length];
        }
        return new string(chars);
    }

    [Fact]
    public void OpeningHoldsThePlayerRaisesTheCameraShowsTheFirstLineAtPointThreeAndTakesTapsFromPointFive()
    {
        using var f = new DialogueFixture();
        var dialogue = DialogueOf(Line(LongLine));

        f.Runner.StartDialogue(dialogue);

        // These hold as soon as StartDialogue returns, before any frame is stepped; only the
        // typing and the taps have to wait.
        Assert.True(f.Runner.IsDialogueActive);
        Assert.Same(dialogue, f.Runner.currentDialogue);
        Assert.True(f.Panel.activeSelf);
        Assert.True(f.Shown);
        Assert.False(f.Player.canMove);
        Assert.True(f.CameraFollow.isDialogueMode);
        Assert.Equal(f.CameraFollow.dialogueYOffset, f.CameraFollow.currentYOffset);
        Assert.True(f.Runner.ignoreInput);
        Assert.False(f.Runner.isTyping);

        var untilTyping = f.RunFinelyWhile(() => !f.Runner.isTyping);
        Assert.InRange(untilTyping, 0.3, 0.302);
        // The second wait is measured from where the first one stopped, so the sum is the time
        // since StartDialogue. The 0.002 s above each bound allows for the length of a step.
        var untilTaps = untilTyping + f.RunFinelyWhile(() => f.Runner.ignoreInput);
        Assert.InRange(untilTaps, 0.5, 0.502);
    }

    [Fact]
    public void ATapInTheFirstHalfSecondIsIgnoredAndALaterOneShowsTheWholeLine()
    {
        using var f = new DialogueFixture();
        f.Runner.StartDialogue(DialogueOf(Line(LongLine), Line("دوم")));
        // At 0.4 s the line has been typing since 0.3 s but taps are not read yet; the 0.15 s
        // added below goes past the 0.5 s mark.
        f.Headless.StepSeconds(0.4f);
        Assert.True(f.Runner.isTyping);

        f.Click();

        Assert.True(f.Runner.isTyping);
        Assert.NotEqual(LongLine, f.Text.text);

        f.Headless.StepSeconds(0.15f);
        f.Click();

        Assert.False(f.Runner.isTyping);
        Assert.Equal(LongLine, f.Text.text);
        // The tap that finishes the typing is used up by it and does not go on to the second line.
        Assert.Equal(0, f.Runner.index);
    }

    /// <summary>
    /// The delay is the voice's length shared among the letters, 2 / 40 = 0.05 s, kept between 0.01
    /// and 0.15 s: 0.5 / 100 = 0.005 is raised to 0.01 and 10 / 20 = 0.5 is cut to 0.15. Without a
    /// voice, given here as a negative length, or without letters it is 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 40, 0.05f)]
    [InlineData(0.5f, 100, 0.01f)]
    [InlineData(10f, 20, 0.15f)]
    [InlineData(-1f, 30, 0.02f)]
    [InlineData(2f, 0, 0.02f)]
    public void EachLetterWaitsTheTypingDelayAndTheLineTakesOneDelayMoreThanItsLetters(float voiceSeconds, int letters, float delay)
    {
        using var f = new DialogueFixture();
        var text = Letters(letters);
        var voice = voiceSeconds < 0 ? null : Clip("voice", voiceSeconds);
        f.Runner.StartDialogue(DialogueOf(Line(text, voice)));
        f.RunFinelyWhile(() => !f.Runner.isTyping);

        var shown = new List<string>();
        // The condition is also the sampler: each time it is asked, it notes the text if that has
        // changed since the last note.
        var took = f.RunFinelyWhile(() =>
        {
            if (shown.Count == 0 || shown[^1] != f.Text.text)
            {
                shown.Add(f.Text.text);
            }
            return f.Runner.isTyping;
        });

        var expected = (letters + 1) * delay;
        // Each wait can overrun by about one step, so the allowance grows with the letters. For 40
        // letters at 0.05 s, 41 delays make 2.05 s, and 41 * 0.0011 + 0.002 = 0.0471 s may be
        // added.
        Assert.InRange(took, expected - 0.002, expected + (letters + 1) * 0.0011 + 0.002);
        // The empty text shown before the first letter counts too, so 40 letters give 41 texts.
        Assert.Equal(letters + 1, shown.Count);
        for (var i = 0; i <= letters; i++)
        {
            Assert.Equal(text[..i], shown[i]);
        }
    }

    [Fact]
    public void TypingStandsStillWhileTheGameIsPaused()
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line(LongLine)));
        var typed = f.Text.text;

        // Frames go on while the time scale is zero, so this shows that the typing waits on scaled
        // time and not on a count of frames.
        f.Headless.Host.Time.timeScale = 0;
        f.Headless.StepSeconds(1);

        Assert.Equal(typed, f.Text.text);
        Assert.True(f.Runner.isTyping);
    }

    /// <summary>
    /// Key.None stands for a mouse click; the other two cases tap with that key.
    /// </summary>
    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void ATapWhileTypingShowsTheWholeLineAndTheNextTapAdvances(Key key)
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line(LongLine), Line("خداحافظ")));
        void Tap()
        {
            if (key == Key.None)
            {
                f.Click();
            }
            else
            {
                f.PressKey(key);
            }
        }

        Tap();

        Assert.False(f.Runner.isTyping);
        Assert.Equal(LongLine, f.Text.text);
        Assert.Equal(0, f.Runner.index);

        Tap();

        Assert.Equal(1, f.Runner.index);
        Assert.True(f.Runner.isTyping);
        // The next line starts from an empty label in the same frame as the tap, with no 0.3 s
        // wait as at the opening.
        Assert.Equal("", f.Text.text);
        f.FinishTyping();
        Assert.Equal("خداحافظ", f.Text.text);
    }

    [Fact]
    public void AClickAndAKeyInTheSameFrameAreOneTap()
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line(LongLine), Line("دوم")));

        f.Headless.PressKey(Key.Space);
        f.Click();

        Assert.Equal(0, f.Runner.index);
        Assert.Equal(LongLine, f.Text.text);
    }

    [Fact]
    public void IgnoredInputReadsNoTapAndABlockedLineOnlyFinishesItsTyping()
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line(LongLine), Line("دوم")));

        // The two switches differ: ignoreInput drops the tap altogether, while IsBlocked lets it
        // finish the typing but not leave the line.
        f.Runner.ignoreInput = true;
        f.Click();
        Assert.True(f.Runner.isTyping);

        f.Runner.ignoreInput = false;
        f.Runner.IsBlocked = true;
        f.Click();
        Assert.False(f.Runner.isTyping);
        f.Click();
        Assert.Equal(0, f.Runner.index);

        f.Runner.IsBlocked = false;
        // This one lifts itself after a single frame, unlike the field set by hand above.
        f.Runner.IgnoreInputForOneFrame();
        Assert.True(f.Runner.ignoreInput);
        f.Headless.Step();
        Assert.False(f.Runner.ignoreInput);
        f.Click();
        Assert.Equal(1, f.Runner.index);
    }

    [Fact]
    public void ALineWithoutVoiceLeavesThePreviousVoicePlayingAndALineWithVoiceCutsIt()
    {
        using var f = new DialogueFixture();
        // The clips last 30 s so that they can't run out during the test; a voice that is silent
        // was stopped.
        var first = Clip("first", 30);
        var second = Clip("second", 30);
        f.Open(DialogueOf(Line("یک", first), Line("دو"), Line("سه", second)));
        Assert.Same(first, f.Voice.clip);
        Assert.True(f.Voice.isPlaying);

        f.FinishTyping();
        f.Click();
        Assert.Equal(1, f.Runner.index);
        Assert.Same(first, f.Voice.clip);
        Assert.True(f.Voice.isPlaying);

        f.FinishTyping();
        f.Click();
        Assert.Same(second, f.Voice.clip);
        Assert.True(f.Voice.isPlaying);

        f.Runner.EndDialogue();
        Assert.False(f.Voice.isPlaying);
    }

    [Fact]
    public void AmbientSoundsPlayAcrossLinesUntilALineStopsThemOrTheDialogueEnds()
    {
        using var f = new DialogueFixture();
        var rain = Clip("rain", 1);
        var bird = Clip("bird", 1);
        var wind = Clip("wind", 1);
        var cafe = Clip("cafe", 1);
        var withRain = Line("باران");
        withRain.ambientSounds.Add(new DialogueAmbientSound { clip = rain });
        // A sound without a clip is skipped, so the first line gives one source and not two.
        withRain.ambientSounds.Add(new DialogueAmbientSound());
        var withBird = Line("پرنده");
        withBird.ambientSounds.Add(new DialogueAmbientSound { clip = bird, volume = 0.4f, loop = false });
        var quiet = Line("سکوت");
        var stopping = Line("باد");
        stopping.ambientSounds.Add(new DialogueAmbientSound { clip = wind });
        // The stop covers the line's own sound as well: wind is added on this line and yet no
        // source is left.
        stopping.stopAllAmbientSounds = true;
        var withCafe = Line("کافه");
        withCafe.ambientSounds.Add(new DialogueAmbientSound { clip = cafe });
        f.Open(DialogueOf(withRain, withBird, quiet, stopping, withCafe));
        // Two actions make one advance, since a tap during the typing would only finish the line.
        void Advance()
        {
            f.FinishTyping();
            f.Click();
        }

        var rainSource = Assert.Single(f.Runner.activeAmbientSources);
        Assert.Same(f.Runner.sceneObject, rainSource.sceneObject);
        Assert.Same(rain, rainSource.clip);
        Assert.True(rainSource.loop);
        Assert.Equal(1f, rainSource.volume);
        Assert.True(rainSource.isPlaying);

        Advance();
        Assert.Equal(2, f.Runner.activeAmbientSources.Count);
        var birdSource = f.Runner.activeAmbientSources[1];
        Assert.Same(bird, birdSource.clip);
        Assert.False(birdSource.loop);
        Assert.Equal(0.4f, birdSource.volume);

        Advance();
        // Twice the length of the rain clip, so a source still playing must be looping. The quiet
        // line neither adds sounds nor stops them.
        f.Headless.StepSeconds(2);
        Assert.Equal(2, f.Runner.index);
        Assert.True(rainSource.isPlaying);

        Advance();
        Assert.Equal(3, f.Runner.index);
        Assert.Empty(f.Runner.activeAmbientSources);
        Assert.Empty(f.RunnerSources());
        // The source component is destroyed, not merely stopped and kept for reuse.
        Assert.False(rainSource.Exists());

        Advance();
        var cafeSource = Assert.Single(f.Runner.activeAmbientSources);
        Assert.True(cafeSource.isPlaying);

        // Cafe is the last line, so this tap ends the dialogue, and the end clears the sounds
        // without any stop flag.
        Advance();
        Assert.Null(f.Runner.currentDialogue);
        Assert.Empty(f.Runner.activeAmbientSources);
        Assert.Empty(f.RunnerSources());
    }

    [Fact]
    public void AThousandLinesWithBackgroundSoundsLeaveTheRunnersObjectAsItStarted()
    {
        using var f = new DialogueFixture();
        var rain = Clip("rain", 1);
        var lines = new NewDialogueLine[1000];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = Line("ب");
            lines[i].ambientSounds.Add(new DialogueAmbientSound { clip = rain });
            // Every other line stops them all, its own new one too.
            lines[i].stopAllAmbientSounds = i % 2 == 1;
        }
        var runner = f.Runner.sceneObject;
        // Counted before the dialogue opens, so what the runner's object carries from the start is
        // not taken for a leak.
        var before = runner.componentCount;
        f.Open(DialogueOf(lines));

        while (f.Runner.currentDialogue is not null)
        {
            f.FinishTyping();
            f.Click();
            // The stopped sources are gone by the end of each frame: at most the one still playing is added.
            Assert.InRange(runner.componentCount, before, before + 1);
        }
        f.Headless.Step();

        Assert.Equal(before, runner.componentCount);
        Assert.Empty(f.RunnerSources());
    }

    [Fact]
    public void TheTapAfterTheLastLineEndsTheDialogueAndThePanelClosesPointThreeLater()
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line("اول"), Line("آخر")));
        var calls = 0;
        f.Runner.OnDialogueFinished += () =>
        {
            calls++;
            // Listeners run with the panel still up, its show already off, and the player still held.
            Assert.True(f.Panel.activeSelf);
            Assert.False(f.Shown);
            Assert.False(f.Player.canMove);
            Assert.Null(f.Runner.currentDialogue);
            Assert.False(f.Runner.IsDialogueActive);
        };
        f.FinishTyping();
        f.Click();
        f.FinishTyping();
        // Portraits show one frame after a line begins, so a frame is stepped before the left one
        // is checked.
        f.Headless.Step();
        Assert.True(f.LeftPortrait.sceneObject.activeSelf);

        f.Click();

        Assert.Equal(1, calls);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "End Dialogue !!!"));
        Assert.Equal("", f.Text.text);
        Assert.False(f.LeftPortrait.sceneObject.activeSelf);
        Assert.False(f.RightPortrait.sceneObject.activeSelf);
        Assert.False(f.CameraFollow.isDialogueMode);
        Assert.Equal(f.CameraFollow.yOffset, f.CameraFollow.currentYOffset);
        // The panel closes 0.3 s after the end: still up and holding the player at 0.25 s, gone
        // with the player free at 0.35 s.
        f.Headless.StepSeconds(0.25f);
        Assert.True(f.Panel.activeSelf);
        Assert.False(f.Player.canMove);

        f.Headless.StepSeconds(0.1f);

        Assert.False(f.Panel.activeSelf);
        Assert.True(f.Player.canMove);
        // A tap on the closed dialogue must not raise the event a second time.
        f.Click();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void EndDialogueWithNoDialogueOpenStillTellsTheListenersClosesThePanelAndReleasesThePlayer()
    {
        using var f = new DialogueFixture();
        // The state of an open dialogue is set by hand, so that EndDialogue has a panel to close
        // and a player to release without any dialogue having started.
        f.Panel.SetActive(true);
        f.Player.canMove = false;
        var calls = 0;
        f.Runner.OnDialogueFinished += () => calls++;

        f.Runner.EndDialogue();

        Assert.Equal(1, calls);
        Assert.True(f.Headless.Log.Has(LogLevel.Info, "End Dialogue !!!"));
        Assert.True(f.Panel.activeSelf);
        f.Headless.StepSeconds(0.35f);
        Assert.False(f.Panel.activeSelf);
        Assert.True(f.Player.canMove);
    }

    /// <summary>
    /// Unlike EndDialogue, a forced close raises no event, logs nothing and starts no delayed
    /// closing: the panel, the portrait and the hold on the player are unchanged a second later.
    /// Text, voice, ambient sounds and camera are reset in both.
    /// </summary>
    [Fact]
    public void ForceCloseStopsTheDialogueButKeepsThePanelThePortraitAndThePlayerHeldAndTellsNobody()
    {
        using var f = new DialogueFixture();
        var line = Line(LongLine, Clip("voice", 30));
        line.ambientSounds.Add(new DialogueAmbientSound { clip = Clip("rain", 1) });
        f.Open(DialogueOf(line));
        var calls = 0;
        f.Runner.OnDialogueFinished += () => calls++;
        Assert.True(f.LeftPortrait.sceneObject.activeSelf);

        f.Runner.ForceCloseDialogue();

        Assert.Null(f.Runner.currentDialogue);
        Assert.False(f.Runner.IsDialogueActive);
        Assert.Equal("", f.Text.text);
        Assert.False(f.Voice.isPlaying);
        Assert.Empty(f.Runner.activeAmbientSources);
        Assert.Empty(f.RunnerSources());
        Assert.False(f.Shown);
        Assert.False(f.CameraFollow.isDialogueMode);
        Assert.Equal(f.CameraFollow.yOffset, f.CameraFollow.currentYOffset);
        f.Headless.StepSeconds(1);
        f.Click();
        Assert.Equal(0, calls);
        Assert.True(f.Panel.activeSelf);
        Assert.False(f.Player.canMove);
        Assert.True(f.LeftPortrait.sceneObject.activeSelf);
        Assert.False(f.Headless.Log.Has(LogLevel.Info, "End Dialogue !!!"));
    }

    /// <summary>
    /// A side other than 0 uses the right slot, so 7 does too, and an unknown emotion such as 9
    /// gives the idle picture. Maryam has no happy picture, so her slot is shown without one; for
    /// Hamed neither slot is shown.
    /// </summary>
    [Theory]
    [InlineData(NewDialogueSpeaker.Amir, 0, 2, "left", "amir_happy")]
    [InlineData(NewDialogueSpeaker.Amir, 1, 1, "right", "amir_angry")]
    [InlineData(NewDialogueSpeaker.Amir, 7, 3, "right", "amir_sad")]
    [InlineData(NewDialogueSpeaker.Amir, 0, 9, "left", "amir_idle")]
    [InlineData(NewDialogueSpeaker.Maryam, 0, 2, "left", null)]
    [InlineData(NewDialogueSpeaker.Hamed, 1, 0, "none", null)]
    public void TheSpeakersPictureShowsInTheLinesSlot(NewDialogueSpeaker speaker, int side, int emotion, string slot, string? picture)
    {
        using var f = new DialogueFixture();
        // Both slots hold a picture beforehand, so an expected null proves that the old one was
        // taken out and not just left unset.
        f.LeftPortrait.art = DialogueFixture.MaryamIdle;
        f.RightPortrait.art = DialogueFixture.MaryamIdle;
        var line = Line("سلام");
        line.speaker = speaker;
        line.side = (NewDialogueSide)side;
        line.emotion = (NewDialogueEmotion)emotion;

        f.Open(DialogueOf(line));

        Assert.Equal(slot == "left", f.LeftPortrait.sceneObject.activeSelf);
        Assert.Equal(slot == "right", f.RightPortrait.sceneObject.activeSelf);
        if (slot != "none")
        {
            var shown = slot == "left" ? f.LeftPortrait : f.RightPortrait;
            Assert.Equal(picture, shown.art?.id);
        }
    }

    [Fact]
    public void BothSlotsAreHiddenForOneFrameBetweenLines()
    {
        using var f = new DialogueFixture();
        var second = Line("دو");
        second.side = NewDialogueSide.Right;
        f.Open(DialogueOf(Line("یک"), second));
        Assert.True(f.LeftPortrait.sceneObject.activeSelf);
        f.FinishTyping();

        f.Click();

        // The tap hides both slots at once and the new portrait comes with the next frame, so code
        // that reads the slots right after a tap finds them off.
        Assert.False(f.LeftPortrait.sceneObject.activeSelf);
        Assert.False(f.RightPortrait.sceneObject.activeSelf);
        f.Headless.Step();
        Assert.False(f.LeftPortrait.sceneObject.activeSelf);
        Assert.True(f.RightPortrait.sceneObject.activeSelf);
        Assert.Same(DialogueFixture.AmirIdle, f.RightPortrait.art);
    }

    [Fact]
    public void CreationHidesBothPortraitSlots()
    {
        using var f = new DialogueFixture();

        Assert.Same(f.Runner, NewDialogueManager.Instance);
        Assert.False(f.LeftPortrait.sceneObject.activeSelf);
        Assert.False(f.RightPortrait.sceneObject.activeSelf);
    }

    [Fact]
    public void ListenersAreCalledInOrderPerRegistrationAndChangesDuringARaiseWaitForTheNext()
    {
        using var f = new DialogueFixture();
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        void Late() => calls.Add("late");
        // Changes the listeners while they are being called. The raise under way keeps to its
        // list, so b and the second a still run and Late has to wait.
        void Once()
        {
            calls.Add("once");
            f.Runner.OnDialogueFinished -= Once;
            f.Runner.OnDialogueFinished += Late;
        }
        f.Runner.OnDialogueFinished += A;
        f.Runner.OnDialogueFinished += Once;
        f.Runner.OnDialogueFinished += B;
        f.Runner.OnDialogueFinished += A;

        f.Runner.EndDialogue();
        Assert.Equal(["a", "once", "b", "a"], calls);

        calls.Clear();
        // The listeners are now a, b, a, late. Removing A takes the last one equal to it, which
        // leaves a, b, late.
        f.Runner.OnDialogueFinished -= A;
        f.Runner.EndDialogue();
        Assert.Equal(["a", "b", "late"], calls);
    }

    [Fact]
    public void StartingWithNoDialogueDoesNothing()
    {
        using var f = new DialogueFixture();
        var calls = 0;
        f.Runner.OnDialogueFinished += () => calls++;

        f.Runner.StartDialogue(null);
        f.Headless.StepSeconds(1);

        Assert.False(f.Runner.IsDialogueActive);
        Assert.False(f.Panel.activeSelf);
        Assert.True(f.Player.canMove);
        Assert.False(f.CameraFollow.isDialogueMode);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ADialogueWithoutLinesOpensAndEndsWhenItsFirstLineWouldShow()
    {
        using var f = new DialogueFixture();
        var calls = 0;

        f.Runner.StartDialogue(DialogueOf());
        // Subscribing after StartDialogue is early enough, since the missing lines are noticed
        // only when the first one is due at 0.3 s: no call at 0.25 s, one at 0.35 s.
        f.Runner.OnDialogueFinished += () => calls++;
        f.Headless.StepSeconds(0.25f);
        Assert.Equal(0, calls);
        f.Headless.StepSeconds(0.1f);

        Assert.Equal(1, calls);
        Assert.True(f.Headless.Log.Has(LogLevel.Warning, "Dialogue Has No Lines: test_dialogue"));
        Assert.Null(f.Runner.currentDialogue);
        // The closing delay starts at that end, so it takes another 0.3 s until the panel is gone
        // and the player is free.
        f.Headless.StepSeconds(0.35f);
        Assert.False(f.Panel.activeSelf);
        Assert.True(f.Player.canMove);
    }

    /// <summary>
    /// The next dialogue starts either from inside the finished event or 0.1 s into the 0.3 s
    /// closing delay. In both cases the closing still pending has to be dropped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADialogueStartedWhileThePreviousOneClosesKeepsItsPanelAndThePlayer(bool fromListener)
    {
        using var f = new DialogueFixture();
        var next = DialogueOf(Line("بعدی"));
        void StartNext()
        {
            f.Runner.OnDialogueFinished -= StartNext;
            f.Runner.StartDialogue(next);
        }
        if (fromListener)
        {
            f.Runner.OnDialogueFinished += StartNext;
        }
        f.Open(DialogueOf(Line("قبلی")));
        f.FinishTyping();

        f.Click();
        if (!fromListener)
        {
            f.Headless.StepSeconds(0.1f);
            f.Runner.StartDialogue(next);
        }
        // Long enough for the old closing to have come due, which would have hidden the panel and
        // released the player, and for the new line to have begun typing.
        f.Headless.StepSeconds(0.4f);

        Assert.Same(next, f.Runner.currentDialogue);
        Assert.True(f.Panel.activeSelf);
        Assert.True(f.Shown);
        Assert.False(f.Player.canMove);
        f.FinishTyping();
        Assert.Equal("بعدی", f.Text.text);
    }

    [Fact]
    public void StartingAgainReplacesTheDialogueAndShowsItsFirstLineOnce()
    {
        using var f = new DialogueFixture();
        var first = Line("اول");
        first.ambientSounds.Add(new DialogueAmbientSound { clip = Clip("rain", 1) });
        var dialogue = DialogueOf(first, Line("دوم"));
        f.Open(dialogue);
        f.FinishTyping();
        f.Click();
        Assert.Equal(1, f.Runner.index);

        f.Runner.StartDialogue(dialogue);
        f.Headless.Step(5);
        // This restart comes while the previous one is still waiting to show its line and has to
        // cancel that wait. Otherwise the first line would be shown twice and leave three sounds
        // instead of two.
        f.Runner.StartDialogue(dialogue);
        f.Headless.StepSeconds(0.6f);

        Assert.Equal(0, f.Runner.index);
        // The first opening's sound goes on; the two restarts add one more between them.
        Assert.Equal(2, f.Runner.activeAmbientSources.Count);
        f.FinishTyping();
        Assert.Equal("اول", f.Text.text);
    }

    [Fact]
    public void GoingOnWithNoDialogueOpenDoesNothing()
    {
        using var f = new DialogueFixture();
        var calls = 0;
        f.Runner.OnDialogueFinished += () => calls++;

        f.Runner.GoNext();
        f.Runner.NextLine();
        f.Runner.SkipTyping();

        Assert.Equal(0, calls);
        // The empty log shows that these calls did not pass through EndDialogue, which writes a
        // message even when no dialogue is open.
        Assert.Empty(f.Headless.Log.Lines);
    }

    [Fact]
    public void TheCutsceneCallsHideAndShowTheGameplayControlsWhenThereAreAny()
    {
        using var f = new DialogueFixture();
        // No controls are set yet, so this pair of calls must simply pass without throwing.
        f.Runner.EnterCutsceneUI();
        f.Runner.ExitCutsceneUI();
        var controls = f.Headless.Host.CreateObject("GameplayUI");
        f.Runner.gameplayUIRoot = controls;

        f.Runner.EnterCutsceneUI();
        Assert.False(controls.activeSelf);
        f.Runner.ExitCutsceneUI();
        Assert.True(controls.activeSelf);
    }
}
