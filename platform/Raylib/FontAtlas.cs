using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The font of the labels, holding only the glyphs in use: the file covers
/// Latin and Japanese, far too many glyphs to rasterise up front, so the atlas
/// starts with printable ASCII and is built again whenever a label shows a
/// character it lacks. Without the font file, Raylib's built-in font is used.
/// The file is mapped rather than read, as labels need few of its pages.
/// Mapping it, rasterising the starting glyphs and making the atlas's mipmaps
/// are done on a pool thread from the moment the atlas is made; only
/// the texture upload waits for the first frame (GL stays on the main thread).
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; drawing scales them.</summary>
    const int BaseSize = 64;

    /// <summary>Raylib's built-in font is set tight; it needs a tenth of its size between letters.</summary>
    const float BuiltInSpacing = 0.1f;

    /// <summary>The space Raylib leaves around each glyph of a font it loads from a file.</summary>
    const int GlyphPadding = 4;

    readonly string path;
    readonly SortedSet<int> codepoints = new(Enumerable.Range(32, 95));
    readonly Dictionary<int, int> glyphIndex = new();
    /// <summary>The file and the starting glyphs, read and rasterised away from the main thread.</summary>
    readonly Task<(MappedFile? Data, string? Problem, Rasterised? Glyphs)> starting;
    Rasterised? startingGlyphs;
    MappedFile? fileData;
    bool triedFile;
    bool loaded;
    bool dirty = true;
    bool owned;

    public FontAtlas(string fontPath)
    {
        path = fontPath;
        var first = codepoints.ToArray();
        starting = Task.Run(() =>
        {
            var (data, problem) = ReadFile();
            return (data, problem, data == null ? null : Rasterised.From(data, first));
        });
    }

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
            (fileData, var problem, startingGlyphs) = starting.GetAwaiter().GetResult();
            if (problem != null) Log.Write(problem);
        }
        if (fileData == null)
        {
            if (!loaded) Load(GetFontDefault(), owned: false);
            return;
        }
        var list = codepoints.ToArray();
        var glyphs = startingGlyphs;
        startingGlyphs = null;
        if (glyphs == null || !glyphs.Codepoints.AsSpan().SequenceEqual(list))
        {
            glyphs?.Free();
            glyphs = Rasterised.From(fileData, list);
        }
        if (glyphs == null)
        {
            Log.Write($"font {path} holds no font that can be read; labels use Raylib's built-in font, which has no Japanese");
            fileData.Dispose();
            fileData = null;
            if (!loaded) Load(GetFontDefault(), owned: false);
            return;
        }
        var font = glyphs.Upload();
        // Labels are mostly drawn well below the atlas size; mipmaps keep small text from shimmering.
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
        return width / font.BaseSize + (owned ? 0 : BuiltInSpacing);
    }

    /// <summary>The file's bytes, or why it cannot be read (said in the log once the world is there).</summary>
    (MappedFile? Data, string? Problem) ReadFile()
    {
        try
        {
            return (MappedFile.Open(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"font {path} cannot be read ({e.Message}); labels use Raylib's built-in font, which has no Japanese");
        }
    }

    /// <summary>
    /// Glyphs rasterised and packed into an atlas picture in memory, as Raylib
    /// does when it loads a font from a file, short of the texture; with its
    /// mipmaps, which software OpenGL takes a tenth of a second to make from
    /// an uploaded texture.
    /// </summary>
    sealed class Rasterised
    {
        public required int[] Codepoints;
        public required GlyphInfo* Glyphs;
        public required Rectangle* Recs;
        public required Image Atlas;

        /// <summary>Null when the file holds no font Raylib can read.</summary>
        public static Rasterised? From(MappedFile data, int[] codepoints)
        {
            if (data.Length == 0) return null;
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
                glyphs = LoadFontData(data.Bytes, (int)data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            // Each glyph keeps its picture cut from the atlas, as a font loaded by Raylib does.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised { Codepoints = codepoints, Glyphs = glyphs, Recs = recs, Atlas = WithMipmaps(atlas) };
        }

        /// <summary>
        /// The atlas (gray and alpha, a byte each, as Raylib packs it) followed by
        /// each smaller level, every texel the rounded mean of the four below it,
        /// down to one texel.
        /// </summary>
        static Image WithMipmaps(Image atlas)
        {
            const int bytesPerTexel = 2;
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) throw new InvalidOperationException($"font atlas in {atlas.Format}, not gray and alpha");
            int levels = 1, total = atlas.Width * atlas.Height * bytesPerTexel;
            for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                total += w * h * bytesPerTexel;
            }
            var data = (byte*)MemAlloc((uint)total);
            var level0 = atlas.Width * atlas.Height * bytesPerTexel;
            new ReadOnlySpan<byte>(atlas.Data, level0).CopyTo(new Span<byte>(data, level0));
            byte* from = data, to = data + level0;
            for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1;)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                for (var y = 0; y < nh; y++)
                {
                    int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    for (var x = 0; x < nw; x++)
                    {
                        int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                        for (var c = 0; c < bytesPerTexel; c++)
                        {
                            var sum = from[(y0 * w + x0) * bytesPerTexel + c] + from[(y0 * w + x1) * bytesPerTexel + c]
                                + from[(y1 * w + x0) * bytesPerTexel + c] + from[(y1 * w + x1) * bytesPerTexel + c];
                            to[(y * nw + x) * bytesPerTexel + c] = (byte)((sum + 2) / 4);
                        }
                    }
                }
                from = to;
                to += nw * nh * bytesPerTexel;
                (w, h) = (nw, nh);
            }
            var chain = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
            UnloadImage(atlas);
            return chain;
        }

        /// <summary>Sends the atlas to the GPU (main thread only); the font then owns the glyphs.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = Glyphs,
                Recs = Recs,
                Texture = LoadTextureFromImage(Atlas),
            };
            UnloadImage(Atlas);
            return font;
        }

        public void Free()
        {
            UnloadFontData(Glyphs, Codepoints.Length);
            MemFree(Recs);
            UnloadImage(Atlas);
        }
    }

    public void Dispose()
    {
        if (!triedFile)
        {
            triedFile = true;
            var (data, _, glyphs) = starting.GetAwaiter().GetResult();
            glyphs?.Free();
            fileData = data;
        }
        startingGlyphs?.Free();
        startingGlyphs = null;
        fileData?.Dispose();
        fileData = null;
        if (loaded && owned) UnloadFont(Font);
        loaded = false;
    }
}
