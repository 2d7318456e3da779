using System.Data.SqlTypes;
using System.Numerics;

/// <summary>The records one receiver hands out in one call.</summary>
public struct HandlerOutputData
{
    public List<IHandlerData> handlerDataList;
}
