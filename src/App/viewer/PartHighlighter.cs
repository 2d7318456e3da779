using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Lights up single parts on request (a row of the parts list under the pointer, a clicked part): each of
/// the part's meshes gets a glowing shell in the viewer's highlight look, at full strength whatever the
/// view's own highlight fade is doing. The part's own materials stay untouched, so this never interferes
/// with the materials a view exchanges.
/// </summary>
public class PartHighlighter : Behaviour
{
    /// <summary>The viewer's highlight material; a copy at full strength is used.</summary>
    public Material? highlightMaterial;
    /// <summary>How much bigger than the part its shell is.</summary>
    public float shellScale = 1.04f;

    private Material? _glow;
    private readonly Dictionary<SceneObject, List<SceneObject>> _shells = new();

    /// <summary>Whether a part glows now.</summary>
    public bool IsShown(SceneObject part) => _shells.ContainsKey(part);

    public void Show(SceneObject part)
    {
        if (!part || _shells.ContainsKey(part)) return;
        if (!_glow)
        {
            _glow = highlightMaterial ? new Material(highlightMaterial!) : new Material(Shader.Find("highlight")!);
            _glow.Name = "part highlight";
            var c = _glow.Color;
            _glow.Color = new Color(c.R, c.G, c.B, 1f);
        }
        var list = new List<SceneObject>();
        foreach (var filter in part.GetComponentsInChildren<MeshFilter>())
        {
            var mesh = filter.SharedMesh;
            if (!mesh || !filter.SceneObject.GetComponent<MeshRenderer>()) continue;
            var shell = new SceneObject(filter.SceneObject.Name + " Glow");
            shell.Transform.SetParent(filter.Transform, false);
            // grown about the mesh's own centre, so off-centre meshes keep their place
            var centre = mesh!.Bounds.Center;
            shell.Transform.LocalPosition = centre - centre * shellScale;
            shell.Transform.LocalScale = new Vector3(shellScale);
            shell.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = shell.AddComponent<MeshRenderer>();
            r.SharedMaterial = _glow;
            r.CastShadows = false;
            list.Add(shell);
        }
        _shells[part] = list;
    }

    public void Hide(SceneObject part)
    {
        if (!_shells.Remove(part, out var list)) return;
        foreach (var s in list) if (s) Destroy(s);
    }

    public void HideAll()
    {
        foreach (var list in _shells.Values) foreach (var s in list) if (s) Destroy(s);
        _shells.Clear();
    }

    protected override void OnDestroy()
    {
        HideAll();
        if (_glow) DestroyImmediate(_glow!);
    }
}
