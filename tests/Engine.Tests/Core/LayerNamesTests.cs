/*
 * Checks how the layer file becomes a table of names and numbers, and how scene files then use
 * those names. Each test writes its files into a temporary assets folder, takes the host from it
 * and opens a log capture, because bad entries are expected as logged errors and not as
 * exceptions. Look-ups go through the static LayerMask methods, while scene data is checked on the
 * objects that LoadScene creates.
 */
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

/// <summary>Layer names from the project's layer file: look-ups, masks, and names in scene data.</summary>
public class LayerNamesTests : IDisposable
{
    private readonly TempAssets _assets = new("scenes");

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void NamesComeFromTheLayerFileAndReachScenesAndMasks()
    {
        // Workers and Props are good entries. Twice wants number 9, which Props holds already, Far
        // lies outside 0-31, and Default tries to move a built-in name away from 0. Each bad entry
        // must be reported without spoiling the good ones.
        _assets.Write("layers.json", """
        { "format": 1, "layers": { "Workers": 17, "Props": 9, "Twice": 9, "Far": 40, "Default": 3 } }
        """);
        _assets.Write("scenes/Main.scene.json", """
        { "format": 1, "objects": [
          { "name": "Worker", "layer": "Workers", },
          { "name": "Ghost", "layer": "Nobody" },
          { "name": "Cam", "components": [ { "type": "Camera", "CullingMask": [ "Workers", 0 ] } ] } ] }
        """);
        var host = _assets.Host;
        using var cap = Log.Capture();
        Assert.Equal(17, LayerMask.NameToLayer("Workers"));
        Assert.Equal("Props", LayerMask.LayerToName(9));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nobody"));
        Assert.Equal("", LayerMask.LayerToName(31));
        // An unknown name adds no bit, so the mask is 131072 + 512 = 131584.
        Assert.Equal((1 << 17) | (1 << 9), LayerMask.GetMask("Workers", "Props", "Nobody"));
        var problems = cap.Messages(LogLevel.Error).ToList();
        foreach (var part in new[] { "layer 9 is named 'Props' already", "layer 'Far' needs a number 0-31", "the name 'Default' belongs to layer 0 already" })
            Assert.Contains(problems, m => m.Contains(part) && m.Contains("layers.json"));

        host.LoadScene("Main");
        Assert.Equal(17, SceneObject.Find("Worker")!.Layer);
        // An unknown layer name does not stop the object from loading; it stays on layer 0 and the
        // error names the scene file.
        Assert.Equal(0, SceneObject.Find("Ghost")!.Layer);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("no layer is named 'Nobody'") && m.Contains("Main.scene.json"));
        // A mask list may mix names and numbers: "Workers" sets bit 17 and the plain 0 sets bit 0,
        // which gives 131073.
        Assert.Equal((1 << 17) | 1, SceneObject.Find("Cam")!.GetComponent<Showroom.Engine.Rendering.Camera>()!.CullingMask.Value);
    }

    [Fact]
    public void WithoutALayerFileOnlyTheBuiltInNamesExist()
    {
        // No layer file is written here, and its absence must not count as an error.
        var host = _assets.Host;
        using var cap = Log.Capture();
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer("Workers"));
        Assert.Empty(cap.Messages(LogLevel.Error));
    }
}
