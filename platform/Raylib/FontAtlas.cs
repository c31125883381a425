using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The font of the labels, holding only the glyphs in use: the file covers
/// Latin and Japanese, far too many glyphs to rasterise up front, so the atlas
/// starts with printable ASCII and is built again whenever a label shows a
/// character it lacks. Without the font file, Raylib's built-in font is used.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; drawing scales them.</summary>
    const int BASE_SIZE = 64;

    /// <summary>Raylib's built-in font is set tight; it needs a tenth of its size between letters.</summary>
    const float BUILT_IN_SPACING = 0.1f;

    readonly string path;
    readonly SortedSet<int> codepoints = new(Enumerable.Range(32, 95));
    readonly Dictionary<int, int> glyphIndex = new();
    byte[]? fileData;
    bool triedFile;
    bool loaded;
    bool dirty = true;
    bool owned;

    public FontAtlas(string fontPath) => path = fontPath;

    public Font Font { get; private set; }

    /// <summary>Moves on each time the atlas is built anew, when glyph advances may change.</summary>
    public int Version { get; private set; }

    /// <summary>Makes sure the glyphs of <paramref name="text"/> will be in the atlas at the next <see cref="Prepare"/>.</summary>
    public void Need(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value > 32 && codepoints.Add(rune.Value)) dirty = true;
    }

    /// <summary>Builds the atlas again if new characters were asked for since the last build.</summary>
    public void Prepare()
    {
        if (!dirty) return;
        dirty = false;
        if (!triedFile)
        {
            triedFile = true;
            fileData = ReadFile();
        }
        if (fileData == null)
        {
            if (!loaded) Load(GetFontDefault(), owned: false);
            return;
        }
        var list = codepoints.ToArray();
        var font = LoadFontFromMemory(".ttf", fileData, BASE_SIZE, list, list.Length);
        // Labels are mostly drawn well below the atlas size; mipmaps keep small text from shimmering.
        GenTextureMipmaps(&font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        Load(font, owned: true);
    }

    void Load(Font font, bool owned)
    {
        if (loaded && this.owned) UnloadFont(Font);
        Font = font;
        Version++;
        this.owned = owned;
        loaded = true;
        glyphIndex.Clear();
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex.TryAdd(font.Glyphs[i].Value, i);
    }

    /// <summary>The advance of a codepoint at size 1, letter spacing included.</summary>
    public float Advance(int codepoint)
    {
        var font = Font;
        if (!glyphIndex.TryGetValue(codepoint, out var i) && !glyphIndex.TryGetValue('?', out i)) return 0.5f;
        var a = font.Glyphs[i].AdvanceX;
        var width = a != 0 ? a : font.Recs[i].Width;
        return width / font.BaseSize + (owned ? 0 : BUILT_IN_SPACING);
    }

    byte[]? ReadFile()
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"font {path} cannot be read ({e.Message}); labels use Raylib's built-in font, which has no Japanese");
            return null;
        }
    }

    public void Dispose()
    {
        if (loaded && owned) UnloadFont(Font);
        loaded = false;
    }
}
