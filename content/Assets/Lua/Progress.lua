-- The player's progress (level reached, best stars per level), kept by the backend: read from the user data the
-- host fetched at boot, saved with a signed "/game/save" after each win.
local json = require 'rapidjson'

local M = {}
local X = CS.XDebug

local progress = { level = 1, stars = {} }

function M.load(text)
    progress = { level = 1, stars = {} }
    if type(text) ~= 'string' or text == '' then return progress end
    local ok, data = pcall(json.decode, text)
    if not ok or type(data) ~= 'table' then
        X.LogWarning('game: saved data is not readable, starting from level 1')
        return progress
    end
    if math.type(data.level) == 'integer' and data.level >= 1 then progress.level = data.level end
    if type(data.stars) == 'table' then
        for k, v in pairs(data.stars) do
            if math.type(v) == 'integer' then progress.stars[tostring(k)] = v end
        end
    end
    return progress
end

function M.get() return progress end

function M.best(id) return progress.stars[tostring(id)] or 0 end

-- Records a win and saves it; `done` is called with true or false when the backend has answered.
function M.win(id, stars, done)
    progress.level = math.max(progress.level, id + 1)
    progress.stars[tostring(id)] = math.max(M.best(id), stars)
    local data = json.encode({ level = progress.level, stars = json.object(progress.stars) }, { sort_keys = true })
    local net = CS.NetLogic.Instance
    local signed, sign = pcall(net.GenSign, net, tostring(id), tostring(stars))
    if not signed then
        -- Without the backend's key there is nothing to sign with; the progress stays for this session.
        X.LogWarning('game: progress not saved: ' .. tostring(sign))
        if done then done(false) end
        return
    end
    net:CallCloudFunction('/game/save', { sign = sign, data = data }, function(answer)
        X.Log('game: progress saved (level ' .. progress.level .. ')')
        if done then done(true) end
    end, function(answer)
        X.LogWarning('game: progress not saved: ' .. tostring(answer))
        if done then done(false) end
    end, {})
end

return M
