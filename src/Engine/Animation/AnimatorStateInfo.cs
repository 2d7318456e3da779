namespace Showroom.Engine.Animation;

/// <summary>A snapshot of the state a layer is in.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 when the layer has no state.</summary>
    public int NameHash { get; init; }
    /// <summary>Cycles of the state played so far: 0 at entry, 1 at the end of the first cycle.</summary>
    public float NormalizedTime { get; init; }
    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; init; }
    public float Speed { get; init; }

    /// <summary>Whether this is the state with the given name.</summary>
    public bool IsName(string name) => NameHash != 0 && NameHash == Animator.StringToHash(name);
}
