using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// The look shared by the app's panels: frosted backgrounds over the 3D picture (the scene behind, blurred,
/// under a dark tint), the blur source of the scene's main camera, and padding per density class (a little
/// tighter on the denser screens of phones, where every unit of width counts).
/// </summary>
public static class AppPanels
{
    /// <summary>The tint over a frosted panel's blurred background (and, without one, the panel colour).</summary>
    public static readonly Color Frost = new(0.07f, 0.08f, 0.11f, 0.78f);

    /// <summary>Padding factors per density class of the shipped class table (from the lowest class up).</summary>
    private static readonly float[] s_paddingByClass = { 1f, 0.85f, 0.75f, 0.75f, 0.75f, 0.75f };

    /// <summary>A panel with a frosted background under <paramref name="parent"/>.</summary>
    public static BlurredImage Frosted(string name, Transform parent, Color? tint = null)
    {
        var o = UiFactory.CreateObject(name, parent);
        var img = o.AddComponent<BlurredImage>();
        img.Color = tint ?? Frost;
        return img;
    }

    /// <summary>
    /// Shows a panel as a frosted panel of its own (a side column) or as a bare area inside another panel
    /// (a page of the bottom sheet, which is frosted already: a second frost would only darken it).
    /// </summary>
    public static void SetFrosted(BlurredImage img, bool frosted)
    {
        img.Color = frosted ? Frost : Color.Clear;
        img.FallbackAlpha = frosted ? 0.94f : 0f;
        img.Source = frosted ? SceneBlur() : null;
    }

    /// <summary>The blur source on the scene's main camera, or null.</summary>
    public static BlurSource? SceneBlur()
    {
        var main = Camera.Main;
        return main ? main!.GetComponent<BlurSource>() : null;
    }

    /// <summary>
    /// Gives a panel's layout group its padding per density class: the designed padding on desktop screens,
    /// a little less on denser ones (through <see cref="ChangeParameterWhenDPI"/> on the panel).
    /// </summary>
    public static ChangeParameterWhenDPI? DensityPadding(LayoutGroup group)
    {
        var commander = ScaleScreenWithDPI.Instance;
        if (!commander) return null;
        var p = group.Padding;
        var values = new ParameterChangeHolder[Math.Max(commander!.checkThis.Length, 1)];
        for (int i = 0; i < values.Length; i++)
        {
            float f = s_paddingByClass[Math.Min(i, s_paddingByClass.Length - 1)];
            values[i] = new ParameterChangeHolder(commander.checkThis.Length > i && commander.checkThis[i] is { } c ? c.dpi : 0) { changePadding = true };
            values[i].paddingO = new OverridePadding
            {
                left = (int)MathF.Round(p.Left * f), right = (int)MathF.Round(p.Right * f),
                top = (int)MathF.Round(p.Top * f), bottom = (int)MathF.Round(p.Bottom * f),
            };
        }
        var o = group.SceneObject;
        bool active = o.ActiveSelf;
        o.SetActive(false);
        var c2 = o.AddComponent<ChangeParameterWhenDPI>();
        c2.commanderObj = commander;
        c2.overideValues = values;
        o.SetActive(active);
        return c2;
    }
}
