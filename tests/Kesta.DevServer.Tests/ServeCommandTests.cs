/*
 * Checks how serve options become server options and what a running serve command does. The first
 * class merges a serve.json with flags through ToServerOptions, feeds it bad files, and reads back
 * the settings written for a started server. The second runs ServeCommand.Run end to end, using
 * the settings file both as the signal that the server is up and as the source of its address and
 * certificate.
 */
using Kesta.DevServer;
using Xunit;

namespace Kesta.DevServer.Tests;

public sealed class ServeCommandTests
{
    [Fact]
    public void FlagsWinOverTheConfigurationFile()
    {
        string dir = Directory.CreateTempSubdirectory("kesta-serve").FullName;
        try
        {
            string config = Path.Combine(dir, "serve.json");
            File.WriteAllText(config, """
                { "port": 7000, "contentDirectory": "out", "contentVersion": "3.0.0",
                  "gameConfig": { "a": 1 },
                  "faults": { "/brom-qetra/game/save": { "status": 500, "every": 3 } } }
                """);
            // Port 0 is a value given by flag, so it must beat the file's 7000 and not count as
            // unset. The rest comes from the file, with the relative contentDirectory resolved
            // against the file's own folder.
            var options = new ServeOptions { ConfigFile = config, Port = 0 }.ToServerOptions();
            Assert.Equal(0, options.Port);
            Assert.Equal(Path.Combine(dir, "out"), options.ContentDirectory);
            Assert.Equal("3.0.0", options.ContentVersion);
            // Compared as text: the object must keep the spacing it has in the file.
            Assert.Equal("""{ "a": 1 }""", options.GameConfig);
            Assert.Equal(500, options.Faults["/brom-qetra/game/save"].Status);
            Assert.Equal(3, options.Faults["/brom-qetra/game/save"].Every);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("""{ "port": 70000 }""", "port 70000 is not a port number")]
    [InlineData("""{ "port": "5443" }""", "$.port")]
    [InlineData("""{ "faults": { "/x": null } }""", "faults \"/x\" is null")]
    [InlineData("""{ "faults": { "/x": { "delayMs": -1 } } }""", "delayMs, limit and stallAfterBytes must be 0 or more")]
    [InlineData("""{ "faults": { "/x": { "every": 0 } } }""", "every 1 or more")]
    [InlineData("""{ "appHotfix": [ null ] }""", "appHotfix entries")]
    [InlineData("""{ "gameConfig": "\ud800" }""", "gameConfig is not valid text")]
    [InlineData("""{ "dataDirectory": "a\u0000b" }""", "dataDirectory \"a\\u0000b\" is not a path")]
    [InlineData("""{ "gameConfigFile": "absent.json" }""", "gameConfigFile: ")]
    [InlineData("""{ "port": """, "serve.json: ")]
    public void A_bad_configuration_file_is_one_line_naming_it(string json, string reason)
    {
        string dir = Directory.CreateTempSubdirectory("kesta-serve").FullName;
        try
        {
            string config = Path.Combine(dir, "serve.json");
            File.WriteAllText(config, json);
            var e = Assert.Throws<InvalidDataException>(() => new ServeOptions { ConfigFile = config }.ToServerOptions());
            Assert.StartsWith(config + ": ", e.Message, StringComparison.Ordinal);
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task SettingsFileCarriesWhatTheAppPins()
    {
        await using var f = await DevServerFixture.StartAsync();
        string path = Path.Combine(f.DataDirectory, "app-settings.json");
        DevSettings.For(f.Host).Write(path);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        // The file holds the address without a final slash, so a path that starts with one can be
        // appended to it.
        Assert.Equal(f.Host.Address.ToString().TrimEnd('/'), root.GetProperty("testBackendAddress").GetString());
        Assert.Equal(f.Host.PublicKey, root.GetProperty("backendPublicKey").GetString());
        Assert.Equal(f.Host.CertificateFingerprint, root.GetProperty("pinnedCertificates")[0].GetString());
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(path));
    }
}

public sealed class ServeCommandRunTests
{
    [Fact]
    public async Task ServeWritesTheSettingsServesAndStops()
    {
        string dir = Directory.CreateTempSubdirectory("kesta-serve-run").FullName;
        try
        {
            string settings = Path.Combine(dir, "out", "app-settings.json");
            using var stop = new CancellationTokenSource();
            // Run blocks until its token is cancelled, so it gets its own task. Port 0 lets the
            // system pick a free port, which the test learns only from the settings file. The
            // "out" folder does not exist yet, so Run has to create it.
            var run = Task.Run(() => ServeCommand.Run(new ServeOptions { Port = 0, DataDirectory = Path.Combine(dir, "data"), SettingsFile = settings }, stop.Token));

            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(settings))
            {
                Assert.False(run.IsCompleted, "serve ended early");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no settings file written");
                await Task.Delay(20);
            }
            var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings)).RootElement;
            // A second server is refused the same file rather than pointing the first one's runs elsewhere.
            string before = File.ReadAllText(settings);
            // Only the settings path is shared with the first server, so that alone must cause the
            // refusal. No token is passed: a run that began serving would hold the test here.
            Assert.Equal(1, ServeCommand.Run(new ServeOptions { Port = 0, DataDirectory = Path.Combine(dir, "data2"), SettingsFile = settings }));
            Assert.Equal(before, File.ReadAllText(settings));

            using var client = DevServerFixture.PinnedClient(written.GetProperty("pinnedCertificates")[0].GetString()!);
            var answer = await client.PostAsync(written.GetProperty("testBackendAddress").GetString() + "/brom-qetra/game/config", null);
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);

            stop.Cancel();
            // Cancelling is a normal stop, hence exit code 0. Waiting also lets the server end
            // before its directory is deleted below.
            Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(20)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
