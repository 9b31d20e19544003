using System.Collections.Concurrent;
using System.Reflection;
using Kesta.Content;
using Kesta.Engine.Scene;

namespace Kesta.Host.Assets;

/// <summary>
/// Resolves the asset addresses of scene and template files through the content system, blocking like the
/// locator's blocking loads (the file is being built on the main thread and needs its assets now).
/// </summary>
public sealed class ContentAssetResolver(ContentRuntime content) : IAssetResolver
{
    private static readonly MethodInfo LoadAsset = typeof(ContentRuntime).GetMethod(nameof(ContentRuntime.LoadAsset))!;
    private static readonly ConcurrentDictionary<Type, Func<ContentRuntime, string, object?>> Loaders = new();

    public bool TryResolve(string address, Type type, out object? asset)
    {
        asset = null;
        if (type.IsValueType)
            return false;
        asset = Loaders.GetOrAdd(type, Make)(content, address);
        return asset is not null;
    }

    // One typed load per asset type, made once: the content system's loads are generic over the kind.
    private static Func<ContentRuntime, string, object?> Make(Type type)
    {
        var load = LoadAsset.MakeGenericMethod(type);
        return (content, address) => load.Invoke(content, [address]) is ContentHandle handle ? Wait(handle) : null;
    }

    private static object? Wait(ContentHandle handle)
    {
        handle.WaitForCompletion();
        return handle.GetType().GetProperty("Result")!.GetValue(handle);
    }
}
