namespace Showroom.Engine.Ar;

/// <summary>A problem found in an AR data file (room, camera path, settings): where it is and what is wrong.</summary>
public sealed record ArFileError(string File, int Line, string JsonPath, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line} at {JsonPath}: {Message}" : $"{File}: {Message}";
}
