/*
 * Checks that painted room textures are served from memory, then from disk, and are painted anew
 * when neither can help. Each test passes a RoomTextureCache to RoomTextures.Create and reads its
 * counters to learn which route was taken, then compares raw pixels. A new cache object on the
 * same folder plays the part of a later run: its memory is empty while the files remain. Tests
 * share no files, since xUnit builds a new instance, with its own temporary directory, for each
 * case.
 */
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Ar;

/// <summary>The room's painted textures: painted once, then kept in memory and on disk, and never trusted when damaged.</summary>
public class RoomTextureCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("room-textures-");
    /// <summary>
    /// The base material of the tests. Variants are made using "with", so they differ from it in
    /// one property and show whether that property is part of the cache's key.
    /// </summary>
    private static readonly RoomMaterial Oak = new(new Color(0.7f, 0.5f, 0.3f), "oak-floor", 20f);
    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// A path below the temporary directory that is not created here. The cache has to make the
    /// folder itself, and one test can put a plain file in its place.
    /// </summary>
    private string Folder => Path.Combine(_dir.FullName, "cache");

    [Fact]
    public void PaintedOnce_ThenFromMemory_ThenFromDiskInALaterRun_WithTheSamePixels()
    {
        using var host = new HeadlessHost();
        var first = new RoomTextureCache(Folder);
        var a = RoomTextures.Create(Oak, null, first)!;
        var b = RoomTextures.Create(Oak, null, first)!;
        Assert.Same(a, b); // the same texture object: its GPU copy stays too
        // Two requests: the first is painted, the second comes from memory, and the disk is not
        // read successfully by either.
        Assert.Equal((1, 1, 0), (first.Painted, first.MemoryHits, first.DiskHits));

        var later = new RoomTextureCache(Folder); // a new run
        var c = RoomTextures.Create(Oak, null, later)!;
        Assert.Equal((0, 1), (later.Painted, later.DiskHits));
        Assert.Equal(a.RawPixels, c.RawPixels);
        // painting is the same in every run, so a cached copy matches a fresh one
        Assert.Equal(a.RawPixels, RoomTextures.Create(Oak, null, new RoomTextureCache(null))!.RawPixels);

        // another colour is another texture
        var walnut = RoomTextures.Create(Oak with { Color = new Color(0.4f, 0.3f, 0.2f) }, null, later)!;
        // This cache had painted nothing so far, so the count of 1 belongs to the new colour
        // alone.
        Assert.Equal(1, later.Painted);
        Assert.NotEqual(a.RawPixels, walnut.RawPixels);
        // One file for each colour. The cache made with a null folder painted too but left nothing
        // here.
        Assert.Equal(2, Directory.GetFiles(Folder, "*.rgba").Length);
        // Looks at all files in the folder, not just *.rgba, so a leftover temporary file would
        // fail the test. The name is 64 lowercase hex digits, which has no room for the material's
        // readable name.
        Assert.All(Directory.GetFiles(Folder), f => Assert.Matches("^[0-9a-f]{64}\\.rgba$", Path.GetFileName(f)));
    }

    /// <summary>
    /// Each row pairs a label with an action that is given the cached file's path. Flipping one bit
    /// keeps the length intact, so a size check alone would miss it; the folder row makes the path
    /// exist without being readable as a file.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a pixel changed", f => { var b = File.ReadAllBytes(f); b[^100] ^= 0x40; File.WriteAllBytes(f, b); } },
        { "cut short", f => { var b = File.ReadAllBytes(f); File.WriteAllBytes(f, b[..(b.Length / 2)]); } },
        { "foreign file", f => File.WriteAllText(f, "not a texture") },
        { "a folder in its place", f => { File.Delete(f); Directory.CreateDirectory(f); } },
    };

    [Theory, MemberData(nameof(Damage))]
    public void ADamagedFile_IsPaintedAgain_WithOneWarning(string what, Action<string> damage)
    {
        using var host = new HeadlessHost();
        var good = RoomTextures.Create(Oak, null, new RoomTextureCache(Folder))!.RawPixels;
        var file = Assert.Single(Directory.GetFiles(Folder));
        // The damage comes after the good pixels were taken and before the second cache is
        // created, which therefore has no copy in memory and must face the damaged file.
        damage(file);
        using var log = Log.Capture();
        var cache = new RoomTextureCache(Folder);
        var again = RoomTextures.Create(Oak, null, cache)!;
        // The label goes in as the failure message, to tell which kind of damage slipped through.
        Assert.True(cache.Painted == 1, what);
        Assert.Equal(good, again.RawPixels);
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(file, log.Messages(LogLevel.Warning).First());
    }

    [Fact]
    public void ACacheThatCannotBeWritten_StillGivesTheTexture()
    {
        using var host = new HeadlessHost();
        // A file under this name keeps the directory from being created, so storing fails for any
        // texture.
        File.WriteAllText(Folder, "a file where the folder should be");
        using var log = Log.Capture();
        var cache = new RoomTextureCache(Folder);
        Assert.NotNull(RoomTextures.Create(Oak, null, cache));
        // A different texture name forces a second painting; asking for Oak again could be
        // answered from memory and would not try the disk a second time.
        Assert.NotNull(RoomTextures.Create(Oak with { Texture = "brick" }, null, cache));
        Assert.Equal(2, cache.Painted);
        Assert.Single(log.Messages(LogLevel.Warning)); // once, not once per texture
    }
}
