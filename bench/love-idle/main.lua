-- The LÖVE side of the idle-frame comparison: the sample game's first level as it stands still under its tutorial
-- (two boxes of three slots, a tray of five, three cubes and three spheres, the tutorial's dark full-screen mask with
-- a round hole over the first piece, and above it a bar of two buttons and a title and a line of text), drawn every frame at
-- 60 frames a second, as LÖVE's own loop does, paced by sleeping out each frame's rest. It runs for the seconds its
-- first argument gives (default 10), then quits. What it leaves out of kesta's frame: a depth buffer, per-pixel
-- lighting (the cubes' faces and the spheres' shading are flat colours and vertex gradients) and distance-field text.
local seconds = 10
local started
local mask, sphere

function love.load(arg)
    seconds = tonumber(arg and arg[1]) or seconds
    started = love.timer.getTime()
    -- Darkens everything but a circle, like the tutorial's mask shader: one blended full-screen quad.
    mask = love.graphics.newShader([[
        uniform vec3 hole;
        vec4 effect(vec4 color, Image tex, vec2 uv, vec2 px) {
            if (distance(px, hole.xy) < hole.z) discard;
            return color;
        }
    ]])
    mask:send('hole', { 108, 567, 57 })
    -- A sphere as a fan from a light centre to a dark rim.
    local v = { { 0, 0, 0, 0, 0.35, 0.75, 0.4, 1 } }
    for i = 0, 32 do
        local a = i / 32 * 2 * math.pi
        v[#v + 1] = { 36 * math.cos(a), 36 * math.sin(a), 0, 0, 0.08, 0.25, 0.12, 1 }
    end
    sphere = love.graphics.newMesh(v, 'fan')
end

local function box(r, g, b, x, y, w, h)
    love.graphics.setColor(r, g, b)
    love.graphics.rectangle('fill', x, y, w, h)
end

local function cube(x, y, s)
    local d = s * 0.3
    love.graphics.setColor(0.75, 0.2, 0.2)
    love.graphics.rectangle('fill', x, y + d, s, s)
    love.graphics.setColor(0.95, 0.35, 0.35)
    love.graphics.polygon('fill', x, y + d, x + d, y, x + s + d, y, x + s, y + d)
    love.graphics.setColor(0.55, 0.12, 0.12)
    love.graphics.polygon('fill', x + s, y + d, x + s + d, y, x + s + d, y + s, x + s, y + s + d)
end

function love.draw()
    love.graphics.clear(0.06, 0.07, 0.1)
    box(0.1, 0.3, 0.15, 82, 118, 128, 60)
    box(0.3, 0.1, 0.1, 222, 118, 128, 60)
    for i = 0, 4 do box(0.12, 0.12, 0.16, 32 + i * 74, 230, 52, 60) end
    cube(70, 535, 70); cube(170, 535, 70); cube(170, 635, 70)
    love.graphics.setColor(1, 1, 1)
    love.graphics.draw(sphere, 308, 570); love.graphics.draw(sphere, 108, 668); love.graphics.draw(sphere, 308, 668)
    love.graphics.setShader(mask)
    love.graphics.setColor(0, 0, 0, 0.6)
    love.graphics.rectangle('fill', 0, 0, 432, 960)
    love.graphics.setShader()
    -- The bar and the tutorial's line sit above the mask.
    box(0.35, 0.4, 0.6, 12, 55, 80, 45)
    box(0.95, 0.6, 0.25, 340, 55, 80, 45)
    love.graphics.setColor(1, 1, 1)
    love.graphics.print('Level 1  Tutorial', 140, 65, 0, 1.6, 1.6)
    love.graphics.print('Tap the red piece: it flies to its box', 50, 410, 0, 1.3, 1.3)
    if love.timer.getTime() - started >= seconds then love.event.quit() end
end

function love.run()
    if love.load then love.load(love.arg.parseGameArguments(arg), arg) end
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
