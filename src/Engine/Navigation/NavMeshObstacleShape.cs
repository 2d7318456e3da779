namespace Showroom.Engine.Navigation;

/// <summary>The outline a <see cref="NavMeshObstacle"/> keeps agents out of.</summary>
public enum NavMeshObstacleShape { Box = 0, Capsule = 1 }
