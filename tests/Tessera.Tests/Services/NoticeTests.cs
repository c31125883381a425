using Tessera.Services;

namespace Tessera.Tests.Services;

/// <summary>A notice's lines break at spaces and after a path's slashes, never inside a word that fits a line.</summary>
public class NoticeTests
{
    [Theory]
    [InlineData("Text copied to the clipboard.", 34, "Text copied to the clipboard.")]
    [InlineData("Picture saved to ~/Pictures/Tessera/tessera-share-20270104-134500.png", 34,
        "Picture saved to ~/Pictures/|Tessera/|tessera-share-20270104-134500.png")]
    [InlineData("No browser could open\nhttps://tessera-game.example.com/apps/3\nThe address is on the clipboard: paste it into a browser.", 34,
        "No browser could open|https://tessera-game.example.com/|apps/3|The address is on the clipboard:|paste it into a browser.")]
    // A word longer than a line, with neither a space nor a slash, is cut where it must be.
    [InlineData("abcdefghij", 4, "abcd|efgh|ij")]
    [InlineData("one two three", 7, "one two|three")]
    public void LinesBreakAtWordBoundaries(string text, int width, string lines)
    {
        var wrapped = Notice.Wrap(text, width);
        Assert.Equal(lines, string.Join('|', wrapped));
        Assert.All(wrapped, l => Assert.InRange(l.Length, 1, width));
    }
}
