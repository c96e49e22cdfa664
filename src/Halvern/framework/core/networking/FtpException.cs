namespace Velmor.Common.Networking;

/// <summary>The server refused a command (its reply is kept), or broke the protocol (no reply).</summary>
internal sealed class FtpException : Exception
{
    public FtpException(FtpReply reply)
        : base(reply.StatusLine)
    {
        Reply = reply;
    }

    public FtpException(string message)
        : base(message)
    {
    }

    /// <summary>The refusal, when the server answered.</summary>
    public FtpReply? Reply { get; }
}
