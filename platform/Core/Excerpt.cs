using System.Globalization;
using System.Text;

namespace Tessera.Platform;

/// <summary>
/// A short, printable piece of outside text for a message: control
/// characters (NULs of a binary file, escapes that would drive a terminal)
/// and broken surrogate halves show as "?" (or escaped, see
/// <see cref="Escaped"/>), and a long text is cut with its full length
/// given, so a bad 10 MB line costs one line of log.
/// </summary>
public static class Excerpt
{
    public const int MaxCharacters = 60;

    public static string Of(string text) => Cut(text, MaxCharacters, escape: false);

    /// <summary>
    /// A longer piece of outside text (a server's reason phrase, an error
    /// message that quotes a server), for a log, a terminal or a popup: each
    /// character that could drive a terminal or hide text written as \xHH (or
    /// \uHHHH), and the whole cut at <paramref name="maxCharacters"/> with its length given.
    /// </summary>
    public static string Escaped(string text, int maxCharacters) => Cut(text, maxCharacters, escape: true);

    static string Cut(string text, int maxCharacters, bool escape)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = new StringBuilder(Math.Min(text.Length, maxCharacters) + 32);
        var at = 0;
        for (; at < text.Length && shown.Length < maxCharacters; at++)
        {
            var c = text[at];
            if (char.IsHighSurrogate(c) && at + 1 < text.Length && char.IsLowSurrogate(text[at + 1]))
            {
                shown.Append(c).Append(text[++at]);
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            if (category is not (UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            {
                shown.Append(c);
            }
            else if (!escape)
            {
                shown.Append('?');
            }
            else
            {
                shown.Append(c <= 0xFF ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
            }
        }
        return at < text.Length ? $"{shown}… ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)" : shown.ToString();
    }
}
