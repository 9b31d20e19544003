---@meta
-- Generated from the host's binding registry by `kesta lua-defs`; regenerate rather than edit.

---@class CS
---@field AndroidDeviceService AndroidDeviceService
---@field AnimationClip AnimationClip
---@field AnimationCurve AnimationCurve
---@field AnimationPlayer AnimationPlayer
---@field AnimationState AnimationState
---@field AnimationUtils AnimationUtils
---@field Array Array
---@field AssetHandle AssetHandle
---@field AssetListHandle AssetListHandle
---@field AssetLocator AssetLocator
---@field AudioClip AudioClip
---@field AudioPlay AudioPlay
---@field AudioSource AudioSource
---@field AutoPlay AutoPlay
---@field AxisConstraint AxisConstraint
---@field BaseTask BaseTask
---@field Behaviour Behaviour
---@field Bone Bone
---@field BoneFollower BoneFollower
---@field BoneFollowerGraphic BoneFollowerGraphic
---@field BoneWeight BoneWeight
---@field Bounds Bounds
---@field BoxCollider BoxCollider
---@field Button Button
---@field Camera Camera
---@field Canvas Canvas
---@field CanvasSkeleton CanvasSkeleton
---@field Collider Collider
---@field Color Color
---@field ColorGradient ColorGradient
---@field Component Component
---@field ContentHandle ContentHandle
---@field Core Core
---@field DeviceContainer DeviceContainer
---@field DownloadHandle DownloadHandle
---@field DownloadSizeHandle DownloadSizeHandle
---@field Ease Ease
---@field EaseFactory EaseFactory
---@field EaseFunctions EaseFunctions
---@field EngineEvent EngineEvent
---@field EngineEventBool EngineEventBool
---@field EngineEventFloat EngineEventFloat
---@field EngineEventString EngineEventString
---@field EngineEventVector2 EngineEventVector2
---@field EngineObject EngineObject
---@field Enumerator Enumerator
---@field EventSystem EventSystem
---@field FillMethod FillMethod
---@field FixedJoint FixedJoint
---@field ForceMode ForceMode
---@field GameDataCache GameDataCache
---@field GamePlay CS.GamePlay
---@field GameTime GameTime
---@field Graphic Graphic
---@field GraphicRaycaster GraphicRaycaster
---@field GridAxis GridAxis
---@field GridConstraint GridConstraint
---@field GridCorner GridCorner
---@field GridLayoutGroup GridLayoutGroup
---@field GuideMask GuideMask
---@field HandleStatus HandleStatus
---@field HingeJoint HingeJoint
---@field HorizontalLayoutGroup HorizontalLayoutGroup
---@field Image Image
---@field ImageType ImageType
---@field Input Input
---@field InputContentType InputContentType
---@field InputField InputField
---@field IntList IntList
---@field Joint Joint
---@field JointLimits JointLimits
---@field JointMotor JointMotor
---@field Keyframe Keyframe
---@field LayerMask LayerMask
---@field LayoutElement LayoutElement
---@field LayoutGroup LayoutGroup
---@field LayoutRect LayoutRect
---@field LayoutRectUtility LayoutRectUtility
---@field Light Light
---@field LineRenderer LineRenderer
---@field LinearLayoutGroup LinearLayoutGroup
---@field Log Log
---@field LogBehaviour LogBehaviour
---@field LoopType LoopType
---@field MaskableGraphic MaskableGraphic
---@field Material Material
---@field MathHelpers MathHelpers
---@field Mesh Mesh
---@field MeshFilter MeshFilter
---@field MeshRenderer MeshRenderer
---@field MixBlend MixBlend
---@field NetLogic NetLogic
---@field Noise Noise
---@field ParallelTask ParallelTask
---@field ParticleShape ParticleShape
---@field ParticleSystem ParticleSystem
---@field PathMode PathMode
---@field PathType PathType
---@field Physics Physics
---@field PhysicsUtils PhysicsUtils
---@field PointerEvent PointerEvent
---@field PointerEventData PointerEventData
---@field PointerEventKind PointerEventKind
---@field PointerInput PointerInput
---@field Quaternion Quaternion
---@field RawImage RawImage
---@field Ray Ray
---@field Ray2D Ray2D
---@field RaycastHit RaycastHit
---@field RaycastResult RaycastResult
---@field Raycaster Raycaster
---@field Rect Rect
---@field RemoteAssets RemoteAssets
---@field Renderer Renderer
---@field Resources Resources
---@field RichTextLabel RichTextLabel
---@field Rigidbody Rigidbody
---@field RigidbodyConstraints RigidbodyConstraints
---@field RotateMode RotateMode
---@field SafeAreaRect SafeAreaRect
---@field SceneLoadOperation SceneLoadOperation
---@field SceneManager SceneManager
---@field SceneObject SceneObject
---@field SceneSkeleton SceneSkeleton
---@field ScrambleMode ScrambleMode
---@field ScreenCutoutFixed ScreenCutoutFixed
---@field ScreenInfo ScreenInfo
---@field ScriptBehaviour ScriptBehaviour
---@field ScrollMovement ScrollMovement
---@field ScrollView ScrollView
---@field Sequence Sequence
---@field Settings Settings
---@field SharedRandom SharedRandom
---@field SimulationSpace SimulationSpace
---@field SingleTask SingleTask
---@field Skeleton Skeleton
---@field SkinnedMeshRenderer SkinnedMeshRenderer
---@field Slider Slider
---@field SliderDirection SliderDirection
---@field Slot Slot
---@field SphereCollider SphereCollider
---@field Sprite Sprite
---@field SpriteAtlas SpriteAtlas
---@field SpriteDataUtility SpriteDataUtility
---@field SpriteRenderer SpriteRenderer
---@field System CS.System
---@field Template Template
---@field Text Text
---@field TextAnchor TextAnchor
---@field TextAsset TextAsset
---@field TextGraphic TextGraphic
---@field TextMeshProOutline TextMeshProOutline
---@field Texture2D Texture2D
---@field Toggle Toggle
---@field ToggleGroup ToggleGroup
---@field Touch Touch
---@field TouchPhase TouchPhase
---@field TouchType TouchType
---@field TrackEntry TrackEntry
---@field TrailRenderer TrailRenderer
---@field Transform Transform
---@field Tween Tween
---@field TweenParams TweenParams
---@field TweenType TweenType
---@field Tweener Tweener
---@field UIViewData UIViewData
---@field UpdateType UpdateType
---@field Vector2 Vector2
---@field Vector3 Vector3
---@field Vector4 Vector4
---@field VerticalLayoutGroup VerticalLayoutGroup
---@field ViewportClip ViewportClip
---@field VirtualTween VirtualTween
---@field XDebug XDebug
---@field YarnSimulation YarnSimulation

---@class CS.GamePlay
---@field BoxItem GamePlay.BoxItem
---@field BoxSlot GamePlay.BoxSlot
---@field GameItem GamePlay.GameItem
---@field LayerGroup GamePlay.LayerGroup
---@field LockBoxItem GamePlay.LockBoxItem
---@field ObjectItem GamePlay.ObjectItem
---@field SlotItem GamePlay.SlotItem

---@class CS.System
---@field DateTime System.DateTime

---@type CS
CS = {}

---@class Vector2
---@overload fun(x: number, y: number): Vector2
---@overload fun(): Vector2
---@field x number
---@field y number
---@field magnitude number read-only
---@field normalized Vector2 read-only
---@field zero Vector2 static, read-only
---@field one Vector2 static, read-only
---@operator add(Vector2): Vector2
---@operator sub(Vector2): Vector2
---@operator mul(number): Vector2
---@operator mul(Vector2): Vector2
---@operator div(number): Vector2
---@operator unm: Vector2
local __Vector2 = {}

---@param a Vector2
---@param d Vector2
---@return number
function __Vector2.Distance(a, d) end

---@param a Vector2
---@param d Vector2
---@return number
function __Vector2.Dot(a, d) end

---@param a Vector2
---@param d Vector2
---@param t number
---@return Vector2
function __Vector2.Lerp(a, d, t) end

---@class Vector3
---@overload fun(x: number, y: number, z: number): Vector3
---@overload fun(x: number, y: number): Vector3
---@overload fun(): Vector3
---@field x number
---@field y number
---@field z number
---@field magnitude number read-only
---@field sqrMagnitude number read-only
---@field normalized Vector3 read-only
---@field zero Vector3 static, read-only
---@field one Vector3 static, read-only
---@field up Vector3 static, read-only
---@field right Vector3 static, read-only
---@field forward Vector3 static, read-only
---@operator add(Vector3): Vector3
---@operator sub(Vector3): Vector3
---@operator mul(number): Vector3
---@operator mul(Vector3): Vector3
---@operator div(number): Vector3
---@operator unm: Vector3
local __Vector3 = {}

---@param a Vector3
---@param d Vector3
---@return number
function __Vector3.Distance(a, d) end

---@param a Vector3
---@param d Vector3
---@return number
function __Vector3.Dot(a, d) end

---@param a Vector3
---@param d Vector3
---@return Vector3
function __Vector3.Cross(a, d) end

---@param a Vector3
---@param d Vector3
---@param t number
---@return Vector3
function __Vector3.Lerp(a, d, t) end

---@class Vector4
---@overload fun(x: number, y: number, z: number, w: number): Vector4
---@overload fun(): Vector4
---@field x number
---@field y number
---@field z number
---@field w number
---@field magnitude number read-only
---@field zero Vector4 static, read-only
---@field one Vector4 static, read-only
---@operator add(Vector4): Vector4
---@operator sub(Vector4): Vector4
---@operator mul(number): Vector4
---@operator mul(Vector4): Vector4
---@operator div(number): Vector4
---@operator unm: Vector4
local __Vector4 = {}

---@class Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
---@field x number
---@field y number
---@field z number
---@field w number
---@field identity Quaternion static, read-only
---@operator mul(Quaternion): Quaternion
---@operator mul(Vector3): Vector3
local __Quaternion = {}

---@param x number
---@param y number
---@param z number
---@return Quaternion
function __Quaternion.Euler(x, y, z) end

---@param angle number
---@param axis Vector3
---@return Quaternion
function __Quaternion.AngleAxis(angle, axis) end

