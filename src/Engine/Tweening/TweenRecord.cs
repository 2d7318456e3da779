/*
 * Holds one tween's state: TweenSystem fills it on start, advances it each frame and, once done is
 * set, clears and pools it.
 */
using System.Numerics;

namespace Showroom.Engine.Tweening;

internal enum TweenKind { Value, Scale }

/// <summary>One running tween; pooled by the tween system and reused once it ended.</summary>
internal sealed class TweenRecord
{
    internal int generation;
    internal bool done;
    internal TweenKind kind;
    internal SceneObject obj = null!;
    internal TweenSettings settings;
    internal float from, to;
    internal Vector3 scaleFrom, scaleTo;
    internal float elapsed;
    internal int startFrame;
    internal bool warnedUpdate, warnedComplete;

    /// <summary>
    /// Drops the object and delegates so a pooled record does not keep them alive; generation
    /// survives and rises with each reuse.
    /// </summary>
    internal void Clear()
    {
        obj = null!;
        settings = default;
        elapsed = 0f;
        warnedUpdate = warnedComplete = false;
    }
}
