using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Makes the machine panel's parts list useful: hovering a row lights the part up, a click frames it with
/// the camera and keeps it lit until the view changes or is reset. Rows are matched to parts by their
/// text through <see cref="parts"/>; rows without a part stay as they are.
/// </summary>
public class PartsFocus : Behaviour
{
    /// <summary>Name of the machine's root object in the scene.</summary>
    public string machineName = "KorvelaDrumDuo";
    /// <summary>Name of the scroll view that lists the parts (rows are its content's children).</summary>
    public string listName = "Parts List";
    public List<PartListEntry> parts = new();
    public PartHighlighter? highlighter;

    private SceneObject? _pinned;
    private Action<ViewManager.ViewStatus>? _viewChanged;
    private ViewManager? _listening;

    /// <summary>The part kept lit after a click, or null.</summary>
    public SceneObject? Pinned => _pinned ? _pinned : null;
    /// <summary>How many rows were linked to a part.</summary>
    public int LinkedRows { get; private set; }

    protected override void OnStart()
    {
        if (!highlighter) highlighter = GetComponent<PartHighlighter>();
        var machine = SceneObject.Find(machineName);
        var list = ListContent();
        if (!machine || list is null)
        {
            Log.Warning($"PartsFocus: {(machine ? "no parts list on the screen" : $"no object '{machineName}' in the scene")}; the parts list stays plain");
            return;
        }
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i).SceneObject;
            var text = RowText(row);
            foreach (var entry in parts)
            {
                if (entry is null || entry.label.Length == 0 || !text.Contains(entry.label, StringComparison.Ordinal)) continue;
                var part = machine!.Transform.Find(entry.path);
                if (part is null) { Log.Warning($"PartsFocus: the machine has no part '{entry.path}' for the row '{entry.label}'"); break; }
                Link(row, part.SceneObject);
                break;
            }
        }
        _viewChanged ??= _ => Unpin();
        var vm = ViewManager.Instance;
        if (vm) { vm!.ViewChangedAction += _viewChanged; _listening = vm; }
    }

    protected override void OnDestroy()
    {
        if (_listening && _viewChanged is not null) _listening!.ViewChangedAction -= _viewChanged;
    }

    protected override void OnUpdate()
    {
        if (_pinned && Input.GetKeyDown(KeyCode.Home)) Unpin();
    }

    /// <summary>The rows of the machine panel's parts list: the content of the scroll view called <see cref="listName"/>.</summary>
    private Transform? ListContent()
    {
        foreach (var view in FindObjectsByType<ScrollView>())
            if (view.SceneObject.Name == listName && view.Content) return view.Content;
        return null;
    }

    private static string RowText(SceneObject row)
    {
        var t = row.GetComponentInChildren<RichText>();
        return t ? t!.PlainValue : "";
    }

    private void Link(SceneObject row, SceneObject part)
    {
        var handler = row.GetComponent<PartRow>();
        if (!handler) handler = row.AddComponent<PartRow>();
        handler!.Entered = () => { if (highlighter) highlighter!.Show(part); };
        handler.Exited = () => { if (highlighter && !ReferenceEquals(part, _pinned)) highlighter!.Hide(part); };
        handler.Clicked = () => Focus(part);
        LinkedRows++;
    }

    /// <summary>Frames a part with the current view's camera and keeps it lit.</summary>
    public void Focus(SceneObject part)
    {
        if (_pinned && !ReferenceEquals(_pinned, part) && highlighter) highlighter!.Hide(_pinned!);
        _pinned = part;
        if (highlighter) highlighter!.Show(part);
        var touch = FindFirstObjectByType<TouchManager>();
        if (touch) touch!.FramePart(part);
    }

    /// <summary>Lets go of the clicked part (a view change, Home).</summary>
    public void Unpin()
    {
        if (!_pinned) { _pinned = null; return; }
        if (highlighter) highlighter!.Hide(_pinned!);
        _pinned = null;
    }
}
