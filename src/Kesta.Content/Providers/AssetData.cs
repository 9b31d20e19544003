using Kesta.Engine.Scene;

namespace Kesta.Content.Providers;

/// <summary>An asset's bytes as a bundle holds them, with a way to reach the assets it depends on.</summary>
public sealed class AssetData
{
    private readonly Func<string, Type, object?> resolve;

    internal AssetData(string address, string name, string kind, ReadOnlyMemory<byte> bytes, IReadOnlyList<string> dependencies, Func<string, Type, object?> resolve)
    {
        Address = address;
        Name = name;
        Kind = kind;
        Bytes = bytes;
        Dependencies = dependencies;
        this.resolve = resolve;
    }

    public string Address { get; }

    public string Name { get; }

    public string Kind { get; }

    /// <summary>Valid only during <see cref="AssetKind.Decode"/>: copy what must outlive it.</summary>
    public ReadOnlyMemory<byte> Bytes { get; }

    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>The decoded dependency at <paramref name="address"/> (one of <see cref="Dependencies"/>), or null.</summary>
    public T? Resolve<T>(string address) where T : class => resolve(address, typeof(T)) as T;

    /// <summary>The dependencies as the engine's resolver, for scene and template files that name assets by address.</summary>
    public IAssetResolver Resolver => new DependencyResolver(resolve);

    private sealed class DependencyResolver(Func<string, Type, object?> resolve) : IAssetResolver
    {
        public bool TryResolve(string address, Type type, out object? asset)
        {
            asset = resolve(address, type);
            return asset is not null;
        }
    }
}
