using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit;

/// <summary>Resets the AR session of its scene object when created and when destroyed, so every AR scene starts from an empty room.</summary>
public class ResetArSession : Behaviour
{
    [NotSerialized] public ArSession? arSession;

    protected override void OnCreate()
    {
        arSession = GetComponent<ArSession>();
        if (arSession) arSession!.Reset();
        else Log.Warning($"AR: '{SceneObject.Path}' has no AR session to reset");
    }

    protected override void OnDestroy()
    {
        if (arSession) arSession!.Reset();
    }
}
