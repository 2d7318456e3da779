using System.Collections;
using System.Numerics;
using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Tweening;

/// <summary>
/// Produces the material flow: while the machine runs it places a big chunk at its own position every
/// 1 / <see cref="objectsPerSecond"/> game seconds (the rate is read as each wait begins), and hands out
/// smaller pieces and effects when chunks break. Everything comes from four pools built at start. Its
/// forward axis is the flow direction of chunk forces and belts.
/// </summary>
public class InitalGenerator : Behaviour
{
    public static InitalGenerator? Instance;

    public bool _isActive = true;
    public float objectsPerSecond = 1f;
    public float maxObjPerSecond = 1.5f;
    public float minObjOerSecond = 0.3f;
    public SceneObject[] bigChunkObjs = Array.Empty<SceneObject>();
    public SceneObject[] smallChunkObjs = Array.Empty<SceneObject>();
    public SceneObject[] verySmallChunkObjs = Array.Empty<SceneObject>();
    public SceneObject[] emitterObjs = Array.Empty<SceneObject>();
    public bool bigChunkPoolWillGrow = true;
    public bool smallChunkPoolWillGrow = true;
    public bool verySmallChunkPoolWillGrow;
    public bool emitterPoolWillGrow;
    public int maxBigChunks = 15;
    public int maxSmallChunks = 120;
    public int maxVerySmallChunks = 500;
    public int maxEmitter = 50;
    public float bigChunksForce = 5f;
    public float smallChunksForce = 12f;
    public float verySmallChunksForce = 18f;
    public bool initalOn;
    public ObjectPool? pooledBigChunks;
    public ObjectPool? pooledSmallChunks;
    public ObjectPool? pooledVerySmallChunks;
    public ObjectPool? pooledEmitter;
    public bool isGenerating;

    private Action? _start, _stop;
    private Routine? _loop;
    private WaitSeconds? _wait;
    private int _produced;

    static InitalGenerator() => AppStatics.AddGenericReset(static () => Instance = null);

    /// <summary>Big chunks placed since start (the throughput read-out's feed figure).</summary>
    public int ProducedCount => _produced;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        if (_isActive) InitGenerator();
        if (initalOn) EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
    }

    public void InitGenerator()
    {
        pooledBigChunks = AddPool(maxBigChunks, bigChunkObjs, bigChunkPoolWillGrow, "BigChunks");
        pooledSmallChunks = AddPool(maxSmallChunks, smallChunkObjs, smallChunkPoolWillGrow, "SmallChunks");
        pooledVerySmallChunks = AddPool(maxVerySmallChunks, verySmallChunkObjs, verySmallChunkPoolWillGrow, "VerySmallChunks");
        pooledEmitter = AddPool(maxEmitter, emitterObjs, emitterPoolWillGrow, "Emitter");
        _start ??= StartGenerating;
        _stop ??= StopGenerating;
        EventManager.StartListening((int)EventManager.Events.START_PRODUCING, _start);
        EventManager.StartListening((int)EventManager.Events.STOP_PRODUCING, _stop);
    }

    private ObjectPool AddPool(int size, SceneObject[] templates, bool grow, string name)
    {
        var pool = SceneObject.AddComponent<ObjectPool>();
        pool.InitObjectPool(size, templates, Transform, grow, name);
        return pool;
    }

    public void StartGenerating()
    {
        if (isGenerating) return;
        isGenerating = true;
        _loop = StartRoutine(WaitForNextSpawn());
    }

    public void StopGenerating()
    {
        isGenerating = false;
        StopAllRoutines();
        _loop = null;
    }

    /// <summary>
    /// The spawn loop: wait 1 / rate game seconds, then place a big chunk if still generating, and wait
    /// again. One routine runs the whole production (each pass is one wait and one spawn), so a running
    /// machine allocates nothing; the wait object is remade only when the rate changed.
    /// </summary>
    public IEnumerator WaitForNextSpawn()
    {
        while (true)
        {
            float seconds = objectsPerSecond > 0f ? 1f / objectsPerSecond : float.PositiveInfinity;
            if (_wait is null || _wait.Seconds != seconds) _wait = new WaitSeconds(seconds);
            yield return _wait;
            if (!isGenerating) yield break;
            if (pooledBigChunks && pooledBigChunks!.GenerateRigidbody(Transform.Position, Transform.Rotation, 0f, true, true)) _produced++;
        }
    }

    /// <summary>Places one piece of a size code (0 big, 1 small, 2 very small, 3 effect) for a breaking chunk; other codes do nothing.</summary>
    public void SpawnChunk(int size, Vector3 position, Quaternion rotation)
    {
        switch (size)
        {
            case 0: if (pooledBigChunks) pooledBigChunks!.GenerateRigidbody(position, rotation, bigChunksForce, true, false); break;
            case 1: if (pooledSmallChunks) pooledSmallChunks!.GenerateRigidbody(position, rotation, smallChunksForce, true, false); break;
            case 2: if (pooledVerySmallChunks) pooledVerySmallChunks!.GenerateRigidbody(position, rotation, verySmallChunksForce, false, false); break;
            case 3: if (pooledEmitter) pooledEmitter!.GenerateEmitter(position, rotation); break;
        }
    }

    public void ChangeMachineSpeed(float newSpeed) => objectsPerSecond = newSpeed;

    /// <summary>Shows or hides the inner material: the fill-level display and the small and very small chunks (big chunks and effects stay).</summary>
    public void ChangeVisibliy(bool isVisible)
    {
        var display = SchlonzValue.Instance;
        if (display) display!.ToggleSchlonzeVisiblity(isVisible);
        if (pooledSmallChunks) pooledSmallChunks!.ChangePoolVisiblity(isVisible);
        if (pooledVerySmallChunks) pooledVerySmallChunks!.ChangePoolVisiblity(isVisible);
    }

    /// <summary>The flow direction: the generator's forward axis in world space.</summary>
    public Vector3 GetDirection() => Transform.Forward;

    public bool IsGenerating() => isGenerating;

    // A generator that goes takes its own machine's tweens along (everything under the machine's root
    // object), but no one else's: not another scene's loaded beside it (an additive load would otherwise
    // freeze the new machine's ramps and scale-ins), nor another module's or the interface's.
    protected override void OnDestroy()
    {
        if (_start is not null)
        {
            EventManager.StopListening((int)EventManager.Events.START_PRODUCING, _start);
            EventManager.StopListening((int)EventManager.Events.STOP_PRODUCING, _stop!);
        }
        Tween.StopUnder(Transform.Root);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
