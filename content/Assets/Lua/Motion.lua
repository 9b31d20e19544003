-- Moves of scene objects over time, on the host's tweens: position and scale eased towards a target, delayed
-- calls, a short shake. Everything started here ends with the level (`clear`).
local M = {}

local V3 = CS.Vector3
local Tween = CS.Tween
local Ease = CS.Ease

-- Moves obj to its local position (and scale and rotation, when given) in `duration` seconds after `delay`. A move
-- replaces whatever moved the object before, once it starts: a piece sent on while it is still on its way (to the
-- tray, then on into a box) ends where the last move sends it.
function M.move(obj, position, scale, duration, delay, onDone, rotation)
    duration = duration or 0.3
    local function start()
        if not CS.EngineObject.IsAlive(obj) then return end
        local tf = obj.Transform
        Tween.KillTweensOf(tf, false)
        local t = tf:TweenLocalMove(position, duration):SetEase(Ease.OutCubic)
        if onDone then t:OnComplete(onDone) end
        if scale then tf:TweenScale(scale, duration):SetEase(Ease.OutCubic) end
        if rotation then tf:TweenLocalRotate(rotation, duration) end
    end
    if delay and delay > 0 then
        Tween.DelayedCall(delay, start)
    else
        start()
    end
end

-- A box arriving: it drops in and settles with a small overshoot.
function M.drop(obj, position, duration)
    return obj.Transform:TweenLocalMove(position, duration or 0.4):SetEase(Ease.OutBack)
end

function M.after(delay, fn)
    return Tween.DelayedCall(delay, fn)
end

-- A refused pick: the item shivers sideways and comes back to where it was.
function M.shake(obj)
    if Tween.IsTweening(obj.Transform) then return end
    obj.Transform:TweenLocalMove(V3(0.15, 0, 0), 0.05):SetRelative():SetLoops(4, CS.LoopType.Yoyo):SetEase(Ease.InOutSine)
end

function M.clear()
    Tween.KillAll(false)
end

return M
