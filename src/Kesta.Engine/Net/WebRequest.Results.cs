using System.Text;

namespace Kesta.Engine.Net;

public sealed partial class WebRequest
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private Outcome? outcome;
    private string? text;

    /// <summary>True once the completion has run on the main thread.</summary>
    public bool IsDone => outcome is not null;

    public WebRequestResult Result => outcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>The HTTP status of the final response; 0 when none arrived.</summary>
    public long ResponseCode => outcome?.ResponseCode ?? 0;

    /// <summary>Why the request failed; empty on success.</summary>
    public string Error => outcome?.Error ?? "";

    /// <summary>The address that answered, after redirects; the request's own address until then.</summary>
    public string FinalUrl => outcome?.FinalUrl ?? url;

    /// <summary>
    /// The body: from the download handler on success, the error page for a protocol error, empty otherwise
    /// (and for handlers that keep nothing in memory).
    /// </summary>
    public byte[] Bytes
    {
        get
        {
            if (outcome is null)
                return [];
            if (outcome.ErrorBody is not null)
                return outcome.ErrorBody;
            return outcome.Result == WebRequestResult.Success ? downloadHandler.Data : [];
        }
    }

    /// <summary><see cref="Bytes"/> decoded with the response's charset, UTF-8 when it names none.</summary>
    public string Text => outcome is null ? "" : text ??= Decode(Bytes, outcome.Headers);

    private void Publish(Outcome result, WebRequestOperation op)
    {
        outcome = result;
        text = null;
        op.Complete();
    }

    private static string Decode(byte[] bytes, IReadOnlyDictionary<string, string> headers)
    {
        var encoding = Encoding.UTF8;
        if (headers.TryGetValue("Content-Type", out var type) &&
            System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(type, out var media) &&
            !string.IsNullOrEmpty(media.CharSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(media.CharSet.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset is the server's mistake; UTF-8 is still the best reading of the bytes.
            }
        }
        var span = bytes.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && span.StartsWith(preamble))
            span = span[preamble.Length..];
        return encoding.GetString(span);
    }

    private sealed record Outcome(
        WebRequestResult Result,
        long ResponseCode,
        string Error,
        string FinalUrl,
        IReadOnlyDictionary<string, string> Headers,
        byte[]? ErrorBody);
}
