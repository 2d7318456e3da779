using System.Numerics;

namespace Showroom.Engine.Animation;

public sealed partial class Animator
{
    // The bones that any clip of the controller moves, found below this object when the controller is
    // compiled, with the pose they had then (what a clip that leaves a bone alone mixes towards).
    private Transform?[] _bones = Array.Empty<Transform?>();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private bool[] _movesPosition = Array.Empty<bool>();
    private bool[] _movesRotation = Array.Empty<bool>();
    private Vector3[] _snapPosition = Array.Empty<Vector3>();
    private Quaternion[] _snapRotation = Array.Empty<Quaternion>();
    private Vector3[] _accPosition = Array.Empty<Vector3>();
    private Vector4[] _accRotation = Array.Empty<Vector4>();

    /// <summary>Number of bones the animator poses (those its clips move and that exist below its object).</summary>
    public int BoneCount { get { EnsureBuilt(); return _bones.Length; } }

    private void BindBones()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<Transform?>();
        var motions = _graph.Motions().ToList();
        foreach (var m in motions)
        {
            m.curveOfBone = new int[m.clips.Length][];
            foreach (var clip in m.clips)
                foreach (var c in clip.Curves)
                {
                    if (index.ContainsKey(c.Path)) continue;
                    Transform? t = !sceneObject ? null : c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
                    if (!t && sceneObject)
                        WarnOnce(StringToHash(c.Path) ^ 0x0B0E0B0E, $"has no bone '{c.Path}' that clip '{clip.Name}' moves; that curve is ignored");
                    index[c.Path] = bones.Count;
                    bones.Add(t);
                }
        }
        int n = bones.Count;
        _bones = bones.ToArray();
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _movesPosition = new bool[n];
        _movesRotation = new bool[n];
        _snapPosition = new Vector3[n];
        _snapRotation = new Quaternion[n];
        _accPosition = new Vector3[n];
        _accRotation = new Vector4[n];
        for (int b = 0; b < n; b++)
        {
            var t = _bones[b];
            _restPosition[b] = !t ? Vector3.Zero : t!.LocalPosition;
            _restRotation[b] = !t ? Quaternion.Identity : t!.LocalRotation;
        }
        foreach (var m in motions)
            for (int k = 0; k < m.clips.Length; k++)
            {
                var map = new int[n];
                Array.Fill(map, -1);
                var curves = m.clips[k].Curves;
                for (int c = 0; c < curves.Count; c++)
                {
                    int b = index[curves[c].Path];
                    if (!_bones[b]) continue;
                    map[b] = c;
                    if (curves[c].PositionKeyCount > 0) _movesPosition[b] = true;
                    if (curves[c].RotationKeyCount > 0) _movesRotation[b] = true;
                }
                m.curveOfBone[k] = map;
            }
    }

    /// <summary>Weight of clip <paramref name="i"/> of a motion: 1 for a single clip, the linear mix of the two neighbouring thresholds for a blend.</summary>
    private float BlendWeight(AnimatorGraph.Motion m, int i)
    {
        int n = m.clips.Length;
        if (n == 1) return 1f;
        float v = m.parameter >= 0 ? _floats[m.parameter] : 0f;
        var th = m.thresholds;
        if (!(v > th[0])) return i == 0 ? 1f : 0f; // also NaN
        if (v >= th[n - 1]) return i == n - 1 ? 1f : 0f;
        if (i > 0 && v >= th[i - 1] && v < th[i]) return (v - th[i - 1]) / MathF.Max(th[i] - th[i - 1], 1e-6f);
        if (i < n - 1 && v >= th[i] && v < th[i + 1]) return 1f - (v - th[i]) / MathF.Max(th[i + 1] - th[i], 1e-6f);
        return 0f;
    }

    /// <summary>Keeps the pose the figure has now as the start of a fade that replaces one cut short.</summary>
    private void TakeSnapshot()
    {
        for (int b = 0; b < _bones.Length; b++)
        {
            var t = _bones[b]!;
            if (!t) continue; // a bone destroyed since: the rest of the figure still moves
            _snapPosition[b] = t.LocalPosition;
            _snapRotation[b] = t.LocalRotation;
        }
    }

    /// <summary>Poses the bones from what every layer plays, later layers over earlier ones; layers without clips leave the figure alone.</summary>
    private void ApplyPose()
    {
        int n = _bones.Length;
        if (n == 0) return;
        for (int l = 0; l < _run.Length; l++)
        {
            var run = _run[l];
            var states = _graph.layers[l].states;
            var from = run.current >= 0 ? states[run.current].motion : null;
            var to = run.next >= 0 ? states[run.next].motion : null;
            bool fading = run.next >= 0;
            if (from is null && to is null && !(fading && run.fromSnapshot)) continue;

            Array.Clear(_accPosition);
            Array.Clear(_accRotation);
            float w = fading ? (run.fadeDuration > 0f ? MathUtil.Clamp01(run.fadeElapsed / run.fadeDuration) : 1f) : 0f;
            float total = 0f;
            float wFrom = 1f - w;
            if (wFrom > 0f)
            {
                if (fading && run.fromSnapshot) AddSnapshot(wFrom);
                else if (from is not null) AddMotion(from, run.currentTime, wFrom);
                else AddRest(wFrom);
                total += wFrom;
            }
            if (fading && w > 0f)
            {
                if (to is not null) AddMotion(to, run.nextTime, w);
                else AddRest(w);
                total += w;
            }
            if (total <= 0f) continue;
            for (int b = 0; b < n; b++)
            {
                var t = _bones[b]!;
                if (!t) continue; // a bone destroyed since: the rest of the figure still moves
                if (_movesPosition[b]) t.LocalPosition = _accPosition[b] / total;
                if (_movesRotation[b])
                {
                    var r = _accRotation[b];
                    float len = r.Length();
                    if (len > 1e-6f) t.LocalRotation = new Quaternion(r.X / len, r.Y / len, r.Z / len, r.W / len);
                }
            }
        }
    }

    private void AddMotion(AnimatorGraph.Motion m, float normalizedTime, float weight)
    {
        for (int k = 0; k < m.clips.Length; k++)
        {
            float wk = weight * BlendWeight(m, k);
            if (wk <= 0f) continue;
            var clip = m.clips[k];
            var map = m.curveOfBone[k];
            float seconds = clip.TimeAt(normalizedTime);
            for (int b = 0; b < _bones.Length; b++)
            {
                int c = map[b];
                Vector3 p = _restPosition[b];
                Quaternion q = _restRotation[b];
                if (c >= 0)
                {
                    if (_movesPosition[b] && clip.SamplePosition(c, seconds, out var sp)) p = sp;
                    if (_movesRotation[b] && clip.SampleRotation(c, seconds, out var sq)) q = sq;
                }
                Accumulate(b, p, q, wk);
            }
        }
    }

    private void AddSnapshot(float weight)
    {
        for (int b = 0; b < _bones.Length; b++) Accumulate(b, _snapPosition[b], _snapRotation[b], weight);
    }

    private void AddRest(float weight)
    {
        for (int b = 0; b < _bones.Length; b++) Accumulate(b, _restPosition[b], _restRotation[b], weight);
    }

    private void Accumulate(int b, Vector3 p, Quaternion q, float w)
    {
        _accPosition[b] += p * w;
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        var rest = _restRotation[b];
        // mix on the rest pose's side of the sphere, so opposite signs of one rotation do not cancel
        if (v.X * rest.X + v.Y * rest.Y + v.Z * rest.Z + v.W * rest.W < 0f) v = -v;
        _accRotation[b] += v * w;
    }
}
