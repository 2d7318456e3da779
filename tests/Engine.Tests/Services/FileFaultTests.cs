/*
 * Simulates write failures by replacing the stream openers of AtomicFile and Log with ones that
 * return a DiskStream, then checks what survives. The fault is steered through static fields,
 * because the code under test creates the stream itself. Openers, fault switches and console
 * settings are process-wide, so each test puts back what it changed in a finally block.
 */
using Xunit;

namespace Showroom.Engine.Tests.Services;

/// <summary>Files that fail while written: a full disk must not destroy a good file, stop the log, or pass as success.</summary>
public class FileFaultTests
{
    /// <summary>A stream that fails like a full disk once <see cref="Full"/> is set (or after <see cref="Room"/> bytes).</summary>
    private sealed class DiskStream(string path) : MemoryStream
    {
        /// <summary>
        /// Static, so a test can turn the fault on or off while the log already holds the stream; a
        /// value left behind would make later DiskStreams fail too.
        /// </summary>
        public static bool Full;
        public static long Room = long.MaxValue;
        public readonly string Path = path;
        /// <summary>
        /// Forwards to the array overload, so span writes meet the same limit check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole: with Room = 4, a first write of 23 bytes
            // stores nothing.
            if (Full || Length + count > Room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void A_full_disk_leaves_the_old_file_as_it_was_and_no_temporary_file()
    {
        var dir = Directory.CreateTempSubdirectory("atomic-");
        var saved = AtomicFile.OpenTemporary;
        try
        {
            string target = Path.Combine(dir.FullName, "shot.png");
            Assert.True(AtomicFile.TryWrite(target, "good picture"u8, out _));

            DiskStream.Room = 4; // the disk fills after a few bytes of the new picture
            // Creates a real empty file at the temporary path as well, since DiskStream keeps its
            // bytes in memory; without it the check for leftovers would have nothing to find.
            AtomicFile.OpenTemporary = (p, _) => { File.WriteAllBytes(p, Array.Empty<byte>()); return new DiskStream(p); };
            Assert.False(AtomicFile.TryWrite(target, "a newer, larger picture"u8, out var error));
            Assert.Contains("No space left on device", error);
            Assert.Equal("good picture", File.ReadAllText(target));
            Assert.Equal(new[] { "shot.png" }, Directory.GetFiles(dir.FullName).Select(Path.GetFileName));

            // The real opener returns first, so that the next failure comes from the path and not
            // from the simulated disk.
            AtomicFile.OpenTemporary = saved;
            Assert.False(AtomicFile.TryWrite(dir.FullName, "x"u8, out error)); // a folder as the path
            Assert.Contains("is a folder", error);
        }
        finally { AtomicFile.OpenTemporary = saved; DiskStream.Room = long.MaxValue; dir.Delete(true); }
    }

    [Fact]
    public void A_log_write_error_warns_once_and_writing_resumes_when_it_can()
    {
        var saved = Log.OpenStream;
        var console = Console.Error;
        var warnings = new StringWriter();
        DiskStream? stream = null;
        try
        {
            // Keeps a reference to the stream the log opens, as its contents exist only in memory.
            Log.OpenStream = p => stream = new DiskStream(p);
            Log.OpenFile(Path.Combine(Path.GetTempPath(), $"log-fault-{Guid.NewGuid():N}", "showroom.log"));
            Console.SetError(warnings);
            Log.ToConsole = false;
            Log.Info("before");
            DiskStream.Full = true;
            Log.Info("lost 1"); Log.Info("lost 2"); Log.Info("lost 3");
            DiskStream.Full = false;
            Log.Info("after");

            string file = System.Text.Encoding.UTF8.GetString(stream!.ToArray());
            Assert.Contains("[info] before", file);
            Assert.DoesNotContain("lost", file);
            Assert.Contains("3 lines could not be written", file);
            Assert.Contains("[info] after", file);
            string console1 = warnings.ToString();
            // Split returns one piece more than there are matches, so Length - 1 is the number of
            // warnings.
            Assert.Equal(1, console1.Split("cannot write to the log file").Length - 1); // warned once, not per line
            Assert.Contains("writing to the log file again", console1);
        }
        finally
        {
            // The fault ends before CloseFile, so closing the log cannot run into it, and the
            // opener is put back last.
            DiskStream.Full = false;
            Log.ToConsole = true;
            Console.SetError(console);
            Log.CloseFile();
            Log.OpenStream = saved;
        }
    }
}
