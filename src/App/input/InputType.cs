using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Which pointer source an input component reads.</summary>
public enum InputType { Mouse = 0, Touch = 1 }
