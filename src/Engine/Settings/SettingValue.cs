using System.Text.Json;

namespace Showroom.Engine;

/// <summary>
/// One stored value: a number, a text, or any other JSON value read from the file, which is kept
/// as it was written so that saving never drops what another version of the app put there.
/// </summary>
internal readonly struct SettingValue
{
    public readonly JsonValueKind Kind;
    public readonly double Number;
    public readonly string? Text;
    /// <summary>The JSON text as read from the file (numbers and values that are neither numbers nor strings).</summary>
    public readonly string? Raw;

    private SettingValue(JsonValueKind kind, double number, string? text, string? raw)
    {
        Kind = kind; Number = number; Text = text; Raw = raw;
    }

    public static SettingValue OfNumber(double n) => new(JsonValueKind.Number, n, null, null);
    public static SettingValue OfText(string s) => new(JsonValueKind.String, 0, s, null);

    public static SettingValue From(JsonElement e) => e.ValueKind switch
    {
        // Numbers keep their text too, so a value this version does not use is written back unchanged.
        JsonValueKind.Number => new SettingValue(JsonValueKind.Number, e.GetDouble(), null, e.GetRawText()),
        JsonValueKind.String => OfText(e.GetString() ?? ""),
        _ => new SettingValue(e.ValueKind, 0, null, e.GetRawText()),
    };

    /// <summary>The value as a 32-bit integer when it is a whole number in range.</summary>
    public bool TryGetInt(out int value)
    {
        value = 0;
        if (Kind != JsonValueKind.Number || Number != Math.Floor(Number) || Number < int.MinValue || Number > int.MaxValue) return false;
        value = (int)Number;
        return true;
    }

    public void WriteTo(Utf8JsonWriter w)
    {
        if (Raw is not null) { w.WriteRawValue(Raw); return; }
        switch (Kind)
        {
            case JsonValueKind.Number:
                if (Number == Math.Floor(Number) && Math.Abs(Number) < 1e15) w.WriteNumberValue((long)Number);
                else w.WriteNumberValue(Number);
                break;
            case JsonValueKind.String: w.WriteStringValue(Text); break;
            default: w.WriteNullValue(); break;
        }
    }
}
