-- The level flow: configuration, progress, the board and its screens, the tutorial, win and lose.
local json = require 'rapidjson'
local Board = require 'Board'
local Screens = require 'Screens'
local Progress = require 'Progress'
local Tutorial = require 'Tutorial'
local Motion = require 'Motion'
local Sound = require 'Sound'

local M = {}
local X = CS.XDebug

local config = {}
local current = { n = 0 }
local pointer = { down = false }
-- The frame the scripts started on: frames in the log count from it, as a replay's frames do.
local startFrame = 0
local ready = false
local pendingLevel

-- The configuration tables shipped with the content, with whatever the backend's configuration overrides.
function M.configure(localText, backendText)
    local ok, tables = pcall(json.decode, localText or '{}')
    config = ok and type(tables) == 'table' and tables or {}
    if type(backendText) == 'string' and backendText ~= '' then
        local good, remote = pcall(json.decode, backendText)
        if good and type(remote) == 'table' then
            for key, value in pairs(remote) do
                if config[key] ~= nil then
                    config[key] = value
                    X.Log('game: ' .. key .. ' from the backend')
                end
            end
        end
    end
    config.gameConfig = config.gameConfig or {}
    Sound.configure(config.audioConfig)
    local levels = config.levelConfig and config.levelConfig.levels or {}
    X.Log('game: ' .. #levels .. ' levels configured')
    return config
end

local function levelDef(n)
    local levels = {}
    for _, def in ipairs(config.levelConfig and config.levelConfig.levels or {}) do levels[def.id] = def end
    local order = config.levelListConfig and config.levelListConfig.order or {}
    local id = order[n]
    if not id then
        -- Past the last level the loop levels repeat.
        local loop = config.loopLevelConfig or {}
        if #loop == 0 then loop = order end
        if #loop == 0 then return nil end
        id = loop[(n - #order - 1) % #loop + 1]
    end
    return levels[id]
end

local function starsFor(level)
    for _, rule in ipairs(config.collectionConfig and config.collectionConfig.stars or {}) do
        if level.maxTray <= rule.maxTray then return rule.stars end
    end
    return 1
end

local function ended(kind, level)
    local n = current.n
    Tutorial.hide()
    if kind == 'won' then
        local stars = starsFor(level)
        X.Log('game: level ' .. n .. ' won with ' .. stars .. ' stars at frame ' .. (CS.GameTime.FrameCount - startFrame))
        Sound.effect('win')
        Progress.win(n, stars)
        Screens.showResult('won', n, stars)
    else
        X.Log('game: level ' .. n .. ' lost at frame ' .. (CS.GameTime.FrameCount - startFrame))
        Sound.effect('lose')
        Screens.showResult('lost', n, 0)
    end
end

function M.start(n)
    local def = levelDef(n)
    if not def then
        X.LogError('game: no level ' .. tostring(n) .. ' in the configuration')
        return
    end
    current = { n = n, def = def }
    Screens.hideResult()
    Tutorial.hide()
    Board.onEnd(ended)
    Board.build(def, config.gameConfig, config.gameItemConfig.items)
    local difficulty = config.levelDifficultyConfig and config.levelDifficultyConfig[tostring(def.id)]
    Screens.setLevel(n, difficulty, Progress.best(n))
    X.Log('game: level ' .. n .. ' started')
    if def.tutorial then M.showTutorial() end
end

-- The lesson points at a free item whose box is on show.
function M.showTutorial()
    local level = Board.level()
    for _, item in ipairs(require('Level').free(level)) do
        for pos = 1, #level.open do
            local box = level.open[pos]
            if box and box.color == item.color and not box.locked then
                local point, radius = Board.screenPoint(item.id)
                local name = config.gameItemConfig.items[item.color].name
                Tutorial.show(point, radius, 'Tap the ' .. name .. ' piece: it flies to its box')
                Sound.guide('guide')
                current.tutorialItem = item.id
                return
            end
        end
    end
end

function M.pick(id)
    if Tutorial.active() and current.tutorialItem and id ~= current.tutorialItem then return nil, 'tutorial' end
    local moves, why = Board.pick(id)
    if moves and Tutorial.active() then Tutorial.hide() end
    return moves, why
end

function M.boot()
    X.Log('game: start in ' .. RuntimeContext.APP_NAME)
    startFrame = CS.GameTime.FrameCount
    local cache = CS.GameDataCache.Instance
    local backendConfig = cache.ConfigData
    Progress.load(cache.UserLocalData)
    -- Tall phones render at a lower resolution; the screens are laid out once the new size is in force.
    CS.SceneObject('ScreenFit'):AddComponent('ScreenFit')
    local task = CS.SingleTask(cache:LoadLocalConfig())
    task:OnComplete(function()
        Screens.build({
            next = function() M.start(current.n + 1) end,
            restart = function() M.start(current.n) end,
        })
        M.configure(cache.ConfigData, backendConfig)
        Sound.music('music')
        ready = true
        M.start(pendingLevel or Progress.get().level)
        pendingLevel = nil
    end)
    local batch = CS.ParallelTask()
    batch:AddTask(task)
    batch:DoTask(nil)
end

-- A click on the board: pressed and released without the pointer over the user interface. The frame's pointer
-- events come in order, so a click quicker than a frame is a press and a release like any other.
local function release(position)
    local es = CS.EventSystem.Current
    if es and es.IsPointerOverUI then return end
    local level = Board.level()
    if not (level and level.state == 'playing') then return end
    local cam = CS.Camera.Main
    if not cam then return end
    local hit, info = CS.Physics.Raycast(cam:ScreenPointToRay(position), 100)
    if hit then M.clickObject(info.SceneObject) end
end

function M.update(dt)
    Board.update(dt)
    local input = CS.PointerInput
    for i = 0, input.EventCount - 1 do
        local e = input.GetEvent(i)
        if e.Pointer == 0 then
            if e.Kind == CS.PointerEventKind.Press then
                pointer.down = true
                pointer.start = e.Position
            elseif e.Kind == CS.PointerEventKind.Release and pointer.down then
                pointer.down = false
                release(e.Position)
            end
        end
    end
end

function M.clickObject(obj)
    for id, view in pairs(Board.items()) do
        if view.obj == obj then return M.pick(id) end
    end
    return Board.clickObject(obj)
end

function M.event(text)
    local ok, msg = pcall(json.decode, text)
    if not ok or type(msg) ~= 'table' then
        X.LogWarning('game: shell event not understood: ' .. tostring(text))
        return
    end
    if msg.event == 'showRewardVideo' and msg.status == 'rewarded' then
        Board.rewarded(msg.params)
    elseif msg.event == 'startLevel' then
        -- The shell opens a level directly (a link into the game; replays and tests start at their level this way).
        local n = math.tointeger(tonumber(msg.params))
        if not n or n < 1 then
            X.LogWarning('game: startLevel needs a level number, not ' .. tostring(msg.params))
        elseif ready then
            M.start(n)
        else
            pendingLevel = n
        end
    end
end

function M.current() return current end
function M.config() return config end

return M
