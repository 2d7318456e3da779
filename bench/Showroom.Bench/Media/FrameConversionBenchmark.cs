using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Showroom.Desktop.Media;

namespace Showroom.Bench.Media;

/// <summary>
/// The decoder's one per-picture step of its own: turning libvlc's 32-bit B, G, R, X picture into RGBA in
/// place, for a 1280 x 720 picture, vectorised (ours) against a plain byte loop.
/// </summary>
[MemoryDiagnoser]
public unsafe class FrameConversionBenchmark
{
    private const int Size = 1280 * 720 * 4;
    private byte* _picture;

    [GlobalSetup]
    public void Setup()
    {
        _picture = (byte*)NativeMemory.AlignedAlloc(Size, 64);
        for (int i = 0; i < Size; i++) _picture[i] = (byte)i;
    }

    [Benchmark]
    public void Vectorised() => FrameBuffers.SwapRedBlue(_picture, Size);

    [Benchmark(Baseline = true)]
    public void ByteLoop()
    {
        var p = _picture;
        for (int i = 0; i < Size; i += 4)
        {
            byte b = p[i];
            p[i] = p[i + 2];
            p[i + 2] = b;
            p[i + 3] = 255;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => NativeMemory.AlignedFree(_picture);
}
