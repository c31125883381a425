using System.Text;
using Tessera.Platform.Storage;

namespace Tessera.Tests.Storage;

/// <summary>The game's own SHA-256 gives the standard digests, so records written before it still load.</summary>
public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void PublishedTestVectors(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));

    /// <summary>Every length around the block and padding edges, and a few blocks long, against the runtime's SHA-256.</summary>
    [Fact]
    public void MatchesTheRuntimesDigestAtEveryLengthUpToFourBlocks()
    {
        var random = new Random(7);
        for (var length = 0; length <= 4 * 64 + 1; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
    }
}
