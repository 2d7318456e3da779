using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>What the simulated tracker knows about one room surface: how long each cell has been seen, its feature points, its plane.</summary>
internal sealed class SurfaceTracker
{
    internal const float CellSize = 0.25f;

    internal readonly RoomSurface Surface;
    internal readonly int Cols, Rows;
    internal readonly float[] Seen;
    internal readonly bool[] VisibleNow;
    internal readonly Vector3[] Features;
    internal readonly ulong[] FeatureIds;
    internal ArPlane? Plane;
    internal int ObservedCount;

    internal SurfaceTracker(RoomSurface s, ref ulong nextFeatureId)
    {
        Surface = s;
        Cols = Math.Max(1, (int)MathF.Ceiling(s.Size.X / CellSize - 1e-4f));
        Rows = Math.Max(1, (int)MathF.Ceiling(s.Size.Y / CellSize - 1e-4f));
        Seen = new float[Cols * Rows];
        VisibleNow = new bool[Cols * Rows];
        int count = (int)MathF.Min(5000f, MathF.Round(s.Area * s.Material.FeatureDensity));
        Features = new Vector3[count];
        FeatureIds = new ulong[count];
        // Deterministic per surface, so a room always shows the same features.
        uint state = 0x9E3779B9u ^ (uint)(s.Index * 7919 + 17);
        for (int i = 0; i < count; i++)
        {
            float u = (Next(ref state) - 0.5f) * s.Size.X;
            float v = (Next(ref state) - 0.5f) * s.Size.Y;
            Features[i] = s.PointAt(u, v) + s.Normal * 0.001f;
            FeatureIds[i] = nextFeatureId++;
        }
    }

    private static float Next(ref uint x)
    {
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Surface (u, v) of the centre of cell (col, row).</summary>
    internal Vector2 CellCentre(int col, int row)
    {
        var min = CellMin(col, row);
        var max = CellMax(col, row);
        return (min + max) * 0.5f;
    }

    internal Vector2 CellMin(int col, int row) =>
        new(-Surface.Size.X * 0.5f + col * CellSize, -Surface.Size.Y * 0.5f + row * CellSize);

    internal Vector2 CellMax(int col, int row) =>
        Vector2.Min(CellMin(col, row) + new Vector2(CellSize), Surface.Size * 0.5f);

    /// <summary>Seconds the cell under surface point (u, v) has been seen, 0 outside.</summary>
    internal float SeenAt(Vector2 uv)
    {
        int c = (int)MathF.Floor((uv.X + Surface.Size.X * 0.5f) / CellSize);
        int r = (int)MathF.Floor((uv.Y + Surface.Size.Y * 0.5f) / CellSize);
        if (c < 0 || r < 0 || c >= Cols || r >= Rows) return 0f;
        return Seen[r * Cols + c];
    }

    internal void Clear()
    {
        Array.Clear(Seen);
        Array.Clear(VisibleNow);
        ObservedCount = 0;
        Plane = null;
    }
}
