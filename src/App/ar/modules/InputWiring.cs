/// <summary>The AR input components' one rule for collecting post-updates and record subscribers from their receivers.</summary>
internal static class InputWiring
{
    /// <summary>
    /// In receiver order: post-updates, then registration under each record type a receiver takes
    /// (a receiver can be registered under several). The boxed receiver itself is registered, so its
    /// state stays in one place.
    /// </summary>
    internal static void CollectPostUpdates(InputMode inputMode)
    {
        foreach (var r in inputMode.inputReceivers)
        {
            if (r is IPostUpdate p) inputMode.iPostUpdates.Add(p);
            if (r is IInsertData<ModuleData> md) inputMode.genericCollection.Add(typeof(ModuleData), md);
            if (r is IInsertData<ModuleDragData> dd) inputMode.genericCollection.Add(typeof(ModuleDragData), dd);
            if (r is IInsertData<SpawnData> sd) inputMode.genericCollection.Add(typeof(SpawnData), sd);
        }
    }
}
