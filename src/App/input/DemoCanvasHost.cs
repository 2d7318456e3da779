using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Puts the demo canvas into its scene when created; its scene buttons go through the scene flow in use
/// (the one set, else the one in the loaded scenes), else through a plain load. Its canvas is the scene's
/// main canvas: it carries the density scaler (<see cref="ScaleScreenWithDPI"/>, with the classes of
/// <see cref="densityClasses"/>) that every canvas of the app follows.
/// </summary>
public sealed class DemoCanvasHost : Behaviour
{
    public SceneManagerLoadLevel? sceneLoader;
    public string currentScene = "3D";
    /// <summary>
    /// The density classes: desktop monitors and tablets below 150 dpi at 1:1; laptops and phones above that
    /// scaled up in the steps of the common phone densities.
    /// </summary>
    public TargetDPIAndScale[] densityClasses =
    {
        new(0, 1.0f), new(150, 1.2f), new(200, 1.5f), new(280, 2.0f), new(400, 3.0f), new(560, 4.0f),
    };
    /// <summary>The largest screen diagonal (inches) that counts as a mobile device.</summary>
    public float maxDiagonalScreen = 14f;

    public DemoCanvas.Parts? Parts { get; private set; }
    public ScaleScreenWithDPI? Density { get; private set; }

    private UiLayout _laidOut;

    /// <summary>Horizontal padding of the bar per density class (the phone classes need every unit of width).</summary>
    private static readonly int[] s_barPadding = { 16, 10, 10, 10, 10, 10 };

    protected override void OnCreate()
    {
        var scene = SceneObject.Scene ?? SceneManager.GetActiveScene();
        Parts = DemoCanvas.Build(scene, currentScene, Switch);
        // The AR button is AR-only UI: it goes where AR is not available.
        Parts.ToAr.SceneObject.AddComponent<ArInterface>();
        var canvas = Parts.Canvas.SceneObject;
        canvas.SetActive(false);
        Density = canvas.AddComponent<ScaleScreenWithDPI>();
        Density.checkThis = densityClasses;
        Density.maxDiagonalScreen = maxDiagonalScreen;
        canvas.SetActive(true);
        Relayout();
    }

    protected override void OnStart()
    {
        if (Parts is null || !Density) return;
        var bar = Parts.Bar.SceneObject;
        bar.SetActive(false);
        var perClass = bar.AddComponent<ChangeParameterWhenDPI>();
        perClass.commanderObj = Density;
        perClass.overideValues = new ParameterChangeHolder[densityClasses.Length];
        for (int i = 0; i < densityClasses.Length; i++)
        {
            int pad = s_barPadding[Math.Min(i, s_barPadding.Length - 1)];
            perClass.overideValues[i] = new ParameterChangeHolder(densityClasses[i].dpi)
            {
                changePadding = true,
                paddingO = new OverridePadding { left = pad, right = pad, top = 6, bottom = 6 },
            };
        }
        bar.SetActive(true);
        Relayout();
    }

    protected override void OnUpdate()
    {
        if (UiLayout.Current != _laidOut) Relayout();
    }

    private void Relayout()
    {
        _laidOut = UiLayout.Current;
        if (Parts is null) return;
        DemoCanvas.Layout(Parts, _laidOut);
        // The bar covers the top of the picture: the 3D views compose below it.
        Showroom.Engine.CameraRig.ViewFraming.SetCovered(this, 0, 0, DemoCanvas.Height(_laidOut) * CanvasScaler.DeviceScaleFactor, 0);
    }

    protected override void OnDestroy() => Showroom.Engine.CameraRig.ViewFraming.Clear(this);

    private void Switch(string name)
    {
        // The scene's own flow may have removed itself in favour of one kept alive from an earlier scene.
        var loader = sceneLoader ? sceneLoader : SceneManagerLoadLevel.Instance;
        if (loader && name == loader!.augmentedSceneName) loader.LoadAugmenedScene();
        else if (loader && name == loader!.normalSceneName) loader.LoadNormalScene();
        else SceneManager.LoadScene(name);
    }
}
