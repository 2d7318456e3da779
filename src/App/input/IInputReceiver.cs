using System.Data.SqlTypes;
using System.Numerics;

/// <summary>A receiver of the pointer; true from <see cref="HandleInput"/> hands its records on.</summary>
public interface IInputReceiver
{
    bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList);
    bool Enabled { get; set; }
}
