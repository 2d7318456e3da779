/*
 * Tags a draw list item as a four-corner quad or a text run.
 */
using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

public enum UiDrawKind { Quad, Text }
