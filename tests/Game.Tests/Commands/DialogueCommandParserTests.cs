using Game.Dialogue;

namespace Game.Tests.Commands;

public class DialogueCommandParserTests
{
    [Theory]
    [InlineData("EXIT:mother:left", DialogueCommand.Exit)]
    [InlineData("EXIT:SPAWN:a:left:b", DialogueCommand.Exit)]
    [InlineData("SPAWN:baker:left:stall", DialogueCommand.Spawn)]
    [InlineData("INSTANTSPAWN:teymoor", DialogueCommand.InstantSpawn)]
    [InlineData("INSTANTHIDE:teymoor", DialogueCommand.InstantHide)]
    [InlineData("FADE:1.5", DialogueCommand.Fade)]
    [InlineData("FADE_CHAR:Abbas:1.5", DialogueCommand.FadeChar)]
    [InlineData("FADE_CHAR:FADE:1", DialogueCommand.FadeChar)]
    [InlineData("BG:Field", DialogueCommand.Background)]
    [InlineData("BG_RETURN", DialogueCommand.BackgroundReturn)]
    [InlineData("CRASH_BG:Zirvan", DialogueCommand.CrashBackground)]
    [InlineData("ONE_WEEK_LATER", DialogueCommand.OneWeekLater)]
    [InlineData("HIDE_CHAR:mard", DialogueCommand.HideChar)]
    [InlineData("HIDE_CUT_CHAR:Mard", DialogueCommand.HideCutChar)]
    [InlineData("MOVE_CHAR_CUT:Mother:door", DialogueCommand.MoveCharCut)]
    [InlineData("ENABLE_CHAR:Maryam", DialogueCommand.EnableChar)]
    [InlineData("DISABLE_CHAR:Maryam", DialogueCommand.DisableChar)]
    [InlineData("FACE_REL:Player:Pedar", DialogueCommand.FaceRel)]
    [InlineData("PHONE_RING", DialogueCommand.PhoneRing)]
    [InlineData("PHONE_RINGING_FAR", DialogueCommand.PhoneRing)]
    [InlineData("END_GAME", DialogueCommand.EndGame)]
    [InlineData("STOP_FOLLOW:Teymoor", DialogueCommand.StopFollow)]
    [InlineData("BG_BLACK", DialogueCommand.BackgroundBlack)]
    [InlineData(" FADE:1", DialogueCommand.NamedEvent)]
    [InlineData("fade:1", DialogueCommand.NamedEvent)]
    [InlineData("END_GAME ", DialogueCommand.NamedEvent)]
    [InlineData("BG_RETURN_NOW", DialogueCommand.NamedEvent)]
    [InlineData("SPAWN", DialogueCommand.NamedEvent)]
    [InlineData("intro_crash", DialogueCommand.NamedEvent)]
    [InlineData("", DialogueCommand.None)]
    [InlineData(null, DialogueCommand.None)]
    public void TheFirstMatchingRowOfTheTableDecidesExactlyAndCaseSensitively(string? key, DialogueCommand expected)
    {
        Assert.Equal(expected, DialogueCommandParser.Classify(key));
    }

    [Theory]
    [InlineData("BG:Field", DialogueCommand.Background)]
    [InlineData("BG_RETURN", DialogueCommand.BackgroundReturn)]
    [InlineData("FACE_REL:Player:Nahid", DialogueCommand.FaceRel)]
    [InlineData("MOVE_CHAR_CUT:Mother:door", DialogueCommand.MoveCharCut)]
    [InlineData("BG_BLACK", DialogueCommand.BackgroundBlack)]
    [InlineData("END_GAME", DialogueCommand.None)]
    [InlineData("SPAWN:baker:left:stall", DialogueCommand.None)]
    [InlineData("HIDE_CHAR:mard", DialogueCommand.None)]
    [InlineData("intro_crash", DialogueCommand.None)]
    [InlineData("", DialogueCommand.None)]
    public void StepEventsKnowOnlyTheirFiveCommands(string key, DialogueCommand expected)
    {
        Assert.Equal(expected, DialogueCommandParser.ClassifyStepEvent(key));
    }

