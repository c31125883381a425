using System.Text.RegularExpressions;

namespace Tessera.Platform;

/// <summary>
/// Takes the user information out of every address in a text
/// ("http://user:secret@host/" becomes "http://host/"), so a password given
/// in --content-url never reaches a log line, a terminal or a crash report
/// the player sends on.
/// </summary>
public static partial class UrlCredentials
{
    [GeneratedRegex(@"(?<scheme>\b[A-Za-z][A-Za-z0-9+.\-]*://)[^\s/?#@]*@")]
    private static partial Regex UserInfo();

    public static string Remove(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Contains('@', StringComparison.Ordinal) ? UserInfo().Replace(text, "${scheme}") : text;
    }
}
