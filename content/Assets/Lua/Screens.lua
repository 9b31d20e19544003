-- The screens over the board: the heads-up bar, the win and lose panels and the settings panel.
local Ui = require 'UiKit'
local Sound = require 'Sound'

local M = {}

local Color = CS.Color
local X = CS.XDebug

local ui = {}

local function screen()
    return Ui.size()
end

function M.build(actions)
    M.clear()
    local w, h = screen()
    ui.actions = actions
    ui.canvas = Ui.canvas('GameUI', 10)
    -- Panels open above everything else, the tutorial's highlight included.
    ui.popups = Ui.canvas('Popups', 100)
    -- Everything that must stay clear of the status bar and the notch hangs under the safe-area root.
    ui.safe = Ui.fill(ui.canvas, 'SafeArea')
    ui.safe:AddComponent('SafeAreaRect')

    ui.title = Ui.label(ui.safe, 'Title', w / 2, h - 190, w - 420, 110, '', 60)
    ui.stars = Ui.label(ui.safe, 'Stars', w / 2, h - 280, w - 420, 70, '', 44, Color(1, 0.85, 0.3, 1))
    Ui.button(ui.safe, 'SettingsButton', w - 130, h - 190, 200, 110, 'Menu', function() M.showSettings(true) end)
    Ui.button(ui.safe, 'RestartButton', 130, h - 190, 200, 110, 'Retry', function() actions.restart() end, Ui.MUTED)

    ui.fps = CS.SceneObject('FPS')
    ui.fps:AddComponent('FpsUpdater')
    ui.fps:SetActive(false)
end

function M.setLevel(id, difficulty, best)
    if not ui.title then return end
    ui.title.Text = 'Level ' .. id .. '  ' .. (difficulty or '')
    ui.stars.Text = best and best > 0 and ('best: ' .. best .. (best == 1 and ' star' or ' stars')) or ''
end

