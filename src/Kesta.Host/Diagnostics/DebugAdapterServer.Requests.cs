/*
 * Answers the requests an editor sends over the Debug Adapter Protocol, turning them into calls on
 * the Lua debugger. Handle picks the case by command, a helper builds the JSON body from the
 * arguments, and Respond sends it back. The debugger field may be null, so breakpoints and
 * exception filters are also kept in fields of this class. Stack, scopes and variables are read
 * only while the scripts are stopped, and their ids chain: a frame id leads to scopes, whose
 * references lead to variables.
 */
using System.Text.Json.Nodes;
using Kesta.Lua.Debugging;

namespace Kesta.Host.Diagnostics;

public sealed partial class DebugAdapterServer
{
    private void Handle(JsonObject request)
    {
        string command = (string?)request["command"] ?? "";
        // Missing arguments become an empty object, so the helpers apply their own defaults or
        // name the argument they need.
        var args = request["arguments"] as JsonObject ?? new JsonObject();
        try
        {
            switch (command)
            {
                // The protocol wants the capabilities answered before the initialized event, since
                // that event invites the editor to send its breakpoints and filters, closed by
                // configurationDone.
                case "initialize":
                    clientInitialized = true;
                    Respond(request, Capabilities());
                    EnsureDebugger();
                    SendEvent("initialized");
                    break;
                case "attach":
                case "launch":
                    Respond(request, null);
                    break;
                case "setBreakpoints":
                    Respond(request, SetBreakpoints(args));
                    break;
                case "setExceptionBreakpoints":
                    // No filters in the request gives an empty list, which turns both kinds of
                    // exception stop off.
                    var filters = (args["filters"] as JsonArray)?.Select(f => (string?)f).ToList() ?? [];
                    exceptionFilters = (filters.Contains("uncaught"), filters.Contains("caught"));
                    debugger?.SetExceptionBreaks(exceptionFilters.Uncaught, exceptionFilters.Caught);
                    Respond(request, null);
                    break;
                case "configurationDone":
                    configured = true;
                    Respond(request, null);
                    break;
                case "threads":
                    Respond(request, Threads());
                    break;
                case "stackTrace":
                    Respond(request, StackTrace(args));
                    break;
                case "scopes":
                    Respond(request, Scopes(args));
                    break;
                case "variables":
                    Respond(request, Variables(args));
                    break;
                case "setVariable":
                    Respond(request, SetVariable(args));
                    break;
                case "evaluate":
                    Respond(request, Evaluate(args));
                    break;
                case "exceptionInfo":
                    Respond(request, ExceptionInfo());
                    break;
                case "continue":
                    // Without a debugger, this and the step requests do nothing but are still
                    // answered as done.
                    debugger?.Continue();
                    Respond(request, new JsonObject { ["allThreadsContinued"] = true });
                    break;
                case "next":
                    debugger?.StepOver();
                    Respond(request, null);
                    break;
                case "stepIn":
                    debugger?.StepIn();
                    Respond(request, null);
                    break;
                case "stepOut":
                    debugger?.StepOut();
                    Respond(request, null);
                    break;
                case "disconnect":
                case "terminate":
                    // The editor leaves; the game runs on without breakpoints or hooks.
                    debugger?.Detach();
                    // From here on, requests take the paths for a missing debugger: empty lists,
                    // or an error where one is required.
                    debugger = null;
                    clientInitialized = false;
                    // True and not false, so an editor that leaves before sending
                    // configurationDone still counts as configured.
                    configured = true;
                    pendingBreakpoints.Clear();
                    // A request that carries "closed" gets no response.
                    if (request["closed"] is null)
                        Respond(request, null);
                    break;
                default:
                    Respond(request, null, "unsupported request: " + command);
                    break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or System.Text.Json.JsonException)
        {
            // Bad arguments and wrong-state errors from the helpers become a failed response with
            // their message; other exception types go on to the caller.
            Respond(request, null, e.Message);
        }
    }

    /// <summary>
    /// An editor relies on these flags to decide what to offer, so each must match a case in Handle
    /// or a field read in SetBreakpoints. The filter ids must equal the strings that
    /// setExceptionBreakpoints looks for.
    /// </summary>
    private static JsonObject Capabilities() => new()
    {
        ["supportsConfigurationDoneRequest"] = true,
        ["supportsConditionalBreakpoints"] = true,
        ["supportsHitConditionalBreakpoints"] = true,
        ["supportsLogPoints"] = true,
        ["supportsSetVariable"] = true,
        ["supportsEvaluateForHovers"] = true,
        ["supportsExceptionInfoRequest"] = true,
        ["supportsTerminateRequest"] = true,
        ["exceptionBreakpointFilters"] = new JsonArray
        {
            new JsonObject { ["filter"] = "uncaught", ["label"] = "Script errors that reach the host", ["default"] = true },
            new JsonObject { ["filter"] = "caught", ["label"] = "Script errors caught by pcall", ["default"] = false },
        },
    };

    /// <summary>
    /// A request carries the full list for one source, so the kept list of that module is replaced
    /// and not added to.
    /// </summary>
    private JsonObject SetBreakpoints(JsonObject args)
    {
        var source = args["source"] as JsonObject ?? throw new ArgumentException("setBreakpoints needs a source");
        string? path = (string?)source["path"];
        // The path wins over the name; a source with neither is refused.
        string module = ScriptSources.ModuleOf(path ?? (string?)source["name"] ?? throw new ArgumentException("the source has no path or name"));
        var lines = new List<LuaBreakpoint>();
        foreach (var b in args["breakpoints"] as JsonArray ?? [])
        {
            if (b is not JsonObject bp)
                continue;
            // A line that is not an integer throws here, before anything is stored, so the
            // module's earlier breakpoints stay. A missing line counts as 0.
            lines.Add(new LuaBreakpoint(bp["line"]?.GetValue<int>() ?? 0, (string?)bp["condition"], (string?)bp["hitCondition"], (string?)bp["logMessage"]));
        }
        // Stored whether or not a debugger exists, while the next line reaches only one that is
        // already there.
        pendingBreakpoints[module] = lines;
        debugger?.SetBreakpoints(module, lines);
        // Answers follow the order of the request, because the editor matches them to its
        // breakpoints by position.
        var result = new JsonArray();
        foreach (var b in lines)
            result.Add(new JsonObject { ["verified"] = true, ["line"] = b.Line });
        return new JsonObject { ["breakpoints"] = result };
    }

    /// <summary>
    /// Without a debugger one thread with id 1 is reported, the same id StackTrace assumes when the
    /// request names none.
    /// </summary>
    private JsonObject Threads()
    {
        var list = new JsonArray();
        if (debugger is null)
            list.Add(new JsonObject { ["id"] = 1, ["name"] = "main" });
        else
        {
            foreach (var t in debugger.Threads())
                list.Add(new JsonObject { ["id"] = t.Id, ["name"] = t.Name });
        }
        return new JsonObject { ["threads"] = list };
    }

    private JsonObject StackTrace(JsonObject args)
    {
        var frames = new JsonArray();
        var all = debugger is { IsStopped: true } d ? d.StackTrace(args["threadId"]?.GetValue<int>() ?? 1) : [];
        int start = args["startFrame"]?.GetValue<int>() ?? 0;
        int levels = args["levels"]?.GetValue<int>() ?? 0;
        // Levels of 0 or none means the rest of the stack. With 10 frames, startFrame 2 and levels
        // 3 give the frames at 2, 3 and 4, while totalFrames stays 10 so the editor can ask for
        // more.
        foreach (var f in all.Skip(start).Take(levels > 0 ? levels : int.MaxValue))
        {
            var frame = new JsonObject { ["id"] = f.Id, ["name"] = f.Name, ["line"] = f.Line, ["column"] = f.Module is null ? 0 : 1 };
            // A frame without a known source cannot be opened, so it is marked for the editor to
            // show dimmed.
            if (SourceOf(f.Module) is { } source)
                frame["source"] = source;
            else
                frame["presentationHint"] = "subtle";
            frames.Add(frame);
        }
        return new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = all.Count };
    }

