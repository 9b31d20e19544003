using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Kesta.Host.Device;

/// <summary>
/// A shell object reached through <see cref="JavaBridge"/>: its public instance methods are called by name with
/// string arguments and give a string or nothing. An exception thrown inside the shell reaches the caller unchanged.
/// </summary>
public sealed class JavaObject
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo> methods = new();

    internal JavaObject(object target) => Target = target;

    /// <summary>The shell-side object, for the shell's own code and tests.</summary>
    public object Target { get; }

    public void Call(string method, params string[] args) => Invoke(method, args, expectString: false);

    public string? CallString(string method, params string[] args) => (string?)Invoke(method, args, expectString: true);

    private object? Invoke(string method, string[] args, bool expectString)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(args);
        var info = methods.GetOrAdd((Target.GetType(), method, args.Length), static key => Find(key.Item1, key.Item2, key.Item3));
        if (expectString ? info.ReturnType != typeof(string) : info.ReturnType != typeof(void))
            throw new JavaException($"method {method} does not return {(expectString ? "a string" : "void")}");
        try
        {
            return info.Invoke(Target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static MethodInfo Find(Type type, string name, int arity) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(m =>
            m.Name == name && m.GetParameters() is { } ps && ps.Length == arity && ps.All(p => p.ParameterType == typeof(string)))
        ?? throw new JavaException($"no method {name} with {arity} string arguments in {type.Name}");
}
