using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>
/// The cursor's object part: owns the model holder and exposes it to the scene (the cursor shows it,
/// a tap calls <see cref="Next"/>, popups prepare the next module or reset all).
/// </summary>
public class SpawnModelTapToPlace : Behaviour, IVisualMethods
{
    public ArPlaneManager? planeManager;
    public ArModuleManager? moduleManager;
    /// <summary>Raised after a tap placed a module.</summary>
    public CallbackList onModelSpawned = new();
    /// <summary>The holder; callers change it in place (it is a value record).</summary>
    [NotSerialized] public VisualModelHolder visualModelHolder;
    [NotSerialized] public bool initialized;

    private Action<ArModuleData>? _resetModule;

    protected override void OnCreate() => Init();

    private void Init()
    {
        if (initialized) return;
        visualModelHolder = new VisualModelHolder(SceneObject, moduleManager, planeManager);
        _resetModule ??= ResetModule;
        VisualModelHolder.resetModel += _resetModule;
        initialized = true;
    }

    protected override void OnDestroy()
    {
        if (_resetModule is not null) VisualModelHolder.resetModel -= _resetModule;
    }

    private void ResetModule(ArModuleData module) => visualModelHolder.Reset(module);

    public void ReadyToSpawn() { Init(); visualModelHolder.ReadyToSpawn(); }
    public void Show() { Init(); visualModelHolder.Show(); }
    public void Hide() { Init(); visualModelHolder.Hide(); }
    public void Reset() { Init(); visualModelHolder.Reset(); }

    /// <summary>Places the prepared module; on success the scene's <see cref="onModelSpawned"/> bindings run.</summary>
    public bool Next()
    {
        Init();
        bool placed = visualModelHolder.PlaceObj();
        if (placed) onModelSpawned.Invoke();
        return placed;
    }
}
