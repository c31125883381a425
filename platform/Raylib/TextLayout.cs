using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>A glyph placed by <see cref="TextLayout"/>: left edge and top of its line box, relative to the label's position, y downward.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Top, float Size);

/// <summary>
/// Places the glyphs of a label: runs of different sizes on shared lines,
/// hard breaks at "\n", wrapping at the widest allowed line (at the last space
/// when the line has one, else between any two characters, as Japanese text
/// has no spaces), each line aligned on the label's position and the block
/// centred on it vertically. Runs of a line share one baseline.
/// </summary>
public static class TextLayout
{
    /// <summary>Where the baseline sits in a line box, as a part of the line height.</summary>
    const float Baseline = 0.8f;

    readonly record struct Item(int Codepoint, float Size, float Width);

    /// <param name="advance">the advance of a codepoint at size 1, spacing included</param>
    public static List<PlacedGlyph> Arrange(IReadOnlyList<TextRun> runs, float lineHeight, float maxWidth, TextAlign align, Func<int, float> advance)
    {
        var lines = new List<(List<Item> Items, float EmptyHeight)>();
        var line = new List<Item>();
        var width = 0f;
        var size = lineHeight;
        var wrapped = false;

        foreach (var run in runs)
        {
            size = lineHeight * run.Scale;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    lines.Add((line, size));
                    (line, width, wrapped) = (new List<Item>(), 0, false);
                    continue;
                }
                // Spaces where a line was wrapped are dropped, so wrapped lines do not start with a gap.
                if (wrapped && line.Count == 0 && IsSpace(cp)) continue;
                var item = new Item(cp, size, advance(cp) * size);
                if (maxWidth > 0 && line.Count > 0 && width + item.Width > maxWidth)
                {
                    var space = IsSpace(cp) ? line.Count : line.FindLastIndex(i => IsSpace(i.Codepoint));
                    var rest = space >= 0 && space < line.Count ? line[(space + 1)..] : new List<Item>();
                    lines.Add((TrimEnd(space >= 0 ? line[..space] : line), size));
                    (line, width, wrapped) = (rest, rest.Sum(i => i.Width), true);
                    if (IsSpace(cp)) continue;
                }
                line.Add(item);
                width += item.Width;
            }
        }
        if (line.Count > 0) lines.Add((line, size));

        var heights = lines.Select(l => l.Items.Count > 0 ? l.Items.Max(i => i.Size) : l.EmptyHeight).ToArray();
        var top = -heights.Sum() / 2;
        var placed = new List<PlacedGlyph>();
        for (var n = 0; n < lines.Count; n++)
        {
            var items = lines[n].Items;
            var lineWidth = items.Sum(i => i.Width);
            var x = align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => -lineWidth,
                _ => -lineWidth / 2,
            };
            var baseline = top + heights[n] * Baseline;
            foreach (var i in items)
            {
                placed.Add(new PlacedGlyph(i.Codepoint, x, baseline - i.Size * Baseline, i.Size));
                x += i.Width;
            }
            top += heights[n];
        }
        return placed;
    }

    static List<Item> TrimEnd(List<Item> items)
    {
        var end = items.Count;
        while (end > 0 && IsSpace(items[end - 1].Codepoint)) end--;
        return items[..end];
    }

    static bool IsSpace(int codepoint) => codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint);
}
