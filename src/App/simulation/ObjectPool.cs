using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Tweening;

/// <summary>
/// Copies of template objects made once, up front, under a container object, and recycled by
/// deactivation: a copy is free exactly when it is not active in the hierarchy. A pool that may grow
/// makes one more copy when every copy is in use; one that may not drops the request.
/// </summary>
public class ObjectPool : Behaviour
{
    public bool poolCanGrow = true;
    public int maxAmount = 20;
    public SceneObject[]? objectsToSpawn;
    public Transform? poolObj;
    public List<SceneObject>? pooledObjects;

    // What the pool touches on every launch, found once per copy.
    private readonly List<Rigidbody?> _bodies = new();
    private readonly List<ConstantForce?> _forces = new();
    private readonly List<Chunk?> _chunks = new();
    private readonly List<Renderer?> _renderers = new();
    private readonly List<EmitterAutoDeactivate?> _effects = new();

    /// <summary>Copies in use now.</summary>
    public int ActiveCount
    {
        get
        {
            if (pooledObjects is null) return 0;
            int n = 0;
            for (int i = 0; i < pooledObjects.Count; i++) if (pooledObjects[i] && pooledObjects[i].ActiveInHierarchy) n++;
            return n;
        }
    }

    public void InitObjectPool(int maxAmount, SceneObject[]? objectsToSpawn, Transform defaultParent, bool poolCanGrow, string poolName)
    {
        this.poolCanGrow = poolCanGrow;
        this.maxAmount = maxAmount;
        if (objectsToSpawn is null || objectsToSpawn.Length == 0)
        {
            Log.Warning("ObjectPool has no objects referenced");
            return;
        }
        this.objectsToSpawn = objectsToSpawn;
        var container = new SceneObject("pool_" + poolName);
        container.Transform.SetParent(defaultParent, true);
        container.Transform.LocalScale = Vector3.One;
        poolObj = container.Transform;
        FillPool();
    }

    private void FillPool()
    {
        pooledObjects = new List<SceneObject>(Math.Max(0, maxAmount));
        for (int i = 0; i < maxAmount; i++) Append(ProduceNewObject());
    }

    private SceneObject? ProduceNewObject()
    {
        var templates = objectsToSpawn!;
        var template = templates[RandomUtil.Range(0, templates.Length)];
        if (!template)
        {
            Log.Warning($"ObjectPool: a template of {poolObj!.SceneObject.Name} is missing; no copy made");
            return null;
        }
        var copy = Instantiate(template, poolObj);
        copy.SetActive(false);
        return copy;
    }

    private void Append(SceneObject? copy)
    {
        if (copy is null) return;
        pooledObjects!.Add(copy);
        _bodies.Add(copy.GetComponent<Rigidbody>());
        _forces.Add(copy.GetComponent<ConstantForce>());
        _chunks.Add(copy.GetComponent<Chunk>());
        _renderers.Add(copy.GetComponent<Renderer>());
        _effects.Add(copy.GetComponent<EmitterAutoDeactivate>());
    }

    /// <summary>Index of the first free copy among the first <see cref="maxAmount"/>, growing by one when allowed; -1 when none.</summary>
    private int GetObjectOutOfPool()
    {
        if (pooledObjects is null) return -1;
        int scan = Math.Min(maxAmount, pooledObjects.Count);
        for (int i = 0; i < scan; i++)
        {
            var o = pooledObjects[i];
            if (o && !o.ActiveInHierarchy) return i;
        }
        if (!poolCanGrow) return -1;
        var extra = ProduceNewObject();
        if (extra is null) return -1;
        Append(extra);
        maxAmount++;
        return pooledObjects.Count - 1;
    }

    /// <summary>Takes a free chunk and launches it; false when the pool had none to give.</summary>
    public bool GenerateRigidbody(Vector3 position, Quaternion rotation, float force, bool randomFlipping, bool initialScaleIn)
    {
        int i = GetObjectOutOfPool();
        if (i < 0) return false;
        InitRigidbodyObject(i, position, rotation, force, randomFlipping, initialScaleIn);
        return true;
    }

    /// <summary>Takes a free effect object and plays it; false when the pool had none to give.</summary>
    public bool GenerateEmitter(Vector3 position, Quaternion rotation)
    {
        int i = GetObjectOutOfPool();
        if (i < 0) return false;
        InitEmitterObject(i, position, rotation);
        return true;
    }

    private void InitRigidbodyObject(int index, Vector3 position, Quaternion rotation, float force, bool randomFlipping, bool initialScaleIn)
    {
        var obj = pooledObjects![index];
        var rb = _bodies[index];
        if (rb)
        {
            rb!.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (!initialScaleIn && rb) rb!.IsKinematic = false;
        var chunk = _chunks[index];
        if (chunk) chunk!.ResetChunk();
        if (randomFlipping)
        {
            // Nearest integer of each uniform number (halves go to even, so 0.5 gives 0): each axis turns over with about even odds.
            float fx = MathF.Round(RandomUtil.Value) * 180f, fy = MathF.Round(RandomUtil.Value) * 180f, fz = MathF.Round(RandomUtil.Value) * 180f;
            obj.Transform.Rotate(fx, fy, fz);
        }
        var cf = _forces[index];
        var generator = InitalGenerator.Instance;
        if (cf && generator) cf!.Force = generator!.GetDirection() * force;
        obj.SetActive(true);
        if (initialScaleIn)
        {
            obj.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(obj, Vector3.One, new TweenSettings
            {
                Name = chunk ? chunk!.ScaleTweenName : "ID" + obj.GetInstanceId(), Time = 0.6f, EaseType = EaseType.EaseOutBack, OnCompleteMethod = "ActivatePhysics",
            });
        }
    }

    private void InitEmitterObject(int index, Vector3 position, Quaternion rotation)
    {
        var obj = pooledObjects![index];
        obj.SetActive(true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var fx = _effects[index];
        if (fx && fx!.ps is not null) fx.ps.Play();
    }

    /// <summary>Enables or disables the renderer on every copy's own object.</summary>
    public void ChangePoolVisiblity(bool isVisible)
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i]) _renderers[i]!.Enabled = isVisible;
    }
}
