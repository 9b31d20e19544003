/*
 * Plays an app update against a real nginx server: an app is shipped with one build, a second
 * build is published, and the runtime must find, download and load the difference. The order
 * matters, because both builds write to the same output and the first package has to be copied
 * away before the second build runs.
 */
using Kesta.Content.Providers;
using Kesta.Content.Tests.Support;
using Kesta.Testing;
using Xunit;

namespace Kesta.Content.Tests.Download;

/// <summary>The build output is plain static files: a stock web server serves it as well as our own host.</summary>
public sealed class NginxContentTests : IDisposable
{
    private readonly ContentFixture f = SampleGame.Write(new ContentFixture());

    public void Dispose() => f.Dispose();

    [NginxFact]
    public void The_same_output_served_by_nginx_over_https_updates_downloads_and_loads()
    {
        f.Build();
        var appFolder = Path.Combine(f.Root, "app");
        Directory.CreateDirectory(appFolder);
        foreach (var file in Directory.GetFiles(f.PackagedFolder, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as Android, where the packaged bundles lie.
            var target = Path.Combine(appFolder, Path.GetRelativePath(f.PackagedFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        f.File("Assets/Lua/Main.lua", "function Main() return 2 end\n");
        f.Build();
        var (certificatePem, keyPem) = TestCertificate.Pem();
        using var nginx = NginxServer.Start(f.RemoteFolder, certificatePem, keyPem);

        // Starts from the copied first build and accepts the server through the test certificate.
        // Being declared after nginx, it is disposed first, while the server still runs.
        using var runtime = f.Initialized(f.Runtime(nginx.BaseUrl, TestCertificate.PinnedHandler, runtimePath: appFolder, packagedRewrite: true));
        Assert.Equal(["catalog"], f.Pump(runtime.CheckForCatalogUpdates()).Result);
        var update = f.Pump(runtime.UpdateCatalogs());
        Assert.True(update.Status == HandleStatus.Succeeded, update.Error);
        long size = f.Pump(runtime.GetDownloadSize(SampleGame.Labels)).Result;
        Assert.True(size > 1 << 20); // the remote audio and the changed scripts
        var download = f.Pump(runtime.DownloadDependencies(SampleGame.Labels));
        Assert.True(download.Status == HandleStatus.Succeeded, download.Error);
        // Bytes received must equal the size announced before the download.
        Assert.Equal(new DownloadStatus(size, size, true), download.GetDownloadStatus());

        // Only the second build's script returns 2, so this text cannot have come from the
        // packaged copy.
        Assert.Equal("function Main() return 2 end\n", runtime.LoadAsset<TextAsset>("Assets/Lua/Main.lua").WaitForCompletion()?.Text);
        Assert.Equal(1 << 20, runtime.LoadAsset<RawAsset>("Audio").WaitForCompletion()?.Bytes.Length);
        // Nothing is left to fetch, so the downloaded bundles were kept.
        Assert.Equal(0, f.Pump(runtime.GetDownloadSize(SampleGame.Labels)).Result);
    }
}
