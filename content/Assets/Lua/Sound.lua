-- Music and effects through the host's audio player; effect clips are loaded once by address and kept.
local M = {}

local addresses = {}
local clips = {}

function M.configure(audioConfig)
    addresses = audioConfig or {}
end

local function player()
    return CS.AudioPlay and CS.AudioPlay.Instance
end

function M.effect(name)
    local audio = player()
    local address = addresses[name]
    if not audio or not address or address == '' then return end
    if clips[name] then
        audio:PlayEffect(clips[name], false)
        return
    end
    CS.AssetLocator.GetAudioAsync(address, function(clip)
        clips[name] = clip
        audio:PlayEffect(clip, false)
    end)
end

return M