    [Fact]
    public void ThePrefixIsRemovedWhereverItStandsAndListsKeepOrSkipTheirEmptyItems()
    {
        Assert.Equal("a:left|b:right", DialogueCommandParser.Arguments("EXIT:a:left|EXIT:b:right", "EXIT:"));
        Assert.Equal(["a", "b"], DialogueCommandParser.Items("HIDE_CHAR: a , b ,", "HIDE_CHAR:", trim: true, skipEmpty: true));
        Assert.Equal([" a ", " b ", ""], DialogueCommandParser.Items("ENABLE_CHAR: a , b ,", "ENABLE_CHAR:", trim: false, skipEmpty: false));
        Assert.Equal(["baker:left:stall_1", "guard:right:gate_2", ""], DialogueCommandParser.SpawnEntries("SPAWN:baker:left:stall_1;guard:right:gate_2;"));
        Assert.Equal(["mother:left", "father:right"], DialogueCommandParser.ExitEntries("EXIT:mother:left|father:right"));
    }

    [Theory]
    [InlineData("baker:left:stall", true, "baker", true, "stall")]
    [InlineData("baker:right:stall:extra", true, "baker", false, "stall")]
    [InlineData("baker:Left:stall", true, "baker", false, "stall")]
    [InlineData(" baker:left:stall", true, " baker", true, "stall")]
    [InlineData("baker:left", false, "", false, "")]
    [InlineData("", false, "", false, "")]
    public void ASpawnEntryIsThreeUntrimmedFieldsAndOnlyLeftComesFromTheLeft(string entry, bool parses, string id, bool fromLeft, string point)
    {
        Assert.Equal(parses, DialogueCommandParser.TryParseSpawnEntry(entry, out var parsedId, out var parsedLeft, out var parsedPoint));
        Assert.Equal((id, fromLeft, point), (parsedId, parsedLeft, parsedPoint));
    }

    [Theory]
    [InlineData("MOVE_CHAR_CUT:Mother:door", true, 2f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:4.5", true, 4.5f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:4.5:ignored", true, 4.5f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:fast", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:4,5", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door: 4.5", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:0", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:-1", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:NaN", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:1e3", false, 0f)]
    [InlineData("MOVE_CHAR_CUT:Mother", false, 0f)]
    [InlineData("MOVE_CHAR_CUT::door", false, 0f)]
    public void AMoveTakesANamePointAndAPlainPositiveSpeed(string key, bool parses, float speed)
    {
        Assert.Equal(parses, DialogueCommandParser.TryParseMoveCharCut(key, out var name, out var point, out var parsed, out var problem));
        if (parses)
        {
            Assert.Equal(("Mother", "door", speed), (name, point, parsed));
            Assert.Empty(problem);
        }
        else
        {
            Assert.NotEmpty(problem);
        }
    }

    [Fact]
    public void AFadeOfCharactersTrimsItsNamesAndNeedsSeconds()
    {
        Assert.True(DialogueCommandParser.TryParseFadeChar("FADE_CHAR: Abbas , Maryam ,:1.5", out var names, out var seconds, out _));
        Assert.Equal(["Abbas", "Maryam"], names);
        Assert.Equal(1.5f, seconds);
        Assert.True(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:0", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:soon", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:-1", out _, out _, out _));
    }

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
        Assert.Equal(problem, DialogueCommandParser.CheckLineKey(key));
    }

    [Theory]
    [InlineData("FACE_REL:Player:Nahid", null)]
    [InlineData("MOVE_CHAR_CUT:Mother:door:3", null)]
    [InlineData("BG_BLACK", null)]
    [InlineData("", null)]
    [InlineData("FACE_REL:Player", "needs two object names (turning:toward)")]
    [InlineData("END_GAME", "does nothing as a story step event (only BG:, BG_RETURN, FACE_REL:, MOVE_CHAR_CUT: and BG_BLACK act there)")]
    [InlineData("INSTANTSPAWN:teymoor", "does nothing as a story step event (only BG:, BG_RETURN, FACE_REL:, MOVE_CHAR_CUT: and BG_BLACK act there)")]
    public void TheStepCheckAlsoRefusesKeysThatDoNothingThere(string key, string? problem)
    {
        Assert.Equal(problem, DialogueCommandParser.CheckStepEvent(key));
    }
}
