-- Skeletal animation: the sample box skeleton in the scene (default and gold skins) and in a canvas, played
-- through AnimationUtils, with its animation events logged as they pass.
local X = CS.XDebug
local U = CS.AnimationUtils

-- Each registration hears one event, so listening for all of them means registering again after each.
local function listen(obj, label)
    U.AddSpineStateCallback(obj, function(name)
        X.Log('skeleton: ' .. label .. ' event ' .. name)
        listen(obj, label)
    end)
end

function Main()
    local camera = CS.SceneObject('Main Camera')
    camera.Transform.Position = CS.Vector3(0, 0, -10)
    local cam = camera:AddComponent('Camera')
    cam.Orthographic = true
    cam.OrthographicSize = 5
    cam.ClearColor = CS.Color(0.16, 0.2, 0.3, 1)

    local left = CS.AssetLocator.Initialize('Assets/Anim/Box.prefab.json')
    left.Transform.Position = CS.Vector3(-0.9, 1.2, 0)
    local loops = 0
    local seconds = U.PlaySpineAnim(left, 'open', true, function()
        loops = loops + 1
        X.Log('skeleton: open completed ' .. loops .. ' time(s)')
    end)
    X.Log('skeleton: open lasts ' .. seconds .. ' s')
    listen(left, 'left')

    local right = CS.AssetLocator.Initialize('Assets/Anim/Box.prefab.json')
    right.Transform.Position = CS.Vector3(1.2, 1.2, 0)
    U.ChangeSkeletonSkin(right, 'gold')
    U.PlaySpineAnim(right, 'idle', true, nil)

    -- The same data drawn inside a canvas, three canvas units per skeleton pixel.
    local canvas = CS.SceneObject('Canvas', true)
    canvas:AddComponent('Canvas')
    local ui = CS.SceneObject('BoxUi', true)
    ui.Transform:SetParent(canvas.Transform, false)
    ui.LayoutRect.AnchoredPosition = CS.Vector2(0, -750)
    local graphic = ui:AddComponent('Kesta.Engine.Animation.CanvasSkeleton')
    graphic.Scale = 3
    graphic.SkeletonData = left:GetComponent('Kesta.Engine.Animation.SceneSkeleton').SkeletonData
    U.PlaySpineAnim(ui, 'open', true, nil)
end
