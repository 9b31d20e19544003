using Kesta.Content.Providers;
using Kesta.Engine.Audio;

namespace Kesta.Host.Assets;

/// <summary>
/// MP3, Ogg Vorbis and WAV from content as engine clips. The load hands over a clip at once and decodes it on
/// the thread pool; the clip completes on the main thread, and <see cref="AssetLocator.GetAudioAsync"/> delivers
/// it only then. A file that does not decode logs one line naming its address and stays silent.
/// </summary>
public sealed class AudioAssetKind : AssetKind
{
    public override string Name => AssetKindNames.Audio;

    public override Type ResultType => typeof(AudioClip);

    // The bundle's bytes are only lent for this call; the decode keeps its own copy until it is done.
    public override object? Decode(AssetData data) => AudioClip.Load(data.Name, data.Bytes.ToArray(), data.Address);
}
