using System.Net;

namespace Kesta.Engine.Net;

/// <summary>
/// Follows redirects itself, so that what a request carries never follows it to another host: once a redirect
/// leaves the scheme, host and port the request was made to, every header the caller set is dropped except the few
/// that describe the transfer itself (<see cref="KeptAcrossHosts"/>). The device headers (with the access key),
/// credentials and cookies stay with the host they were meant for.
/// </summary>
/// <remarks>
/// The runtime's own redirect handling keeps custom headers on every hop (it drops only Authorization). The rules
/// otherwise follow it: at most <see cref="MaxRedirects"/> hops, no HTTPS-to-HTTP downgrade (the redirect itself is
/// then the answer), 301/302 turn POST into GET, 303 turns anything but HEAD into GET without a body, 307/308 keep the
/// method and the body.
/// </remarks>
public sealed class SameHostRedirects(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public const int MaxRedirects = 10;

    /// <summary>Headers about the transfer, not about who asks: a resumed download needs its range at the CDN too.</summary>
    public static readonly IReadOnlySet<string> KeptAcrossHosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "Accept", "Accept-Language", "Range", "If-Range", "If-None-Match", "If-Modified-Since", "User-Agent",
    };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Uri origin = request.RequestUri ?? throw new InvalidOperationException("a request needs an address");
        var current = request;
        for (int hop = 0; ; hop++)
        {
            var response = await base.SendAsync(current, cancellationToken).ConfigureAwait(false);
            if (hop == MaxRedirects || Target(current.RequestUri!, response) is not { } target)
                return response;
            var next = Follow(current, (int)response.StatusCode, target, SameHost(origin, target));
            response.Dispose();
            current = next;
        }
    }

    private static Uri? Target(Uri from, HttpResponseMessage response)
    {
        if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            return null;
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.Scheme != Uri.UriSchemeHttps && target.Scheme != Uri.UriSchemeHttp)
            return null;
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            return null;
        return target;
    }

    private static bool SameHost(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase);

    private static HttpRequestMessage Follow(HttpRequestMessage from, int status, Uri target, bool sameHost)
    {
        bool keepsBody = status is 307 or 308;
        HttpMethod method = keepsBody ? from.Method
            : status == 303 ? (from.Method == HttpMethod.Head ? HttpMethod.Head : HttpMethod.Get)
            : from.Method == HttpMethod.Post ? HttpMethod.Get : from.Method;
        var next = new HttpRequestMessage(method, target)
        {
            Version = from.Version,
            VersionPolicy = from.VersionPolicy,
            Content = keepsBody ? from.Content : null,
        };
        foreach (var (name, values) in from.Headers)
        {
            if (sameHost || KeptAcrossHosts.Contains(name))
                next.Headers.TryAddWithoutValidation(name, values);
        }
        if (!keepsBody)
            from.Content?.Dispose();
        return next;
    }
}
