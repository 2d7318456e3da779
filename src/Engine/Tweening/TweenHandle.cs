namespace Showroom.Engine.Tweening;

/// <summary>
/// A started tween. Records are reused after a tween ends, so the handle carries the generation it was
/// given: an old handle reads as not running and stopping it does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal TweenHandle(TweenRecord record) { _record = record; _generation = record.generation; }

    /// <summary>Still updating (or waiting out its delay).</summary>
    public bool IsRunning => _record is not null && _record.generation == _generation && !_record.done;

    /// <summary>Stops the tween without its completion calls.</summary>
    public void Stop()
    {
        if (IsRunning) _record!.done = true;
    }
}
