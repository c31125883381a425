/*
 * Cuts a label's text into pieces that are each drawn at one relative size. Parse walks the text
 * once and asks TryTag at every "<"; a recognised tag closes the pending piece and changes the
 * scale for what follows. Anything TryTag refuses stays in the pending piece as plain characters.
 */
namespace Tessera.Platform.Render;

/// <summary>A piece of a label's text drawn at one relative size.</summary>
public readonly record struct TextRun(string Text, float Scale);

/// <summary>Splits label text at its "&lt;size=NN&gt;" markup. Unknown or broken markup is drawn as text.</summary>
public static class TextRuns
{
    /// <summary>
    /// "a&lt;size=50&gt;b&lt;/size&gt;c" with base 100 gives a at 1, b at 0.5 and c at 1. Empty
    /// text gives an empty list.
    /// </summary>
    public static List<TextRun> Parse(string text, float baseSize = 100)
    {
        var runs = new List<TextRun>();
        var scale = 1f;
        var i = 0;
        var start = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var end, out var newScale))
            {
                if (i > start) runs.Add(new TextRun(text[start..i], scale));
                // TryTag reports a closing tag as -1. Sizes don't nest: any close returns to 1,
                // not to an enclosing size.
                scale = newScale < 0 ? 1 : newScale / baseSize;
                i = end;
                start = i;
                continue;
            }
            i++;
        }
        if (start < text.Length) runs.Add(new TextRun(text[start..], scale));
        return runs;
    }

    static bool TryTag(string text, int at, out int end, out float size)
    {
        end = at;
        size = -1;
        var close = text.IndexOf('>', at);
        if (close < 0) return false;
        var tag = text[(at + 1)..close];
        if (tag == "/size") { end = close + 1; return true; }
        if (tag.StartsWith("size=", StringComparison.Ordinal) &&
            float.TryParse(tag[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0)
        {
            size = s;
            end = close + 1;
            return true;
        }
        return false;
    }
}
