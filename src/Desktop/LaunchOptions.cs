using System.Globalization;

namespace Desktop;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>The smallest window that still shows the game; the largest is what the display allows.</summary>
    public const int MinWindowSide = 64;

    /// <summary>
    /// Both bounds are themselves allowed. They also appear in the error text of --speed.
    /// </summary>
    public const float MinSpeed = 0.1f;
    public const float MaxSpeed = 100f;

    /// <summary>
    /// Null means not given, and Program then lets DataFolder choose.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means the default folder. Giving one also makes Program check that it exists, and turns
    /// on the content reloader in a windowed run.
    /// </summary>
    public string? ContentDir { get; private set; }
    /// <summary>
    /// Null lets Program.StartSceneOf pick the first start scene that is registered.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Zero means no limit was given. Parse refuses 0 as a value, so the two cannot be confused.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>Scripted frames run before any is drawn, to reach a late moment of a run quickly.</summary>
    public int FastForward { get; private set; }
    public string? Screenshot { get; private set; }
    public bool CheckContent { get; private set; }

    /// <summary>The story plays itself with no window at each text size while the staging check watches its shots.</summary>
    public bool CheckStaging { get; private set; }
    public string? FontPath { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Every log line on the console; without it the console shows warnings and errors, the log file everything.</summary>
    public bool Verbose { get; private set; }
    /// <summary>
    /// The default size is used as it stands by a headless run, which passes it to the scripted
    /// input as the screen size; a windowed run hands it to WindowPlacement.Read along with the
    /// saved preferences.
    /// </summary>
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;

    /// <summary>--window was given: its size wins over the one the player left the window at.</summary>
    public bool WindowSizeGiven { get; private set; }

    /// <summary>The random numbers' seed; a new one each run when not given.</summary>
    public int? Seed { get; private set; }
    /// <summary>The game plays itself (the autoplayer drives the input).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Game time per second of the window's time.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>No window, no sound card: fixed frames as fast as they run.</summary>
    public bool Headless { get; private set; }

    /// <summary>The developer keys, which a Debug build has anyway.</summary>
    public bool Dev { get; private set; }

    /// <summary>Injected clicks, for the window tests ("--click-at X,Y@FRAME", repeatable).</summary>
    public List<ScriptedClick> Clicks { get; } = [];

    /// <summary>Injected keys, for the window tests ("--press-key KEY@FRAME" or "KEY@FROM-TO" held, repeatable).</summary>
    public List<ScriptedKey> KeyPresses { get; } = [];

    /// <summary>Injected pad buttons, for the window tests ("--press-pad BUTTON@FRAME" or "BUTTON@FROM-TO"): a pad is plugged in from the first frame.</summary>
    public List<ScriptedPad> PadPresses { get; } = [];

    /// <summary>The frame the injected pad is pulled out on ("--pull-pad FRAME"), or -1.</summary>
    public int PadPulledAt { get; private set; } = -1;

    /// <summary>Every option, in the order --help lists them.</summary>
    public static readonly LaunchOption[] Options =
    [
        new("--data-dir", "DIR", "where progress, settings and the log are kept", static (o, v) => NotText("--data-dir", v) ?? Took(o.DataDir = v)),
        new("--content", "DIR", "the content folder (default: content/ beside the executable)", static (o, v) => NotText("--content", v) ?? Took(o.ContentDir = v)),
        new("--scene", "NAME", "the scene to start in", static (o, v) => Took(o.Scene = v)),
        new("--frames", "N", "run N frames, then exit", static (o, v) =>
            TryWhole(v, NumberStyles.None, out var frames) && frames >= 1 ? Took(o.Frames = frames)
                : $"--frames needs a whole number of at least 1, not \"{v}\""),
        new("--fast-forward", "N", "with --frames: run the first N frames without drawing them", static (o, v) =>
            TryWhole(v, NumberStyles.None, out var skipped) ? Took(o.FastForward = skipped)
                : $"--fast-forward needs a whole number of frames, not \"{v}\""),
        new("--screenshot", "FILE", "with --frames: save the last frame as a PNG file", static (o, v) =>
            v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Took(o.Screenshot = v)
                : $"--screenshot needs a .png file, not \"{v}\""),
        new("--check-content", null, "load all content, print every error, exit non-zero if there is any", static (o, _) => Took(o.CheckContent = true)),
        new("--check-staging", null, "play the story by itself with no window at each text size, print what its shots show wrong, exit non-zero if anything", static (o, _) => Took(o.CheckStaging = true)),
        new("--font", "PATH", "the font file for Persian text", static (o, v) => Took(o.FontPath = v)),
        new("--window", "WxH", "the window's size in pixels (default: as it was left, first 1280x720; at most the display's)", static (o, v) =>
            TryParseSize(v, out var width, out var height) ? Took((o.WindowWidth, o.WindowHeight, o.WindowSizeGiven) = (width, height, true))
                : $"--window needs WIDTHxHEIGHT in pixels, each at least {MinWindowSide}, not \"{v}\""),
        new("--verbose", null, "every log line on the console, not only warnings and errors", static (o, _) => Took(o.Verbose = true)),
        new("--seed", "N", "seed the random numbers: the same seed and input play the same game", static (o, v) =>
            TryWhole(v, NumberStyles.AllowLeadingSign, out var seed) ? Took(o.Seed = seed) : $"--seed needs a whole number, not \"{v}\""),
        new("--autoplay", null, "the game plays itself from wherever it is to the story's end and the menu", static (o, _) => Took(o.Autoplay = true)),
        new("--speed", "N", FormattableString.Invariant($"time runs N times as fast in the window ({MinSpeed} to {MaxSpeed}, default 1)"), static (o, v) =>
            float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var speed) && speed >= MinSpeed && speed <= MaxSpeed
                ? Took(o.Speed = speed)
                : $"--speed needs a number from {MinSpeed} to {MaxSpeed}, not \"{v}\""),
        new("--headless", null, "no window: runs as fast as the machine allows (needs --autoplay or --frames)", static (o, _) => Took(o.Headless = true)),
        new("--dev", null, "the developer keys: F3 frame statistics, F5 a sample dialogue, F6 reload the content, Ctrl+Shift+C and Ctrl+Shift+R coins", static (o, _) => Took(o.Dev = true)),
        new("--click-at", "X,Y@FRAME", null, static (o, v) =>
            ScriptedClick.TryParse(v, out var click) ? Took(o.Clicks.Add, click) : $"--click-at needs X,Y@FRAME, not \"{v}\""),
        new("--press-key", "KEY@FRAME", null, static (o, v) =>
            ScriptedKey.TryParse(v, out var key) ? Took(o.KeyPresses.Add, key) : $"--press-key needs KEY@FRAME or KEY@FROM-TO, not \"{v}\""),
        new("--press-pad", "BUTTON@FRAME", null, static (o, v) =>
            ScriptedPad.TryParse(v, out var pad) ? Took(o.PadPresses.Add, pad) : $"--press-pad needs BUTTON@FRAME or BUTTON@FROM-TO, not \"{v}\""),
        new("--pull-pad", "FRAME", null, static (o, v) =>
            TryWhole(v, NumberStyles.None, out var frame) ? Took(o.PadPulledAt = frame) : $"--pull-pad needs a frame, not \"{v}\""),
        new("--help", null, "this text", static (o, _) => Took(o.Help = true), Short: "-h"),
    ];

    /// <summary>What --help prints: a line for each option players use.</summary>
    public static readonly string Usage = UsageText();

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new LaunchOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var option = Array.Find(Options, o => o.Name == arg || o.Short == arg);
            if (option is null)
            {
                error = $"Unknown option: {arg}";
                return null;
            }
            var value = "";
            if (option.Value is not null)
            {
                // "--data-dir --frames 5" is a forgotten value, not a folder named "--frames".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a value";
                    return null;
                }
                value = args[++i];
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = $"{arg} needs a value, not an empty one";
                    return null;
                }
            }
            if (option.Read(options, value) is { } refused)
            {
                error = refused;
                return null;
            }
        }
        if (options.Screenshot is not null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N";
            return null;
        }
        if (options.FastForward > 0 && options.FastForward >= options.Frames)
        {
            error = "--fast-forward needs --frames N with more frames than it skips";
            return null;
        }
        error = options.Headless ? HeadlessConflict(options) : "";
        return error.Length == 0 ? options : null;
    }

    /// <summary>What a run without a window cannot do, or "".</summary>
    private static string HeadlessConflict(LaunchOptions options)
    {
        if (options.Screenshot is not null)
        {
            return "--screenshot needs a window; --headless has none";
        }
        // An explicit "--speed 1" passes, being equal to the default.
        if (options.Speed != 1f)
        {
            return "--speed is for the window; --headless runs as fast as the machine allows";
        }
        // Autoplay alone is enough, since HeadlessRun stops at the autoplayer's outcome or at its
        // limit of game time.
        if (!options.Autoplay && options.Frames == 0)
        {
            return "--headless needs --autoplay or --frames N: with no one to play it would run for ever";
        }
        return "";
    }

    private static string UsageText()
    {
        var lines = new List<string> { "Usage: Desktop [options]" };
        foreach (var option in Options)
        {
            if (option.Help is not null)
            {
                var name = option.Value is null ? option.Name : option.Name + " " + option.Value;
                lines.Add("  " + name.PadRight(22) + option.Help);
            }
        }
        return string.Join(Environment.NewLine, lines);
    }

    // A row's read sets what it read in an expression, then says it took the value.
    private static string? Took<T>(T _) => null;

    /// <summary>
    /// The runtime reads a name whose bytes are not UTF-8 with U+FFFD in place of the bad ones: used, it would
    /// name another folder than the one given.
    /// </summary>
    private static string? NotText(string option, string path) =>
        path.Contains('\uFFFD', StringComparison.Ordinal)
            ? $"{option}: \"{path}\" is not valid UTF-8 text (a name in another encoding?); give the folder a name in UTF-8"
            : null;

    private static string? Took<T>(Action<T> add, T item)
    {
        add(item);
        return null;
    }

    private static bool TryWhole(string text, NumberStyles style, out int value) =>
        int.TryParse(text, style, CultureInfo.InvariantCulture, out value);

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Set first because the && chain may stop before the second parse assigns it.
        height = 0;
        var x = text.IndexOf('x');
        // For "1280x720" x is 4, giving "1280" and "720". Without an "x" the index is -1, Math.Max
        // makes the first part empty and its parse fails. In "1280x720x2" the second part is
        // "720x2", which fails too.
        return int.TryParse(text.AsSpan(0, Math.Max(x, 0)), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
            width >= MinWindowSide && height >= MinWindowSide;
    }
}
