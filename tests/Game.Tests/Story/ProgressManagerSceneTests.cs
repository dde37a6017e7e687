/*
 * Loads the same gameplay scene twice in one host and checks which progress manager survives: the
 * first stays the instance and serves the second scene's player, while the one built by the second
 * load is gone.
 */
using Game.Saves;
using Game.Story;
using Platform.Hosting;
using Platform.Scenes;

namespace Game.Tests.Story;

public class ProgressManagerSceneTests
{
    [Fact]
    public void TheFirstManagerOutlivesItsSceneAndEachEntryPlacesAndDressesThePlayerAgain()
    {
        using var headless = new HeadlessHost();
        var scene = new ProgressManagerScene();
        headless.Host.Scenes.Register(ProgressManagerScene.Name, scene);
        headless.Host.Settings.SetInt(SaveKeys.StoryStep.Name, 21);
        headless.Host.Scenes.LoadSceneNow(ProgressManagerScene.Name);
        var manager = scene.Built;
        headless.Step();
        Assert.Equal(7f, scene.Player.transform.position.X);

        // The builder's properties are overwritten by this load, so the first manager had to be
        // kept in a local beforehand.
        headless.Host.Scenes.LoadSceneNow(ProgressManagerScene.Name);

        Assert.NotSame(manager, scene.Built);
        Assert.False(scene.Built.Exists());
        Assert.True(manager.Exists());
        Assert.Same(manager, ProgressManager.Instance);
        Assert.Equal(21, manager.CurrentStepID);
        Assert.Equal(7f, scene.Player.transform.position.X);
        Assert.True(scene.Looks.thiefPlayer!.activeSelf);
        Assert.Same(scene.Looks.thiefAnimator, scene.Player.animationController);
    }
}
