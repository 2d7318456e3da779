using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>Measures a run of text in the shipped font; the desktop installs the real font's metrics, headless runs use an estimate.</summary>
public delegate float TextWidthMeasurer(ReadOnlySpan<char> text, float fontSize, bool bold);