    private JsonObject Scopes(JsonObject args)
    {
        var scopes = new JsonArray();
        if (debugger is { IsStopped: true } d)
        {
            // Globals is marked expensive, which asks the editor not to fetch it until the user
            // expands it.
            foreach (var (name, reference) in d.Scopes(args["frameId"]?.GetValue<int>() ?? 0))
                scopes.Add(new JsonObject { ["name"] = name, ["variablesReference"] = reference, ["expensive"] = name == "Globals" });
        }
        return new JsonObject { ["scopes"] = scopes };
    }

    private JsonObject Variables(JsonObject args)
    {
        var list = new JsonArray();
        if (debugger is { IsStopped: true } d)
        {
            // The reference comes from Scopes or from an earlier variable, which is how nested
            // tables are opened level by level.
            foreach (var v in d.Variables(args["variablesReference"]?.GetValue<int>() ?? 0))
                list.Add(Variable(v));
        }
        return new JsonObject { ["variables"] = list };
    }

    private static JsonObject Variable(LuaVariable v) => new()
    {
        ["name"] = v.Name,
        ["value"] = v.Value,
        ["type"] = v.Type,
        ["variablesReference"] = v.Reference,
    };

    /// <summary>
    /// Throws when the scripts are running, unlike the reading helpers, as an empty answer would
    /// look like a change that took effect.
    /// </summary>
    private JsonObject SetVariable(JsonObject args)
    {
        var d = debugger is { IsStopped: true } stopped ? stopped : throw new InvalidOperationException("the scripts are not stopped");
        var v = d.SetVariable(args["variablesReference"]?.GetValue<int>() ?? 0,
            (string?)args["name"] ?? throw new ArgumentException("setVariable needs a name"),
            (string?)args["value"] ?? throw new ArgumentException("setVariable needs a value"));
        return new JsonObject { ["value"] = v.Value, ["type"] = v.Type, ["variablesReference"] = v.Reference };
    }

