-- A tutorial step: a screen exported into a table, a guide mask around its Play button, an outlined title, the
-- frame-rate label, the safe area and the design resolution. Press Play (the only control the mask lets through).
local X = CS.XDebug
local ui, mask

local function child(parent, name, size, at)
    local o = CS.SceneObject(name, true)
    o.Transform:SetParent(parent.Transform, false)
    o.LayoutRect.SizeDelta = size or CS.Vector2(0, 0)
    o.LayoutRect.AnchoredPosition = at or CS.Vector2(0, 0)
    return o
end

local function stretch(o)
    o.LayoutRect.AnchorMin = CS.Vector2(0, 0)
    o.LayoutRect.AnchorMax = CS.Vector2(1, 1)
    o.LayoutRect.SizeDelta = CS.Vector2(0, 0)
    return o
end

local function keys(t)
    local k = {}
    for key in pairs(t) do k[#k + 1] = tostring(key) end
    table.sort(k)
    return table.concat(k, ',')
end

local function buildScreen()
    CS.SceneObject('EventSystem'):AddComponent('EventSystem')
    CS.SceneObject('Fit'):AddComponent('ScreenFit')
    local screen = CS.SceneObject('Screen', true)
    local canvas = screen:AddComponent('Canvas')
    canvas.ReferenceResolution = CS.Vector2(750, 1800)
    canvas.MatchWidthOrHeight = 1
    screen:AddComponent('GraphicRaycaster')
    screen:AddComponent('UIViewData')

    stretch(child(screen, 'Backdrop')):AddComponent('Image').Color = CS.Color(0.35, 0.55, 0.85, 1)
    local safe = stretch(child(screen, 'Safe'))
    safe:AddComponent('SafeAreaRect')
    local title = child(safe, 'Title', CS.Vector2(700, 160), CS.Vector2(0, 600))
    local label = title:AddComponent('RichTextLabel')
    label.Text = 'KESTA'
    label.FontSize = 130
    label.Alignment = CS.TextAnchor.MiddleCenter
    title:AddComponent('TextMeshProOutline')

    local play = child(screen, '  Play  ', CS.Vector2(300, 120), CS.Vector2(0, -250))
    play:AddComponent('Image').Color = CS.Color(0.2, 0.8, 0.3, 1)
    play:AddComponent('Button')
    local caption = stretch(child(play, 'Caption')):AddComponent('RichTextLabel')
    caption.Text = 'PLAY'
    caption.FontSize = 64
    caption.Alignment = CS.TextAnchor.MiddleCenter
    caption.RaycastTarget = false

    local overlay = stretch(child(screen, 'Overlay'))
    overlay:AddComponent('RawImage').Color = CS.Color(0, 0, 0, 0.75)
    overlay:AddComponent('GuideMask')
    CS.SceneObject('Fps'):AddComponent('FpsUpdater')
    return screen
end

function Main()
    local screen = buildScreen()
    local view = screen:GetComponent('UIViewData')
    view:RefreshAllNodes()
    ui = {}
    view:SetUIDataToLuaTabel(ui, false)
    local flat = {}
    view:SetUIDataToLuaTabel(flat, true)
    X.Log('ui: nested ' .. keys(ui) .. ' | flat ' .. keys(flat) .. ' | play ' .. keys(ui.Play))

    mask = ui.Overlay.guideMask
    mask:CreateCircleMask(ui.Play.layoutRect, 20)
    mask:SetRaycastPenetrateTarget(ui.Play.layoutRect)
    ui.Play.button:AddClickListener(function()
        X.Log('ui: Play pressed; the guided step is over')
        mask:ClearMaskArea()
        mask:ClearRaycastPenetrateTarget()
    end)
    local outline = ui.Safe.Title.textMeshProOutline
    outline:SetOutlineColor(CS.Color(0.55, 0.1, 0.1, 1))
    outline:SetOutlineWidth(0.4)
    outline:ToggleOutline(true)
    X.Log('ui: reachability ' .. CS.Core.GetNetworkReachability() .. ', screen ' .. CS.ScreenInfo.Width .. ' x ' .. CS.ScreenInfo.Height
        .. ', over the canvas at the button: ' .. tostring(screen:GetComponent('Canvas'):IsOverUI(CS.Vector2(CS.ScreenInfo.Width / 2, CS.ScreenInfo.Height / 2 - 250))))
end