local function panel(name, title, lines, buttons)
    local w, h = screen()
    local root = Ui.image(ui.popups, name, w / 2, h / 2, w, h, Color(0, 0, 0, 0.55))
    local box = Ui.image(root, name .. 'Box', w / 2, h / 2, w - 160, 900, Ui.PANEL)
    local bw = w - 160
    Ui.label(box, name .. 'Title', bw / 2, 760, bw - 80, 140, title, 88)
    for i, line in ipairs(lines) do
        Ui.label(box, name .. 'Line' .. i, bw / 2, 620 - (i - 1) * 90, bw - 80, 80, line, 52)
    end
    for i, b in ipairs(buttons) do
        local x = bw / 2 + (i - (#buttons + 1) / 2) * 420
        Ui.button(box, name .. b.name, x, 150, 380, 140, b.text, b.onClick)
    end
    return root, box, bw
end

local STARS = 'Assets/ArtResources/UI/Stars.atlas.json'

-- Three stars in a row on the win panel, gold for each one won; the words, where the art cannot be had.
local function starRow(parent, width, y, won)
    local ok, full, empty = pcall(function()
        return CS.AssetLocator.GetSprite(STARS, 'star'), CS.AssetLocator.GetSprite(STARS, 'star_empty')
    end)
    if not (ok and full and empty) then
        X.LogWarning('game: no star art (' .. tostring(full) .. ')')
        return false
    end
    for i = 1, 3 do
        -- The middle star a little larger and higher, as on a podium.
        local size = i == 2 and 230 or 190
        local star = Ui.image(parent, 'WinStar' .. i, width / 2 + (i - 2) * 240, y + (i == 2 and 25 or 0), size, size, Color.White)
        local image = star:GetComponent('Image')
        image.Sprite = i <= won and full or empty
        image.RaycastTarget = false
    end
    return true
end

function M.showResult(kind, id, stars)
    M.hideResult()
    if kind == 'won' then
        local root, box, bw = panel('WinPanel', 'Level ' .. id .. ' cleared!', {}, {
            { name = 'Next', text = 'Next level', onClick = function() ui.actions.next() end },
        })
        ui.result = root
        starRow(box, bw, 520, stars)
        Ui.label(box, 'WinPanelStarsText', bw / 2, 330, bw - 80, 70,
            stars .. (stars == 1 and ' star' or ' stars') .. ' of 3', 48, Color(1, 0.85, 0.3, 1))
    else
        ui.result = panel('LosePanel', 'Tray full', { 'No box could take what was left.' }, {
            { name = 'Retry', text = 'Try again', onClick = function() ui.actions.restart() end },
        })
    end
    X.Log('game: showing the ' .. (kind == 'won' and 'win' or 'lose') .. ' screen')
end

function M.hideResult()
    if ui.result then CS.EngineObject.DestroyNow(ui.result) end
    ui.result = nil
end

-- Settings: the three volumes, sound on or off, and the frame-rate overlay for debugging.
local VOLUMES = {
    { key = 'BgmVolume', text = 'Music' },
    { key = 'GuideVolume', text = 'Guide' },
    { key = 'EffectVolume', text = 'Effects' },
}

local function volumeText(v)
    return string.format('%d%%', math.floor(v * 100 + 0.5))
end

function M.showSettings(show)
    if ui.settings then CS.EngineObject.DestroyNow(ui.settings) end
    ui.settings = nil
    if not show then return end
    local w, h = screen()
    local root = Ui.image(ui.popups, 'SettingsPanel', w / 2, h / 2, w, h, Color(0, 0, 0, 0.55))
    local bw, bh = w - 160, 1300
    local box = Ui.image(root, 'SettingsBox', w / 2, h / 2, bw, bh, Ui.PANEL)
    Ui.label(box, 'SettingsTitle', bw / 2, bh - 110, bw - 80, 140, 'Settings', 88)
    -- Name, track and value in three columns that never meet: the handle stays inside the track's ends.
    local trackX, trackW = 480, 330
    for i, v in ipairs(VOLUMES) do
        local y = bh - 300 - (i - 1) * 190
        Ui.label(box, v.key .. 'Label', 160, y, 260, 90, v.text, 56)
        local value = Sound.volume(v.key)
        local valueLabel = Ui.label(box, v.key .. 'Value', bw - 110, y, 150, 90, volumeText(value), 52)
        M.slider(box, v.key .. 'Slider', trackX, y, trackW, 60, value, function(x)
            Sound.setVolume(v.key, x)
            valueLabel.Text = volumeText(x)
        end)
    end
    -- Off mutes every channel and keeps the levels above; on plays them at those levels again.
    M.toggle(box, 'SoundToggle', bw / 2, bh - 880, 'Sound', Sound.isOn(), function(x) Sound.setOn(x) end)
    M.toggle(box, 'FpsToggle', bw / 2, bh - 1020, 'FPS overlay', ui.fps.ActiveSelf, function(x)
        ui.fps:SetActive(x)
    end)
    Ui.button(box, 'SettingsClose', bw / 2, 110, 380, 130, 'Close', function() M.showSettings(false) end)
    ui.settings = root
end

-- A volume slider from 0 to 1: a track, a fill that the slider stretches, and a handle to drag.
function M.slider(parent, name, x, y, w, h, value, onChange)
    local track = Ui.image(parent, name, x, y, w, h, Ui.MUTED)
    local fill = Ui.fill(track, name .. 'Fill')
    local fillImage = fill:AddComponent('Image')
    fillImage.Color = Ui.BUTTON
    fillImage.RaycastTarget = false
    local handle = Ui.rect(track, name .. 'Handle', 0, h / 2, h * 1.3, h * 1.3)
    local handleImage = handle:AddComponent('Image')
    handleImage.Color = Color(0.95, 0.95, 0.97, 1)
    handleImage.RaycastTarget = false
    local slider = track:AddComponent('Slider')
    slider.FillRect = fill.LayoutRect
    slider.HandleRect = handle.LayoutRect
    slider:SetRange(0, 1)
    slider:SetValueWithoutNotify(value)
    slider.ValueChanged:AddListener(onChange)
    return slider
end

-- An on/off switch: a box with a check mark that shows while it is on, and its label beside it.
function M.toggle(parent, name, x, y, text, on, onChange)
    local row = Ui.image(parent, name, x, y, 600, 120, Color(0, 0, 0, 0))
    local box = Ui.image(row, name .. 'Box', 60, 60, 100, 100, Color(0.95, 0.95, 0.97, 1))
    box:GetComponent('Image').RaycastTarget = false
    local check = Ui.image(box, name .. 'Check', 50, 50, 64, 64, Ui.BUTTON)
    check:GetComponent('Image').RaycastTarget = false
    Ui.label(row, name .. 'Label', 360, 60, 460, 110, text, 56)
    local toggle = row:AddComponent('Toggle')
    toggle.Graphic = check:GetComponent('Image')
    toggle:SetIsOnWithoutNotify(on)
    toggle.ValueChanged:AddListener(onChange)
    return toggle
end

function M.clear()
    if ui.canvas then CS.EngineObject.DestroyNow(ui.canvas) end
    if ui.popups then CS.EngineObject.DestroyNow(ui.popups) end
    if ui.fps then CS.EngineObject.DestroyNow(ui.fps) end
    ui = {}
end

return M
