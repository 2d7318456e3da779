namespace Tavrin.SingletonControllerPackage;

/// <summary>Marks components that take part in the registry of <see cref="SingletonController"/>.</summary>
public interface ISingletonController
{
}
