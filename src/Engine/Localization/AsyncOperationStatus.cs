namespace Showroom.Engine.Localization;

/// <summary>How an asynchronous load ended.</summary>
public enum AsyncOperationStatus
{
    /// <summary>Still running.</summary>
    None,
    /// <summary>Done; the result is there.</summary>
    Succeeded,
    /// <summary>Done without a result; the operation's error says why.</summary>
    Failed,
}
