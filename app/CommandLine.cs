/*
 * Parses an argument list into an immutable record of run settings. Parse starts from the property
 * defaults and walks the arguments from left to right, replacing the record with a changed copy
 * for each option. The mode found so far decides which options are accepted, so their order
 * matters. The small helpers below check one value each and throw UsageException with a message
 * naming the option and quoting the value.
 */
using System.Globalization;

namespace Tessera.App;

public enum Mode { Window, Headless, Prefs }

/// <summary>The options of the tessera command.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Stays Window unless Parse meets a leading "prefs" or a "--headless".
    /// </summary>
    public Mode Mode { get; init; } = Mode.Window;
    public string? ScriptFile { get; init; }
    public string? DataDir { get; init; }
    public string? ContentUrl { get; init; }
    public double FrameTime { get; init; } = 1.0 / 60;
    public long MaxFrames { get; init; } = DefaultMaxFrames;
    /// <summary>
    /// Parse keeps width and height within 16 to 16384; setting the properties directly is not
    /// checked.
    /// </summary>
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>
    /// Null means no stage was given, which differs from 0, a valid stage number.
    /// </summary>
    public int? Stage { get; init; }
    public string? StagesDir { get; init; }

    /// <summary>Ten minutes of frames at 60 per second: a forgotten headless run ends by itself.</summary>
    public const long DefaultMaxFrames = 36_000;

    public const string Usage =
        "usage: tessera [--script FILE] [--data-dir DIR] [--content-url URL] [--stage N] [--stages DIR]\n" +
        "       tessera --headless [--script FILE] [--data-dir DIR] [--content-url URL] [--stage N] [--stages DIR] [--frame-time SECONDS] [--max-frames N] [--screen WxH]\n" +
        "       tessera prefs [--data-dir DIR]";

    /// <summary>Parses the arguments; a bad option throws <see cref="UsageException"/> with a one-line reason.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // A repeated option overwrites the earlier copy: "--stage 2 --stage 5" leaves Stage at 5.
        var c = new CommandLine();
        var i = 0;
        // "prefs" counts only as the first argument; anywhere else it falls through to the unknown
        // option error.
        if (args.Count > 0 && args[0] == "prefs")
        {
            c = c with { Mode = Mode.Prefs };
            i = 1;
        }
        for (; i < args.Count; i++)
        {
            var a = args[i];
            // Advances i onto the value, so the loop's own i++ then lands on the next option. The
            // value is taken whatever it looks like: "--script --headless" sets ScriptFile to
            // "--headless" and leaves the mode alone.
            string Value() => i + 1 < args.Count ? args[++i] : throw new UsageException($"{a} needs a value");
            // The guards read the mode as set so far. "--headless --max-frames 10" works, while
            // the reverse order reaches the last arm and throws. After "prefs", only --data-dir
            // and the help options get past the guards.
            c = a switch
            {
                "--headless" when c.Mode != Mode.Prefs => c with { Mode = Mode.Headless },
                "--script" when c.Mode != Mode.Prefs => c with { ScriptFile = Value() },
                "--data-dir" => c with { DataDir = Value() },
                "--content-url" when c.Mode != Mode.Prefs => c with { ContentUrl = Url(a, Value()) },
                "--stage" when c.Mode != Mode.Prefs => c with { Stage = StageNumber(a, Value()) },
                "--stages" when c.Mode != Mode.Prefs => c with { StagesDir = Value() },
                "--frame-time" when c.Mode == Mode.Headless => c with { FrameTime = Seconds(a, Value()) },
                "--max-frames" when c.Mode == Mode.Headless => c with { MaxFrames = Count(a, Value()) },
                "--screen" when c.Mode == Mode.Headless => Screen(c, a, Value()),
                "--help" or "-h" => throw new UsageException(Usage),
                _ => throw new UsageException($"unknown option {a} (tessera --help lists the options; --frame-time, --max-frames and --screen go after --headless)"),
            };
        }
        return c;
    }

    /// <summary>
    /// Returns the text as typed, less any trailing slashes, rather than the form Uri would print.
    /// </summary>
    static string Url(string option, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && u.Query.Length == 0
            ? value.TrimEnd('/')
            : throw new UsageException($"{option} needs an http or https address without a query, not \"{value}\"");

    /// <summary>
    /// The range test also refuses NaN, which fails every comparison, and infinity. The invariant
    /// culture makes "0.5" valid on any system and "0,5" invalid.
    /// </summary>
    static double Seconds(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 1
            ? s
            : throw new UsageException($"{option} needs a number of seconds above 0 and at most 1, not \"{value}\"");

    /// <summary>
    /// NumberStyles.None admits digits alone, so signs, spaces and separators fail, and a number
    /// too big for long fails as well instead of wrapping.
    /// </summary>
    static long Count(string option, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{option} needs a whole number above 0, not \"{value}\"");

    /// <summary>
    /// "-1" already fails at the parse because signs are not allowed; "8" parses and then fails the
    /// range.
    /// </summary>
    static int StageNumber(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 7
            ? n
            : throw new UsageException($"{option} needs a stage number from 0 to 7, not \"{value}\"");

    static CommandLine Screen(CommandLine c, string option, string value)
    {
        // "540x960" splits into 540 and 960. "540" gives one part and "540x960x2" three, so both
        // are refused, and "x960" fails on its empty width.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 16 and <= 16384 && h is >= 16 and <= 16384)
            return c with { ScreenWidth = w, ScreenHeight = h };
        throw new UsageException($"{option} needs WIDTHxHEIGHT in pixels, for example 540x960, not \"{value}\"");
    }
}

/// <summary>
/// Launcher counts this among the stated errors, so its message is printed with status 2 instead of
/// producing a crash report. Parse also throws it for --help, with the usage text as the message.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
