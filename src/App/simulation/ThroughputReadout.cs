using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Live figures of the running machine on its panel: big chunks fed per minute, pieces per minute through
/// each counting zone (over the last minute, or since the start when shorter), the fill level in per cent,
/// and a one-minute sparkline of the first zone's throughput. Sampled four times a second of game time, so
/// the figures stand still while the game is paused. Allocates nothing once its rows are made.
/// </summary>
public sealed class ThroughputReadout : Behaviour
{
    /// <summary>Seconds of game time between samples.</summary>
    public const float SampleInterval = 0.25f;
    private const int Samples = 241;      // one minute of samples and the one before it
    private const int Bars = 60;          // one bar per second
    private const float MinimumWindow = 5f;

    private sealed class Source
    {
        public CountingZone? Zone;        // null: the generator's feed
        public readonly int[] Counts = new int[Samples];
        public RichText Value = null!;
    }

    private readonly List<Source> _sources = new();
    private readonly float[] _times = new float[Samples];
    private readonly float[] _bars = new float[Bars];
    private int _head = -1, _filled, _barHead, _samplesSinceBar;
    private float _nextSample;
    private readonly List<CountingZone> _found = new();

    private RectTransform _rows = null!;
    private RichText _fillValue = null!;
    private Image[] _barImages = Array.Empty<Image>();
    private float _barHeight;

    /// <summary>Per-minute figure of each source in the last sample: the feed first, then the zones.</summary>
    public float FeedPerMinute { get; private set; }
    public float FirstZonePerMinute { get; private set; }
    public int ZoneCount => Math.Max(0, _sources.Count - 1);

    /// <summary>Where the figures go: the rows container (rows are added for the zones found), the fill-level value text and the sparkline bars.</summary>
    public void Bind(RectTransform rows, RichText feedValue, RichText fillValue, Image[] bars, float barHeight)
    {
        _rows = rows;
        _fillValue = fillValue;
        _barImages = bars;
        _barHeight = barHeight;
        _sources.Clear();
        _sources.Add(new Source { Value = feedValue });
    }

    protected override void OnUpdate()
    {
        if (_sources.Count == 0) return;
        float now = Time.GameTime;
        if (_head >= 0 && now < _nextSample) return;
        _nextSample = now + SampleInterval;
        Sample(now);
    }

    // Zones come with the machine; in AR only once it is placed, so look again every two seconds until there are some.
    private void FindZones()
    {
        FindObjectsByType(_found);
        var zones = _found;
        for (int i = 0; i < zones.Count && i < 2; i++)
        {
            var row = MachinePanel.FigureRow(_rows, zones[i].SceneObject.Name, out var value);
            row.Transform.SetSiblingIndex(_rows.ChildCount - 2); // before the fill level
            var s = new Source { Zone = zones[i], Value = value };
            // A zone found late starts its history at its current count.
            for (int k = 0; k < Samples; k++) s.Counts[k] = zones[i].count;
            _sources.Add(s);
        }
    }

    private void Sample(float now)
    {
        if (ZoneCount == 0 && (_head + 1) % 8 == 0) FindZones();
        _head = (_head + 1) % Samples;
        if (_filled < Samples) _filled++;
        _times[_head] = now;
        int oldest = _filled < Samples ? 0 : (_head + 1) % Samples;
        var generator = InitalGenerator.Instance;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            int count = s.Zone is null ? (generator ? generator!.ProducedCount : 0) : (s.Zone ? s.Zone.count : s.Counts[Prev(_head)]);
            s.Counts[_head] = count;
            float window = MathF.Max(now - _times[oldest], MinimumWindow);
            float perMinute = (count - s.Counts[oldest]) / window * 60f;
            s.Value.Value = NumberText.PerMinute(perMinute);
            if (i == 0) FeedPerMinute = perMinute;
            else if (i == 1) FirstZonePerMinute = perMinute;
        }
        var display = SchlonzValue.Instance;
        _fillValue.Value = NumberText.Percent(display ? display!.schlonzLevel : 0f);

        if (++_samplesSinceBar >= (int)(1f / SampleInterval)) { _samplesSinceBar = 0; PushBar(); }
    }

    private static int Prev(int i) => (i + Samples - 1) % Samples;

    // A bar per second: the first zone's throughput over the last five seconds.
    private void PushBar()
    {
        var s = _sources.Count > 1 ? _sources[1] : _sources[0];
        int back = Math.Min(_filled - 1, 20);
        int then = (_head - back + Samples) % Samples;
        float span = _times[_head] - _times[then];
        _barHead = (_barHead + 1) % Bars;
        _bars[_barHead] = span > 0f ? (s.Counts[_head] - s.Counts[then]) / span * 60f : 0f;
        float max = 60f;
        for (int i = 0; i < Bars; i++) max = MathF.Max(max, _bars[i]);
        for (int i = 0; i < _barImages.Length && i < Bars; i++)
        {
            float v = _bars[(_barHead + 1 + i) % Bars];
            var rt = (RectTransform)_barImages[i].Transform;
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, MathF.Max(1f, v / max * _barHeight));
        }
    }
}
