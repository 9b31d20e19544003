namespace Kesta.Content;

/// <summary>A content failure whose message names the file or address and the reason.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
