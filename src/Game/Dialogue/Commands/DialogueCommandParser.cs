using System.Globalization;

namespace Game.Dialogue.Commands;

/// <summary>
/// Reads the arguments of event keys. The command handlers, the walk controllers and the content check
/// all read keys through here, so a key that passes the check is read the same way when it runs. Keys
/// are never trimmed as a whole; which command a key is, is for <see cref="DialogueCommandTable"/>.
/// </summary>
public static class DialogueCommandParser
{
    public const string ExitPrefix = "EXIT:";
    public const string SpawnPrefix = "SPAWN:";
    public const string InstantSpawnPrefix = "INSTANTSPAWN:";
    public const string InstantHidePrefix = "INSTANTHIDE:";
    public const string FadePrefix = "FADE:";
    public const string BackgroundPrefix = "BG:";
    public const string BackgroundReturnWord = "BG_RETURN";
    public const string CrashBackgroundPrefix = "CRASH_BG:";
    public const string OneWeekLaterWord = "ONE_WEEK_LATER";
    public const string HideCharPrefix = "HIDE_CHAR:";
    public const string MoveCharCutPrefix = "MOVE_CHAR_CUT:";
    public const string EnableCharPrefix = "ENABLE_CHAR:";
    public const string DisableCharPrefix = "DISABLE_CHAR:";
    public const string FaceRelPrefix = "FACE_REL:";
    public const string PhoneRingPrefix = "PHONE_RING";
    public const string FadeCharPrefix = "FADE_CHAR:";
    public const string EndGameWord = "END_GAME";
    public const string HideCutCharPrefix = "HIDE_CUT_CHAR:";
    public const string StopFollowPrefix = "STOP_FOLLOW:";
    public const string BackgroundBlackWord = "BG_BLACK";
    public const string PosePrefix = "POSE:";
    public const string PoseClearPrefix = "POSE_CLEAR:";
    public const string WearPrefix = "WEAR:";
    public const string TakeOffPrefix = "TAKE_OFF:";

    public const string LeftSide = "left";
    public const float DefaultMoveSpeed = 2f;

    private const char ListSeparator = ',';
    private const char FieldSeparator = ':';
    private const char SpawnEntrySeparator = ';';
    private const char ExitEntrySeparator = '|';

    /// <summary>The key with every occurrence of the prefix removed, not only the leading one.</summary>
    public static string Arguments(string key, string prefix) => key.Replace(prefix, "", StringComparison.Ordinal);

    /// <summary>The ","-separated items of the argument text.</summary>
    public static List<string> Items(string key, string prefix, bool trim, bool skipEmpty)
    {
        var items = new List<string>();
        foreach (var piece in Arguments(key, prefix).Split(ListSeparator))
        {
            var item = trim ? piece.Trim() : piece;
            if (skipEmpty && item.Length == 0)
            {
                continue;
            }
            items.Add(item);
        }
        return items;
    }

    /// <summary>The ";"-separated entries of a walk-in key, empty ones included: each counts toward the end of the command.</summary>
    public static string[] SpawnEntries(string key) => Arguments(key, SpawnPrefix).Split(SpawnEntrySeparator);

    /// <summary>The "|"-separated entries of a walk-out key, empty ones included.</summary>
    public static string[] ExitEntries(string key) => Arguments(key, ExitPrefix).Split(ExitEntrySeparator);

    /// <summary>characterID:side:pointID; fields after the third are ignored, fields are not trimmed.</summary>
    public static bool TryParseSpawnEntry(string entry, out string characterID, out bool fromLeft, out string pointID)
    {
        var fields = entry.Split(FieldSeparator);
        if (fields.Length < 3)
        {
            characterID = pointID = "";
            fromLeft = false;
            return false;
        }
        characterID = fields[0];
        fromLeft = fields[1] == LeftSide;
        pointID = fields[2];
        return true;
    }

    /// <summary>The one-character form: the whole key split at ":" into SPAWN, characterID, side, pointID.</summary>
    public static bool TryParseSingleSpawn(string key, out string characterID, out bool fromLeft, out string pointID)
    {
        var pieces = key.Split(FieldSeparator);
        if (pieces.Length < 4)
        {
            characterID = pointID = "";
            fromLeft = false;
            return false;
        }
        characterID = pieces[1];
        fromLeft = pieces[2] == LeftSide;
        pointID = pieces[3];
        return true;
    }

    /// <summary>eventID:side; fields after the second are ignored.</summary>
    public static bool TryParseExitEntry(string entry, out string eventID, out bool left)
    {
        var fields = entry.Split(FieldSeparator);
        if (fields.Length < 2)
        {
            eventID = "";
            left = false;
            return false;
        }
        eventID = fields[0];
        left = fields[1] == LeftSide;
        return true;
    }

