namespace Kesta.Engine.Audio;

/// <summary>Where a clip's samples are: still being decoded, ready to play, or never coming.</summary>
public enum AudioClipState
{
    Loading,
    Loaded,
    Failed,
}
