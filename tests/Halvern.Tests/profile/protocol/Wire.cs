using System.Globalization;
using Google.Protobuf;

namespace Halvern.Tests.Profile.Protocol;

/// <summary>Bytes written as in the schemas' notes: decimal or hexadecimal, separated by spaces.</summary>
internal static class Wire
{
    public static byte[] Dec(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => byte.Parse(b, CultureInfo.InvariantCulture)).ToArray();

    public static byte[] Hex(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => byte.Parse(b, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The varint of a negative 32-bit number: nine bytes 255 and a 1.</summary>
    public static string MinusOne => "255 255 255 255 255 255 255 255 255 1";

    /// <summary>Writes the message, checks the size, and parses the bytes back into an equal message that writes them again.</summary>
    public static byte[] RoundTrip(IMessage message)
    {
        var bytes = message.ToByteArray();
        Assert.Equal(bytes.Length, message.CalculateSize());
        var parsed = message.Descriptor.Parser.ParseFrom(bytes);
        Assert.Equal(message, parsed);
        Assert.Equal(bytes, parsed.ToByteArray());
        return bytes;
    }

    /// <summary>Parses <paramref name="input"/> as a <typeparamref name="T"/> and answers it with the bytes it writes back.</summary>
    public static (T Message, byte[] Written) Reparse<T>(byte[] input)
        where T : IMessage<T>, new()
    {
        var message = new MessageParser<T>(() => new T()).ParseFrom(input);
        return (message, message.ToByteArray());
    }
}
