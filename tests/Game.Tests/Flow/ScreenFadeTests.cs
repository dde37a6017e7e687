/*
 * Checks ScreenFadeController's fades and its time-skip card, frame by frame at 60 frames a
 * second. FadeToBlack and FadeFromBlack start a fade and return, while FadeBlackRoutine and
 * FadeClearRoutine start one and then wait out its time. Two clocks therefore run side by side,
 * and several tests pin down which of them ends first. Opacity above 1 looks the same as 1, which
 * gives every full fade a stretch of plain black.
 */
using Game.Flow;
using Platform.Hosting;
using Platform.Routines;

namespace Game.Tests.Flow;

/// <summary>Fades run their opacity to 2 and back; the waiting wrappers only count their own time.</summary>
public class ScreenFadeTests
{
    private static Routine Run(FadeFixture f, IEnumerator<Wait> routine) => f.Controller.StartRoutine(routine);

    /// <summary>Frames stepped until the condition holds.</summary>
    private static int FramesUntil(FadeFixture f, Func<bool> condition, int limit = 600)
    {
        // Gives 0 when the condition already holds. A limit of 1 therefore means "now or in the
        // next frame", as used after the fade back.
        var frames = 0;
        while (!condition())
        {
            Assert.True(frames < limit, "the condition never came true");
            f.Headless.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void AFadeToBlackIsBlackAtHalfItsTimeAndAFadeBackHoldsTheBlackForHalfOfItsOwn()
    {
        using var f = new FadeFixture();
        Assert.False(f.Shown);

        var black = Run(f, f.Controller.FadeBlackRoutine(2f));
        // No frame has been stepped yet: starting the routine runs it up to its first wait, and
        // that already shows the image.
        Assert.True(f.Shown);
        var toBlack = FramesUntil(f, () => f.Opacity >= 1f);
        // 2 s are 120 frames for the way from 0 to 2, so opacity 1 is reached near frame 60.
        Assert.InRange(toBlack, 58, 60);
        var done = toBlack + FramesUntil(f, () => black.IsFinished);
        Assert.Equal(120, done);
        Assert.Equal(2f, f.Opacity);
        Assert.True(f.Shown);
        // The fade changes alpha alone; the image's own tint has to survive, and alpha is stored
        // as 2 without being cut to 1.
        Assert.Equal(new Platform.Drawing.Color(0.1f, 0.05f, 0f, 2f), f.Image.color);

        var clear = Run(f, f.Controller.FadeClearRoutine(0.5f));
        var held = FramesUntil(f, () => f.Opacity < 1f);
        // 0.5 s are 30 frames from 2 down to 0, so the first 15 are spent above 1 and look like
        // unchanged black.
        Assert.InRange(held, 14, 15);
        FramesUntil(f, () => clear.IsFinished);
        Assert.Equal(0f, f.Opacity);
        FramesUntil(f, () => !f.Shown, limit: 1);
    }

    [Fact]
    public void TheFadesLastStepCanComeAFrameAfterItsWrapperHasFinished()
    {
        using var f = new FadeFixture();
        f.Controller.FadeToBlack(0f);

        var clear = Run(f, f.Controller.FadeClearRoutine(2f));
        FramesUntil(f, () => clear.IsFinished);

        // Clear to the eye, but the image is hidden only by the fade's own last step, one frame later.
        Assert.Equal(0f, f.Opacity);
        Assert.True(f.Shown);
        f.Headless.Step();
        Assert.False(f.Shown);
    }

    [Fact]
    public void AFadeFromOpacityOneClearsOverItsWholeTime()
    {
        using var f = new FadeFixture();
        f.Controller.FadeToBlack(0f);
        // Puts the opacity at 1 instead of the usual 2. The fade starts from what it finds and
        // spreads that over its whole time, so half of the second leaves about 0.5, with no black
        // held first.
        f.Image.color = f.Image.color with { a = 1f };

        f.Controller.FadeFromBlack(1f);
        f.Headless.StepSeconds(0.5f);

        Assert.InRange(f.Opacity, 0.45f, 0.52f);
    }

    [Fact]
    public void AFadeStartedDuringAnotherTurnsAroundFromTheOpacityReachedAndTheOldOneNeverFinishes()
    {
        using var f = new FadeFixture();
        f.Controller.FadeToBlack(2f);
        // Kept now, because the next fade replaces currentRoutine and the stopped one could no
        // longer be reached.
        var first = f.Controller.currentRoutine!;
        f.Headless.StepSeconds(0.5f);
        var reached = f.Opacity;
        // 2 s for an opacity of 2 is 1 per second, so half a second gives about 0.5.
        Assert.InRange(reached, 0.45f, 0.55f);

        f.Controller.FadeFromBlack(1f);

        Assert.Equal(RoutineState.Stopped, first.State);
        f.Headless.Step();
        Assert.True(f.Opacity < reached);
        // One frame may take off just a little. A larger drop, or a rise, would mean that the new
        // fade had started from a fixed value, which the player would see as a jump.
        Assert.True(f.Opacity > reached - 0.05f);
        f.Headless.StepSeconds(1.05f);
        Assert.Equal(0f, f.Opacity);
        Assert.False(f.Shown);
    }

    [Fact]
    public void AFadeOfNoTimeTakesItsLastStepAtOnce()
    {
        using var f = new FadeFixture();

        f.Controller.FadeToBlack(0f);
        Assert.Equal(2f, f.Opacity);
        Assert.True(f.Shown);

        // The fade itself is done within the call, but its wrapper still waits one frame. Callers
        // that wait on the routine thus lose a frame even with a time of 0.
        var clear = Run(f, f.Controller.FadeClearRoutine(0f));
        Assert.Equal(0f, f.Opacity);
        Assert.False(f.Shown);
        Assert.False(clear.IsFinished);
        f.Headless.Step();
        Assert.True(clear.IsFinished);
    }

    [Fact]
    public void TheTimeSkipCardShowsItsLineForItsTimeThenHidesAgain()
    {
        using var f = new FadeFixture();
        Assert.False(f.Panel.activeSelf);

        var card = Run(f, f.Controller.ShowTimeSkip("یک هفته بعد...", 1.5f));
        Assert.True(f.Panel.activeSelf);
        Assert.True(f.Text.sceneObject.activeSelf);
        Assert.Equal("یک هفته بعد...", f.Text.text);
        // 1.4 s is just short of the card's 1.5 s and the next 0.15 s takes it just past, so the
        // two checks enclose the moment of hiding.
        f.Headless.StepSeconds(1.4f);
        Assert.True(f.Panel.activeSelf);
        f.Headless.StepSeconds(0.15f);

        Assert.True(card.IsFinished);
        Assert.False(f.Panel.activeSelf);
        Assert.False(f.Text.sceneObject.activeSelf);
    }

    [Fact]
    public void WithoutAPanelTheControllerStillFades()
    {
        using var headless = new HeadlessHost();
        headless.Host.Scenes.CreateScene("Test");
        var obj = headless.Host.CreateObject("Fade");
        var image = headless.Host.CreateObject("Image", obj.transform).AddComponent<Platform.Ui.Image>();
        // Only fadeImage is wired here; the time-skip panel and its text stay unset, and a fade
        // must not touch them.
        var controller = obj.AddComponent<ScreenFadeController>();
        controller.fadeImage = image;

        controller.FadeToBlack(0f);

        Assert.Equal(2f, image.color.a);
    }
}
