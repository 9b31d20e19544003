/*
 * Builds a small sample game into bundles and a signed catalog, then reads the files back from
 * disk to check them. Most tests take one path: change a source file or the manifest through the
 * fixture, build, and compare the output with hashes computed here or with an earlier build.
 * Successful builds mostly go through the fixture, while failures, key creation and an explicit
 * sequence go through the commands, whose exit code and text are checked. The tests share no
 * files, since each gets its own fixture, deleted afterwards.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text.Json;
using Kesta.Content.Build;
using Kesta.Content.Catalog;
using Kesta.Content.Tests.Support;
using Xunit;

namespace Kesta.Content.Tests.Build;

public sealed class ContentBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so edits to the sample's files or
    /// manifest never reach another test.
    /// </summary>
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());

    public void Dispose() => f.Dispose();

    [Fact]
    public void Build_writes_bundles_catalog_hash_signature_settings_and_packaged_folder()
    {
        var result = f.Build();
        var catalogBytes = File.ReadAllBytes(Path.Combine(f.RemoteFolder, "catalog.json"));
        var catalog = ContentCatalog.Parse(catalogBytes, "catalog");

        var main = catalog.Assets.Single(a => a.Address == "Assets/Lua/Main.lua");
        Assert.Equal(("Main", "text"), (main.Name, main.Kind));
        Assert.Equal(new[] { "Lua" }, main.Labels);
        // A bundle is named after its group, followed by 32 lowercase hex digits. Other tests here
        // rely on the prefixes "config_" and "audio_".
        Assert.Matches("^scripts_[0-9a-f]{32}\\.bundle$", main.Bundle);
        var panel = catalog.Assets.Single(a => a.Address == "Assets/UI/Panel.prefab.json");
        Assert.Equal("template", panel.Kind);
        Assert.Equal(new[] { "GamePrefab", "UI" }, panel.Labels);
        Assert.Equal(new[] { "Assets/UI/Icon.png" }, panel.Dependencies);
        Assert.Equal("texture", catalog.Assets.Single(a => a.Address == "Assets/UI/Icon.png").Kind);

        // Size and both checksums are worked out again from the stored file, so an entry that
        // describes anything but the final bytes fails.
        foreach (var bundle in catalog.Bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(f.RemoteFolder, bundle.PrimaryKey));
            Assert.Equal(bundle.Size, bytes.Length);
            Assert.Equal(bundle.Sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            Assert.Equal(bundle.Crc32, Crc32.HashToUInt32(bytes));
        }

        // The comparison is exact: the file holds the hex digest alone, and even a trailing line
        // break would fail.
        Assert.Equal(result.CatalogHash, File.ReadAllText(Path.Combine(f.RemoteFolder, "catalog.hash")));
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(catalogBytes)), result.CatalogHash);
        // The signature covers the catalog's bytes as stored. Parsing and writing the catalog
        // again could change them and break it.
        Assert.True(CatalogSignature.Verify(catalogBytes, File.ReadAllText(Path.Combine(f.RemoteFolder, "catalog.sig")), f.PublicKey));

        var packagedList = JsonSerializer.Deserialize<string[]>(File.ReadAllBytes(Path.Combine(f.PackagedFolder, "FileList.json")))!;
        // Audio bundles are listed in the catalog but left out of the packaged folder. The list
        // must be in ordinal order, as no sorting is done on the packaged side.
        var expectedPackaged = catalog.Bundles.Select(b => b.PrimaryKey).Where(k => !k.StartsWith("audio_", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(expectedPackaged, packagedList);
        Assert.Equal(packagedList, Directory.GetFiles(Path.Combine(f.PackagedFolder, "Android")).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal));
        Assert.Equal(catalogBytes, File.ReadAllBytes(Path.Combine(f.PackagedFolder, "catalog.json")));
        var settings = ContentSettings.Parse(File.ReadAllBytes(Path.Combine(f.PackagedFolder, "settings.json")), "settings");
        // The placeholder is stored unresolved. Only ResolveRemoteLoadPath fills it in, by asking
        // the callback for the name without its braces.
        Assert.Equal("{AddressableEx.AddressableURL.URL}", settings.RemoteLoadPath);
        // The address composed at run time keeps its empty segments: nothing is collapsed.
        Assert.Equal("https://h/pelvo//test//", settings.ResolveRemoteLoadPath(t => t == "AddressableEx.AddressableURL.URL" ? "https://h/pelvo//test//" : null));
    }

    [Fact]
    public void Build_is_deterministic_and_a_changed_file_renames_only_its_bundle()
    {
        var first = f.Build(output: Path.Combine(f.Root, "a"));
        Thread.Sleep(20); // a time stamp leaking into the output would now differ
        f.Build(output: Path.Combine(f.Root, "b"));
        // Paths are made relative to each output folder, otherwise "a" and "b" could never match.
        // Comparing the names first also catches a file that only one build wrote.
        var filesA = Directory.GetFiles(Path.Combine(f.Root, "a"), "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Path.Combine(f.Root, "a"), p)).Order().ToArray();
        Assert.Equal(filesA, Directory.GetFiles(Path.Combine(f.Root, "b"), "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(Path.Combine(f.Root, "b"), p)).Order());
        foreach (var file in filesA) // the signature too: RSA PKCS#1 v1.5 signatures are deterministic
            Assert.Equal(File.ReadAllBytes(Path.Combine(f.Root, "a", file)), File.ReadAllBytes(Path.Combine(f.Root, "b", file)));

        f.File("Assets/Config/GameConfig.json", "{\"speed\": 4}");
        var second = f.Build(output: Path.Combine(f.Root, "c"));
        // This leaves the names that the first build had and the second lacks. The edited file
        // belongs to the config group, so exactly one name, starting with "config_", may
        // disappear.
        var changed = first.Catalog.Bundles.Select(b => b.PrimaryKey).Except(second.Catalog.Bundles.Select(b => b.PrimaryKey)).ToArray();
        Assert.StartsWith("config_", Assert.Single(changed), StringComparison.Ordinal);
    }

    [Fact]
    public void The_catalog_sequence_grows_only_when_the_catalog_changes_and_can_be_set()
    {
        // All builds go to this one folder, so each later one meets the catalog of the one before.
        // The sequence runs 1, 1, 2, 2 and is then set to 40.
        var output = Path.Combine(f.Root, "seq");
        var catalogPath = Path.Combine(output, "remote", "catalog.json");
        Assert.Equal(1, f.Build(output: output).Catalog.Sequence);
        var firstBytes = File.ReadAllBytes(catalogPath);
        Assert.Equal(1, ContentCatalog.Parse(firstBytes, "catalog").Sequence); // written into the signed bytes

        Assert.Equal(1, f.Build(output: output).Catalog.Sequence);
        Assert.Equal(firstBytes, File.ReadAllBytes(catalogPath)); // a rebuild of the same input is the same bytes

        f.File("Assets/Config/GameConfig.json", "{\"speed\": 6}");
        Assert.Equal(2, f.Build(output: output).Catalog.Sequence);
        // Building again without an edit must not count as a change, so the number stays at 2.
        Assert.Equal(2, f.Build(output: output).Catalog.Sequence);

        // The source is unchanged here, so the jump from 2 to 40 comes from the option alone.
        Assert.Equal(0, ContentBuildCommand.Run(new(f.Source, output) { Sequence = 40 }, TextWriter.Null, TextWriter.Null));
        Assert.Equal(40, ContentCatalog.Parse(File.ReadAllBytes(catalogPath), "catalog").Sequence);
    }

    /// <summary>
    /// Each row gives a manifest, the file to be blamed and a fragment of the reason. In the
    /// fourth, group "a" takes the whole Lua folder and group "b" names Main.lua again, so the
    /// asset is blamed and not the manifest.
    /// </summary>
    [Theory]
    [InlineData("{ \"groups\": [ ", "manifest.json", "not valid JSON")]
    [InlineData("{ \"groups\": [ { \"name\": \"a b\" } ] }", "manifest.json", "group name")]
    [InlineData("{ \"groups\": [ { \"name\": \"a\", \"entries\": [ \"Assets/Nothing/\" ] } ] }", "manifest.json", "matches no file")]
    [InlineData("{ \"groups\": [ { \"name\": \"a\", \"entries\": [ \"Assets/Lua/\" ] }, { \"name\": \"b\", \"entries\": [ \"Assets/Lua/Main.lua\" ] } ] }", "Assets/Lua/Main.lua", "one group")]
    [InlineData("{ \"groups\": [ { \"name\": \"a\", \"entries\": [ \"Assets/Bad.prefab.json\" ] } ] }", "Bad.prefab.json", "not valid JSON")]
    public void Build_errors_name_the_file_and_the_reason(string manifest, string file, string reason)
    {
        // The broken prefab is written for every row, but only the last manifest refers to it.
        f.Manifest(manifest).File("Assets/Bad.prefab.json", "{ nope");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = ContentBuildCommand.Run(new(f.Source, f.Output), stdout, stderr);

        Assert.Equal(1, code);
        Assert.Contains(file, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        // A refused build must not leave even an empty output folder behind.
        Assert.False(Directory.Exists(f.Output));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_written_is_one_line_naming_it()
    {
        // /proc refuses new folders even to root, so this holds however the tests are run.
        var stderr = new StringWriter();
        // The command reports the failure by exit code and error text. An exception escaping from
        // it would fail the test.
        Assert.Equal(1, ContentBuildCommand.Run(new(f.Source, "/proc/kesta-none/out"), TextWriter.Null, stderr));
        Assert.StartsWith("content build: /proc/kesta-none/out: the build cannot be written there: ", stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Commands_generate_a_key_pair_and_sign_with_it_showing_progress()
    {
        var keys = Path.Combine(f.Root, "dev-keys");
        var output = new StringWriter();
        Assert.Equal(0, ContentKeysCommand.Run(new(keys), output, TextWriter.Null));
        var privatePath = Path.Combine(keys, ContentKeysCommand.PrivateKeyFileName);
        // The key is trimmed before the search, because a difference in trailing line breaks alone
        // could hide a printed key.
        Assert.DoesNotContain(File.ReadAllText(privatePath).Trim(), output.ToString(), StringComparison.Ordinal);
        // Unix file modes cannot be read on Windows. Elsewhere the match is exact: read and write
        // for the owner, and nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
        var errors = new StringWriter();
        // The folder already holds the first pair, so this second run has to stop and mention the
        // option that permits replacing it.
        Assert.Equal(1, ContentKeysCommand.Run(new(keys), TextWriter.Null, errors)); // never silently replaces a key
        Assert.Contains("--force", errors.ToString(), StringComparison.Ordinal);

        var progress = new StringWriter();
        Assert.Equal(0, ContentBuildCommand.Run(new(f.Source, f.Output) { SigningKeyFile = privatePath }, progress, TextWriter.Null));
        Assert.Contains("[1/5]", progress.ToString(), StringComparison.Ordinal);
        Assert.Contains("[5/5] catalog", progress.ToString(), StringComparison.Ordinal);
        var catalog = File.ReadAllBytes(Path.Combine(f.RemoteFolder, "catalog.json"));
        // Verifying with the public key file proves two things at once: the two files form a pair,
        // and the build signed with the key file it was given.
        Assert.True(CatalogSignature.Verify(catalog, File.ReadAllText(Path.Combine(f.RemoteFolder, "catalog.sig")), File.ReadAllText(Path.Combine(keys, ContentKeysCommand.PublicKeyFileName))));
    }
}
