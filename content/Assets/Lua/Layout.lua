-- Where the board puts things, in world units and on screen, with no scene objects: the board builds from it, and a
-- tool that writes input for a level (a replay) finds every piece and box with the same numbers.
--
-- The camera is orthographic, VIEW units from the centre to the top edge; the width follows the screen's aspect.
local M = {}

M.VIEW = 12
M.BOX_Y = 8.3
M.TRAY_Y = 5.5
M.SLOT_DX = 1.0
M.TRAY_DX = 1.75
M.BOX_DX = 3.5

-- The pile fills the space under the tray: from a little below the tray to a margin above the bottom edge.
local PILE_TOP, PILE_BOTTOM = 4.0, -11.0
-- Pieces grow on a small pile, but not past this, so the first levels do not turn into a few huge blocks.
local MAX_SCALE = 1.45

-- The pile's scale and centre for a level of Level.lua, fitted into the free space of a screen `aspect` wide.
function M.pile(level, cfg, aspect)
    local size = cfg.itemSize or 1.2
    local minX, maxX, minY, maxY = math.huge, -math.huge, math.huge, -math.huge
    for _, item in ipairs(level.items) do
        minX, maxX = math.min(minX, item.x), math.max(maxX, item.x)
        minY, maxY = math.min(minY, item.y), math.max(maxY, item.y)
    end
    if minX > maxX then return { scale = 1, x = 0, y = (PILE_TOP + PILE_BOTTOM) / 2 } end
    local width = maxX - minX + size
    local height = maxY - minY + size
    local room = 2 * M.VIEW * aspect - 1.0
    local scale = math.min(MAX_SCALE, room / width, (PILE_TOP - PILE_BOTTOM) / height)
    -- Centred in its space both ways.
    local y = (PILE_TOP + PILE_BOTTOM) / 2 - (maxY + minY) / 2 * scale
    return { scale = scale, x = -(maxX + minX) / 2 * scale, y = y }
end

-- An item's place on the pile (x, y in world units; z nearer the camera for higher layers, so that a ray from the
-- pointer meets the top item first).
function M.pilePosition(pile, item)
    return pile.x + item.x * pile.scale, pile.y + item.y * pile.scale, -item.layer * 1.1
end

-- Boxes on show are centred: two boxes sit either side of the middle, three fill the row.
function M.boxX(pos, shown)
    return (pos - (shown + 1) / 2) * M.BOX_DX
end

function M.trayX(slot, traySize)
    return (slot - (traySize + 1) / 2) * M.TRAY_DX
end

-- Screen pixels (from the bottom-left) of a world point, on a screen w by h.
function M.toScreen(x, y, w, h)
    local aspect = w / h
    return (x / (M.VIEW * aspect) * 0.5 + 0.5) * w, (y / M.VIEW * 0.5 + 0.5) * h
end

return M
