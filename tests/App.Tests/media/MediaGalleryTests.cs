using Showroom.Engine;
using Xunit;

namespace Showroom.App.Tests.media;

public sealed class MediaGalleryTests : MediaSceneTest
{
    [Fact]
    public void TheMediaButtonOpensTheGalleryAndEscClosesIt()
    {
        _host.LoadScene("3D");
        _host.Step(3);
        var host = EngineObject.FindFirstObjectByType<MediaGalleryHost>()!;
        Assert.NotNull(host.MediaButton);
        Click(host.MediaButton!);
        Assert.True(host.IsOpen);
        _host.PressKey(KeyCode.Escape);
        Assert.False(host.IsOpen);
    }
}
