using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;

/// <summary>
/// Keeps a video picture at its own shape inside its parent (bars above and below, or at the sides, instead
/// of a stretched picture), 16:9 until the video's size is known.
/// </summary>
public sealed class VideoAspectFit : Behaviour
{
    private VideoPlayer? _player;

    protected override void OnCreate() => _player = GetComponentInParent<VideoPlayer>();

    protected override void OnLateUpdate()
    {
        if (Transform is not RectTransform rect || Transform.Parent is not RectTransform parent) return;
        float aspect = _player is not null && _player && _player.Width > 0 && _player.Height > 0 ? _player.Width / (float)_player.Height : 16f / 9f;
        var area = parent.Rect;
        if (area.Width <= 0 || area.Height <= 0) return;
        var size = area.Width / area.Height > aspect ? new Vector2(area.Height * aspect, area.Height) : new Vector2(area.Width, area.Width / aspect);
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != centre || rect.AnchorMax != centre) rect.Set(centre, centre, centre, Vector2.Zero, size);
        else if (Vector2.DistanceSquared(rect.SizeDelta, size) > 0.01f) rect.SizeDelta = size;
    }
}
