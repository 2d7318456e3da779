namespace Showroom.Engine;

/// <summary>What a scene is made of; builds its objects (not yet live) into a scene.</summary>
public interface ISceneContent
{
    void Build(Scene scene);
}
