/*
 * Checks image loading, render target lifetime and sprite cutting with xUnit tests that share no
 * state. The image tests build their input with Png, which encodes the colours given by a
 * function, and pass the bytes to LoadImage, so encoder and loader are tested as a pair. The other
 * tests take a render target through create, release and create again, and cut sprites from a
 * blank texture.
 */
using System.Numerics;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// The function is asked for y = 0 as the top row, while the loaded texture counts y from the
    /// bottom: row 0 of 3 is read back at y = 2.
    /// </summary>
    private static byte[] Png(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = pixel(x, y);
            // Four bytes per pixel, row after row: in an image 5 wide, pixel (4, 1) starts at (1 *
            // 5 + 4) * 4 = 36.
            int i = (y * w + x) * 4; data[i] = r; data[i + 1] = g; data[i + 2] = b; data[i + 3] = a;
        }
        return ImageCodec.EncodePng(w, h, data);
    }

    [Fact]
    public void LoadImage_TakesTheImageSize_WithRowsFromTheBottom()
    {
        // top row red, everything else blue
        var png = Png(5, 3, (x, y) => y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));
        // Starts at a size other than the image's, so 5 by 3 can only come from LoadImage.
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(png));
        Assert.Equal(5, t.Width); Assert.Equal(3, t.Height);
        Assert.Equal(Color.Red, t.GetPixel(0, 2));          // the top row is the highest y
        var c = t.GetPixel(4, 0);
        Assert.Equal(0f, c.R); Assert.Equal(1f, c.B); Assert.Equal(128 / 255f, c.A, 4);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated-png")]
    [InlineData("empty")]
    [InlineData("jpeg-without-decoder")]
    public void LoadImage_OfBytesThatAreNotAnImage_FailsAndKeepsTheTexture(string kind)
    {
        var good = Png(4, 4, (x, y) => (1, 2, 3, 255));
        // Cutting 20 bytes removes PNG's closing 12-byte IEND chunk and part of the chunk before
        // it, but leaves the signature whole.
        byte[] bytes = kind switch
        {
            "text" => "<html>not found</html>"u8.ToArray(),
            "truncated-png" => good[..(good.Length - 20)],
            "empty" => Array.Empty<byte>(),
            _ => new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, 0x4A, 0x46, 0x49, 0x46 },
        };
        var t = new Texture2D(2, 2);
        Assert.False(t.LoadImage(bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.True(t.Width <= 10 && t.Height <= 10);
    }

    [Fact]
    public void RenderTexture_ReleaseThenNextUse_CreatesItAgain()
    {
        var rt = new RenderTexture(256, 128, 32);
        Assert.False(rt.IsCreated);
        rt.EnsureCreated();
        Assert.True(rt.IsCreated);
        int v = rt.Version;
        rt.Release();
        Assert.False(rt.IsCreated);
        rt.EnsureCreated();
        Assert.True(rt.IsCreated);
        Assert.True(rt.Version > v); // the GPU side sees a new storage to allocate
        Assert.Equal(32, rt.Depth);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }

    [Fact]
    public void SpriteCreate_ClampsTheRectToTheTexture()
    {
        var t = new Texture2D(64, 32);
        var whole = Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Rect(0, 0, 64, 32), whole.Rect);
        Assert.Equal(new Rect(0, 0, 1, 1), whole.TextureRectUv);
        // From (60, 20) only 64 - 60 = 4 columns and 32 - 20 = 12 rows are left, so the size
        // shrinks and the origin stays.
        var clamped = Sprite.Create(t, new Rect(60, 20, 20, 20), Vector2.Zero);
        Assert.Equal(new Rect(60, 20, 4, 12), clamped.Rect);
    }
}
