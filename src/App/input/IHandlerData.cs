using System.Data.SqlTypes;
using System.Numerics;

/// <summary>A record passed between receivers.</summary>
public interface IHandlerData : INullable { }
