/*
 * Runs web requests inside engine routines and checks that a routine resumes once its request has
 * finished. The test starts two Fetch routines on one host and steps the engine until both have
 * written their two lines to the shared list, then compares that list.
 */
using System.Collections;
using System.Diagnostics;
using Kesta.Engine.Net;
using Kesta.Engine.Scene;
using Kesta.Engine.Tests.Support;
using Xunit;

namespace Kesta.Engine.Tests.Net;

/// <summary>A web request as the host uses it: yielded by a routine of a running engine.</summary>
[Collection(HttpsServerCollection.Name)]
public sealed class WebRequestRoutineTests(HttpsTestServer server) : EngineFixture
{
    private readonly List<string> seen = [];

    private IEnumerator Fetch(string path)
    {
        using var request = WebRequest.Get(server.Address + path);
        request.TlsPolicy = server.Pinned;
        request.Timeout = TimeSpan.FromSeconds(10);
        var op = request.Send();
        seen.Add($"sent done={op.IsDone}");
        yield return op;
        // Runs after the yield and before the using disposes the request, so the results can still
        // be read.
        seen.Add($"{request.Result} {request.ResponseCode} {request.Text}");
    }

    [Fact]
    public void A_routine_that_yields_a_request_resumes_with_its_results()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        host.StartRoutine(Fetch("/text"));
        host.StartRoutine(Fetch("/status/503"));

        var clock = Stopwatch.StartNew();
        // Two routines add two lines each. On a timeout the loop just ends, and the assertions
        // then show which lines are missing.
        while (seen.Count < 4 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Step();
            Thread.Sleep(1);
        }

        Assert.Equal(["sent done=False", "sent done=False"], seen.Take(2));
        // The replies may arrive in either order, so they are sorted before the comparison.
        Assert.Equal(["ProtocolError 503 status 503", "Success 200 héllo ✓"], seen.Skip(2).Order());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Adds nothing to its base class; it gives the routines a component to run on.
    /// </summary>
    private sealed class Host : ScriptBehaviour
    {
    }
}
