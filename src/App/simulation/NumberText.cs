using System.Globalization;

/// <summary>
/// Texts of the figures the machine panel shows, made once: the read-outs change a few times a second and
/// must not allocate a string each time.
/// </summary>
internal static class NumberText
{
    private const int MaxPerMinute = 2000;
    private static readonly string[] s_perMinute = Make(MaxPerMinute + 1, i => i.ToString(CultureInfo.InvariantCulture) + " /min");
    private static readonly string[] s_percent = Make(101, i => i.ToString(CultureInfo.InvariantCulture) + " %");
    private static readonly string[] s_tenths = Make(201, i => (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " /s");

    /// <summary>"N /min", rounded; above the table's end "2000+ /min".</summary>
    public static string PerMinute(float value)
    {
        int i = (int)MathF.Round(MathF.Max(0f, float.IsFinite(value) ? value : 0f));
        return i <= MaxPerMinute ? s_perMinute[i] : "2000+ /min";
    }

    /// <summary>"N %" of a fraction, within 0 and 100.</summary>
    public static string Percent(float fraction) =>
        s_percent[(int)MathF.Round(Math.Clamp(float.IsFinite(fraction) ? fraction : 0f, 0f, 1f) * 100f)];

    /// <summary>"X.X /s", to a tenth, within 0 and 20.</summary>
    public static string PerSecond(float value) =>
        s_tenths[(int)MathF.Round(Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 20f) * 10f)];

    private static string[] Make(int n, Func<int, string> f)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = f(i);
        return a;
    }
}
