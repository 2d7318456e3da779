using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>A worker's answer to a tap: it stops, turns to the viewer and plays <see cref="animationOnClick"/>.</summary>
public class NPC_Touchdown : Behaviour
{
    public string animationOnClick = "Walk_InCircle";
    public NPC_Controller? npc_controller;
    /// <summary>Turn towards the camera while the reaction plays.</summary>
    public bool faceCamera = true;

    private bool initialized;

    protected override void OnStart() => Init();

    private void Init()
    {
        if (initialized) return;
        initialized = true;
        npc_controller = GetComponent<NPC_Controller>();
    }

    /// <summary>The worker was tapped or clicked.</summary>
    public void TouchDown()
    {
        Init();
        Log.Info("TouchDown! DüDüDüDü Dü Düüüü Düüü!");
        if (!npc_controller) return;
        npc_controller!.ForceAnimation(animationOnClick);
        var cam = Camera.Main;
        if (faceCamera && cam) npc_controller.FaceTowards(cam!.Transform.Position);
    }
}
