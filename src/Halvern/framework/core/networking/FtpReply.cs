namespace Velmor.Common.Networking;

/// <summary>A server's reply: its three-digit status code and its last line, code included.</summary>
internal readonly record struct FtpReply(int Code, string StatusLine)
{
    public bool IsPreliminary => Code is >= 100 and < 200;

    public bool IsCompletion => Code is >= 200 and < 300;

    public bool IsIntermediate => Code is >= 300 and < 400;
}
