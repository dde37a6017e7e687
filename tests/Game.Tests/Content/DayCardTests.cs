/*
 * Moves the story on from each of three steps and checks that the next one opens on a black screen
 * with its card, and that both are gone four seconds later.
 */
using Game.Flow;
using Game.Story;

namespace Game.Tests.Content;

/// <summary>The shipped story's new days, each on a street of its own: going through the steps leaves a street where it is.</summary>
public class DayCardTests
{
    [Theory]
    [InlineData(8, "فردا صبح")]
    [InlineData(21, "فردا صبح، زیر باران")]
    [InlineData(24, "روز بعد")]
    public void WhereANewDayBeginsItsCardShowsOnBlackAndTheNewDayComesUp(int from, string card)
    {
        using var content = new ShippedContent();
        content.SkipIntro();
        content.Host.Scenes.LoadSceneNow(ShippedContent.GameplayScene);
        var headless = content.Headless;
        headless.Step();
        var progress = ProgressManager.Instance!;
        // The step before the new day gets a frame of its own, so what is checked below comes from
        // the move to the next step and not from the jump to this one.
        progress.SetStep(from);
        headless.Step();
        progress.GoNextStep();
        headless.Step();

        var fade = ScreenFadeController.Instance!;
        Assert.True(fade.fadeImage!.sceneObject.activeSelf && fade.fadeImage.color.a >= 1f, "the new day does not begin on black");
        Assert.Equal(card, fade.timeSkipText!.text);
        Assert.True(fade.timeSkipText.sceneObject.activeInHierarchy);
        headless.StepSeconds(4f);
        Assert.False(fade.timeSkipText.sceneObject.activeInHierarchy, "the card stays");
        Assert.False(fade.fadeImage.sceneObject.activeSelf, "the new day stays black");
    }
}
