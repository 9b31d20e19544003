using System.Collections;
using Kesta.Content;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>The asset locator over the remote asset system attached to the running engine.</summary>
public class AndroidAssetLocator : AbstractAssetLocator
{
    private ContentRuntime? content;

    /// <summary>The content runtime loads go to; the boot attaches it through the locator container.</summary>
    public ContentRuntime Content
    {
        get => content ?? throw new InvalidOperationException("No content runtime is attached to the asset locator.");
        set => content = value;
    }

    public override T? Load<T>(string assetPath) where T : class => Content.LoadAsset<T>(assetPath).WaitForCompletion();

    public override IEnumerator LoadAsync<T>(string assetPath, Action<T>? callBack) where T : class =>
        new HandleRoutine(() => Content.LoadAssets<T>([assetPath], callBack is null ? null : asset => callBack(asset)));

    public override IEnumerator InstantiateAsync(object assetPath, Transform? parent, Action<SceneObject?>? callBack) =>
        new HandleRoutine(() =>
        {
            var handle = Content.InstantiateAsync(assetPath.ToString() ?? string.Empty, parent, inWorldSpace: false, trackHandle: true);
            // Runs on failure too, so the caller always hears back.
            handle.Completed += h => callBack?.Invoke(h.Result as SceneObject);
            return handle;
        });

    /// <summary>
    /// Asks for the load on its first step (not when built) and then waits on the handle; the requests it made stay
    /// with the asset system even if the routine is stopped.
    /// </summary>
    private sealed class HandleRoutine(Func<ContentHandle> start) : IEnumerator
    {
        private ContentHandle? handle;

        public object? Current => handle;

        public bool MoveNext()
        {
            if (handle is not null)
                return false;
            handle = start();
            return true;
        }

        public void Reset() => throw new NotSupportedException("An asset load routine cannot be restarted.");
    }
}
