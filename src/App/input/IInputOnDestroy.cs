using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Called when the input component is destroyed.</summary>
public interface IInputOnDestroy { void Destroyed(); }
