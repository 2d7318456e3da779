namespace Showroom.Engine;

/// <summary>
/// Writes files so that a failure never destroys what was there: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and only then replace the target by a rename. A write that fails
/// (full disk, no permission, a folder in the way) leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    /// <summary>Opens the temporary file for writing; tests replace it to inject faults (a full disk).</summary>
    public static Func<string, bool, Stream> OpenTemporary { get; set; } = DefaultOpen;

    private static Stream DefaultOpen(string path, bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 64 * 1024, Options = FileOptions.WriteThrough };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>; false with the reason when the file could not be
    /// written. <paramref name="ownerOnly"/> makes the new file readable and writable by the user alone (files
    /// that can hold a secret, such as the settings).
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error, bool ownerOnly = false)
    {
        error = null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { error = $"'{path}' is not a usable file name: {e.Message}"; return false; }
        if (Directory.Exists(full)) { error = $"'{full}' is a folder"; return false; }
        string folder = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var s = OpenTemporary(temp, ownerOnly))
            {
                s.Write(bytes);
                s.Flush();
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"cannot write '{full}': {e.Message}";
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* already failing; the first error is the one to report */ }
            return false;
        }
    }
}
