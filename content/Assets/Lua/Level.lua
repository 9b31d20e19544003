-- The rules of one level, with no scene objects: which items lie where, which cover which, where a picked item
-- goes, when a box is full, when the level is won or lost. The board (Board.lua) shows what this decides.
--
-- Items lie in layers (layer 1 at the bottom). An item is free when no item above it still lies on the pile.
-- A free item that is picked goes to the first open box of its colour with a free slot, otherwise to the tray.
-- A full box closes and leaves; the next box of the queue takes its place and pulls matching items from the tray.
-- A locked box takes no items until it is unlocked (a rewarded video). Items tied by yarn are picked together,
-- and only when both are free. The level is won when the pile and the tray are empty, lost when the tray is
-- full and no open box can take any of it.
local M = {}

-- A small deterministic generator (an LCG over 31 bits), so a level's layout is the same on every run and
-- independent of everything else that draws random numbers.
local function generator(seed)
    local state = (seed or 1) % 2147483647
    if state <= 0 then state = state + 2147483646 end
    return function(n)
        state = (state * 16807) % 2147483647
        return state % n + 1
    end
end

local function shuffle(list, rand)
    for i = #list, 2, -1 do
        local j = rand(i)
        list[i], list[j] = list[j], list[i]
    end
end

-- def: one entry of LevelConfig; cfg: GameConfig.
function M.new(def, cfg)
    local rand = generator(def.seed or def.id)
    local slots = cfg.boxSlots or 3
    local level = {
        def = def,
        items = {},
        boxes = {},        -- every box, in queue order
        open = {},         -- the boxes on show, by position (1..visibleBoxes); nil where none is left
        queue = 1,         -- index in boxes of the next box to show
        tray = {},         -- tray slot -> item
        traySize = cfg.traySize or 5,
        slots = slots,
        maxTray = 0,
        picks = 0,
        state = 'playing', -- 'playing', 'won', 'lost'
    }

    -- Items: every colour `sets` times a box's worth, spread over the layers.
    local colours = {}
    for c = 1, def.colors do
        for _ = 1, def.sets * slots do
            colours[#colours + 1] = c
        end
    end
    shuffle(colours, rand)
    local layers = math.max(1, def.layers)
    local cols = math.max(1, def.cols)
    local perLayer = math.ceil(#colours / layers)
    local cell = cfg.cell or 1.5
    local offset = cfg.layerOffset or 0.75
    local size = cfg.itemSize or 1.2
    local index = 0
    for layer = 1, layers do
        local count = math.min(perLayer, #colours - index)
        -- Upper layers are narrower and shifted by half a cell, so each item rests on the ones below.
        local layerCols = math.max(1, cols - (layer - 1) % 2)
        local rows = math.ceil(count / layerCols)
        for k = 1, count do
            index = index + 1
            local col = (k - 1) % layerCols
            local row = (k - 1) // layerCols
            local x = (col - (layerCols - 1) / 2) * cell
            local y = ((rows - 1) / 2 - row) * cell
            if (layer - 1) % 2 == 1 then
                y = y - offset
            end
            level.items[index] = {
                id = index, color = colours[index], layer = layer, x = x, y = y,
                above = {}, below = {}, where = 'pile',
            }
        end
    end
    -- Covering: an item covers every item of a lower layer that it overlaps.
    for _, a in ipairs(level.items) do
        for _, b in ipairs(level.items) do
            if b.layer < a.layer and math.abs(a.x - b.x) < size and math.abs(a.y - b.y) < size then
                a.below[#a.below + 1] = b.id
                b.above[#b.above + 1] = a.id
            end
        end
    end

    -- Yarn: pairs of items of one colour, the first pairs found from the top down.
    local tied = 0
    for i = #level.items, 1, -1 do
        if tied >= (def.yarn or 0) then break end
        local a = level.items[i]
        if not a.tie then
            for j = i - 1, 1, -1 do
                local b = level.items[j]
                if not b.tie and b.color == a.color and b.layer ~= a.layer then
                    a.tie, b.tie = b.id, a.id
                    tied = tied + 1
                    break
                end
            end
        end
    end

    -- Boxes: one per box's worth of items, shuffled.
    for c = 1, def.colors do
        for _ = 1, def.sets do
            level.boxes[#level.boxes + 1] = { color = c, filled = 0, slots = {}, locked = false, done = false }
        end
    end
    shuffle(level.boxes, rand)
    -- Locked boxes come after the first row, every other box, so a level always opens with boxes to fill.
    local visible = cfg.visibleBoxes or 3
    for n = 1, def.locked or 0 do
        local at = visible + 2 * n - 1
        if at <= #level.boxes then level.boxes[at].locked = true end
    end
    for i, box in ipairs(level.boxes) do box.id = i end
    for pos = 1, math.min(cfg.visibleBoxes or 3, #level.boxes) do
        M.showNext(level, pos)
    end
    return level
end

function M.showNext(level, pos)
    local box = level.boxes[level.queue]
    level.open[pos] = box
    if box then
        box.pos = pos
        level.queue = level.queue + 1
    end
    return box
end

function M.isFree(level, item)
    if item.where ~= 'pile' then return false end
    for _, id in ipairs(item.above) do
        if level.items[id].where == 'pile' then return false end
    end
    return true
end

-- Where an item would go now: a box and slot, or the tray and slot; nil when nowhere.
local function target(level, item)
    local best
    for pos = 1, #level.open do
        local box = level.open[pos]
        if box and not box.locked and not box.done and box.color == item.color and box.filled < level.slots then
            if not best or box.filled > best.filled then best = box end
        end
    end
    if best then return 'box', best end
    for s = 1, level.traySize do
        if not level.tray[s] then return 'tray', s end
    end
    return nil
end

-- Puts one item in its place; returns the move for the board: { item, to = 'box'|'tray', box, slot }.
local function place(level, item, moves)
    local to, where = target(level, item)
    if not to then return false end
    if item.where == 'tray' then
        level.tray[item.slot] = nil
    end
    if to == 'box' then
        where.filled = where.filled + 1
        where.slots[where.filled] = item.id
        item.where, item.box, item.slot = 'box', where, where.filled
        moves[#moves + 1] = { kind = 'place', item = item, box = where, slot = where.filled }
        if where.filled == level.slots then
            where.done = true
            moves[#moves + 1] = { kind = 'close', box = where }
        end
    else
        level.tray[where] = item
        item.where, item.slot = 'tray', where
        moves[#moves + 1] = { kind = 'tray', item = item, slot = where }
    end
    return true
end

local function trayCount(level)
    local n = 0
    for s = 1, level.traySize do
        if level.tray[s] then n = n + 1 end
    end
    return n
end

-- After boxes close: show the next boxes and pull matching tray items into open boxes, until nothing changes.
local function settle(level, moves)
    local changed = true
    while changed do
        changed = false
        for pos = 1, #level.open do
            local box = level.open[pos]
            if box and box.done and not box.gone then
                box.gone = true
                local nextBox = M.showNext(level, pos)
                if nextBox then
                    moves[#moves + 1] = { kind = 'show', box = nextBox, pos = pos }
                end
                changed = true
            end
        end
        for s = 1, level.traySize do
            local item = level.tray[s]
            if item then
                local to = target(level, item)
                if to == 'box' then
                    place(level, item, moves)
                    changed = true
                end
            end
        end
    end
end

local function pileEmpty(level)
    for _, item in ipairs(level.items) do
        if item.where == 'pile' then return false end
    end
    return true
end

local function judge(level, moves)
    if pileEmpty(level) and trayCount(level) == 0 then
        level.state = 'won'
        moves[#moves + 1] = { kind = 'won' }
        return
    end
    if trayCount(level) >= level.traySize then
        -- A locked box on show can still take the tray's items once unlocked.
        for pos = 1, #level.open do
            local box = level.open[pos]
            if box and box.locked and not box.done then return end
        end
        level.state = 'lost'
        moves[#moves + 1] = { kind = 'lost' }
    end
end

-- Picks an item (and the item tied to it). Returns the moves, or nil and the reason it cannot be picked.
function M.pick(level, id)
    if level.state ~= 'playing' then return nil, 'over' end
    local item = level.items[id]
    if not item then return nil, 'unknown' end
    if not M.isFree(level, item) then return nil, 'covered' end
    local group = { item }
    if item.tie then
        local other = level.items[item.tie]
        if other.where == 'pile' then
            if not M.isFree(level, other) then return nil, 'tied' end
            group[2] = other
        end
    end
    level.picks = level.picks + 1
    local moves = {}
    for _, it in ipairs(group) do
        -- A tied item that finds no room stays on the pile, and the yarn between them is cut.
        if not place(level, it, moves) then
            item.tie, it.tie = nil, nil
            break
        end
        settle(level, moves)
    end
    if #moves == 0 then return nil, 'full' end
    level.maxTray = math.max(level.maxTray, trayCount(level))
    judge(level, moves)
    return moves
end

-- Unlocks a locked box on show (after a rewarded video) and pulls matching tray items into it.
function M.unlock(level, pos)
    local box = level.open[pos]
    if not box or not box.locked then return nil end
    box.locked = false
    local moves = { { kind = 'unlock', box = box } }
    settle(level, moves)
    judge(level, moves)
    return moves
end

function M.free(level)
    local out = {}
    for _, item in ipairs(level.items) do
        if M.isFree(level, item) then out[#out + 1] = item end
    end
    return out
end

return M
