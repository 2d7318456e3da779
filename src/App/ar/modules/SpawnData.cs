/// <summary>Handed on by the spawner receiver: whether the current press placed a module.</summary>
public struct SpawnData : IHandlerData, IComparable
{
    private bool init;
    public bool spawnedInInteraction;

    public void Init() => init = true;
    public readonly bool IsNull => !init;
    public readonly int CompareTo(object? obj) => 0;
}
