-- The LÖVE side of the idle-frame comparison: a still puzzle screen like the sample game's first level (a bar of
-- buttons and a title, two boxes of slots, a tray, a line of text, six pieces) drawn at 60 frames a second for
-- ten seconds, then quit. Paced by sleeping out each frame's rest, as kesta paces its frames.
local seconds = 10
local started

function love.load()
    started = love.timer.getTime()
end

local function box(r, g, b, x, y, w, h)
    love.graphics.setColor(r, g, b)
    love.graphics.rectangle('fill', x, y, w, h)
end

function love.draw()
    love.graphics.clear(0.25, 0.26, 0.29)
    box(0.3, 0.3, 0.33, 12, 55, 80, 45)
    box(0.45, 0.37, 0.25, 340, 55, 80, 45)
    love.graphics.setColor(0.5, 0.5, 0.5)
    love.graphics.print('Level 1  Tutorial', 140, 65, 0, 1.6, 1.6)
    box(0.27, 0.35, 0.3, 82, 135, 128, 60)
    box(0.37, 0.27, 0.28, 222, 135, 128, 60)
    for i = 0, 4 do box(0.28, 0.28, 0.3, 50 + i * 70, 235, 52, 52) end
    love.graphics.setColor(1, 1, 1)
    love.graphics.print('Tap the red piece: it flies to its box', 50, 390, 0, 1.3, 1.3)
    for i = 0, 5 do box(0.4 + (i % 2) * 0.3, 0.3, 0.3, 70 + (i % 3) * 100, 520 + math.floor(i / 3) * 100, 70, 70) end
    if love.timer.getTime() - started >= seconds then love.event.quit() end
end

function love.run()
    if love.load then love.load() end
    love.timer.step()
    return function()
        local frame = love.timer.getTime()
        love.event.pump()
        for name in love.event.poll() do
            if name == 'quit' then return 0 end
        end
        love.graphics.origin()
        love.draw()
        love.graphics.present()
        local rest = 1 / 60 - (love.timer.getTime() - frame)
        if rest > 0 then love.timer.sleep(rest) end
    end
end
