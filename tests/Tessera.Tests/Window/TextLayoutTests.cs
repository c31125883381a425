/*
 * Checks where TextLayout places the glyphs of a label. Arrange parses the markup into runs and
 * lays them out with the widths from Advance, so expected positions follow from plain arithmetic.
 * The tests compare those positions directly, or the line breaks that Lines reads back from them.
 */
using Tessera.Platform.Raylib;
using Tessera.Platform.Render;

namespace Tessera.Tests.Window;

/// <summary>
/// Label layout with a fixed-width fixture font: every character is half its
/// size wide, a space a quarter. Sizes are line heights in pixels.
/// </summary>
public sealed class TextLayoutTests
{
    static float Advance(int codepoint) => codepoint == ' ' ? 0.25f : 0.5f;

    static List<PlacedGlyph> Arrange(string text, float size = 10, float maxWidth = 0, TextAlign align = TextAlign.Center) =>
        TextLayout.Arrange(TextRuns.Parse(text), size, maxWidth, align, Advance);

    /// <summary>
    /// Equal Top means same line, so this suits text of one size only: a smaller run has a Top of
    /// its own.
    /// </summary>
    static string Lines(List<PlacedGlyph> glyphs) =>
        string.Join('|', glyphs.GroupBy(g => g.Top).Select(l => string.Concat(l.Select(g => char.ConvertFromUtf32(g.Codepoint)))));

    [Theory]
    [InlineData(TextAlign.Left, 0f, 5f)]
    [InlineData(TextAlign.Center, -5f, 0f)]
    [InlineData(TextAlign.Right, -10f, -5f)]
    public void EachLineIsAlignedOnThePosition(TextAlign align, float first, float second)
    {
        var glyphs = Arrange("ab", align: align);
        Assert.Equal([first, second], glyphs.Select(g => g.X));
        Assert.All(glyphs, g => Assert.Equal(-5, g.Top));
    }

    /// <summary>
    /// At size 10, "aa bb" is 22.5 wide: it fits 25 but breaks at 15. A maxWidth of 0 sets no
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("aa bb", 30, "aa bb")]
    [InlineData("aa bb", 15, "aa|bb")]
    [InlineData("aa bb cc", 25, "aa bb|cc")]
    [InlineData("aaaaaa", 12, "aa|aa|aa")]
    [InlineData("ヒントです", 11, "ヒン|トで|す")]
    [InlineData("a\nb", 0, "a|b")]
    [InlineData("aa   bb", 12, "aa|bb")]
    public void LongLinesWrapAtTheLastSpaceOrBetweenCharacters(string text, float maxWidth, string lines) =>
        Assert.Equal(lines, Lines(Arrange(text, maxWidth: maxWidth)));

    [Fact]
    public void LinesStackDownwardsAndTheBlockIsCentred()
    {
        var glyphs = Arrange("a\n\nb");
        // Three lines of 10 start at -15; the empty one yields no glyph but keeps its height.
        Assert.Equal([-15f, 5f], glyphs.Select(g => g.Top));
    }

    [Fact]
    public void ASmallerRunSharesTheLineAndItsBaseline()
    {
        var glyphs = Arrange("A<size=50>b</size>c");
        Assert.Equal([10f, 5f, 10f], glyphs.Select(g => g.Size));
        // The half-size b is 2.5 wide, so c starts at 7.5.
        Assert.Equal([0f, 5f, 7.5f], glyphs.Select(g => g.X - glyphs[0].X));
        // Baseline at 8 of the line's 10 pixels; the small run's box is 5 high with its baseline at 4.
        Assert.Equal(4f, glyphs[1].Top - glyphs[0].Top, 1e-4f);
        Assert.Equal(glyphs[0].Top, glyphs[2].Top);
    }

    [Fact]
    public void CodepointsBeyondTheBasicPlaneAreOneGlyph() =>
        Assert.Equal([0x1F600, 'a'], Arrange("\U0001F600a").Select(g => g.Codepoint));
}
