/*
 * Builds a world-space canvas under this object once, in OnCreate, from the fields' values at that
 * moment, so later changes to them do not reach the card.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>The content shown beside the tracked marker: a small card about the machine, standing in the room.</summary>
public class MarkerCard : Behaviour
{
    public string title = "KorvelaDrumDuo KD-2";
    public string text = "Twin-drum processing line\nUp to 40 t/h  ·  2 × 45 kW\nSwitch to the 3D viewer to explore it";
    /// <summary>World metres per canvas unit.</summary>
    public float scale = 0.0025f;

    protected override void OnCreate()
    {
        var o = UiFactory.CreateObject("Card", Transform);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = UiFactory.Rect(o);
        rt.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 176));
        rt.LocalPosition = Vector3.Zero;
        // Turns canvas units into metres: at 0.0025, 330 × 176 units become 0.825 m × 0.44 m while
        // the parents are unscaled.
        rt.LocalScale = new Vector3(scale);
        o.AddComponent<Image>().Color = new Color(0.08f, 0.09f, 0.12f, 0.92f);
        var bar = UiFactory.CreatePanel("Accent", rt, new Color(1f, 0.42f, 0.08f, 1f));
        // Anchored to both top corners, so the zero width means the card's full width.
        UiFactory.Rect(bar.SceneObject).Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new Vector2(0, 8));
        var t = UiFactory.CreateText("Title", rt, "<b>" + title + "</b>", 26f, TextAnchor.UpperLeft);
        UiFactory.Rect(t.SceneObject).Fill(18, 100, 14, 22);
        t.Color = new Color(0.97f, 0.97f, 0.99f, 1f);
        var b = UiFactory.CreateText("Text", rt, text, 19f, TextAnchor.UpperLeft);
        // Starts 66 units below the top edge; the title's box ends at 176 - 100 = 76, so a title
        // wrapping onto a second line would run into this text.
        UiFactory.Rect(b.SceneObject).Fill(18, 12, 14, 66);
        b.Color = new Color(0.84f, 0.87f, 0.92f, 1f);
    }
}