---@class AssetLocator
local __AssetLocator = {}

---@param name string
---@return Template
function __AssetLocator.LoadGameObject(name) end

---@param name string
---@param callBack? function
function __AssetLocator.LoadGameObjectAsync(name, callBack) end

---@param name string
---@param callBack? function
---@return Enumerator
function __AssetLocator.CoroutineLoadGameObjectAsync(name, callBack) end

---@param name string
---@return TextAsset
function __AssetLocator.LoadTextAsset(name) end

---@param name string
---@param callBack? function
function __AssetLocator.LoadTextAssetAsync(name, callBack) end

---@param name string
---@param callBack? function
---@return Enumerator
function __AssetLocator.LoadTextAssetAsyncEnumerator(name, callBack) end

---@param name string
---@return SceneObject
function __AssetLocator.Initialize(name) end

---@param name string
---@param parent Transform
---@param callBack? function
function __AssetLocator.InitializeAsync(name, parent, callBack) end

---@param sceneName string
function __AssetLocator.LoadScene(sceneName) end

---@param sceneName string
---@param callBack? function
function __AssetLocator.LoadSceneAsync(sceneName, callBack) end

---@param name string
---@param spriteName string
---@return Sprite
function __AssetLocator.GetSprite(name, spriteName) end

---@param name string
---@param spriteName string
---@param callBack? function
function __AssetLocator.GetSpriteAsync(name, spriteName, callBack) end

---@param name string
---@param callBack? function
function __AssetLocator.GetAudioAsync(name, callBack) end

---@param name string
---@param callBack? function
function __AssetLocator.GetMaterialAsync(name, callBack) end

---@param url string
---@param image Image
function __AssetLocator.DownloadSprite(url, image) end

---@class GameDataCache
---@field Instance GameDataCache static, read-only
---@field ConfigData string
---@field UserLocalData string
local __GameDataCache = {}

---@return Enumerator
function __GameDataCache:LoadLocalConfig() end

---@class AudioPlay : ScriptBehaviour
---@field Instance AudioPlay static, read-only
---@field BgmVolume number
---@field GuideVolume number
---@field EffectVolume number
---@field IsOn boolean
local __AudioPlay = {}

---@param clip string
function __AudioPlay:PlayBGM(clip) end

---@param clip string
---@param loop? boolean
function __AudioPlay:PlayGuide(clip, loop) end

function __AudioPlay:StopGuide() end

---@param clip string
---@param loop? boolean
---@return integer
function __AudioPlay:PlayEffect(clip, loop) end

---@param id integer
function __AudioPlay:StopEffect(id) end

function __AudioPlay:StopAllEffect() end

---@param id integer
function __AudioPlay:QuietEffect(id) end

---@param id integer
function __AudioPlay:UnQuietEffect(id) end

---@class Settings
local __Settings = {}

---@param key string
---@param defaultValue? number
---@return number
function __Settings.GetFloat(key, defaultValue) end

---@param key string
---@param defaultValue? integer
---@return integer
function __Settings.GetInt(key, defaultValue) end

---@param key string
---@param defaultValue? string
---@return string
function __Settings.GetString(key, defaultValue) end

---@param key string
---@param value number
function __Settings.SetFloat(key, value) end

---@param key string
---@param value integer
function __Settings.SetInt(key, value) end

---@param key string
---@param value string
function __Settings.SetString(key, value) end

---@param key string
---@return boolean
function __Settings.HasKey(key) end

---@param key string
function __Settings.DeleteKey(key) end

function __Settings.DeleteAll() end

---@return boolean
function __Settings.Save() end

---@class AnimationState
---@field TimeScale number
---@field DefaultMix number
local __AnimationState = {}

---@param trackIndex integer
---@param animationName string
---@param loop boolean
---@return TrackEntry
function __AnimationState:SetAnimation(trackIndex, animationName, loop) end

---@param trackIndex integer
---@return TrackEntry
function __AnimationState:GetCurrent(trackIndex) end

---@param trackIndex integer
function __AnimationState:ClearTrack(trackIndex) end

function __AnimationState:ClearTracks() end

---@param from string
---@param to string
---@param duration number
function __AnimationState:SetMix(from, to, duration) end

---@class Bone
---@field Name string read-only
---@field X number
---@field Y number
---@field Rotation number
---@field ScaleX number
---@field ScaleY number
---@field WorldX number read-only
---@field WorldY number read-only
---@field WorldRotation number read-only
local __Bone = {}

---@class BoneFollower : ScriptBehaviour
---@field SceneSkeleton SceneSkeleton
---@field BoneName string
---@field FollowRotation boolean
---@field FollowScale boolean
---@field Bone Bone read-only
local __BoneFollower = {}

function __BoneFollower:Follow() end

---@class BoneFollowerGraphic : ScriptBehaviour
---@field CanvasSkeleton CanvasSkeleton
---@field BoneName string
---@field FollowRotation boolean
---@field Bone Bone read-only
local __BoneFollowerGraphic = {}

function __BoneFollowerGraphic:Follow() end

---@class CanvasSkeleton : Graphic
---@field Skeleton Skeleton read-only
---@field AnimationState AnimationState read-only
---@field SkeletonData any
---@field InitialSkin string
---@field AnimationName string
---@field Loop boolean
---@field TimeScale number
---@field Scale number
---@field Freeze boolean
local __CanvasSkeleton = {}

function __CanvasSkeleton:Initialize() end

---@param boneName string
---@return any
function __CanvasSkeleton:GetBoneWorldPosition(boneName) end

---@class SceneSkeleton : ScriptBehaviour
---@field Skeleton Skeleton read-only
---@field AnimationState AnimationState read-only
---@field SkeletonData any
---@field InitialSkin string
---@field AnimationName string
---@field Loop boolean
---@field TimeScale number
---@field UnitsPerPixel number
---@field Color Color
---@field Freeze boolean
local __SceneSkeleton = {}

function __SceneSkeleton:Initialize() end

---@param boneName string
---@return any
function __SceneSkeleton:GetBoneWorldPosition(boneName) end

---@class Skeleton
---@field SkinName string read-only
local __Skeleton = {}

---@param name string
function __Skeleton:SetSkin(name) end

---@param name string
---@return Bone
function __Skeleton:FindBone(name) end

---@param name string
---@return Slot
function __Skeleton:FindSlot(name) end

function __Skeleton:SetToSetupPose() end

function __Skeleton:SetBonesToSetupPose() end

function __Skeleton:SetSlotsToSetupPose() end

function __Skeleton:UpdateWorldTransform() end

---@class Slot
---@field Name string read-only
---@field Color Color
---@field AttachmentName string read-only
local __Slot = {}

---@param name string
function __Slot:SetAttachment(name) end

---@enum MixBlend
local __MixBlend = {
    Replace = 0,
    Additive = 0,
}

---@class TrackEntry
---@field AnimationName string read-only
---@field TrackIndex integer read-only
---@field AnimationEnd number read-only
---@field TrackTime number
---@field Loop boolean
---@field TimeScale number
---@field IsCurrent boolean read-only
---@field Alpha number
---@field Blend integer
---@field MixDuration number
---@field MixTime number read-only
---@field MixingFrom TrackEntry read-only
local __TrackEntry = {}

---@class AudioClip
---@field Name string read-only
---@field Length number read-only
---@field Channels integer read-only
---@field SampleRate integer read-only
---@field Frames integer read-only
---@field IsLoaded boolean read-only
local __AudioClip = {}

---@class AudioSource : ScriptBehaviour
---@field Clip AudioClip
---@field Loop boolean
---@field Volume number
---@field Time number
---@field IsPlaying boolean read-only
---@field IsPaused boolean read-only
local __AudioSource = {}

function __AudioSource:Play() end

function __AudioSource:Stop() end

function __AudioSource:Pause() end

function __AudioSource:Resume() end

---@param volume number
---@param duration number
---@return Tweener
function __AudioSource:TweenFade(volume, duration) end

---@enum HandleStatus
local __HandleStatus = {
    None = 0,
    Succeeded = 0,
    Failed = 0,
}

---@class RemoteAssets
local __RemoteAssets = {}

---@param key string
---@return AssetHandle
function __RemoteAssets.LoadAssetAsync(key) end

---@param key string
---@param perAsset? function
---@return AssetListHandle
function __RemoteAssets.LoadAssetsAsync(key, perAsset) end

---@param key string
---@param parent? Transform
---@return AssetHandle
function __RemoteAssets.InstantiateAsync(key, parent) end

---@param key string
---@return DownloadSizeHandle
function __RemoteAssets.GetDownloadSizeAsync(key) end

---@param key string
---@return DownloadHandle
function __RemoteAssets.DownloadDependenciesAsync(key) end

---@param handle ContentHandle
function __RemoteAssets.Release(handle) end

---@param instance SceneObject
---@return boolean
function __RemoteAssets.ReleaseInstance(instance) end

---@class ContentHandle
---@field Description string read-only
---@field IsDone boolean read-only
---@field Status integer read-only
---@field PercentComplete number read-only
---@field Error string read-only
---@field IsValid boolean read-only
local __ContentHandle = {}

---@param callback function
function __ContentHandle:OnCompleted(callback) end

function __ContentHandle:Release() end

---@class AssetHandle : ContentHandle
---@field Result any read-only
local __AssetHandle = {}

---@class AssetListHandle : ContentHandle
---@field Result any[] read-only
local __AssetListHandle = {}

---@class DownloadSizeHandle : ContentHandle
---@field Result integer read-only
local __DownloadSizeHandle = {}

---@class DownloadHandle : ContentHandle
local __DownloadHandle = {}

---@class Resources
local __Resources = {}

---@param path string
---@return any
function __Resources.Load(path) end

---@class SpriteDataUtility
local __SpriteDataUtility = {}

---@param s Sprite
---@return Vector4
function __SpriteDataUtility.GetOuterUV(s) end

---@param s Sprite
---@return Vector4
function __SpriteDataUtility.GetInnerUV(s) end

---@param s Sprite
---@return Vector4
function __SpriteDataUtility.GetPadding(s) end

---@param s Sprite
---@return Vector2
function __SpriteDataUtility.GetMinSize(s) end

