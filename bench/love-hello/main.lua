-- The LÖVE side of the first-frame benchmark: what examples/hello does before its first frame (a log line,
-- a few boxes on a dark background), drawn once, then quit.
local boxes = {
    { 0.90, 0.25, 0.20, 120, 420 },
    { 0.25, 0.80, 0.35, 176, 420 },
    { 0.30, 0.70, 1.00, 232, 420 },
}

function love.load()
    print('hello: Main called in LOVE')
end

function love.draw()
    love.graphics.clear(0.10, 0.13, 0.20)
    for _, b in ipairs(boxes) do
        love.graphics.setColor(b[1], b[2], b[3])
        love.graphics.rectangle('fill', b[4], b[5], 48, 48)
    end
    print('first frame')
    io.stdout:flush()
    love.event.quit()
end
