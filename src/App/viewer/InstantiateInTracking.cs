using Showroom.Engine;

/// <summary>Replaces the content shown on the marker with a fresh copy of a template (bound to the marker events).</summary>
public class InstantiateInTracking : Behaviour
{
    public SceneObject? destroyThis;
    public SceneObject? instantObj;

    public void DestroyObj()
    {
        if (destroyThis) Destroy(destroyThis!);
    }

    public void MakeNew()
    {
        DestroyObj();
        if (!instantObj) { Log.Error($"InstantiateInTracking on '{SceneObject.Path}': no instantObj to copy"); destroyThis = null; return; }
        destroyThis = Instantiate(instantObj!);
    }
}
