/*
 * Checks that the `catalogPublicKey` setting decides whether a signed catalog in the cache is used
 * in place of the shipped one. One test builds two small content packages, plants the second one's
 * catalog in a cache folder, applies settings with the key given in different ways, and compares
 * the version that the opened content reports. The other loads key settings that must be refused.
 * Both write their settings through `Settings` into a temporary folder owned by the test, and
 * `Dispose` undoes the applied settings before that folder goes.
 */
using Kesta.Host.Assets;
using Kesta.Host.Net;
using System.Text.Json;
using Kesta.Content.Build;
using Kesta.Content.Cache;
using Kesta.Content.Catalog;
using Kesta.Engine.Logging;
using Xunit;

namespace Kesta.Host.Tests.Net;

/// <summary>
/// The catalog public key from the app settings file reaches the content runtime: a signed catalog in the cache
/// (as a past update leaves it) is taken only when the settings carry the key it was signed with.
/// </summary>
public sealed class CatalogKeySettingTests : HostTestRuntime
{
    private readonly string root = Directory.CreateTempSubdirectory("kesta-catalog-key").FullName;
    // One pair for the class: RSA key generation is the slow part of these tests.
    private static readonly (string PrivatePem, string PublicPem) key = CatalogSignature.CreateKeyPair();

    /// <summary>
    /// `Apply` changes settings that outlive the test object, so they are reset here to keep this
    /// test's key out of the next test.
    /// </summary>
    public override void Dispose()
    {
        BackendSettings.ResetForRun();
        base.Dispose();
        Directory.Delete(root, true);
    }

    private string Settings(string json)
    {
        string path = Path.Combine(root, "app", "app-settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Makes a content source with one Lua script and builds it, signed with the class's private
    /// key. `name` picks both the source and the output folder, so it must differ between builds in
    /// one test, and `main` must differ for the catalogs to differ.
    /// </summary>
    private ContentBuildResult Build(string name, string main)
    {
        string source = Path.Combine(root, name + "-src");
        Directory.CreateDirectory(Path.Combine(source, "Assets", "Lua"));
        File.WriteAllText(Path.Combine(source, "Assets", "Lua", "Main.lua"), main);
        File.WriteAllText(Path.Combine(source, ContentManifest.FileName),
            """{ "groups": [ { "name": "lua", "packaged": true, "entries": [ { "path": "Assets/Lua/", "labels": [ "Lua" ] } ] } ] }""");
        return ContentBuilder.Build(source, Path.Combine(root, name), key.PrivatePem, TextWriter.Null);
    }

    public enum KeyIn { Nothing, SettingsText, PemFileBesideSettings, WrongKey }

    [Theory]
    [InlineData(KeyIn.SettingsText, true)]
    [InlineData(KeyIn.PemFileBesideSettings, true)]
    [InlineData(KeyIn.Nothing, false)]
    [InlineData(KeyIn.WrongKey, false)]
    public void The_cached_signed_catalog_is_in_force_only_with_the_key_from_the_settings(KeyIn keyIn, bool cachedInForce)
    {
        var shipped = Build("shipped", "function Main() end");
        var updated = Build("updated", "function Main() print('v2') end");
        string work = Path.Combine(root, "work");
        var cache = new BundleCache(Path.Combine(work, "content-cache"));
        // The state written next names the staged catalog by its hash, so both calls must use the
        // hash of the same build.
        cache.StageCatalog(updated.CatalogHash, File.ReadAllBytes(Path.Combine(updated.RemoteFolder, ContentSettings.CatalogFileName)),
            File.ReadAllText(Path.Combine(updated.RemoteFolder, ContentSettings.SignatureFileName)));
        cache.WriteState(new CacheState("dev", updated.CatalogHash, updated.Catalog.Version));

        Directory.CreateDirectory(Path.Combine(root, "app", "keys"));
        // The key file is written in every case, so the `Nothing` case also shows that a key lying
        // there is not picked up unless the setting names it.
        File.WriteAllText(Path.Combine(root, "app", "keys", "catalog.pub.pem"), key.PublicPem);
        // `Serialize` turns the PEM's line breaks into escapes and adds the quotes, giving a valid
        // JSON string. The wrong key is a well-formed one from a new pair, so it loads and fails
        // only at the signature.
        string setting = keyIn switch
        {
            KeyIn.SettingsText => JsonSerializer.Serialize(key.PublicPem),
            KeyIn.PemFileBesideSettings => "\"keys/catalog.pub.pem\"",
            KeyIn.WrongKey => JsonSerializer.Serialize(CatalogSignature.CreateKeyPair().PublicPem),
            _ => "\"\"",
        };
        BackendSettings.Load(Settings("{ \"catalogPublicKey\": " + setting + " }")).Apply();

        using var content = LocalContent.Open(Runtime, Path.GetDirectoryName(shipped.PackagedFolder)!, work);

        // With equal versions the next assertion would pass whichever catalog was taken.
        Assert.NotEqual(shipped.Catalog.Version, updated.Catalog.Version);
        Assert.Equal(cachedInForce ? updated.Catalog.Version : shipped.Catalog.Version, content.CatalogVersion);
        Assert.Equal(cachedInForce ? 0 : 1, LogSink.Messages(LogLevel.Error).Count(m => m.Contains("signature does not verify")));
    }

    [Theory]
    [InlineData("\"keys/missing.pem\"", "missing.pem")]
    [InlineData("PRIVATE", "is not a PEM public key")]
    [InlineData("\"-----BEGIN PUBLIC KEY-----\\nAAAA\"", "is not a PEM public key")]
    public void A_catalog_key_setting_that_is_not_a_readable_public_key_fails_the_settings_at_start(string setting, string reason)
    {
        // Attribute arguments must be constants, so this marker is swapped here for the private
        // key generated at run time.
        if (setting == "PRIVATE")
            setting = JsonSerializer.Serialize(key.PrivatePem);
        var e = Assert.Throws<InvalidDataException>(() => BackendSettings.Load(Settings("{ \"catalogPublicKey\": " + setting + " }")));
        Assert.Contains("catalogPublicKey", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
