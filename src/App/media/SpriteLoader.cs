using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

namespace Tavrin.Plugins.Utils;

/// <summary>Loads an image file (PNG, or JPEG where the window layer decodes it) into a sprite covering the whole image.</summary>
public static class SpriteLoader
{
    /// <summary>The sprite of the image at <paramref name="absolutePath"/>, pivot in the centre; null with an error when there is none.</summary>
    public static Sprite? LoadSprite(string absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath) || !File.Exists(absolutePath))
        {
            Log.Error("LoadSprite failed: File does not exist: " + absolutePath);
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(absolutePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("LoadSprite failed: File cannot be read: " + absolutePath + " (" + e.Message + ")");
            return null;
        }
        // A fresh 2 x 2 texture takes the image's size when the bytes decode; otherwise it stays that small.
        var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(absolutePath), WrapMode = TextureWrapMode.Clamp };
        texture.LoadImage(bytes);
        if (texture.Width > 10 && texture.Height > 10)
            return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        Log.Error("LoadSprite failed: File contains no valid img data: " + absolutePath);
        EngineObject.Destroy(texture);
        return null;
    }
}