---@class TextAsset
---@field Name string read-only
---@field Text string read-only
---@field Bytes string read-only
local __TextAsset = {}

---@class XDebug
---@field CHANNEL_MAIN string static, read-only
---@field CHANNEL_DYNAMIC string static, read-only
---@field CHANNEL_LUA string static, read-only
---@field CHANNEL_COMMON string static, read-only
---@field CHANNEL_NET string static, read-only
---@field CHANNEL_PAYMENT string static, read-only
---@field CHANNEL_LOGIN string static, read-only
local __XDebug = {}

---@param logStr string
function __XDebug.LogTrace(logStr) end

---@param logStr string
function __XDebug.Log(logStr) end

---@param format string
---@param ... any[]
function __XDebug.LogInfoFormat(format, ...) end

---@param logStr string
function __XDebug.LogDebugException(logStr) end

---@param logStr string
function __XDebug.LogWarning(logStr) end

---@param logStr string
function __XDebug.LogError(logStr) end

---@param logStr string
function __XDebug.LogException(logStr) end

---@param key string
function __XDebug.BegMetric(key) end

---@param subKey string
---@param key string
---@param userdata string
---@param bucket? string
function __XDebug.PeekMetric(subKey, key, userdata, bucket) end

---@param key string
---@param userdata string
---@param bucket? string
function __XDebug.EndMetric(key, userdata, bucket) end

---@param key string
---@param value string
---@param userdata string
---@param bucket? string
function __XDebug.LogDataString(key, value, userdata, bucket) end

---@enum PointerEventKind
local __PointerEventKind = {
    Press = 0,
    Release = 0,
    Move = 0,
}

---@class PointerInput
---@field Position Vector2 static, read-only
---@field IsPressed boolean static, read-only
---@field EventCount integer static, read-only
local __PointerInput = {}

---@param index integer
---@return PointerEvent
function __PointerInput.GetEvent(index) end

---@class PointerEvent
---@field Pointer integer read-only
---@field Kind integer read-only
---@field Position Vector2 read-only
local __PointerEvent = {}

---@enum TouchPhase
local __TouchPhase = {
    Began = 0,
    Moved = 0,
    Stationary = 0,
    Ended = 0,
    Canceled = 0,
}

---@enum TouchType
local __TouchType = {
    Direct = 0,
    Indirect = 0,
    Stylus = 0,
}

---@class Input
---@field TouchCount integer static, read-only
---@field TouchSupported boolean static, read-only
---@field MousePosition Vector2 static, read-only
local __Input = {}

---@param index integer
---@return Touch
function __Input.GetTouch(index) end

---@param button integer
---@return boolean
function __Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function __Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function __Input.GetMouseButtonUp(button) end

---@class Touch
---@field FingerId integer
---@field Position Vector2
---@field DeltaPosition Vector2
---@field DeltaTime number
---@field TapCount integer
---@field Phase integer
---@field Type integer
---@field Pressure number
local __Touch = {}

---@class Log
local __Log = {}

---@param message string
function __Log.Info(message) end

---@param message string
function __Log.Warning(message) end

---@param message string
function __Log.Error(message) end

---@class AnimationCurve
---@overload fun(): AnimationCurve
---@overload fun(...: Keyframe[]): AnimationCurve
---@field Length integer read-only
local __AnimationCurve = {}

---@param time number
---@return number
function __AnimationCurve:Evaluate(time) end

---@param key Keyframe
---@return integer
function __AnimationCurve:AddKey(key) end

---@param index integer
---@return Keyframe
function __AnimationCurve:GetKey(index) end

---@class Keyframe
---@overload fun(time: number, value: number, inTangent?: number, outTangent?: number): Keyframe
---@field Time number
---@field Value number
---@field InTangent number
---@field OutTangent number
local __Keyframe = {}

---@class Bounds
---@overload fun(center: Vector3, size: Vector3): Bounds
---@field Center Vector3
---@field Size Vector3
---@field Extents Vector3 read-only
---@field Min Vector3 read-only
---@field Max Vector3 read-only
local __Bounds = {}

---@param min Vector3
---@param max Vector3
---@return Bounds
function __Bounds.FromMinMax(min, max) end

---@param p Vector3
---@return boolean
function __Bounds:Contains(p) end

---@param other Bounds
---@return boolean
function __Bounds:Intersects(other) end

---@param p Vector3
---@return Bounds
function __Bounds:Encapsulate(p) end

---@class Color
---@overload fun(r: number, g: number, b: number, a?: number): Color
---@field R number
---@field G number
---@field B number
---@field A number
---@field White Color static, read-only
---@field Black Color static, read-only
---@field Clear Color static, read-only
---@field Red Color static, read-only
---@field Green Color static, read-only
---@field Blue Color static, read-only
local __Color = {}

---@param a Color
---@param b Color
---@param t number
---@return Color
function __Color.Lerp(a, b, t) end

---@param a number
---@return Color
function __Color:WithAlpha(a) end

---@class LayerMask
---@overload fun(value: integer): LayerMask
---@field Value integer read-only
---@field All LayerMask static, read-only
---@field None LayerMask static, read-only
local __LayerMask = {}

---@param ... integer[]
---@return LayerMask
function __LayerMask.FromLayers(...) end

---@param layer integer
---@return boolean
function __LayerMask:Contains(layer) end

---@class Noise
local __Noise = {}

---@param x number
---@param y number
---@return number
function __Noise.Perlin(x, y) end

---@class Ray2D
---@overload fun(origin: Vector2, direction: Vector2): Ray2D
---@field Origin Vector2 read-only
---@field Direction Vector2 read-only
local __Ray2D = {}

---@param distance number
---@return Vector2
function __Ray2D:GetPoint(distance) end

---@class Ray
---@overload fun(origin: Vector3, direction: Vector3): Ray
---@field Origin Vector3 read-only
---@field Direction Vector3 read-only
local __Ray = {}

---@param distance number
---@return Vector3
function __Ray:GetPoint(distance) end

---@class RaycastHit
---@field Point Vector3
---@field Normal Vector3
---@field Distance number
---@field Collider Component
---@field SceneObject SceneObject read-only
---@field Transform Transform read-only
local __RaycastHit = {}

---@class Rect
---@overload fun(x: number, y: number, width: number, height: number): Rect
---@field X number read-only
---@field Y number read-only
---@field Width number read-only
---@field Height number read-only
---@field Center Vector2 read-only
---@field Size Vector2 read-only
local __Rect = {}

---@param p Vector2
---@return boolean
function __Rect:Contains(p) end

---@class SharedRandom
---@field Value number static, read-only
local __SharedRandom = {}

---@param seed integer
function __SharedRandom.InitState(seed) end

---@param min number
---@param max number
---@return number
function __SharedRandom.Range(min, max) end

---@param min integer
---@param maxExclusive integer
---@return integer
function __SharedRandom.RangeInt(min, maxExclusive) end

---@class Collider : ScriptBehaviour
---@field IsTrigger boolean
---@field Bounciness number
---@field Friction number
---@field Bounds Bounds read-only
---@field AttachedRigidbody Rigidbody read-only
local __Collider = {}

---@param p Vector3
---@return Vector3
function __Collider:ClosestPoint(p) end

---@param ray Ray
---@param maxDistance? number
---@return boolean
---@return RaycastHit
function __Collider:Raycast(ray, maxDistance) end

---@class BoxCollider : Collider
---@field Center Vector3
---@field Size Vector3
local __BoxCollider = {}

---@class SphereCollider : Collider
---@field Center Vector3
---@field Radius number
local __SphereCollider = {}

---@class Joint : ScriptBehaviour
---@field ConnectedBody Rigidbody
---@field Anchor Vector3
---@field ConnectedAnchor Vector3
---@field AutoConfigureConnectedAnchor boolean
---@field BreakForce number
---@field CurrentForce Vector3 read-only
---@field IsBroken boolean read-only
---@field WorldAnchor Vector3 read-only
local __Joint = {}

---@class FixedJoint : Joint
local __FixedJoint = {}

---@class HingeJoint : Joint
---@field Axis Vector3
---@field UseLimits boolean
---@field Limits JointLimits
---@field UseMotor boolean
---@field Motor JointMotor
---@field Angle number read-only
---@field Velocity number read-only
local __HingeJoint = {}

---@class JointLimits
---@overload fun(min: number, max: number): JointLimits
---@field Min number
---@field Max number
local __JointLimits = {}

---@class JointMotor
---@overload fun(targetVelocity: number, force: number): JointMotor
---@field TargetVelocity number
---@field Force number
local __JointMotor = {}

---@class Physics
---@field Gravity Vector3 static
local __Physics = {}

---@param ray Ray
---@param maxDistance? number
---@param layerMask? integer
---@return boolean
---@return RaycastHit
function __Physics.Raycast(ray, maxDistance, layerMask) end

function __Physics.SyncTransforms() end

---@enum ForceMode
local __ForceMode = {
    Force = 0,
    Acceleration = 0,
    Impulse = 0,
    VelocityChange = 0,
}

---@enum RigidbodyConstraints
local __RigidbodyConstraints = {
    None = 0,
    FreezePositionX = 0,
    FreezePositionY = 0,
    FreezePositionZ = 0,
    FreezePosition = 0,
    FreezeRotationX = 0,
    FreezeRotationY = 0,
    FreezeRotationZ = 0,
    FreezeRotation = 0,
    FreezeAll = 0,
}

---@class Rigidbody : ScriptBehaviour
---@field Mass number
---@field Drag number
---@field AngularDrag number
---@field UseGravity boolean
---@field IsKinematic boolean
---@field Constraints integer
---@field SleepThreshold number
---@field Velocity Vector3
---@field AngularVelocity Vector3
---@field Position Vector3
---@field Rotation Quaternion
local __Rigidbody = {}

---@param f Vector3
---@param mode? integer
function __Rigidbody:AddForce(f, mode) end

---@param t Vector3
---@param mode? integer
function __Rigidbody:AddTorque(t, mode) end

---@param f Vector3
---@param at Vector3
---@param mode? integer
function __Rigidbody:AddForceAtPosition(f, at, mode) end

---@param p Vector3
---@return Vector3
function __Rigidbody:GetPointVelocity(p) end

