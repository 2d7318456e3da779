/// <summary>Scene data: the material exchanges of one view.</summary>
public class MaterialWithViewStatus
{
    public ViewManager.ViewStatus state;
    public MRArrayAndMaterial[] targetMRsAndMaterial = System.Array.Empty<MRArrayAndMaterial>();
}
