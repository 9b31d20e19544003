-- A tiny game for live-reload tests: a table read at start, three scene objects, a module ticked every frame.
local json = require 'rapidjson'
local Counter = require 'Counter'

function Main()
    local tuning = json.decode(CS.AssetLocator.LoadTextAsset('Assets/Config/Tuning.json').Text)
    CS.XDebug.Log('watch: tuning speed ' .. tostring(tuning.speed))
    for i = 1, 3 do
        CS.SceneObject('Box' .. i)
    end
end

function GameUpdate(dt)
    Counter.tick()
end

function GameRelease()
    CS.XDebug.Log('watch: release after ' .. Counter.count() .. ' ticks')
end
