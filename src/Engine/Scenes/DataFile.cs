using System.Runtime.InteropServices;

namespace Showroom.Engine;

/// <summary>
/// Reads the files that data comes from (scenes, templates, materials, rooms, paths, settings, images,
/// scripts) safely: only regular files are opened (a named pipe would block the start for ever, a link to a
/// device could read without end) and never more than a size cap, so no file can hang or flood the app.
/// </summary>
public static class DataFile
{
    /// <summary>Cap for text files (JSON data); the shipped ones are far below it.</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;
    /// <summary>Cap for image files.</summary>
    public const long MaxImageBytes = 64L * 1024 * 1024;

    /// <summary>Null when <paramref name="path"/> names an existing regular file (links followed), else why not.</summary>
    public static string? CheckRegularFile(string path) => RegularFileProblem(path) is { } why ? $"'{path}' {why}" : null;

    /// <summary>
    /// Null when <paramref name="path"/> names an existing regular file (links followed), else why not, as a
    /// phrase that follows the file's name ("is a named pipe, not a regular file").
    /// </summary>
    public static string? RegularFileProblem(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!File.Exists(path)) return "does not exist";
        if (!OperatingSystem.IsLinux()) return null;
        int mode = FileTypeBits(path);
        if (mode < 0 || (mode & S_IFMT) == S_IFREG) return null;
        string kind = (mode & S_IFMT) switch
        {
            S_IFIFO => "a named pipe",
            S_IFCHR => "a character device",
            S_IFBLK => "a block device",
            S_IFSOCK => "a socket",
            _ => "not an ordinary file",
        };
        return $"is not a regular file ({kind})";
    }

    /// <summary>Reads a whole regular file of at most <paramref name="maxBytes"/>; false with the reason otherwise.</summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] bytes, out string? error)
    {
        if (TryRead(path, maxBytes, out bytes, out error, out bool ioFailed)) return true;
        error = ioFailed ? $"cannot read '{path}': {error}" : $"'{path}' {error}";
        return false;
    }

    /// <summary>
    /// Like <see cref="TryReadBytes"/>, but the reason is a phrase that follows the file's name
    /// ("is larger than the 1 MB allowed ...", "cannot be read (...)"), for callers that name the file themselves.
    /// </summary>
    public static bool TryReadBytesWithReason(string path, long maxBytes, out byte[] bytes, out string? reason)
    {
        if (TryRead(path, maxBytes, out bytes, out reason, out bool ioFailed)) return true;
        if (ioFailed) reason = $"cannot be read ({reason})";
        return false;
    }

    private static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? error, out bool ioFailed)
    {
        bytes = Array.Empty<byte>();
        ioFailed = false;
        error = RegularFileProblem(path);
        if (error is not null) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // The length the file system reports is not trusted (files under /proc say 0): read up to the cap.
            long hint = fs.CanSeek ? fs.Length : 0;
            if (hint > maxBytes) { error = TooLarge(maxBytes); return false; }
            var buffer = new byte[(int)Math.Min(Math.Max(hint, 4096), maxBytes + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) { error = TooLarge(maxBytes); return false; }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { error = TooLarge(maxBytes); return false; }
            if (total != buffer.Length) Array.Resize(ref buffer, total);
            bytes = buffer;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            ioFailed = true;
            return false;
        }
    }

    private static string TooLarge(long max) => max >= 1024 * 1024
        ? $"is larger than the {max / (1024 * 1024)} MB allowed for this kind of file"
        : $"is larger than the {max} bytes allowed for this kind of file";

    // ---- file type (Linux) ----

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private static bool s_noStatx;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file-type bits of the file a path leads to (links followed); -1 when they cannot be read.</summary>
    private static int FileTypeBits(string path)
    {
        if (s_noStatx) return -1;
        try
        {
            // struct statx has the same layout on every architecture: stx_mode is the 16-bit field at offset 28.
            var buffer = new byte[256];
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return -1;
            return buffer[28] | buffer[29] << 8;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noStatx = true;
            return -1;
        }
    }
}
