using System.Collections;

/// <summary>A pending delayed call, as returned by <see cref="DelayedCallFactory.WaitForTime"/>.</summary>
public class DelayedCallHandle
{
    /// <summary>The waiting routine that stands for the call.</summary>
    public IEnumerator? routine;
}
