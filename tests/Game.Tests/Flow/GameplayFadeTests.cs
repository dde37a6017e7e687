/*
 * Tests the fade that uncovers the gameplay scene, and the session object whose flag asks for it.
 * The fade tests build a scene through one helper, with or without a session, then step the host
 * and read the black image's opacity and active state. The last test needs no image: it puts a
 * session in each of two scenes and checks which one survives as GameSession.Instance.
 */
using Game.Flow;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Flow;

/// <summary>The gameplay's fade-in plays once, and only when the menu says it sent the player here.</summary>
public class GameplayFadeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. No step has run yet, so a test can
    /// look at the image as the batch left it.
    /// </summary>
    private static (HeadlessHost Headless, Image Black) Scene(bool withSession, bool cameFromMenu)
    {
        var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        host.BeginBatch();
        if (withSession)
        {
            host.CreateObject("Session").AddComponent<GameSession>().cameFromMenu = cameFromMenu;
        }
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var black = host.CreateObject("Black", canvas.transform).AddComponent<Image>();
        black.color = new Platform.Drawing.Color(0f, 0f, 0f, 0f);
        black.sceneObject.SetActive(false);
        // The image is assigned before the batch ends, and the first assertions of the fade test
        // rely on it being opaque right after that.
        canvas.AddComponent<GameplayFade>().blackImage = black;
        host.EndBatch();
        return (headless, black);
    }

    [Fact]
    public void FromTheMenuTheSceneClearsFromOpaqueInItsDurationAndTheFlagIsUsedUp()
    {
        var (headless, black) = Scene(withSession: true, cameFromMenu: true);
        using var _ = headless;
        // The scene's first picture, drawn before anything in it starts.
        Assert.True(black.sceneObject.activeSelf);
        Assert.Equal(1f, black.color.a);

        headless.Step();
        Assert.False(GameSession.Instance!.cameFromMenu);
        Assert.True(black.sceneObject.activeSelf);
        Assert.InRange(black.color.a, 0.97f, 1f);
        headless.StepSeconds(0.5f);
        // The fade takes about one second: half a second after the first step about half the
        // opacity is left, and the further 0.55 s carries it past the end, to exactly 0 with the
        // image switched off.
        Assert.InRange(black.color.a, 0.45f, 0.52f);
        headless.StepSeconds(0.55f);

        Assert.Equal(0f, black.color.a);
        Assert.False(black.sceneObject.activeSelf);
    }

    /// <summary>
    /// The two cases are a session whose flag is false and no session at all.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AnyOtherWayInShowsNoFade(bool withSession, bool cameFromMenu)
    {
        var (headless, black) = Scene(withSession, cameFromMenu);
        using var _ = headless;

        headless.Step(3);

        Assert.False(black.sceneObject.activeSelf);
    }

    [Fact]
    public void ASecondSessionInALaterSceneDestroysItselfAndTheFirstKeepsTheFlag()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("First");
        var first = host.CreateObject("Session").AddComponent<GameSession>();
        first.cameFromMenu = true;
        host.Scenes.CreateScene("Second");
        // The first scene stays loaded, so the new one is at index 1; it is made active before the
        // second session is created.
        host.Scenes.SetActiveScene(host.Scenes.loadedScenes[1]);

        // No batch is open and no step follows, so the duplicate has to be gone as soon as its
        // component is added.
        var second = host.CreateObject("Session").AddComponent<GameSession>();

        Assert.False(second.sceneObject.Exists());
        Assert.Same(first, GameSession.Instance);
        Assert.True(GameSession.Instance!.cameFromMenu);
    }
}
