namespace Kesta.DevServer;

/// <summary>How a development backend starts: where it keeps its state, what it serves, which faults it injects.</summary>
public sealed class DevServerOptions
{
    /// <summary>Certificate, signing key and user database live here and survive restarts.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>A content build's remote folder, served as static files under "/pelvo/ENV/{ContentVersion}/".</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>The one environment whose path serves the content; null serves it under every environment.</summary>
    public string? ContentEnvironment { get; set; }

    public string ContentVersion { get; set; } = "1.0.0";

    /// <summary>The "app_hotfix" entries of the catalog answer.</summary>
    public List<HotfixEntry> AppHotfix { get; set; } = [];

    /// <summary>The game configuration handed out by "/game/config", as JSON text.</summary>
    public string GameConfig { get; set; } = "{}";

    /// <summary>Faults by request path ("/brom-qetra/game/save"), or "*" for every path.</summary>
    public Dictionary<string, FaultRule> Faults { get; set; } = new(StringComparer.Ordinal);

    /// <summary>How far a signature's time stamp may be from the server's clock.</summary>
    public TimeSpan SignatureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The server's clock; tests fix it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Whether HTTP/2 is offered beside HTTP/1.1. An in-process server on loopback starts answering sooner without
    /// it: the first HTTP/2 connection of a process costs more to set up on both ends than several HTTP/1.1 ones.
    /// </summary>
    public bool OfferHttp2 { get; set; } = true;

    /// <summary>
    /// Completes once <see cref="ContentDirectory"/> is in place (null: it already is). The host may be put together
    /// before; it serves (and answers at all) only after this completes, and does not start when it fails.
    /// </summary>
    public Task? ContentReady { get; set; }

    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "kesta", "devserver");
    }
}
