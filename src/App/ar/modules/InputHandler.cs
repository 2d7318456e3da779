using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// The AR scene's input component: every frame the spawner receiver, then the drag receiver, then the
/// rotate receiver get the pointer, and the records one hands out reach the subscribers of their type
/// in the same frame.
/// </summary>
public class InputHandler : InputHandlerBase
{
    /// <summary>Not read.</summary>
    public bool planeIgnoreIsActive;
    /// <summary>Input mode of the plane toggle; no receiver is added to it here.</summary>
    [NotSerialized] public InputMode togglePlaneInput = new(true);
    [NotSerialized] public bool hooked;

    protected override void InitNormalInput()
    {
        var frame = GetComponent<GetModuleDataArFramework>();
        var cam = Camera.Main;
        if (!frame)
        {
            Log.Error($"AR input: '{SceneObject.Path}' has no GetModuleDataArFramework; the AR input stays off");
            return;
        }
        normalInput.inputReceivers.Add(new ArSpawnerHandler(cam, frame!));
        normalInput.inputReceivers.Add(new ArDragHandler(cam, frame!));
        normalInput.inputReceivers.Add(new ArRotateHandler());
        CollectPostUpdates(normalInput);
        hooked = true;
    }

    protected override void CollectPostUpdates(InputMode inputMode) => InputWiring.CollectPostUpdates(inputMode);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (hooked) DeleteInputReceiver(togglePlaneInput);
    }

    /// <summary>
    /// Lets a component that is not a receiver take the records of one type (a selection that follows the
    /// module under the finger). The records arrive in the frame they are handed out.
    /// </summary>
    public void AddRecordSubscriber<T>(IInsertData<T> subscriber) where T : IHandlerData =>
        normalInput.genericCollection.Add(typeof(T), subscriber);

    /// <summary>The receivers in calling order (tests and diagnostics).</summary>
    public IReadOnlyList<IInputReceiver> Receivers => normalInput.inputReceivers;
}
