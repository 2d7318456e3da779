using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Debug lines for this frame: calls made before the drawing step appear in this frame's draw list
/// (drawn on top of the scene unless <see cref="DepthTest"/> is set), then are forgotten.
/// </summary>
public static class Gizmos
{
    public static Color Color = Color.Yellow;
    public static bool DepthTest;

    private static List<LineItem>? Lines => RenderSystem.Active?.GizmoLines;

    public static void DrawLine(Vector3 a, Vector3 b) => DrawLine(a, b, Color);

    public static void DrawLine(Vector3 a, Vector3 b, Color color)
        => Lines?.Add(new LineItem { A = a, B = b, Color = color, Width = 0, DepthTest = DepthTest });

    public static void DrawRay(Vector3 origin, Vector3 direction) => DrawLine(origin, origin + direction, Color);

    public static void DrawWireCube(Vector3 centre, Vector3 size)
    {
        var h = size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // the four edges along each axis
            float s1 = (i & 1) == 0 ? -1 : 1, s2 = (i & 2) == 0 ? -1 : 1;
            DrawLine(centre + new Vector3(-h.X, s1 * h.Y, s2 * h.Z), centre + new Vector3(h.X, s1 * h.Y, s2 * h.Z));
            DrawLine(centre + new Vector3(s1 * h.X, -h.Y, s2 * h.Z), centre + new Vector3(s1 * h.X, h.Y, s2 * h.Z));
            DrawLine(centre + new Vector3(s1 * h.X, s2 * h.Y, -h.Z), centre + new Vector3(s1 * h.X, s2 * h.Y, h.Z));
        }
    }

    public static void DrawWireSphere(Vector3 centre, float radius, int segments = 32)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var (s0, c0) = MathF.SinCos(a0); var (s1, c1) = MathF.SinCos(a1);
            DrawLine(centre + new Vector3(c0, s0, 0) * radius, centre + new Vector3(c1, s1, 0) * radius);
            DrawLine(centre + new Vector3(c0, 0, s0) * radius, centre + new Vector3(c1, 0, s1) * radius);
            DrawLine(centre + new Vector3(0, c0, s0) * radius, centre + new Vector3(0, c1, s1) * radius);
        }
    }

    /// <summary>Red, green and blue lines along a transform's right, up and forward axes.</summary>
    public static void DrawAxes(Transform t, float length = 0.5f)
    {
        var p = t.Position;
        DrawLine(p, p + t.Right * length, Color.Red);
        DrawLine(p, p + t.Up * length, Color.Green);
        DrawLine(p, p + t.Forward * length, Color.Blue);
    }

    public static void DrawBounds(Bounds b) => DrawWireCube(b.Center, b.Size);
}
