using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zov.Engine;

/// <summary>A read refused by <see cref="BoundedFile"/>: the file is over its cap or is no plain file.</summary>
public sealed class FileRefusedException(string path, long cap, string message) : IOException(message)
{
    /// <summary>The file refused.</summary>
    public string FilePath { get; } = path;

    /// <summary>The cap the read had, in bytes.</summary>
    public long Cap { get; } = cap;
}

/// <summary>
/// Whole-file reads with a size cap. Content files can be swapped by the player and stage packages are
/// downloaded, so a read checks the length before it starts and counts while it runs: a file over its
/// cap, one that grows past it while read, or one that is no plain file (a pipe, a terminal) is refused
/// with a warning and a <see cref="FileRefusedException"/>, which callers treat as an unreadable file.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>Pictures (PNG, JPEG): the largest packaged one is 0.6 MB.</summary>
    public const long PictureBytes = 32L << 20;

    /// <summary>Sounds (WAV): the largest packaged one, a music loop, is 0.9 MB; 64 MB holds six minutes of CD-quality WAV.</summary>
    public const long SoundBytes = 64L << 20;

    /// <summary>Font files: the CJK fallback in use is 4 MB, the largest CJK fonts about 30 MB.</summary>
    public const long FontBytes = 64L << 20;

    /// <summary>Shader sources: the largest is 2 KB.</summary>
    public const long ShaderBytes = 1L << 20;

    /// <summary>Tables, settings, indexes and other text or JSON: the largest packaged one is 0.1 MB.</summary>
    public const long TextBytes = 16L << 20;

    /// <summary>What a helper program prints (a font lookup lists a few kilobytes of paths).</summary>
    public const long ProgramOutputBytes = 1L << 20;

    /// <summary>The file's bytes, refused past <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        using var file = Open(path, maxBytes, 0);
        return ReadToEnd(file, maxBytes, path, (int)file.Length);
    }

    /// <summary>The file's text as <see cref="File.ReadAllText(string)"/> decodes it (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A stream over the file that refuses to read past <paramref name="maxBytes"/>.</summary>
    public static Stream OpenRead(string path, long maxBytes) => new CappedStream(Open(path, maxBytes, 4096), maxBytes, path);

    /// <summary>Everything left in a stream (a pipe, a program's output), refused past <paramref name="maxBytes"/>; <paramref name="name"/> names it in the refusal.</summary>
    public static byte[] ReadAllBytes(Stream stream, long maxBytes, string name) => ReadToEnd(stream, Math.Min(maxBytes, Array.MaxLength), name, 0);

    static FileStream Open(string path, long maxBytes, int bufferSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var file = OpenPlain(path, bufferSize);
        try
        {
            if (!file.CanSeek) throw Refuse(path, maxBytes, "it is not a plain file");
            if ((File.GetAttributes(file.SafeFileHandle) & FileAttributes.Directory) != 0)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied: it is a folder.");
            long length = file.Length;
            if (length > maxBytes) throw Refuse(path, maxBytes, $"it holds {length} bytes, more than its cap of {maxBytes}");
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // A FIFO opened the usual way waits for a writer, for ever: on Linux and macOS the file is opened
    // without waiting, and a pipe is then refused as not seekable.
    static FileStream OpenPlain(string path, int bufferSize)
    {
        string full = Path.GetFullPath(path);
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
            : -1;
        if (flags < 0) return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize);
        int fd = open(full, flags);
        if (fd < 0) throw OpenError(full, Marshal.GetLastPInvokeError());
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize);
    }

    static Exception OpenError(string path, int errno) => errno switch
    {
        2 when Directory.Exists(Path.GetDirectoryName(path)) => new FileNotFoundException($"Could not find file '{path}'.", path),
        2 or 20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        1 or 13 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    static byte[] ReadToEnd(Stream stream, long maxBytes, string name, int expected)
    {
        var buffer = new byte[expected];
        int total = stream.ReadAtLeast(buffer, expected, throwOnEndOfStream: false);
        if (total < expected) return buffer[..total];
        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) == 0) return buffer;
        // More than the length said: a file that grows, a device, a pipe. Read on up to the cap.
        var grown = new MemoryStream();
        grown.Write(buffer, 0, total);
        var chunk = new byte[81920];
        chunk[0] = probe[0];
        long count = total;
        int n = 1;
        do
        {
            count += n;
            if (count > maxBytes) throw Refuse(name, maxBytes, $"it reached more than its cap of {maxBytes} bytes while read");
            grown.Write(chunk, 0, n);
        } while ((n = stream.Read(chunk, 0, chunk.Length)) > 0);
        return grown.ToArray();
    }

    static FileRefusedException Refuse(string path, long maxBytes, string why)
    {
        var e = new FileRefusedException(path, maxBytes, $"File {path} is refused: {why}");
        Debug.LogWarning(e.Message);
        return e;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    /// <summary>A file stream that throws once a read takes it past the cap.</summary>
    sealed class CappedStream(FileStream inner, long cap, string path) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }

        int Check(int n)
        {
            if (inner.Position > cap) throw Refuse(path, cap, $"it reached more than its cap of {cap} bytes while read");
            return n;
        }

        public override int Read(byte[] buffer, int offset, int count) => Check(inner.Read(buffer, offset, count));
        public override int Read(Span<byte> buffer) => Check(inner.Read(buffer));
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Check(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
