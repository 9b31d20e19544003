namespace Kesta.Engine.Audio;

/// <summary>Bytes that are not audio this engine can decode; the message says what is wrong with them.</summary>
public sealed class AudioDecodeException : Exception
{
    public AudioDecodeException(string message)
        : base(message)
    {
    }

    public AudioDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
