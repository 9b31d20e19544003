/*
 * Compares exporting a UI tree into a Lua table from C# with building equal tables in plain Lua.
 * Setup starts a Lua host whose only script is the one embedded here, builds the screen, and
 * exports it once as a sample. Prepare turns that sample into arrays held in Lua globals, which
 * the floor functions read on each call. Check then compares both nested results before anything
 * is measured. The benchmarks write into one shared target table.
 */
using Kesta.Host.Boot;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kesta.Engine.Platform;
using Kesta.Engine.Scene;
using Kesta.Engine.UI;
using Kesta.Host.Boot;
using Kesta.Lua;

namespace Kesta.Bench;

/// <summary>
/// Exporting a 500-object screen (50 panels of 9 controls, each with its layout rectangle, an image and a button)
/// into a script table, nested and flat, beside the floor: a Lua function that builds the very same tables from
/// the same objects, already held in Lua arrays, with table constructors.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class UiExportBench
{
    /// <summary>
    /// Prepare flattens each control into an array: 1 gameObject, 2 transform, 3 image, 4 button, 5
    /// name, and for panels 6, the list of children. A panel's children are told from its
    /// components by being tables. The floor functions index these positions, so a change to entry
    /// must be carried through to them. Slot 2 serves as both transform and layoutRect, and the
    /// root gets no button because Setup adds none to it.
    /// </summary>
    private const string Scripts = """
        function Main() end
        local function entry(t, name) return { t.gameObject, t.transform, t.image, t.button, name } end
        function Prepare(sample)
          panels = {}
          for name, p in pairs(sample) do
            if name ~= 'root' then
              local kids = {}
              for kname, k in pairs(p) do
                if type(k) == 'table' then kids[#kids + 1] = entry(k, kname) end
              end
              local e = entry(p, name)
              e[6] = kids
              panels[#panels + 1] = e
            end
          end
          rootEntry = entry(sample.root, 'root')
        end
        local function node(e) return { gameObject = e[1], transform = e[2], layoutRect = e[2], image = e[3], button = e[4] } end
        function FloorNested(target)
          for i = 1, #panels do
            local p = panels[i]
            local t = { gameObject = p[1], transform = p[2], layoutRect = p[2], image = p[3], button = p[4] }
            local kids = p[6]
            for j = 1, #kids do local k = kids[j] t[k[5]] = node(k) end
            target[p[5]] = t
          end
          target.root = { gameObject = rootEntry[1], transform = rootEntry[2], layoutRect = rootEntry[2], image = rootEntry[3] }
        end
        function FloorFlat(target)
          for i = 1, #panels do
            local p = panels[i]
            local kids = p[6]
            for j = 1, #kids do local k = kids[j] target[k[5]] = node(k) end
            target[p[5]] = node(p)
          end
          target.root = { gameObject = rootEntry[1], transform = rootEntry[2], layoutRect = rootEntry[2], image = rootEntry[3] }
        end
        """;

    private sealed class Locator : AbstractLuaLocator
    {
        /// <summary>
        /// Main is the only module this locator knows; for other names it returns null.
        /// </summary>
        public override byte[]? LoadFileContent(ref string name) => name == "Main" ? Encoding.UTF8.GetBytes(Scripts) : null;
    }

    private EngineRuntime runtime = null!;
    private LuaEnvironment env = null!;
    private UIViewData view = null!;
    private LuaTable target = null!;
    private Action<LuaTable> floorNested = null!;
    private Action<LuaTable> floorFlat = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The locator has to be in place before InitLua, since it alone supplies the script that
        // defines Prepare and the floor functions fetched below.
        HostState.BeginRun(new Locator());
        runtime = new EngineRuntime(new RuntimeOptions { RandomSeed = 1 }, new HeadlessBackend(new FixedStepClock(0.02)));
        LuaLooper.Instance.InitLua();
        env = LuaLooper.Instance.LuaEnvironment!;
        var root = new SceneObject("Screen", layout: true);
        view = root.AddComponent<UIViewData>();
        root.AddComponent<Image>();
        for (int p = 0; p < 50; p++)
        {
            var panel = Control("Panel" + p, root.Transform);
            // The panel's name is part of the button's name, as in "Panel3 Button7", because the
            // flat form puts all controls into one table. Plain "Button7" would occur in 50
            // panels, and each would overwrite the one before.
            for (int k = 0; k < 9; k++)
                Control("Panel" + p + " Button" + k, panel.Transform);
        }
        // Comes after the last control is attached and before the first export, so that the whole
        // tree is there to be found.
        view.RefreshAllNodes();
        var sample = env.NewTable();
        view.SetUIDataToLuaTabel(sample, false);
        // Takes the nested sample, so the floor uses the very keys and objects the export
        // produced, and reading them out of it stays outside the measurement.
        env.GetFunction<Action<LuaTable>>("Prepare")!(sample);
        // Kept as delegates, so a measured call does not include looking the function up by name.
        floorNested = env.GetFunction<Action<LuaTable>>("FloorNested")!;
        floorFlat = env.GetFunction<Action<LuaTable>>("FloorFlat")!;
        target = env.NewTable();
        Check();
    }

    private static SceneObject Control(string name, Transform parent)
    {
        var o = new SceneObject(name, layout: true);
        o.Transform.SetParent(parent, false);
        // LayoutRect is there because the object was made with layout: true.
        o.LayoutRect!.SizeDelta = new Vector2(100, 40);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        return o;
    }

    // The floor must build what the export builds, or the comparison means nothing.
    private void Check()
    {
        var ours = env.NewTable();
        var floor = env.NewTable();
        view.SetUIDataToLuaTabel(ours, false);
        floorNested(floor);
        env.SetGlobal("ours", ours);
        env.SetGlobal("floor", floor);
        // The first loop compares each value of a with b, going down into nested tables; the
        // second catches keys that only b has. Components must be equal under Lua's own
        // comparison, so a different object under the same name fails.
        var same = env.DoString("""
            local function same(a, b)
              for k, v in pairs(a) do
                if type(v) == 'table' then if not same(v, b[k]) then return false end elseif b[k] ~= v then return false end
              end
              for k in pairs(b) do if a[k] == nil then return false end end
              return true
            end
            return same(ours, floor)
            """)[0];
        // Throwing here stops the benchmark in its setup, so no ratio is reported against a floor
        // doing different work.
        if (same is not true)
            throw new InvalidOperationException("the floor does not build the same tables as the export");
    }

    /// <summary>
    /// After the first call the target already holds these keys, so later calls replace its values,
    /// while the panel and button tables are built anew each time.
    /// </summary>
    [Benchmark(Baseline = true, Description = "floor: the same nested tables built in Lua")]
    public void FloorNested() => floorNested(target);

    [Benchmark(Description = "SetUIDataToLuaTabel, nested")]
    public void ExportNested() => view.SetUIDataToLuaTabel(target, false);

    [Benchmark(Description = "floor: the same flat tables built in Lua")]
    public void FloorFlat() => floorFlat(target);

    /// <summary>
    /// The flat form gives 501 entries side by side: 50 panels, their 450 buttons and the root.
    /// </summary>
    [Benchmark(Description = "SetUIDataToLuaTabel, flat")]
    public void ExportFlat() => view.SetUIDataToLuaTabel(target, true);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is disposed while the host run is still open, the reverse of the order in
        // Setup.
        runtime.Dispose();
        HostState.EndRun();
    }
}
