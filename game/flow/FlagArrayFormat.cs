namespace Tessera.Flow;

/// <summary>
/// The text form of a flag array in the saved record: Base64 of a type tag 2,
/// the flag count as a little-endian 32-bit integer, then the flags eight to a
/// byte, flag k in bit k mod 8 of byte 5 + k / 8.
/// </summary>
public static class FlagArrayFormat
{
    const byte FlagArrayTag = 2;
    const int Header = 5;

    public static byte[] ToBytes(bool[] flags)
    {
        var bytes = new byte[Header + (flags.Length + 7) / 8];
        bytes[0] = FlagArrayTag;
        BitConverter.TryWriteBytes(bytes.AsSpan(1, 4), flags.Length);
        if (!BitConverter.IsLittleEndian) bytes.AsSpan(1, 4).Reverse();
        for (var k = 0; k < flags.Length; k++)
            if (flags[k]) bytes[Header + k / 8] |= (byte)(1 << (k % 8));
        return bytes;
    }

    public static string Encode(bool[] flags) => Convert.ToBase64String(ToBytes(flags));

    /// <summary>Reads a flag array; false with the reason when the text is not one.</summary>
    public static bool TryDecode(string? text, out bool[] flags, out string problem)
    {
        flags = [];
        if (string.IsNullOrEmpty(text)) { problem = "it is missing"; return false; }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { problem = "it is not Base64"; return false; }
        if (bytes.Length < Header) { problem = $"it holds {bytes.Length} bytes, fewer than a header"; return false; }
        if (bytes[0] != FlagArrayTag) { problem = $"its type tag is {bytes[0]}, not {FlagArrayTag}"; return false; }
        var count = bytes[1] | bytes[2] << 8 | bytes[3] << 16 | bytes[4] << 24;
        // In 64 bits: a count near 2^31 would wrap the byte length below zero and pass.
        if (count < 0 || bytes.Length < Header + (count + 7L) / 8) { problem = $"it is too short for its {count} flags"; return false; }
        flags = new bool[count];
        for (var k = 0; k < count; k++) flags[k] = (bytes[Header + k / 8] & (1 << (k % 8))) != 0;
        problem = "";
        return true;
    }
}
