namespace Kesta.Content.Providers;

/// <summary>A kind whose assets are templates that can be copied into the scene.</summary>
public interface IInstantiableKind
{
    /// <summary>
    /// A new instance of <paramref name="template"/> under <paramref name="parent"/> (may be null). With
    /// <paramref name="inWorldSpace"/> false the template's local placement is kept relative to the parent.
    /// </summary>
    object? Instantiate(object template, object? parent, bool inWorldSpace);

    void Destroy(object instance);
}
