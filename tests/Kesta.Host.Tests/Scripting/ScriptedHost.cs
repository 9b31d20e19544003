using System.Text;

namespace Kesta.Host.Tests.Scripting;

/// <summary>A script locator that serves a table of scripts and hands over only when the test says so.</summary>
public sealed class HeldLuaLocator : AbstractLuaLocator
{
    private Action? pending;

    public Dictionary<string, string> Scripts { get; } = new(StringComparer.Ordinal);

    public bool Loading => pending is not null;

    public override byte[]? LoadFileContent(ref string name) =>
        Scripts.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null;

    public override void LoadAllLuaFiles(Action? callBack) => pending = callBack ?? (() => { });

    public void FinishLoading()
    {
        var callback = pending;
        pending = null;
        callback?.Invoke();
    }
}

/// <summary>A fresh engine whose script host reads its scripts from a <see cref="HeldLuaLocator"/>.</summary>
public class ScriptedHost : HostTestRuntime
{
    public ScriptedHost()
        : this(new HeldLuaLocator())
    {
    }

    private ScriptedHost(HeldLuaLocator locator)
        : base(locator) => Locator = locator;

    public HeldLuaLocator Locator { get; }

    public LuaLooper Looper => LuaLooper.Instance;

    public ScriptedHost Script(string name, string text)
    {
        Locator.Scripts[name] = text;
        return this;
    }

    /// <summary>InitLua, then the locator hands over at once; start-up errors are left to the caller.</summary>
    public void Boot()
    {
        Looper.InitLua();
        Locator.FinishLoading();
    }

    public T Global<T>(string name) => Looper.LuaEnvironment!.GetGlobal<T>(name)!;
}
