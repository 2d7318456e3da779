using System.Numerics;
using Showroom.App.Tests.assets;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;

namespace Showroom.App.Tests.media;

/// <summary>Shipped-scene fixture with the scripted video decoder and pointer helpers that press UI elements where they are drawn.</summary>
public abstract class MediaSceneTest : ShippedSceneTest
{
    protected readonly ScriptedVideoDecoderFactory Videos = new();

    protected MediaSceneTest()
    {
        _host.Runtime.GetSystem<VideoSystem>()!.DecoderFactory = Videos;
    }

    /// <summary>The centre of a UI element on the screen (bottom-left pixels).</summary>
    protected static Vector2 CentreOf(Component c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    protected void Click(Component c)
    {
        var p = CentreOf(c);
        _host.Click(p.X, p.Y);
    }

    /// <summary>A drag from one point to another over a few frames.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        _host.PointerDown(from.X, from.Y);
        _host.Step();
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            _host.PointerMove(p.X, p.Y);
            _host.Step();
        }
        _host.PointerUp();
        _host.Step();
    }
}
