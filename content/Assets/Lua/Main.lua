-- Entry module of the sample game: hands every engine event to the game module.
local Game = require 'Game'

function Main()
    -- The launcher's loading screen stays until the game puts its own screen up.
    local loading = CS.SceneObject.Find('LoadingPanel')
    if loading ~= nil then
        loading:SetActive(false)
    end
    Game.boot()
end

function GameUpdate(dt)
    Game.update(dt)
end

function GamePause()
    CS.XDebug.Log('game: paused')
end

function GameFocus()
    CS.XDebug.Log('game: resumed')
end

function GameRelease()
    CS.XDebug.Log('game: bye')
end

function DevicesEvent(text)
    Game.event(text)
end
