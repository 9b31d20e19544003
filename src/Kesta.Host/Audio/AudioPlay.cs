using Kesta.Engine.Audio;
using Kesta.Engine.Scene;
using Kesta.Host.Audio;

/// <summary>
/// All of the game's sound on three channels: looping music on <see cref="Bgm"/>, a guide channel on
/// <see cref="Guide"/>, and effects on a pool of sources, each started effect under a new numeric id. Clips are
/// named by address and loaded through <see cref="AssetLocator.GetAudioAsync"/>. The three volumes live in the
/// player's settings and are saved on every write, so they survive restarts.
/// </summary>
/// <remarks>Main thread only; nothing is locked. Sources are made on the player's own object and never destroyed.</remarks>
public partial class AudioPlay : ScriptBehaviour
{
    private const string BgmKey = "bgmVolume";
    private const string GuideKey = "guideVolume";
    private const string EffectKey = "effectVolume";

    internal static readonly PersistentSingleton<AudioPlay> Persistent = new(nameof(AudioPlay));

    private float bgmVolume = 1f;
    private float guideVolume = 1f;
    private float effectVolume = 1f;

    // Only the newest music or guide request starts its clip, whichever clip arrives first.
    private int bgmRequest;
    private int guideRequest;

    /// <summary>The one player, made on first use on a scene object named "AudioPlay" that survives scene loads.</summary>
    public static AudioPlay Instance => Persistent.Instance;

    public AudioSource Bgm { get; private set; } = null!;

    public AudioSource Guide { get; private set; } = null!;

    public float BgmVolume
    {
        get => bgmVolume;
        set => SetChannelVolume(ref bgmVolume, BgmKey, value, Bgm);
    }

    public float GuideVolume
    {
        get => guideVolume;
        set => SetChannelVolume(ref guideVolume, GuideKey, value, Guide);
    }

    /// <summary>Applies to effects that are loading, playing or paused; an idle pooled source takes it when next used.</summary>
    public float EffectVolume
    {
        get => effectVolume;
        set
        {
            effectVolume = value;
            Persist(EffectKey, value);
            foreach (var source in playingEffects.Values)
                source.Volume = value;
        }
    }

    /// <summary>Read: whether the music is at full volume. Write: music and effects to 1 or 0; the guide is left alone.</summary>
    public bool IsOn
    {
        get => MathF.Abs(1f - bgmVolume) < 0.000001f * MathF.Max(MathF.Abs(bgmVolume), 1f);
        set
        {
            float v = value ? 1f : 0f;
            BgmVolume = v;
            EffectVolume = v;
        }
    }

    protected override void OnCreated()
    {
        var settings = PlayerSettings.Current;
        bgmVolume = settings.GetFloat(BgmKey, 1f);
        guideVolume = settings.GetFloat(GuideKey, 1f);
        effectVolume = settings.GetFloat(EffectKey, 1f);
        Bgm = SceneObject.AddComponent<AudioSource>();
        Guide = SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>Loops the clip on <see cref="Bgm"/> once it has loaded; the music playing now goes on until then.</summary>
    public void PlayBGM(string clip)
    {
        int request = ++bgmRequest;
        PlayWhenLoaded(Bgm, clip, loop: true, bgmVolume, () => request == bgmRequest);
    }

    public void PlayGuide(string clip, bool loop = false)
    {
        int request = ++guideRequest;
        PlayWhenLoaded(Guide, clip, loop, guideVolume, () => request == guideRequest);
    }

    public void StopGuide() => Guide.Stop();

    private static void SetChannelVolume(ref float volume, string key, float value, AudioSource channel)
    {
        volume = value;
        Persist(key, value);
        channel.Volume = value;
    }

    // The channel's loop and volume change now; its clip starts on arrival only if no newer request was made since.
    private static void PlayWhenLoaded(AudioSource channel, string clip, bool loop, float volume, Func<bool> stillNewest)
    {
        channel.Loop = loop;
        channel.Volume = volume;
        AssetLocator.GetAudioAsync(clip, c =>
        {
            if (!stillNewest() || !EngineObject.IsAlive(channel))
                return;
            channel.Clip = c;
            channel.Play();
        });
    }

    private static void Persist(string key, float value)
    {
        var settings = PlayerSettings.Current;
        settings.SetFloat(key, value);
        // A slider writes on every change: the write and its syncs happen off the frame.
        settings.SaveInBackground();
    }
}
