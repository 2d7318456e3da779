using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Puts the developer dropdown of the anchor strategy (<see cref="DropDownDebugArPlacement"/>) into the
/// help's developer section while the AR scene is loaded, for developers only (<c>--debug</c>). A choice
/// is used from the next placement on.
/// </summary>
public sealed class ArPlacementDebugRow : Behaviour
{
    public ArAnchorLogic? arAnchorLogic;

    public const float Height = 76f;
    public static readonly string[] Options = { "WorldPosition", "ArAnchor", "Plane" };

    private bool _added;

    /// <summary>The dropdown component built into the help (null until the help was shown).</summary>
    public DropDownDebugArPlacement? Built { get; private set; }

    protected override void OnCreate()
    {
        if (!arAnchorLogic) arAnchorLogic = FindFirstObjectByType<ArAnchorLogic>(true);
        if (!Application.DebugMode) return;
        HelpOverlay.AddDebugRow(this, Build, Height);
        _added = true;
    }

    protected override void OnDestroy()
    {
        if (_added) HelpOverlay.RemoveDebugRows(this);
    }

    /// <summary>The label above, the dropdown below, the width of the developer section.</summary>
    private void Build(Transform parent)
    {
        var label = UiFactory.CreateText("Label", parent, "Anchor strategy (next placement)", 17f, TextAnchor.MiddleLeft);
        label.Color = new Color(0.93f, 0.94f, 0.96f, 1f);
        label.EnableWordWrapping = false;
        label.RectTransform.Set(new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new Vector2(0, 28));
        var dropdown = UiFactory.CreateDropdown("Anchor Strategy", parent, Options, new Color(0.22f, 0.24f, 0.29f, 1f), 20f);
        UiFactory.Rect(dropdown.SceneObject).Set(new(0, 0), new(1, 0), new(0, 0), Vector2.Zero, new Vector2(0, 42));
        if (dropdown.CaptionText) dropdown.CaptionText!.Color = Color.White;
        var o = dropdown.SceneObject;
        o.SetActive(false);
        Built = o.AddComponent<DropDownDebugArPlacement>();
        Built.arAnchorLogic = arAnchorLogic;
        o.SetActive(true);
    }
}
