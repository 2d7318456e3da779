using System.Diagnostics;
using System.Globalization;
using Showroom.Desktop.Media;

namespace Showroom.Desktop.Tests.Media;

/// <summary>
/// Test videos made on the spot with the ffmpeg program: a moving test picture with a 440 Hz tone, and the
/// frame number stamped across the top as 12 black or white blocks (lowest bit on the left), so a test can
/// read from the pixels which frame is shown.
/// </summary>
internal static class TestMedia
{
    public const int StampBits = 12;
    private static readonly Lazy<string?> s_problem = new(FindProblem);

    /// <summary>Why real-decoder tests cannot run here (no ffmpeg or no libvlc), or null.</summary>
    public static string? Problem => s_problem.Value;

    private static string? FindProblem()
    {
        if (FindOnPath("ffmpeg") is null) return "the ffmpeg program is not installed (package ffmpeg), so no test video can be made";
        if (!LibVlcDecoderFactory.IsAvailable(out var why)) return "libvlc is not available: " + why;
        return null;
    }

    /// <summary>Makes an H.264 MP4 (no B-frames unless <paramref name="bFrames"/>) in <paramref name="folder"/> and returns its path.</summary>
    public static string MakeClip(string folder, string name = "clip.mp4", int width = 320, int height = 180, double seconds = 3, int fps = 30, bool bFrames = false, bool fastStart = false)
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, name);
        string bit = $"255*mod(floor(N/pow(2,floor(X*{StampBits}/W))),2)";
        string stamp = $"if(lt(Y,H/8),{bit},{{0}}(X,Y))";
        string vf = $"format=rgb24,geq=r='{string.Format(stamp, "r")}':g='{string.Format(stamp, "g")}':b='{string.Format(stamp, "b")}',format=yuv420p";
        string dur = seconds.ToString("0.###", CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-v", "error", "-y",
            "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate={fps}:duration={dur}",
            "-f", "lavfi", "-i", $"sine=frequency=440:duration={dur}",
            "-vf", vf, "-c:v", "libx264", "-preset", "veryfast", "-g", fps.ToString(CultureInfo.InvariantCulture),
            "-bf", bFrames ? "3" : "0", "-c:a", "aac", "-shortest",
        };
        if (fastStart) { args.Add("-movflags"); args.Add("+faststart"); }
        args.Add(file);
        Run("ffmpeg", args);
        return file;
    }

    /// <summary>Reads the frame number stamped into an RGBA picture (top row first).</summary>
    public static int ReadStamp(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int y = height / 16, n = 0;
        for (int bit = 0; bit < StampBits; bit++)
        {
            int x = (int)((bit + 0.5) * width / StampBits);
            int g = rgba[(y * width + x) * 4 + 1];
            if (g > 128) n |= 1 << bit;
        }
        return n;
    }

    private static void Run(string program, List<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err}");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}

/// <summary>A test on the real decoder: skipped, with the reason, where ffmpeg or libvlc is missing.</summary>
public sealed class MediaFactAttribute : Xunit.FactAttribute
{
    public MediaFactAttribute()
    {
        if (TestMedia.Problem is { } p) Skip = p;
    }
}
