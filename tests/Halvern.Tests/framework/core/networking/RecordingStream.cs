/*
 * Forwards reads, writes and flushes to an inner stream and appends the bytes that each read
 * returned to a MemoryStream supplied by the creator. Every read asks the inner stream first and
 * then hands the filled part of the buffer to Keep, while written bytes go straight through
 * unrecorded. The record is shared with the creator, so Keep appends under a lock on that object.
 */
namespace Halvern.Tests.Framework.Core.Networking;

/// <summary>Passes everything through and keeps a copy of the bytes that came in: what went over the wire.</summary>
internal sealed class RecordingStream(Stream inner, MemoryStream record) : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    /// <summary>
    /// The span overload is not overridden; Stream's default version of it calls this method, so
    /// those reads are recorded too.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        var n = inner.Read(buffer, offset, count);
        // A read may fill less than count, so just the first n bytes are kept; at end of stream n
        // is 0 and nothing is added.
        Keep(buffer.AsSpan(offset, n));
        return n;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var n = await inner.ReadAsync(buffer, cancellationToken);
        Keep(buffer.Span[..n]);
        return n;
    }

    /// <summary>
    /// Goes through the Memory overload above so that the bytes pass Keep exactly once.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The record stays open, which leaves its bytes to the creator after this stream is
            // gone.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    private void Keep(ReadOnlySpan<byte> bytes)
    {
        lock (record)
        {
            record.Write(bytes);
        }
    }
}
