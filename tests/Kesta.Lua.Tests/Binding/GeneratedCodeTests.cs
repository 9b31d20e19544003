/*
 * Runs a copy of generate.py in a temporary folder and compares what it writes with the generated
 * files in the source tree. It needs python3 on the path and a test binary that lies inside the
 * checkout.
 */
using System.Diagnostics;
using Xunit;

namespace Kesta.Lua.Tests.Binding;

/// <summary>The generated invokers and builder overloads are what generate.py writes today: an edit to either side alone fails here.</summary>
public sealed class GeneratedCodeTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("kesta-generate-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    private static string BindingFolder
    {
        get
        {
            // Climbs from the test binary's folder to the one holding Kesta.slnx. Above the file
            // system's root Parent is null, and the exception below is thrown.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesta.slnx")))
                dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("not inside a Kesta checkout"), "src", "Kesta.Lua", "Binding");
        }
    }

    [Fact]
    public void The_generated_files_match_a_fresh_run_of_generate_py()
    {
        // The script runs on a copy so that its output lands in the scratch folder and the
        // checked-in files stay as they are.
        File.Copy(Path.Combine(BindingFolder, "generate.py"), Path.Combine(scratch, "generate.py"));
        var info = new ProcessStartInfo("python3", "generate.py") { WorkingDirectory = scratch, RedirectStandardError = true };
        using (var process = Process.Start(info)!)
        {
            // Read before waiting: a process that fills the error pipe would otherwise block and
            // never exit.
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, error);
        }
        var written = Directory.GetFiles(scratch, "*.Generated.cs").Select(p => Path.GetFileName(p)).Order().ToArray();
        // Names are sorted and compared as a full list, so a further generated file fails here
        // until it is added.
        Assert.Equal(["LuaClassBuilder.Generated.cs", "LuaOverloads.Generated.cs"], written);
        foreach (var name in written)
            Assert.True(File.ReadAllText(Path.Combine(BindingFolder, name)) == File.ReadAllText(Path.Combine(scratch, name)),
                $"{name} differs from what generate.py writes: run python3 generate.py in src/Kesta.Lua/Binding");
    }
}
