/*
 * Reads and writes the values that steer transitions, blends and state speeds. Public overloads
 * taking a name hash it and pass the text along only for warnings; those taking a hash pass null.
 * Both end in a private method that asks Find for the parameter's index, then uses that index in
 * the value array of its type. Setters only store: transitions test the values later, during
 * Advance.
 */
namespace Showroom.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Sets a Bool parameter; unknown names and other types are reported once and ignored.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <inheritdoc cref="SetBool(string, bool)"/>
    public void SetBool(int nameHash, bool value) => SetBool(nameHash, value, null);
    /// <summary>
    /// False also when the parameter is unknown or not a Bool; a set Trigger therefore reads as
    /// false here.
    /// </summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int nameHash) => GetBool(nameHash, null);

    /// <summary>Sets an Int parameter; unknown names and other types are reported once and ignored.</summary>
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    /// <inheritdoc cref="SetInteger(string, int)"/>
    public void SetInteger(int nameHash, int value) => SetInteger(nameHash, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int nameHash) => GetInteger(nameHash, null);

    /// <summary>Sets a Float parameter; unknown names and other types are reported once and ignored.</summary>
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <inheritdoc cref="SetFloat(string, float)"/>
    public void SetFloat(int nameHash, float value) => SetFloat(nameHash, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int nameHash) => GetFloat(nameHash, null);

    /// <summary>Sets a Trigger; it stays set until a transition that tests it fires or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), true, name);
    /// <inheritdoc cref="SetTrigger(string)"/>
    public void SetTrigger(int nameHash) => SetTriggerValue(nameHash, true, null);
    /// <summary>
    /// Withdraws a trigger that no transition has consumed yet.
    /// </summary>
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), false, name);
    public void ResetTrigger(int nameHash) => SetTriggerValue(nameHash, false, null);

    private void SetBool(int hash, bool value, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Bool, name);
        if (i >= 0) _bools[i] = value;
    }

    private bool GetBool(int hash, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Bool, name);
        return i >= 0 && _bools[i];
    }

    private void SetInteger(int hash, int value, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Int, name);
        if (i >= 0) _ints[i] = value;
    }

    private int GetInteger(int hash, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Int, name);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>
    /// Stores the value unchecked, NaN included: BlendWeight then picks the first clip, and Rate
    /// stops a state whose speed it scales.
    /// </summary>
    private void SetFloat(int hash, float value, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Float, name);
        if (i >= 0) _floats[i] = value;
    }

    /// <summary>
    /// Does not convert: an Int parameter holding 3 gives a warning and 0, although transition
    /// conditions can compare it as a number.
    /// </summary>
    private float GetFloat(int hash, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Float, name);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>
    /// Triggers share the bool array with Bool parameters. Setting one twice before it is consumed
    /// counts once, since ConsumeTriggers just clears the flag.
    /// </summary>
    private void SetTriggerValue(int hash, bool value, string? name)
    {
        int i = Find(hash, AnimatorParameterType.Trigger, name);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>
    /// Returns the parameter's index in the graph, or -1 after a warning, so callers must test the
    /// sign before indexing.
    /// </summary>
    private int Find(int hash, AnimatorParameterType wanted, string? name)
    {
        // Must come first, as the lookup reads the built graph.
        EnsureBuilt();
        if (!_graph.parameterByHash.TryGetValue(hash, out int i))
        {
            WarnOnce(hash, $"has no parameter {(name is null ? "with hash " + hash : "'" + name + "'")}");
            return -1;
        }
        var actual = _graph.parameters[i].type;
        if (actual != wanted)
        {
            // The shift binds before the XOR, so the wanted type alters the key's top byte and
            // different wrong uses of one parameter get separate warnings.
            WarnOnce(hash ^ (int)wanted << 24, $"parameter '{_graph.parameters[i].name}' is a {actual}, not a {wanted}");
            return -1;
        }
        return i;
    }
}
