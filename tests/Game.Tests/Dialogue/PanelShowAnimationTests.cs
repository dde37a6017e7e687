/*
 * Follows the dialogue panel's slide and fade through DialogueFixture, and checks how nested
 * UiGroupAlpha values combine. The panel rests at ShownAt when open and at slideDistance below it
 * when hidden, with alpha going from 0 to 1 alongside. Tests read the state either straight after
 * a call, before any frame, or after stepping past the animation's duration.
 */
using System.Numerics;
using Platform.Ui;
using static Game.Tests.Dialogue.DialogueFixture;

namespace Game.Tests.Dialogue;

public class PanelShowAnimationTests
{
    private static readonly Vector2 ShownAt = new(0, 200);

    [Fact]
    public void ThePanelSlidesUpAndFadesInWhenADialogueOpensAndBackOutWhenItEnds()
    {
        using var f = new DialogueFixture();
        var below = ShownAt - new Vector2(0, f.PanelShow.slideDistance);

        f.Runner.StartDialogue(DialogueOf(Line("سلام")));
        f.Headless.Step();
        // One frame in, both values must lie strictly between their ends, which rules out a jump
        // to either pose.
        Assert.InRange(f.PanelGroup.alpha, 0.01f, 0.99f);
        Assert.InRange(f.PanelRect.anchoredPosition.Y, below.Y + 1, ShownAt.Y - 1);

        f.Headless.StepSeconds(f.PanelShow.duration + 0.02f);
        Assert.Equal(1f, f.PanelGroup.alpha);
        Assert.Equal(ShownAt, f.PanelRect.anchoredPosition);

        f.Runner.EndDialogue();
        f.Headless.StepSeconds(f.PanelShow.duration + 0.02f);
        // Just after the slide out the panel is invisible but still active; the next test finds it
        // inactive 0.35 s after the end.
        Assert.True(f.Panel.activeSelf);
        Assert.Equal(0f, f.PanelGroup.alpha);
        Assert.Equal(below, f.PanelRect.anchoredPosition);
    }

    [Fact]
    public void EveryOpeningComesUpFromBelow()
    {
        using var f = new DialogueFixture();
        f.Open(DialogueOf(Line("یک")));
        f.Runner.EndDialogue();
        f.Headless.StepSeconds(0.35f);
        Assert.False(f.Panel.activeSelf);

        f.Runner.StartDialogue(DialogueOf(Line("دو")));

        // No frame is stepped after StartDialogue, so the hidden pose must be set by the call
        // itself and not left over until the first update.
        Assert.Equal(0f, f.PanelGroup.alpha);
        Assert.Equal(ShownAt - new Vector2(0, f.PanelShow.slideDistance), f.PanelRect.anchoredPosition);
    }

    [Fact]
    public void AStoppedAnimatorHoldsThePanelWhereItIs()
    {
        using var f = new DialogueFixture();
        f.Runner.StartDialogue(DialogueOf(Line("سلام")));
        // With the animator disabled before its first frame, a whole second leaves alpha at its
        // starting 0.
        f.PanelAnimator.enabled = false;

        f.Headless.StepSeconds(1);

        Assert.Equal(0f, f.PanelGroup.alpha);
    }

    [Fact]
    public void WhatIsDrawnUnderThePanelTakesTheProductOfTheGroupAlphasAbove()
    {
        using var f = new DialogueFixture();
        f.Panel.SetActive(true);
        var inner = f.Text.sceneObject.AddComponent<UiGroupAlpha>();
        f.PanelGroup.alpha = 0.5f;
        inner.alpha = 0.5f;

        // The text sits under the panel, so 0.5 times 0.5 gives 0.25. Disabling the inner group
        // takes out its factor, and an object with no group above it gets 1.
        Assert.Equal(0.25f, UiGroupAlpha.Of(f.Text.sceneObject));
        Assert.Equal(0.5f, UiGroupAlpha.Of(f.Panel));
        inner.enabled = false;
        Assert.Equal(0.5f, UiGroupAlpha.Of(f.Text.sceneObject));
        Assert.Equal(1f, UiGroupAlpha.Of(f.Runner.sceneObject));
    }
}
