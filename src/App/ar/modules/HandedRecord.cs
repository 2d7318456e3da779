using System.Runtime.CompilerServices;

/// <summary>
/// One boxed copy of an input record that a receiver hands out every frame: <see cref="Set"/> writes the
/// current fields into the same box, so handing the record on costs no allocation per frame. Subscribers
/// take a copy when they receive it.
/// </summary>
internal sealed class HandedRecord<T> where T : struct, IHandlerData
{
    /// <summary>The box handed out in the output list.</summary>
    public readonly IHandlerData Box;

    public HandedRecord(T initial) => Box = initial;

    /// <summary>Copies the record's current fields into the box and returns the box.</summary>
    public IHandlerData Set(in T value)
    {
        Unsafe.Unbox<T>(Box) = value;
        return Box;
    }
}
