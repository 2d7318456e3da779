using System.Runtime.InteropServices;

namespace Showroom.Engine;

/// <summary>
/// Safe reading and atomic writing of the small files the app keeps for the user (settings, the
/// analytics queue). Only regular files are read (a named pipe would block the start for ever, a link
/// to a device could read without end), never beyond a size cap; writes go to a temporary file in the
/// same folder, are flushed to the disk and then renamed over the old file, so a crash or a full disk
/// leaves either the old or the new contents, never a mix.
/// </summary>
internal static class UserFile
{
    /// <summary>Reads the whole file. False with the reason when it is not a regular file, too large or unreadable.</summary>
    public static bool TryRead(string path, long maxBytes, out byte[] bytes, out string? error)
    {
        bytes = Array.Empty<byte>();
        error = NotRegularReason(path);
        if (error is not null) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            while (true)
            {
                int n = fs.Read(chunk, 0, chunk.Length);
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
                // The size the file system reports is not trusted: count what is actually read.
                if (buffer.Length > maxBytes) { error = $"is larger than the {maxBytes} bytes allowed"; return false; }
            }
            bytes = buffer.ToArray();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>Null when something exists at <paramref name="path"/> and it leads to a regular file (links followed); else why not.</summary>
    public static string? NotRegularReason(string path)
    {
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (!File.Exists(path)) return "does not exist";
        if (!OperatingSystem.IsLinux()) return null;
        int mode = FileTypeBits(path);
        if (mode < 0 || (mode & S_IFMT) == S_IFREG) return null;
        return (mode & S_IFMT) switch
        {
            S_IFIFO => "is a named pipe, not a regular file",
            S_IFCHR => "is a character device, not a regular file",
            S_IFBLK => "is a block device, not a regular file",
            S_IFSOCK => "is a socket, not a regular file",
            _ => "is not a regular file",
        };
    }

    /// <summary>
    /// Replaces the file's contents atomically. The file is readable and writable by the user only,
    /// because the settings can hold the analytics API secret. Throws IOException or
    /// UnauthorizedAccessException when the folder or the disk refuses; the old file is then untouched.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> contents)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(contents);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves a broken file aside under <c>name.bad</c>, or <c>name.bad.1</c>, <c>.2</c>... when that is
    /// taken: an earlier kept copy is never overwritten. Returns the new path, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        error = null;
        for (int i = 0; i < 1000; i++)
        {
            string target = i == 0 ? path + ".bad" : $"{path}.bad.{i}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // taken between the test and the move: try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "every name up to .bad.999 is taken";
        return null;
    }

    // ---- file type (Linux) ----

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private static bool s_noStatx;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file-type bits of what the path leads to (links followed); -1 when they cannot be read.</summary>
    private static int FileTypeBits(string path)
    {
        if (s_noStatx) return -1;
        try
        {
            // struct statx has one layout on every architecture: stx_mode is the 16-bit field at byte 28.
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
