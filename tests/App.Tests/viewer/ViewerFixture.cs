/*
 * Gives the viewer tests a scene they can drive and read back. LoadViewer registers Build as the
 * scene's builder, loads the scene and steps once; the camera and material fields are null before
 * that. Build creates the parts the view manager refers to, hands them over while its object is
 * inactive and activates it last, because entering the start view already uses them. Tests then
 * change views through Vm and observe the result in the fields, in Journal and through
 * ActiveCameras.
 */
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

/// <summary>
/// A small 3D viewer built in code: a brain on the main camera, an orbit camera per view (with limits), a
/// dolly camera for Flexibility, a path camera for MaintenanceFree, the touch control, both material
/// components with one exchanged renderer and a highlight/normal object per feature view.
/// </summary>
public abstract class ViewerFixture : AppSceneTest
{
    protected ViewManager Vm = null!;
    /// <summary>
    /// Stays null when LoadViewer is called with withTouch: false, so such a test must not read it.
    /// </summary>
    protected TouchManager Touch = null!;
    protected CameraBrain Brain = null!;
    protected FreeLookCamera MainCam = null!, EfficiencyCam = null!, ReliabilityCam = null!, MaintCam = null!, InnovationCam = null!, ModelCam = null!;
    protected VirtualCamera FlexCam = null!, MaintPath = null!;
    protected MaterialManager Materials = null!;
    protected MaterialManagerChange Exchange = null!;
    protected MeshRenderer Part = null!;
    protected Material PartOriginal = null!, PartFlex = null!, PartOverlay = null!, Transparent = null!, Highlight = null!;
    /// <summary>
    /// Filled by Build for the views in Features only; indexing with another view, such as Main,
    /// throws a KeyNotFoundException.
    /// </summary>
    protected readonly Dictionary<ViewStatus, SceneObject> HighlightObj = new(), NormalObj = new();
    /// <summary>
    /// Takes "callback ..." entries from the listeners added in Build, next to whatever a test adds
    /// itself, so the order of both can be checked in one list.
    /// </summary>
    protected readonly List<string> Journal = new();

    protected static readonly ViewStatus[] Features = { ViewStatus.Flexibility, ViewStatus.Efficiency, ViewStatus.Reliability, ViewStatus.MaintenanceFree, ViewStatus.Innovation };

    protected void LoadViewer(bool usePath = false, bool withTouch = true, Action<ViewManager>? configure = null)
    {
        RegisterScene("3D", _ => Build(usePath, withTouch, configure));
        Host.LoadScene("3D");
        Host.Step();
    }

    /// <summary>
    /// Heading and height 0.5 are the pose a view change puts back, and lo and hi become the touch
    /// limits. The object is inactive while they are set, so the components do not start with
    /// default values.
    /// </summary>
    private static FreeLookCamera Orbit(string name, float heading, bool active, float lo = 20, float hi = 340)
    {
        var o = new SceneObject(name); o.SetActive(false);
        var f = o.AddComponent<FreeLookCamera>();
        f.LookAtOffset = new Vector3(0, 2, 0);
        f.XAxis.Value = heading; f.YAxis.Value = 0.5f;
        var b = o.AddComponent<FreeLookBoundaries>();
        b.minValue = lo; b.maxValue = hi;
        o.SetActive(active);
        return f;
    }

    /// <summary>
    /// Returns the camera with its object inactive; it is up to the view manager to show it. The
    /// path is assigned to the body before the camera component is added.
    /// </summary>
    private static VirtualCamera Dolly(string name, int waypoints, bool withExtras)
    {
        var pathObj = new SceneObject(name + " Path");
        var path = pathObj.AddComponent<SmoothPath>();
        var pts = new Vector3[waypoints];
        // Waypoints lie 3 apart along x at height 3: five of them run -6, -3, 0, 3, 6, and three
        // stop at 0.
        for (int i = 0; i < waypoints; i++) pts[i] = new Vector3(-6 + 3 * i, 3, -8);
        path.Waypoints = pts;
        var o = new SceneObject(name); o.SetActive(false);
        o.AddComponent<DollyTrackBody>().Path = path;
        var v = o.AddComponent<VirtualCamera>();
        v.LookAt = new SceneObject(name + " Aim", new Vector3(0, 2, 0)).Transform;
        if (withExtras) o.AddComponent<DollyAdditionalVariables>();
        return v;
    }

