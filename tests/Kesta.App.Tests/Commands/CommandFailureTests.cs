using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kesta.Testing;
using Xunit;

namespace Kesta.App.Tests.Commands;

/// <summary>Failures a person can fix, as the executable shows them: one line, an exit code, no stack frame.</summary>
public sealed class CommandFailureTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string dir = Directory.CreateTempSubdirectory("kesta-command-failures").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Data => Path.Combine(dir, "data");

    private static void AssertOneLine((int Code, string Stdout, string Stderr) run, int code, string expected)
    {
        string all = run.Stdout + run.Stderr;
        Assert.True(run.Code == code, $"exit {run.Code}: {all}");
        string[] lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "not one line:\n" + run.Stderr);
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain("   at ", all);
        Assert.DoesNotContain("Exception", all);
    }

    [Fact]
    public void Serve_on_a_port_that_is_taken()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        AssertOneLine(KestaProcess.Run(Timeout, "serve", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", Data),
            1, $"kesta serve: port {port} is already in use; stop what holds it or give another with --port (0 picks a free one)");
    }

    [Theory]
    [InlineData("serve", new[] { "serve", "--port", "0", "--bogus" })]
    [InlineData("content build", new[] { "content", "build", "src", "--out", "out", "--bogus" })]
    [InlineData("run", new[] { "run", "--headless", "--bogus" })]
    public void An_unknown_flag_stops_the_command_before_it_starts(string name, string[] args) =>
        AssertOneLine(KestaProcess.Run(Timeout, args), 2, $"kesta {name}: unknown flag --bogus; see kesta {name} --help");

    public static TheoryData<string, string, string> BrokenDataFiles => new()
    {
        { "users.db", "this is not a database, only some text that is long enough to be read as a header",
            "the user database " },
        { "backend-signing-key.pem", "-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----\n", "the signing key " },
        { "backend-signing-key.pem", "", "the signing key " },
    };

    [Theory]
    [MemberData(nameof(BrokenDataFiles))]
    public void Serve_with_a_data_file_it_cannot_use(string file, string text, string expected)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, file), text);
        var run = KestaProcess.Run(Timeout, "serve", "--port", "0", "--data", Data);
        AssertOneLine(run, 1, "kesta serve: " + expected + Path.Combine(Data, file));
        // Left as it was, for the developer to keep or drop.
        Assert.Equal(text, File.ReadAllText(Path.Combine(Data, file)));
    }

    [Fact]
    public void Serve_with_a_catalog_key_that_is_not_a_public_key()
    {
        string key = Path.Combine(dir, "private.pem");
        using (var rsa = RSA.Create(2048))
            File.WriteAllText(key, rsa.ExportPkcs8PrivateKeyPem());
        AssertOneLine(KestaProcess.Run(Timeout, "serve", "--port", "0", "--data", Data, "--catalog-key", key),
            1, $"kesta serve: --catalog-key: {key} is not a public key PEM");
    }

    private string Source(string? brokenScript = null)
    {
        string source = Path.Combine(dir, "src");
        CopyFolder(Path.Combine(KestaProcess.RepositoryRoot, "examples", "hello"), source);
        if (brokenScript is not null)
            File.AppendAllText(Path.Combine(source, "Assets", "Lua", "Main.lua"), brokenScript);
        return source;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Content_build_of_a_script_that_does_not_compile_names_the_file_and_line_and_writes_nothing()
    {
        string source = Source("\nlocal broken = = 1\n");
        int line = File.ReadAllLines(Path.Combine(source, "Assets", "Lua", "Main.lua")).Length;
        string output = Path.Combine(dir, "out");
        var run = KestaProcess.Run(Timeout, "content", "build", source, "--out", output);
        AssertOneLine(run, 1, $"content build: {Path.Combine(source, "Assets", "Lua", "Main.lua")}:{line}: unexpected symbol near '='");
        Assert.False(Directory.Exists(output));
    }

    [Theory]
    [InlineData("public key")]
    [InlineData("folder")]
    public void Content_build_with_something_other_than_a_private_key_to_sign_refuses_it_before_building_anything(string given)
    {
        string key = Path.Combine(dir, "public.pem");
        string expected = "content build: the signing key is a public key; the catalog is signed with the private key of the pair";
        if (given == "folder")
        {
            key = Path.Combine(dir, "keys");
            Directory.CreateDirectory(key);
            expected = $"content build: {key}: is a folder; --sign-key takes the private key file (kesta content keygen writes catalog-signing.key.pem)";
        }
        else
        {
            using var rsa = RSA.Create(2048);
            File.WriteAllText(key, rsa.ExportSubjectPublicKeyInfoPem());
        }
        string output = Path.Combine(dir, "out");
        var run = KestaProcess.Run(Timeout, "content", "build", Source(), "--out", output, "--sign-key", key);
        AssertOneLine(run, 1, expected);
        Assert.Equal("", run.Stdout);
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void A_run_with_an_input_line_of_the_wrong_type_names_the_line()
    {
        string input = Path.Combine(dir, "input.jsonl");
        File.WriteAllText(input, "{\"frame\": 1, \"x\": 1, \"y\": 2, \"down\": true}\n{\"frame\": null, \"x\": 1, \"y\": 2, \"down\": true}\n");
        var run = KestaProcess.Run(Timeout, "run", "--content", Path.Combine(KestaProcess.RepositoryRoot, "examples", "hello"),
            "--headless", "--frames", "1", "--data-dir", Data, "--input", input);
        AssertOneLine(run, 1, $"kesta: the input file cannot be used: {input}:2: \"frame\" must be a whole number of 0 or more");
    }

    [Fact]
    public async Task A_malformed_test_filter_fails_with_its_message_rather_than_passing_nothing()
    {
        // The entry script itself, on the tests already built (this run's): a filter that matches nothing runs nothing.
        var info = new System.Diagnostics.ProcessStartInfo("bash")
        {
            WorkingDirectory = KestaProcess.RepositoryRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "kesta", "test", "--no-build", "Bad((filter" })
            info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        string stderr = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "kesta test did not finish");
        string stdout = await stdoutRead;
        Assert.True(process.ExitCode == 2, $"exit {process.ExitCode}: {stdout}{stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("kesta test: malformed filter \"Bad((filter\": Error: Missing ')'.", line);
        Assert.DoesNotContain("passed,", stdout);
    }
}
