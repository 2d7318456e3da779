using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// The module being dragged or last touched is the selected one, drawn with the highlight rim (its
/// <see cref="ArModuleVisual"/> in the Selected state); a module is selected when it is placed and
/// when the finger lands on it. Keys for the selected module: R turns it by <see cref="turnStep"/>
/// degrees clockwise seen from above, Shift+R back; Delete asks for its removal.
/// </summary>
public class ArModuleSelection : Behaviour, IInsertData<ModuleData>
{
    /// <summary>The AR input component whose records tell which module is under the finger; the one on this object when empty.</summary>
    public InputHandler? inputHandler;
    /// <summary>Material of the highlight pass.</summary>
    public Material? selectedMaterial;
    public float turnStep = 15f;

    private static ArModuleSelection? s_active;
    private ArModuleData? _selected;
    private ArModuleVisual? _visual;
    private Action<ArModuleData>? _onSpawned;
    private bool _subscribed;

    /// <summary>The selected module, or null.</summary>
    public ArModuleData? Selected => _selected is not null && _selected.ModuleTransform ? _selected : null;

    /// <summary>The placed module selected in the running AR scene (what a twist turns), or null.</summary>
    public static ArModuleData? SelectedModule
    {
        get
        {
            if (!s_active) return null;
            var m = s_active!.Selected;
            return m is not null && m.ModuleTransform.SceneObject.ActiveInHierarchy ? m : null;
        }
    }

    internal static void ResetStatics() => s_active = null;

    protected override void OnEnable()
    {
        s_active = this;
        _onSpawned ??= Select;
        VisualModelHolder.ModuleSpawned += _onSpawned;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(s_active, this)) s_active = null;
        if (_onSpawned is not null) VisualModelHolder.ModuleSpawned -= _onSpawned;
    }

    protected override void OnStart()
    {
        if (!inputHandler) inputHandler = GetComponent<InputHandler>();
        if (inputHandler && !_subscribed)
        {
            inputHandler!.AddRecordSubscriber(this);
            _subscribed = true;
        }
    }

    public void SetData(IHandlerData inputData)
    {
        if (inputData is ModuleData d) SetData(d);
    }

    /// <summary>The drag receiver's record of this frame: a module under the finger becomes the selected one.</summary>
    public void SetData(ModuleData insertData)
    {
        if (insertData.hitModuleThisFrame && insertData.lastModule is not null && !ReferenceEquals(insertData.lastModule, _selected))
            Select(insertData.lastModule);
    }

    /// <summary>Makes the module the selected one (the previous one is drawn plainly again).</summary>
    public void Select(ArModuleData? module)
    {
        if (_visual) _visual!.State = VisualModuleState.Normal;
        _selected = module;
        _visual = null;
        if (module is null || !module.ModuleTransform) return;
        var obj = module.ModuleTransform.SceneObject;
        _visual = obj.GetComponent<ArModuleVisual>();
        if (!_visual) _visual = obj.AddComponent<ArModuleVisual>();
        // Another part (the room-fit check) may have added the visual first.
        if (!_visual!.selectedMaterial) _visual.selectedMaterial = selectedMaterial;
        _visual!.State = VisualModuleState.Selected;
    }

    protected override void OnUpdate()
    {
        var selected = Selected;
        if (selected is null)
        {
            if (_selected is not null) { _selected = null; _visual = null; }
            return;
        }
        if (!selected.ModuleTransform.SceneObject.ActiveInHierarchy) return;
        if (Input.GetKeyDown(KeyCode.R))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            selected.ModuleTransform.Rotate(Vector3.UnitY, back ? -turnStep : turnStep, Space.World);
        }
        if (Input.GetKeyDown(KeyCode.Delete))
        {
            Select(null);
            VisualModelHolder.RequestReset(selected);
        }
    }
}
