namespace Showroom.Engine.Tests;

/// <summary>
/// A temporary assets folder for tests that load files: the given sub-folders and a build list of one
/// scene, "Main". Deleted when disposed.
/// </summary>
internal sealed class TempAssets : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("showroom-assets-").FullName;

    public TempAssets(params string[] folders)
    {
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(Root, f));
        File.WriteAllText(Path.Combine(Root, "build.json"), """{ "format": 1, "scenes": ["Main"] }""");
    }

    /// <summary>Writes a file below the folder (path with forward slashes).</summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Root, relative), text);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