    /// <summary>
    /// Needs a debugger but no stop. A missing frameId is passed on as null, not as 0 as in Scopes.
    /// </summary>
    private JsonObject Evaluate(JsonObject args)
    {
        var d = debugger ?? throw new InvalidOperationException("the scripts have not started");
        string expression = (string?)args["expression"] ?? throw new ArgumentException("evaluate needs an expression");
        var v = d.Evaluate(expression, args["frameId"]?.GetValue<int>());
        // The debugger returns a failed expression as a value of type "error"; throwing lets
        // Handle send it as a failed response.
        if (v.Type == "error")
            throw new InvalidOperationException(v.Value);
        return new JsonObject { ["result"] = v.Value, ["type"] = v.Type, ["variablesReference"] = v.Reference };
    }

    private JsonObject ExceptionInfo()
    {
        // A pause for another reason, such as a breakpoint, is refused, as is a missing debugger.
        var stop = debugger?.CurrentStop is { Reason: "exception" } s ? s : throw new InvalidOperationException("not stopped at a script error");
        // The break mode is read from the stop's text: "caught: bad index" gives "always", while
        // text without that prefix, or none, gives "unhandled".
        return new JsonObject
        {
            ["exceptionId"] = "script error",
            ["description"] = stop.Text,
            ["breakMode"] = stop.Text?.StartsWith("caught: ", StringComparison.Ordinal) == true ? "always" : "unhandled",
            ["details"] = new JsonObject { ["message"] = stop.Text, ["stackTrace"] = stop.Traceback },
        };
    }
}
