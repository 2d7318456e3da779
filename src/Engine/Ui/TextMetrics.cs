using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>Font metrics shared by layout, hit areas and drawing.</summary>
public static class TextMetrics
{
    /// <summary>Line advance as a multiple of the font size (DejaVu Sans: ascent + descent = 1.164 em).</summary>
    public const float LineHeight = 1.17f;

    /// <summary>The measurer in use; replaced by the desktop with the loaded font's advances.</summary>
    public static TextWidthMeasurer Measure { get; set; } = Estimate;

    /// <summary>An estimate from DejaVu Sans' average advances (narrow, normal and wide letters).</summary>
    public static float Estimate(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text)
        {
            w += c switch
            {
                ' ' => 0.318f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.30f,
                'm' or 'w' or 'M' or 'W' => 0.90f,
                >= 'A' and <= 'Z' => 0.70f,
                >= '0' and <= '9' => 0.636f,
                _ => 0.60f,
            };
        }
        return w * fontSize * (bold ? 1.08f : 1f);
    }
}
