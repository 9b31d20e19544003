namespace Kesta.Engine.Net;

/// <summary>How a web request ended. The names are the ones the host's log lines print.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or not finished.</summary>
    InProgress,

    /// <summary>A status below 400 arrived and the body was taken in whole.</summary>
    Success,

    /// <summary>No answer: refused, unreachable, TLS refused, timed out, aborted, or cut off mid-body. The response code is 0.</summary>
    ConnectionError,

    /// <summary>A status of 400 or above arrived; the error page's body is still available.</summary>
    ProtocolError,

    /// <summary>The body arrived but the download handler could not take it (a file that cannot be written, data that does not decode).</summary>
    DataProcessingError,
}
