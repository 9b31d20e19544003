-- Effects through the host's audio player, named by the game's audio table (AudioConfig): the player loads each
-- clip by its address once and keeps it, and applies the effect volume and the sound switch.
local M = {}

local addresses = {}

function M.configure(audioConfig)
    addresses = audioConfig or {}
end

local function address(name)
    local a = addresses[name]
    if a and a ~= '' then return a end
end

function M.effect(name)
    local a = address(name)
    if a then CS.AudioPlay.Instance:PlayEffect(a, false) end
end

-- The tutorial's voice-over channel, with its own volume.
function M.guide(name)
    local a = address(name)
    if a then CS.AudioPlay.Instance:PlayGuide(a, false) end
end

return M
