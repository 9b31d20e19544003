-- The level on screen: boxes at the top, the tray below them, the pile of items in layers. It builds the scene
-- objects for a level of Level.lua, turns a click into a pick, and plays the moves the rules hand back.
local Level = require 'Level'
local Layout = require 'Layout'
local Motion = require 'Motion'
local Sound = require 'Sound'
local Ui = require 'UiKit'

local M = {}

local V3 = CS.Vector3
local Color = CS.Color
local X = CS.XDebug

-- World layout: see Layout.lua.
local VIEW = Layout.VIEW
local BOX_Y, TRAY_Y = Layout.BOX_Y, Layout.TRAY_Y
local SLOT_DX = Layout.SLOT_DX
local CRATE = 'Assets/Anim/Box.prefab.json'

-- Colours that share a shape carry a white mark as well, so no two kinds of piece differ by hue alone.
local MARK = Color(0.97, 0.97, 1, 1)

local board = {}
local onEnd = function() end

local function material(color)
    local m = CS.Material('Kesta/Lit')
    m.Color = color
    return m
end

local function dim(c, f)
    return Color(c.R * f, c.G * f, c.B * f, 1)
end

local function shape(parent, name, mesh, position, scale, color)
    local obj = CS.SceneObject(name)
    if parent then obj.Transform:SetParent(parent.Transform, false) end
    obj.Transform.LocalPosition = position
    obj.Transform.LocalScale = scale
    obj:AddComponent('MeshFilter').Mesh = CS.Mesh.GetPrimitive(mesh)
    local renderer = obj:AddComponent('MeshRenderer')
    renderer.SharedMaterial = material(color)
    return obj, renderer
end

local function holder(obj, typeName)
    return obj:AddComponent(typeName)
end

local function colourOf(index)
    local item = board.palette[index]
    return Color(item.color[1], item.color[2], item.color[3], 1)
end

