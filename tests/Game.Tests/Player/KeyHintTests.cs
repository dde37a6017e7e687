/*
 * Steps a key hint through time, dialogues and button presses, and reads which row is active and
 * how opaque the group is. The hint waits for two things, walking and going on in a dialogue, and
 * a row whose thing is done stays away. Once both are done the object switches itself off and
 * stores that in the preferences, where a later host finds it. The stepped times leave room for
 * the hint's delay and fades, so they depend on its timing.
 */
using Game.Player;
using Game.Saves;
using Game.Tests.Dialogue;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Ui;

namespace Game.Tests.Player;

/// <summary>The hint of the keys over the dialogue fixture's player and runner: a walking row and a dialogue row under a fading group.</summary>
public sealed class KeyHintTests : IDisposable
{
    private readonly DialogueFixture _f = new();
    private readonly KeyHint _hint;

    public KeyHintTests()
    {
        _hint = Hint(_f.Headless.Host);
        // Set before the first step, so the hint has its player once it starts running.
        _hint.player = _f.Player;
        _f.Headless.Step();
    }

    public void Dispose() => _f.Dispose();

    private SceneObject Walk => _hint.walkRow!;
    private SceneObject Talk => _hint.dialogueRow!;
    private float Alpha => _hint.group!.alpha;

    /// <summary>
    /// Leaves the player unset; the second host in the first test relies on a learnt hint hiding
    /// without one.
    /// </summary>
    private static KeyHint Hint(GameHost host)
    {
        var root = host.CreateObject("KeyHint");
        var hint = root.AddComponent<KeyHint>();
        hint.group = root.AddComponent<UiGroupAlpha>();
        hint.walkRow = host.CreateObject("Walk", root.transform);
        hint.dialogueRow = host.CreateObject("Dialogue", root.transform);
        return hint;
    }

    [Fact]
    public void EachRowShowsWhileItsKeysWouldDoSomethingAndTheHintGoesForGoodOnceBothAreDone()
    {
        Assert.Equal(0f, Alpha);
        _f.Headless.StepSeconds(2.2f);
        Assert.True(Walk.activeSelf && !Talk.activeSelf && Alpha == 1f, "the walking row is not shown after the delay");

        _f.Open(DialogueFixture.DialogueOf(DialogueFixture.Line("سلام"), DialogueFixture.Line("خداحافظ")));
        _f.Headless.StepSeconds(1.2f);
        Assert.True(Talk.activeSelf && !Walk.activeSelf && Alpha == 1f, "the dialogue row does not take the walking row's place");

        // With the line fully typed, the click goes on to the second line, and that counts as
        // having gone on.
        _f.FinishTyping();
        _f.Click();
        _f.Headless.StepSeconds(0.6f);
        Assert.True(_hint.WentOn);
        // The second line is still open here, yet the dialogue row is gone because its key has
        // been learnt.
        Assert.Equal(0f, Alpha);
        _f.FinishTyping();
        _f.Click();
        _f.Headless.StepSeconds(1.2f);
        Assert.True(Walk.activeSelf && Alpha == 1f, "the walking row is not back once the dialogue is over");

        // Three frames of walking complete the second half; the 0.7 seconds after it cover the
        // fade before the object goes inactive.
        _f.Player.RightPointerDown();
        _f.Headless.Step(3);
        _f.Player.RightPointerUp();
        _f.Headless.StepSeconds(0.7f);
        Assert.False(_hint.sceneObject.activeSelf);
        Assert.Equal(1, _f.Headless.Host.Preferences.GetInt(SaveKeys.KeyHintLearnt.Name));

        // Opened on the same data folder with no save by the test, so the hint must have written
        // its preference to disk itself.
        using var again = new HeadlessHost(_f.Headless.DataFolder);
        var next = Hint(again.Host);
        again.Step();
        Assert.False(next.sceneObject.activeSelf);
    }

    [Fact]
    public void WalkingAloneIsNotEnoughAndTheHintComesBackAtTheNextStart()
    {
        _f.Headless.StepSeconds(2.2f);
        _f.Player.LeftPointerDown();
        _f.Headless.Step(3);
        _f.Player.LeftPointerUp();
        _f.Headless.StepSeconds(1f);

        Assert.True(_hint.Walked);
        // The object stays active though nothing shows, since the dialogue half is still open;
        // with no key stored, the next start begins again.
        Assert.True(_hint.sceneObject.activeSelf);
        Assert.False(Walk.activeSelf);
        Assert.Equal(0f, Alpha);
        Assert.False(_f.Headless.Host.Preferences.HasKey(SaveKeys.KeyHintLearnt.Name));
    }
}
