/// <summary>Scene data: a row of the parts list (found by its text) and the machine part it stands for.</summary>
public class PartListEntry
{
    /// <summary>Text the row shows (or contains).</summary>
    public string label = "";
    /// <summary>Path of the part below the machine object, by child names ("Drum 1", "Conveyor").</summary>
    public string path = "";
}
