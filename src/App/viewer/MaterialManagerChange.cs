using Showroom.Engine;
using Showroom.Engine.Rendering;
using static ViewManager;

/// <summary>
/// Exchanges the shared material of listed renderers per view, and puts the earlier materials back when
/// the view is left. Under an overlay (7 to 11) the exchange of the view beneath stays in place.
/// </summary>
public class MaterialManagerChange : Behaviour
{
    /// <summary>The last status given and the materials the renderers had before the exchanges in place.</summary>
    public class SavedStateAndObjectList
    {
        public ViewStatus status = ViewStatus.None;
        public List<SavedMRAndMat>? savedParameterArray;
    }

    /// <summary>One renderer and the shared material it had before an exchange.</summary>
    public class SavedMRAndMat
    {
        public MeshRenderer savedMR;
        public Material? savedMat;

        public SavedMRAndMat(MeshRenderer mr, Material? mat) { savedMR = mr; savedMat = mat; }
    }

    [NotSerialized] public SavedStateAndObjectList lastSavedStatus = new();
    public MaterialWithViewStatus[] targetViewsAndObjects = System.Array.Empty<MaterialWithViewStatus>();

    protected override void OnCreate() => lastSavedStatus = new SavedStateAndObjectList();

    public void ChangeView(ViewStatus status)
    {
        bool overlay = status >= ViewStatus.OverlayFlexibility && status <= ViewStatus.OverlayReliability;
        if (!overlay && status != lastSavedStatus.status) ResetAllMaterialOnMRs();
        lastSavedStatus.status = status;
        MaterialWithViewStatus? entry = null;
        foreach (var e in targetViewsAndObjects) if (e is not null && e.state == status) { entry = e; break; }
        if (entry is null) return;
        // Exchanges still in place (the same view entered again, an overlay with its own entry) are kept on
        // the list, so the restore can still reach the materials from before the first of them.
        lastSavedStatus.savedParameterArray ??= new List<SavedMRAndMat>();
        Log.Warning("Change view to ::: " + status);
        foreach (var m in entry.targetMRsAndMaterial) if (m is not null) ChangeSharedMaterialTo(m);
    }

    private void ChangeSharedMaterialTo(MRArrayAndMaterial mrArrayAndMat)
    {
        foreach (var mr in mrArrayAndMat.mrs)
        {
            if (!mr) continue;
            lastSavedStatus.savedParameterArray!.Add(new SavedMRAndMat(mr!, mr!.SharedMaterial));
            mr.SharedMaterial = mrArrayAndMat.changesToThis;
        }
    }

    /// <summary>
    /// Puts the saved materials back, newest first, so a renderer exchanged twice ends with the material it
    /// had before the first exchange; then the list is empty (nothing is put back twice).
    /// </summary>
    private void ResetAllMaterialOnMRs()
    {
        var list = lastSavedStatus.savedParameterArray;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].savedMR) list[i].savedMR.SharedMaterial = list[i].savedMat;
        list.Clear();
    }
}
