using Showroom.Engine.Hosting;

namespace Showroom.Engine.Tests.Core;

/// <summary>
/// A throw-away assets folder (the given sub-folders and a build list naming "Main") with a headless host on
/// it and the scene-file loader installed; disposing ends the host and deletes the folder.
/// </summary>
public sealed class TempAssets : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("showroom-assets-").FullName;
    public HeadlessHost Host { get; }

    public TempAssets(params string[] folders)
    {
        foreach (var f in folders) Directory.CreateDirectory(Path.Combine(Dir, f));
        File.WriteAllText(Path.Combine(Dir, "build.json"), """{ "format": 1, "scenes": ["Main"] }""");
        Host = new HeadlessHost(Dir);
        SceneFileLoader.Install();
    }

    /// <summary>Writes a text file under the folder (path relative to it).</summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Dir, relative), text);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
