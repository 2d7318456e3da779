using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>
/// The shipped AR scene with the simulated device standing still: at the tour's first pose (looking
/// across the floor from the south-east corner) unless a test puts it elsewhere.
/// </summary>
public abstract class ArStageTest : Showroom.App.Tests.assets.ShippedSceneTest
{
    public static readonly Vector3 FloorViewPosition = new(2.0f, 1.5f, -2.2f);
    public const float FloorViewYaw = -65f, FloorViewPitch = 20f;

    protected readonly ArSystem _ar;

    protected ArStageTest()
    {
        _ar = _host.Runtime.GetSystem<ArSystem>()!;
        _ar.Configure(new ArSimulationOptions());
    }

    /// <summary>Loads the AR scene; <paramref name="beforeStart"/> may change its objects before their first frame.</summary>
    protected void LoadAr(Action? beforeStart = null)
    {
        _host.Runtime.Scenes.LoadScene("AR");
        _host.Step();
        beforeStart?.Invoke();
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        _host.Step();
    }

    protected ArPlaneManager Planes => EngineObject.FindFirstObjectByType<ArPlaneManager>()!;
    protected ArModuleManager Modules => EngineObject.FindFirstObjectByType<ArModuleManager>()!;
    protected SpawnModelTapToPlace Spawner => EngineObject.FindFirstObjectByType<SpawnModelTapToPlace>(true)!;
    protected PlayerAnchorSpawner Cursor => EngineObject.FindFirstObjectByType<PlayerAnchorSpawner>(true)!;
    protected Camera Cam => Camera.Main!;

    protected BlockArInputUntilReady InputBlocker => EngineObject.FindFirstObjectByType<BlockArInputUntilReady>()!;

    /// <summary>Runs until the found-a-plane goal is reached (the AR input runs, the cursor shows and module 0 is prepared).</summary>
    protected void WaitForGoal()
    {
        var blocker = InputBlocker;
        Assert.True(_host.RunUntil(() => !blocker.Blocked, 900), $"no plane found: {ArSession.State} / {ArSession.NotTrackingReason}");
        _host.Step(2);
    }

    protected ArPlane WaitForPlane(string surface)
    {
        ArPlane? found = null;
        Assert.True(_host.RunUntil(() =>
        {
            foreach (var p in Planes.Trackables) if (p.Surface?.Name == surface) { found = p; return true; }
            return false;
        }, 900), $"no plane on {surface}");
        return found!;
    }

    /// <summary>Taps the placement point (where the cursor is) and returns module 0's data.</summary>
    protected ArModuleData PlaceModule0()
    {
        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.Click(p.X, p.Y);
        _host.Step();
        var data = VisualModelHolder.GetCurrentSpawnData;
        Assert.True(data is not null && data.ModuleTransform.SceneObject.ActiveInHierarchy, "module 0 was not placed");
        return data!;
    }

    /// <summary>Clicks the middle of a UI element (screen-overlay canvas) and runs the frame after it.</summary>
    protected void ClickUi(Component ui)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((Showroom.Engine.Ui.RectTransform)ui.Transform).GetWorldCorners(c);
        var centre = (c[0] + c[2]) * 0.5f;
        _host.Click(centre.X, centre.Y);
        _host.Step();
    }

    protected int ModuleCopies() => EngineObject.FindObjectsByType<ArModule>(true).Count;

    protected Vector3 Screen(Vector3 world) => Cam.WorldToScreenPoint(world);
}
