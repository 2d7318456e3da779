using AR.DevelopmentKit;
using AR.DevelopmentKit.Core;
using Showroom.Engine;

/// <summary>
/// On an AR module that carries the machine: once this module is placed, the machine is switched on
/// (START_PRODUCING, as the generator's own start-up switch raises it); while the module only follows the
/// placement cursor it stands still.
/// </summary>
public class RunMachineWhenPlaced : Behaviour
{
    private Action<ArModuleData>? _onPlaced;
    private bool _placed;

    protected override void OnCreate()
    {
        _onPlaced = OnModulePlaced;
        VisualModelHolder.ModuleSpawned += _onPlaced;
    }

    protected override void OnDestroy()
    {
        if (_onPlaced is not null) VisualModelHolder.ModuleSpawned -= _onPlaced;
    }

    private void OnModulePlaced(ArModuleData module)
    {
        var placed = module.ModuleTransform;
        if (placed is null || !ReferenceEquals(placed.SceneObject, SceneObject)) return;
        _placed = true;
    }

    // The switch waits for the frame's update: a module shown only at its placement starts its generator
    // (which listens for the switch from its start) just before, not inside the placement.
    protected override void OnUpdate()
    {
        if (!_placed) return;
        _placed = false;
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
    }
}