---@param p Vector3
function __Rigidbody:MovePosition(p) end

---@param q Quaternion
function __Rigidbody:MoveRotation(q) end

---@return boolean
function __Rigidbody:IsSleeping() end

function __Rigidbody:Sleep() end

function __Rigidbody:WakeUp() end

---@param to Vector3
---@param duration number
---@return Tweener
function __Rigidbody:TweenMove(to, duration) end

---@param euler Vector3
---@param duration number
---@param mode? integer
---@return Tweener
function __Rigidbody:TweenRotate(euler, duration, mode) end

---@param to Vector3
---@param height number
---@param jumps integer
---@param duration number
---@return Tweener
function __Rigidbody:TweenJump(to, height, jumps, duration) end

---@class ScreenInfo
---@field Width integer static, read-only
---@field Height integer static, read-only
---@field SafeArea Rect static, read-only
---@field Dpi number static, read-only
local __ScreenInfo = {}

---@param width integer
---@param height integer
function __ScreenInfo.SetResolution(width, height) end

---@class Camera : ScriptBehaviour
---@field Main Camera static, read-only
---@field FieldOfView number
---@field Orthographic boolean
---@field OrthographicSize number
---@field NearClipPlane number
---@field FarClipPlane number
---@field ClearColor Color
---@field Depth number
---@field CullingMask integer
local __Camera = {}

---@param screen Vector2
---@return Ray
function __Camera:ScreenPointToRay(screen) end

---@param to number
---@param duration number
---@return Tweener
function __Camera:TweenFieldOfView(to, duration) end

---@class ColorGradient
---@overload fun(): ColorGradient
---@field KeyCount integer read-only
local __ColorGradient = {}

---@param start Color
---@param end_ Color
---@return ColorGradient
function __ColorGradient.Between(start, end_) end

---@param time number
---@param color Color
function __ColorGradient:AddKey(time, color) end

---@param time number
---@return Color
function __ColorGradient:Evaluate(time) end

---@class Light : ScriptBehaviour
---@field Color Color
---@field Intensity number
local __Light = {}

---@param to Color
---@param duration number
---@return Tweener
function __Light:TweenColor(to, duration) end

---@param to number
---@param duration number
---@return Tweener
function __Light:TweenIntensity(to, duration) end

---@class LineRenderer : Renderer
---@field PositionCount integer
---@field StartWidth number
---@field EndWidth number
---@field Width number
---@field StartColor Color
---@field EndColor Color
---@field UseWorldSpace boolean
local __LineRenderer = {}

---@param index integer
---@param p Vector3
function __LineRenderer:SetPosition(index, p) end

---@param index integer
---@return Vector3
function __LineRenderer:GetPosition(index) end

---@param points Vector3[]
function __LineRenderer:SetPositions(points) end

---@class Material : EngineObject
---@overload fun(shaderName: string): Material
---@overload fun(source: Material): Material
---@field ShaderName string
---@field Color Color
---@field MainTexture Texture2D
---@field RenderQueue integer
local __Material = {}

---@param name string
---@param value number
function __Material:SetFloat(name, value) end

---@param name string
---@return number
function __Material:GetFloat(name) end

---@param name string
---@param value Color
function __Material:SetColor(name, value) end

---@param name string
---@return Color
function __Material:GetColor(name) end

---@param name string
---@param value Vector4
function __Material:SetVector(name, value) end

---@param name string
---@return Vector4
function __Material:GetVector(name) end

---@param name string
---@param value Texture2D
function __Material:SetTexture(name, value) end

---@param name string
---@return boolean
function __Material:HasProperty(name) end

---@param keyword string
function __Material:EnableKeyword(keyword) end

---@param keyword string
function __Material:DisableKeyword(keyword) end

---@param keyword string
---@return boolean
function __Material:IsKeywordEnabled(keyword) end

---@param to Color
---@param duration number
---@return Tweener
---@overload fun(self: Material, to: Color, property: string, duration: number): Tweener
function __Material:TweenColor(to, duration) end

---@param to number
---@param property string
---@param duration number
---@return Tweener
function __Material:TweenFloat(to, property, duration) end

---@class Mesh : EngineObject
local __Mesh = {}

---@param name string
---@return Mesh
function __Mesh.GetPrimitive(name) end

---@class MeshFilter : ScriptBehaviour
---@field Mesh Mesh
local __MeshFilter = {}

---@class ParticleSystem : Renderer
---@field MaxParticles integer
---@field PlayOnAwake boolean
---@field Looping boolean
---@field Duration number
---@field EmissionRate number
---@field StartLifetime number
---@field StartSpeed number
---@field StartSize number
---@field StartColor Color
---@field ColorOverLifetime ColorGradient
---@field SizeOverLifetime AnimationCurve
---@field GravityModifier number
---@field Shape integer
---@field ShapeAngle number
---@field ShapeRadius number
---@field ShapeBoxSize Vector3
---@field SimulationSpace integer
---@field RandomSeed integer
---@field SortingOrder integer
---@field ParticleCount integer read-only
---@field IsPlaying boolean read-only
---@field IsRunning boolean read-only
---@field Time number read-only
local __ParticleSystem = {}

function __ParticleSystem:Play() end

function __ParticleSystem:Stop() end

function __ParticleSystem:Clear() end

---@param count integer
function __ParticleSystem:Emit(count) end

---@param dt number
function __ParticleSystem:Simulate(dt) end

---@param time number
---@param count integer
function __ParticleSystem:AddBurst(time, count) end

function __ParticleSystem:ClearBursts() end

---@enum ParticleShape
local __ParticleShape = {
    Cone = 0,
    Sphere = 0,
    Box = 0,
}

---@enum SimulationSpace
local __SimulationSpace = {
    Local = 0,
    World = 0,
}

---@class Renderer : ScriptBehaviour
---@field SharedMaterial Material
---@field Material Material
---@field Visible boolean
local __Renderer = {}

---@param to Color
---@param duration number
---@return Tweener
function __Renderer:TweenColor(to, duration) end

---@class MeshRenderer : Renderer
local __MeshRenderer = {}

---@class SkinnedMeshRenderer : Renderer
---@field SharedMesh Mesh
---@field Skeleton SceneSkeleton
---@field BoneNames string[]
---@field Weights BoneWeight[]
---@field SkinnedMesh Mesh read-only
local __SkinnedMeshRenderer = {}

---@param pose Skeleton
---@param unitScale? number
function __SkinnedMeshRenderer:Skin(pose, unitScale) end

---@class BoneWeight
---@overload fun(): BoneWeight
---@field Bone0 integer
---@field Bone1 integer
---@field Bone2 integer
---@field Bone3 integer
---@field Weight0 number
---@field Weight1 number
---@field Weight2 number
---@field Weight3 number
local __BoneWeight = {}

---@param bone integer
---@return BoneWeight
function __BoneWeight.One(bone) end

---@class AnimationClip
---@overload fun(name: string): AnimationClip
---@overload fun(): AnimationClip
---@field Name string read-only
---@field Loop boolean
---@field Length number read-only
---@field CurveCount integer read-only
local __AnimationClip = {}

---@param path string
---@param component string
---@param property string
---@param curve AnimationCurve
function __AnimationClip:SetCurve(path, component, property, curve) end

function __AnimationClip:ClearCurves() end

---@param root SceneObject
---@param time number
function __AnimationClip:SampleAnimation(root, time) end

---@class AnimationPlayer : ScriptBehaviour
---@field Clip AnimationClip
---@field IsPlaying boolean read-only
---@field Time number
---@field Speed number
local __AnimationPlayer = {}

---@overload fun(self: AnimationPlayer, clip: AnimationClip)
function __AnimationPlayer:Play() end

function __AnimationPlayer:Stop() end

function __AnimationPlayer:Sample() end

---@class SpriteAtlas : EngineObject
local __SpriteAtlas = {}

---@param name string
---@return Sprite
function __SpriteAtlas:GetSprite(name) end

---@class Sprite : EngineObject
---@field Texture Texture2D read-only
---@field Rect Rect read-only
---@field Pivot Vector2 read-only
local __Sprite = {}

---@param texture Texture2D
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit? number
---@return Sprite
function __Sprite.Create(texture, rect, pivot, pixelsPerUnit) end

---@class SpriteRenderer : Renderer
---@field Sprite Sprite
---@field Color Color
---@field FlipX boolean
---@field FlipY boolean
---@field SortingOrder integer
local __SpriteRenderer = {}

---@param to Color
---@param duration number
---@return Tweener
function __SpriteRenderer:TweenColor(to, duration) end

---@param alpha number
---@param duration number
---@return Tweener
function __SpriteRenderer:TweenFade(alpha, duration) end

---@class Texture2D : EngineObject
---@overload fun(width: integer, height: integer): Texture2D
---@field Width integer read-only
---@field Height integer read-only
local __Texture2D = {}

---@param x integer
---@param y integer
---@return Color
function __Texture2D:GetPixel(x, y) end

---@param x integer
---@param y integer
---@param color Color
function __Texture2D:SetPixel(x, y, color) end

---@param data string
---@return boolean
function __Texture2D:LoadImage(data) end

---@class TrailRenderer : Renderer
---@field Time number
---@field MinVertexDistance number
---@field WidthMultiplier number
---@field WidthCurve AnimationCurve
---@field ColorGradient ColorGradient
---@field Emitting boolean
---@field SortingOrder integer
---@field PositionCount integer read-only
local __TrailRenderer = {}

---@param index integer
---@return Vector3
function __TrailRenderer:GetPosition(index) end

function __TrailRenderer:Clear() end

---@class System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour?: integer, minute?: integer, second?: integer): System.DateTime
---@field Now System.DateTime static, read-only
---@field Year integer read-only
---@field Month integer read-only
---@field Day integer read-only
---@field Hour integer read-only
---@field Minute integer read-only
---@field Second integer read-only
---@field Millisecond integer read-only
local __System_DateTime = {}

---@param seconds number
---@return System.DateTime
function __System_DateTime:AddSeconds(seconds) end

---@param milliseconds number
---@return System.DateTime
function __System_DateTime:AddMilliseconds(milliseconds) end

---@class Array
---@field Length integer read-only
local __Array = {}

---@param index integer
---@return any
function __Array:GetValue(index) end

