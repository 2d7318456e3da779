using Xunit;

namespace Showroom.Desktop.Tests;

/// <summary>The real program in a real window: it opens, runs the frames it is told and saves a picture.</summary>
[Collection("window")]
public class AppWindowTests
{
    [Fact]
    public void RunsFramesAndWritesAScreenshot()
    {
        Assert.Null(VirtualScreen.Ensure());
        string file = Path.Combine(Path.GetTempPath(), $"showroom-shot-{Guid.NewGuid():N}.png");
        int code = Showroom.AppMain.Run(new[] { "--scene", "3D", "--frames", "5", "--screenshot", file, "--log-level", "warning" });
        Assert.Equal(0, code);
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 1000);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        File.Delete(file);
    }
}
