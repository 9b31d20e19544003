namespace Kesta.Engine.Scene;

/// <summary>Resolves nothing; scene files that name assets load with those fields left empty.</summary>
public sealed class NullAssetResolver : IAssetResolver
{
    public static readonly NullAssetResolver Instance = new();

    public bool TryResolve(string address, Type type, out object? asset)
    {
        asset = null;
        return false;
    }
}
