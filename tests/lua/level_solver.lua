-- Solves a level of the sample game with the game's own rules module: a depth-first search over every pick and
-- every unlock, remembering the states already found to lose. It answers with one winning sequence, or nil and the
-- number of distinct states it visited.
--
--   local Solver = dofile('level_solver.lua')
--   local plan, info = Solver.solve(Level, def, gameConfig, { maxTray = 2 })
--
-- A plan is a list of { 'pick', itemId } and { 'unlock', boxPosition }. `maxTray` (optional) refuses every line of
-- play that ever holds more items in the tray, which is how the fewest-items plan (the most stars) is found.
local M = {}

-- A copy of a level's whole state; tables reached twice (an item's box, a box on show) stay shared in the copy.
local function copy(value, seen)
    if type(value) ~= 'table' then return value end
    local done = seen[value]
    if done then return done end
    local out = {}
    seen[value] = out
    for k, v in pairs(value) do
        out[copy(k, seen)] = copy(v, seen)
    end
    return out
end

local function snapshot(level)
    -- The definition and configuration never change during play: share them rather than copy them.
    local seen = { [level.def] = level.def }
    return copy(level, seen)
end

local function trayCount(level)
    local n = 0
    for s = 1, level.traySize do
        if level.tray[s] then n = n + 1 end
    end
    return n
end

-- What decides the rest of the game: where each item is and whether its yarn holds, which boxes are locked, and how
-- far the queue of boxes has come. Tray slots do not matter (any free slot takes the next item).
local function key(level)
    local parts = {}
    for i, item in ipairs(level.items) do
        local w = item.where == 'pile' and 'p' or item.where == 'tray' and 't' or 'b'
        parts[i] = item.tie and w:upper() or w
    end
    parts[#parts + 1] = '|' .. level.queue .. '|'
    for _, box in ipairs(level.boxes) do
        parts[#parts + 1] = box.locked and 'L' or '-'
    end
    return table.concat(parts)
end

-- Every move possible now, the ones that fill a box first, so that the search finds a short plan quickly.
local function moves(Level, level)
    local toBox, toTray, unlocks = {}, {}, {}
    for _, item in ipairs(Level.free(level)) do
        local boxed = false
        for pos = 1, #level.open do
            local b = level.open[pos]
            if b and not b.locked and not b.done and b.color == item.color and b.filled < level.slots then boxed = true end
        end
        local list = boxed and toBox or toTray
        list[#list + 1] = { 'pick', item.id }
    end
    for pos = 1, #level.open do
        local b = level.open[pos]
        if b and b.locked then unlocks[#unlocks + 1] = { 'unlock', pos } end
    end
    local all = {}
    for _, list in ipairs({ toBox, unlocks, toTray }) do
        for _, m in ipairs(list) do all[#all + 1] = m end
    end
    return all
end

function M.apply(Level, level, move)
    if move[1] == 'pick' then return Level.pick(level, move[2]) end
    return Level.unlock(level, move[2])
end

function M.solve(Level, def, cfg, options)
    options = options or {}
    local limit = options.maxTray or math.huge
    local budget = options.budget or 2000000
    local failed, visited = {}, 0
    local plan = {}

    local function search(level)
        if level.state == 'won' then return true end
        if level.state ~= 'playing' or trayCount(level) > limit then return false end
        local k = key(level)
        if failed[k] then return false end
        visited = visited + 1
        if visited > budget then error('the search of level ' .. tostring(def.id) .. ' ran past ' .. budget .. ' states') end
        for _, move in ipairs(moves(Level, level)) do
            local after = snapshot(level)
            if M.apply(Level, after, move) then
                plan[#plan + 1] = move
                if search(after) then return true end
                plan[#plan] = nil
            end
        end
        failed[k] = true
        return false
    end

    -- Moves the player must make first (the tutorial's pick) are made before the search begins.
    local start = Level.new(def, cfg)
    for _, move in ipairs(options.first or {}) do
        if not M.apply(Level, start, move) then return nil, { visited = 0 } end
        plan[#plan + 1] = move
    end
    local won = search(start)
    return won and plan or nil, { visited = visited }
end

-- The plan with the most stars that the rules allow: the smallest tray high-water mark in `marks` that still wins.
function M.best(Level, def, cfg, marks, first)
    for _, mark in ipairs(marks) do
        local plan, info = M.solve(Level, def, cfg, { maxTray = mark, first = first })
        if plan then return plan, mark, info end
    end
    local plan, info = M.solve(Level, def, cfg, { first = first })
    return plan, nil, info
end

-- How often a player who picks any free piece at random (and watches the video as soon as a locked box shows)
-- wins: a rough measure of how forgiving a level is.
function M.randomWins(Level, def, cfg, tries, seed)
    local state = seed or 12345
    local function rand(n)
        state = (state * 1103515245 + 12345) % 2147483648
        return state % n + 1
    end
    local wins = 0
    for _ = 1, tries do
        local level = Level.new(def, cfg)
        while level.state == 'playing' do
            local unlocked = false
            for pos = 1, #level.open do
                local b = level.open[pos]
                if b and b.locked then Level.unlock(level, pos) unlocked = true break end
            end
            if not unlocked then
                local free = Level.free(level)
                if #free == 0 then break end
                Level.pick(level, free[rand(#free)].id)
            end
        end
        if level.state == 'won' then wins = wins + 1 end
    end
    return wins / tries
end

return M
