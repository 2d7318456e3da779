namespace Showroom.Engine;

/// <summary>A short message for the user, shown for a few seconds (see <see cref="Notices"/>).</summary>
public sealed record Notice(string Text, LogLevel Level, double ShownAt, float Seconds)
{
    /// <summary>Opacity at real time <paramref name="now"/>: 1 while shown, fading over the last half second, 0 when gone.</summary>
    public float Opacity(double now)
    {
        double left = ShownAt + Seconds - now;
        if (left <= 0) return 0f;
        return (float)Math.Min(1.0, left / Notices.FadeSeconds);
    }
}
