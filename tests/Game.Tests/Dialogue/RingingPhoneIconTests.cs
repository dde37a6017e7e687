/*
 * Checks that RingingPhoneIcon shows and shakes its icon while one of its audio sources plays,
 * then hides it and puts it back at its resting place. The scene is built in a batch and stepped
 * once, after which the two sources ring one after the other.
 */
using System.Numerics;
using Game.Dialogue;
using Platform.Audio;
using Platform.Hosting;
using Platform.Ui;

namespace Game.Tests.Dialogue;

public class RingingPhoneIconTests
{
    [Fact]
    public void ThePhoneShowsAndShakesWhileEitherSourceRingsAndRestsHiddenWhenTheRingStops()
    {
        using var headless = new HeadlessHost();
        var host = headless.Host;
        host.Scenes.CreateScene("Test");
        host.BeginBatch();
        var phone = host.CreateObject("Phone").AddComponent<AudioSource>();
        var command = host.CreateObject("CommandRing").AddComponent<AudioSource>();
        phone.clip = command.clip = DialogueFixture.Clip("ring", 4f);
        var canvas = host.CreateObject("PhoneUI");
        canvas.AddComponent<Canvas>();
        var icon = canvas.AddComponent<RingingPhoneIcon>();
        icon.sources = [phone, command];
        icon.icon = host.CreateObject("Icon", canvas.transform).AddComponent<UiRect>();
        icon.icon.anchoredPosition = new Vector2(-40, -36);
        host.EndBatch();
        headless.Step();
        Assert.False(icon.icon.sceneObject.activeSelf);

        // Each source rings alone, so neither can depend on the other. The second round also needs
        // the first to have left the icon hidden and unmoved.
        foreach (var source in new[] { phone, command })
        {
            source.Play();
            headless.Step();
            Assert.True(icon.icon.sceneObject.activeSelf);
            var positions = new HashSet<float>();
            for (var i = 0; i < 30; i++)
            {
                headless.Step();
                // The set keeps distinct x values only, so a still icon would leave one entry
                // however many frames pass.
                positions.Add(icon.icon.anchoredPosition.X);
            }
            Assert.True(positions.Count > 5, "the phone does not shake while it rings");

            // With the 31 frames already stepped, four more seconds run past the end of the 4 s
            // clip.
            headless.StepSeconds(4f);

            Assert.False(icon.icon.sceneObject.activeSelf);
            Assert.Equal(new Vector2(-40, -36), icon.icon.anchoredPosition);
        }
    }
}
