namespace Showroom.Engine;

/// <summary>Marks a non-public field as set from scene files and copied by <c>Instantiate</c>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute { }
