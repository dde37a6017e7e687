/*
 * Checks the Core component of the splash scene and the content check on its nextScene. The first
 * test builds a splash in code, lets it stand, counts the frames of its fade and then looks for
 * the next scene in the frame after the last. The second gives the content checker small scene
 * files and compares its errors with the expected text.
 */
using Game.Flow;
using Game.Tests.Content;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>The splash stands for two seconds, fades with its pictures, and loads the next scene on top of itself.</summary>
public class SplashTests
{
    [Fact]
    public void ThePicturesFadeTogetherAndTheNextSceneComesOnTopOneFrameAfterTheLast()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        // Filled in by the scene's builder, which runs when the scene is loaded, so they are null
        // until LoadSceneNow has returned.
        Image? picture = null, title = null;
        host.Scenes.Register("Splash", new CodeScene(h =>
        {
            var canvas = h.CreateObject("SplashUI");
            canvas.AddComponent<Canvas>();
            picture = h.CreateObject("Picture", canvas.transform).AddComponent<Image>();
            // The two pictures start with different alpha, 0.8 and 1, so the equality checked
            // during the fade shows that the title takes over the main picture's value rather than
            // fading on its own.
            picture.color = new Platform.Drawing.Color(1f, 1f, 1f, 0.8f);
            title = h.CreateObject("Title", canvas.transform).AddComponent<Image>();
            title.color = new Platform.Drawing.Color(1f, 0.9f, 0.8f, 1f);
            var core = canvas.AddComponent<Core>();
            core.mainSplashScreen = picture;
            core.subImages = [title];
            core.fadeSplashDuration = 0.5f;
            core.nextScene = "Next";
        }));
        host.Scenes.Register("Next", new CodeScene(h => h.CreateObject("NextThing")));
        host.Scenes.LoadSceneNow("Splash");

        headless.StepSeconds(2f);
        // After the full two seconds the alpha is untouched, so the first lower value belongs to
        // the frames counted next: 0.5 s, or about 30.
        Assert.Equal(0.8f, picture!.color.a);
        var frames = 0;
        while (picture.color.a > 0f)
        {
            headless.Step();
            frames++;
            Assert.Equal(picture.color.a, title!.color.a);
        }
        Assert.InRange(frames, 29, 31);
        Assert.Equal(new Platform.Drawing.Color(1f, 0.9f, 0.8f, 0f), title!.color);
        // At alpha 0 the picture is still active and the next scene is not there yet; both change
        // together in the one step that follows.
        Assert.True(picture.sceneObject.activeSelf);
        Assert.Null(host.Scenes.Find("NextThing"));

        headless.Step();
        Assert.False(picture.sceneObject.activeSelf);
        Assert.NotNull(host.Scenes.Find("NextThing"));
        // The splash stays loaded below the new scene, and the order of the list shows which came
        // first.
        Assert.Equal(["Splash", "Next"], host.Scenes.loadedScenes.Select(s => s.name));
    }

    [Theory]
    [InlineData("Menu", "")]
    [InlineData("Menu_gone", "scenes/Splash.json: $.objects[0].components[0].nextScene: no scene is named \"Menu_gone\"")]
    public void TheCheckRefusesASplashThatLeadsToNoScene(string nextScene, string error)
    {
        // In these raw strings single braces are plain JSON and the doubled ones insert nextScene.
        // The Menu scene is included so that the first row has a real target.
        var errors = ContentCheckFolder.Check(
            ("scenes/Splash.json", $$"""{"name": "Splash", "objects": [{"name": "SplashUI", "components": [{"type": "Core", "nextScene": "{{nextScene}}"}]}]}"""),
            ("scenes/Menu.json", """{"name": "Menu", "objects": [{"name": "MenuUI"}]}"""));

        // Compares all errors joined into one text, so an additional, unexpected error fails the
        // row as well.
        Assert.Equal(error, string.Join("\n", errors));
    }
}