---@param value any
---@return integer
function __Array:IndexOf(value) end

---@class IntList
---@overload fun(): IntList
---@overload fun(values: integer[]): IntList
---@field Count integer read-only
local __IntList = {}

---@param v integer
function __IntList:Add(v) end

---@param index integer
---@param v integer
function __IntList:Insert(index, v) end

---@param v integer
---@return boolean
function __IntList:Remove(v) end

---@param index integer
function __IntList:RemoveAt(index) end

---@param v integer
---@return boolean
function __IntList:Contains(v) end

---@param v integer
---@return integer
function __IntList:IndexOf(v) end

function __IntList:Clear() end

function __IntList:Sort() end

---@return integer[]
function __IntList:ToArray() end

---@param index integer
---@return integer
function __IntList:Get(index) end

---@param index integer
---@param v integer
---@return integer
function __IntList:Set(index, v) end

---@class Enumerator
---@field Current any read-only
local __Enumerator = {}

---@return boolean
function __Enumerator:MoveNext() end

---@class Behaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
local __Behaviour = {}

---@class Component : EngineObject
---@field SceneObject SceneObject read-only
---@field Transform Transform read-only
local __Component = {}

---@param typeName string
---@return Component
function __Component:GetComponent(typeName) end

---@param complete? boolean
---@return integer
function __Component:TweenKill(complete) end

---@return integer
function __Component:TweenComplete() end

---@return integer
function __Component:TweenPause() end

---@return integer
function __Component:TweenPlay() end

---@return integer
function __Component:TweenRestart() end

---@return integer
function __Component:TweenRewind() end

---@class EngineObject
---@field Name string
---@field InstanceId integer read-only
---@field IsDestroyed boolean read-only
local __EngineObject = {}

---@param o EngineObject
---@return boolean
function __EngineObject.IsAlive(o) end

---@param o EngineObject
---@param delay? number
function __EngineObject.Destroy(o, delay) end

---@param o EngineObject
function __EngineObject.DestroyNow(o) end

---@param o EngineObject
function __EngineObject.KeepAcrossLoads(o) end

---@class LayoutRect : Transform
---@field AnchorMin Vector2
---@field AnchorMax Vector2
---@field Pivot Vector2
---@field AnchoredPosition Vector2
---@field SizeDelta Vector2
---@field OffsetMin Vector2
---@field OffsetMax Vector2
---@field Rect Rect read-only
local __LayoutRect = {}

---@param size Vector2
function __LayoutRect:SetSize(size) end

---@param to Vector2
---@param duration number
---@return Tweener
function __LayoutRect:TweenAnchorPos(to, duration) end

---@param to Vector2
---@param duration number
---@return Tweener
function __LayoutRect:TweenSizeDelta(to, duration) end

---@return Vector3[]
function __LayoutRect:GetWorldCorners() end

---@class SceneLoadOperation
---@field IsDone boolean read-only
---@field Progress number read-only
local __SceneLoadOperation = {}

---@class SceneManager
---@field ActiveSceneName string static, read-only
local __SceneManager = {}

---@param name string
function __SceneManager.LoadScene(name) end

---@param name string
---@return SceneLoadOperation
function __SceneManager.LoadSceneAsync(name) end

---@class SceneObject : EngineObject
---@overload fun(name: string): SceneObject
---@overload fun(name: string, layout: boolean): SceneObject
---@overload fun(): SceneObject
---@field Transform Transform read-only
---@field LayoutRect LayoutRect read-only
---@field ActiveSelf boolean read-only
---@field ActiveInHierarchy boolean read-only
---@field Layer integer
local __SceneObject = {}

---@param value boolean
function __SceneObject:SetActive(value) end

---@param name string
---@return SceneObject
function __SceneObject.Find(name) end

---@param typeName string
---@return Component
function __SceneObject:AddComponent(typeName) end

---@param typeName string
---@return Component
function __SceneObject:GetComponent(typeName) end

---@param typeName string
---@return Component
function __SceneObject:GetComponentInChildren(typeName) end

---@class ScriptBehaviour : Behaviour
local __ScriptBehaviour = {}

---@param routine Enumerator
---@return any
function __ScriptBehaviour:StartRoutine(routine) end

function __ScriptBehaviour:StopAllRoutines() end

---@class Template
local __Template = {}

---@param parent? Transform
---@return SceneObject
function __Template:Instantiate(parent) end

---@class Transform : Component
---@field Position Vector3
---@field LocalPosition Vector3
---@field Rotation Quaternion
---@field LocalRotation Quaternion
---@field LocalScale Vector3
---@field LocalEulerAngles Vector3
---@field EulerAnglesWorld Vector3
---@field LossyScale Vector3 read-only
---@field Right Vector3 read-only
---@field Up Vector3 read-only
---@field Forward Vector3 read-only
---@field Parent Transform
---@field Root Transform read-only
---@field ChildCount integer read-only
---@field SiblingIndex integer
local __Transform = {}

---@param index integer
---@return Transform
function __Transform:GetChild(index) end

---@param path string
---@return Transform
function __Transform:Find(path) end

---@param parent Transform
---@param keepWorldPlacement? boolean
function __Transform:SetParent(parent, keepWorldPlacement) end

function __Transform:SetAsFirstSibling() end

function __Transform:SetAsLastSibling() end

---@param other Transform
---@return boolean
function __Transform:IsChildOf(other) end

---@param p Vector3
---@return Vector3
function __Transform:TransformPoint(p) end

---@param p Vector3
---@return Vector3
function __Transform:InverseTransformPoint(p) end

---@param d Vector3
---@return Vector3
function __Transform:TransformDirection(d) end

---@param d Vector3
---@return Vector3
function __Transform:InverseTransformDirection(d) end

---@param p Vector3
---@param r Quaternion
function __Transform:SetLocalPositionAndRotation(p, r) end

---@param to Vector3
---@param duration number
---@return Tweener
function __Transform:TweenMove(to, duration) end

---@param to Vector3
---@param duration number
---@return Tweener
function __Transform:TweenLocalMove(to, duration) end

---@param euler Vector3
---@param duration number
---@return Tweener
---@overload fun(self: Transform, euler: Vector3, duration: number, mode: integer): Tweener
function __Transform:TweenRotate(euler, duration) end

---@param euler Vector3
---@param duration number
---@return Tweener
---@overload fun(self: Transform, euler: Vector3, duration: number, mode: integer): Tweener
function __Transform:TweenLocalRotate(euler, duration) end

---@param to number
---@param duration number
---@return Tweener
---@overload fun(self: Transform, to: Vector3, duration: number): Tweener
function __Transform:TweenScale(to, duration) end

---@param path Vector3[]
---@param duration number
---@param type? integer
---@param mode? integer
---@return Tweener
function __Transform:TweenPath(path, duration, type, mode) end

---@param path Vector3[]
---@param duration number
---@param type? integer
---@param mode? integer
---@return Tweener
function __Transform:TweenLocalPath(path, duration, type, mode) end

---@param to Vector3
---@param height number
---@param jumps integer
---@param duration number
---@return Tweener
function __Transform:TweenJump(to, height, jumps, duration) end

---@class GameTime
---@field DeltaTime number static, read-only
---@field UnscaledDeltaTime number static, read-only
---@field Time number static, read-only
---@field RealTimeSinceStart number static, read-only
---@field FrameCount integer static, read-only
---@field FixedDeltaTime number static
---@field TimeScale number static
local __GameTime = {}

---@class EaseFunctions
local __EaseFunctions = {}

---@param ease integer
---@param t number
---@return number
function __EaseFunctions.Evaluate(ease, t) end

---@class Sequence : Tween
---@overload fun(): Sequence
---@field Count integer read-only
local __Sequence = {}

---@param tween Tween
---@return Sequence
function __Sequence:Append(tween) end

---@param tween Tween
---@return Sequence
function __Sequence:Join(tween) end

---@param atSeconds number
---@param tween Tween
---@return Sequence
function __Sequence:Insert(atSeconds, tween) end

---@param seconds number
---@return Sequence
function __Sequence:AppendInterval(seconds) end

---@param callback function
---@return Sequence
function __Sequence:AppendCallback(callback) end

---@param atSeconds number
---@param callback function
---@return Sequence
function __Sequence:InsertCallback(atSeconds, callback) end

---@param tween Tween
---@return Sequence
function __Sequence:Prepend(tween) end

---@param seconds number
---@return Sequence
function __Sequence:PrependInterval(seconds) end

---@param callback function
---@return Sequence
function __Sequence:PrependCallback(callback) end

---@enum Ease
local __Ease = {
    Linear = 0,
    InQuad = 0,
    OutQuad = 0,
    InOutQuad = 0,
    InCubic = 0,
    OutCubic = 0,
    InOutCubic = 0,
    InQuart = 0,
    OutQuart = 0,
    InOutQuart = 0,
    InSine = 0,
    OutSine = 0,
    InOutSine = 0,
    InExpo = 0,
    OutExpo = 0,
    InOutExpo = 0,
    InCirc = 0,
    OutCirc = 0,
    InOutCirc = 0,
    InBack = 0,
    OutBack = 0,
    InOutBack = 0,
    InElastic = 0,
    OutElastic = 0,
    InOutElastic = 0,
    InBounce = 0,
    OutBounce = 0,
    InOutBounce = 0,
    Flash = 0,
    InFlash = 0,
    OutFlash = 0,
    InOutFlash = 0,
    Custom = 0,
}

---@enum LoopType
local __LoopType = {
    Restart = 0,
    Yoyo = 0,
    Incremental = 0,
}

---@enum UpdateType
local __UpdateType = {
    Normal = 0,
    Late = 0,
    Fixed = 0,
    Manual = 0,
}

---@enum AutoPlay
local __AutoPlay = {
    None = 0,
    AutoPlaySequences = 0,
    AutoPlayTweeners = 0,
    All = 0,
}

---@enum AxisConstraint
local __AxisConstraint = {
    None = 0,
    X = 0,
    Y = 0,
    Z = 0,
    W = 0,
}

---@enum LogBehaviour
local __LogBehaviour = {
    Default = 0,
    Verbose = 0,
    ErrorsOnly = 0,
}

