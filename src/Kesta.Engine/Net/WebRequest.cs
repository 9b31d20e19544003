using System.Text;
using Kesta.Engine.Platform;

namespace Kesta.Engine.Net;

/// <summary>
/// One HTTP exchange of the engine: configure it, <see cref="Send()"/> it, let a routine yield the returned
/// operation, then read the results. The transfer runs on the thread pool; the results appear all at once on
/// the main thread when the dispatcher runs the completion, so a script never sees a half-finished request.
/// </summary>
/// <remarks>
/// Addresses are http or https; with <see cref="AllowLocalFiles"/> also a local file (an absolute path or a
/// file: address), which is how packaged files next to the app are read with the same code as remote ones.
/// Disposing a request that is in flight aborts it; it still completes, as a connection error, so that nothing
/// waiting on it hangs.
/// </remarks>
public sealed partial class WebRequest : IDisposable
{
    private readonly List<KeyValuePair<string, string>> headers = [];
    private string method;
    private string url;
    private byte[]? body;
    private string? contentType;
    private TimeSpan timeout = TimeSpan.Zero;
    private bool allowLocalFiles;
    private TlsPolicy tlsPolicy = TlsPolicy.SystemOnly;
    private DownloadHandler downloadHandler = new DownloadHandlerBuffer();
    private WebRequestOperation? operation;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        this.method = CheckMethod(method);
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>
    /// A POST of form fields as "application/x-www-form-urlencoded" UTF-8, in the given order. No fields (or
    /// none given) means a POST without a body and without a content type.
    /// </summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>>? form)
    {
        var request = new WebRequest(url, "POST");
        var encoded = form is null ? "" : EncodeForm(form);
        if (encoded.Length > 0)
            request.SetBody(Encoding.UTF8.GetBytes(encoded), "application/x-www-form-urlencoded");
        return request;
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var request = new WebRequest(url, "POST");
        request.SetBody(body, contentType);
        return request;
    }

    public string Method
    {
        get => method;
        set
        {
            var checkedMethod = CheckMethod(value);
            EnsureNotSent();
            method = checkedMethod;
        }
    }

    public string Url
    {
        get => url;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureNotSent();
            url = value;
        }
    }

    /// <summary>Headers in the order they were first set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RequestHeaders => headers;

    public byte[]? Body => body;

    public string? ContentType => contentType;

    /// <summary>Bound on the whole attempt: connecting, TLS, redirects and the body. Zero means none.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            EnsureNotSent();
            timeout = value;
        }
    }

    public TlsPolicy TlsPolicy
    {
        get => tlsPolicy;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureNotSent();
            tlsPolicy = value;
        }
    }

    /// <summary>
    /// Lets the address name a local file. Off by default: addresses often come from scripts and backend answers,
    /// and those must not be able to read files of the player's machine.
    /// </summary>
    public bool AllowLocalFiles
    {
        get => allowLocalFiles;
        set
        {
            EnsureNotSent();
            allowLocalFiles = value;
        }
    }

    /// <summary>Where a successful body goes; a memory buffer unless replaced before sending.</summary>
    public DownloadHandler DownloadHandler
    {
        get => downloadHandler;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureNotSent();
            downloadHandler = value;
        }
    }

    /// <summary>
    /// Sets a header; a later call with the same name (in any letter case) replaces the value in place, so
    /// per-call headers override common ones without reordering them.
    /// </summary>
    /// <exception cref="ArgumentException">A name that is not an HTTP token, or a value with a line break.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
            throw new ArgumentException($"\"{name}\" is not a valid HTTP header name.", nameof(name));
        // A line break would let a value smuggle further headers into the request.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
            throw new ArgumentException($"The value of header \"{name}\" contains a line break.", nameof(value));
        EnsureNotSent();
        int index = headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        if (index >= 0)
            headers[index] = new(headers[index].Key, value);
        else
            headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var header in headers)
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
                return header.Value;
        return null;
    }

    public void SetBody(byte[]? bytes, string? type)
    {
        EnsureNotSent();
        body = bytes;
        contentType = bytes is null ? null : type;
    }

    /// <summary>Starts the transfer; completion is posted to <see cref="MainThreadDispatcher.Current"/>.</summary>
    /// <exception cref="InvalidOperationException">No dispatcher is current, or the request was already sent.</exception>
    public WebRequestOperation Send() =>
        Send(MainThreadDispatcher.Current ?? throw new InvalidOperationException("A web request needs a main-thread dispatcher: none is current."));

    /// <summary>Starts the transfer; completion is posted to <paramref name="dispatcher"/>.</summary>
    public WebRequestOperation Send(MainThreadDispatcher dispatcher)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        lock (gate)
            ObjectDisposedException.ThrowIf(disposed, this);
        EnsureNotSent();
        var op = new WebRequestOperation(this);
        operation = op;
        lock (gate)
            state = StateInFlight;
        _ = Task.Run(() => RunAsync(dispatcher, op));
        return op;
    }

    /// <summary>Ends a transfer in flight; it completes as a connection error. No effect once done.</summary>
    public void Abort()
    {
        try
        {
            abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        bool inFlight;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            inFlight = state == StateInFlight;
        }
        Abort();
        // A transfer in flight still uses the handler; it disposes it itself when it ends.
        if (!inFlight)
            downloadHandler.Dispose();
    }

    private void EnsureNotSent()
    {
        if (operation is not null)
            throw new InvalidOperationException("A web request cannot be changed or sent again once it has been sent.");
    }

    private static string CheckMethod(string method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (method.Length == 0 || !method.All(IsTokenChar))
            throw new ArgumentException($"\"{method}\" is not a valid HTTP method.", nameof(method));
        return method.ToUpperInvariant();
    }

    private static bool IsTokenChar(char c) =>
        char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c);

    internal static string EncodeForm(IEnumerable<KeyValuePair<string, string>> form)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in form)
        {
            if (text.Length > 0)
                text.Append('&');
            text.Append(EncodeFormComponent(name)).Append('=').Append(EncodeFormComponent(value));
        }
        return text.ToString();
    }

    // Percent-encoding of UTF-8 with spaces as '+': what HTML forms send and every server decodes.
    private static string EncodeFormComponent(string? text) =>
        Uri.EscapeDataString(text ?? "").Replace("%20", "+", StringComparison.Ordinal);
}
