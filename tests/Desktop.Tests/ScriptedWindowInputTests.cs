/*
 * Polls a scripted input laid over a real one for four frames and compares what the game would see
 * on each. One InputState is kept through the loop, because the went-down and went-up answers
 * depend on the poll before.
 */
using System.Numerics;
using Platform.Input;

namespace Desktop.Tests;

public class ScriptedWindowInputTests
{
    [Fact]
    public void ScriptedClicksAndKeysGoDownOnTheirFrameAndUpAfterTheirLastOverTheRealInput()
    {
        var real = new ScriptedInput();
        real.MovePointer(new Vector2(5, 5));
        // The click is on frame 1, F5 is held for frame 2 alone and Right for frames 1 to 2, so
        // both keys come up on frame 3.
        var scripted = ScriptedWindowInput.Over(real, [new ScriptedClick(new Vector2(640, 360), 1)], [new ScriptedKey(Key.F5, 2, 2), new ScriptedKey(Key.Right, 1, 2)]);
        var input = new InputState();
        var frames = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            if (frame == 3)
            {
                // Pressed on the real input once the script has run out, to show that it still
                // gets through.
                real.PressKey(Key.Space);
            }
            scripted.Poll(input);
            frames.Add($"{input.PointerScreen} down:{input.PointerWentDown} up:{input.PointerWentUp} " +
                $"F5:{input.KeyWentDown(Key.F5)}/{input.KeyWentUp(Key.F5)} right:{input.KeyHeld(Key.Right)}/{input.KeyWentUp(Key.Right)} " +
                $"space:{input.KeyWentDown(Key.Space)}");
        }

        Assert.Equal(
        [
            "<5, 5> down:False up:False F5:False/False right:False/False space:False",
            "<640, 360> down:True up:False F5:False/False right:True/False space:False",
            "<640, 360> down:False up:True F5:True/False right:True/False space:False",
            "<5, 5> down:False up:False F5:False/True right:False/True space:True",
        ], frames);
        // With nothing scripted, the real input itself comes back without a wrapper.
        Assert.Same(real, ScriptedWindowInput.Over(real, [], []));
    }
}
