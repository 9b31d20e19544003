/*
 * Answers the game client's backend calls and can spoil responses on demand to exercise a client's
 * error handling. MapRoutes adds a middleware that looks the request path up in a table of
 * handlers; a handler only builds a result, which the middleware then writes, and unknown paths go
 * on down the pipeline. Replies are JSON with either a "result" or an "error" member. InjectFaults
 * is a middleware step of its own: it records the request, then delays, cuts, replaces or slows
 * the response when a rule matches the path.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Kesta.DevServer;

public sealed partial class DevServerHost
{
    private const string AccessKeyHeader = "accessKey";

    /// <summary>
    /// The backend's routes: every one a POST to an exact path. A table rather than the framework's endpoint routing,
    /// whose route matcher was built (and its code compiled) while the first request of every run waited.
    /// </summary>
    private Dictionary<string, Func<HttpContext, Task<IResult>>> Routes() => new(StringComparer.Ordinal)
    {
        [ServicePath + "/source/aa/catalog"] = _ => Task.FromResult(Envelope(new JsonObject
        {
            ["url"] = ContentAddress,
            ["version"] = options.ContentVersion,
            ["app_hotfix"] = JsonSerializer.SerializeToNode(options.AppHotfix.ToArray(), DevServerJson.Default.HotfixEntryArray),
        })),

        [ServicePath + "/game/config"] = _ => Task.FromResult(Envelope(JsonValue.Create(options.GameConfig))),

        [ServicePath + "/game/message"] = context =>
        {
            if (!TryAccessKey(context, out string accessKey))
                return Task.FromResult(Error(StatusCodes.Status401Unauthorized, "missing access key"));
            // A player without saved data starts from an empty object.
            return Task.FromResult(Envelope(JsonValue.Create(store.Read(accessKey) ?? "{}")));
        },

        [ServicePath + "/game/save"] = async context =>
        {
            if (!TryAccessKey(context, out string accessKey))
                return Error(StatusCodes.Status401Unauthorized, "missing access key");
            if (!context.Request.HasFormContentType)
                return Error(StatusCodes.Status400BadRequest, "expected a form body");
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            // Read once, so the signature check, the stored time and the cut-off below all work
            // from the same instant.
            long now = SignatureCheck.LocalClockMs(options.Clock);
            // A null return means the signature passed; signedText then identifies this save to
            // SaveOnce.
            string? problem = SignatureCheck.Check(signingKey, form["sign"], accessKey, now, options.SignatureWindow, out string signedText);
            if (problem is not null)
                return Error(StatusCodes.Status401Unauthorized, problem);
            // A missing field turns into an empty string here, not null. This check stays ahead of
            // SaveOnce so that a request without data is turned away before its sign is recorded
            // as used.
            string data = form["data"].ToString();
            if (string.IsNullOrEmpty(data))
                return Error(StatusCodes.Status400BadRequest, "missing data");
            // Two signature windows before now, in milliseconds: a window of 5 minutes gives now -
            // 600000.
            long forget = now - 2 * (long)options.SignatureWindow.TotalMilliseconds;
            if (!store.SaveOnce(accessKey, data, signedText, now, forget))
                return Error(StatusCodes.Status401Unauthorized, "sign already used");
            return Envelope(JsonValue.Create("ok"));
        },

        // What the server received, for checking a client's headers and body by hand or in tests; header names
        // are lower-cased as HTTP/2 sends them anyway.
        [ServicePath + "/dev/echo"] = async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            string body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
            var headers = new JsonObject();
            // A header sent several times becomes one string, its values joined by commas.
            foreach (var (name, values) in context.Request.Headers)
                headers[name.ToLowerInvariant()] = values.ToString();
            return Envelope(new JsonObject
            {
                ["method"] = context.Request.Method,
                ["contentType"] = context.Request.ContentType,
                ["headers"] = headers,
                ["body"] = body,
            });
        },
    };

    private void MapRoutes()
    {
        var routes = Routes();
        App.Use(async (context, next) =>
        {
            // The match is ordinal on the whole path without the query string, so a different case
            // or a trailing slash misses the table and goes on to the next middleware.
            if (!routes.TryGetValue(context.Request.Path.Value ?? "", out var handler))
            {
                await next(context).ConfigureAwait(false);
                return;
            }
            if (!HttpMethods.IsPost(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = HttpMethods.Post;
                return;
            }
            var result = await handler(context).ConfigureAwait(false);
            await result.ExecuteAsync(context).ConfigureAwait(false);
        });
    }

    private async Task InjectFaults(HttpContext context, Func<Task> next)
    {
        string path = context.Request.Path.Value ?? "";
        // Counted and logged before any rule is looked up, so requests that are later dropped or
        // failed show up too.
        requestCounts.AddOrUpdate(path, 1, static (_, n) => n + 1);
        requestLog.Enqueue((path, DateTime.UtcNow));
        // A rule for the exact path hides the "*" rule, even when that exact rule then does not
        // apply.
        if (!faults.TryGetValue(path, out var rule) && !faults.TryGetValue("*", out rule))
        {
            await next().ConfigureAwait(false);
            return;
        }
        if (!rule.Applies())
        {
            await next().ConfigureAwait(false);
            return;
        }

        // Ends the waits below when the client goes away or the server stops; without the second,
        // a hanging request would wait for its client even during shutdown.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        try
        {
            // The delay combines with the faults further down: a rule with DelayMs and Drop waits
            // first, then aborts. With a delay alone the request is served normally, only late.
            if (rule.DelayMs > 0)
                await Task.Delay(rule.DelayMs, linked.Token).ConfigureAwait(false);
            if (rule.Hang)
                await Task.Delay(Timeout.Infinite, linked.Token).ConfigureAwait(false);
            if (rule.Stall)
            {
                // Promises 1048576 bytes and sends none. The flush pushes the headers out, so the
                // client sees a successful answer whose body never starts, unlike Hang, where not
                // even headers arrive.
                context.Response.StatusCode = 200;
                context.Response.ContentLength = 1 << 20;
                await context.Response.Body.FlushAsync(linked.Token).ConfigureAwait(false);
                await Task.Delay(Timeout.Infinite, linked.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }

        if (rule.Drop)
        {
            context.Abort();
            return;
        }
        // Body is tested before Status, so a rule with both sends its text under that status; an
        // empty text still counts as a body.
        if (rule.Body is { } text)
        {
            context.Response.StatusCode = rule.Status ?? 200;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(text).ConfigureAwait(false);
            return;
        }
        if (rule.Status is int status)
        {
            await Error(status, "injected fault").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        if (rule.StallAfterBytes is long || rule.BytesPerSecond is > 0)
        {
            // StallAfterBytes wins when both limits are set, and a negative value counts as 0.
            // BytesPerSecond is read only when StallAfterBytes is null, and the condition above
            // then guarantees it is positive.
            var body = context.Response.Body;
            context.Response.Body = rule.StallAfterBytes is long stallAfter
                ? new StallingStream(body, Math.Max(0, stallAfter), linked.Token)
                : new ThrottlingStream(body, rule.BytesPerSecond!.Value);
            try
            {
                await next().ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                context.Abort();
            }
            finally
            {
                // Puts the real stream back even when the handler throws, so that nothing outside
                // this step writes through the wrapper.
                context.Response.Body = body;
            }
            return;
        }
        await next().ConfigureAwait(false);
    }

    private static bool TryAccessKey(HttpContext context, out string accessKey)
    {
        // An absent header reads as an empty string, so missing and empty are refused alike.
        accessKey = context.Request.Headers[AccessKeyHeader].ToString();
        return accessKey.Length > 0;
    }

    /// <summary>
    /// A string result stays a JSON string: saved data of {} goes out as {"result":"{}"}, and the
    /// client has to parse the inner text itself.
    /// </summary>
    private static IResult Envelope(JsonNode? result) =>
        Results.Text(new JsonObject { ["result"] = result }.ToJsonString(), "application/json; charset=utf-8");

    private static IResult Error(int status, string message) =>
        Results.Text(new JsonObject { ["error"] = message }.ToJsonString(), "application/json; charset=utf-8", statusCode: status);
}
