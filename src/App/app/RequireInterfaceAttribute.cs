/// <summary>Tells the scene editor that an object field must implement <see cref="requiredType"/>. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequireInterfaceAttribute : Attribute
{
    public readonly Type requiredType;

    public RequireInterfaceAttribute(Type requiredType) { this.requiredType = requiredType; }
}
