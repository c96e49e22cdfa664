/*
 * Checks the engine's own SHA-256 against published digests, then against the framework's
 * implementation for a run of message lengths. Both hash tests go through Hex, which hashes into a
 * buffer of exactly the declared size and returns lower-case text. A last test holds the length
 * rule for the destination.
 */
using System.Text;
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class Sha256Tests
{
    /// <summary>
    /// The third text is 56 bytes long, one more than fits with its padding in a single 64-byte
    /// block, so it needs a second.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void TheHashOfAKnownTextIsTheStandardOne(string text, string expected)
    {
        Assert.Equal(expected, Hex(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void EveryLengthAroundTheBlockAndPaddingEdgesHashesLikeTheFrameworks()
    {
        var bytes = new byte[300];
        new Random(7).NextBytes(bytes);
        // Lengths 0 to 300 cross several block ends, and with them the step from 55 to 56 bytes
        // where the padding spills over.
        for (var length = 0; length <= bytes.Length; length++)
        {
            var message = bytes.AsSpan(0, length);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(message)), Hex(message));
        }
    }

    [Fact]
    public void ADestinationShorterThanTheHashIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Sha256.HashData([1, 2, 3], new byte[31]));
    }

    private static string Hex(ReadOnlySpan<byte> message)
    {
        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(message, hash);
        return Convert.ToHexStringLower(hash);
    }
}
