/*
 * Runs an nginx process for as long as a NginxServer object lives. Start writes the certificate,
 * key and config into a new temporary folder, launches nginx on a free port and polls that port
 * until a connection succeeds. Dispose stops the process and then deletes the folder. Callers can
 * ask Available first, and build their addresses from BaseUrl.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kesta.Testing;

/// <summary>
/// Debian's nginx serving a folder over HTTPS on a free loopback port, from a throw-away config. The content
/// tests and the content benchmarks both compile this file, so that they measure and check the same server.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>
    /// A fixed path: PATH is not searched, so an nginx installed elsewhere counts as unavailable.
    /// </summary>
    public const string Binary = "/usr/sbin/nginx";
    private readonly Process process;
    private readonly string prefix;

    private NginxServer(Process process, string prefix, string baseUrl)
    {
        this.process = process;
        this.prefix = prefix;
        BaseUrl = baseUrl;
    }

    /// <summary>Where the folder is served: <c>https://127.0.0.1:PORT/content/</c>.</summary>
    public string BaseUrl { get; }

    public static bool Available => File.Exists(Binary);

    /// <summary>Starts serving <paramref name="folder"/> with the given PEM certificate and key; returns once it accepts connections.</summary>
    public static NginxServer Start(string folder, string certificatePem, string keyPem)
    {
        // The random name gives each server its own config, log and temp paths, so several can run
        // side by side.
        var prefix = Path.Combine(Path.GetTempPath(), "kesta-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(prefix);
        File.WriteAllText(Path.Combine(prefix, "cert.pem"), certificatePem);
        File.WriteAllText(Path.Combine(prefix, "key.pem"), keyPem);
        // Picked before the config is written, because both the listen line and BaseUrl carry it.
        int port = FreePort();
        // Enough connections and keep-alive requests for the download benchmarks' parallel transfers.
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 256; }
            http {
                access_log off;
                default_type application/octet-stream;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                sendfile on;
                keepalive_requests 100000;
                server {
                    listen 127.0.0.1:{{port}} ssl;
                    ssl_certificate {{prefix}}/cert.pem;
                    ssl_certificate_key {{prefix}}/key.pem;
                    location /content/ { alias {{folder.TrimEnd('/')}}/; }
                }
            }
            """);
        // With daemon and master_process off, nginx stays in the foreground as this one process,
        // so killing it stops the server. The -e option sends errors to the folder's log even
        // before the config is read.
        var process = Process.Start(new ProcessStartInfo(Binary, ["-p", prefix, "-e", Path.Combine(prefix, "error.log"), "-c", Path.Combine(prefix, "nginx.conf")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        // Built before nginx is ready, so that the timeout path below can clean up through
        // Dispose. A file a.bin in the folder is served as content/a.bin.
        var server = new NginxServer(process, prefix, $"https://127.0.0.1:{port}/content/");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // A rejected config or a taken port ends nginx early; this reports its output at once
            // instead of waiting out the ten seconds.
            if (process.HasExited)
                throw new InvalidOperationException("nginx stopped: " + process.StandardError.ReadToEnd() + ReadLog(prefix));
            try
            {
                using var probe = new TcpClient();
                // A refused connection throws SocketException, which only means not yet: wait 20
                // ms and try again.
                probe.Connect(IPAddress.Loopback, port);
                return server;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        server.Dispose();
        throw new TimeoutException("nginx did not start listening" + ReadLog(prefix));
    }

    public void Dispose()
    {
        // The process is stopped before its folder is deleted. It may exit by itself between the
        // check and the kill, and that exception is ignored because the goal is reached.
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        try
        {
            Directory.Delete(prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Returns the log with a leading ": ", or an empty string without a log, so callers can append
    /// it to a message directly.
    /// </summary>
    private static string ReadLog(string prefix)
    {
        var log = Path.Combine(prefix, "error.log");
        return File.Exists(log) ? ": " + File.ReadAllText(log) : "";
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is closed on return, which leaves
    /// the port for nginx to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
