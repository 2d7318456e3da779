using Showroom.Engine;

namespace AR.DevelopmentKit.Core;

/// <summary>The catalogue of modules that can be spawned, by index.</summary>
public interface IArModuleManager
{
    int GetMaxSpawnObjects { get; }
    bool GetSpawnObjectByIndex(int index, out SceneObject? spawnThis);
}
