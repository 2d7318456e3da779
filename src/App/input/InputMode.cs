using System.Data.SqlTypes;
using System.Numerics;

/// <summary>The receivers of an input component in calling order, those with a post-update, and the record subscribers.</summary>
public struct InputMode
{
    public bool init;
    public List<IInputReceiver> inputReceivers;
    public List<IPostUpdate> iPostUpdates;
    public GenericCollectionInsertData genericCollection;

    public InputMode(bool initialized)
    {
        init = initialized;
        inputReceivers = new List<IInputReceiver>();
        iPostUpdates = new List<IPostUpdate>();
        genericCollection = new GenericCollectionInsertData();
    }
}
