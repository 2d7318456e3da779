using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

/// <summary>One entry of a dropdown.</summary>
public sealed class OptionData
{
    public string Text = "";
    public Sprite? Image;
    public OptionData() { }
    public OptionData(string text) { Text = text; }
}

/// <summary>
/// A caption that opens a list of options below it (above it when there is no room); picking one sets
/// <see cref="Value"/> (the option index) and closes the list, as does a press outside it. Notification
/// rule as for sliders: <see cref="OnValueChanged"/> is raised with the index whenever the index changes,
/// also when set from code; setting the current index raises nothing; <see cref="SetValueWithoutNotify"/>
/// never raises. The index is kept inside the option list (0 when the list is empty).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private SceneObject? _list;

    public List<OptionData> Options = new();
    public CallbackList<int> OnValueChanged = new();
    public TextGraphic? CaptionText;
    /// <summary>Height of one entry of the list, in canvas units.</summary>
    public float ItemHeight = 40f;
    /// <summary>At most this many entries show at once; the rest scroll.</summary>
    public int MaxVisibleItems = 6;
    public float ItemFontSize = 22f;
    public Color ListColor = new(0.16f, 0.18f, 0.22f, 0.98f);
    public Color ItemColor = new(0.22f, 0.25f, 0.30f, 1f);
    public Color ItemTextColor = Color.White;

    public int Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Whether the option list is open.</summary>
    public bool IsExpanded => _list is not null && _list;

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>Shows the current option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is not null && CaptionText)
            CaptionText.Value = _value < Options.Count ? Options[_value].Text : "";
    }

    protected internal override void OnEnable() { base.OnEnable(); RefreshShownValue(); }
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the option list on the root canvas, on top of everything in it.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        var canvas = Canvas.RootOf(Transform);
        if (canvas is null) return;
        var croot = canvas.RectTransform;

        // A full-canvas blocker closes the list on a press outside it.
        _list = UiFactory.CreateObject("Dropdown List", croot);
        var blockerRt = (RectTransform)_list.Transform;
        blockerRt.Fill();
        var blocker = _list.AddComponent<Image>();
        blocker.Color = Color.Clear;
        _list.AddComponent<DropdownBlocker>().owner = this;

        // Where the caption is, in the canvas's units.
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        var ll = croot.InverseTransformPoint(corners[0]);
        var ur = croot.InverseTransformPoint(corners[2]);
        var cr = croot.Rect;
        int visible = Math.Clamp(Options.Count, 1, Math.Max(1, MaxVisibleItems));
        float height = visible * ItemHeight + 8;
        float width = ur.X - ll.X;
        float top = ll.Y; // just below the caption
        if (top - height < cr.YMin && ur.Y + height <= cr.YMax) top = ur.Y + height; // no room below: open upwards

        var panel = UiFactory.CreateObject("List", blockerRt);
        var prt = (RectTransform)panel.Transform;
        prt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 1),
            new Vector2(ll.X - cr.Center.X, top - cr.Center.Y), new Vector2(width, height));
        panel.AddComponent<Image>().Color = ListColor;
        var view = panel.AddComponent<ScrollView>();
        view.Horizontal = false;
        panel.AddComponent<RectMask>();

        var content = UiFactory.CreateObject("Content", prt);
        var crt = (RectTransform)content.Transform;
        crt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Options.Count * ItemHeight + 8));
        var vl = content.AddComponent<VerticalLayoutGroup>();
        vl.Padding = new RectOffset(4, 4, 4, 4);
        vl.ChildControlWidth = true; vl.ChildControlHeight = true;
        vl.ChildForceExpandHeight = false;
        view.Content = crt;

        for (int i = 0; i < Options.Count; i++)
        {
            var item = UiFactory.CreateObject("Item " + i, crt);
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? Color.Lerp(ItemColor, Color.White, 0.25f) : ItemColor;
            var b = item.AddComponent<Button>();
            b.TargetGraphic = img;
            int index = i; // each entry keeps its own index
            b.OnClick.AddListener(() => { Value = index; Hide(); });
            var label = UiFactory.CreateObject("Label", (RectTransform)item.Transform);
            ((RectTransform)label.Transform).Fill(12, 0, 8, 0);
            var t = label.AddComponent<RichText>();
            t.Value = Options[i].Text; t.FontSize = ItemFontSize; t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft; t.EnableWordWrapping = false; t.OverflowMode = TextOverflow.Ellipsis;
            t.RaycastTarget = false;
        }
        // Open with the chosen entry in view.
        if (Options.Count > visible) view.VerticalNormalizedPosition = 1f - (float)_value / (Options.Count - 1);
    }

    public void Hide()
    {
        if (_list is not null && _list) Destroy(_list);
        _list = null;
        UiSystem.MarkDirty();
    }

    /// <summary>The item objects of the open list (tests and tools).</summary>
    public Transform? ListContent => IsExpanded ? _list!.Transform.GetChild(0).GetChild(0) : null;
}

/// <summary>The transparent layer behind an open dropdown list: a press on it closes the list.</summary>
public sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    internal Dropdown? owner;
    public void OnPointerClick(PointerEventData e) { if (owner is not null && owner) owner.Hide(); }
}
