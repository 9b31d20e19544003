-- Sound: the music through the host's player, an effect every second, and a source of the script's own whose
-- playback time is logged, so that a run without a sound card shows the mix moving on the real clock.
local X = CS.XDebug
local player
local probe
local nextLog

function Main()
    player = CS.AudioPlay.Instance
    nextLog = CS.GameTime.Time + 1
    X.Log('audio: music volume ' .. player.BgmVolume .. ', on ' .. tostring(player.IsOn))
    player:PlayBGM('Assets/Audio/BGM.mp3')

    probe = CS.SceneObject('Probe'):AddComponent('AudioSource')
    CS.AssetLocator.GetAudioAsync('Assets/Audio/BGM.mp3', function(clip)
        X.Log(string.format('audio: %s is %.2f s, %d Hz', clip.Name, clip.Length, clip.SampleRate))
        probe.Clip = clip
        probe.Loop = true
        probe.Volume = 0
        probe:Play()
    end)
end

function GameUpdate(dt)
    if CS.GameTime.Time >= nextLog then
        nextLog = nextLog + 1
        local id = player:PlayEffect('Assets/Audio/Pop.ogg')
        X.Log(string.format('audio: effect %d, music at %.2f s', id, probe.Time))
    end
end
