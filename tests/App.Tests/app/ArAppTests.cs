/*
 * Checks the AR mode state of ArApp: its layer masks, its change events, its handling of
 * duplicates and its static anchor manager slot. Scenes are built in code, with the component
 * added to an inactive object so that fields and event handlers are in place before activation
 * runs its creation. Counters attached at that point record events raised during creation as well
 * as those caused by later property changes.
 */
using AR.DevelopmentKit;
using Showroom.Engine;
using Xunit;

namespace Showroom.App.Tests.app;

public class ArAppTests : AppSceneTest
{
    /// <summary>
    /// Tallies the three events of one ArApp separately, so a test can tell a pre-announcement from
    /// the change itself.
    /// </summary>
    private sealed class Counts
    {
        public int WillChange, Changed, Ui;
        public void Hook(ArApp app)
        {
            app.AppModeWillChanged += () => WillChange++;
            app.AppModeChanged += () => Changed++;
            app.UiStateChanged += () => Ui++;
        }
    }

    /// <summary>
    /// Builds a scene holding one ArApp and returns it. The object stays inactive while the fields
    /// are set and the counters hooked; on an active object creation would run inside AddComponent,
    /// too early for either. The scene is built during LoadScene, so the variable is filled before
    /// the return.
    /// </summary>
    private ArApp LoadWithArApp(Counts counts, params (string, object?)[] fields)
    {
        ArApp app = null!;
        RegisterScene("S", _ =>
        {
            var obj = new SceneObject("App");
            obj.SetActive(false);
            app = obj.AddComponent<ArApp>();
            foreach (var (f, v) in fields) SetField(app, f, v);
            counts.Hook(app);
            obj.SetActive(true);
        });
        Host.LoadScene("S");
        return app;
    }

    [Fact]
    public void DefaultMasksUseThePlaneLayersAndTheModuleLayer()
    {
        var app = LoadWithArApp(new Counts());

        // With the default layers 15 and 14, the first mask is 32768 and the combined one is 16384
        // + 32768 = 49152.
        Assert.Equal(1 << 15, app.GetUsePlanLayerMask);
        Assert.Equal((1 << 14) | (1 << 15), app.AllArPlaneLayerMask);
        Assert.Equal(16, app.ArModuleLayer);
        Assert.Equal(50f, app.MaximalRaycastCheck);
        Assert.Equal(20f, app.MinDragDistance);
        Assert.False(app.IsArModeActive);
        Assert.False(app.RoomModeIsActive);
        Assert.False(app.PlaneEditModeActive);
    }

    [Fact]
    public void SceneDataLayersAndArModeApplyAtCreation()
    {
        var counts = new Counts();
        var app = LoadWithArApp(counts, ("arPlaneLayer", 40), ("arRoomPlaneLayer", 2), ("actualSceneIsArMode", true));

        // C# uses only the low five bits of the shift count for an int, so layer 40 acts as 40 -
        // 32 = 8. The mask is 256, and together with layer 2 it is 260.
        Assert.Equal(1 << 8, app.GetUsePlanLayerMask); // layer numbers are taken modulo 32
        Assert.Equal((1 << 2) | (1 << 8), app.AllArPlaneLayerMask);
        Assert.True(app.IsArModeActive);
        // Switching on from scene data raises the change event once during creation, with no
        // announcement before it.
        Assert.Equal(1, counts.Changed);
        Assert.Equal(0, counts.WillChange);
    }

    [Fact]
    public void PropertiesFireOnlyOnChangeAndToggleNeverPreAnnounces()
    {
        var counts = new Counts();
        var app = LoadWithArApp(counts);

        app.IsUiHidden = false;
        Assert.Equal(0, counts.Ui);
        app.IsUiHidden = true;
        app.IsUiHidden = true;
        Assert.Equal(1, counts.Ui);

        app.ARModeWillChange = false;
        Assert.Equal(0, counts.WillChange);
        app.ARModeWillChange = true;
        app.ARModeWillChange = true;
        Assert.Equal(1, counts.WillChange);

        app.ToggleArMode();
        Assert.True(app.IsArModeActive);
        // Completing a switch clears the announcement, and clearing it raises nothing: the
        // WillChange count is still 1 further down.
        Assert.False(app.ARModeWillChange);
        Assert.Equal(1, counts.Changed);
        app.ToggleArMode(); // fires although nothing was pre-announced
        Assert.False(app.IsArModeActive);
        Assert.Equal(2, counts.Changed);
        Assert.Equal(1, counts.WillChange);

        app.IsArModeActive = false; // internal set: same value, nothing happens
        Assert.Equal(2, counts.Changed);
        app.ARModeWillChange = true;
        app.IsArModeActive = true;
        Assert.False(app.ARModeWillChange);
        Assert.Equal(3, counts.Changed);
    }

    [Fact]
    public void AFailingSubscriberIsLoggedAndTheOthersStillRun()
    {
        var app = LoadWithArApp(new Counts());
        int after = 0;
        // The throwing handler is added before the counting one, so the count can reach 1 only if
        // the calls continue past the exception.
        app.AppModeChanged += () => throw new InvalidOperationException("boom");
        app.AppModeChanged += () => after++;

        app.ToggleArMode();

        Assert.Equal(1, after);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void ADuplicateDoesNotSwitchTheModeOnOrComputeItsMask()
    {
        ArApp dup = null!;
        var counts = new Counts();
        RegisterScene("S", _ =>
        {
            // The first object is active, so its ArApp is created at once and holds the place
            // before the second one is activated.
            new SceneObject("First").AddComponent<ArApp>();
            var obj = new SceneObject("Second");
            obj.SetActive(false);
            dup = obj.AddComponent<ArApp>();
            SetField(dup, "actualSceneIsArMode", true);
            counts.Hook(dup);
            obj.SetActive(true);
        });
        Host.LoadScene("S");

        Assert.False(dup.IsArModeActive);
        // A mask of 0, where a normal creation yields 1 << 15 by default, shows that the
        // duplicate's set-up stopped before computing it.
        Assert.Equal(0, dup.GetUsePlanLayerMask);
        Assert.Equal(0, counts.Changed);
    }

    [Fact]
    public void AnchorManagerIsSharedAcrossScenesAndCountsAsAbsentOnceDestroyed()
    {
        SceneObject anchors = null!;
        RegisterScene("A", _ => { anchors = new SceneObject("Anchors"); ArApp.AnchorManager = anchors.AddComponent<Showroom.Engine.Ar.ArAnchorManager>(); });
        RegisterScene("B", _ => { });
        RegisterScene("C", _ => { });

        Host.LoadScene("A");
        Assert.True(ArApp.AnchorManagerExist);
        Host.LoadScene("B"); // A's objects are gone, the static slot keeps the stale reference
        // The cast to object bypasses the engine's equality and tests the bare reference, which is
        // still there although the component behind it is destroyed.
        Assert.NotNull((object?)ArApp.AnchorManager);
        Assert.False(ArApp.AnchorManagerExist);

        var keep = new SceneObject("Kept");
        ArApp.AnchorManager = keep.AddComponent<Showroom.Engine.Ar.ArAnchorManager>();
        // Must be called before scene C loads, or the new manager would be destroyed with the
        // scene like the first one.
        EngineObject.DontDestroyOnLoad(keep);
        Host.LoadScene("C");
        Assert.True(ArApp.AnchorManagerExist);
    }
}
