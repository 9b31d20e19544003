-- A small game to try the script debugger on (./kesta run --content examples/debugger --debug):
-- state in a table, a helper to step into, a coroutine, a host object and, at frame 120, one script error.
local X = CS.XDebug

local state = { frame = 0, score = 0, items = { 'apple', 'pear', 'plum' } }
local box
local ticker

local function advance(s, dt)
    s.frame = s.frame + 1
    s.score = s.score + #s.items
    return s.frame
end

local function explode()
    error('the debugger example fails on purpose at frame ' .. state.frame)
end

function Main()
    box = CS.SceneObject('Box')
    ticker = coroutine.create(function()
        while true do
            coroutine.yield(state.frame)
        end
    end)
    X.Log('debugger example: started')
end

function GameUpdate(dt)
    local frame = advance(state, dt)
    coroutine.resume(ticker)
    if frame == 120 then
        explode()
    end
    if frame % 60 == 0 then
        X.Log('debugger example: frame ' .. frame .. ', box ' .. box.Name)
    end
end