---@enum PathMode
local __PathMode = {
    Ignore = 0,
    Full3D = 0,
    TopDown2D = 0,
    Sidescroller2D = 0,
}

---@enum PathType
local __PathType = {
    Linear = 0,
    CatmullRom = 0,
}

---@enum RotateMode
local __RotateMode = {
    Fast = 0,
    FastBeyond360 = 0,
    WorldAxisAdd = 0,
    LocalAxisAdd = 0,
}

---@enum ScrambleMode
local __ScrambleMode = {
    None = 0,
    All = 0,
    Uppercase = 0,
    Lowercase = 0,
    Numerals = 0,
    Custom = 0,
}

---@enum TweenType
local __TweenType = {
    Tweener = 0,
    Sequence = 0,
    Callback = 0,
}

---@class Tween
---@field ActiveCount integer static, read-only
---@field DefaultEase integer static
---@field DefaultAutoPlay integer static
---@field DefaultAutoKill boolean static
---@field LogBehaviour integer static
---@field Duration number read-only
---@field FullDuration number read-only
---@field Delay number read-only
---@field Loops integer read-only
---@field LoopType integer read-only
---@field Ease integer read-only
---@field EaseOvershoot number read-only
---@field EasePeriod number read-only
---@field Id any read-only
---@field AutoKill boolean read-only
---@field IsBackwards boolean read-only
---@field TweenType integer read-only
---@field IsRelative boolean read-only
---@field UpdateType integer read-only
---@field IgnoreTimeScale boolean read-only
---@field Target EngineObject read-only
---@field ParentSequence Sequence read-only
---@field IsActive boolean read-only
---@field IsPlaying boolean read-only
---@field IsComplete boolean read-only
---@field Elapsed number read-only
---@field CompletedLoops integer read-only
local __Tween = {}

---@param from number
---@param to number
---@param duration number
---@param setter function
---@return Tweener
function __Tween.Float(from, to, duration, setter) end

---@return Sequence
function __Tween.NewSequence() end

---@param seconds number
---@param callback function
---@return Sequence
function __Tween.DelayedCall(seconds, callback) end

---@param target EngineObject
---@param complete? boolean
---@return integer
function __Tween.KillTweensOf(target, complete) end

---@param complete? boolean
---@return integer
function __Tween.KillAll(complete) end

---@return integer
function __Tween.PauseAll() end

---@return integer
function __Tween.PlayAll() end

---@param target EngineObject
---@return boolean
function __Tween.IsTweening(target) end

---@param delta number
---@param unscaledDelta number
function __Tween.ManualUpdate(delta, unscaledDelta) end

---@param id any
---@param complete? boolean
---@return integer
function __Tween.KillById(id, complete) end

---@param id any
---@return integer
function __Tween.PauseById(id) end

---@param id any
---@return integer
function __Tween.PlayById(id) end

---@param id any
---@return integer
function __Tween.RestartById(id) end

---@param id any
---@return integer
function __Tween.RewindById(id) end

---@param id any
---@return integer
function __Tween.PlayBackwardsById(id) end

---@param id any
---@return integer
function __Tween.PlayForwardById(id) end

---@param id any
---@return integer
function __Tween.CompleteById(id) end

---@param id any
---@return Tween[]
function __Tween.TweensById(id) end

---@param id any
---@return boolean
function __Tween.IsTweeningId(id) end

---@param ease integer
---@return Tween
---@overload fun(self: Tween, ease: integer, overshoot: number): Tween
---@overload fun(self: Tween, ease: integer, amplitude: number, period: number): Tween
---@overload fun(self: Tween, curve: AnimationCurve): Tween
---@overload fun(self: Tween, function_: function): Tween
function __Tween:SetEase(ease) end

---@param id any
---@return Tween
function __Tween:SetId(id) end

---@param value? boolean
---@return Tween
function __Tween:SetAutoKill(value) end

---@param settings TweenParams
---@return Tween
function __Tween:SetAs(settings) end

---@param callback function
---@return Tween
function __Tween:OnPlay(callback) end

---@param callback function
---@return Tween
function __Tween:OnPause(callback) end

---@param callback function
---@return Tween
function __Tween:OnRewind(callback) end

---@param includeDelay? boolean
---@return Tween
function __Tween:Restart(includeDelay) end

---@param includeDelay? boolean
---@return Tween
function __Tween:Rewind(includeDelay) end

---@param seconds number
---@param andPlay? boolean
---@return Tween
function __Tween:Goto(seconds, andPlay) end

---@return Tween
function __Tween:PlayBackwards() end

---@return Tween
function __Tween:PlayForward() end

---@return Tween
function __Tween:Flip() end

---@param count integer
---@param type? integer
---@return Tween
function __Tween:SetLoops(count, type) end

---@param seconds number
---@return Tween
function __Tween:SetDelay(seconds) end

---@param relative? boolean
---@return Tween
function __Tween:SetRelative(relative) end

---@param onRealTime boolean
---@return Tween
---@overload fun(self: Tween, type: integer, onRealTime?: boolean): Tween
function __Tween:SetUpdate(onRealTime) end

---@param target EngineObject
---@return Tween
function __Tween:SetTarget(target) end

---@param callback function
---@return Tween
function __Tween:OnStart(callback) end

---@param callback function
---@return Tween
function __Tween:OnUpdate(callback) end

---@param callback function
---@return Tween
function __Tween:OnStepComplete(callback) end

---@param callback function
---@return Tween
function __Tween:OnComplete(callback) end

---@param callback function
---@return Tween
function __Tween:OnKill(callback) end

---@return Tween
function __Tween:Pause() end

---@return Tween
function __Tween:Play() end

---@return Tween
function __Tween:TogglePause() end

---@param complete? boolean
function __Tween:Kill(complete) end

function __Tween:Complete() end

---@class TweenParams
---@overload fun(): TweenParams
local __TweenParams = {}

---@return TweenParams
function __TweenParams:Clear() end

---@param ease integer
---@param overshoot? number
---@param period? number
---@return TweenParams
---@overload fun(self: TweenParams, curve: AnimationCurve): TweenParams
---@overload fun(self: TweenParams, function_: function): TweenParams
function __TweenParams:SetEase(ease, overshoot, period) end

---@param count integer
---@param type? integer
---@return TweenParams
function __TweenParams:SetLoops(count, type) end

---@param seconds number
---@return TweenParams
function __TweenParams:SetDelay(seconds) end

---@param relative? boolean
---@return TweenParams
function __TweenParams:SetRelative(relative) end

---@param id any
---@return TweenParams
function __TweenParams:SetId(id) end

---@param value? boolean
---@return TweenParams
function __TweenParams:SetAutoKill(value) end

---@param target EngineObject
---@return TweenParams
function __TweenParams:SetTarget(target) end

---@param onRealTime boolean
---@return TweenParams
---@overload fun(self: TweenParams, type: integer, onRealTime?: boolean): TweenParams
function __TweenParams:SetUpdate(onRealTime) end

