-- The smallest game: a camera, a light, three boxes, one of them moving, and a table loaded from content.
local json = require 'rapidjson'
local Scene = require 'HelloScene'

local X = CS.XDebug
local mover
local elapsed = 0

function Main()
    X.Log('hello: Main called in ' .. RuntimeContext.APP_NAME)
    mover = Scene.build(3)

    local batch = CS.ParallelTask()
    local config = CS.SingleTask(CS.GameDataCache.Instance:LoadLocalConfig())
    config:OnComplete(function()
        local data = json.decode(CS.GameDataCache.Instance.ConfigData)
        X.Log('hello: ' .. data.gameConfig.greeting)
    end)
    batch:AddTask(config)
    batch:DoTask(function() X.Log('hello: every task has ended') end)
end

function GameUpdate(dt)
    elapsed = elapsed + dt
    mover.Transform.LocalPosition = CS.Vector3(math.sin(elapsed * 2) * 1.5, 3, 0)
end

function GameRelease()
    X.Log('hello: bye after ' .. CS.GameTime.FrameCount .. ' frames')
end

-- The desktop shell's event messages (`--shell-event TEXT`, or F5 in the window) arrive here.
function DevicesEvent(text)
    X.Log('hello: shell event ' .. text)
end
