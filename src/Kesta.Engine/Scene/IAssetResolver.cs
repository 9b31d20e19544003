namespace Kesta.Engine.Scene;

/// <summary>Turns an asset address of a scene or template file into a loaded asset; the content system supplies one.</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="address"/> as an instance of <paramref name="type"/>, or false when there is none.</summary>
    bool TryResolve(string address, Type type, out object? asset);
}
