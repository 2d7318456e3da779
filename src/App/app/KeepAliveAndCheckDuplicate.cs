using Showroom.Engine;

/// <summary>
/// Keeps its object across scene loads; a copy whose <see cref="keepAliveId"/> is already taken by
/// another live copy removes its own object at once, inside its creation handler.
/// </summary>
public class KeepAliveAndCheckDuplicate : Behaviour
{
    public int keepAliveId;

    private static readonly List<KeepAliveAndCheckDuplicate> s_scratch = new();

    protected override void OnCreate()
    {
        DontDestroyOnLoad(SceneObject);
        FindObjectsByType(s_scratch);
        var ownType = GetType();
        bool duplicate = false;
        foreach (var other in s_scratch)
        {
            if (ReferenceEquals(other, this) || !ownType.IsInstanceOfType(other)) continue;
            if (other.keepAliveId == keepAliveId) { duplicate = true; break; }
        }
        s_scratch.Clear();
        if (duplicate) DestroyImmediate(SceneObject);
    }
}
