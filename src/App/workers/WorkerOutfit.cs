using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Dresses a worker figure: every renderer below this object that uses a <see cref="MaterialSwap.from"/>
/// material gets the matching <see cref="MaterialSwap.to"/> instead, so copies of one figure wear
/// different clothes while sharing their materials with each other.
/// </summary>
public class WorkerOutfit : Behaviour
{
    public MaterialSwap[] swaps = Array.Empty<MaterialSwap>();

    protected override void OnCreate()
    {
        if (swaps.Length == 0) return;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var mats = r.SharedMaterials;
            bool changed = false;
            for (int i = 0; i < mats.Length; i++)
                foreach (var s in swaps)
                    if (s is not null && s.from && s.to && mats[i] == s.from) { mats[i] = s.to; changed = true; break; }
            if (changed) r.SharedMaterials = mats;
        }
    }
}
