using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.Core.AnchorCreation;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A developer dropdown that picks the anchor strategy of the anchor logic by name: an option whose text
/// is exactly "WorldPosition", "ArAnchor" or "Plane" sets it; any other text changes nothing. On creation
/// it selects the option of the current strategy.
/// </summary>
public class DropDownDebugArPlacement : Behaviour
{
    public ArAnchorLogic? arAnchorLogic;
    [NotSerialized] public Dropdown? tmpDropdown;

    private Action<int>? _change;

    protected override void OnCreate()
    {
        tmpDropdown = GetComponent<Dropdown>();
        if (!tmpDropdown) return;
        _change ??= Change;
        tmpDropdown!.OnValueChanged.AddListener(_change);
        if (!arAnchorLogic) return;
        var options = tmpDropdown.Options;
        for (int i = 0; i < options.Count; i++)
        {
            if (!TryParseName(options[i].Text, out var type) || type != arAnchorLogic!.AnchorType) continue;
            tmpDropdown.Value = i;
            break;
        }
    }

    protected override void OnDestroy()
    {
        if (tmpDropdown && _change is not null) tmpDropdown!.OnValueChanged.RemoveListener(_change);
    }

    /// <summary>Sets the strategy named by option <paramref name="index"/>, if its text is a strategy name.</summary>
    public void Change(int index)
    {
        if (!tmpDropdown || !arAnchorLogic) return;
        var options = tmpDropdown!.Options;
        if ((uint)index >= (uint)options.Count) return;
        if (TryParseName(options[index].Text, out var type)) arAnchorLogic!.AnchorType = type;
    }

    /// <summary>Exactly the name of a strategy: no numbers, no other case, no spaces, no combinations.</summary>
    public static bool TryParseName(string? text, out AddAnchorType type)
    {
        switch (text)
        {
            case nameof(AddAnchorType.WorldPosition): type = AddAnchorType.WorldPosition; return true;
            case nameof(AddAnchorType.ArAnchor): type = AddAnchorType.ArAnchor; return true;
            case nameof(AddAnchorType.Plane): type = AddAnchorType.Plane; return true;
            default: type = default; return false;
        }
    }
}
