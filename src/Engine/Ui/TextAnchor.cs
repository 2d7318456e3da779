/*
 * Ordered row by row, because TextGraphic.Emit derives row and column by threes.
 */
using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
