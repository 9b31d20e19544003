-- Yarn lines between pegs: each end peg swings on a tween, and every frame the line is brought up to date
-- (Play recomputes it only when an end has moved). The top line uses a small seed and waves; the bottom one keeps
-- the seed it got from the clock, whose size absorbs the noise steps (see gameplay/README.md): it stays straight.
local X = CS.XDebug
local yarns = {}

local function peg(name, position, color)
    local obj = CS.SceneObject(name)
    obj.Transform.Position = position
    obj.Transform.LocalScale = CS.Vector3(0.5, 0.5, 0.5)
    obj:AddComponent('MeshFilter').Mesh = CS.Mesh.GetPrimitive('Cube')
    local material = CS.Material('Kesta/Lit')
    material.Color = color
    obj:AddComponent('MeshRenderer').SharedMaterial = material
    return obj
end

local function yarn(name, from, to, color, seed)
    local obj = CS.SceneObject(name)
    local line = obj:AddComponent('LineRenderer')
    line.Width = 0.12
    line.StartColor = color
    line.EndColor = color
    local y = obj:AddComponent('YarnSimulation')
    y.startPoint = from.Transform
    y.endPoint = to.Transform
    y.segments = 24
    y.amplitude = 0.8
    y.noiseScale = 0.9
    y.smoothness = 0.5
    if seed then
        y:Play()            -- makes the point array (and a fresh seed) while both ends are still unmoved
        y.randomSeed = seed -- from here on the line uses this seed
    end
    yarns[#yarns + 1] = y
    return y
end

function Main()
    local camera = CS.SceneObject('Main Camera')
    camera.Transform.Position = CS.Vector3(0, 0, -10)
    local cam = camera:AddComponent('Camera')
    cam.Orthographic = true
    cam.OrthographicSize = 6
    cam.ClearColor = CS.Color(0.1, 0.11, 0.16, 1)
    CS.SceneObject('Light'):AddComponent('Light').Intensity = 1

    local white = CS.Color(0.95, 0.95, 0.95, 1)
    local a1 = peg('PegA1', CS.Vector3(-2.2, 3, 0), white)
    local b1 = peg('PegB1', CS.Vector3(2.2, 3, 0), CS.Color(0.95, 0.75, 0.2, 1))
    local a2 = peg('PegA2', CS.Vector3(-2.2, -1, 0), white)
    local b2 = peg('PegB2', CS.Vector3(2.2, -2, 0), CS.Color(0.3, 0.8, 0.5, 1))

    yarn('YarnSmallSeed', a1, b1, CS.Color(0.95, 0.45, 0.55, 1), 1237)
    yarn('YarnClockSeed', a2, b2, CS.Color(0.45, 0.7, 1.0, 1))

    -- The end pegs swing: the top one up and down, the bottom one round a sequence of moves.
    b1.Transform:TweenMove(CS.Vector3(2.2, 1.5, 0), 1.2):SetEase(CS.Ease.InOutSine):SetLoops(-1, CS.LoopType.Yoyo)
    local seq = CS.Sequence()
    seq:Append(b2.Transform:TweenMove(CS.Vector3(1.6, -4, 0), 0.8):SetEase(CS.Ease.OutBack))
       :Append(b2.Transform:TweenMove(CS.Vector3(2.4, -2, 0), 0.8):SetEase(CS.Ease.InOutQuad))
       :AppendCallback(function() X.Log('yarn: one swing done') end)
    seq:SetLoops(-1)
    X.Log('yarn: two lines between four pegs')
end

function GameUpdate(dt)
    for _, y in ipairs(yarns) do y:Play() end
end
