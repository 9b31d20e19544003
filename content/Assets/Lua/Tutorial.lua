-- The first level's lesson: everything but the first item to pick is darkened, and only that item takes a press.
local Ui = require 'UiKit'

local M = {}
local X = CS.XDebug

local tut = {}

function M.show(screenPoint, radius, text)
    M.hide()
    local w, h = CS.ScreenInfo.Width, CS.ScreenInfo.Height
    tut.canvas = Ui.canvas('Tutorial', 50)
    local overlay = Ui.rect(tut.canvas, 'GuideOverlay', w / 2, h / 2, w, h)
    local raw = overlay:AddComponent('RawImage')
    raw.Color = CS.Color(0, 0, 0, 0.7)
    -- The press target: a rectangle over the item, through which presses reach the board.
    local size = radius * 2
    tut.target = Ui.rect(tut.canvas, 'GuideTarget', screenPoint.x, screenPoint.y, size, size)
    local ok, mask = pcall(overlay.AddComponent, overlay, 'GuideMask')
    if ok and mask then
        mask:CreateCircleMask(screenPoint, radius * 1.25)
        mask:SetRaycastPenetrateTarget(tut.target.LayoutRect)
        tut.mask = mask
    else
        raw.RaycastTarget = false
    end
    tut.label = Ui.label(tut.canvas, 'GuideText', w / 2, screenPoint.y + radius + 220, w - 160, 200, text, 56)
    X.Log('game: tutorial shows the first pick')
end

function M.active() return tut.canvas ~= nil end

function M.hide()
    if tut.canvas then CS.EngineObject.DestroyNow(tut.canvas) end
    tut = {}
end

return M
