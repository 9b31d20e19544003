-- Builds the scene of the example; returns the box that moves.
local M = {}

local function box(name, position, color)
    local obj = CS.SceneObject(name)
    obj.Transform.Position = position
    obj:AddComponent('MeshFilter').Mesh = CS.Mesh.GetPrimitive('Cube')
    local material = CS.Material('Kesta/Lit')
    material.Color = color
    obj:AddComponent('MeshRenderer').SharedMaterial = material
    return obj
end

function M.build(count)
    local camera = CS.SceneObject('Main Camera')
    camera.Transform.Position = CS.Vector3(0, 0, -12)
    local cam = camera:AddComponent('Camera')
    cam.ClearColor = CS.Color(0.12, 0.14, 0.2, 1)

    CS.SceneObject('Light'):AddComponent('Light').Intensity = 1

    local colors = { CS.Color(0.9, 0.3, 0.3, 1), CS.Color(0.3, 0.8, 0.4, 1), CS.Color(0.3, 0.5, 0.9, 1) }
    local first
    for i = 1, count do
        local obj = box('Box' .. i, CS.Vector3(0, (2 - i) * 3, 0), colors[(i - 1) % #colors + 1])
        first = first or obj
    end
    CS.XDebug.Log('hello: created ' .. count .. ' boxes')
    return first
end

return M
