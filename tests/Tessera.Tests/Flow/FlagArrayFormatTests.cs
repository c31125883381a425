using Tessera.Flow;

namespace Tessera.Tests.Flow;

/// <summary>The text form of the revealed-cell flags: Base64 of a tag, a little-endian count and the flags eight to a byte.</summary>
public class FlagArrayFormatTests
{
    const int MapFlags = 8 * 4096;

    [Fact]
    public void ThreeFlagsGiveTagCountAndOneByteOfBits()
    {
        bool[] flags = [true, false, true];

        Assert.Equal([2, 3, 0, 0, 0, 5], FlagArrayFormat.ToBytes(flags));
        Assert.Equal(Convert.ToBase64String([2, 3, 0, 0, 0, 5]), FlagArrayFormat.Encode(flags));
    }

    [Theory]
    [InlineData(0, 5, 1)]        // cell 0 of stage 0
    [InlineData(7, 5, 128)]
    [InlineData(8, 6, 1)]        // cell 8 of stage 0
    [InlineData(4096, 5 + 512, 1)] // cell 0 of stage 1
    [InlineData(MapFlags - 1, 4100, 128)]
    public void OneRevealedCellSetsOneBitOfItsByte(int flag, int byteIndex, int value)
    {
        var flags = new bool[MapFlags];
        flags[flag] = true;

        var bytes = FlagArrayFormat.ToBytes(flags);

        var expected = new byte[4101];
        expected[0] = 2;
        expected[2] = 128; // 32768 = 0x8000, least significant byte first
        expected[byteIndex] = (byte)value;
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void TheWholeMapIs5468Base64CharactersWithoutPadding()
    {
        var text = FlagArrayFormat.Encode(new bool[MapFlags]);

        Assert.Equal(5468, text.Length);
        Assert.DoesNotContain('=', text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(MapFlags)]
    public void DecodingGivesBackTheFlags(int count)
    {
        var random = new Random(count);
        var flags = Enumerable.Range(0, count).Select(_ => random.Next(2) == 1).ToArray();

        Assert.True(FlagArrayFormat.TryDecode(FlagArrayFormat.Encode(flags), out var back, out var problem));
        Assert.Equal(flags, back);
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("", "missing")]
    [InlineData("not*base64", "not Base64")]
    [InlineData("AgMA", "fewer than a header")]     // 3 bytes
    [InlineData("AQMAAAAF", "type tag is 1")]       // tag 1, three flags
    [InlineData("AgkAAAAF", "too short")]           // nine flags in one byte
    [InlineData("Av////8F", "too short")]           // a negative count
    [InlineData("Av///38F", "too short")]           // 2^31 - 1 flags: the byte length must not wrap
    [InlineData("Avn//38F", "too short")]           // 2^31 - 7 flags
    public void ABrokenTextIsRefusedWithItsReason(string? text, string reason)
    {
        Assert.False(FlagArrayFormat.TryDecode(text, out var flags, out var problem));
        Assert.Empty(flags);
        Assert.Contains(reason, problem);
    }
}
