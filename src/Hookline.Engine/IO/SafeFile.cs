using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hookline.Engine.IO;

/// <summary>
/// Reads files that come from outside the program (content, preferences, saves, scripts) without
/// trusting what the path names: a folder, a named pipe, a device or a file larger than the reader's
/// limit is refused with an <see cref="IOException"/> saying so, instead of hanging in <c>open</c> (a
/// pipe with no writer) or filling memory (<c>/dev/zero</c>).
/// </summary>
public static partial class SafeFile
{
    /// <summary>Content files (scenes, templates, materials, meshes): far above any real one.</summary>
    public const long ContentLimit = 32L << 20;

    /// <summary>Small files the game writes itself (preferences, input scripts).</summary>
    public const long SmallLimit = 1L << 20;

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a file.");
        }
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        // Read one byte past the limit: a device can report a length of 0 and never end.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw TooLarge(path, maxBytes);
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        if (total > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return Encoding.UTF8.GetString(WithoutByteOrderMark(bytes));
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if the data starts with one.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> bytes)
        => bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes;

    /// <summary>
    /// Opens <paramref name="path"/> to append to (created if missing), refusing what is not a regular file
    /// as <see cref="ReadAllBytes"/> does: a named pipe put in a log's place would otherwise block the open
    /// until something reads it, and the game would never start.
    /// </summary>
    public static FileStream OpenAppend(string path, int bufferSize = 4096)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"'{path}' is a folder, not a file.");
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize);
        }
        var fd = Native.Open(path, AppendFlags(), 0b110_100_100); // rw-r--r--, less the umask
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENXIO: a pipe that no one reads (the open did not wait for one).
            throw new IOException(errno == 6
                ? $"'{path}' is not a regular file (a pipe, socket or device)."
                : $"'{path}' cannot be opened for writing ({Describe(errno)}).");
        }
        var stream = RegularStream(fd, FileAccess.Write, Math.Max(bufferSize, 0), path);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>
    /// A stream over an open file descriptor, which it then owns; refused (and closed) unless it is a
    /// regular file: a pipe or socket cannot seek, a regular file can.
    /// </summary>
    private static FileStream RegularStream(int fd, FileAccess access, int bufferSize, string path)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, access, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not a regular file (a pipe, socket or device).");
        }
        return stream;
    }

    /// <summary>What an open's error number means, in words, for the errors a file of ours meets.</summary>
    internal static string Describe(int errno)
    {
        var loop = OperatingSystem.IsLinux() ? 40 : 62; // ELOOP
        return errno == loop ? "a loop of symbolic links: following them never reaches a file"
            : errno switch
            {
                13 => "permission denied",
                2 => "no such file (a link to nothing?)",
                _ => $"error {errno}",
            };
    }

    private static int AppendFlags()
    {
        // O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC
        return OperatingSystem.IsLinux() ? 0x1 | 0x40 | 0x400 | 0x800 | 0x80000
            : 0x1 | 0x200 | 0x8 | 0x4 | (OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000);
    }

    private static IOException TooLarge(string path, long maxBytes)
        => new($"'{path}' holds more than {maxBytes / (1 << 20)} MiB; that is not a file of ours.");

    private static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        }
        // Opening a named pipe for reading waits for a writer unless the open does not block; only
        // then can the file be looked at. A pipe or socket cannot seek; a regular file can.
        var fd = Native.Open(path, OpenFlags());
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            }
            throw new IOException($"'{path}' cannot be opened ({Describe(errno)}).");
        }
        return RegularStream(fd, FileAccess.Read, 1, path);
    }

    private static int OpenFlags()
    {
        const int readOnly = 0;
        return OperatingSystem.IsLinux() ? readOnly | 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : readOnly | 0x4 | (OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000); // macOS / FreeBSD
    }

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);
    }
}
