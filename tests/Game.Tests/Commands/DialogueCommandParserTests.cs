/*
 * Pins how dialogue command keys are cut into arguments and checked, as plain strings with no host
 * or dialogue running. The splitting helpers are held to exact lists, so a change in trimming or
 * in empty items shows at once. The TryParse cases pair accepted and refused keys with their
 * results, while pose keys and a line's acts go through the command table's checks, where null
 * means accepted.
 */
using Game.Dialogue.Commands;

namespace Game.Tests.Commands;

public class DialogueCommandParserTests
{
    [Fact]
    public void ThePrefixIsRemovedWhereverItStandsAndListsKeepOrSkipTheirEmptyItems()
    {
        // The prefix is cut from inside the text too: both EXIT: go, and the bar between the
        // entries stays.
        Assert.Equal("a:left|b:right", DialogueCommandParser.Arguments("EXIT:a:left|EXIT:b:right", "EXIT:"));
        Assert.Equal(["a", "b"], DialogueCommandParser.Items("HIDE_CHAR: a , b ,", "HIDE_CHAR:", trim: true, skipEmpty: true));
        // With both flags off the items keep their spaces, and the comma at the end yields a
        // third, empty item.
        Assert.Equal([" a ", " b ", ""], DialogueCommandParser.Items("ENABLE_CHAR: a , b ,", "ENABLE_CHAR:", trim: false, skipEmpty: false));
        // The semicolon at the end leaves an empty entry, which TryParseSpawnEntry refuses, as the
        // empty row below shows.
        Assert.Equal(["baker:left:stall_1", "guard:right:gate_2", ""], DialogueCommandParser.SpawnEntries("SPAWN:baker:left:stall_1;guard:right:gate_2;"));
        Assert.Equal(["mother:left", "father:right"], DialogueCommandParser.ExitEntries("EXIT:mother:left|father:right"));
    }

    /// <summary>
    /// Left with a capital parses and gives false, just as right does, so a misspelt side is not
    /// refused. A fourth field is dropped; two fields fail and leave empty strings and false.
    /// </summary>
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

    /// <summary>
    /// Without a fourth field the speed is 2, and a fifth field is ignored. A decimal comma, a
    /// leading space, an exponent, NaN, zero and a negative number are each refused.
    /// </summary>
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

    /// <summary>
    /// POSE:Teymoor:sit: ends in an empty third field, so it is refused for an empty name rather
    /// than read as a pose without a partner. POSE:Teymoor: has an empty pose and gets the pose
    /// message instead.
    /// </summary>
    [Theory]
    [InlineData("POSE:Teymoor:sit", null)]
    [InlineData("POSE:Teymoor:sleepOnShoulder:Player", null)]
    [InlineData("POSE_CLEAR:Teymoor", null)]
    [InlineData("POSE:Teymoor", "needs an object and a pose, and may name a partner (who:pose or who:pose:partner)")]
    [InlineData("POSE:Teymoor:sit:Player:Abbas", "needs an object and a pose, and may name a partner (who:pose or who:pose:partner)")]
    [InlineData("POSE::sit", "an object name is empty")]
    [InlineData("POSE:Teymoor:sit:", "an object name is empty")]
    [InlineData("POSE:Teymoor:", "the pose \"\" is not a pose name (letters only)")]
    [InlineData("POSE:Teymoor:sit down", "the pose \"sit down\" is not a pose name (letters only)")]
    [InlineData("POSE:Teymoor:hug:Teymoor", "takes a pose beside itself")]
    [InlineData("POSE_CLEAR:", "names no object")]
    [InlineData("POSE_CLEAR:Teymoor:sit", "names one object and nothing more")]
    public void APoseNamesWhoAPoseOfLettersAndMaybeAPartnerAndAClearOnlyWho(string key, string? problem)
    {
        // The same check whether the key stands as a line's command or among its acts.
        Assert.Equal(problem, DialogueCommandTable.CheckLineKey(key));
        Assert.Equal(problem, DialogueCommandTable.CheckActKey(key));
    }

    /// <summary>
    /// A key that matches no command passes as a named event, but a command that is valid as an
    /// eventKey is refused here.
    /// </summary>
    [Theory]
    [InlineData("prop_shown", null)]
    [InlineData("", "is empty")]
    [InlineData("FACE_REL:Player:Teymoor", "is no act (a line's acts are poses, things worn and named events; other commands go in its eventKey)")]
    [InlineData("INSTANTSPAWN:teymoor", "is no act (a line's acts are poses, things worn and named events; other commands go in its eventKey)")]
    public void ALinesActsArePosesAndNamedEventsOnly(string key, string? problem)
    {
        Assert.Equal(problem, DialogueCommandTable.CheckActKey(key));
    }

    [Fact]
    public void AFadeOfCharactersTrimsItsNamesAndNeedsSeconds()
    {
        // The comma before the last colon leaves an empty item, which is dropped, so two names
        // remain.
        Assert.True(DialogueCommandParser.TryParseFadeChar("FADE_CHAR: Abbas , Maryam ,:1.5", out var names, out var seconds, out _));
        Assert.Equal(["Abbas", "Maryam"], names);
        Assert.Equal(1.5f, seconds);
        // Zero seconds is accepted, unlike the zero speed of a move.
        Assert.True(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:0", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:soon", out _, out _, out _));
        Assert.False(DialogueCommandParser.TryParseFadeChar("FADE_CHAR:Abbas:-1", out _, out _, out _));
    }
}
