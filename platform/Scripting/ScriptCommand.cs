/*
 * Turns the lines of a run script into ScriptCommand records that RunLoop executes in order. Parse
 * strips comments, splits each line into words and hands them to ParseLine, which picks a helper
 * by the first word. The helpers check the word count and values and throw a ScriptException that
 * says only what was wrong; Parse catches it and adds the source, line number and text. The first
 * bad line ends the parse, so no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Platform.Input;

namespace Tessera.Platform.Scripting;

/// <summary>
/// A new verb needs a case in ParseLine to be read and one in RunLoop.Execute to run; without the
/// latter it throws there as not handled.
/// </summary>
public enum ScriptVerb { Frames, Wait, Press, Move, Release, Hold, Tap, Key, PadConnect, PadDisconnect, PadButton, PadStick, Suspend, Resume, Quit, State, Screenshot, Crash }

/// <summary>One line of a run script.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, double Number = 0, Vector2 Point = default, string Text = "", Key Key = default, bool Down = false,
    PadButton? Button = null);

/// <summary>A bad line of a script: the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>The error a script's "crash" line raises, to try what an unhandled error does to a run.</summary>
public sealed class ScriptedCrashException(string message) : Exception(message);

/// <summary>
/// Reads a run script: one command a line, "#" starts a comment.
/// Screen positions are pixels with the origin at the lower-left corner.
/// </summary>
public static class ScriptParser
{
    /// <summary>Every key by its name ("space", "a", "digit1"), and the short forms "esc", "return" and "1".</summary>
    static readonly Dictionary<string, Key> KeyNames = KeyNameTable();

    static Dictionary<string, Key> KeyNameTable()
    {
        // ToDictionary throws on a repeated name, so key names must differ by more than case.
        var names = Enum.GetValues<Key>().ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);
        names["esc"] = Key.Escape;
        names["return"] = Key.Enter;
        // Relies on the ten digit keys having consecutive values: "3" becomes Digit0 + 3.
        for (var d = 0; d <= 9; d++) names[d.ToString(CultureInfo.InvariantCulture)] = Key.Digit0 + d;
        return names;
    }

    /// <summary>
    /// Keyed without regard to case, like the key names.
    /// </summary>
    static readonly Dictionary<string, PadButton> PadButtons = Enum.GetValues<PadButton>().ToDictionary(b => b.ToString(), StringComparer.OrdinalIgnoreCase);

    public static List<ScriptCommand> Parse(IEnumerable<string> lines, string source)
    {
        var result = new List<ScriptCommand>();
        var n = 0;
        foreach (var raw in lines)
        {
            // Counted before blank and comment lines are skipped, so the number matches the line
            // in the source, starting at 1.
            n++;
            // The "#" cuts the line wherever it stands, even inside a name.
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            // A null separator splits at any white space, so no argument can contain a space;
            // there is no quoting.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                result.Add(ParseLine(n, words));
            }
            catch (ScriptException e)
            {
                // A bad third line of "run" reads: run:3: "wait" needs a number of seconds: "wait
                // x".
                throw new ScriptException($"{source}:{n}: {e.Message}: \"{Excerpt.Of(line)}\"");
            }
        }
        return result;
    }

    /// <summary>
    /// Needs at least one word, which Parse ensures by skipping empty lines. The verb's case is
    /// ignored, while names keep theirs.
    /// </summary>
    static ScriptCommand ParseLine(int n, string[] w)
    {
        var verb = w[0].ToLowerInvariant();
        return verb switch
        {
            "frames" => new(n, ScriptVerb.Frames, Number: Count(w)),
            "wait" => new(n, ScriptVerb.Wait, Number: Seconds(w)),
            "hold" => new(n, ScriptVerb.Hold, Number: Seconds(w)),
            "press" => new(n, ScriptVerb.Press, Point: Point(w)),
            "move" => new(n, ScriptVerb.Move, Point: Point(w)),
            "release" => new(n, ScriptVerb.Release, Point: Point(w)),
            "tap" => new(n, ScriptVerb.Tap, Text: Arg(w, "a button name")),
            "key" => KeyLine(n, w),
            "pad" => PadLine(n, w),
            "suspend" => Bare(n, w, ScriptVerb.Suspend),
            "resume" => Bare(n, w, ScriptVerb.Resume),
            "quit" => Bare(n, w, ScriptVerb.Quit),
            "state" => Bare(n, w, ScriptVerb.State),
            "screenshot" => new(n, ScriptVerb.Screenshot, Text: Arg(w, "a file name")),
            "crash" => Bare(n, w, ScriptVerb.Crash),
            _ => throw new ScriptException($"unknown command \"{Excerpt.Of(w[0])}\""),
        };
    }

    /// <summary>
    /// Rejects extra words instead of ignoring them, so "quit 5" is an error.
    /// </summary>
    static ScriptCommand Bare(int n, string[] w, ScriptVerb verb) =>
        w.Length == 1 ? new(n, verb) : throw new ScriptException($"\"{w[0]}\" takes no arguments");

    static string Arg(string[] w, string what) =>
        w.Length == 2 ? w[1] : throw new ScriptException($"\"{w[0]}\" needs {what}");

    /// <summary>
    /// NumberStyles.None admits digits only, so "+5", "-1" and "1e3" fail, as does a value beyond
    /// int. Zero is valid and runs no frames.
    /// </summary>
    static int Count(string[] w)
    {
        if (w.Length == 2 && int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        throw new ScriptException($"\"{w[0]}\" needs a whole number of frames");
    }

    /// <summary>
    /// Accepts fractions and exponents with a decimal point whatever the machine's culture. NaN
    /// fails the v &gt;= 0 test and infinity the IsFinite test, which would otherwise make RunLoop
    /// wait without end.
    /// </summary>
    static double Seconds(string[] w)
    {
        if (w.Length == 2 && double.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)) return v;
        throw new ScriptException($"\"{w[0]}\" needs a number of seconds");
    }

    /// <summary>
    /// Expects exactly a leading word and two numbers. Any finite value passes, including negative
    /// ones, as the screen size is not known here.
    /// </summary>
    static Vector2 Point(string[] w)
    {
        if (w.Length == 3 && float.TryParse(w[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(x) && float.IsFinite(y))
        {
            return new Vector2(x, y);
        }

        throw new ScriptException($"\"{w[0]}\" needs a screen position X Y");
    }

    static ScriptCommand KeyLine(int n, string[] w)
    {
        // The length test comes first so that w[1] and w[2] exist.
        if (w.Length != 3 || !KeyNames.TryGetValue(w[1], out var key)) throw new ScriptException("\"key\" needs a key name (left, space, escape, a, digit1, ...) and down or up");
        return new(n, ScriptVerb.Key, Key: key, Down: DownOrUp(w[2], "key"));
    }

    /// <summary>"pad connect [NAME]", "pad disconnect", "pad BUTTON down|up" or "pad stick X Y".</summary>
    static ScriptCommand PadLine(int n, string[] w)
    {
        const string usage = "\"pad\" needs connect [NAME], disconnect, a button (south, east, start, dpadleft, leftshoulder, ...) and down or up, or stick X Y";
        // A lone "pad" becomes an empty word that matches no case. A case whose word count is
        // wrong also falls through, to the button lookup and then the usage error.
        switch (w.Length > 1 ? w[1].ToLowerInvariant() : "")
        {
            case "connect" when w.Length <= 3: return new(n, ScriptVerb.PadConnect, Text: w.Length == 3 ? w[2] : Backend.ScriptedPad.DefaultName);
            case "disconnect" when w.Length == 2: return new(n, ScriptVerb.PadDisconnect);
            case "stick" when w.Length == 4:
                // Dropping "pad" leaves "stick X Y", the three words Point expects, so its error
                // names "stick".
                var at = Point(w[1..]);
                // Each axis is checked by itself, ends included, so 1 1 is accepted although its
                // length exceeds 1.
                if (Math.Abs(at.X) > 1 || Math.Abs(at.Y) > 1) throw new ScriptException("\"pad stick\" takes X and Y from -1 to 1");
                return new(n, ScriptVerb.PadStick, Point: at);
        }
        // Once the button is known, a wrong last word gets DownOrUp's narrower error instead of
        // the full usage.
        if (w.Length == 3 && PadButtons.TryGetValue(w[1], out var button)) return new(n, ScriptVerb.PadButton, Button: button, Down: DownOrUp(w[2], "pad"));
        throw new ScriptException(usage);
    }

    /// <summary>
    /// Shared by keys and pad buttons; the verb only serves the error text.
    /// </summary>
    static bool DownOrUp(string word, string verb) => word.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new ScriptException($"\"{verb}\" needs down or up"),
    };
}
