using Showroom.Engine;

/// <summary>
/// Keyboard and button targets that switch between the 3D viewer and the AR scene through the scene
/// flow in use (<see cref="SceneManagerLoadLevel.Instance"/>), also when that flow was kept alive from
/// an earlier scene and this scene's own copy removed itself.
/// </summary>
public sealed class SceneToggle : Behaviour
{
    /// <summary>Goes to the other presentation scene (Tab).</summary>
    public void Toggle()
    {
        var flow = SceneManagerLoadLevel.Instance;
        if (!flow) { Log.Warning("Scene flow: no SceneManagerLoadLevel in the loaded scenes"); return; }
        if (flow!.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_AR) flow.LoadNormalScene();
        else ToAugmented();
    }

    /// <summary>Esc: from the AR scene back to the 3D viewer; nothing in the viewer.</summary>
    public void Back()
    {
        var flow = SceneManagerLoadLevel.Instance;
        if (flow && flow!.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_AR) flow.LoadNormalScene();
    }

    public void ToNormal() { var flow = SceneManagerLoadLevel.Instance; if (flow) flow!.LoadNormalScene(); }
    /// <summary>To the AR scene; where AR is not available the user is told why instead.</summary>
    public void ToAugmented()
    {
        if (CheckArAvailability.ArIsNotAvailable) { ArAvailabilityNotices.TellWhy(); return; }
        var flow = SceneManagerLoadLevel.Instance;
        if (flow) flow!.LoadAugmenedScene();
    }
}
