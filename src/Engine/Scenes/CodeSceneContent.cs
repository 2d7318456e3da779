namespace Showroom.Engine;

/// <summary>Content built by code (tests, generated scenes).</summary>
public sealed class CodeSceneContent : ISceneContent
{
    private readonly Action<Scene> _build;
    public CodeSceneContent(Action<Scene> build) { _build = build; }
    public void Build(Scene scene) => _build(scene);
}
