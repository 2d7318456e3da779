using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Keeps a popup card (a rectangle with a vertical layout group) inside the screen there is: as wide as
/// <see cref="maxWidth"/> where there is room, else the screen less <see cref="margin"/> on each side; as tall
/// as its content asks, and where that does not fit, its <see cref="body"/> text steps down to at most
/// <see cref="minBodySize"/>. Buttons of <see cref="buttonRow"/> that do not fit side by side share the width
/// and wrap their labels. It looks again when the screen's layout or the body text changes.
/// </summary>
public class PopupFit : Behaviour
{
    public float maxWidth = 700f;
    /// <summary>Room kept free around the card, in canvas units.</summary>
    public float margin = 12f;
    /// <summary>The card's longer text, made smaller where the card would be taller than the screen.</summary>
    public TextGraphic? body;
    public float minBodySize = 13f;
    /// <summary>A row of buttons (a horizontal layout group with sized children).</summary>
    public RectTransform? buttonRow;
    /// <summary>Room the card leaves at the top for a bar it must not cover (canvas units).</summary>
    public float topInset;

    private RectTransform? _rect;
    private UiLayout _laidOut;
    private string? _fittedText;
    private bool _fitted, _fitting;
    private float _bodySize = -1f;
    private readonly List<(LayoutElement size, float width)> _buttons = new();

    protected override void OnCreate()
    {
        _rect = Transform as RectTransform;
        if (body) _bodySize = CurrentBodySize();
        if (!buttonRow) return;
        for (int i = 0; i < buttonRow!.ChildCount; i++)
            if (buttonRow.GetChild(i).SceneObject.GetComponent<LayoutElement>() is { } le && le) _buttons.Add((le, le.PreferredWidth));
    }

    protected override void OnEnable() => _fitted = false;

    protected override void OnLateUpdate()
    {
        var l = UiLayout.Current;
        string? text = body ? body!.Value : null;
        if (_fitted && l == _laidOut && ReferenceEquals(text, _fittedText)) return;
        Fit(l);
    }

    /// <summary>Fits the card now (after a change of its content that the component cannot see).</summary>
    public void Fit() => Fit(UiLayout.Current);

    private void Fit(UiLayout l)
    {
        if (!_rect || _fitting) return;
        _fitting = true;
        try
        {
            _laidOut = l; _fitted = true;
            _fittedText = body ? body!.Value : null;
            float width = MathF.Min(maxWidth, l.Width - 2f * margin);
            _rect!.SizeDelta = new Vector2(width, _rect.SizeDelta.Y);
            var group = GetComponent<HorizontalOrVerticalLayoutGroup>();
            float inner = width - (group ? group!.Padding.Horizontal : 0);
            FitButtons(inner);
            if (body && _bodySize > 0) SetBodySize(_bodySize);
            float room = l.Height - 2f * margin - topInset;
            float height = PreferredHeight();
            // A tall text on a short screen steps down, never below what stays readable.
            while (height > room && body && CurrentBodySize() - 1f >= minBodySize)
            {
                SetBodySize(CurrentBodySize() - 1f);
                height = PreferredHeight();
            }
            _rect.SizeDelta = new Vector2(width, MathF.Min(height, room));
        }
        finally { _fitting = false; }
    }

    private void FitButtons(float inner)
    {
        if (!buttonRow || _buttons.Count == 0) return;
        var row = buttonRow!.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        float spacing = row ? row!.Spacing : 0f;
        int shown = 0;
        float wanted = 0f;
        foreach (var (size, w) in _buttons) if (size.SceneObject.ActiveSelf) { shown++; wanted += w; }
        if (shown == 0) return;
        wanted += spacing * (shown - 1);
        bool share = wanted > inner;
        float each = (inner - spacing * (shown - 1)) / shown;
        foreach (var (size, w) in _buttons)
        {
            size.PreferredWidth = share ? each : w;
            if (size.SceneObject.GetComponentInChildren<RichText>() is { } label) label.EnableWordWrapping = share;
        }
    }

    private float PreferredHeight()
    {
        UiSystem.Instance?.EnsureUpToDate();
        return LayoutUtility.Preferred(_rect!, 1);
    }

    private float CurrentBodySize() => body is RichText r ? r.FontSize : ElementValues.FontSize(body!);

    private void SetBodySize(float size)
    {
        if (body is RichText r) r.FontSize = size;
        else ElementValues.SetFontSize(body!, (int)size);
    }
}
