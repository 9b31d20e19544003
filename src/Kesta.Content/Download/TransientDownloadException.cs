namespace Kesta.Content.Download;

/// <summary>A failure worth another attempt: a 5xx answer or a range the server could not serve.</summary>
public sealed class TransientDownloadException : Exception
{
    public TransientDownloadException(string message)
        : base(message)
    {
    }
}