    private void Build(bool usePath, bool withTouch, Action<ViewManager>? configure)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        Brain = camObj.AddComponent<CameraBrain>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        PartOriginal = new Material(Shader.Find("standard")!) { Name = "original" };
        PartFlex = new Material(Shader.Find("standard")!) { Name = "flex" };
        PartOverlay = new Material(Shader.Find("standard")!) { Name = "overlay" };
        // Both faded materials begin at alpha 1, while the Main look wants 0.75 and 0, so a test
        // can see that start-up has set them. The other channels are there to show that they stay
        // untouched.
        Transparent = new Material(Shader.Find("transparent")!) { Name = "covers", Color = new Color(0.5f, 0.6f, 0.7f, 1) };
        Highlight = new Material(Shader.Find("highlight")!) { Name = "glow", Color = new Color(1, 0.5f, 0, 1) };
        var partObj = new SceneObject("Drum", new Vector3(0, 2, 0));
        partObj.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(2, 2, 2));
        Part = partObj.AddComponent<MeshRenderer>();
        Part.SharedMaterial = PartOriginal;

        var mats = new SceneObject("Materials");
        foreach (var v in Features)
        {
            // Highlight hidden and normal shown is the state that Main must bring back for each of
            // these views.
            HighlightObj[v] = new SceneObject("highlight " + v); HighlightObj[v].SetActive(false);
            NormalObj[v] = new SceneObject("normal " + v);
        }
        // The member names are passed as strings, which the compiler does not check, so they must
        // match the component's own spelling, "Maintanance" included.
        Materials = AddConfigured<MaterialManager>(mats,
            ("sharedTransparentMaterial", Transparent), ("sharedHighlightMaterial", Highlight),
            ("highlight_Flexibility", new SceneObject?[] { HighlightObj[ViewStatus.Flexibility] }), ("normal_Flexibility", new SceneObject?[] { NormalObj[ViewStatus.Flexibility] }),
            ("highlight_Efficiency", new SceneObject?[] { HighlightObj[ViewStatus.Efficiency] }), ("normal_Efficiency", new SceneObject?[] { NormalObj[ViewStatus.Efficiency] }),
            ("highlight_Reliability", new SceneObject?[] { HighlightObj[ViewStatus.Reliability] }), ("normal_Reliability", new SceneObject?[] { NormalObj[ViewStatus.Reliability] }),
            ("highlight_Maintanance", new SceneObject?[] { HighlightObj[ViewStatus.MaintenanceFree] }), ("normal_Maintanance", new SceneObject?[] { NormalObj[ViewStatus.MaintenanceFree] }),
            ("highlight_Innovation", new SceneObject?[] { HighlightObj[ViewStatus.Innovation] }), ("normal_Innovation", new SceneObject?[] { NormalObj[ViewStatus.Innovation] }));
        // The three entries share one renderer, so exchanges can pile up and must still unwind to
        // PartOriginal. Efficiency lists it twice: on the second pass the renderer already carries
        // PartFlex, which must not be remembered as the original. Views without an entry, such as
        // Innovation, show the plain restore.
        Exchange = AddConfigured<MaterialManagerChange>(mats, ("targetViewsAndObjects", new[]
        {
            new MaterialWithViewStatus { state = ViewStatus.Flexibility, targetMRsAndMaterial = new[] { new MRArrayAndMaterial { mrs = new MeshRenderer?[] { Part }, changesToThis = PartFlex } } },
            new MaterialWithViewStatus { state = ViewStatus.OverlayEfficiency, targetMRsAndMaterial = new[] { new MRArrayAndMaterial { mrs = new MeshRenderer?[] { Part }, changesToThis = PartOverlay } } },
            new MaterialWithViewStatus { state = ViewStatus.Efficiency, targetMRsAndMaterial = new[] { new MRArrayAndMaterial { mrs = new MeshRenderer?[] { Part, Part }, changesToThis = PartFlex } } },
        }));

        // Only Main Cam starts active, in line with the start view. The headings all differ, so a
        // heading read from the touch control tells which camera it came from.
        MainCam = Orbit("Main Cam", 180, true);
        EfficiencyCam = Orbit("Efficiency Cam", 150, false, 60, 300);
        ReliabilityCam = Orbit("Reliability Cam", 210, false);
        MaintCam = Orbit("Maint Cam", 120, false);
        InnovationCam = Orbit("Innovation Cam", 240, false);
        ModelCam = Orbit("Model Cam", 200, false);
        FlexCam = Dolly("Flex Cam", 5, withExtras: true);
        MaintPath = Dolly("Maint Path", 3, withExtras: false);

        var vmObj = new SceneObject("View Manager");
        vmObj.SetActive(false);
        Vm = vmObj.AddComponent<ViewManager>();
        Vm.mainFreeLook = MainCam; Vm.EfficiencyFreeLook = EfficiencyCam; Vm.ReliabilityFreeLook = ReliabilityCam;
        Vm.MaintenanceFreeFreeLook = MaintCam; Vm.InnovationFreeLook = InnovationCam; Vm.KorvelaDrumDuoFreeLook = ModelCam;
        Vm.FlexibilityVirtualCam = FlexCam; Vm.MaintenanceFreeFreePath = MaintPath; Vm.usePath = usePath;
        Vm.materialManager = Materials; Vm.materialManagerChange = Exchange;
        Vm.startView = ViewStatus.Main;
        if (withTouch)
        {
            // The two components refer to each other, so the touch control is made after the
            // manager component but before the manager's object is activated.
            Touch = new SceneObject("Touch").AddComponent<TouchManager>();
            Touch.viewManager = Vm;
            Vm.touchManagerinScene = Touch;
        }
        // These seven views have a callback list of their own; overlay views appear only through
        // ViewChangedAction.
        foreach (var (list, name) in new[] { (Vm.MainView, "Main"), (Vm.FlexibilityView, "Flexibility"), (Vm.EfficiencyView, "Efficiency"), (Vm.ReliabilityView, "Reliability"),
                     (Vm.MaintenanceFreeView, "MaintenanceFree"), (Vm.InnovationView, "Innovation"), (Vm.KorvelaDrumDuoView, "KorvelaDrumDuo") })
            list.AddListener(() => Journal.Add("callback " + name));
        // Last chance for a test to add listeners or objects that must be there when the start
        // view is entered.
        configure?.Invoke(Vm);
        vmObj.SetActive(true);
    }

    /// <summary>The virtual cameras whose objects are active.</summary>
    protected IEnumerable<string> ActiveCameras()
    {
        // The fixed array order keeps the joined names stable. The method is an iterator, so the
        // active flags are read while the caller enumerates, not when it calls.
        foreach (var c in new VirtualCameraBase[] { MainCam, EfficiencyCam, ReliabilityCam, MaintCam, InnovationCam, ModelCam, FlexCam, MaintPath })
            if (c.SceneObject.ActiveSelf) yield return c.SceneObject.Name;
    }
}
