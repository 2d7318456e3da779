using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Carried as a setting; the pointer sources always read the engine's classic input.</summary>
public enum InputSystem { Legacy = 0, New = 1 }
