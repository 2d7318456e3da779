using System.Numerics;

/// <summary>The floor rectangle a module covers, in its own space (x and z, metres), and the free floor it needs around it.</summary>
public struct ModuleFootprint
{
    public Vector2 Min;
    public Vector2 Max;
    /// <summary>Service clearance to a wall (metres).</summary>
    public float Clearance;

    public ModuleFootprint(Vector2 min, Vector2 max, float clearance)
    {
        Min = min;
        Max = max;
        Clearance = clearance;
    }

    /// <summary>Corner <paramref name="i"/> (0 to 3, going round) in the module's space at floor height.</summary>
    public readonly Vector3 Corner(int i) => i switch
    {
        0 => new Vector3(Min.X, 0f, Min.Y),
        1 => new Vector3(Min.X, 0f, Max.Y),
        2 => new Vector3(Max.X, 0f, Max.Y),
        _ => new Vector3(Max.X, 0f, Min.Y),
    };
}
