-- The same window as kesta's default phone scaled to fit: 1080 x 2400 at 960 pixels high.
function love.conf(t)
    t.window.width = 432
    t.window.height = 960
    t.window.title = 'idle'
    t.window.vsync = 0
    t.modules.audio = false
    t.modules.sound = false
end