    /// <summary>objectName:pointID[:speed], untrimmed; the speed is 2 without a third field.</summary>
    public static bool TryParseMoveCharCut(string key, out string objectName, out string pointID, out float speed, out string problem)
    {
        var fields = Arguments(key, MoveCharCutPrefix).Split(FieldSeparator);
        objectName = fields[0];
        pointID = fields.Length > 1 ? fields[1] : "";
        speed = DefaultMoveSpeed;
        if (objectName.Length == 0 || pointID.Length == 0)
        {
            problem = "needs an object name and a point id (name:point or name:point:speed)";
            return false;
        }
        if (fields.Length > 2 && !(TryParseNumber(fields[2], out speed) && speed > 0f))
        {
            problem = "the speed \"" + fields[2] + "\" is not a number above 0";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>names:seconds, the names separated by "," and trimmed (empty ones dropped: they name nothing).</summary>
    public static bool TryParseFadeChar(string key, out List<string> names, out float seconds, out string problem)
    {
        var fields = Arguments(key, FadeCharPrefix).Split(FieldSeparator);
        names = [];
        foreach (var piece in fields[0].Split(ListSeparator))
        {
            var name = piece.Trim();
            if (name.Length > 0)
            {
                names.Add(name);
            }
        }
        seconds = 0f;
        if (fields.Length < 2)
        {
            problem = "needs names and a fade time in seconds (names:seconds)";
            return false;
        }
        if (!TryParseSeconds(fields[1], out seconds))
        {
            problem = "the fade time \"" + fields[1] + "\" is not a number of seconds";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>nameA:nameB, untrimmed: A turns toward B.</summary>
    public static bool TryParseFaceRel(string key, out string nameA, out string nameB, out string problem)
    {
        var fields = Arguments(key, FaceRelPrefix).Split(FieldSeparator);
        nameA = fields[0];
        nameB = fields.Length > 1 ? fields[1] : "";
        if (fields.Length < 2)
        {
            problem = "needs two object names (turning:toward)";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>"POSE:who:pose" or "POSE:who:pose:partner": an object, a pose of its rig, and whom it takes it beside.</summary>
    public static bool TryParsePose(string key, out string objectName, out string pose, out string partner, out string problem)
    {
        var fields = Arguments(key, PosePrefix).Split(FieldSeparator);
        objectName = fields[0];
        pose = fields.Length > 1 ? fields[1] : "";
        partner = fields.Length > 2 ? fields[2] : "";
        if (fields.Length < 2 || fields.Length > 3)
        {
            problem = "needs an object and a pose, and may name a partner (who:pose or who:pose:partner)";
            return false;
        }
        if (objectName.Length == 0 || (fields.Length == 3 && partner.Length == 0))
        {
            problem = "an object name is empty";
            return false;
        }
        if (pose.Length == 0 || !IsWord(pose))
        {
            problem = "the pose \"" + pose + "\" is not a pose name (letters only)";
            return false;
        }
        if (partner == objectName)
        {
            problem = "takes a pose beside itself";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>"POSE_CLEAR:who": one object, back to its motions.</summary>
    public static bool TryParsePoseClear(string key, out string objectName, out string problem)
    {
        objectName = Arguments(key, PoseClearPrefix);
        problem = objectName.Length == 0 ? "names no object" : objectName.Contains(FieldSeparator) ? "names one object and nothing more" : "";
        return problem.Length == 0;
    }

    /// <summary>"WEAR:who:thing" and "TAKE_OFF:who:thing": an object and a thing of letters its rigs can wear.</summary>
    public static bool TryParseWear(string key, string prefix, out string objectName, out string item, out string problem)
    {
        var fields = Arguments(key, prefix).Split(FieldSeparator);
        objectName = fields[0];
        item = fields.Length > 1 ? fields[1] : "";
        problem = fields.Length != 2 ? "needs an object and a thing worn (who:thing)"
            : objectName.Length == 0 ? "an object name is empty"
            : item.Length == 0 || !IsWord(item) ? "the thing \"" + item + "\" is not a name of letters"
            : "";
        return problem.Length == 0;
    }

    /// <summary>The screen fade's time in seconds.</summary>
    public static bool TryParseFade(string key, out float seconds, out string problem)
    {
        var text = Arguments(key, FadePrefix);
        if (!TryParseSeconds(text, out seconds))
        {
            problem = "the fade time \"" + text + "\" is not a number of seconds";
            return false;
        }
        problem = "";
        return true;
    }

    // The argument checks of the command table: what is wrong with a key, or null when it runs as written.

    public static string? CheckSpawn(string key) =>
        CheckEntries(SpawnEntries(key), static e => TryParseSpawnEntry(e, out _, out _, out _), "characterID:side:pointID");

    public static string? CheckExit(string key) =>
        CheckEntries(ExitEntries(key), static e => TryParseExitEntry(e, out _, out _), "eventID:side");

    public static string? CheckMoveCharCut(string key) => TryParseMoveCharCut(key, out _, out _, out _, out var problem) ? null : problem;

    public static string? CheckFadeChar(string key) => TryParseFadeChar(key, out _, out _, out var problem) ? null : problem;

    public static string? CheckFaceRel(string key) => TryParseFaceRel(key, out _, out _, out var problem) ? null : problem;

    public static string? CheckPose(string key) => TryParsePose(key, out _, out _, out _, out var problem) ? null : problem;

    public static string? CheckWear(string key) => TryParseWear(key, WearPrefix, out _, out _, out var problem) ? null : problem;

    public static string? CheckTakeOff(string key) => TryParseWear(key, TakeOffPrefix, out _, out _, out var problem) ? null : problem;

    public static string? CheckPoseClear(string key) => TryParsePoseClear(key, out _, out var problem) ? null : problem;

    public static string? CheckFade(string key) => TryParseFade(key, out _, out var problem) ? null : problem;

    public static string? CheckBackground(string key) => NamesAView(key, BackgroundPrefix);

    public static string? CheckCrashBackground(string key) => NamesAView(key, CrashBackgroundPrefix);

    // What the keys of each command name, handed to the content check's references. Entries that do not
    // parse are the argument checks' to report.

    public static void NamesOfExit(string key, CommandReferences names)
    {
        foreach (var entry in ExitEntries(key))
        {
            if (TryParseExitEntry(entry, out var eventID, out _))
            {
                names.CastMember(eventID);
            }
        }
    }

    public static void NamesOfSpawn(string key, CommandReferences names)
    {
        foreach (var entry in SpawnEntries(key))
        {
            if (TryParseSpawnEntry(entry, out var characterID, out _, out var pointID))
            {
                names.Character(characterID);
                names.Point(pointID);
            }
        }
    }

    public static void NamesOfMoveCharCut(string key, CommandReferences names)
    {
        if (TryParseMoveCharCut(key, out var objectName, out var pointID, out _, out _))
        {
            names.Object(objectName);
            names.Point(pointID);
        }
    }

    public static void NamesOfFaceRel(string key, CommandReferences names)
    {
        if (TryParseFaceRel(key, out var turning, out var toward, out _))
        {
            names.Object(turning);
            names.Object(toward);
        }
    }

    public static void NamesOfPose(string key, CommandReferences names)
    {
        if (TryParsePose(key, out var objectName, out var pose, out var partner, out _))
        {
            names.Object(objectName);
            names.Pose(objectName, pose);
            if (partner.Length > 0)
            {
                names.Object(partner);
            }
        }
    }

    public static void NamesOfWear(string key, string prefix, CommandReferences names)
    {
        if (TryParseWear(key, prefix, out var objectName, out var item, out _))
        {
            names.Object(objectName);
            names.Worn(objectName, item);
        }
    }

    public static void NamesOfPoseClear(string key, CommandReferences names)
    {
        if (TryParsePoseClear(key, out var objectName, out _))
        {
            names.Object(objectName);
        }
    }

    public static void NamesOfFadeChar(string key, CommandReferences names)
    {
        TryParseFadeChar(key, out var faded, out _, out _);
        faded.ForEach(names.Object);
    }

    public static void NamesOfStopFollow(string key, CommandReferences names) =>
        Items(key, StopFollowPrefix, trim: true, skipEmpty: true).ForEach(names.Character);

    /// <summary>The trimmed event ids of INSTANTSPAWN: and HIDE_CHAR:, empty ones skipped as they are when run.</summary>
    public static void NamesOfCastList(string key, string prefix, CommandReferences names) =>
        Items(key, prefix, trim: true, skipEmpty: true).ForEach(names.CastMember);

    /// <summary>The trimmed object names of ENABLE_CHAR:, DISABLE_CHAR: and HIDE_CUT_CHAR:.</summary>
    public static void NamesOfObjectList(string key, string prefix, CommandReferences names) =>
        Items(key, prefix, trim: true, skipEmpty: true).ForEach(names.Object);

    /// <summary>The log line of a key that the content check should have refused.</summary>
    public static string InvalidKey(string key, string problem) => "Invalid Command Key: " + key + " (" + problem + ")";

    private static bool IsWord(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }
        return true;
    }

    private static string? NamesAView(string key, string prefix) => Arguments(key, prefix).Length == 0 ? "names no background view" : null;

    /// <summary>Empty entries (a trailing separator) are allowed; any other entry must have its fields.</summary>
    private static string? CheckEntries(string[] entries, Func<string, bool> parses, string form)
    {
        var named = false;
        foreach (var entry in entries)
        {
            if (entry.Length == 0)
            {
                continue;
            }
            if (!parses(entry))
            {
                return "the entry \"" + entry + "\" is not " + form;
            }
            named = true;
        }
        return named ? null : "names no character";
    }

    private static bool TryParseSeconds(string text, out float seconds) => TryParseNumber(text, out seconds) && seconds >= 0f;

    /// <summary>A plain decimal number with "." as the point, no spaces, no exponent.</summary>
    private static bool TryParseNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);
}
