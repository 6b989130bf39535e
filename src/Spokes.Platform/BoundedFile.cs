using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Spokes.Platform;

/// <summary>Why <see cref="BoundedFile"/> refused a file it could open.</summary>
public enum FileRefusal
{
    /// <summary>A pipe, a device, a socket: it may never end or never answer.</summary>
    NotRegular,

    /// <summary>More bytes than the reader's bound, counted as they were read.</summary>
    TooLarge,
}

/// <summary>A file the game will not read whole: not a regular file, or larger than the reader allows.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, FileRefusal kind, string message)
        : base(message)
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }

    public FileRefusal Kind { get; }
}

/// <summary>
/// The one way the game reads a file (settings, ghosts, replays, scripts, any later one). It opens
/// regular files only, and checks that after opening without blocking, so a named pipe cannot
/// hold the game before its first frame and a link to <c>/dev/zero</c> is never read; its size
/// bound counts the bytes as they come, since a device or a growing file reports a length that is
/// not what a read gets. A folder it cannot list is reported, never thrown.
/// </summary>
public static class BoundedFile
{
    private const int Chunk = 64 * 1024;

    /// <summary>
    /// Opens <paramref name="path"/> (links followed) for reading when it is a regular file.
    /// Throws <see cref="FileRefusedException"/> for anything else, and the usual file errors.
    /// </summary>
    public static FileStream OpenRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var handle = OperatingSystem.IsWindows() ? OpenWindows(path) : OpenUnix(path);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// True when nothing is at <paramref name="path"/> or a regular file is (a link to one too):
    /// what may be opened for writing without a pipe holding the open, or a device taking the bytes.
    /// </summary>
    public static bool IsRegularOrAbsent(string path)
    {
        try
        {
            OpenRegular(path).Dispose();
            return true;
        }
        catch (FileRefusedException e) when (e.Kind == FileRefusal.NotRegular)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, or out of reach: the writer finds out on its own.
            return true;
        }
    }

    /// <summary>The whole file, refused past <paramref name="maxBytes"/> (read, not measured).</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenRegular(path);
        return ReadAllBytes(stream, path, maxBytes);
    }

    /// <summary>
    /// The whole of <paramref name="stream"/>, refused past <paramref name="maxBytes"/>. The length
    /// a regular file reports only sizes the first buffer: the bound is kept by what is read.
    /// </summary>
    public static byte[] ReadAllBytes(Stream stream, string name, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(stream);
        long hint = 0;
        try
        {
            if (stream.CanSeek) hint = stream.Length - stream.Position;
        }
        catch (IOException)
        {
        }
        var buffer = new byte[hint > 0 && hint <= maxBytes ? (int)hint : Math.Min(maxBytes + 1, Chunk)];
        int total = 0;
        var probe = new byte[1];
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full: one more byte says whether the file ends here.
                if (stream.Read(probe, 0, 1) == 0) return total <= maxBytes ? buffer : throw TooLarge(name, maxBytes);
                if (buffer.Length >= maxBytes) throw TooLarge(name, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, 2L * buffer.Length + 1));
                buffer[total++] = probe[0];
                continue;
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw TooLarge(name, maxBytes);
        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte-order mark dropped, bad bytes replaced), refused past <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var text = new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    /// <summary>
    /// Hands each whole line of the file (without its line end; CRLF taken as LF) to
    /// <paramref name="line"/>, reading at most <paramref name="maxBytes"/>; a line longer than
    /// <paramref name="maxLineChars"/> is skipped, and so is a last line with no line end (it may be
    /// cut). Memory stays a buffer's worth however large the file. True when the file ended
    /// within the bound, false when reading stopped at it.
    /// </summary>
    public static bool ForEachLine(string path, long maxBytes, int maxLineChars, Action<string> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        using var stream = OpenRegular(path);
        var decoder = new UTF8Encoding(false, throwOnInvalidBytes: false).GetDecoder();
        var bytes = new byte[Chunk];
        var chars = new char[Chunk + 1];
        var current = new StringBuilder();
        bool tooLong = false, first = true;
        long total = 0;
        while (true)
        {
            int want = (int)Math.Min(bytes.Length, maxBytes - total);
            // At the bound: one more byte says whether the file ended there.
            if (want <= 0) return stream.Read(bytes, 0, 1) == 0;
            int n = stream.Read(bytes, 0, want);
            if (n == 0) return true;
            total += n;
            int count = decoder.GetChars(bytes, 0, n, chars, 0, flush: false);
            for (int i = 0; i < count; i++)
            {
                char c = chars[i];
                if (first)
                {
                    first = false;
                    if (c == '\uFEFF') continue;
                }
                if (c == '\n')
                {
                    if (!tooLong)
                    {
                        if (current.Length > 0 && current[^1] == '\r') current.Length--;
                        line(current.ToString());
                    }
                    current.Clear();
                    tooLong = false;
                }
                else if (!tooLong)
                {
                    if (current.Length >= maxLineChars)
                    {
                        tooLong = true;
                        current.Clear();
                    }
                    else current.Append(c);
                }
            }
        }
    }

    /// <summary>
    /// The files of <paramref name="folder"/> matching <paramref name="pattern"/>, or null with
    /// the reason in <paramref name="error"/> when the folder cannot be listed. A folder that is
    /// not there holds no files: an empty list and no error.
    /// </summary>
    public static List<string>? TryList(string folder, string pattern, out string? error)
    {
        error = null;
        var found = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return found;
            foreach (var file in Directory.EnumerateFiles(folder, pattern)) found.Add(file);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            error = $"{folder} cannot be listed ({e.Message})";
            return null;
        }
    }

    private static FileRefusedException TooLarge(string path, int maxBytes) =>
        new(path, FileRefusal.TooLarge, $"{path} is far too large (over {Size(maxBytes)})");

    private static FileRefusedException NotRegular(string path, string what) =>
        new(path, FileRefusal.NotRegular, $"{path} is {what}, not a regular file");

    private static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    // --- Unix: open(O_NONBLOCK), then fstat the descriptor itself, so what is checked is what is read.

    private static SafeFileHandle OpenUnix(string path)
    {
        if (Directory.Exists(path)) throw new UnauthorizedAccessException($"{path} is a directory, not a file");
        bool mac = OperatingSystem.IsMacOS();
        int flags = mac ? 0x4 | 0x1000000 : 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        int fd = Unix.open(path, flags);
        if (fd < 0) throw Errno(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            uint type = FileType(fd) & 0xF000;
            if (type != 0x8000) throw NotRegular(path, type switch
            {
                0x1000 => "a named pipe",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                0x4000 => "a directory",
                _ => "something other than a file",
            });
            // As .NET's own reads do: a shared lock, refused while another program holds the file for itself.
            if (Unix.flock(fd, 1 | 4) != 0 && Marshal.GetLastPInvokeError() == (mac ? 35 : 11))
                throw new IOException($"The process cannot access the file '{path}' because it is being used by another process.");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The st_mode of the descriptor: at offset 24 of Linux x64's struct stat, 16 of Linux arm64's, 4 of macOS's.</summary>
    private static uint FileType(int fd)
    {
        var buffer = new byte[512];
        int result;
        try
        {
            // Intel macOS's plain fstat is the old one with 32-bit inodes (its st_mode sits elsewhere).
            result = OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Unix.fstat64(fd, buffer) : Unix.fstat(fd, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            // glibc before 2.33 exports only the versioned form.
            result = Unix.__fxstat(RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0, fd, buffer);
        }
        if (result != 0) throw new IOException($"the file cannot be examined (error {Marshal.GetLastPInvokeError()})");
        if (OperatingSystem.IsMacOS()) return BitConverter.ToUInt16(buffer, 4);
        return BitConverter.ToUInt32(buffer, RuntimeInformation.ProcessArchitecture is Architecture.X64 ? 24 : 16);
    }

    private static Exception Errno(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"Could not find file '{path}'.", path),
        13 or 1 => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        20 => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        6 => NotRegular(path, "a socket or a device with nothing behind it"), // ENXIO
        _ => new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static class Unix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fstat(int fd, byte[] buffer);

        [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        public static extern int fstat64(int fd, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport("libc", SetLastError = true)]
        public static extern int __fxstat(int version, int fd, byte[] buffer);
    }

    // --- Windows: there are no pipes or devices among a folder's files, but a path may still name one (\\.\pipe\…, NUL, COM1).

    private static SafeFileHandle OpenWindows(string path)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (Windows.GetFileType(handle) != 1)
        {
            handle.Dispose();
            throw NotRegular(path, "a pipe or a device");
        }
        return handle;
    }

    private static class Windows
    {
        [DllImport("kernel32.dll")]
        public static extern int GetFileType(SafeFileHandle handle);
    }
}
