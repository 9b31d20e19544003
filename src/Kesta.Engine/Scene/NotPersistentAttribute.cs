namespace Kesta.Engine.Scene;

/// <summary>A public field that scene and template files neither set nor copy.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class NotPersistentAttribute : Attribute;
