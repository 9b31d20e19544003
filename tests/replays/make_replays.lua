-- Writes a replay (pointer input for `kesta run --input`) per level of the sample game: the winning plan that
-- level_solver.lua finds with the game's own rules, one click every PACE seconds at the places Layout.lua gives the
-- pieces and boxes on a W x H screen. Run from the repository root with Debian's lua5.4 and lua-cjson:
--
--   lua5.4 tests/replays/make_replays.lua [W H [PACE [OUT]]]      (defaults: 811 1800 0.3 tests/replays)
--
-- A locked box is clicked once it has come in, and the next pick waits out the rewarded video's stand-in.
package.path = 'content/Assets/Lua/?.lua;tests/lua/?.lua;' .. package.path
local json = require 'cjson'
local Level = require 'Level'
local Layout = require 'Layout'
local Solver = require 'level_solver'

local W, H = tonumber(arg[1]) or 811, tonumber(arg[2]) or 1800
local PACE = tonumber(arg[3]) or 0.3
local OUT = arg[4] or 'tests/replays'
-- The first click waits for the boot to put the level up; a locked box waits to come in; the video plays this long.
local FIRST, BOX_IN, VIDEO = 3.0, 2.5, 3.0
local HOLD = 0.05

local function read(name)
    local f = assert(io.open('content/Assets/Config/' .. name .. '.json'))
    local text = f:read('a')
    f:close()
    return json.decode(text)
end

local cfg = read('GameConfig')
local stars = read('CollectionConfig').stars
local defs = {}
for _, def in ipairs(read('LevelConfig').levels) do defs[def.id] = def end

local function starsFor(mark)
    for _, rule in ipairs(stars) do
        if mark <= rule.maxTray then return rule.stars end
    end
    return 1
end

-- The tutorial's piece (Game.showTutorial): the first free piece whose box is on show.
local function tutorialPick(level)
    for _, item in ipairs(Level.free(level)) do
        for pos = 1, #level.open do
            local box = level.open[pos]
            if box and box.color == item.color and not box.locked then return { { 'pick', item.id } } end
        end
    end
end

local function fmt(v) return string.format('%.2f', v) end

for n, id in ipairs(read('LevelListConfig').order) do
    local def = defs[id]
    local fresh = Level.new(def, cfg)
    local plan, mark = Solver.best(Level, def, cfg, { 2, 4 }, def.tutorial and tutorialPick(fresh) or nil)
    assert(plan, 'level ' .. n .. ' has no winning sequence')
    local pile = Layout.pile(fresh, cfg, W / H)
    local shown = math.min(#fresh.boxes, cfg.visibleBoxes or 3)
    local lines = {
        '# Level ' .. n .. ' of the sample game, won with ' .. string.format('%d', starsFor(mark or 99)) .. ' stars: ' .. #plan
            .. ' moves, one click every ' .. PACE .. ' s (written by tests/replays/make_replays.lua).',
        "#   ./kesta run --headless --fixed-dt 0.016666667 --shell-event '{\"event\":\"startLevel\",\"params\":\"" .. n
            .. "\"}' --input tests/replays/level" .. n .. '.replay',
    }
    local t = FIRST
    local function click(x, y, what)
        lines[#lines + 1] = '# ' .. what
        lines[#lines + 1] = string.format('{"time": %.3f, "x": %s, "y": %s, "down": true}', t, fmt(x), fmt(y))
        lines[#lines + 1] = string.format('{"time": %.3f, "x": %s, "y": %s, "down": false}', t + HOLD, fmt(x), fmt(y))
    end
    for _, move in ipairs(plan) do
        if move[1] == 'pick' then
            local item = fresh.items[move[2]]
            local wx, wy = Layout.pilePosition(pile, item)
            local x, y = Layout.toScreen(wx, wy, W, H)
            click(x, y, 'piece ' .. item.id)
            t = t + PACE
        else
            t = t + BOX_IN - PACE
            local x, y = Layout.toScreen(Layout.boxX(move[2], shown), Layout.BOX_Y, W, H)
            click(x, y, 'locked box at ' .. move[2] .. ': its video')
            t = t + VIDEO + 0.5
        end
    end
    local f = assert(io.open(OUT .. '/level' .. n .. '.replay', 'w'))
    f:write(table.concat(lines, '\n'), '\n')
    f:close()
    print(string.format('level %d: %d moves, %d stars, last click at %.2f s', n, #plan, starsFor(mark or 99), t))
end