local function boxX(pos)
    return Layout.boxX(pos, math.min(#board.level.boxes, board.cfg.visibleBoxes or 3))
end

local function slotPosition(box, slot)
    local x = boxX(box.pos)
    return V3(x + (slot - 2) * SLOT_DX, BOX_Y, -0.6)
end

local function trayPosition(slot)
    return V3(Layout.trayX(slot, board.level.traySize), TRAY_Y, -0.6)
end

local function pilePosition(item)
    local x, y, z = Layout.pilePosition(board.pile, item)
    return V3(x, y, z)
end

-- Items that cannot be picked yet are shown darker.
local function refreshShade()
    for _, item in ipairs(board.level.items) do
        local view = board.items[item.id]
        if view and item.where == 'pile' then
            local free = Level.isFree(board.level, item)
            view.renderer.SharedMaterial.Color = free and view.color or dim(view.color, 0.4)
            if view.mark then view.mark.SharedMaterial.Color = free and MARK or dim(MARK, 0.4) end
        end
    end
end

local function addMark(parent, position, scale)
    local _, renderer = shape(parent, 'Mark', 'Sphere', position, scale, MARK)
    return renderer
end

-- A box's hint, in the user interface over the board: what opens a locked box.
local function hintLabel(view)
    if not board.hints then return end
    local p = slotPosition(view.box, 2)
    local sx, sy = Layout.toScreen(p.x, p.y - 1.15, CS.ScreenInfo.Width, CS.ScreenInfo.Height)
    local at = Ui.fromScreen(CS.Vector2(sx, sy))
    view.hint = Ui.label(board.hints, 'LockHint' .. view.box.id, at.x, at.y, 330, 60, 'Tap: watch a video', 34,
        Color(1, 0.86, 0.4, 1)).SceneObject
end

-- A padlock over the box: a dark veil (the box's colour still shows at its edges), a gold body and a shackle.
local function buildLock(obj)
    local lock = shape(obj, 'Lock', 'Cube', V3(0, 0, -1.2), V3(0.9, 0.8, 0.2), Color(0.12, 0.13, 0.18, 1))
    local gold = Color(0.98, 0.78, 0.3, 1)
    shape(lock, 'LockBody', 'Cube', V3(0, -0.12, -0.8), V3(0.3, 0.5, 1), gold)
    shape(lock, 'LockShackleLeft', 'Cube', V3(-0.09, 0.25, -0.6), V3(0.05, 0.4, 0.6), gold)
    shape(lock, 'LockShackleRight', 'Cube', V3(0.09, 0.25, -0.6), V3(0.05, 0.4, 0.6), gold)
    shape(lock, 'LockShackleTop', 'Cube', V3(0, 0.43, -0.6), V3(0.23, 0.07, 0.6), gold)
    shape(lock, 'LockKeyhole', 'Cube', V3(0, -0.16, -1.4), V3(0.06, 0.18, 0.2), Color(0.2, 0.16, 0.1, 1))
    return lock
end

local function buildBox(box)
    local x = boxX(box.pos)
    local color = colourOf(box.color)
    local obj = shape(board.root, 'Box' .. box.id, 'Cube', V3(x, BOX_Y + 6, 0.4), V3(3.2, 1.5, 0.6), dim(color, 0.75))
    local slots = {}
    for s = 1, board.level.slots do
        local slot = shape(obj, 'Slot' .. s, 'Cube', V3((s - 2) * SLOT_DX / 3.2, 0, -0.6), V3(0.26, 0.62, 0.2), dim(color, 0.35))
        slots[s] = slot
        local bs = holder(slot, 'GamePlay.BoxSlot')
        if bs then bs.renderObj = slot end
    end
    if board.palette[box.color].mark then
        addMark(obj, V3(0, 0.42, -0.7), V3(0.09, 0.19, 0.3))
    end
    local view = { obj = obj, slots = slots, box = box }
    view.item = holder(obj, 'GamePlay.BoxItem')
    if box.locked then
        view.lock = buildLock(obj)
        obj:AddComponent('BoxCollider')
        local relay = holder(obj, 'GamePlay.LockBoxItem')
        if relay then
            relay.BoxIndex = box.pos
            relay:SetClickFunction(function(pos) M.requestUnlock(pos) end)
        end
        view.relay = relay
        Motion.after(0.45, function()
            if board.boxes[box.id] == view and box.locked then hintLabel(view) end
        end)
    end
    board.boxes[box.id] = view
    Motion.drop(obj, V3(x, BOX_Y, 0.4), 0.45)
    -- A box that filled up while it was still on its way in closes once it has landed.
    if box.closeWhenBuilt then
        box.closeWhenBuilt = nil
        Motion.after(0.45 + (board.cfg.moveTime or 0.35), function() M.closeBox(view) end)
    end
    return view
end

function M.build(def, cfg, palette)
    M.clear()
    board = { def = def, cfg = cfg, palette = palette, items = {}, boxes = {}, byObject = {}, busy = 0 }
    board.level = Level.new(def, cfg)
    board.pile = Layout.pile(board.level, cfg, CS.ScreenInfo.Width / CS.ScreenInfo.Height)
    board.root = CS.SceneObject('Board')
    board.hints = Ui.canvas('BoardHints', 5)

    local camera = CS.SceneObject.Find('Main Camera') or CS.SceneObject('Main Camera')
    camera.Transform.Position = V3(0, 0, -20)
    local cam = camera:GetComponent('Camera') or camera:AddComponent('Camera')
    cam.Orthographic = true
    cam.OrthographicSize = VIEW
    cam.ClearColor = Color(0.16, 0.18, 0.27, 1)
    if not CS.SceneObject.Find('Light') then
        local light = CS.SceneObject('Light')
        light.Transform.Rotation = CS.Quaternion.Euler(40, -30, 0)
        light:AddComponent('Light').Intensity = 1.1
    end

    -- The tray: a dark bar with a well per slot.
    shape(board.root, 'Tray', 'Cube', V3(0, TRAY_Y, 0.6), V3(board.level.traySize * Layout.TRAY_DX + 0.4, 1.6, 0.4), Color(0.1, 0.11, 0.16, 1))
    for s = 1, board.level.traySize do
        local p = trayPosition(s)
        shape(board.root, 'TraySlot' .. s, 'Cube', V3(p.x, p.y, 0.3), V3(1.3, 1.3, 0.1), Color(0.22, 0.24, 0.32, 1))
    end

    -- The pile: one group per layer, one item per entry.
    local groups = {}
    for _, item in ipairs(board.level.items) do
        local group = groups[item.layer]
        if not group then
            local gobj = CS.SceneObject('Layer' .. item.layer)
            gobj.Transform:SetParent(board.root.Transform, false)
            group = { obj = gobj, holder = holder(gobj, 'GamePlay.LayerGroup') }
            if group.holder then group.holder.Index = item.layer end
            groups[item.layer] = group
        end
        local p = palette[item.color]
        local color = colourOf(item.color)
        local base = (cfg.itemSize or 1.2) * 0.92
        local size = base * board.pile.scale
        -- The primitive cylinder is twice as tall as it is wide.
        local flat = p.shape == 'Cylinder' and 0.5 or 1
        local height = size * flat
        local obj, renderer = shape(group.obj, 'Item' .. item.id, p.shape, pilePosition(item), V3(size, height, size), color)
        -- Turned a little towards the light, so that the shapes read as solids.
        obj.Transform.LocalRotation = CS.Quaternion.Euler(-18, 24, 0)
        local mark
        if p.mark then
            -- In the piece's own units: a flat dot on the face towards the camera.
            local k = p.shape == 'Cylinder' and 2 or 1
            mark = addMark(obj, V3(0, 0, -0.52), V3(0.34, 0.34 * k, 0.08))
        end
        local collider = obj:AddComponent('BoxCollider')
        local gi = holder(obj, 'GamePlay.GameItem')
        if gi then
            gi.Index = item.id
            gi.ItemColor = item.color
            gi.meshRenderer = renderer
            gi.meshFilter = obj:GetComponent('MeshFilter')
            gi.itemCollider = collider
            gi.parent = group.holder
        end
        board.items[item.id] = { obj = obj, renderer = renderer, color = color, holder = gi, collider = collider,
            mark = mark, onPile = true, scale = V3(base, base * flat, base) }
        board.byObject[obj] = item.id
    end

    for pos = 1, #board.level.open do
        local box = board.level.open[pos]
        if box then buildBox(box) end
    end
    M.buildYarn()
    refreshShade()
    X.Log('game: level ' .. def.id .. ' with ' .. #board.level.items .. ' items in ' .. def.layers .. ' layers, '
        .. #board.level.boxes .. ' boxes')
end

-- Yarn between tied items: a loose strand from one item to the other, recomputed while either end moves.
function M.buildYarn()
    board.yarns = {}
    for _, item in ipairs(board.level.items) do
        if item.tie and item.tie > item.id then
            local obj = CS.SceneObject('Yarn' .. item.id)
            obj.Transform:SetParent(board.root.Transform, false)
            local line = obj:AddComponent('LineRenderer')
            line.StartWidth = 0.14
            line.EndWidth = 0.14
            line.StartColor = Color(0.98, 0.90, 0.72, 1)
            line.EndColor = Color(0.98, 0.90, 0.72, 1)
            local sim = obj:AddComponent('YarnSimulation')
            sim.lineRenderer = line
            sim.segments = 18
            sim.amplitude = 0.35
            -- A small seed keeps the noise off its lattice, so the strand bows instead of running straight.
            sim.randomSeed = 7919 * item.id
            sim.startPoint = board.items[item.id].obj.Transform
            sim.endPoint = board.items[item.tie].obj.Transform
            sim:Play()
            board.yarns[#board.yarns + 1] = { obj = obj, sim = sim, a = item.id, b = item.tie }
        end
    end
end

local function finishYarns()
    for _, yarn in ipairs(board.yarns) do
        local a, b = board.level.items[yarn.a], board.level.items[yarn.b]
        if a.where ~= 'pile' and b.where ~= 'pile' and yarn.obj then
            CS.EngineObject.Destroy(yarn.obj, 0.5)
            yarn.gone = true
        end
    end
end

-- A piece the rules have taken leaves the pile at once: it stops taking clicks and hiding what lies under it on the
-- frame of the pick, whatever its move waits for.
local function leavePile(view)
    if not view.onPile then return false end
    view.onPile = false
    view.collider.Enabled = false
    return true
end

-- Plays the moves of one pick. Pieces from the pile start moving at once (a short stagger between them); what waits
-- is only what must follow something else: a box closes after its last piece lands, the next box comes in after
-- the full one has left, and tray pieces fly into a box once it is there.
local function play(moves)
    local delay = 0
    local stagger = 0
    local t = board.cfg.moveTime or 0.35
    local function start(view)
        if leavePile(view) then
            stagger = stagger + 0.06
            return stagger - 0.06
        end
        return delay
    end
    for _, mv in ipairs(moves) do
        if mv.kind == 'place' then
            local view = board.items[mv.item.id]
            local at = start(view)
            -- Upright in its slot, so the row of a box reads at a glance.
            Motion.move(view.obj, slotPosition(mv.box, mv.slot), view.scale * 0.5, t, at, nil, V3(0, 0, 0))
            Sound.effect('place')
            delay = math.max(delay, at) + 0.08
        elseif mv.kind == 'tray' then
            local view = board.items[mv.item.id]
            local at = start(view)
            Motion.move(view.obj, trayPosition(mv.slot), view.scale * 0.78, t, at)
            Sound.effect('pick')
            delay = math.max(delay, at) + 0.08
        elseif mv.kind == 'close' then
            local box = mv.box
            delay = delay + t
            Motion.after(delay, function()
                local view = board.boxes[box.id]
                if view then M.closeBox(view) else box.closeWhenBuilt = true end
            end)
            delay = delay + 0.9
        elseif mv.kind == 'show' then
            local box = mv.box
            Motion.after(delay, function() buildBox(box) end)
            delay = delay + 0.45
        elseif mv.kind == 'unlock' then
            local view = board.boxes[mv.box.id]
            if view and view.lock then
                local lock = view.lock
                view.lock = nil
                Motion.move(lock, V3(0, 2.5, -1.2), V3(0.1, 0.1, 0.1), 0.3, 0, function() CS.EngineObject.Destroy(lock) end)
            end
            if view and view.hint then
                CS.EngineObject.Destroy(view.hint)
                view.hint = nil
            end
        elseif mv.kind == 'won' or mv.kind == 'lost' then
            Motion.after(delay + t + 0.3, function() onEnd(mv.kind, board.level) end)
        end
    end
    board.lastDelay = delay
end

-- A full box: a crate drops over it with its lid open, the lid swings shut over the items, and the box leaves. It
-- shrinks away where it stands, under the heads-up bar, rather than flying off behind it.
function M.closeBox(view)
    if view.closing then return end
    view.closing = true
    Sound.effect('close')
    X.Log('game: box ' .. view.box.id .. ' full')
    -- The items ride away with their box.
    for _, id in pairs(view.box.slots) do
        local item = board.items[id].obj
        item.Transform:SetParent(view.obj.Transform, true)
        -- Packed away: the items sink into the crate as its lid comes down.
        item.Transform:TweenScale(item.Transform.LocalScale * 0.6, 0.3)
    end
    local p = view.obj.Transform.LocalPosition
    local crate = CS.AssetLocator.Initialize(CRATE)
    crate.Transform:SetParent(board.root.Transform, false)
    crate.Transform.LocalPosition = V3(p.x, p.y - 0.75, p.z - 1.6)
    crate.Transform.LocalScale = V3(2.4, 1.6, 1)
    if view.item then view.item.skeBox = crate end
    view.crate = crate
    local function leave()
        Motion.move(crate, V3(p.x, p.y + 0.6, p.z - 1.6), V3(0.05, 0.05, 0.05), 0.45, 0.1)
        Motion.move(view.obj, V3(p.x, p.y + 0.6, p.z), V3(0.05, 0.05, 0.05), 0.45, 0.1, function()
            CS.EngineObject.Destroy(view.obj)
            CS.EngineObject.Destroy(crate)
        end)
    end
    CS.AnimationUtils.PlaySpineAnim(crate, 'close', false, leave)
end

function M.pick(id)
    if not board.level then return nil, 'no level' end
    local moves, why = Level.pick(board.level, id)
    if not moves then
        local view = board.items[id]
        if view and why ~= 'over' then Motion.shake(view.obj) end
        return nil, why
    end
    play(moves)
    refreshShade()
    finishYarns()
    return moves
end

function M.requestUnlock(pos)
    if not board.level then return end
    local box = board.level.open[pos]
    if not box or not box.locked then return end
    X.Log('game: unlock box at ' .. pos .. ' after a rewarded video')
    board.pendingUnlock = pos
    -- A device without an advertising shell cannot show the video; the box then stays locked.
    local ok, err = pcall(function() CS.DeviceContainer.Instance:CallNative('showRewardVideo', tostring(pos)) end)
    if not ok then
        board.pendingUnlock = nil
        X.LogWarning('game: the rewarded video could not start: ' .. tostring(err))
    end
end

-- The shell's "showRewardVideo" event, rewarded: the box the video was for opens.
function M.rewarded(params)
    if not board.level then return end
    local pos = tonumber(params) or board.pendingUnlock
    if not pos then
        -- A reward the game did not ask for (F5 in the desktop window) opens the first locked box on show.
        for p = 1, #board.level.open do
            local box = board.level.open[p]
            if box and box.locked then pos = p break end
        end
    end
    if not pos then return end
    board.pendingUnlock = nil
    local moves = Level.unlock(board.level, pos)
    if moves then
        X.Log('game: box at ' .. pos .. ' unlocked')
        play(moves)
        refreshShade()
    end
end

-- A click on a scene object that is not an item: a locked box asks for its video.
function M.clickObject(obj)
    for _, view in pairs(board.boxes) do
        if view.obj == obj and view.box.locked then
            if view.relay then view.relay:OnPointerClick(nil) else M.requestUnlock(view.box.pos) end
            return true
        end
    end
    return false
end

function M.update(dt)
    for _, yarn in ipairs(board.yarns or {}) do
        if not yarn.gone then yarn.sim:Play() end
    end
end

function M.clear()
    Motion.clear()
    if board.root then CS.EngineObject.DestroyNow(board.root) end
    if board.hints then CS.EngineObject.DestroyNow(board.hints) end
    board = {}
end

function M.level() return board.level end
function M.items() return board.items end
function M.onEnd(fn) onEnd = fn end
-- Where an item is on screen, in screen pixels (for the tutorial's highlight), and its radius there.
function M.screenPoint(id)
    local view = board.items[id]
    local p = view.obj.Transform.Position
    local w, h = CS.ScreenInfo.Width, CS.ScreenInfo.Height
    local x, y = Layout.toScreen(p.x, p.y, w, h)
    return CS.Vector2(x, y), (board.cfg.itemSize or 1.2) * board.pile.scale / (2 * VIEW) * h
end

return M
