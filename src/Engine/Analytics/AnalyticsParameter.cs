namespace Showroom.Engine.Analytics;

/// <summary>One named parameter of an event: a text or a number.</summary>
public readonly struct AnalyticsParameter
{
    /// <summary>The parameter's name (letters, digits and underscores, starting with a letter; at most 40).</summary>
    public string Name { get; }
    /// <summary>The text value, or null for a number.</summary>
    public string? Text { get; }
    /// <summary>The number value when <see cref="Text"/> is null.</summary>
    public double Number { get; }

    public AnalyticsParameter(string name, string value) { Name = name; Text = value ?? ""; Number = 0; }
    public AnalyticsParameter(string name, double value) { Name = name; Text = null; Number = value; }

    /// <summary>Whether the value is a number.</summary>
    public bool IsNumber => Text is null;

    public override string ToString() => IsNumber ? $"{Name}={Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Name}={Text}";
}
