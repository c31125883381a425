/*
 * Passes writes and flushes straight to the wrapped stream and adds up the bytes;
 * StaticFileServer.Log puts it in place of the response body ahead of compression, so the total is
 * of bytes after compression.
 */
namespace Tessera.Platform.Web;

/// <summary>A response body that counts the bytes written through it, for the server's log line.</summary>
sealed class CountingStream(Stream inner) : Stream
{
    long written;

    /// <summary>
    /// An atomic read, since writes may finish on another thread than the reader's.
    /// </summary>
    public long Written => Interlocked.Read(ref written);

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        inner.Write(buffer, offset, count);
        // Added only after the inner write returns, so a write that throws adds nothing.
        Interlocked.Add(ref written, count);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        Interlocked.Add(ref written, buffer.Length);
    }

    /// <summary>
    /// Forwards to the overload above, which does the counting; adding here too would count 500
    /// bytes as 1000.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
