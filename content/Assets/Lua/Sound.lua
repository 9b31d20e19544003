-- The game's sound, through the host's audio player, named by the game's audio table (AudioConfig): the player loads
-- each clip by its address once and keeps it.
--
-- The sound switch is the game's own. The player saves whatever volume it is given, so muting by writing zeros
-- would lose the player's levels: the game keeps the levels it was given under its own keys, gives the player
-- zeros while the sound is off, and gives the levels back when it is on again. Sliders show the kept levels.
local M = {}
local X = CS.XDebug
local Settings = CS.Settings

local addresses = {}

-- The three channels: the player's property and the game's key for the level the player chose.
local CHANNELS = {
    BgmVolume = 'game.musicVolume',
    GuideVolume = 'game.guideVolume',
    EffectVolume = 'game.effectVolume',
}
local SWITCH = 'game.soundOn'

local function player()
    return CS.AudioPlay and CS.AudioPlay.Instance
end

local function apply()
    local audio = player()
    if not audio then return end
    local on = M.isOn()
    for channel in pairs(CHANNELS) do
        local v = on and M.volume(channel) or 0
        if math.abs(audio[channel] - v) > 1e-6 then audio[channel] = v end
    end
end

function M.configure(audioConfig)
    addresses = audioConfig or {}
    local audio = player()
    if audio and not Settings.HasKey(SWITCH) then
        -- First run of this switch: the levels the player has saved are the player's choice (a level of zero, from a
        -- switch that wrote zeros, is taken as off at full level).
        local any = false
        for channel, key in pairs(CHANNELS) do
            local v = audio[channel]
            if v > 0 then any = true end
            Settings.SetFloat(key, v > 0 and v or 1)
        end
        Settings.SetInt(SWITCH, any and 1 or 0)
        Settings.Save()
    end
    apply()
end

function M.isOn() return Settings.GetInt(SWITCH, 1) == 1 end

function M.setOn(on)
    Settings.SetInt(SWITCH, on and 1 or 0)
    Settings.Save()
    apply()
    X.Log('game: sound ' .. (on and 'on' or 'off'))
end

-- The level the player chose for a channel (BgmVolume, GuideVolume, EffectVolume), whether the sound is on or not.
function M.volume(channel)
    return Settings.GetFloat(CHANNELS[channel], 1)
end

function M.setVolume(channel, v)
    Settings.SetFloat(CHANNELS[channel], v)
    Settings.Save()
    apply()
end

local function address(name)
    local a = addresses[name]
    if a and a ~= '' then return a end
end

function M.effect(name)
    local a = address(name)
    if a then
        X.Log('game: effect ' .. name .. ' (' .. a .. ')')
        CS.AudioPlay.Instance:PlayEffect(a, false)
    end
end

-- The music, looping; started once (a second call with the same name leaves it playing).
function M.music(name)
    local a = address(name)
    if a and M.playing ~= a then
        M.playing = a
        X.Log('game: music (' .. a .. ')')
        CS.AudioPlay.Instance:PlayBGM(a)
    end
end

-- The tutorial's voice-over channel, with its own volume.
function M.guide(name)
    local a = address(name)
    if a then
        X.Log('game: guide (' .. a .. ')')
        CS.AudioPlay.Instance:PlayGuide(a, false)
    end
end

return M
