using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>A lighter AR input component with the drag receiver only, over any picking frame on its object.</summary>
public class InputHandlerDrag : InputHandlerBase
{
    protected override void InitNormalInput()
    {
        var provider = GetComponent<IGetModuleData>();
        if (provider is null || !EngineObject.IsAlive(provider))
        {
            Log.Error($"AR input: '{SceneObject.Path}' has no picking frame (IGetModuleData); the drag input stays off");
            return;
        }
        normalInput.inputReceivers.Add(new ArDragHandler(Camera.Main, provider));
        CollectPostUpdates(normalInput);
    }

    protected override void CollectPostUpdates(InputMode inputMode) => InputWiring.CollectPostUpdates(inputMode);
}
