-- Moves of scene objects over time: position and scale eased towards a target, delayed calls, a short shake.
local M = {}

local V3 = CS.Vector3
local running = {}
local timers = {}

local function easeOutQuad(t) return 1 - (1 - t) * (1 - t) end

-- Moves obj to position (and scale, when given) in `duration` seconds after `delay`; onDone runs at the end.
function M.move(obj, position, scale, duration, delay, onDone)
    running[#running + 1] = {
        obj = obj, to = position, scaleTo = scale, duration = math.max(duration or 0.3, 0.0001),
        delay = delay or 0, t = 0, onDone = onDone,
    }
end

function M.after(delay, fn)
    timers[#timers + 1] = { left = delay, fn = fn }
end

function M.shake(obj)
    local p = obj.Transform.LocalPosition
    M.move(obj, V3(p.x + 0.15, p.y, p.z), nil, 0.05, 0, function()
        M.move(obj, p, nil, 0.1)
    end)
end

function M.busy() return #running > 0 or #timers > 0 end

function M.update(dt)
    local i = 1
    while i <= #running do
        local m = running[i]
        if not CS.EngineObject.IsAlive(m.obj) then
            table.remove(running, i)
        elseif m.delay > 0 then
            m.delay = m.delay - dt
            i = i + 1
        else
            if not m.from then
                m.from = m.obj.Transform.LocalPosition
                m.scaleFrom = m.obj.Transform.LocalScale
            end
            m.t = math.min(1, m.t + dt / m.duration)
            local k = easeOutQuad(m.t)
            m.obj.Transform.LocalPosition = V3.Lerp(m.from, m.to, k)
            if m.scaleTo then m.obj.Transform.LocalScale = V3.Lerp(m.scaleFrom, m.scaleTo, k) end
            if m.t >= 1 then
                table.remove(running, i)
                if m.onDone then m.onDone() end
            else
                i = i + 1
            end
        end
    end
    i = 1
    while i <= #timers do
        local t = timers[i]
        t.left = t.left - dt
        if t.left <= 0 then
            table.remove(timers, i)
            t.fn()
        else
            i = i + 1
        end
    end
end

function M.clear()
    running = {}
    timers = {}
end

return M
