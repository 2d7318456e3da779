using Showroom.Engine;
using static SceneManagerLoadLevel;

/// <summary>Fires <see cref="On_AR_Scene"/> in the AR scene and <see cref="On_3D_Scene"/> in the 3D scene: at start and after every load the scene flow announces.</summary>
public class CheckSceneAndCallEvent : Behaviour
{
    public CallbackList On_3D_Scene = new();
    public CallbackList On_AR_Scene = new();

    private Action<LoadedSceneEnum>? _handler;
    private SceneManagerLoadLevel? _registeredWith;

    protected override void OnStart()
    {
        var flow = SceneManagerLoadLevel.Instance;
        if (!flow) return;
        _handler ??= SceneChanged;
        flow!.NewSceneLoadEvent += _handler;
        _registeredWith = flow;
        SceneChanged(flow.activeScene);
    }

    protected override void OnDestroy()
    {
        if (_registeredWith && _handler is not null) _registeredWith!.NewSceneLoadEvent -= _handler;
    }

    private void SceneChanged(LoadedSceneEnum sceneEnum)
    {
        if (sceneEnum == LoadedSceneEnum.Scene_AR) On_AR_Scene?.Invoke();
        else if (sceneEnum == LoadedSceneEnum.Scene_3D) On_3D_Scene?.Invoke();
    }
}
