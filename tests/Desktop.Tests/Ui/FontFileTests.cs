/*
 * Passes one intact font and four bad byte arrays through FontFile.Check, where null means
 * accepted, then a cut file on disk through FontFile.Problem.
 */
using Xunit;

namespace Showroom.Desktop.Tests.Ui;

/// <summary>Fonts are checked before the native loader, which crashes the process on a damaged file.</summary>
public class FontFileTests
{
    private static readonly string Font = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");

    [Fact]
    public void The_shipped_font_passes_and_damaged_ones_are_refused_with_a_reason()
    {
        var good = File.ReadAllBytes(Font);
        Assert.Null(FontFile.Check(good));
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new Random(3);
        var random = new byte[good.Length];
        rng.NextBytes(random);
        var header = good[..12].Concat(random[12..]).ToArray(); // a sound start, noise after it
        foreach (var (name, bytes) in new[] { ("truncated", good[..(good.Length / 3)]), ("random", random), ("noise after the header", header), ("empty", Array.Empty<byte>()) })
            Assert.False(FontFile.Check(bytes) is null, $"a {name} font was accepted");

        var dir = Directory.CreateTempSubdirectory("font-");
        try
        {
            string cut = Path.Combine(dir.FullName, "cut.ttf");
            File.WriteAllBytes(cut, good[..4000]);
            // The message has to name the file, so that a reader knows which font to replace.
            Assert.Contains("cut.ttf", FontFile.Problem(cut));
        }
        finally { dir.Delete(true); }
    }
}
