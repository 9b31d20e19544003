-- The first level's lesson: the board but the first item to pick is darkened, and only that item takes a press there;
-- the heads-up bar (Menu, Retry) stays usable.
local Ui = require 'UiKit'

local M = {}
local X = CS.XDebug

local tut = {}

function M.show(screenPoint, radius, text)
    M.hide()
    local w, h = Ui.size()
    -- The board reports its pieces in screen pixels; the canvas lays out in its own units.
    screenPoint = Ui.fromScreen(screenPoint)
    radius = radius * Ui.HEIGHT / CS.ScreenInfo.Height
    -- Under the heads-up bar (10), over the board: Menu and Retry stay lit and take presses during the lesson.
    tut.canvas = Ui.canvas('Tutorial', 8)
    local overlay = Ui.fill(tut.canvas, 'GuideOverlay')
    local raw = overlay:AddComponent('RawImage')
    raw.Color = CS.Color(0, 0, 0, 0.7)
    -- The press target: a rectangle over the item, through which presses reach the board.
    local size = radius * 0.95
    tut.target = Ui.rect(tut.canvas, 'GuideTarget', screenPoint.x, screenPoint.y, size, size)
    local mask = overlay:AddComponent('GuideMask')
    -- A circle through the target's corners, a little wider, so the whole piece shows.
    mask:CreateCircleMask(tut.target.LayoutRect, 8)
    mask:SetRaycastPenetrateTarget(tut.target.LayoutRect)
    tut.mask = mask
    tut.label = Ui.label(tut.canvas, 'GuideText', w / 2, screenPoint.y + radius + 220, w - 160, 200, text, 56)
    X.Log('game: tutorial shows the first pick')
end

function M.active() return tut.canvas ~= nil end

function M.hide()
    if tut.canvas then CS.EngineObject.DestroyNow(tut.canvas) end
    tut = {}
end

return M
