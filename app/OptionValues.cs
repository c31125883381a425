/*
 * Builds command-line options that check their own values during parsing. Each factory gives
 * Checked a placeholder for the help, a phrase saying what is needed, and a reader that tests and
 * converts the text. Checked wraps the reader in a custom parser and turns a refusal into a parse
 * error. The option types are nullable, so a command can tell an absent option from a given one
 * and apply its own default with ??.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;

namespace Tessera.App;

/// <summary>
/// Options whose values are checked as they are parsed: a bad value becomes a parse error
/// with a one-line reason naming the option and quoting the value.
/// </summary>
static class OptionValues
{
    /// <summary>
    /// Returns true with the converted value, or false to have the text refused, in which case
    /// Checked ignores the value. It is a separate delegate type because Func cannot express an out
    /// parameter.
    /// </summary>
    delegate bool Reader<T>(string text, out T value);

    /// <summary>
    /// Only empty text is refused; whether the folder exists is left to the code that uses the
    /// path.
    /// </summary>
    public static Option<string?> Folder(string name, string description) =>
        Checked<string?>(name, "DIR", description, "a folder", NotEmpty);

    /// <summary>
    /// Inside this class the simple name File means this method, so System.IO.File would have to be
    /// written in full.
    /// </summary>
    public static Option<string?> File(string name, string description) =>
        Checked<string?>(name, "FILE", description, "a file", NotEmpty);

    public static Option<string?> HttpAddress(string name, string description) =>
        Checked(name, "URL", description, "an http or https address without a query", (string text, out string? value) =>
        {
            // The scheme test is needed besides the absolute one, since other schemes such as ftp
            // also make absolute addresses. TryCreate comes first because u is null when it fails.
            var ok = Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) && u.Query.Length == 0;
            value = ok ? text.TrimEnd('/') : null;
            return ok;
        });

    public static Option<double?> Seconds(string name, string description) =>
        Checked(name, "SECONDS", description, "a number of seconds above 0 and at most 1", (string text, out double? value) =>
        {
            // NaN fails s > 0 and infinity fails s <= 1, so neither gets through.
            var ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 1;
            value = ok ? s : null;
            return ok;
        });

    public static Option<long?> Count(string name, string description) =>
        Checked(name, "N", description, "a whole number above 0", (string text, out long? value) =>
        {
            // Digits only: "+5", "1,000" and numbers beyond the range of long make TryParse return
            // false.
            var ok = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0;
            value = ok ? n : null;
            return ok;
        });

    public static Option<int?> Stage(string name, string description) =>
        Checked(name, "N", description, "a stage number from 0 to 7", (string text, out int? value) =>
        {
            var ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 7;
            value = ok ? n : null;
            return ok;
        });

    public static Option<double?> Percent(string name, string description) =>
        Checked(name, "PERCENT", description, "a percentage from 0 to 100", (string text, out double? value) =>
        {
            // The number is in percent, not a fraction: "0.98" is accepted and means 0.98%, not
            // 98%. A "%" sign makes the parse fail, and NaN fails the range pattern.
            var ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 100;
            value = ok ? p : null;
            return ok;
        });

    public static Option<(int Width, int Height)?> Screen(string name, string description) =>
        Checked(name, "WxH", description, "WIDTHxHEIGHT in pixels, for example 540x960", (string text, out (int, int)? value) =>
        {
            var parts = text.Split('x', 'X');
            // Set before the early return, because an out parameter needs a value on every way
            // out; here the default is null.
            value = default;
            // The length test must stay first, as it keeps parts[1] from being read when there is
            // no "x". Both sides must be 16 to 16384, so "15x960" is refused.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                w is < 16 or > 16384 || h is < 16 or > 16384)
            {
                return false;
            }

            value = (w, h);
            return true;
        });

    public static Option<int?> Port(string name, string description) =>
        Checked(name, "N", description, "a port number from 0 to 65535", (string text, out int? value) =>
        {
            // 0 is allowed; by socket convention it asks the system to pick a free port.
            var ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 65535;
            value = ok ? n : null;
            return ok;
        });

    /// <summary>An IP address to listen on; "localhost" is the loopback address.</summary>
    public static Option<IPAddress?> Host(string name, string description) =>
        Checked(name, "H", description, "an IP address such as 127.0.0.1 or 0.0.0.0, or localhost", (string text, out IPAddress? value) =>
        {
            // The match is exact, so "Localhost" goes on to IPAddress.TryParse and is refused.
            // Host names are not looked up, and "localhost" gives the IPv4 loopback address.
            value = text == "localhost" ? IPAddress.Loopback : IPAddress.TryParse(text, out var ip) ? ip : null;
            return value != null;
        });

    static bool NotEmpty(string text, out string? value)
    {
        value = text;
        return text.Length > 0;
    }

    /// <summary>An option with no default of its own: absent, it reads as null and the run keeps its usual value.</summary>
    static Option<T> Checked<T>(string name, string valueName, string description, string needs, Reader<T> read) =>
        new(name)
        {
            HelpName = valueName,
            Description = description,
            CustomParser = result =>
            {
                // The last token counts when there are several. With none the text is empty, which
                // the readers in this class all refuse, so the error then quotes "".
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (read(text, out var value)) return value;
                // "--min-percent 120" gives: --min-percent needs a percentage from 0 to 100, not
                // "120". Launcher.Run stops at a recorded error before invoking the command, so
                // the default returned below never reaches an action there.
                result.AddError($"{name} needs {needs}, not \"{text}\"");
                return default!;
            },
        };
}
