using Showroom.Engine;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// The goals that end an instruction of the AR guidance, and the class-level map of what to call when a
/// goal is reached. Registration works at any time, also before any instruction flow exists.
/// </summary>
public partial class UiManager : Behaviour
{
    /// <summary>What ends an instruction.</summary>
    public enum InstructionGoals
    {
        /// <summary>A tracked plane exists and the placement-point ray hits a plane.</summary>
        FoundAPlane = 0,
        /// <summary>More than one tracked plane exists.</summary>
        FoundMultiplePlanes = 1,
        /// <summary>The first model was placed since the flag was last consumed.</summary>
        PlacedAnObject = 2,
        /// <summary>Never reached.</summary>
        None = 3,
    }

    /// <summary>Per goal one multicast callback; made once per process, shared by all instances, never cleared.</summary>
    private static readonly Dictionary<InstructionGoals, Action?> callOnGoalReached = new();

    /// <summary>Adds a callback for the goal; the same callback added twice runs twice.</summary>
    public static void RegisterOnGoalReached(InstructionGoals goal, Action action)
    {
        if (callOnGoalReached.TryGetValue(goal, out var entry)) callOnGoalReached[goal] = entry + action;
        else callOnGoalReached[goal] = action;
    }

    /// <summary>Removes one registration of the callback (matched by its object and method); the goal keeps its entry, possibly empty.</summary>
    public static void DeRegisterOnGoalReached(InstructionGoals goal, Action action)
    {
        if (callOnGoalReached.TryGetValue(goal, out var entry)) callOnGoalReached[goal] = entry - action;
    }

    /// <summary>Runs every callback registered for the goal, in registration order; nothing for an empty or missing entry.</summary>
    internal static void InvokeGoalReached(InstructionGoals goal)
    {
        if (callOnGoalReached.TryGetValue(goal, out var entry) && entry is not null) Showroom.App.AppEvents.Raise(entry);
    }

    /// <summary>Whether the goal has any callback (tests and diagnostics).</summary>
    internal static int GoalCallbackCount(InstructionGoals goal) =>
        callOnGoalReached.TryGetValue(goal, out var entry) && entry is not null ? entry.GetInvocationList().Length : 0;

    /// <summary>Empties the map (tests start from a clean process state).</summary>
    internal static void ResetGoalsForTests() => callOnGoalReached.Clear();
}
