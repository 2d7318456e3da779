using System.Data.SqlTypes;
using System.Numerics;

/// <summary>Accepts records.</summary>
public interface IInsertData { void SetData(IHandlerData inputData); }

/// <summary>The typed form; implementers forward the untyped call to it.</summary>
public interface IInsertData<T> : IInsertData { void SetData(T insertData); }
