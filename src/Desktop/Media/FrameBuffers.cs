using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Showroom.Desktop.Media;

/// <summary>
/// Three picture buffers of one size in native memory, handed round between the decoder's drawing thread
/// and the main thread without locks: the decoder fills the back buffer and publishes it; the main thread
/// latches the newest published one as its front buffer, which nobody writes until it latches again.
/// </summary>
internal sealed unsafe class FrameBuffers : IDisposable
{
    private const int NewFlag = 4;
    private readonly byte* _b0, _b1, _b2;
    private readonly long[] _seq = new long[3];
    private int _back, _front = 2, _shared = 1, _lastPublished = -1;
    private bool _disposed;

    public int Width { get; }
    public int Height { get; }
    public int Size { get; }

    public FrameBuffers(int width, int height)
    {
        Width = width; Height = height; Size = checked(width * height * 4);
        _b0 = (byte*)NativeMemory.AlignedAlloc((nuint)Size, 64);
        _b1 = (byte*)NativeMemory.AlignedAlloc((nuint)Size, 64);
        _b2 = (byte*)NativeMemory.AlignedAlloc((nuint)Size, 64);
        NativeMemory.Clear(_b0, (nuint)Size); NativeMemory.Clear(_b1, (nuint)Size); NativeMemory.Clear(_b2, (nuint)Size);
    }

    private byte* At(int i) => i == 0 ? _b0 : i == 1 ? _b1 : _b2;

    /// <summary>The buffer the decoder writes next (decoder thread).</summary>
    public IntPtr Back => (IntPtr)At(_back);

    /// <summary>
    /// Decoder thread, after a picture was written to <see cref="Back"/> as B, G, R, X: turns it into RGBA and,
    /// unless <paramref name="onlyIfChanged"/> finds it equal to the last published picture, publishes it with
    /// <paramref name="sequence"/>. Returns whether it was published.
    /// </summary>
    public bool Publish(long sequence, bool onlyIfChanged)
    {
        var back = At(_back);
        SwapRedBlue(back, Size);
        if (onlyIfChanged && _lastPublished >= 0 && new ReadOnlySpan<byte>(back, Size).SequenceEqual(new ReadOnlySpan<byte>(At(_lastPublished), Size)))
            return false;
        _seq[_back] = sequence;
        _lastPublished = _back;
        int old = Interlocked.Exchange(ref _shared, _back | NewFlag);
        _back = old & 3;
        return true;
    }

    /// <summary>Main thread: makes the newest published picture the front one. False when nothing new was published.</summary>
    public bool TryLatch(out long sequence)
    {
        if ((Volatile.Read(ref _shared) & NewFlag) == 0) { sequence = 0; return false; }
        int old = Interlocked.Exchange(ref _shared, _front);
        _front = old & 3;
        sequence = _seq[_front];
        return true;
    }

    /// <summary>The front picture (main thread), RGBA, top row first.</summary>
    public ReadOnlySpan<byte> Front => new(At(_front), Size);

    /// <summary>B, G, R, X to R, G, B, 255 in place.</summary>
    internal static void SwapRedBlue(byte* p, int size)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var order = Vector256.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15, 18, 17, 16, 19, 22, 21, 20, 23, 26, 25, 24, 27, 30, 29, 28, 31);
            var alpha = Vector256.Create(0xFF000000u).AsByte();
            for (; i + 32 <= size; i += 32)
            {
                var v = Vector256.Load(p + i);
                (Vector256.Shuffle(v, order) | alpha).Store(p + i);
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            for (; i + 16 <= size; i += 16)
            {
                var v = Vector128.Load(p + i);
                (Vector128.Shuffle(v, order) | alpha).Store(p + i);
            }
        }
        for (; i + 4 <= size; i += 4)
        {
            byte b = p[i];
            p[i] = p[i + 2];
            p[i + 2] = b;
            p[i + 3] = 255;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativeMemory.AlignedFree(_b0); NativeMemory.AlignedFree(_b1); NativeMemory.AlignedFree(_b2);
    }
}
