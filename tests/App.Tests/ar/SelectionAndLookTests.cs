using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>What the user sees of a placed module: the scale-in, the highlight rim of the selected one, its keys, and the room's light on it.</summary>
public sealed class SelectionAndLookTests : ArStageTest
{
    // The module's own meshes; the pieces of its running machine keep their own look.
    private static IEnumerable<MeshRenderer> ModuleMeshes(ArModuleData m) =>
        m.ModuleTransform.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => !ArModuleVisual.IsFlowPiece(r));

    private static bool Highlighted(ArModuleData m) =>
        ModuleMeshes(m).All(r => r.SharedMaterials.Any(x => x is not null && x.Shader.Name == "highlight"));

    private static bool Plain(ArModuleData m) =>
        ModuleMeshes(m).All(r => r.SharedMaterials.All(x => x is null || x.Shader.Name != "highlight"));

    private static float Yaw(ArModuleData m) => QuaternionUtil.ToEuler(m.ModuleTransform.Rotation).Y;

    [Fact]
    public void A_placed_module_scales_in_and_is_selected_and_touching_another_selects_that_one()
    {
        LoadAr();
        WaitForGoal();
        var m0 = PlaceModule0();
        var model = m0.ModuleTransform.Find("Model")!;
        var scaleIn = m0.ModuleTransform.SceneObject.GetComponent<ModuleScaleIn>()!;
        Assert.True(scaleIn.IsRunning);
        Assert.True(model.LocalScale.X < 0.2f);
        _host.RunFor(0.6f);
        Assert.False(scaleIn.IsRunning);
        Assert.Equal(0.35f, model.LocalScale.X, 4);
        Assert.True(Highlighted(m0));

        Spawner.ReadyToSpawn(); // module 1, as the add popup asks for it: the cursor follows the placement point again
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw + 28f, FloorViewPitch); // beside module 0 on the floor
        _host.RunFor(1.5f);
        Assert.True(Spawner.Next());
        var m1 = VisualModelHolder.GetSlotData(1)!;
        _host.Step(30);
        Assert.True(Highlighted(m1));
        Assert.True(Plain(m0));

        // a press on module 0 makes it the selected one again
        _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        _host.Step(3);
        var s = Screen(m0.ModuleTransform.Position + new Vector3(0f, 0.3f, 0f));
        _host.Click(s.X, s.Y);
        Assert.True(Highlighted(m0));
        Assert.True(Plain(m1));
    }

    [Fact]
    public void R_turns_the_selected_module_15_degrees_Shift_R_back_and_Delete_removes_it()
    {
        LoadAr();
        WaitForGoal();
        var m = PlaceModule0();
        float y0 = Yaw(m);
        _host.PressKey(KeyCode.R);
        Assert.Equal(15f, Delta(Yaw(m), y0), 2); // clockwise seen from above
        _host.Input.KeyDown(KeyCode.LeftShift);
        _host.PressKey(KeyCode.R);
        _host.PressKey(KeyCode.R);
        _host.Input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(-15f, Delta(Yaw(m), y0), 2);

        _host.PressKey(KeyCode.Delete);
        Assert.False(m.ModuleTransform);
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        Assert.Null(ArModuleSelection.SelectedModule);
        _host.PressKey(KeyCode.R); // nothing selected: nothing happens
        Assert.DoesNotContain(_logs.Messages(LogLevel.Error), e => e != "Destroy");
    }

    private static float Delta(float a, float b) { float d = a - b; while (d > 180f) d -= 360f; while (d < -180f) d += 360f; return d; }

    [Fact]
    public void The_room_light_estimate_lights_the_placed_modules_and_dimming_the_room_dims_them()
    {
        LoadAr();
        WaitForGoal();
        var light = EngineObject.FindFirstObjectByType<Light>()!;
        var estimation = light.GetComponent<ArLightEstimation>()!;
        _host.Step(2);
        float bright = light.Intensity;
        Assert.Equal(_ar.EffectiveLight * estimation.intensityAtFullBrightness, bright, 3);
        Assert.Equal(_ar.Room.LightColor, light.Color);
        float ambient = RenderSettings.AmbientIntensity;

        _ar.LightDimmed = true;
        _host.Step(2);
        Assert.Equal(bright * ArSystem.DimFactor, light.Intensity, 3);
        Assert.True(RenderSettings.AmbientIntensity < ambient * 0.2f);

        // leaving the AR scene gives the next scene its own ambient light back
        _ar.LightDimmed = false;
        _host.LoadScene("3D");
        _host.Step(2);
        Assert.Equal(0.5f, RenderSettings.AmbientIntensity, 3);
    }
}
