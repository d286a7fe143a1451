/*
 * Passes writes, flushes and disposal on to the inner stream and refuses reading, seeking and
 * resizing, so a derived test stream need override only the operation it wants to fail.
 */
namespace Erasewise.Engine.Tests;

/// <summary>A write-only wrapper over a stream, for tests that make a file's writes, flushes or close fail.</summary>
abstract class WriteOnlyStream(Stream inner) : Stream
{
    protected Stream Inner => inner;

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    public override void Flush() => inner.Flush();
    /// <summary>
    /// Disposing the wrapper also disposes the inner stream; with disposing false, the finalizer
    /// path, the inner stream is left alone.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
