/// <summary>Tells the scene editor that an int field holds a layer number (0..31). No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LayerAttribute : Attribute
{
}
