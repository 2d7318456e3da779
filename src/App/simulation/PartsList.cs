using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The scrolling list of the machine's parts: one row per part, each a panel with its label. The rows are
/// exposed so that other controls can react to them (a row knows the part it names).
/// </summary>
public sealed class PartsList
{
    /// <summary>The parts of the KorvelaDrumDuo in the order the list shows them.</summary>
    public static readonly string[] MachineParts =
    {
        "Feed hopper", "Drum 1", "Drum 2", "Conveyor", "Turning tube", "Crusher", "Fill level", "Counting zone",
        "Control cabinet", "Safety fence", "Service hatch", "Motor",
    };

    public static readonly Color EvenRow = new(0.18f, 0.20f, 0.25f, 1f);
    public static readonly Color OddRow = new(0.15f, 0.17f, 0.21f, 1f);

    /// <summary>One row of the list.</summary>
    public sealed class Row
    {
        public string Part = "";
        public int Index;
        public Image Background = null!;
        public RichText Label = null!;
        public SceneObject SceneObject => Background.SceneObject;
    }

    public ScrollView View { get; private set; } = null!;
    public RectTransform Content { get; private set; } = null!;
    public IReadOnlyList<Row> Rows => _rows;
    private readonly List<Row> _rows = new();

    /// <summary>Builds the list under <paramref name="parent"/> (it takes the parent's flexible height).</summary>
    public static PartsList Build(Transform parent, IReadOnlyList<string>? parts = null)
    {
        parts ??= MachineParts;
        var list = new PartsList();
        list.View = UiFactory.CreateScrollView("Parts List", parent, new Color(0.07f, 0.08f, 0.10f, 0.9f), DemoCanvas.Control, DemoCanvas.Accent, out var content);
        list.Content = content;
        list.View.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        for (int i = 0; i < parts.Count; i++)
        {
            var item = UiFactory.CreatePanel("Item " + i, content, i % 2 == 0 ? EvenRow : OddRow);
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 38;
            var t = UiFactory.CreateText("Text", item.Transform, $"{i + 1:00}  {parts[i]}", 20f);
            UiFactory.Rect(t.SceneObject).Fill(12, 0, 8, 0);
            t.Color = DemoCanvas.TextColor;
            list._rows.Add(new Row { Part = parts[i], Index = i, Background = item, Label = t });
        }
        return list;
    }
}
