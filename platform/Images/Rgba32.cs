namespace Tessera.Platform.Images;

/// <summary>One 8-bit RGBA pixel.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// The colour as six upper-case hex digits, red then green then blue;
    /// alpha is left out, so pictures can be compared by colour as text.
    /// </summary>
    public string ToHex6() => $"{R:X2}{G:X2}{B:X2}";
}
