namespace Tessera.Platform.Images;

/// <summary>
/// The CRC-32 that PNG chunks carry (reflected polynomial 0xEDB88320, the
/// same as zlib's). Kept here because the framework's hashing package is not
/// part of the shared runtime.
/// </summary>
static class Crc32
{
    static readonly uint[] table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in first) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in second) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
