using System.Collections;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;

/// <summary>Scene loading by name lives here, shared by every locator; content loading is each locator's own.</summary>
public abstract class AbstractAssetLocator : IAssetLocator
{
    /// <summary>The last progress seen while an asynchronous scene load ran; not forced to 1 when it completes.</summary>
    public float LoadSceneProgress { get; protected set; }

    public abstract T? Load<T>(string assetPath) where T : class;

    public virtual IEnumerator LoadAsync<T>(string assetPath, Action<T>? callBack) where T : class =>
        throw new NotImplementedException(GetType().Name + " does not load assets asynchronously.");

    public virtual void LoadScene(string sceneName) => EngineRuntime.RequireCurrent().Scenes.LoadScene(sceneName);

    public virtual IEnumerator LoadSceneAsync(string sceneName, Action? callBack) => new SceneLoadRoutine(this, sceneName, callBack);

    public virtual IEnumerator InstantiateAsync(object assetPath, Transform? parent, Action<SceneObject?>? callBack) =>
        throw new NotImplementedException(GetType().Name + " does not instantiate templates.");

    /// <summary>Polls the engine's load once per frame so the progress stays readable while it runs.</summary>
    private sealed class SceneLoadRoutine(AbstractAssetLocator locator, string sceneName, Action? callBack) : IEnumerator
    {
        private SceneLoadOperation? operation;

        public object? Current => null;

        public bool MoveNext()
        {
            if (operation is null)
            {
                locator.LoadSceneProgress = 0f;
                operation = EngineRuntime.RequireCurrent().Scenes.LoadSceneAsync(sceneName);
            }
            if (!operation.IsDone)
            {
                locator.LoadSceneProgress = operation.Progress;
                return true;
            }
            // A scene the engine could not load ends the routine without the callback.
            if (operation.Error is null)
                callBack?.Invoke();
            return false;
        }

        public void Reset() => throw new NotSupportedException("A scene load routine cannot be restarted.");
    }
}
