-- Sort the colours: tap a tile to move it to the tray; three of one colour in the tray clear; a full tray of
-- mixed colours loses the level. Clear the board to go to the next level, which adds a colour.
local Ui = require 'UiKit'

local M = {}

local X = CS.XDebug
local Color = CS.Color
local COLORS = {
    Color(0.91, 0.30, 0.30, 1), Color(0.30, 0.78, 0.42, 1), Color(0.30, 0.52, 0.92, 1),
    Color(0.96, 0.78, 0.25, 1), Color(0.70, 0.40, 0.90, 1), Color(0.25, 0.80, 0.85, 1),
}
local TRAY_SIZE = 3
local TILE = 200
local GAP = 40

local state = {}

local function shuffle(list)
    for i = #list, 2, -1 do
        local j = CS.SharedRandom.RangeInt(1, i + 1)
        list[i], list[j] = list[j], list[i]
    end
end

local function clearBoard()
    if state.root then
        CS.EngineObject.DestroyNow(state.root)
    end
    state.root = nil
end

local function layoutTray()
    local width = CS.ScreenInfo.Width
    for i, tile in ipairs(state.tray) do
        tile.obj.LayoutRect.AnchoredPosition = CS.Vector2(width / 2 + (i - 2) * (TILE + GAP), 420)
    end
end

local function setStatus(text)
    state.status.Text = text
    X.Log('game: ' .. text)
end

local function checkTray()
    local counts = {}
    for _, tile in ipairs(state.tray) do
        counts[tile.color] = (counts[tile.color] or 0) + 1
    end
    for color, n in pairs(counts) do
        if n >= TRAY_SIZE then
            local kept = {}
            for _, tile in ipairs(state.tray) do
                if tile.color == color then
                    CS.EngineObject.DestroyNow(tile.obj)
                else
                    kept[#kept + 1] = tile
                end
            end
            state.tray = kept
            state.cleared = state.cleared + n
            layoutTray()
            if state.cleared == state.total then
                setStatus('level ' .. state.level .. ' cleared')
                state.next = 1.0
            end
            return
        end
    end
    if #state.tray >= TRAY_SIZE then
        setStatus('tray full: level ' .. state.level .. ' again')
        state.retry = 1.0
    end
end

function M.tap(index)
    local tile = state.tiles[index]
    if tile == nil or tile.inTray or state.next or state.retry then
        return false
    end
    tile.inTray = true
    state.tray[#state.tray + 1] = tile
    tile.obj.LayoutRect.SizeDelta = CS.Vector2(TILE * 0.8, TILE * 0.8)
    layoutTray()
    checkTray()
    return true
end

function M.start(level)
    clearBoard()
    local colorCount = math.min(2 + level, #COLORS)
    local deck = {}
    for c = 1, colorCount do
        for _ = 1, TRAY_SIZE do
            deck[#deck + 1] = c
        end
    end
    shuffle(deck)

    if CS.SceneObject.Find('Main Camera') == nil then
        CS.SceneObject('Main Camera'):AddComponent('Camera').ClearColor = Color(0.10, 0.13, 0.2, 1)
    end
    state = { level = level, tiles = {}, tray = {}, cleared = 0, total = #deck }
    state.root = Ui.canvas('Board')
    local width, height = CS.ScreenInfo.Width, CS.ScreenInfo.Height
    state.status = Ui.label(state.root, 'Status', width / 2, height - 300, width - 80, 140, '', 72)
    Ui.image(state.root, 'Tray', width / 2, 420, TRAY_SIZE * (TILE + GAP) + GAP, TILE + 2 * GAP, Color(0.2, 0.22, 0.3, 1))

    local columns = 3
    for i, c in ipairs(deck) do
        local col = (i - 1) % columns
        local row = (i - 1) // columns
        local x = width / 2 + (col - 1) * (TILE + GAP)
        local y = height - 600 - row * (TILE + GAP)
        local index = i
        local obj = Ui.button(state.root, 'Tile' .. i, x, y, TILE, TILE, COLORS[c], function() M.tap(index) end)
        state.tiles[i] = { obj = obj, color = c }
    end
    setStatus('level ' .. level .. ': ' .. colorCount .. ' colours')
end

function M.update(dt)
    if state.next then
        state.next = state.next - dt
        if state.next <= 0 then
            M.start(state.level + 1)
        end
    elseif state.retry then
        state.retry = state.retry - dt
        if state.retry <= 0 then
            M.start(state.level)
        end
    end
end

-- For tests and tools: the colour index of each tile still on the board.
function M.board()
    local out = {}
    for i, tile in ipairs(state.tiles) do
        if not tile.inTray then
            out[#out + 1] = { index = i, color = tile.color }
        end
    end
    return out
end

return M
