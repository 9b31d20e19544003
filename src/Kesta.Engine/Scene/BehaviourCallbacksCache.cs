/*
 * Works out by reflection which ScriptBehaviour callbacks a type overrides and keeps the answer
 * per type as a set of flags. For is the entry point and runs Compute on a type's first request; a
 * race may compute twice, with the same result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kesta.Engine.Scene;

/// <summary>Finds once per type which callbacks it overrides.</summary>
internal static class BehaviourCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    /// <summary>
    /// A new overridable callback needs a row here, or its overrides go unreported.
    /// </summary>
    private static readonly (string Method, BehaviourCallbacks Flag)[] table =
    [
        (nameof(ScriptBehaviour.OnCreated), BehaviourCallbacks.Created),
        (nameof(ScriptBehaviour.OnEnabled), BehaviourCallbacks.Enabled),
        (nameof(ScriptBehaviour.OnDisabled), BehaviourCallbacks.Disabled),
        (nameof(ScriptBehaviour.OnFirstFrame), BehaviourCallbacks.FirstFrame),
        (nameof(ScriptBehaviour.OnFrame), BehaviourCallbacks.Frame),
        (nameof(ScriptBehaviour.OnAfterFrame), BehaviourCallbacks.AfterFrame),
        (nameof(ScriptBehaviour.OnFixedStep), BehaviourCallbacks.FixedStep),
        (nameof(ScriptBehaviour.OnPause), BehaviourCallbacks.Pause),
        (nameof(ScriptBehaviour.OnFocus), BehaviourCallbacks.Focus),
        (nameof(ScriptBehaviour.OnQuit), BehaviourCallbacks.Quit),
        (nameof(ScriptBehaviour.OnGui), BehaviourCallbacks.Gui),
        (nameof(ScriptBehaviour.OnDestroyed), BehaviourCallbacks.Destroyed),
    ];

    public static BehaviourCallbacks For(Type type) => cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in table)
        {
            // Climbs towards ScriptBehaviour so that inherited overrides count. TrailRenderer
            // yields Enabled and AfterFrame from itself and Disabled from Renderer.
            for (var t = type; t is not null && t != typeof(ScriptBehaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly);
                // An override traces back to ScriptBehaviour's declaration; an unrelated or hiding
                // method of the same name does not, so the climb goes on.
                if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour))
                {
                    result |= flag;
                    break;
                }
            }
        }
        return result;
    }
}
