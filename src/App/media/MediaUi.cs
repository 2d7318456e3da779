using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// Building blocks of the media screens, in the look of the app's other panels (the colours of
/// <see cref="DemoCanvas"/>): round buttons and dots, the full-screen and close icons, bindings as scene data writes them.
/// </summary>
internal static class MediaUi
{
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Dim = new(0.62f, 0.70f, 0.79f, 1f);
    public static readonly Color DotIdle = new(0.36f, 0.40f, 0.47f, 1f);
    public static readonly Color Screen = new(0.035f, 0.04f, 0.05f, 1f);

    private static Sprite? s_disc;
    private static EngineRuntime? s_discOwner;

    /// <summary>A white disc with a soft edge (for round buttons and dots), made once per runtime.</summary>
    public static Sprite Disc
    {
        get
        {
            if (s_disc is not null && s_disc && ReferenceEquals(s_discOwner, EngineRuntime.Current)) return s_disc;
            const int size = 96;
            var tex = new Texture2D(size, size) { Name = "Disc", WrapMode = TextureWrapMode.Clamp };
            var px = tex.RawPixels;
            float r = size / 2f - 1f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f, size / 2f));
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255);
                }
            tex.Apply();
            s_discOwner = EngineRuntime.Current;
            return s_disc = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        }
    }

    public static RectTransform Rect(SceneObject o) => UiFactory.Rect(o);

    /// <summary>A UI object anchored at <paramref name="anchor"/> of its parent, with a size and an offset.</summary>
    public static SceneObject Place(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var o = UiFactory.CreateObject(name, parent);
        Rect(o).Set(anchor, anchor, pivot, offset, size);
        return o;
    }

    /// <summary>A plain colour quad filling its parent with insets.</summary>
    public static Image Fill(string name, Transform parent, Color color, bool raycast = false)
    {
        var img = UiFactory.CreatePanel(name, parent, color);
        Rect(img.SceneObject).Fill();
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A button whose click calls <paramref name="method"/> on <paramref name="target"/> (a scene-data binding, so copies of it call their own copy).</summary>
    public static Button Button(string name, Transform parent, string label, Color color, float fontSize, EngineObject? target = null, string? method = null, bool round = false)
    {
        var b = UiFactory.CreateButton(name, parent, label, color, fontSize);
        var img = (Image)b.TargetGraphic!;
        if (round) img.Sprite = Disc;
        var text = b.Transform.Find("Label")!.SceneObject.GetComponent<RichText>()!;
        text.Color = DemoCanvas.TextColor;
        if (target is not null && method is not null) Bind(b.OnClick, target, method);
        return b;
    }

    /// <summary>Binds <paramref name="method"/> of <paramref name="target"/> like scene data does: with a constant argument, the list's own value, or none.</summary>
    public static void Bind(CallbackListBase list, EngineObject target, string method, object? argument = null)
    {
        bool constant = argument is not null;
        var info = CallbackBinding.Resolve(target.GetType(), method, constant ? argument!.GetType() : list.ValueType, constant)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public method {method} that this list can call");
        list.AddBinding(new CallbackBinding(target, method, argument, constant, info));
    }

    public static RichText Text(string name, Transform parent, string text, float size, TextAnchor alignment, Color color)
    {
        var t = UiFactory.CreateText(name, parent, text, size, alignment);
        t.Color = color;
        t.EnableWordWrapping = false;
        t.OverflowMode = TextOverflow.Ellipsis;
        return t;
    }

    /// <summary>The "full screen" icon: four corner brackets inside a square of <paramref name="size"/>.</summary>
    public static void FullScreenIcon(Transform parent, float size, Color color)
    {
        float arm = size * 0.34f, thick = MathF.Max(2f, size * 0.09f);
        foreach (var (ax, ay) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var corner = new Vector2(ax, ay);
            var h = Place("Corner", parent, new Vector2(0.5f, 0.5f), corner, new Vector2((ax - 0.5f) * size, (ay - 0.5f) * size), new Vector2(arm, thick));
            var hi = h.AddComponent<Image>(); hi.Color = color; hi.RaycastTarget = false;
            var v = Place("Corner", parent, new Vector2(0.5f, 0.5f), corner, new Vector2((ax - 0.5f) * size, (ay - 0.5f) * size), new Vector2(thick, arm));
            var vi = v.AddComponent<Image>(); vi.Color = color; vi.RaycastTarget = false;
        }
    }
}
