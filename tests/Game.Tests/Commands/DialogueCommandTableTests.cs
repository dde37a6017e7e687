/*
 * Pins how the command table picks a row for a key and which keys its checks refuse. Find serves
 * dialogue lines and FindStepCommand the smaller set that acts on story steps; both give null when
 * no row matches. CheckLineKey and CheckStepEvent return null for an acceptable key and otherwise
 * the problem text, which is compared word for word. The content errors quote these texts after
 * the key, so a rewording shows up there too.
 */
using Game.Dialogue.Commands;

namespace Game.Tests.Commands;

public class DialogueCommandTableTests
{
    /// <summary>
    /// Keys are matched from their start, so "EXIT:SPAWN:a:left:b" is an EXIT and
    /// "FADE_CHAR:FADE:1" a FADE_CHAR. BG_RETURN and END_GAME must match whole, as the null for
    /// "BG_RETURN_NOW" shows, but PHONE_RING also takes longer keys such as "PHONE_RINGING_FAR". A
    /// stray space or lower case leaves a key without a row.
    /// </summary>
    [Theory]
    [InlineData("EXIT:mother:left", "EXIT:")]
    [InlineData("EXIT:SPAWN:a:left:b", "EXIT:")]
    [InlineData("SPAWN:baker:left:stall", "SPAWN:")]
    [InlineData("INSTANTSPAWN:teymoor", "INSTANTSPAWN:")]
    [InlineData("INSTANTHIDE:teymoor", "INSTANTHIDE:")]
    [InlineData("FADE:1.5", "FADE:")]
    [InlineData("FADE_CHAR:Abbas:1.5", "FADE_CHAR:")]
    [InlineData("FADE_CHAR:FADE:1", "FADE_CHAR:")]
    [InlineData("BG:Field", "BG:")]
    [InlineData("BG_RETURN", "BG_RETURN")]
    [InlineData("CRASH_BG:Zirvan", "CRASH_BG:")]
    [InlineData("ONE_WEEK_LATER", "ONE_WEEK_LATER")]
    [InlineData("HIDE_CHAR:mard", "HIDE_CHAR:")]
    [InlineData("HIDE_CUT_CHAR:Mard", "HIDE_CUT_CHAR:")]
    [InlineData("MOVE_CHAR_CUT:Mother:door", "MOVE_CHAR_CUT:")]
    [InlineData("ENABLE_CHAR:Maryam", "ENABLE_CHAR:")]
    [InlineData("DISABLE_CHAR:Maryam", "DISABLE_CHAR:")]
    [InlineData("FACE_REL:Player:Pedar", "FACE_REL:")]
    [InlineData("PHONE_RING", "PHONE_RING")]
    [InlineData("PHONE_RINGING_FAR", "PHONE_RING")]
    [InlineData("END_GAME", "END_GAME")]
    [InlineData("STOP_FOLLOW:Teymoor", "STOP_FOLLOW:")]
    [InlineData("BG_BLACK", "BG_BLACK")]
    [InlineData(" FADE:1", null)]
    [InlineData("fade:1", null)]
    [InlineData("END_GAME ", null)]
    [InlineData("BG_RETURN_NOW", null)]
    [InlineData("SPAWN", null)]
    [InlineData("intro_crash", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheFirstMatchingRowOfTheTableDecidesExactlyAndCaseSensitively(string? key, string? expected)
    {
        Assert.Equal(expected, DialogueCommandTable.Find(key)?.Key);
    }

    /// <summary>
    /// END_GAME, SPAWN and HIDE_CHAR have rows for dialogue lines, yet give null here because they
    /// do not act on a step.
    /// </summary>
    [Theory]
    [InlineData("BG:Field", "BG:")]
    [InlineData("BG_RETURN", "BG_RETURN")]
    [InlineData("FACE_REL:Player:Nahid", "FACE_REL:")]
    [InlineData("MOVE_CHAR_CUT:Mother:door", "MOVE_CHAR_CUT:")]
    [InlineData("BG_BLACK", "BG_BLACK")]
    [InlineData("END_GAME", null)]
    [InlineData("SPAWN:baker:left:stall", null)]
    [InlineData("HIDE_CHAR:mard", null)]
    [InlineData("intro_crash", null)]
    [InlineData("", null)]
    public void StepEventsKnowOnlyTheirFiveCommands(string key, string? expected)
    {
        Assert.Equal(expected, DialogueCommandTable.FindStepCommand(key)?.Key);
    }

    /// <summary>
    /// A key of no row passes, since it may be a named event; that is why " FADE:slow" is accepted
    /// and "FADE:slow" is not. "SPAWN:;" splits into empty entries only and so names no character,
    /// while "HIDE_CHAR:" with no names is allowed.
    /// </summary>
    [Theory]
    [InlineData("SPAWN:baker:left:stall;guard:right:gate;", null)]
    [InlineData("SPAWN:baker:left", "the entry \"baker:left\" is not characterID:side:pointID")]
    [InlineData("SPAWN:;", "names no character")]
    [InlineData("EXIT:mother:left|father:right", null)]
    [InlineData("EXIT:mother", "the entry \"mother\" is not eventID:side")]
    [InlineData("FADE:1.5", null)]
    [InlineData("FADE:slow", "the fade time \"slow\" is not a number of seconds")]
    [InlineData("FADE_CHAR:Abbas:2", null)]
    [InlineData("FADE_CHAR:Abbas", "needs names and a fade time in seconds (names:seconds)")]
    [InlineData("FACE_REL:Player:Pedar", null)]
    [InlineData("FACE_REL:Player", "needs two object names (turning:toward)")]
    [InlineData("MOVE_CHAR_CUT:Mother:door:x", "the speed \"x\" is not a number above 0")]
    [InlineData("BG:", "names no background view")]
    [InlineData("CRASH_BG:", "names no background view")]
    [InlineData("BG_RETURN", null)]
    [InlineData("HIDE_CHAR:", null)]
    [InlineData(" FADE:slow", null)]
    [InlineData("anything at all", null)]
    [InlineData("", null)]
    public void TheLineCheckRefusesOnlyKeysThatCannotRunAsWritten(string key, string? problem)
    {
        Assert.Equal(problem, DialogueCommandTable.CheckLineKey(key));
    }

    /// <summary>
    /// "INSTANTSPAWN:teymoor" is well formed and would pass on a line, but is refused here because
    /// it would do nothing. An empty event passes, though it has no row either.
    /// </summary>
    [Theory]
    [InlineData("FACE_REL:Player:Nahid", null)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:3", null)]
    [InlineData("BG_BLACK", null)]
    [InlineData("", null)]
    [InlineData("FACE_REL:Player", "needs two object names (turning:toward)")]
    [InlineData("END_GAME", "does nothing as a story step event (only BG:, BG_RETURN, MOVE_CHAR_CUT:, FACE_REL: and BG_BLACK act there)")]
    [InlineData("INSTANTSPAWN:teymoor", "does nothing as a story step event (only BG:, BG_RETURN, MOVE_CHAR_CUT:, FACE_REL: and BG_BLACK act there)")]
    public void TheStepCheckAlsoRefusesKeysThatDoNothingThere(string key, string? problem)
    {
        Assert.Equal(problem, DialogueCommandTable.CheckStepEvent(key));
    }
}
