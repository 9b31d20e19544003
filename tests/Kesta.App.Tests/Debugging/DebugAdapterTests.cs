/*
 * Runs an example game as a child process, points a Node.js client at the debug port it prints,
 * and checks that the game outlives the client. Control passes on text: the game's output handler
 * completes one task when the port line appears and another when a frame line arrives after the
 * client has finished. The test thread waits on those tasks, while the shared list of output lines
 * serves only the failure messages. The client's packages must be in place before the game starts,
 * and the test is skipped where Node.js or npm cannot be found.
 */
using System.Runtime.CompilerServices;
using System.Diagnostics;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Debugging;

/// <summary>
/// The script debugger driven by the Debug Adapter Protocol's own test client (npm's
/// @vscode/debugadapter-testsupport), against a headless run of examples/debugger: breakpoints, variables, host
/// objects, evaluation, stepping, a conditional breakpoint and a log point, a script error, pause, and a disconnect
/// after which the game runs on. The client's script is tests/dap/drive-debugger.js; its packages are installed
/// here, from tests/dap/package-lock.json.
/// </summary>
public sealed class DebugAdapterTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps runs from sharing saved data. The game receives this path on
    /// its command line, so it has to exit before Dispose deletes the folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "kesta-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, true);
    }

    private static string ClientFolder => Path.Combine(KestaProcess.RepositoryRoot, "tests", "dap");

    [NodeFact]
    public void AnEditorsTestClientDrivesTheDebuggerThroughAHeadlessRun()
    {
        InstallClient();
        string main = Path.Combine(KestaProcess.RepositoryRoot, "examples", "debugger", "Assets", "Lua", "Main.lua");
        // Stepping up three times from examples/debugger/Assets/Lua/Main.lua passes Lua and Assets
        // and ends at examples/debugger, the content folder.
        using var game = KestaProcess.StartApp("run", "--headless", "--content", Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(main)))!,
            "--fixed-dt", "0.016", "--data-dir", dataDir, "--debug", "--debug-wait");
        var lines = new List<string>();
        // These tasks carry a line from the output callback to the waiting test thread. They are
        // completed with TrySetResult because many frame lines can match, and a second SetResult
        // would throw.
        var portLine = new TaskCompletionSource<string>();
        var afterDisconnect = new TaskCompletionSource<string>();
        bool disconnected = false;
        game.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data is null)
                return;
            lock (lines)
                lines.Add(e.Data);
            if (e.Data.StartsWith("kesta: debugger listening on 127.0.0.1:", StringComparison.Ordinal))
                portLine.TrySetResult(e.Data);
            // Frame lines printed before or during the debugging session must not count, so they
            // are ignored until the test raises this flag.
            if (Volatile.Read(ref disconnected) && e.Data.StartsWith("debugger example: frame", StringComparison.Ordinal))
                afterDisconnect.TrySetResult(e.Data);
        };
        game.BeginOutputReadLine();
        // Reading the error stream keeps its pipe from filling up, which would block the game in a
        // write.
        game.BeginErrorReadLine();
        try
        {
            Assert.True(portLine.Task.Wait(TimeSpan.FromSeconds(60)), "no port was printed:\n" + Joined(lines));
            // The port is whatever follows the last colon: "...127.0.0.1:4711" gives "4711".
            string port = portLine.Task.Result[(portLine.Task.Result.LastIndexOf(':') + 1)..];

            var (code, output) = RunNode("drive-debugger.js", port, main);
            Assert.True(code == 0, output + "\n--- game ---\n" + Joined(lines));
            // These two steps are checked by name, since an exit code of zero would not show that
            // the client's script reached them.
            Assert.Contains("ok - stepped into advance", output);
            Assert.Contains("ok - stopped at the script error", output);

            // Disconnected: no breakpoint is left and the frames go on.
            Volatile.Write(ref disconnected, true);
            Assert.True(afterDisconnect.Task.Wait(TimeSpan.FromSeconds(30)), "the game did not run on after the disconnect:\n" + Joined(lines));
            Assert.False(game.HasExited);
        }
        finally
        {
            // This also runs when an assertion fails, so no game is left behind.
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static string Joined(List<string> lines)
    {
        // The callback may still be adding lines on another thread, and enumerating an unlocked
        // list during an Add would throw.
        lock (lines)
            return string.Join("\n", lines.TakeLast(40));
    }

    private static readonly object InstallGate = new();

    /// <summary>The test client's packages, installed once from the lock file.</summary>
    private static void InstallClient()
    {
        // The lock stops two threads of this process from running npm in the same folder; the
        // later one then finds the package and returns.
        lock (InstallGate)
        {
            if (File.Exists(Path.Combine(ClientFolder, "node_modules", "@vscode", "debugadapter-testsupport", "package.json")))
                return;
            var (code, output) = Run("npm", ClientFolder, TimeSpan.FromMinutes(4), "ci", "--no-audit", "--no-fund");
            Assert.True(code == 0, "npm ci failed:\n" + output);
        }
    }

    private static (int Code, string Output) RunNode(params string[] args) =>
        Run("node", ClientFolder, TimeSpan.FromMinutes(3), args);

    private static (int Code, string Output) Run(string file, string folder, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both pipes are drained while the process runs. Waiting first could deadlock once the
        // child fills either one.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            // The kill closes the pipes, which lets both reads finish, so the partial output can
            // be reported with code -1.
            return (-1, file + " did not finish within " + timeout + "\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that needs Node.js and npm (which the kesta script installs): skipped, with the reason, where they are missing.</summary>
internal sealed class NodeFactAttribute : FactAttribute
{
    public NodeFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OnPath("node") || !OnPath("npm"))
            Skip = "Node.js and npm are not installed (./kesta installs them)";
    }

    /// <summary>
    /// An unset PATH turns into a single empty entry, which the length check rejects, so the tool
    /// counts as missing.
    /// </summary>
    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));
}
