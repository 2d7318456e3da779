using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Called in frames without pointer activity.</summary>
public interface IPostUpdate { void PostUpdate(); }
