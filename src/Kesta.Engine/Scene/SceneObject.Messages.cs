using System.Collections.Concurrent;
using System.Reflection;
using Kesta.Engine.Logging;

namespace Kesta.Engine.Scene;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> messageTargets = new();

    /// <summary>
    /// Calls the method of that name on every component of this object that has one taking a single string
    /// (or nothing). This is how the application shell reaches the host. An exception in a receiver is logged
    /// and the others still run. Returns whether any component received the message.
    /// </summary>
    public bool SendMessage(string methodName, string? argument)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        bool received = false;
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed)
                continue;
            var m = messageTargets.GetOrAdd((c.GetType(), methodName), static key => FindReceiver(key.Item1, key.Item2));
            if (m is null)
                continue;
            received = true;
            try
            {
                m.Invoke(c, m.GetParameters().Length == 1 ? [argument] : null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.CallbackError("message", e.InnerException!);
            }
            catch (Exception e)
            {
                Log.CallbackError("message", e);
            }
        }
        return received;
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutArgument = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string))
                    return m;
                if (ps.Length == 0)
                    withoutArgument ??= m;
            }
        }
        return withoutArgument;
    }

    internal void MoveSceneBelow(Scene target) => SetSceneRecursive(target);
}
