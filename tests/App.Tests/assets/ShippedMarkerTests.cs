using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.assets;

/// <summary>The marker tracking of the shipped AR scene: the hint, the M key and the card beside the marker.</summary>
public sealed class ShippedMarkerTests : ShippedSceneTest
{
    [Fact]
    public void TheHintShowsUntilTheMarkerIsTracked_AndTheCardStandsBesideItWhileItIs()
    {
        _host.Runtime.Scenes.LoadScene("AR");
        _host.Step(5);
        var marker = EngineObject.FindFirstObjectByType<ArTrackedMarker>()!;
        var hint = EngineObject.FindFirstObjectByType<MarkerHintHost>()!;
        var cg = hint.Observer!.attachedCG!;
        var spawner = EngineObject.FindFirstObjectByType<InstantiateInTracking>()!;
        Assert.False(marker.IsTracked);                         // 4.4 m away at the start pose
        Assert.Equal(1f, cg.Alpha);

        _host.PressKey(KeyCode.M);
        Assert.True(marker.IsTracked);
        Assert.True(MarkerObserver.Instance!.markerisTracked);
        Assert.Equal(0f, cg.Alpha);
        var card = spawner.destroyThis!;
        Assert.True(card && card.GetComponent<MarkerCard>() is not null);

        _host.PressKey(KeyCode.M);
        Assert.False(marker.IsTracked);
        Assert.Equal(1f, cg.Alpha);
        Assert.False(card);                                      // the card goes with the marker

        // walking up to the wall finds it without the key
        ArSystem.Current!.SetDevicePose(new System.Numerics.Vector3(0.2f, 1.5f, 0.4f), 0f, 0f);
        _host.Step(2);
        Assert.True(marker.IsTracked);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
