using Showroom.Engine;

/// <summary>A point of interest on a module: where its hotspot button floats, with the title and the short text it shows.</summary>
public class ModuleHotspot : Behaviour
{
    public string title = "";
    public string text = "";
}
