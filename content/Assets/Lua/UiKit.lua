-- Small helpers for building screen-space UI from scripts; positions are pixels from the bottom-left.
local M = {}

local V2 = CS.Vector2

function M.canvas(name)
    local obj = CS.SceneObject(name, true)
    obj:AddComponent('Canvas')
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

function M.image(parent, name, x, y, w, h, color)
    local obj = M.rect(parent, name, x, y, w, h)
    obj:AddComponent('Image').Color = color
    return obj
end

function M.button(parent, name, x, y, w, h, color, onClick)
    local obj = M.image(parent, name, x, y, w, h, color)
    obj:AddComponent('Button'):AddClickListener(onClick)
    return obj
end

function M.label(parent, name, x, y, w, h, text, size)
    local obj = M.rect(parent, name, x, y, w, h)
    local t = obj:AddComponent('Text')
    t.Text = text
    t.FontSize = size or 64
    t.Alignment = CS.TextAnchor.MiddleCenter
    t.Color = CS.Color.White
    return t
end

return M
