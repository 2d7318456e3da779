using System.Numerics;

namespace Showroom.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus the hierarchy (parent,
/// children in sibling order). World values are derived through the parents and cached until a
/// transform above or at this one changes. Left-handed: +X right, +Y up, +Z forward.
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Increases every time this transform's world pose may have changed (own or a parent's change).</summary>
    public int Version { get; private set; }

    /// <summary>Set whenever the world pose changes; readers clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Raised after the parent changed (the UI layer relayouts on it).</summary>
    internal event Action<Transform>? ParentChanged;

    // ---- local values ----

    public Vector3 LocalPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; Invalidate(); } } }
    public Quaternion LocalRotation { get => _localRotation; set { var q = Quaternion.Normalize(value); if (_localRotation != q) { _localRotation = q; Invalidate(); } } }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; Invalidate(); } } }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => QuaternionUtil.ToEuler(_localRotation); set => LocalRotation = QuaternionUtil.Euler(value); }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => QuaternionUtil.ToEuler(Rotation); set => Rotation = QuaternionUtil.Euler(value); }

    /// <summary>World scale as the product of the local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent is null) { SetLocalPositionAndRotation(position, rotation); return; }
        SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * rotation);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (_localPosition == position && _localRotation == q) return;
        _localPosition = position;
        _localRotation = q;
        Invalidate();
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = QuaternionUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, value); }
    public Vector3 Right { get => Vector3.Transform(Vector3.UnitX, Rotation); set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitX, value); }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- movement ----

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.World ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the own axes (Self) or the world axes (World).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = QuaternionUtil.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    /// <summary>Turns by <paramref name="degrees"/> about an axis given in own (Self) or world (World) coordinates.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        var pos = point + Vector3.Transform(Position - point, q);
        SetPositionAndRotation(pos, q * Rotation);
    }

    /// <summary>Points +Z at the world point, keeping +Y as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---- hierarchy ----

    public Transform? Parent { get => parent; set => SetParent(value, true); }

    public Transform Root
    {
        get { var t = this; while (t.parent is not null) t = t.parent; return t; }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.sceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the
    /// local values are kept. Activation follows the new parent's state inside this call.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed || ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && (newParent.IsDestroyed || newParent.IsChildOf(this)))
        {
            Log.Error($"Transform: cannot parent '{sceneObject.Path}' under '{newParent.sceneObject.Path}'");
            return;
        }
        var obj = sceneObject;
        bool wasActive = obj.ActiveInHierarchy;
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        if (parent is null) obj.scene?.RemoveRoot(obj);
        else parent.children.Remove(this);

        parent = newParent;
        if (newParent is null)
        {
            obj.scene ??= EngineRuntime.Current.Scenes.ActiveSceneForNewObjects;
            obj.scene.AddRoot(obj);
        }
        else
        {
            newParent.children.Add(this);
            MoveToScene(obj, newParent.sceneObject.scene, newParent.sceneObject.live);
        }

        if (worldPositionStays)
        {
            if (newParent is null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        Invalidate();
        ParentChanged?.Invoke(this);

        if (obj.live)
        {
            bool isActive = obj.ActiveInHierarchy;
            if (isActive && !wasActive) Lifecycle.Activate(obj);
            else if (!isActive && wasActive) Lifecycle.Deactivate(obj);
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void MoveToScene(SceneObject obj, Scene? scene, bool live)
    {
        obj.scene = scene;
        obj.live = live && scene is not null && !obj.IsDestroyed;
        foreach (var c in obj.transform.children) MoveToScene(c.sceneObject, scene, live);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return sceneObject.scene?.RootIndexOf(sceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { sceneObject.scene?.MoveRoot(sceneObject, index); return; }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.OnChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Copies the local placement (and, in subclasses, their own layout values) from another transform.</summary>
    protected internal virtual void CopyTransformFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    /// <summary>Hook for the UI layer (draw order and layout follow sibling order).</summary>
    protected virtual void OnChildrenReordered() { }

    /// <summary>
    /// A copy's tree was put together without the usual parent-change steps: lets each transform in it settle
    /// on its new parent (UI rectangles place themselves from their anchors again).
    /// </summary>
    internal virtual void SettleCopiedTree()
    {
        for (int i = 0; i < children.Count; i++) children[i].SettleCopiedTree();
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) { parent.children.Remove(this); parent.OnChildrenReordered(); }
        parent = null;
    }

    // ---- look-ups in the hierarchy ----

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var obj = sceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        foreach (var c in obj.components) if (c is T t && !c.IsDestroyed) return t;
        foreach (var child in children)
        {
            if (!includeInactive && !child.sceneObject.activeSelf) continue;
            var r = child.FindInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        var obj = sceneObject;
        if (!includeInactive && !obj.ActiveInHierarchy) return;
        foreach (var c in obj.components) if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in children)
        {
            if (!includeInactive && !child.sceneObject.activeSelf) continue;
            child.CollectInChildren(results, includeInactive);
        }
    }

    internal T? FindInParents<T>(bool includeInactive) where T : class
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.sceneObject.ActiveInHierarchy) continue;
            foreach (var c in t.sceneObject.components) if (c is T x && !c.IsDestroyed) return x;
        }
        return null;
    }

    // ---- cache ----

    internal void Invalidate()
    {
        if (!_dirty) { _dirty = true; }
        Version++;
        HasChanged = true;
        OnTransformChanged();
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Called after this transform's world pose may have changed (own change or a parent's).</summary>
    protected virtual void OnTransformChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parent is null) { _localToWorld = local; _worldRotation = _localRotation; }
        else { _localToWorld = local * parent.LocalToWorldMatrix; _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation); }
        _dirty = false;
    }
}
