/*
 * Turns the command-line arguments into one checked options object, which Program and HeadlessRun
 * read to decide what to run. Parse walks the arguments once, setting switches directly and
 * converting each value as it meets it, then checks the combinations that depend on several
 * options, so the order on the command line does not matter. The first problem ends the parse with
 * null and a reason; a returned object comes with an empty reason. The setters are private, so
 * callers cannot change the scalar options afterwards.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The executable's command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Printed to standard output for --help, and to the error stream after the reason when Parse
    /// returns null. --click-at and --press-key are parsed too but not listed here.
    /// </summary>
    public const string Usage =
        """
        Usage: Desktop [options]
          --data-dir DIR        where progress, settings and the log are kept
          --content DIR         the content folder (default: content/ beside the executable)
          --scene NAME          the scene to start in
          --frames N            run N frames, then exit
          --fast-forward N      with --frames: run the first N frames without drawing them
          --screenshot FILE     with --frames: save the last frame as a PNG file
          --check-content       load all content, print every error, exit non-zero if there is any
          --font PATH           the font file for Persian text
          --window WxH          the window's size in pixels (default: as it was left, first 1280x720; at most the display's)
          --verbose             every log line on the console, not only warnings and errors
          --seed N              seed the random numbers: the same seed and input play the same game
          --autoplay            the game plays itself from wherever it is to the story's end and the menu
          --speed N             time runs N times as fast in the window (0.1 to 100, default 1)
          --headless            no window: runs as fast as the machine allows (needs --autoplay or --frames)
          --help                this text
        """;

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

    /// <summary>Injected clicks, for the window tests ("--click-at X,Y@FRAME", repeatable).</summary>
    public List<ScriptedClick> Clicks { get; } = [];

    /// <summary>Injected keys, for the window tests ("--press-key KEY@FRAME" or "KEY@FROM-TO" held, repeatable).</summary>
    public List<ScriptedKey> KeyPresses { get; } = [];

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new LaunchOptions();
        error = "";
        // Parsing goes on after --help, so a bad option later in the line still gives an error
        // instead of the help text.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The first switch finishes the options without a value by continuing the loop; those
            // with one break out to the shared value checks below. A new option with a value must
            // be named in both switches: missing here it is reported as unknown, missing in the
            // second its value is swallowed without effect.
            switch (arg)
            {
                case "--check-content":
                    options.CheckContent = true;
                    continue;
                case "--help" or "-h":
                    options.Help = true;
                    continue;
                case "--verbose":
                    options.Verbose = true;
                    continue;
                case "--autoplay":
                    options.Autoplay = true;
                    continue;
                case "--headless":
                    options.Headless = true;
                    continue;
                case "--data-dir" or "--content" or "--scene" or "--frames" or "--fast-forward" or "--screenshot" or "--font" or "--window" or "--seed" or "--click-at" or "--press-key" or "--speed":
                    break;
                default:
                    error = $"Unknown option: {arg}";
                    return null;
            }
            // "--data-dir --frames 5" is a forgotten value, not a folder named "--frames".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} needs a value";
                return null;
            }
            // Steps over the value so that the loop does not read it as an option: with "--frames
            // 5 --verbose", i goes from 0 to 1 here and the loop moves on to 2.
            var value = args[++i];
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{arg} needs a value, not an empty one";
                return null;
            }
            // A repeated option overwrites its earlier value, so the last one wins; clicks and
            // keys are added to their lists instead.
            switch (arg)
            {
                case "--data-dir":
                    options.DataDir = value;
                    break;
                case "--content":
                    options.ContentDir = value;
                    break;
                case "--scene":
                    options.Scene = value;
                    break;
                case "--screenshot":
                    // Only the name is checked, in either case, so "shot.PNG" passes. Program
                    // makes the folder later.
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a .png file, not \"{value}\"";
                        return null;
                    }
                    options.Screenshot = value;
                    break;
                case "--font":
                    options.FontPath = value;
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only: a sign, a space or a number too large
                    // for an int fails the parse.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{value}\"";
                        return null;
                    }
                    options.Frames = frames;
                    break;
                case "--speed":
                    // The range is tested as a negated "inside", because NaN fails every
                    // comparison and would slip past a test for "outside".
                    if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var speed) ||
                        !(speed >= MinSpeed && speed <= MaxSpeed))
                    {
                        error = $"--speed needs a number from {MinSpeed} to {MaxSpeed}, not \"{value}\"";
                        return null;
                    }
                    options.Speed = speed;
                    break;
                case "--fast-forward":
                    // Zero is accepted and skips nothing. The comparison with --frames waits until
                    // the loop is done, as --frames may come later.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var skipped))
                    {
                        error = $"--fast-forward needs a whole number of frames, not \"{value}\"";
                        return null;
                    }
                    options.FastForward = skipped;
                    break;
                case "--window":
                    if (!TryParseSize(value, out var width, out var height))
                    {
                        error = $"--window needs WIDTHxHEIGHT in pixels, each at least {MinWindowSide}, not \"{value}\"";
                        return null;
                    }
                    options.WindowWidth = width;
                    options.WindowHeight = height;
                    // Recorded separately because a given 1280x720 looks the same as the default.
                    // Program then replaces the saved size and leaves full screen.
                    options.WindowSizeGiven = true;
                    break;
                case "--seed":
                    // Negative seeds are allowed: "-5" gets past the value check above, which
                    // refuses only a double dash.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not \"{value}\"";
                        return null;
                    }
                    options.Seed = seed;
                    break;
                case "--click-at":
                    if (!ScriptedClick.TryParse(value, out var click))
                    {
                        error = $"--click-at needs X,Y@FRAME, not \"{value}\"";
                        return null;
                    }
                    options.Clicks.Add(click);
                    break;
                case "--press-key":
                    if (!ScriptedKey.TryParse(value, out var key))
                    {
                        error = $"--press-key needs KEY@FRAME or KEY@FROM-TO, not \"{value}\"";
                        return null;
                    }
                    options.KeyPresses.Add(key);
                    break;
            }
        }
        if (options.Screenshot is not null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N";
            return null;
        }
        // At least one frame must be left to draw: with --frames 100, skipping 99 passes and 100
        // is refused. Without --frames, Frames is 0 and any skip is refused.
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
