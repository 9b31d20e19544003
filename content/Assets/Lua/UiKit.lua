-- Small helpers for building screen-space UI from scripts; positions are pixels from the bottom-left.
local M = {}

local V2 = CS.Vector2
local Color = CS.Color

M.PANEL = Color(0.08, 0.09, 0.14, 0.92)
M.BUTTON = Color(0.96, 0.62, 0.22, 1)
M.MUTED = Color(0.30, 0.33, 0.45, 1)

-- Screens are laid out for a phone 2400 units tall; the canvas scales them to the rendered height, so the same
-- layout holds on a lower rendering resolution and on other phone shapes (the width follows the aspect).
M.HEIGHT = 2400

function M.size()
    return CS.ScreenInfo.Width * M.HEIGHT / CS.ScreenInfo.Height, M.HEIGHT
end

-- Canvas units from screen pixels.
function M.fromScreen(v)
    local k = M.HEIGHT / CS.ScreenInfo.Height
    return CS.Vector2(v.x * k, v.y * k)
end

function M.canvas(name, order)
    local obj = CS.SceneObject(name, true)
    local canvas = obj:AddComponent('Canvas')
    canvas.ReferenceResolution = V2(1080, M.HEIGHT)
    canvas.MatchWidthOrHeight = 1
    canvas.SortingOrder = order or 0
    obj:AddComponent('GraphicRaycaster')
    if CS.SceneObject.Find('EventSystem') == nil then
        CS.SceneObject('EventSystem'):AddComponent('EventSystem')
    end
    return obj
end

function M.rect(parent, name, x, y, w, h)
    local obj = CS.SceneObject(name, true)
    obj.Transform:SetParent(parent.Transform, false)
    local r = obj.LayoutRect
    r.AnchorMin = V2(0, 0)
    r.AnchorMax = V2(0, 0)
    r.Pivot = V2(0.5, 0.5)
    r.AnchoredPosition = V2(x, y)
    r.SizeDelta = V2(w, h)
    return obj
end

-- A rectangle that fills its parent (for panels and safe-area roots).
function M.fill(parent, name)
    local obj = CS.SceneObject(name, true)
    obj.Transform:SetParent(parent.Transform, false)
    local r = obj.LayoutRect
    r.AnchorMin = V2(0, 0)
    r.AnchorMax = V2(1, 1)
    r.OffsetMin = V2(0, 0)
    r.OffsetMax = V2(0, 0)
    return obj
end

function M.image(parent, name, x, y, w, h, color)
    local obj = M.rect(parent, name, x, y, w, h)
    obj:AddComponent('Image').Color = color
    return obj
end

function M.label(parent, name, x, y, w, h, text, size, color)
    local obj = M.rect(parent, name, x, y, w, h)
    local t = obj:AddComponent('Text')
    t.Text = text
    t.FontSize = size or 64
    t.Alignment = CS.TextAnchor.MiddleCenter
    t.Color = color or Color.White
    t.RaycastTarget = false
    return t
end

function M.button(parent, name, x, y, w, h, text, onClick, color)
    local obj = M.image(parent, name, x, y, w, h, color or M.BUTTON)
    obj:AddComponent('Button'):AddClickListener(onClick)
    if text then
        local t = M.label(obj, name .. 'Label', w / 2, h / 2, w, h, text, math.min(64, h * 0.5))
        t.Color = Color(0.1, 0.1, 0.12, 1)
    end
    return obj
end

return M
