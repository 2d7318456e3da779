using System.CommandLine;
using System.Globalization;

namespace Showroom;

/// <summary>
/// One command-line option: how it is written, what it means, and how its value lands in the settings.
/// Values are checked here, with messages in plain words ("--frames needs a whole number from 0 to ...,
/// got 'abc'"), so a bad value never shows a type name.
/// </summary>
internal sealed class AppOption
{
    /// <summary>Reads the option's value from a parse into the settings; returns a message when the value is bad.</summary>
    private delegate string? Applier(ParseResult result, AppMain.Settings settings);

    private readonly Applier _apply;

    /// <summary>The option as the command-line library knows it (for parsing and --help).</summary>
    public Option Symbol { get; }

    public string Name => Symbol.Name;

    private AppOption(Option symbol, Applier apply) { Symbol = symbol; _apply = apply; }

    /// <summary>Applies the value (when the option was given); a message when it is bad.</summary>
    public string? Apply(ParseResult result, AppMain.Settings settings) =>
        result.GetResult(Symbol) is null ? null : _apply(result, settings);

    /// <summary>An option without a value ("--headless").</summary>
    public static AppOption Flag(string name, string description, Action<AppMain.Settings> set)
    {
        var o = new Option<bool>(name) { Description = description };
        return new AppOption(o, (r, s) => { if (r.GetValue(o)) set(s); return null; });
    }

    /// <summary>An option with a free text value ("--screenshot FILE").</summary>
    public static AppOption Text(string name, string valueName, string description, Action<AppMain.Settings, string> set)
    {
        var o = new Option<string>(name) { HelpName = valueName, Description = description };
        return new AppOption(o, (r, s) =>
        {
            string? v = r.GetValue(o);
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return $"{name} needs a {valueName} after it";
            set(s, v);
            return null;
        });
    }

    /// <summary>An option with a whole number from <paramref name="min"/> to <paramref name="max"/> ("--frames N").</summary>
    public static AppOption Int(string name, string valueName, string description, int min, int max, Action<AppMain.Settings, int> set)
    {
        var o = new Option<string>(name) { HelpName = valueName, Description = description };
        return new AppOption(o, (r, s) =>
        {
            string? v = r.GetValue(o);
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return $"{name} needs a number {valueName} after it";
            if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
                return $"{name} needs a whole number from {min} to {max}, got '{v}'";
            set(s, (int)n);
            return null;
        });
    }

    /// <summary>An option with a number from <paramref name="min"/> to <paramref name="max"/> ("--render-scale 0.75").</summary>
    public static AppOption Number(string name, string valueName, string description, float min, float max, Action<AppMain.Settings, float> set)
    {
        var o = new Option<string>(name) { HelpName = valueName, Description = description };
        return new AppOption(o, (r, s) =>
        {
            string? v = r.GetValue(o);
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return $"{name} needs a number {valueName} after it";
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n >= min && n <= max))
                return $"{name} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{v}'";
            set(s, n);
            return null;
        });
    }

    /// <summary>An option whose value is one of a few words ("--log-level info|warning|error").</summary>
    public static AppOption Choice<T>(string name, string valueName, string description, (string word, T value)[] choices, Action<AppMain.Settings, T> set)
    {
        var o = new Option<string>(name) { HelpName = valueName, Description = description };
        string list = ListOf(choices.Select(c => c.word).ToArray());
        return new AppOption(o, (r, s) =>
        {
            string? v = r.GetValue(o);
            foreach (var (word, value) in choices)
                if (string.Equals(word, v, StringComparison.OrdinalIgnoreCase)) { set(s, value); return null; }
            return string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)
                ? $"{name} needs one of {list} after it"
                : $"{name} must be {list}, got '{v}'";
        });
    }

    private static string ListOf(string[] words) =>
        words.Length == 1 ? words[0] : string.Join(", ", words[..^1]) + " or " + words[^1];
}
