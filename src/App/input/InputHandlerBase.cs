using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Reads one pointer per frame and hands it to its receivers in list order; records a receiver hands
/// out reach the subscribers of their type at once (so later receivers see them in the same frame).
/// In frames without pointer activity the post-updates run instead. Derived input components fill the
/// receiver list in <see cref="InitNormalInput"/>.
/// </summary>
public class InputHandlerBase : Behaviour
{
    public InputSystem inputSystem;
    public InputType inputType;
    protected IInputHandler inputHandler = null!;
    protected PointerOverUiHandler pointerOverUiHandler;
    protected InputMode normalInput;

    public InputHandlerBase() { normalInput = new InputMode(true); }

    protected override void OnCreate()
    {
        pointerOverUiHandler = new PointerOverUiHandler(EventSystem.Current);
        inputHandler = inputType == InputType.Touch ? new TouchInputHandler() : new MouseInputHandler();
    }

    protected virtual void CollectPostUpdates(InputMode inputMode)
    {
        foreach (var r in inputMode.inputReceivers)
            if (r is IPostUpdate p) inputMode.iPostUpdates.Add(p);
    }

    protected virtual void InitNormalInput() => CollectPostUpdates(normalInput);

    protected override void OnStart() => InitNormalInput();

    protected override void OnUpdate()
    {
        inputHandler.GetInputs();
        NormalInput();
    }

    protected override void OnDestroy() => DeleteInputReceiver(normalInput);

    protected void NormalInput()
    {
        var receivers = normalInput.inputReceivers;
        for (int i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.Enabled) continue;
            if (!r.HandleInput(inputHandler, out var output)) continue;
            var records = output.handlerDataList;
            if (records is null) continue;
            for (int k = 0; k < records.Count; k++)
            {
                var record = records[k];
                if (record is null) continue;
                if (!normalInput.genericCollection.Get(record.GetType(), out var subscribers)) continue;
                for (int s = 0; s < subscribers.Count; s++) subscribers[s].SetData(record);
            }
        }
        if (inputHandler.Pressed || inputHandler.FrameUp || inputHandler.FrameDown) return;
        var posts = normalInput.iPostUpdates;
        for (int i = 0; i < posts.Count; i++) posts[i].PostUpdate();
    }

    protected void DeleteInputReceiver(InputMode inputMode)
    {
        foreach (var r in inputMode.inputReceivers)
            if (r is IInputOnDestroy d) d.Destroyed();
    }
}
