using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The Privacy row of the help overlay (F1): says whether usage statistics are sent and switches consent
/// with one click, through a <see cref="ToggleButtonMetrics"/>.
/// </summary>
public static class PrivacySetting
{
    /// <summary>Height of the row in canvas units.</summary>
    public const float Height = 52;

    /// <summary>Builds the row filling <paramref name="parent"/> (or as a child of a vertical layout).</summary>
    public static ToggleButtonMetrics Build(Transform parent)
    {
        var row = UiFactory.CreateObject("Privacy", parent);
        UiFactory.Rect(row).Fill();
        row.AddComponent<LayoutElement>().PreferredHeight = Height;
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16; h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandWidth = false; h.ChildForceExpandHeight = true;

        var label = UiFactory.CreateText("Label", row.Transform, "<b>Privacy</b>: send usage statistics", 22f);
        label.Color = DemoCanvas.TextColor;
        label.EnableWordWrapping = true; // two lines on a phone
        // the label takes what the switch leaves, wrapping where that is little
        var labelSize = label.SceneObject.AddComponent<LayoutElement>();
        labelSize.FlexibleWidth = 1; labelSize.PreferredWidth = 0; labelSize.MinWidth = 0;

        var button = UiFactory.CreateButton("Privacy Switch", row.Transform, "", DemoCanvas.Control, 22f);
        button.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 190;
        // The button's own label is replaced by one caption per state.
        button.Transform.Find("Label")!.SceneObject.SetActive(false);
        var on = Caption(button.Transform, "On", "<b>On</b> · turn off");
        var off = Caption(button.Transform, "Off", "<b>Off</b> · turn on");
        on.SetActive(false); // the switch shows the stored answer from its first frame on

        // On a phone the row keeps its words on two lines: smaller type, a narrower switch.
        var buttonSize = button.SceneObject.GetComponent<LayoutElement>()!;
        var onText = on.GetComponent<RichText>()!; var offText = off.GetComponent<RichText>()!;
        var narrow = row.AddComponent<ChangeWhenNarrow>();
        narrow.IsNarrow.AddListener(() => { label.FontSize = 17f; onText.FontSize = offText.FontSize = 17f; buttonSize.PreferredWidth = 150; });
        narrow.NotNarrow.AddListener(() => { label.FontSize = 22f; onText.FontSize = offText.FontSize = 22f; buttonSize.PreferredWidth = 190; });

        button.SceneObject.SetActive(false);
        var toggle = button.SceneObject.AddComponent<ToggleButtonMetrics>();
        toggle.activeGo = on;
        toggle.inactiveGo = off;
        button.SceneObject.SetActive(true);
        return toggle;
    }

    private static SceneObject Caption(Transform button, string name, string text)
    {
        var t = UiFactory.CreateText(name, button, text, 22f, TextAnchor.MiddleCenter);
        UiFactory.Rect(t.SceneObject).Fill(6, 2, 6, 2);
        t.EnableWordWrapping = false;
        t.Color = DemoCanvas.TextColor;
        return t.SceneObject;
    }
}
