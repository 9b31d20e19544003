using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Kesta.Engine.Logging;
using Kesta.Engine.Platform;
using Kesta.Lua;
using Kesta.Lua.Debugging;

namespace Kesta.Host.Diagnostics;

/// <summary>
/// The scripts' debugger as a Debug Adapter Protocol server on loopback: an editor attaches over TCP (its "debug
/// server" setting), one at a time. Messages are read on a connection thread and carried out on the main thread:
/// once per frame while the game runs, continuously while the scripts are stopped (the window keeps showing the
/// last frame and the game's clock is held).
/// </summary>
public sealed partial class DebugAdapterServer : IDisposable, ILogSink
{
    private readonly TcpListener listener;
    private readonly Thread acceptThread;
    private readonly ConcurrentQueue<JsonObject> requests = new();
    private readonly AutoResetEvent arrived = new(false);
    private readonly object writeGate = new();
    private readonly ScriptSources sources;
    private readonly Dictionary<string, List<LuaBreakpoint>> pendingBreakpoints = new(StringComparer.Ordinal);
    private (bool Uncaught, bool Caught) exceptionFilters = (true, false);
    private volatile NetworkStream? stream;
    private volatile bool disposed;
    private int seq;
    private EngineRuntime? runtime;
    private LuaEnvironment? environment;
    private LuaDebugger? debugger;
    private volatile bool configured;
    private volatile bool clientInitialized;

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/> (0 picks a free port; see <see cref="Port"/>).</summary>
    /// <param name="scriptRoots">Folders whose .lua files are the scripts' sources, for the editor's paths.</param>
    public DebugAdapterServer(int port, IEnumerable<string> scriptRoots)
    {
        sources = new ScriptSources(scriptRoots);
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start(1);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "debug adapter" };
        acceptThread.Start();
    }

    public int Port { get; }

    /// <summary>Serves the editor's requests from the frame loop of <paramref name="engine"/>.</summary>
    public void AttachRuntime(EngineRuntime engine)
    {
        runtime = engine;
        engine.AddPhaseHook(FramePhase.AfterPoll, Pump);
    }

    /// <summary>
    /// The scripts' environment exists: the debugger follows it from now on. With <paramref name="waitForEditor"/>,
    /// returns only once an editor has attached and finished its configuration (breakpoints set), so that the first
    /// line of the scripts can stop.
    /// </summary>
    public void AttachEnvironment(LuaEnvironment env, bool waitForEditor)
    {
        environment = env;
        if (clientInitialized)
            EnsureDebugger();
        if (!waitForEditor)
            return;
        Log.Info("kesta: waiting for an editor to attach to the debugger on 127.0.0.1:" + Port);
        while (!configured && !disposed)
        {
            Pump();
            if (!arrived.WaitOne(16))
                runtime?.HoldFrame();
        }
    }

    private void EnsureDebugger()
    {
        if (debugger is not null || environment is null)
            return;
        debugger = new LuaDebugger(environment, new Host(this));
        debugger.Attach();
        foreach (var (module, lines) in pendingBreakpoints)
            debugger.SetBreakpoints(module, lines);
        debugger.SetExceptionBreaks(exceptionFilters.Uncaught, exceptionFilters.Caught);
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            using (client)
            {
                client.NoDelay = true;
                var s = client.GetStream();
                stream = s;
                try
                {
                    ReadLoop(s);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidDataException)
                {
                }
                finally
                {
                    stream = null;
                    // A connection that went away is a disconnect: the scripts must not stay stopped for nobody.
                    requests.Enqueue(new JsonObject { ["type"] = "request", ["command"] = "disconnect", ["seq"] = 0, ["closed"] = true });
                    arrived.Set();
                }
            }
        }
    }

    private void ReadLoop(NetworkStream s)
    {
        var header = new StringBuilder();
        while (!disposed)
        {
            header.Clear();
            int length = -1;
            while (true)
            {
                string? line = ReadLine(s, header);
                if (line is null)
                    return;
                if (line.Length == 0)
                {
                    if (length >= 0)
                        break;
                    continue;
                }
                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)
                    && int.TryParse(line.AsSpan(15).Trim(), out int n) && n >= 0 && n <= MaxMessageBytes)
                    length = n;
                else if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidDataException("bad Content-Length: " + line);
            }
            byte[] body = new byte[length];
            s.ReadExactly(body);
            if (JsonNode.Parse(body) is not JsonObject message || (string?)message["type"] != "request")
                continue;
            // A pause must reach scripts that are busy in a long loop: it is the one request not queued for the main thread.
            if ((string?)message["command"] == "pause")
            {
                debugger?.RequestPause();
                Respond(message, null);
                continue;
            }
            requests.Enqueue(message);
            arrived.Set();
        }
    }

    /// <summary>Messages larger than this are refused (the connection is closed).</summary>
    public const int MaxMessageBytes = 16 * 1024 * 1024;

    private static string? ReadLine(NetworkStream s, StringBuilder b)
    {
        b.Clear();
        while (true)
        {
            int c = s.ReadByte();
            if (c < 0)
                return null;
            if (c == '\n')
                return b.ToString().TrimEnd('\r');
            if (b.Length > 1024)
                throw new InvalidDataException("header line too long");
            b.Append((char)c);
        }
    }

    /// <summary>Carries out the queued requests; main thread. While stopped, it returns once the scripts resume.</summary>
    private void Pump()
    {
        while (requests.TryDequeue(out var request))
        {
            bool wasStopped = debugger?.IsStopped == true;
            Handle(request);
            if (wasStopped && debugger?.IsStopped != true)
                return;
        }
    }

    private void Send(JsonObject message)
    {
        var s = stream;
        if (s is null)
            return;
        lock (writeGate)
        {
            message["seq"] = ++seq;
            byte[] body = Encoding.UTF8.GetBytes(message.ToJsonString());
            byte[] head = Encoding.ASCII.GetBytes("Content-Length: " + body.Length + "\r\n\r\n");
            try
            {
                s.Write(head);
                s.Write(body);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }
    }

    private void Respond(JsonObject request, JsonObject? body, string? error = null)
    {
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = request["seq"]?.GetValue<int>() ?? 0,
            ["command"] = (string?)request["command"],
            ["success"] = error is null,
        };
        if (error is not null)
            response["message"] = error;
        if (body is not null)
            response["body"] = body;
        Send(response);
    }

    private void SendEvent(string name, JsonObject? body = null)
    {
        var e = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null)
            e["body"] = body;
        Send(e);
    }

    /// <summary>Every log line goes to the editor's console as an output event.</summary>
    void ILogSink.Write(LogLevel level, string message)
    {
        if (stream is null || !clientInitialized)
            return;
        SendEvent("output", new JsonObject
        {
            ["category"] = level >= LogLevel.Warning ? "stderr" : "stdout",
            ["output"] = message + "\n",
        });
    }

    /// <summary>The game ends: the editor is told, and stopped scripts are let go.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        if (stream is not null)
        {
            SendEvent("terminated");
            SendEvent("exited", new JsonObject { ["exitCode"] = 0 });
        }
        disposed = true;
        runtime?.RemovePhaseHook(FramePhase.AfterPoll, Pump);
        debugger?.Detach();
        listener.Stop();
        stream?.Close();
        arrived.Set();
    }

    private sealed class Host(DebugAdapterServer server) : ILuaDebuggerHost
    {
        public void Stopped(LuaStop stop) => server.OnStopped(stop);

        public void LogPoint(string text, string module, int line) =>
            server.SendEvent("output", new JsonObject
            {
                ["category"] = "console",
                ["output"] = text + "\n",
                ["source"] = server.SourceOf(module),
                ["line"] = line,
            });
    }

    private void OnStopped(LuaStop stop)
    {
        var body = new JsonObject
        {
            ["reason"] = stop.Reason,
            ["threadId"] = stop.ThreadId,
            ["allThreadsStopped"] = true,
        };
        if (stop.Text is not null)
        {
            body["text"] = stop.Text;
            body["description"] = stop.Reason == "exception" ? "Paused on a script error" : stop.Text;
        }
        SendEvent("stopped", body);
        runtime?.BeginHold();
        try
        {
            while (debugger is { IsStopped: true } && !disposed)
            {
                Pump();
                if (debugger is not { IsStopped: true })
                    break;
                if (!arrived.WaitOne(16))
                    runtime?.HoldFrame();
            }
        }
        finally
        {
            runtime?.EndHold();
        }
    }

    private JsonObject? SourceOf(string? module)
    {
        if (module is null)
            return null;
        var source = new JsonObject { ["name"] = module };
        if (sources.PathOf(module) is { } path)
            source["path"] = path;
        return source;
    }
}