---@param callback function
---@return TweenParams
function __TweenParams:OnStart(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnPlay(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnPause(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnRewind(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnUpdate(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnStepComplete(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnComplete(callback) end

---@param callback function
---@return TweenParams
function __TweenParams:OnKill(callback) end

---@class TextGraphic : MaskableGraphic
---@field Text string
---@field FontSize number
---@field Alignment integer
---@field Wrap boolean
---@field LineSpacing number
local __TextGraphic = {}

---@param to string
---@param duration number
---@param richText? boolean
---@param scramble? integer
---@param chars? string
---@return Tweener
function __TextGraphic:TweenText(to, duration, richText, scramble, chars) end

---@class Graphic : ScriptBehaviour
---@field Color Color
---@field Material Material
---@field RaycastTarget boolean
---@field LayoutRect LayoutRect read-only
---@field Canvas Canvas read-only
local __Graphic = {}

---@param to Color
---@param duration number
---@return Tweener
function __Graphic:TweenColor(to, duration) end

---@param alpha number
---@param duration number
---@return Tweener
function __Graphic:TweenFade(alpha, duration) end

---@class Tweener : Tween
---@field StartValue Vector4 read-only
---@field EndValue Vector4 read-only
---@field RotateMode integer read-only
---@field AxisConstraint integer read-only
---@field Snapping boolean read-only
---@field PathType integer read-only
---@field PathMode integer read-only
local __Tweener = {}

---@param axis integer
---@param snap? boolean
---@return Tweener
function __Tweener:SetOptions(axis, snap) end

---@param snap? boolean
---@return Tweener
function __Tweener:SetSnapping(snap) end

---@class VirtualTween
local __VirtualTween = {}

---@param from number
---@param to number
---@param duration number
---@param onUpdate function
---@return Tweener
function __VirtualTween.Float(from, to, duration, onUpdate) end

---@param delay number
---@param callback function
---@param ignoreTimeScale? boolean
---@return Tween
function __VirtualTween.DelayedCall(delay, callback, ignoreTimeScale) end

---@param from number
---@param to number
---@param share number
---@param ease integer
---@param overshoot? number
---@param period? number
---@return number
---@overload fun(from: Vector3, to: Vector3, share: number, ease: integer, overshoot?: number, period?: number): Vector3
---@overload fun(from: number, to: number, share: number, curve: AnimationCurve): number
function __VirtualTween.EasedValue(from, to, share, ease, overshoot, period) end

---@class EaseFactory
local __EaseFactory = {}

---@param fps integer
---@param ease? integer
---@return function
---@overload fun(fps: integer, curve: AnimationCurve): function
---@overload fun(fps: integer, ease: function): function
function __EaseFactory.StopMotion(fps, ease) end

---@class Button : ScriptBehaviour
---@field Interactable boolean
---@field OnClick EngineEvent read-only
local __Button = {}

---@param listener function
function __Button:AddClickListener(listener) end

function __Button:Press() end

---@class Canvas : ScriptBehaviour
---@field SortingOrder integer
---@field WorldCamera Camera
---@field PlaneDistance number
---@field ReferenceResolution Vector2
---@field MatchWidthOrHeight number
---@field ScaleFactor number read-only
---@field RootCanvas Canvas read-only
local __Canvas = {}

---@param screenPos Vector2
---@return boolean
function __Canvas:IsOverUI(screenPos) end

---@class EngineEvent
---@field ListenerCount integer read-only
local __EngineEvent = {}

---@param listener function
function __EngineEvent:AddListener(listener) end

function __EngineEvent:RemoveAllListeners() end

function __EngineEvent:Invoke() end

---@class EngineEventBool
---@field ListenerCount integer read-only
local __EngineEventBool = {}

---@param listener function
function __EngineEventBool:AddListener(listener) end

function __EngineEventBool:RemoveAllListeners() end

---@param value boolean
function __EngineEventBool:Invoke(value) end

---@class EngineEventFloat
---@field ListenerCount integer read-only
local __EngineEventFloat = {}

---@param listener function
function __EngineEventFloat:AddListener(listener) end

function __EngineEventFloat:RemoveAllListeners() end

---@param value number
function __EngineEventFloat:Invoke(value) end

---@class EngineEventString
---@field ListenerCount integer read-only
local __EngineEventString = {}

---@param listener function
function __EngineEventString:AddListener(listener) end

function __EngineEventString:RemoveAllListeners() end

---@param value string
function __EngineEventString:Invoke(value) end

---@class EngineEventVector2
---@field ListenerCount integer read-only
local __EngineEventVector2 = {}

---@param listener function
function __EngineEventVector2:AddListener(listener) end

function __EngineEventVector2:RemoveAllListeners() end

---@param value Vector2
function __EngineEventVector2:Invoke(value) end

---@class EventSystem : ScriptBehaviour
---@field Current EventSystem static, read-only
---@field IsPointerOverUI boolean read-only
---@field PointerOverObject SceneObject read-only
---@field PointerPosition Vector2 read-only
---@field IsPointerPressed boolean read-only
---@field DragThreshold integer
---@field CurrentSelected SceneObject read-only
local __EventSystem = {}

---@param target SceneObject
function __EventSystem:SetSelected(target) end

---@enum FillMethod
local __FillMethod = {
    Horizontal = 0,
    Vertical = 0,
    Radial360 = 0,
}

---@class MaskableGraphic : Graphic
---@field Maskable boolean
local __MaskableGraphic = {}

---@param camera? Camera
---@return boolean
---@return Rect
function __MaskableGraphic:GetClipRect(camera) end

---@class Raycaster : ScriptBehaviour
---@field EventCamera Camera read-only
---@field SortOrderPriority integer read-only
local __Raycaster = {}

---@class GraphicRaycaster : Raycaster
---@field Canvas Canvas read-only
local __GraphicRaycaster = {}

---@param screenPosition Vector2
---@return RaycastResult[]
function __GraphicRaycaster:RaycastAt(screenPosition) end

---@class RaycastResult
---@field SceneObject SceneObject
---@field Module Raycaster
---@field Distance number
---@field Depth integer
---@field SortingOrder integer
---@field WorldPosition Vector3
---@field ScreenPosition Vector2
---@field IsValid boolean read-only
local __RaycastResult = {}

---@class GridLayoutGroup : LayoutGroup
---@field CellSize Vector2
---@field Spacing Vector2
---@field StartCorner integer
---@field StartAxis integer
---@field Constraint integer
---@field ConstraintCount integer
local __GridLayoutGroup = {}

---@enum GridCorner
local __GridCorner = {
    UpperLeft = 0,
    UpperRight = 0,
    LowerLeft = 0,
    LowerRight = 0,
}

---@enum GridAxis
local __GridAxis = {
    Horizontal = 0,
    Vertical = 0,
}

---@enum GridConstraint
local __GridConstraint = {
    Flexible = 0,
    FixedColumnCount = 0,
    FixedRowCount = 0,
}

---@class Image : MaskableGraphic
---@field Sprite Sprite
---@field FillAmount number
---@field FillOrigin integer
---@field FillClockwise boolean
---@field Type integer
---@field FillMethod integer
local __Image = {}

---@enum ImageType
local __ImageType = {
    Simple = 0,
    Filled = 0,
}

---@class InputField : ScriptBehaviour
---@field Text string
---@field TextComponent Text
---@field Placeholder Graphic
---@field ContentType integer
---@field CharacterLimit integer
---@field Interactable boolean
---@field IsFocused boolean read-only
---@field CaretPosition integer
---@field SelectedText string read-only
---@field ValueChanged EngineEventString read-only
---@field Submitted EngineEventString read-only
local __InputField = {}

---@param text string
function __InputField:SetTextWithoutNotify(text) end

function __InputField:ActivateInputField() end

function __InputField:DeactivateInputField() end

function __InputField:SelectAll() end

---@enum InputContentType
local __InputContentType = {
    Standard = 0,
    IntegerNumber = 0,
    DecimalNumber = 0,
}

---@class LayoutElement : ScriptBehaviour
---@field IgnoreLayout boolean
---@field MinWidth number
---@field MinHeight number
---@field PreferredWidth number
---@field PreferredHeight number
---@field FlexibleWidth number
---@field FlexibleHeight number
local __LayoutElement = {}

---@class LayoutGroup : ScriptBehaviour
---@field PaddingLeft number
---@field PaddingRight number
---@field PaddingTop number
---@field PaddingBottom number
---@field ChildAlignment integer
---@field FitWidthToContent boolean
---@field FitHeightToContent boolean
local __LayoutGroup = {}

---@param left number
---@param right number
---@param top number
---@param bottom number
function __LayoutGroup:SetPadding(left, right, top, bottom) end

function __LayoutGroup:SetLayoutDirty() end

function __LayoutGroup:LayOutNow() end

---@class LayoutRectUtility
local __LayoutRectUtility = {}

---@param rect LayoutRect
---@param screenPoint Vector2
---@param camera Camera
---@return boolean
---@return Vector2
function __LayoutRectUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera) end

---@class LinearLayoutGroup : LayoutGroup
---@field Spacing number
---@field ControlChildWidth boolean
---@field ControlChildHeight boolean
---@field ChildForceExpandWidth boolean
---@field ChildForceExpandHeight boolean
local __LinearLayoutGroup = {}

---@class HorizontalLayoutGroup : LinearLayoutGroup
local __HorizontalLayoutGroup = {}

---@class VerticalLayoutGroup : LinearLayoutGroup
local __VerticalLayoutGroup = {}

---@class PointerEventData
---@field PointerId integer read-only
---@field Position Vector2 read-only
---@field Delta Vector2 read-only
---@field PressPosition Vector2 read-only
---@field ScrollDelta Vector2 read-only
---@field Dragging boolean read-only
---@field IsPressed boolean read-only
---@field ClickCount integer read-only
---@field PointerPress SceneObject read-only
---@field PointerDrag SceneObject read-only
---@field PointerEnter SceneObject read-only
local __PointerEventData = {}

---@class RawImage : MaskableGraphic
---@field Texture Texture2D
---@field UvRect Rect
local __RawImage = {}

---@class RichTextLabel : TextGraphic
---@field FontMaterial Material
local __RichTextLabel = {}

function __RichTextLabel:SetAllDirty() end

function __RichTextLabel:SetVerticesDirty() end

function __RichTextLabel:SetMaterialDirty() end

---@class ScrollView : ScriptBehaviour
---@field Content LayoutRect
---@field Viewport LayoutRect
---@field Horizontal boolean
---@field Vertical boolean
---@field MovementType integer
---@field Elasticity number
---@field Inertia boolean
---@field DecelerationRate number
---@field ScrollSensitivity number
---@field Velocity Vector2
---@field NormalizedPosition Vector2
---@field IsDragging boolean read-only
---@field ValueChanged EngineEventVector2 read-only
local __ScrollView = {}

function __ScrollView:StopMovement() end

---@enum ScrollMovement
local __ScrollMovement = {
    Unrestricted = 0,
    Elastic = 0,
    Clamped = 0,
}

---@class Slider : ScriptBehaviour
---@field MinValue number
---@field MaxValue number
---@field Value number
---@field NormalizedValue number
---@field WholeNumbers boolean
---@field Direction integer
---@field FillRect LayoutRect
---@field HandleRect LayoutRect
---@field Interactable boolean
---@field ValueChanged EngineEventFloat read-only
local __Slider = {}

---@param min number
---@param max number
function __Slider:SetRange(min, max) end

---@param v number
function __Slider:SetValueWithoutNotify(v) end

---@enum SliderDirection
local __SliderDirection = {
    LeftToRight = 0,
    RightToLeft = 0,
    BottomToTop = 0,
    TopToBottom = 0,
}

---@enum TextAnchor
local __TextAnchor = {
    UpperLeft = 0,
    UpperCenter = 0,
    UpperRight = 0,
    MiddleLeft = 0,
    MiddleCenter = 0,
    MiddleRight = 0,
    LowerLeft = 0,
    LowerCenter = 0,
    LowerRight = 0,
}

---@class Text : TextGraphic
local __Text = {}

---@class Toggle : ScriptBehaviour
---@field IsOn boolean
---@field Interactable boolean
---@field Graphic Graphic
---@field Group ToggleGroup
---@field ValueChanged EngineEventBool read-only
local __Toggle = {}

---@param on boolean
function __Toggle:SetIsOnWithoutNotify(on) end

---@class ToggleGroup : ScriptBehaviour
---@field AllowSwitchOff boolean
local __ToggleGroup = {}

---@return boolean
function __ToggleGroup:AnyTogglesOn() end

---@return Toggle
function __ToggleGroup:ActiveToggle() end

function __ToggleGroup:SetAllTogglesOff() end

---@class ViewportClip : ScriptBehaviour
local __ViewportClip = {}

---@class AndroidDeviceService
local __AndroidDeviceService = {}

function __AndroidDeviceService:Init() end

function __AndroidDeviceService:ListDeviceInfo() end

---@param function_ string
---@param p? string
---@return string
function __AndroidDeviceService:CallNative(function_, p) end

---@param function_ string
---@param p? string
function __AndroidDeviceService:CallNativeAsync(function_, p) end

---@return any
function __AndroidDeviceService:GetDeviceInfos() end

---@param key string
---@param defaultValue? string
---@return string
function __AndroidDeviceService:GetDeviceInfo(key, defaultValue) end

---@return string
function __AndroidDeviceService:GetENV() end

---@return string
function __AndroidDeviceService:GetAccessKey() end

---@return boolean
function __AndroidDeviceService:IsShenHe() end

---@class DeviceContainer : ScriptBehaviour
---@field Instance DeviceContainer static, read-only
---@field DeviceService any read-only
---@field IsEditor boolean
---@field IsAndroid boolean
---@field IsIOS boolean
---@field IsLocalDataMode boolean
local __DeviceContainer = {}

---@param function_ string
---@param p? string
---@return string
function __DeviceContainer:CallNative(function_, p) end

---@param function_ string
---@param p? string
function __DeviceContainer:CallNativeAsync(function_, p) end

---@param key string
---@param defaultValue? string
---@return string
function __DeviceContainer:GetDeviceInfo(key, defaultValue) end

---@return string
function __DeviceContainer:GetAppVersion() end

---@return boolean
function __DeviceContainer:IsShenHe() end

---@class AnimationUtils
local __AnimationUtils = {}

---@param gameObject SceneObject
---@param name string
function __AnimationUtils.ChangeSkeletonSkin(gameObject, name) end

---@param gameObject SceneObject
---@param name string
---@param loop boolean
---@param callback? function
---@return number
function __AnimationUtils.PlaySpineAnim(gameObject, name, loop, callback) end

---@param gameObject SceneObject
---@param callback function
function __AnimationUtils.AddSpineStateCallback(gameObject, callback) end

---@param gameObject SceneObject
function __AnimationUtils.StopSpineAnim(gameObject) end

---@class GamePlay.BoxItem : ScriptBehaviour
---@field boxSlots any
---@field skeBox SceneObject
---@field skeBoxGai SceneObject
---@field adLock SceneObject
local __GamePlay_BoxItem = {}

---@param clickFunc function
function __GamePlay_BoxItem:SetClickFunction(clickFunc) end

---@param eventData? PointerEventData
function __GamePlay_BoxItem:OnPointerClick(eventData) end

---@class GamePlay.BoxSlot : ScriptBehaviour
---@field renderObj SceneObject
---@field maoXianRender any
local __GamePlay_BoxSlot = {}

---@class GamePlay.GameItem : ScriptBehaviour
---@field ItemColor integer
---@field meshRenderer MeshRenderer
---@field meshFilter MeshFilter
---@field itemCollider Collider
---@field clipDirection Vector3
---@field minProjection number
---@field maxProjection number
---@field parent GamePlay.LayerGroup
---@field Index integer
---@field IsThin boolean
---@field IsEnable boolean
---@field CanRepeat boolean
---@field overItems any
---@field objectItems any
---@field rangePositions any
local __GamePlay_GameItem = {}

---@param path string
function __GamePlay_GameItem:SetColor(path) end

---@class GamePlay.LayerGroup : ScriptBehaviour
---@field Index integer
---@field gameItems any
local __GamePlay_LayerGroup = {}

---@class GamePlay.LockBoxItem : ScriptBehaviour
---@field BoxIndex integer
local __GamePlay_LockBoxItem = {}

---@param clickFunc function
function __GamePlay_LockBoxItem:SetClickFunction(clickFunc) end

---@param eventData? PointerEventData
function __GamePlay_LockBoxItem:OnPointerClick(eventData) end

---@class GamePlay.ObjectItem : ScriptBehaviour
---@field Index integer
---@field parent GamePlay.GameItem
local __GamePlay_ObjectItem = {}

---@class GamePlay.SlotItem : ScriptBehaviour
---@field renderObj SceneObject
---@field rendererList any
local __GamePlay_SlotItem = {}

---@class YarnSimulation : ScriptBehaviour
---@field segments integer
---@field startPoint Transform
---@field endPoint Transform
---@field stiffness number
---@field damping number
---@field gravity number
---@field gravityDirection Vector3
---@field collisionMask LayerMask
---@field collisionRadius number
---@field initialBounce number
---@field bounceCurve AnimationCurve
---@field enablePerturbation boolean
---@field perturbationStrength number
---@field perturbationFrequency number
---@field perturbationRadius number
---@field perturbationDirection Vector3
---@field lineRenderer LineRenderer
---@field randomSeed integer
---@field noiseScale number
---@field amplitude number
---@field smoothness number
local __YarnSimulation = {}

function __YarnSimulation:Play() end

---@param force Vector3
---@param duration number
function __YarnSimulation:ApplyExternalForce(force, duration) end

---@class NetLogic
---@field Instance NetLogic static, read-only
---@field Head any write-only
local __NetLogic = {}

---@param name string
---@param data? any
---@param success? function
---@param fail? function
---@param head? any
function __NetLogic:CallCloudFunction(name, data, success, fail, head) end

---@param name string
---@param data? any
---@param success? function
---@param fail? function
---@param head? any
---@return Enumerator
function __NetLogic:CoroutineCallCloudFunction(name, data, success, fail, head) end

---@param name string
---@param data? any
---@param success? function
---@param fail? function
---@param head? any
---@return Enumerator
---@overload fun(self: NetLogic)
function __NetLogic:SendWebRequest(name, data, success, fail, head) end

function __NetLogic:Retry() end

---@param param1? string
---@param param2? string
---@return string
function __NetLogic:GenSign(param1, param2) end

---@param dt System.DateTime
---@return integer
function __NetLogic:GetUnixTimeStamp(dt) end

---@class BaseTask
---@field task Enumerator
---@field onComplete function
---@field isComplete boolean
local __BaseTask = {}

function __BaseTask:DoTask() end

---@param callback? function
function __BaseTask:OnComplete(callback) end

---@return number
function __BaseTask:PercentComplete() end

---@class ParallelTask
---@overload fun(): ParallelTask
---@field tasks any
---@field coroutines any
local __ParallelTask = {}

---@param task BaseTask
function __ParallelTask:AddTask(task) end

---@param onComplete? function
function __ParallelTask:DoTask(onComplete) end

---@class SingleTask : BaseTask
---@overload fun(task: Enumerator): SingleTask
local __SingleTask = {}

---@class MathHelpers
---@field Pi number static, read-only
---@field DegToRad number static, read-only
---@field RadToDeg number static, read-only
local __MathHelpers = {}

---@param value number
---@param min number
---@param max number
---@return number
function __MathHelpers.Clamp(value, min, max) end

---@param value number
---@return number
function __MathHelpers.Clamp01(value) end

---@param a number
---@param b number
---@param t number
---@return number
function __MathHelpers.Lerp(a, b, t) end

---@param a number
---@param b number
---@param value number
---@return number
function __MathHelpers.InverseLerp(a, b, value) end

---@param current number
---@param target number
---@param maxDelta number
---@return number
function __MathHelpers.MoveTowards(current, target, maxDelta) end

---@param from number
---@param to number
---@param t number
---@return number
function __MathHelpers.SmoothStep(from, to, t) end

---@param radians number
---@return number
function __MathHelpers.Sin(radians) end

---@param radians number
---@return number
function __MathHelpers.Cos(radians) end

---@param value number
---@return number
function __MathHelpers.Abs(value) end

---@param value number
---@return number
function __MathHelpers.Sqrt(value) end

---@param a number
---@param b number
---@return boolean
function __MathHelpers.NearlyEqual(a, b) end

---@class Core
local __Core = {}

---@param obj EngineObject
---@return boolean
function __Core.IsNull(obj) end

---@param obj EngineObject
---@param delay? number
function __Core.Destroy(obj, delay) end

---@return integer
function __Core.GetNetworkReachability() end

---@class GuideMask : ScriptBehaviour
local __GuideMask = {}

---@param target LayoutRect
function __GuideMask:SetRaycastPenetrateTarget(target) end

function __GuideMask:ClearRaycastPenetrateTarget() end

function __GuideMask:ClearMaskArea() end

---@param rect LayoutRect
---@param offset number
---@overload fun(self: GuideMask, pos: Vector3, rad: number)
function __GuideMask:CreateCircleMask(rect, offset) end

---@param rect LayoutRect
---@overload fun(self: GuideMask, pos1: Vector3, pos2: Vector3)
function __GuideMask:CreateRectangleMask(rect) end

---@param rect LayoutRect
---@return number
function __GuideMask:GetTargetRad(rect) end

---@param rect LayoutRect
---@return Vector2
function __GuideMask:GetTargetCenter(rect) end

---@param screenPoint Vector2
---@param eventCamera Camera
---@return boolean
function __GuideMask:IsRaycastLocationValid(screenPoint, eventCamera) end

---@class PhysicsUtils
local __PhysicsUtils = {}

---@param ray Ray
---@param maxDistance number
---@param layerMask integer
---@return boolean
---@return RaycastHit
---@overload fun(origin: Vector3, direction: Vector3, maxDistance: number, layerMask: integer): boolean, RaycastHit
function __PhysicsUtils.Raycast(ray, maxDistance, layerMask) end

---@param position Vector3
---@param radius number
---@param layerMask integer
---@return Collider[]
---@overload fun(position: Vector3, halfExtents: Vector3, orientation: Quaternion, layerMask: integer): Collider[]
function __PhysicsUtils.OverlapSphere(position, radius, layerMask) end

---@class SafeAreaRect : ScriptBehaviour
---@field cacheSafeArea Rect static
local __SafeAreaRect = {}

---@class ScreenCutoutFixed : ScriptBehaviour
local __ScreenCutoutFixed = {}

---@class TextMeshProOutline : ScriptBehaviour
local __TextMeshProOutline = {}

---@param newColor Color
function __TextMeshProOutline:SetOutlineColor(newColor) end

---@param newColor Color
function __TextMeshProOutline:SetUnderlayColor(newColor) end

---@param newWidth number
function __TextMeshProOutline:SetOutlineWidth(newWidth) end

---@param newWidth number
function __TextMeshProOutline:SetUnderlayWidth(newWidth) end

---@param enable boolean
function __TextMeshProOutline:ToggleOutline(enable) end

---@param enable boolean
function __TextMeshProOutline:ToggleUnderlay(enable) end

---@class UIViewData : ScriptBehaviour
---@field nodes any
local __UIViewData = {}

function __UIViewData:RefreshAllNodes() end

---@param luaTable table
---@param isMapData boolean
function __UIViewData:SetUIDataToLuaTabel(luaTable, isMapData) end

