/*
 * Selects how GridLayoutGroup.Grid gets its column count; Flexible derives it from the width.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
