using CorvaneEngine = Corvane.Engine.Engine;

namespace Corvane.Shell.Content;

/// <summary>
/// The file operations that install content: unpacking, the files the download queue writes, the moves
/// into place and the journal go through here, so that a test can stop the store at any one of them (a
/// kill, a full disk) through <see cref="BeforeOperation"/>. One per engine; safe from the unpacking worker.
/// </summary>
public sealed class ContentFiles
{
    public const string Write = "write";
    public const string Move = "move";
    public const string Delete = "delete";

    private ContentFiles()
    {
    }

    /// <summary>Called with the operation and its path before each operation; what it throws is what the operation throws.</summary>
    public Action<string, string>? BeforeOperation { get; set; }

    public static ContentFiles Of(CorvaneEngine engine) => engine.GetOrAddService(static _ => new ContentFiles());

    /// <summary>Runs the hook for one operation on <paramref name="path"/>.</summary>
    public void Check(string operation, string path) => BeforeOperation?.Invoke(operation, path);

    /// <summary>
    /// Writes the whole file; with <paramref name="flushToDisk"/> (journals, listings) it is on the disk
    /// before this returns, otherwise (content files, many and written on the main thread) the system writes
    /// it back when it likes, which a kill does not lose.
    /// </summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        Check(Write, path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        stream.Write(bytes);
        stream.Flush(flushToDisk);
    }

    /// <summary>A new file for writing; each write through it passes <see cref="Check"/> first.</summary>
    public Stream Create(string path)
    {
        Check(Write, path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new CheckedStream(this, path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1));
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="target"/> in one step (the target's folder is made when missing).</summary>
    public void MoveOver(string source, string target)
    {
        Check(Move, target);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.Move(source, target, overwrite: true);
    }

    /// <summary>Deletes a file when it exists.</summary>
    public void DeleteFile(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        Check(Delete, path);
        File.Delete(path);
    }

    /// <summary>Deletes a folder with everything in it when it exists.</summary>
    public void DeleteFolder(string path)
    {
        if (!Directory.Exists(path))
        {
            return;
        }
        Check(Delete, path);
        Directory.Delete(path, recursive: true);
    }

    private sealed class CheckedStream(ContentFiles files, string path, FileStream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            files.Check(ContentFiles.Write, path);
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
