namespace Showroom.Engine.Rendering;

/// <summary>
/// The automatic render scale: fed the length of every frame, it moves the scale in small steps to hold
/// the target frame rate. It judges the median of the last frames (one slow frame, a scene load, moves
/// nothing) and waits after every change until the new scale shows in the figures. It steps down soon
/// when frames run long (several steps at once when far off), and steps up only after a longer spell in
/// which the next step is predicted to fit with room to spare (several steps when they all fit, coming
/// back from a slow spell); the prediction learns the frame's fixed part from the last two scales it ran at. A step up that has to be taken back within a few seconds
/// marks that scale as a ceiling: the next try to reach it waits twice as long (up to half a minute), so
/// the scale does not pump. When frames are held at the target by the display's refresh, so no room can
/// be seen, it tries a step up now and then under the same rule.
/// </summary>
public sealed class RenderScaleController
{
    /// <summary>Frames in the median.</summary>
    public const int Window = 15;
    /// <summary>Scale change of one step.</summary>
    public const float Step = 0.05f;
    private const float Settle = 0.35f;          // seconds after a change before frames are judged
    private const float SlowFor = 0.3f;          // seconds of long frames before stepping down
    private const float BaseUpWait = 1.5f;       // seconds of room before stepping up
    private const float MaxUpWait = 32f;
    private const float FailedUpWindow = 4f;     // a step down this soon after a step up means the step up failed
    private const float SlowFactor = 1.03f, RoomFactor = 0.95f;
    private const float NoCeiling = 2f;

    private readonly float[] _ring = new float[Window];
    private int _count, _next;
    private float _sinceChange, _slowFor, _roomFor, _pinnedFor, _sinceUp = float.MaxValue;
    private float _ceiling = NoCeiling, _ceilingWait = BaseUpWait;
    private float _prevScale, _prevMedian;
    private float _beforeUp;

    /// <param name="start">Scale to start at (clamped to the range).</param>
    /// <param name="targetFps">Frames per second to hold.</param>
    public RenderScaleController(float start = 1f, float targetFps = 60f, float min = RenderProfile.MinScale, float max = RenderProfile.MaxScale)
    {
        Min = Math.Clamp(min, 0.1f, 1f);
        Max = Math.Clamp(max, Min, 1f);
        TargetFrameSeconds = 1f / MathF.Max(1f, targetFps);
        Scale = Snap(Math.Clamp(start, Min, Max));
    }

    public float Min { get; }
    public float Max { get; }
    public float TargetFrameSeconds { get; }
    /// <summary>The current render scale (a multiple of <see cref="Step"/> inside Min..Max).</summary>
    public float Scale { get; private set; }
    /// <summary>Median of the recent frames in seconds (0 until enough frames were seen).</summary>
    public float MedianFrameSeconds { get; private set; }
    /// <summary>How many times the scale changed.</summary>
    public int Changes { get; private set; }
    /// <summary>Seconds of room needed before the next try at the scale that last failed.</summary>
    public float UpWait => _ceilingWait;

    /// <summary>Takes the length of the frame just shown (seconds); returns true when the scale changed.</summary>
    public bool Update(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f) return false;
        frameSeconds = MathF.Min(frameSeconds, 1f);
        _ring[_next] = frameSeconds;
        _next = (_next + 1) % Window;
        if (_count < Window) _count++;
        _sinceChange += frameSeconds;
        if (_sinceUp < float.MaxValue)
        {
            bool young = _sinceUp < FailedUpWindow;
            _sinceUp += frameSeconds;
            // a step up that held to the ceiling or past it lifts the ceiling
            if (young && _sinceUp >= FailedUpWindow && Scale >= _ceiling - 1e-3f) { _ceiling = NoCeiling; _ceilingWait = BaseUpWait; }
        }
        if (_count < Window / 2 + 1 || _sinceChange < Settle) return false;

        float m = MedianFrameSeconds = Median();
        float budget = TargetFrameSeconds;
        if (m > budget * SlowFactor)
        {
            _roomFor = 0; _pinnedFor = 0;
            _slowFor += frameSeconds;
            if (_slowFor < SlowFor || Scale <= Min) return false;
            float next;
            if (_sinceUp < FailedUpWindow)
            {
                // the last step up did not fit: back to where it was, and wait longer before that scale again
                _ceilingWait = MathF.Abs(Scale - _ceiling) < 1e-3f ? MathF.Min(_ceilingWait * 2f, MaxUpWait) : 2f * BaseUpWait;
                _ceiling = Scale;
                next = MathF.Min(_beforeUp, Scale - Step);
            }
            else
            {
                // close to the scale that fits (cost ~ scale squared), at least one step, at most three
                float fit = Scale * MathF.Sqrt(budget * 0.92f / m);
                next = Snap(Math.Clamp(fit, Scale - 3 * Step, Scale - Step));
            }
            _sinceUp = float.MaxValue;
            return Change(MathF.Max(Snap(next), Min), m);
        }
        _slowFor = 0;
        if (Scale >= Max) { _roomFor = 0; _pinnedFor = 0; return false; }
        float up = Snap(MathF.Min(Scale + Step, Max));
        if (Predict(up, m) < budget * RoomFactor) { _roomFor += frameSeconds; _pinnedFor = 0; }
        else
        {
            _roomFor = 0;
            // Frames right at the target are held there by the display; only a try shows whether there is room.
            if (m > budget * 0.97f) _pinnedFor += frameSeconds; else _pinnedFor = 0;
        }
        float wait = up >= _ceiling - 1e-3f ? _ceilingWait : BaseUpWait;
        if (_roomFor >= wait || _pinnedFor >= wait * 2f)
        {
            // with plenty of room (back from a slow spell), up to three steps at once, never past the ceiling
            float target = up;
            if (_roomFor >= wait)
                for (int k = 2; k <= 3; k++)
                {
                    float further = Snap(MathF.Min(Scale + k * Step, Max));
                    if (further <= target || further >= _ceiling - 1e-3f || Predict(further, m) >= budget * RoomFactor) break;
                    target = further;
                }
            _sinceUp = 0;
            _beforeUp = Scale;
            return Change(target, m);
        }
        return false;
    }

    /// <summary>Frame time expected at <paramref name="scale"/>: a fixed part plus one growing with the pixels, fitted to the last two scales.</summary>
    private float Predict(float scale, float m)
    {
        float s = Scale;
        if (_prevScale > 0f && MathF.Abs(_prevScale - s) > 1e-3f)
        {
            float k = (_prevMedian - m) / (_prevScale * _prevScale - s * s);
            float f = m - k * s * s;
            // only a consistent fit: the load may have changed between the two points (a slow spell)
            if (k > 0f && float.IsFinite(k) && f >= 0f) return f + k * scale * scale;
        }
        return m * (scale / s) * (scale / s);
    }

    private bool Change(float next, float median)
    {
        if (MathF.Abs(next - Scale) < 1e-4f) return false;
        _prevScale = Scale; _prevMedian = median;
        Scale = next;
        Changes++;
        _count = 0; _next = 0; _sinceChange = 0; _slowFor = 0; _roomFor = 0; _pinnedFor = 0;
        return true;
    }

    private float Median()
    {
        Span<float> s = stackalloc float[Window];
        for (int i = 0; i < _count; i++) s[i] = _ring[i];
        var part = s[.._count];
        part.Sort();
        return _count % 2 == 1 ? part[_count / 2] : 0.5f * (part[_count / 2 - 1] + part[_count / 2]);
    }

    private float Snap(float s) => Math.Clamp(MathF.Round(s / Step) * Step, Min, Max);
}
