/*
 * Tests the JSON settings store against real files: round trips, number rules, damaged input,
 * failed saves, concurrent reading and the choice of folder. Most tests follow one path: put
 * something at FilePath, open a store, change values, save, then open a second store or read the
 * raw text to see what reached the disk. Damaged content is expected to move to a free ".bad" name
 * with one warning, after which the store works from defaults. Warnings are read through
 * Log.Capture, which has to start before the call that logs them.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Showroom.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("showroom-settings-").FullName;
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_read_and_unknown_values_are_written_back_unchanged()
    {
        // The input has a comment and a trailing comma, which the store must accept. The big
        // number exceeds long.MaxValue and has more digits than a double can hold, so it survives
        // only if its raw text is kept.
        File.WriteAllText(FilePath, """
            // written by a later version
            { "future.flags": [1, 2, {"x": true}], "future.big": 12345678901234567890, "keep": "me", }
            """);
        var store = SettingsStore.Open(FilePath);
        store.SetInt("AcceptGoogleAnalytics", 1);
        store.SetFloat("render.scale", 0.1f);
        store.SetString("language", "de");
        store.SetString("doomed", "x");
        Assert.True(store.DeleteKey("doomed"));
        Assert.False(store.DeleteKey("doomed"));
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        var again = SettingsStore.Open(FilePath);
        Assert.Equal(1, again.GetInt("AcceptGoogleAnalytics", -1));
        Assert.Equal(0.1f, again.GetFloat("render.scale"));
        Assert.Equal("de", again.GetString("language"));
        Assert.False(again.HasKey("doomed"));
        Assert.Equal("me", again.GetString("keep"));

        // JsonDocument.Parse rejects comments and trailing commas by default, so this also proves
        // that the saved text is strict JSON.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Keys already in the file keep their order and new ones follow in the order they were
        // set; the deleted "doomed" leaves no trace.
        Assert.Equal(new[] { "future.flags", "future.big", "keep", "AcceptGoogleAnalytics", "render.scale", "language" }, names);
        Assert.Equal("""[1, 2, {"x": true}]""", doc.RootElement.GetProperty("future.flags").GetRawText());
        Assert.Equal("12345678901234567890", doc.RootElement.GetProperty("future.big").GetRawText());
        Assert.Contains("0.1", File.ReadAllText(FilePath));
        // Widened to double, 0.1f would print as 0.10000000149011612, which contains this text;
        // the float has to be written in its shortest form.
        Assert.DoesNotContain("0.100000", File.ReadAllText(FilePath));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir)); // no temporary file left behind
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath)); // the file can hold the API secret
    }

    /// <summary>
    /// The token's type and value decide, not its spelling: 1e3 is a whole number and gives 1000,
    /// while the string "1" is no number and 3000000000 is above int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("-7", -7)]
    [InlineData("1e3", 1000)]
    [InlineData("2.5", -1)]
    [InlineData("\"1\"", -1)]
    [InlineData("true", -1)]
    [InlineData("null", -1)]
    [InlineData("3000000000", -1)]
    public void Integers_are_whole_numbers_in_range_and_anything_else_gives_the_default(string json, int expected)
    {
        File.WriteAllText(FilePath, $$"""{ "k": {{json}} }""");
        var store = SettingsStore.Open(FilePath);
        // The key exists even for null, so a -1 below comes from the value being unusable and not
        // from a missing key.
        Assert.True(store.HasKey("k"));
        Assert.Equal(expected, store.GetInt("k", -1));
    }

    [Fact]
    public void A_missing_file_gives_defaults_silently_and_the_first_save_creates_the_folder()
    {
        using var log = Log.Capture();
        string path = Path.Combine(_dir, "new", "folder", SettingsStore.FileName);
        var store = SettingsStore.Open(path);
        Assert.False(store.HasKey("AcceptGoogleAnalytics"));
        Assert.Equal(5, store.GetInt("AcceptGoogleAnalytics", 5));
        Assert.Equal("en", store.GetString("language", "en"));
        // Opening must not create anything; the two missing folder levels appear only with Save.
        Assert.False(File.Exists(path));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, SettingsStore.Open(path).GetInt("a"));
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment the warning must contain. The line
    /// break puts "oops" on the second line, so reported lines count from 1. The bytes 0xFF and
    /// 0xFE cannot occur in UTF-8. The last row is valid JSON whose padding alone reaches
    /// MaxFileBytes, so its 9 other bytes take it over the limit.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{ \"AcceptGoogleAnalytics\": 1,\n  oops }"), "is not valid JSON at line 2" },
        { "a list", Encoding.UTF8.GetBytes("[1, 2]"), "not an object" },
        { "cut off", Encoding.UTF8.GetBytes("{ \"AcceptGoogleAnalytics\": "), "is not valid JSON" },
        { "not UTF-8", new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "is not UTF-8 text" },
        { "too large", Encoding.UTF8.GetBytes("{\"k\": \"" + new string('x', (int)SettingsStore.MaxFileBytes) + "\"}"), "larger than" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_kept_aside_unchanged_and_the_app_goes_on_with_defaults(string what, byte[] contents, string reason)
    {
        // The label only names the case in the test results; the discard marks it as deliberately
        // unused.
        _ = what;
        File.WriteAllBytes(FilePath, contents);
        using var log = Log.Capture();
        var store = SettingsStore.Open(FilePath);

        // Nothing is salvaged: the first case sets this key before the syntax error, and it still
        // counts as absent.
        Assert.False(store.HasKey("AcceptGoogleAnalytics"));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.Contains(reason, warning);
        Assert.Contains(FilePath + ".bad", warning);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(contents, File.ReadAllBytes(FilePath + ".bad"));

        // The original name is free after the move, so a save creates a new file there and must
        // leave the kept copy untouched.
        store.SetInt("AcceptGoogleAnalytics", 0);
        Assert.True(store.Save());
        Assert.Equal(0, SettingsStore.Open(FilePath).GetInt("AcceptGoogleAnalytics", -1));
        Assert.Equal(contents, File.ReadAllBytes(FilePath + ".bad"));
    }

    [Fact]
    public void A_second_broken_file_gets_a_fresh_name_and_the_first_kept_copy_stays()
    {
        // With ".bad" and ".bad.1" taken, the next free name is ".bad.2"; overwriting either would
        // lose an earlier copy.
        File.WriteAllText(FilePath + ".bad", "first");
        File.WriteAllText(FilePath + ".bad.1", "second");
        File.WriteAllText(FilePath, "third {");
        using var log = Log.Capture();
        SettingsStore.Open(FilePath);
        Assert.Equal("first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".bad.1"));
        Assert.Equal("third {", File.ReadAllText(FilePath + ".bad.2"));
        Assert.Contains(FilePath + ".bad.2", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_named_pipe_or_a_folder_in_place_of_the_file_is_set_aside_without_blocking()
    {
        // Relies on the mkfifo command, so on other systems the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        using (var mk = Process.Start("mkfifo", FilePath)) mk.WaitForExit();
        using var log = Log.Capture();
        SettingsStore.Open(FilePath); // reading a pipe would wait for a writer for ever
        Assert.Contains("named pipe", Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.False(File.Exists(FilePath));

        // The pipe already took ".bad", so the folder created at the same path has to become
        // ".bad.1".
        Directory.CreateDirectory(FilePath);
        var store = SettingsStore.Open(FilePath);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("is a folder") && m.Contains(FilePath + ".bad.1"));
        Assert.True(Directory.Exists(FilePath + ".bad.1"));
        store.SetInt("a", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void A_failed_save_is_reported_with_the_file_and_the_values_stay_in_memory()
    {
        // A regular file in the folder's place makes creating the folder fail whatever rights the
        // tests run with, which denied permissions would not do for root.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "a file where the folder should be");
        string path = Path.Combine(_dir, "blocker", SettingsStore.FileName);
        var store = SettingsStore.Open(path);
        store.SetInt("AcceptGoogleAnalytics", 1);
        // Capture starts after Open, so the single warning counted is the one from Save.
        using var log = Log.Capture();
        Assert.False(store.Save());
        Assert.Contains(path, Assert.Single(log.Messages(LogLevel.Warning)));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.GetInt("AcceptGoogleAnalytics"));
    }

    [Fact]
    public async Task A_reader_never_sees_a_half_written_file_while_saves_replace_it()
    {
        var store = SettingsStore.Open(FilePath);
        // A long payload makes each write take longer, which gives the reader a better chance to
        // meet an unfinished one.
        store.SetString("payload", new string('a', 200_000));
        Assert.True(store.Save());
        // Only the reader task changes these counters, and they are checked after it was awaited,
        // so they need no lock.
        int torn = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string text = File.ReadAllText(FilePath);
                reads++;
                try
                {
                    using var doc = JsonDocument.Parse(text);
                    // A half-written file shows up either as text that does not parse or as a
                    // payload of the wrong length; both count as torn.
                    if (doc.RootElement.GetProperty("payload").GetString()!.Length != 200_000) torn++;
                }
                catch (JsonException) { torn++; }
            }
        });
        for (int i = 0; i < 150; i++)
        {
            // The letter runs from a to z and starts over at i = 26, so neighbouring saves differ
            // while the length stays fixed.
            store.SetString("payload", new string((char)('a' + i % 26), 200_000));
            Assert.True(store.Save());
        }
        stop.Cancel();
        // If the file were missing for a moment during a replace, ReadAllText would throw in the
        // task and the exception would surface here.
        await reader;
        // Without at least one read, zero torn files would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal(0, torn);
    }

    [Fact]
    public void The_default_file_is_in_the_config_folder_and_tests_can_point_the_store_elsewhere()
    {
        string? oldOverride = Environment.GetEnvironmentVariable("SHOWROOM_CONFIG_DIR");
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var oldCurrent = SettingsStore.Current;
        try
        {
            // Setting null removes the variable. The test run sets this one at start-up and it
            // decides the folder, so it must go before the XDG and home folders can show.
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", null);
            if (OperatingSystem.IsLinux())
            {
                Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/x/conf");
                Assert.Equal("/x/conf/showroom/settings.json", SettingsStore.DefaultPath);
                Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                Assert.Equal(Path.Combine(home, ".config", "showroom", "settings.json"), SettingsStore.DefaultPath);
            }
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", _dir);
            Assert.Equal(FilePath, SettingsStore.DefaultPath);

            File.WriteAllText(FilePath, """{ "language": "de" }""");
            // UseFolder both returns the store and installs it as Current, a static that the
            // finally block must put back for other tests.
            var store = SettingsStore.UseFolder(_dir);
            Assert.Same(store, SettingsStore.Current);
            Assert.Equal("de", SettingsStore.Current.GetString("language"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("SHOWROOM_CONFIG_DIR", oldOverride);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldXdg);
            SettingsStore.Current = oldCurrent;
        }
    }
}
