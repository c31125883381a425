using System.Globalization;
using System.Text;

namespace Tessera.Platform;

/// <summary>
/// A short, printable piece of outside text for a message: control
/// characters (NULs of a binary file, escapes that would drive a terminal)
/// and broken surrogate halves show as "?", and a long text is cut with
/// its full length given, so a bad 10 MB line costs one line of log.
/// </summary>
public static class Excerpt
{
    public const int MaxCharacters = 60;

    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = new StringBuilder(Math.Min(text.Length, MaxCharacters) + 32);
        for (var i = 0; i < text.Length && shown.Length < MaxCharacters; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(c).Append(text[++i]);
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            shown.Append(category is UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator ? '?' : c);
        }
        // One shown character for each of the text (a pair for a pair), so the lengths compare.
        return shown.Length < text.Length ? $"{shown}… ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)" : shown.ToString();
    }
}
