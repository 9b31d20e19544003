/*
 * The encodings AudioDecoder.Detect tells apart; Decode throws on Unknown.
 */
namespace Kesta.Engine.Audio;

public enum AudioFileFormat
{
    Unknown,
    Mp3,
    Ogg,
    Wav,
}
