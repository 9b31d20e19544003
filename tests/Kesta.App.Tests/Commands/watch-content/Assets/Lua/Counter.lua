-- Ticked every frame: a module-level counter, and a walk (a coroutine) that takes 20 frames.
local M = {}

local count = 0
local said
local walk

local function say(text)
    if text ~= said then
        said = text
        CS.XDebug.Log(text)
    end
end

function M.walk()
    for _ = 1, 20 do
        coroutine.yield()
    end
    CS.XDebug.Log('watch: walk v1 done')
end

function M.tick()
    count = count + 1
    say('watch: tick v1')
    if walk == nil or coroutine.status(walk) == 'dead' then
        walk = coroutine.create(M.walk)
    end
    assert(coroutine.resume(walk))
end

function M.count()
    return count
end

return M
