-- Rigid bodies: a stack of ten boxes dropped onto a floor (they land, settle and fall asleep: a sleeping box turns
-- grey), a bar swinging on a hinge from a fixed point, and a door on a motorised hinge between two limits.
local X = CS.XDebug
local V3 = CS.Vector3
local boxes = {}

local function solid(name, position, size, color, body)
    local obj = CS.SceneObject(name)
    obj.Transform.Position = position
    obj.Transform.LocalScale = size
    obj:AddComponent('MeshFilter').Mesh = CS.Mesh.GetPrimitive('Cube')
    local material = CS.Material('Kesta/Lit')
    material.Color = color
    obj:AddComponent('MeshRenderer').SharedMaterial = material
    obj:AddComponent('BoxCollider')
    if body then obj:AddComponent('Rigidbody') end
    return obj, material
end

function Main()
    local camera = CS.SceneObject('Main Camera')
    camera.Transform.Position = V3(0, 6.5, -19)
    camera.Transform.Rotation = CS.Quaternion.Euler(6, 0, 0)
    local cam = camera:AddComponent('Camera')
    cam.FieldOfView = 55
    cam.ClearColor = CS.Color(0.1, 0.11, 0.16, 1)
    local light = CS.SceneObject('Light')
    light.Transform.Rotation = CS.Quaternion.Euler(50, -30, 0)
    light:AddComponent('Light').Intensity = 1

    solid('Floor', V3(0, -0.5, 0), V3(12, 1, 8), CS.Color(0.35, 0.37, 0.42, 1), false)

    -- The stack: ten boxes a little apart and a little out of line, so they fall and land on one another.
    for i = 0, 9 do
        local x = -2 + ((i % 2 == 0) and 0.04 or -0.04)
        local obj, material = solid('Box' .. i, V3(x, 1 + i * 1.15, 0), V3(1, 1, 1),
            CS.Color.Lerp(CS.Color(0.95, 0.55, 0.2, 1), CS.Color(0.95, 0.85, 0.3, 1), i / 9), true)
        boxes[#boxes + 1] = { body = obj:GetComponent('Rigidbody'), material = material }
    end

    -- A bar on a hinge at its left end, let go from level.
    local bar = solid('Bar', V3(1.7, 12.5, 0), V3(2.4, 0.25, 0.25), CS.Color(0.4, 0.75, 1, 1), true)
    local hinge = bar:AddComponent('HingeJoint')
    hinge.Anchor = V3(-0.5, 0, 0) -- in the bar's own space: its scaled left end
    hinge.Axis = V3(0, 0, 1)
    solid('Pivot', V3(0.5, 12.5, 0), V3(0.25, 0.25, 0.6), CS.Color(0.9, 0.9, 0.9, 1), false):GetComponent('BoxCollider').IsTrigger = true

    -- A door that a motor turns back and forth between its limits.
    local door = solid('Door', V3(1.6, 1.25, 0), V3(1.2, 2.5, 0.15), CS.Color(0.45, 0.85, 0.5, 1), true)
    door:GetComponent('Rigidbody').UseGravity = false
    local doorHinge = door:AddComponent('HingeJoint')
    doorHinge.Anchor = V3(-0.5, 0, 0)
    doorHinge.Axis = V3(0, 1, 0)
    doorHinge.Limits = CS.JointLimits(-60, 60)
    doorHinge.UseLimits = true
    doorHinge.Motor = CS.JointMotor(90, 50)
    doorHinge.UseMotor = true
    local turn = 1
    CS.Sequence():AppendInterval(1.5):AppendCallback(function()
        turn = -turn
        doorHinge.Motor = CS.JointMotor(90 * turn, 50)
    end):SetLoops(-1)
    X.Log('physics: a stack of ten boxes, a swinging bar and a motorised door')
end

function GameUpdate(dt)
    for _, b in ipairs(boxes) do
        if b.body:IsSleeping() then b.material.Color = CS.Color(0.55, 0.55, 0.58, 1) end
    end
end
