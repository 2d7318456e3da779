/*
 * Supplies the components that the engine tests attach to objects or name in scene files. Probe
 * writes its lifecycle calls to one static journal, and Thrower fails on each update. Holder
 * offers fields of many kinds for the scene loader to fill, while Target counts the calls that
 * Holder's callback lists make.
 */
using System.Collections;
using Showroom.Engine;

namespace Showroom.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Shared by all probes and kept between tests, so a test that compares the whole list has to
    /// clear it first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    public Probe? other;
    public Action<Probe>? onCreate;

    /// <summary>
    /// The entry is added before the callback runs, so creation is recorded even when the callback
    /// destroys the object.
    /// </summary>
    protected internal override void OnCreate() { Journal.Add(label + ".create"); onCreate?.Invoke(this); }
    protected internal override void OnEnable() => Journal.Add(label + ".enable");
    protected internal override void OnStart() => Journal.Add(label + ".start");
    protected internal override void OnUpdate() => Journal.Add(label + ".update");
    protected internal override void OnLateUpdate() => Journal.Add(label + ".late");
    protected internal override void OnDisable() => Journal.Add(label + ".disable");
    protected internal override void OnDestroy() => Journal.Add(label + ".destroy");

    public IEnumerator Run(IEnumerator body) => body;
}

/// <summary>Throws from its update to show the frame goes on.</summary>
public sealed class Thrower : Behaviour
{
    public int updates;
    /// <summary>
    /// Counted before the throw, so the number shows how often the method was entered.
    /// </summary>
    protected internal override void OnUpdate() { updates++; throw new InvalidOperationException("boom"); }
}

public sealed class Target : Behaviour
{
    public int calls;
    public string? lastText;
    public float lastValue;
    public void Hit() => calls++;
    public void Say(string s) { lastText = s; calls++; }
    public void Value(float v) { lastValue = v; calls++; }
}

/// <summary>
/// Scene files use these field names as JSON keys, so renaming a field means changing the scene
/// text in the tests as well.
/// </summary>
public sealed class Holder : Behaviour
{
    public SceneObject? target;
    public Target? targetComponent;
    public List<SceneObject> list = new();
    public CallbackList onEvent = new();
    public CallbackList<float> onValue = new();
    public int number;
    public float speed = 2f;
    public string text = "";
    public LayerMask mask;
    public System.Numerics.Vector3 offset;
    public Color tint = Color.White;
    public KeyCode key;
    /// <summary>
    /// The attribute lets the loader fill this field although it is private; tests read it through
    /// Hidden.
    /// </summary>
    [Serialized] private int _hidden = 0; // set by scene files
    public int Hidden => _hidden;
}
