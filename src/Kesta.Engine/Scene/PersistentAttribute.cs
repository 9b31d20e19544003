namespace Kesta.Engine.Scene;

/// <summary>
/// On a non-public field: the field is stored in scene and template files and copied with templates (public
/// fields are by default). On a class: instances of that plain class may be field values in those files.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = false)]
public sealed class PersistentAttribute : Attribute;
