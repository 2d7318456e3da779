using System.Collections;

namespace Showroom.Engine;

/// <summary>An operation that finishes later (scene loads, installs, permission requests...).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>0..1.</summary>
    float Progress { get; }
}
