---@meta
-- Generated from the class registry: do not edit.

--- One running engine: its scenes, time, log, preferences, subsystems and the singletons that the app treats as process-wide. Creating an engine makes it Current for the creating flow of control; disposing it drops everything it holds, so tests can each run their own side by side.
---@class Engine
---@field Application Application
---@field Current Engine The engine of this flow of control, or null.
---@field IsDisposed boolean
---@field Log userdata
---@field LogFileName string
---@field MainThread integer
---@field Paths userdata
---@field Preferences userdata
---@field RunningTaskCount integer Cooperative tasks that have not ended.
---@field Scenes SceneManager
---@field Screen Screen
---@field Systems userdata[]
---@field Time EngineTime
Engine = {}

---@param options? userdata
---@return Engine
function Engine.New(options) end

--- What the app treats as a process-wide singleton of type T, or null.
---@param T table
---@return any
function Engine:GetService(T) end

---@param T table
---@return any
function Engine:GetSystem(T) end

--- The current engine.
---@return Engine
function Engine.Require() end

--- A scene object: a name, an active switch, a layer, a transform and the components it carries, in the order they were added. Objects live in a scene (roots) or under a parent; an object template lives in no scene and runs no hooks until it is instantiated.
---@class SceneObject
---@field ActiveInHierarchy boolean Active itself and every parent active, in a scene (templates never are).
---@field ActiveSelf boolean
---@field Components Component[]
---@field Engine Engine
---@field IsDestroyed boolean Destroyed, or queued for destruction at the end of the frame.
---@field IsTemplate boolean
---@field Layer integer The layer, 0 to 31, that physics masks and cameras select by.
---@field Name string
---@field Scene Scene The scene of this object's root; null for templates.
---@field Tag string
---@field Transform Transform
SceneObject = {}

--- A new, active object in the current engine's active scene.
---@param name? string
---@return SceneObject
---@overload fun(name: string, ...: table): SceneObject
function SceneObject.New(name) end

--- Adds a component. On an active object its OnCreated and OnEnabled run before this returns; on an inactive one they wait for activation. Adding a kind of transform replaces the plain transform, keeping its place and values.
---@param type table
---@return Component
function SceneObject:AddComponent(type) end

--- An object template: kept out of every scene; its components run no hooks; instantiate it to use it.
---@param name string
---@return SceneObject
function SceneObject.CreateTemplate(name) end

--- Destroys an object with its children at the end of the frame.
---@param target SceneObject
---@overload fun(target: Component)
function SceneObject.Destroy(target) end

--- Destroys an object with its children now.
---@param target SceneObject
---@overload fun(target: Component)
function SceneObject.DestroyImmediate(target) end

--- The first active object with this name, or at this path ("a/b") from a root, in the loaded scenes.
---@param nameOrPath string
---@return SceneObject
function SceneObject.Find(nameOrPath) end

---@param type table
---@return Component
function SceneObject:GetComponent(type) end

---@param T table
---@param includeInactive? boolean
---@return any
function SceneObject:GetComponentInChildren(T, includeInactive) end

---@param T table
---@return any
function SceneObject:GetComponentInParent(T) end

---@param T table
---@return any
function SceneObject:GetComponents(T) end

--- This object's components of a kind and those of every descendant, depth first.
---@param T table
---@param includeInactive? boolean
---@return any
function SceneObject:GetComponentsInChildren(T, includeInactive) end

--- Copies an object and its children, with their components' authored fields; references inside the copied tree point at the copies. The copy keeps the original's name.
---@param original SceneObject
---@param parent? Transform
---@param worldPositionStays? boolean
---@return SceneObject
---@overload fun(T: table, original: Component, parent: Transform): any
---@overload fun(original: Component, parent: Transform): any
function SceneObject.Instantiate(original, parent, worldPositionStays) end

--- Keeps this object's root alive across scene loads that replace the open scenes.
function SceneObject:MarkPersistent() end

--- Sends a by-name message: every component of this object that has a method of that name (with no or one parameter) receives it. No receiver is not an error; an inactive or destroyed object receives nothing. Returns whether any component received it.
---@param methodName string
---@param argument? any
---@return boolean
function SceneObject:SendMessage(methodName, argument) end

---@param value boolean
function SceneObject:SetActive(value) end

---@return string
function SceneObject:ToString() end

--- Something a scene object carries. Derived classes override the hooks they need; the engine calls only hooks that a type overrides. Hooks run on the main thread in the frame order of Step; an exception thrown by a hook is logged and the frame goes on.
---@class Component
---@field CanBeDisabled boolean Whether a component of this kind can be switched off. The transform cannot.
---@field Enabled boolean Whether the component's own switch is on. Turning it off calls OnDisabled; its tasks go on.
---@field Engine Engine
---@field IsActiveAndEnabled boolean Enabled, on an object that is active in the hierarchy, and not destroyed.
---@field IsDestroyed boolean
---@field Name string
---@field SceneObject SceneObject The scene object this component is on.
---@field Transform Transform
Component = {}

---@param T table
---@return any
function Component:AddComponent(T) end

---@param T table
---@return any
function Component:GetComponent(T) end

--- Stops the tweens whose target is this component (see Kill).
---@param complete? boolean
---@return integer
function Component:KillTweens(complete) end

--- Starts a cooperative task owned by this component. Its first step runs inside this call, up to the first wait. The task stops when the component is destroyed or its object is deactivated.
---@param routine userdata
---@return userdata
function Component:StartTask(routine) end

--- Stops every task this component owns.
function Component:StopAllTasks() end

---@param task userdata
function Component:StopTask(task) end

---@return string
function Component:ToString() end

--- Position, rotation and scale of a scene object relative to its parent, and the object's place in the hierarchy. Matrices use System.Numerics' row-vector convention: world = local * parent's world. Every scene object has exactly one; it cannot be disabled or removed.
---@class Transform : Component
---@field CanBeDisabled boolean
---@field ChildCount integer
---@field Children Transform[]
---@field LocalMatrix userdata
---@field LocalToWorldMatrix userdata
---@field Parent Transform
---@field Root Transform
---@field Version integer Grows by one each time this transform or a parent moves; lets others cache what they derive from it.
---@field WorldToLocalMatrix userdata
---@field eulerAngles Vector3
---@field forward Vector3
---@field localEulerAngles Vector3
---@field localPosition Vector3
---@field localRotation Quaternion
---@field localScale Vector3
---@field lossyScale Vector3 The world scale, ignoring any skew a rotated parent with uneven scale gives.
---@field position Vector3
---@field right Vector3
---@field rotation Quaternion
---@field up Vector3
Transform = {}

---@return Transform
function Transform.New() end

--- The descendant at a path of child names ("a/b/c"), or null.
---@param path string
---@return Transform
function Transform:Find(path) end

---@param index integer
---@return Transform
function Transform:GetChild(index) end

---@return userdata
function Transform:GetLocalPositionXYZ() end

---@return userdata
function Transform:GetPositionXYZ() end

---@return integer
function Transform:GetSiblingIndex() end

---@param direction Vector3
---@return Vector3
function Transform:InverseTransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:InverseTransformPoint(point) end

---@param to Vector3
---@param duration number
---@return userdata
function Transform:MoveLocalTo(to, duration) end

--- Moves the world position.
---@param to Vector3
---@param duration number
---@return userdata
function Transform:MoveTo(to, duration) end

--- Turns by Euler angles (degrees) about the object's own axes.
---@param eulerAngles Vector3
function Transform:Rotate(eulerAngles) end

--- Turns the local rotation to the given Euler angles (degrees), the shortest way.
---@param eulerAngles Vector3
---@param duration number
---@return userdata
function Transform:RotateLocalTo(eulerAngles, duration) end

---@param to Vector3
---@param duration number
---@return userdata
---@overload fun(to: number, duration: number): userdata
function Transform:ScaleTo(to, duration) end

function Transform:SetAsFirstSibling() end

function Transform:SetAsLastSibling() end

---@param x number
function Transform:SetLocalPosX(x) end

---@param y number
function Transform:SetLocalPosY(y) end

---@param z number
function Transform:SetLocalPosZ(z) end

---@param x number
---@param y number
---@param z number
function Transform:SetLocalPositionXYZ(x, y, z) end

---@param x number
function Transform:SetLocalScaleX(x) end

---@param y number
function Transform:SetLocalScaleY(y) end

---@param z number
function Transform:SetLocalScaleZ(z) end

--- Puts this object under parent (null: a root of its scene). With worldPositionStays the world position, rotation and scale are kept.
---@param parent Transform
---@param worldPositionStays? boolean
function Transform:SetParent(parent, worldPositionStays) end

---@param x number
function Transform:SetPosX(x) end

---@param y number
function Transform:SetPosY(y) end

---@param z number
function Transform:SetPosZ(z) end

---@param worldPosition Vector3
---@param worldRotation Quaternion
function Transform:SetPositionAndRotation(worldPosition, worldRotation) end

---@param x number
---@param y number
---@param z number
function Transform:SetPositionXYZ(x, y, z) end

--- Moves this object to a place among its siblings; the order is the draw order of UI.
---@param index integer
function Transform:SetSiblingIndex(index) end

---@param direction Vector3
---@return Vector3
function Transform:TransformDirection(direction) end

---@param point Vector3
---@return Vector3
function Transform:TransformPoint(point) end

---@param offset Vector3
function Transform:Translate(offset) end

--- Positions as plain numbers, for scripts that move many objects each frame: reading t.position makes a new vector on the Lua heap, while local x, y, z = t:GetPositionXYZ() and t:SetPositionXYZ(x, y, z) make nothing.
---@class TransformValues
TransformValues = {}

---@param transform Transform
---@return userdata
function TransformValues.GetLocalPositionXYZ(transform) end

---@param transform Transform
---@return userdata
function TransformValues.GetPositionXYZ(transform) end

---@param transform Transform
---@param x number
---@param y number
---@param z number
function TransformValues.SetLocalPositionXYZ(transform, x, y, z) end

---@param transform Transform
---@param x number
---@param y number
---@param z number
function TransformValues.SetPositionXYZ(transform, x, y, z) end

--- An open scene: a name, its index in the build list (-1 when it has none) and its root objects.
---@class Scene
---@field BuildIndex integer
---@field IsLoaded boolean
---@field Name string
---@field RootObjects SceneObject[]
Scene = {}

---@return string
function Scene:ToString() end

--- The build list of scenes and the open scenes. A load asked for during a frame takes place at the start of the next frame (see Step), so the code that asked for it finishes first.
---@class SceneManager
---@field ActiveScene Scene
---@field OpenScenes Scene[]
---@field PersistentScene Scene The scene that holds the objects kept across loads.
---@field PersistentSceneName string
---@field SceneCountInBuild integer
---@field SceneLoaded LuaEvent add and remove fun(arg1: Scene, arg2: LoadSceneMode) Raised after a scene opened, with how it was loaded.
---@field SceneUnloaded LuaEvent add and remove fun(obj: Scene) Raised after a scene closed.
SceneManager = {}

--- Adds a scene to the build list; populate creates its objects when it opens.
---@param name string
---@param populate fun(obj: Scene)
---@return integer
function SceneManager:AddToBuild(name, populate) end

---@param name string
---@return integer
function SceneManager:GetBuildIndex(name) end

---@param name string
---@return Scene
function SceneManager:GetSceneByName(name) end

---@param name string
---@param mode? LoadSceneMode
---@return SceneLoadRequest
---@overload fun(buildIndex: integer, mode: LoadSceneMode): SceneLoadRequest
function SceneManager:LoadScene(name, mode) end

---@param scene Scene
function SceneManager:SetActiveScene(scene) end

--- Closes an open scene (its objects are destroyed now). The last open scene cannot be closed.
---@param scene Scene
function SceneManager:UnloadScene(scene) end

---@enum LoadSceneMode
LoadSceneMode = {
    Single = 0,
    Additive = 1,
}

--- A scene load that has been asked for; done once the scene is open.
---@class SceneLoadRequest
---@field BuildIndex integer
---@field IsDone boolean
---@field Mode LoadSceneMode
---@field Scene Scene
SceneLoadRequest = {}

--- Time as the frame loop sees it. Scaled values follow TimeScale; unscaled ones do not; real time comes from the host's clock. Inside a physics step DeltaTime reads the step length.
---@class EngineTime
---@field DeltaTime number Scaled seconds of the current frame (the step length inside a physics step).
---@field FixedDeltaTime number
---@field FixedTime number Scaled time of the physics steps taken so far.
---@field FrameCount integer
---@field FrameDeltaTime number Scaled seconds of the current frame, also inside a physics step.
---@field FrameTime number
---@field InPhysicsStep boolean
---@field MaximumDeltaTime number The longest frame the loop accounts for; a longer pause counts as this much.
---@field RealtimeSinceStartup number
---@field Time number Scaled seconds since start-up, as of the start of this frame (or of this physics step).
---@field TimeScale number
---@field UnixMilliseconds integer Whole milliseconds from 1970-01-01 00:00:00 UTC to UtcNow.
---@field UnscaledDeltaTime number
---@field UnscaledTime number
EngineTime = {}

--- The size of the window (or the simulated screen) in pixels; the host keeps it current.
---@class Screen
---@field Dpi number
---@field Height integer
---@field SafeInsetBottom number The share of the height (0..1) at the bottom that the phone covers (the home bar).
---@field SafeInsetTop number The share of the height (0..1) at the top that the phone covers (a notch, the status bar).
---@field Width integer
Screen = {}

---@param width integer
---@param height integer
function Screen:Resize(width, height) end

--- App-wide settings and state: platform, frame rate, multi-touch, pause and focus.
---@class Application
---@field IsFocused boolean
---@field IsMobilePlatform boolean
---@field IsPaused boolean
---@field MultiTouchEnabled boolean
---@field Platform PlatformKind
---@field QuitRequested boolean Set by Quit; the host ends its loop after the frame.
---@field TargetFrameRate integer Frames per second the real-time host aims for; -1 means as fast as the display allows.
Application = {}

function Application:Quit() end

--- The platform the app believes it runs on; the player chooses it.
---@enum PlatformKind
PlatformKind = {
    Desktop = 0,
    Android = 1,
    IOS = 2,
}

--- A 2D vector as scripts see it.
---@class Vector2
---@field down Vector2
---@field left Vector2
---@field magnitude number
---@field normalized Vector2
---@field one Vector2
---@field right Vector2
---@field sqrMagnitude number
---@field up Vector2
---@field x number
---@field y number
---@field zero Vector2
Vector2 = {}

---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Distance(a, b) end

---@param a Vector2
---@param b Vector2
---@return number
function Vector2.Dot(a, b) end

---@param other Vector2
---@return boolean
---@overload fun(obj: any): boolean
function Vector2:Equals(other) end

---@return integer
function Vector2:GetHashCode() end

---@param a Vector2
---@param b Vector2
---@param t number
---@return Vector2
function Vector2.Lerp(a, b, t) end

---@param a Vector2
---@param b Vector2
---@param t number
---@return Vector2
function Vector2.LerpUnclamped(a, b, t) end

---@param x number
---@param y number
---@return Vector2
function Vector2.New(x, y) end

---@param a Vector2
---@param b Vector2
---@return Vector2
function Vector2.Scale(a, b) end

---@return string
function Vector2:ToString() end

--- A 3D vector as scripts see it: lower-case fields, converts to and from System.Numerics.
---@class Vector3
---@field back Vector3
---@field down Vector3
---@field forward Vector3
---@field left Vector3
---@field magnitude number
---@field normalized Vector3
---@field one Vector3
---@field right Vector3
---@field sqrMagnitude number
---@field up Vector3
---@field x number
---@field y number
---@field z number
---@field zero Vector3
Vector3 = {}

---@param a Vector3
---@param b Vector3
---@return Vector3
function Vector3.Cross(a, b) end

---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Distance(a, b) end

---@param a Vector3
---@param b Vector3
---@return number
function Vector3.Dot(a, b) end

---@param other Vector3
---@return boolean
---@overload fun(obj: any): boolean
function Vector3:Equals(other) end

---@return integer
function Vector3:GetHashCode() end

---@param a Vector3
---@param b Vector3
---@param t number
---@return Vector3
function Vector3.Lerp(a, b, t) end

---@param a Vector3
---@param b Vector3
---@param t number
---@return Vector3
function Vector3.LerpUnclamped(a, b, t) end

---@param a Vector3
---@param b Vector3
---@return Vector3
function Vector3.Max(a, b) end

---@param a Vector3
---@param b Vector3
---@return Vector3
function Vector3.Min(a, b) end

---@param x number
---@param y number
---@param z number
---@return Vector3
function Vector3.New(x, y, z) end

---@param a Vector3
---@param b Vector3
---@return Vector3
function Vector3.Scale(a, b) end

---@return string
function Vector3:ToString() end

--- A 4D vector as scripts see it (shader vectors, rectangles packed as four floats).
---@class Vector4
---@field one Vector4
---@field w number
---@field x number
---@field y number
---@field z number
---@field zero Vector4
Vector4 = {}

---@param other Vector4
---@return boolean
---@overload fun(obj: any): boolean
function Vector4:Equals(other) end

---@return integer
function Vector4:GetHashCode() end

---@param x number
---@param y number
---@param z number
---@param w number
---@return Vector4
function Vector4.New(x, y, z, w) end

---@return string
function Vector4:ToString() end

--- A rotation as scripts see it. Euler angles are in degrees and apply about z, then x, then y, so a 2D rotation is the z angle alone.
---@class Quaternion
---@field eulerAngles Vector3 Angles in degrees in [0, 360), in the z-x-y order of Euler.
---@field identity Quaternion
---@field w number
---@field x number
---@field y number
---@field z number
Quaternion = {}

---@return Quaternion
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
function Quaternion.New() end

--- The angle in degrees between two rotations (in double precision, so near-equal rotations read near 0).
---@param a Quaternion
---@param b Quaternion
---@return number
function Quaternion.Angle(a, b) end

---@param degrees number
---@param axis Vector3
---@return Quaternion
function Quaternion.AngleAxis(degrees, axis) end

---@param other Quaternion
---@return boolean
---@overload fun(obj: any): boolean
function Quaternion:Equals(other) end

---@param x number
---@param y number
---@param z number
---@return Quaternion
---@overload fun(angles: Vector3): Quaternion
function Quaternion.Euler(x, y, z) end

---@return integer
function Quaternion:GetHashCode() end

---@param q Quaternion
---@return Quaternion
function Quaternion.Inverse(q) end

---@param a Quaternion
---@param b Quaternion
---@param t number
---@return Quaternion
function Quaternion.Slerp(a, b, t) end

---@return string
function Quaternion:ToString() end

--- A colour with float channels in 0..1, as scripts see it.
---@class Color
---@field a number
---@field b number
---@field black Color
---@field blue Color
---@field clear Color
---@field g number
---@field gray Color
---@field green Color
---@field r number
---@field red Color
---@field white Color
---@field yellow Color
Color = {}

---@param other Color
---@return boolean
---@overload fun(obj: any): boolean
function Color:Equals(other) end

---@return integer
function Color:GetHashCode() end

---@param x Color
---@param y Color
---@param t number
---@return Color
function Color.Lerp(x, y, t) end

---@param r number
---@param g number
---@param b number
---@param a number
---@return Color
function Color.New(r, g, b, a) end

---@return string
function Color:ToString() end

--- A colour with byte channels, as meshes and pixel buffers store it.
---@class Color32
---@field Packed integer The colour packed as 0xAABBGGRR, the byte order of an RGBA pixel in memory.
---@field a integer
---@field b integer
---@field g integer
---@field r integer
Color32 = {}

---@param other Color32
---@return boolean
---@overload fun(obj: any): boolean
function Color32:Equals(other) end

---@return integer
function Color32:GetHashCode() end

---@param r integer
---@param g integer
---@param b integer
---@param a integer
---@return Color32
function Color32.New(r, g, b, a) end

---@return string
function Color32:ToString() end

--- An axis-aligned rectangle given by its lower-left corner and size.
---@class Rect
---@field center Vector2
---@field height number
---@field max Vector2
---@field min Vector2
---@field position Vector2
---@field size Vector2
---@field width number
---@field x number
---@field xMax number
---@field xMin number
---@field y number
---@field yMax number
---@field yMin number
Rect = {}

---@param point Vector2
---@return boolean
function Rect:Contains(point) end

---@param other Rect
---@return boolean
---@overload fun(obj: any): boolean
function Rect:Equals(other) end

---@return integer
function Rect:GetHashCode() end

---@param xMin number
---@param yMin number
---@param xMax number
---@param yMax number
---@return Rect
function Rect.MinMaxRect(xMin, yMin, xMax, yMax) end

---@param x number
---@param y number
---@param width number
---@param height number
---@return Rect
function Rect.New(x, y, width, height) end

---@param other Rect
---@return boolean
function Rect:Overlaps(other) end

---@return string
function Rect:ToString() end

--- Drives the script events. When it starts it binds the global event tables "UpdateBeat", "LateUpdateBeat" and "FixedUpdateBeat"; then each frame it calls UpdateBeat with the frame time and the unscaled frame time and frees the references scripts dropped, after each frame's updates it calls LateUpdateBeat and takes one incremental collection step, and each physics step it calls FixedUpdateBeat with the step length. Destroying it releases the three tables.
---@class LuaLooper : Component
---@field FixedUpdateBeatName string
---@field IsBound boolean True once the three event tables are bound.
---@field LateUpdateBeatName string
---@field MissingEventLog string Logged as an error, followed by the table's name, when the script library lacks an event table.
---@field NoStateLog string Logged as an error when the looper starts without a state.
---@field UpdateBeatName string
LuaLooper = {}

---@return LuaLooper
function LuaLooper.New() end

--- An event as scripts see it: obj.Event:Add(f) subscribes a script function, obj.Event:Remove(f) unsubscribes the same function. Subscriptions live with the event source.
---@class LuaEvent
LuaEvent = {}

--- Subscribes function; adding the same function twice subscribes it twice.
---@param _function function
function LuaEvent:Add(_function) end

--- Unsubscribes the last subscription of function; false when it was not subscribed.
---@param _function function
---@return boolean
function LuaEvent:Remove(_function) end

--- Draws the renderers of the scene from its scene object, looking along the object's forward (+z) with +y up. Screen positions are pixels of the camera's target with the origin at the bottom-left and z the distance in front of the camera; viewport positions run 0..1 over rect. Cameras draw in ascending depth. Its settings are fields, so templates set them and copies keep them.
---@class Camera : Component
---@field MainCameraTag string
---@field allCameras Camera[]
---@field aspect number
---@field backgroundColor Color
---@field clearFlags CameraClearFlags
---@field cullingMask integer Layers of scene objects it draws, one bit per layer.
---@field depth number
---@field farClipPlane number
---@field fieldOfView number Vertical field of view in degrees (perspective).
---@field main Camera The first enabled camera tagged "MainCamera" of the current engine, or null.
---@field nearClipPlane number
---@field orthographic boolean
---@field orthographicSize number Half the height of the view in world units (orthographic).
---@field pixelHeight integer
---@field pixelRect Rect The viewport in pixels of the target.
---@field pixelWidth integer
---@field projectionMatrix userdata The projection it draws with: the one set here, or the one it computes from its settings.
---@field rect Rect The part of the target it draws into, as fractions of the target's size.
---@field targetTexture RenderTexture Draws into this render texture instead of the screen.
---@field worldToCameraMatrix userdata World to camera space: x right, y up, looking down −z (OpenGL's convention).
Camera = {}

---@return Camera
function Camera.New() end

--- Goes back to the projection computed from the camera's settings.
function Camera:ResetProjectionMatrix() end

--- The ray from the near plane through a screen position (its z is ignored), for physics ray casts.
---@param position Vector3
---@return userdata
function Camera:ScreenPointToRay(position) end

---@param position Vector3
---@return Vector3
function Camera:ScreenToViewportPoint(position) end

--- The world point under a screen position, position.z units in front of the camera.
---@param position Vector3
---@return Vector3
function Camera:ScreenToWorldPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ViewportToScreenPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:ViewportToWorldPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:WorldToScreenPoint(position) end

---@param position Vector3
---@return Vector3
function Camera:WorldToViewportPoint(position) end

---@enum CameraClearFlags
CameraClearFlags = {
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

--- A component that draws its scene object. Renderers draw back to front by sorting layer, then sortingOrder (−32768 to 32767), then distance from the camera (farther first), then the order they were enabled. The material, layer and order are authored fields: templates set them and copies keep them; a property block stays with the renderer it was set on.
---@class Renderer : Component
---@field bounds Bounds The world-space box it covers.
---@field enabled boolean Whether it draws; the component's switch.
---@field material Material The material it draws with; null: the default sprite material. Shared, not copied.
---@field sharedMaterial Material
---@field sortingLayerName string
---@field sortingOrder integer
Renderer = {}

--- Fills destination with this renderer's block values (empty when it has none).
---@param destination PropertyBlock
function Renderer:GetPropertyBlock(destination) end

---@return boolean
function Renderer:HasPropertyBlock() end

--- Lays the block's values over the material's for this renderer only; null removes them. The block is copied.
---@param block PropertyBlock
function Renderer:SetPropertyBlock(block) end

--- Draws a Sprite at its scene object, tinted by color.
---@class SpriteRenderer : Renderer
---@field bounds Bounds
---@field color Color
---@field flipX boolean Mirrors the sprite about its pivot, left to right.
---@field flipY boolean Mirrors the sprite about its pivot, top to bottom.
---@field sprite Sprite
SpriteRenderer = {}

---@return SpriteRenderer
function SpriteRenderer.New() end

---@param to Color
---@param duration number
---@return userdata
function SpriteRenderer:ColorTo(to, duration) end

--- Fades the alpha of the renderer's colour; the target is the renderer.
---@param alpha number
---@param duration number
---@return userdata
function SpriteRenderer:FadeTo(alpha, duration) end

--- Draws the mesh of the MeshFilter on its scene object with its material. A large mesh (1024 vertices or more) that keeps its shape from one frame to the next is drawn from a copy on the graphics card in one call; a smaller one, or one changed every frame, is drawn together with the sprites around it.
---@class MeshRenderer : Renderer
---@field bounds Bounds
MeshRenderer = {}

---@return MeshRenderer
function MeshRenderer.New() end

--- Holds the mesh that a MeshRenderer on the same scene object draws.
---@class MeshFilter : Component
---@field mesh Mesh
---@field sharedMesh Mesh
MeshFilter = {}

---@return MeshFilter
function MeshFilter.New() end

--- Triangles over vertices with texture coordinates and colours, filled from code. Setting vertices with a different count drops per-vertex arrays of the old count.
---@class Mesh
---@field Version integer Counts changes, so that renderers can tell when to rebuild what they cache.
---@field bounds Bounds
---@field colors Color[]
---@field colors32 Color32[]
---@field name string
---@field normals Vector3[]
---@field triangles integer[] Vertex indices, three per triangle.
---@field uv Vector2[]
---@field vertexCount integer
---@field vertices Vector3[]
Mesh = {}

---@return Mesh
function Mesh.New() end

function Mesh:Clear() end

function Mesh:RecalculateBounds() end

--- Normals from the triangles: each vertex gets the normalised sum of the face normals around it. A face whose corners run clockwise when seen from the −z side (the default camera's view) faces −z.
function Mesh:RecalculateNormals() end

--- Copies source over the vertex colours, reusing their storage when the count is unchanged.
---@param source userdata
function Mesh:SetColors(source) end

--- Copies source over the texture coordinates, reusing their storage when the count is unchanged.
---@param source userdata
function Mesh:SetUVs(source) end

--- Copies source over the vertex positions. A source of the current vertex count reuses the mesh's storage and keeps the other per-vertex arrays, so a mesh rewritten every frame allocates nothing; another count works as setting vertices.
---@param source userdata
function Mesh:SetVertices(source) end

--- A shader with values for its properties, set by name. Reading a property the material never set gives the shader's default. "_MainTex" is the main texture, "_Color" the colour; "_BlendSrc", "_BlendDst" and "_CullMode" decide blending and culling when it draws.
---@class Material
---@field BlendDstProperty string
---@field BlendSrcProperty string
---@field ColorProperty string
---@field CullModeProperty string
---@field color Color
---@field mainTexture Texture
---@field name string
---@field passCount integer
---@field shader Shader
Material = {}

---@param shader Shader
---@return Material
---@overload fun(source: Material): Material
function Material.New(shader) end

---@param propertyName string
---@return Color
function Material:GetColor(propertyName) end

---@param propertyName string
---@return number
function Material:GetFloat(propertyName) end

---@param propertyName string
---@return integer
function Material:GetInt(propertyName) end

---@param propertyName string
---@return Texture
function Material:GetTexture(propertyName) end

---@param propertyName string
---@return Vector4
function Material:GetVector(propertyName) end

--- Whether the shader declares the property.
---@param propertyName string
---@return boolean
function Material:HasProperty(propertyName) end

---@param propertyName string
---@param value Color
function Material:SetColor(propertyName, value) end

---@param propertyName string
---@param value number
function Material:SetFloat(propertyName, value) end

---@param propertyName string
---@param value integer
function Material:SetInt(propertyName, value) end

--- Makes this material's pass the one immediate drawing (Graphics) uses from now on. Returns false for a pass the shader does not have.
---@param pass integer
---@return boolean
function Material:SetPass(pass) end

---@param propertyName string
---@param value Texture
function Material:SetTexture(propertyName, value) end

---@param propertyName string
---@param value Vector4
function Material:SetVector(propertyName, value) end

---@return string
function Material:ToString() end

--- Values one renderer lays over its material's, so that renderers can share a material and still differ (a colour, a texture). Renderers copy the block when it is set, as later changes to it are the caller's.
---@class PropertyBlock
---@field isEmpty boolean
PropertyBlock = {}

---@return PropertyBlock
function PropertyBlock.New() end

function PropertyBlock:Clear() end

---@param name string
---@return Color
function PropertyBlock:GetColor(name) end

---@param name string
---@return number
function PropertyBlock:GetFloat(name) end

---@param name string
---@return integer
function PropertyBlock:GetInt(name) end

---@param name string
---@return Texture
function PropertyBlock:GetTexture(name) end

---@param name string
---@return Vector4
function PropertyBlock:GetVector(name) end

---@param name string
---@return boolean
function PropertyBlock:HasProperty(name) end

---@param name string
---@param value Color
function PropertyBlock:SetColor(name, value) end

---@param name string
---@param value number
function PropertyBlock:SetFloat(name, value) end

---@param name string
---@param value integer
function PropertyBlock:SetInt(name, value) end

---@param name string
---@param value Texture
function PropertyBlock:SetTexture(name, value) end

---@param name string
---@param value Vector4
function PropertyBlock:SetVector(name, value) end

--- A GLSL program (version 330) whose uniforms are the properties materials set by name. The vertex stage receives the attributes vertexPosition (vec3), vertexTexCoord (vec2) and vertexColor (vec4) and the uniform mat4 mvp; the main texture is the sampler "_MainTex". A uniform may give its default in its declaration (uniform vec4 _Color = vec4(1.0);); render state lives in float uniforms as well: "_BlendSrc", "_BlendDst" (BlendFactor) and "_CullMode" (CullMode). The program is compiled on first use inside a GL context, so shaders can be created and inspected without one.
---@class Shader
---@field CompileFailedMessage string Logged as an error once per shader that does not compile; {0} is its name.
---@field FragmentMarker string
---@field FragmentSource string
---@field MainTexture string
---@field Properties userdata[]
---@field VertexMarker string
---@field VertexSource string
---@field isSupported boolean Whether the program compiled; false before its first use in a GL context.
---@field name string
---@field passCount integer Our shaders have one pass each.
Shader = {}

---@param name string
---@param vertexSource string
---@param fragmentSource string
---@return Shader
function Shader.New(name, vertexSource, fragmentSource) end

--- Makes a shader an app brings along findable by Find (and by materials that name it) under name; make runs on the first find. A name already taken keeps its shader.
---@param name string
---@param make fun(): Shader
function Shader.AddBuiltin(name, make) end

--- A built-in shader: "Sprites/Default", "UI/Default", "UI/DistanceFieldText", "Unlit/Texture", "Unlit/VertexColor", or one added with AddBuiltin; null when unknown.
---@param name string
---@return Shader
function Shader.Find(name) end

---@param propertyName string
---@return boolean
function Shader:HasProperty(propertyName) end

--- Reads a shader from one text holding both stages, each introduced by a line "#shader vertex" or "#shader fragment".
---@param name string
---@param text string
---@return Shader
function Shader.Parse(name, text) end

---@param propertyName string
---@return integer
function Shader:PropertyIndex(propertyName) end

---@return string
function Shader:ToString() end

--- Something a material can sample. Texture coordinates run from (0, 0) at the bottom-left corner to (1, 1) at the top-right; the GPU copy exists only inside a GL context and is made on first use.
---@class Texture
---@field filterMode FilterMode
---@field height integer
---@field name string
---@field texelSize Vector2
---@field width integer
---@field wrapMode TextureWrapMode
Texture = {}

---@return string
function Texture:ToString() end

--- A picture with an optional CPU copy of its pixels. The CPU copy is stored in format, row 0 being the bottom row; it is kept while the texture is readable. A texture marked not readable drops the copy once it has reached the GPU (without a GL context it keeps it for the upload, but no longer lets anyone read it).
---@class Texture2D : Texture
---@field format TextureFormat
---@field height integer
---@field isReadable boolean
---@field mipmapCount integer
---@field width integer Setting a new size gives a texture of transparent black pixels (see Reinitialize).
Texture2D = {}

---@param width integer
---@param height integer
---@param format? TextureFormat
---@param mipChain? boolean
---@return Texture2D
function Texture2D.New(width, height, format, mipChain) end

--- Sends changed pixels to the GPU (now, or on first use in a GL context); optionally drops the CPU copy afterwards.
---@param updateMipmaps? boolean
---@param makeNoLongerReadable? boolean
function Texture2D:Apply(updateMipmaps, makeNoLongerReadable) end

---@param format TextureFormat
---@return integer
function Texture2D.BytesPerPixel(format) end

--- The picture as PNG bytes.
---@return string
function Texture2D:EncodeToPNG() end

---@param x integer
---@param y integer
---@return Color
function Texture2D:GetPixel(x, y) end

--- The pixel at (x, y), y counted from the bottom; coordinates are clamped to the edges.
---@param x integer
---@param y integer
---@return Color32
function Texture2D:GetPixel32(x, y) end

--- Every pixel, bottom row first.
---@return Color32[]
function Texture2D:GetPixels32() end

--- A copy of the CPU pixels in storage order: format, row 0 at the bottom.
---@return string
function Texture2D:GetRawTextureData() end

--- Replaces size and pixels with a decoded PNG or JPEG picture (its format becomes RGBA32). With markNonReadable the CPU copy is dropped after upload. Returns false, leaving the texture as it was, when the bytes are not a picture raylib can read.
---@param data string
---@param markNonReadable? boolean
---@return boolean
function Texture2D:LoadImage(data, markNonReadable) end

---@param data string
function Texture2D:LoadRawTextureData(data) end

--- Copies the rectangle source (pixels, origin at the bottom-left) of the active render target (active, or the screen) into this texture at (destX, destY). Call Apply to upload the result.
---@param source Rect
---@param destX integer
---@param destY integer
function Texture2D:ReadPixels(source, destX, destY) end

--- Changes size and format; the pixels become transparent black.
---@param width integer
---@param height integer
---@param newFormat? TextureFormat|nil
---@param mipChain? boolean|nil
---@return boolean
function Texture2D:Reinitialize(width, height, newFormat, mipChain) end

--- Releases the GPU copy; the texture uploads again on next use while it still has its pixels.
function Texture2D:Release() end

---@param x integer
---@param y integer
---@param color Color
function Texture2D:SetPixel(x, y, color) end

---@param colors Color32[]
function Texture2D:SetPixels32(colors) end

--- A texture that can be drawn into: a colour texture (8 bits per channel) with an optional depth buffer. The GPU objects are made by Create or on first use inside a GL context. Changing the size of a created render texture releases it; it is made anew, cleared, at the new size on next use.
---@class RenderTexture : Texture
---@field active RenderTexture The render target draws go to, or null for the screen. Setting it binds the target.
---@field autoGenerateMips boolean With useMipMap, rebuild the mip-maps whenever the texture stops being the target.
---@field depth integer Bits of the depth buffer: 0 for none.
---@field format RenderTextureFormat
---@field height integer
---@field useMipMap boolean
---@field width integer
RenderTexture = {}

---@param width integer
---@param height integer
---@param depth? integer
---@param format? RenderTextureFormat
---@return RenderTexture
function RenderTexture.New(width, height, depth, format) end

--- Makes the GPU objects; false without a GL context or when the driver refuses the framebuffer.
---@return boolean
function RenderTexture:Create() end

---@return boolean
function RenderTexture:IsCreated() end

--- Frees the GPU objects (a bound target is unbound first). The texture can be created again.
function RenderTexture:Release() end

--- Colour formats of render textures. Both keep 8 bits per channel on the GPU.
---@enum RenderTextureFormat
RenderTextureFormat = {
    ARGB32 = 0,
    Default = 7,
}

--- How a texture's CPU pixels are laid out, named by the order of their bytes.
---@enum TextureFormat
TextureFormat = {
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
}

---@enum TextureWrapMode
TextureWrapMode = {
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

---@enum FilterMode
FilterMode = {
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

--- A rectangle of a texture (pixels, origin at the texture's bottom-left) shown at pixelsPerUnit texture pixels per world unit, with the local origin at its pivot.
---@class Sprite
---@field DefaultPixelsPerUnit number
---@field bounds Bounds The mesh's extent in local units.
---@field meshType integer
---@field name string
---@field pivot Vector2 The pivot in pixels from the rectangle's bottom-left corner.
---@field pixelsPerUnit number
---@field rect Rect The sprite's rectangle in the texture, in pixels.
---@field texture Texture
---@field textureRect Rect The part of rect the mesh covers (smaller than it for a trimmed tight mesh).
Sprite = {}

--- A sprite of rect with its pivot given as a fraction of the rectangle ((0.5, 0.5): the centre). A tight mesh trims fully transparent rows and columns when the texture's pixels are readable.
---@param texture Texture
---@param rect Rect
---@param pivot Vector2
---@param pixelsPerUnit? number
---@param meshType? integer
---@return Sprite
function Sprite.Create(texture, rect, pivot, pixelsPerUnit, meshType) end

---@return string
function Sprite:ToString() end

--- The named sorting layers of an engine, drawn in the order they are listed; "Default" is always there. A renderer on a name that is not listed sorts with "Default".
---@class SortingLayers
---@field DefaultLayer string
---@field Names string[]
---@field Version integer Counts changes, so that renderers can cache their layer's place.
SortingLayers = {}

---@return SortingLayers
function SortingLayers.New() end

---@param engine Engine
---@return SortingLayers
function SortingLayers.Of(engine) end

--- The place of a layer in the drawing order (the place of "Default" for an unknown name).
---@param name string
---@return integer
function SortingLayers:OrderOf(name) end

--- Sets the layers, back to front. "Default" keeps its place when listed, or goes first.
---@param ... string
function SortingLayers:Set(...) end

--- Immediate drawing into the bound target (active, or the screen) under the current projection. Primitives use the material whose pass was set last (SetPass), or the default sprite material. Without a GL context every call does nothing. Main thread only.
---@class Graphics
---@field drawCalls integer Material changes sent to the GPU since the render system began the frame.
---@field isAvailable boolean Whether a GL context exists, so that drawing has an effect.
---@field projection userdata
Graphics = {}

---@param mode integer
function Graphics.Begin(mode) end

--- Copies source over the whole of destination, scaled to its size, through material (null: a plain copy that replaces the destination's pixels). The bound target and the projection are as they were afterwards.
---@param source Texture
---@param destination RenderTexture
---@param material? Material
function Graphics.Blit(source, destination, material) end

--- Clears the bound target.
---@param clearDepth boolean
---@param clearColor boolean
---@param backgroundColor Color
function Graphics.Clear(clearDepth, clearColor, backgroundColor) end

---@param color Color
function Graphics.Color(color) end

--- Draws renderer into the bound target under the current projection, as a camera draws it (material, property block, main texture), whether or not it is enabled: for passes that draw chosen renderers themselves, after the cameras.
---@param renderer Renderer
function Graphics.DrawRenderer(renderer) end

--- Writes text into the bound target, at (x, y) pixels from its top-left corner, size pixels high: in the running engine's default UI font, else in raylib's. The projection is as it was afterwards.
---@param text string
---@param x integer
---@param y integer
---@param size integer
---@param color Color
function Graphics.DrawText(text, x, y, size, color) end

--- Draws texture into rect (in the units of the current projection), the texture's bottom edge at the rectangle's y + height when the projection has y growing downwards, with material (null: the default sprite material); the texture becomes the main texture.
---@param rect Rect
---@param texture Texture
---@param material? Material
---@overload fun(rect: Rect, texture: Texture, sourceRect: Rect, material: Material, color: Color32)
function Graphics.DrawTexture(rect, texture, material) end

--- Draws the vertices given since Begin with the current material.
function Graphics.End() end

--- A projection in pixels: x = left at the left edge of the target, right at its right edge, y = bottom at its bottom edge and top at its top. (0, width, height, 0) puts the origin at the top-left with y growing downwards. The view becomes identity.
---@param left number
---@param right number
---@param bottom number
---@param top number
function Graphics.LoadPixelProjection(left, right, bottom, top) end

--- Loads a projection and a view (world to camera) matrix.
---@param projection userdata
---@param view userdata
function Graphics.LoadProjection(projection, view) end

--- The width in pixels DrawText gives text; 0 without a GL context.
---@param text string
---@param size integer
---@return integer
function Graphics.MeasureText(text, size) end

--- Restores what the last PushProjection saved.
function Graphics.PopProjection() end

--- Gets Blit's default material ready now: makes it and, in a GL context, compiles its shader, work that the first blit would otherwise do in its frame. Painters call it when they are set up.
function Graphics.PrepareBlit() end

--- Saves the projection and view matrices.
function Graphics.PushProjection() end

---@param u number
---@param v number
function Graphics.TexCoord(u, v) end

---@param x number
---@param y number
---@param z? number
---@overload fun(v: Vector3)
function Graphics.Vertex(x, y, z) end

--- An axis-aligned box given by its centre and half size.
---@class Bounds
---@field center Vector3
---@field extents Vector3
---@field max Vector3
---@field min Vector3
---@field size Vector3
Bounds = {}

---@return Bounds
---@overload fun(center: Vector3, size: Vector3): Bounds
function Bounds.New() end

---@param p Vector3
---@return boolean
function Bounds:Contains(p) end

---@param other Bounds
---@return boolean
---@overload fun(obj: any): boolean
function Bounds:Equals(other) end

---@return integer
function Bounds:GetHashCode() end

---@param min Vector3
---@param max Vector3
function Bounds:SetMinMax(min, max) end

---@return string
function Bounds:ToString() end

--- Colours along 0 … 1: keys at times, blended linearly between neighbours and held beyond the first and the last. Keys need not be sorted; a gradient without keys is white.
---@class Gradient
---@field keys Gradient.Key[]
Gradient = {}

---@return Gradient
---@overload fun(...: Gradient.Key): Gradient
function Gradient.New() end

---@param time number
---@return Color
function Gradient:Evaluate(time) end

--- A colour at a time of the gradient.
---@class Gradient.Key
---@field color Color
---@field time number
Gradient.Key = {}

---@return Gradient.Key
---@overload fun(time: number, color: Color): Gradient.Key
function Gradient.Key.New() end

--- Blend factors as materials store them in "_BlendSrc" and "_BlendDst".
---@enum BlendFactor
BlendFactor = {
    Zero = 0,
    One = 1,
    DstColor = 2,
    SrcColor = 3,
    OneMinusDstColor = 4,
    SrcAlpha = 5,
    OneMinusSrcColor = 6,
    DstAlpha = 7,
    OneMinusDstAlpha = 8,
    SrcAlphaSaturate = 9,
    OneMinusSrcAlpha = 10,
}

--- The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the parent's size, min and max), a pivot (fraction of its own size), an anchored position (the pivot's offset from the anchor point) and a size delta (its size minus the anchors' span). Units are canvas units, y up. The local position follows from these and the parent's rectangle and is kept in step when either changes; writing the local (or world) position moves the anchored position along.
---@class UIRectangle : Transform
---@field anchorMax Vector2
---@field anchorMin Vector2
---@field anchoredPosition Vector2
---@field lowerLeftOffset Vector2 The lower-left corner relative to the lower-left anchor.
---@field pivot Vector2
---@field rect Rect The rectangle in local space: the pivot is the origin.
---@field sizeDelta Vector2
---@field upperRightOffset Vector2 The upper-right corner relative to the upper-right anchor.
UIRectangle = {}

---@return UIRectangle
function UIRectangle.New() end

--- The corners in world space: bottom-left, top-left, top-right, bottom-right.
---@param corners Vector3[]
function UIRectangle:GetCornersInWorld(corners) end

---@param to Vector2
---@param duration number
---@return userdata
function UIRectangle:MoveAnchoredTo(to, duration) end

--- Moves the anchored x alone; y stays free for others to change meanwhile.
---@param to number
---@param duration number
---@return userdata
function UIRectangle:MoveAnchoredXTo(to, duration) end

---@param to number
---@param duration number
---@return userdata
function UIRectangle:MoveAnchoredYTo(to, duration) end

---@param x number
function UIRectangle:SetAnchoredPosX(x) end

---@param y number
function UIRectangle:SetAnchoredPosY(y) end

---@param height number
function UIRectangle:SetHeight(height) end

--- Sets the size along one axis (0: x, 1: y), keeping the anchors.
---@param axis integer
---@param size number
function UIRectangle:SetSize(axis, size) end

--- Sets the size delta's x (the width when the anchors meet).
---@param width number
function UIRectangle:SetWidth(width) end

---@param to Vector2
---@param duration number
---@return userdata
function UIRectangle:SizeTo(to, duration) end

--- The root of a UI tree. A root canvas spans the screen: in canvas units its size is the screen's size divided by the scale (from a CanvasScaler on the same object, else scaleFactor), and its object's local scale carries that scale. Overlay canvases are drawn above the scene, higher sortingOrder above lower; a canvas inside another is drawn as part of it. Adding a canvas gives its object a UIRectangle.
---@class Canvas : Component
---@field camera Camera The camera of a ScreenSpaceCamera canvas.
---@field cameraDistance number How far in front of its camera a camera canvas lies, in world units.
---@field isRootCanvas boolean
---@field mode CanvasRenderMode
---@field rectangle UIRectangle
---@field rootCanvas Canvas
---@field scaleFactor number Pixels per canvas unit when no scaler sits on the canvas; the scaler's result otherwise.
---@field sortingOrder integer
Canvas = {}

---@return Canvas
function Canvas.New() end

--- The world point on this canvas's plane under a screen point.
---@param screenPoint Vector2
---@return Vector3
function Canvas:ScreenToWorld(screenPoint) end

--- The screen point of a world point on this canvas.
---@param worldPoint Vector3
---@return Vector2
function Canvas:WorldToScreen(worldPoint) end

---@enum CanvasRenderMode
CanvasRenderMode = {
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}

--- Sets the scale of the root canvas on its object, so that UI authored for referenceResolution fits any screen. Applied whenever the UI is brought up to date (before pointer events and before drawing).
---@class CanvasScaler : Component
---@field heightWeight number 0 fits the width, 1 the height; in between blends on a logarithmic scale.
---@field matchMode CanvasMatchMode
---@field referenceResolution Vector2
---@field scaleFactor number Pixels per canvas unit in FixedScale.
---@field scaleMode CanvasScaleMode
CanvasScaler = {}

---@return CanvasScaler
function CanvasScaler.New() end

--- The scale for a screen of the given size.
---@param screenWidth number
---@param screenHeight number
---@return number
function CanvasScaler:ScaleFor(screenWidth, screenHeight) end

---@enum CanvasScaleMode
CanvasScaleMode = {
    FixedScale = 0,
    FitReference = 1,
}

--- How a screen whose shape differs from the reference resolution is met.
---@enum CanvasMatchMode
CanvasMatchMode = {
    Blend = 0,
    Expand = 1,
    Shrink = 2,
}

--- Settings for a whole UI subtree: its opacity multiplies into every graphic below, and it can make that subtree transparent to the pointer or not interactable. Groups nest (multiplying) unless one ignores its parents.
---@class CanvasGroup : Component
---@field alpha number
---@field blocksRaycasts boolean Whether the graphics below catch the pointer (they still need to be raycast targets).
---@field ignoresOuterGroups boolean Stop here: groups above this one do not apply below it.
---@field interactable boolean Whether buttons below react.
CanvasGroup = {}

---@return CanvasGroup
function CanvasGroup.New() end

--- Fades the group's opacity.
---@param alpha number
---@param duration number
---@return userdata
function CanvasGroup:FadeTo(alpha, duration) end

--- Something the UI draws in its rectangle: its colour is multiplied by a tint (set by buttons) and by the opacity of the canvas groups above. A graphic that is a raycast target catches the pointer over its rectangle. Draw order is hierarchy order: parents before children, siblings in sibling order. Adding a graphic gives its object a UIRectangle.
---@class Graphic : Component
---@field canvas Canvas The nearest canvas above (or on) this object, or null.
---@field color Color
---@field depth integer The place in its root canvas's draw order given by the last layout pass; -1 when not drawn.
---@field material Material The material drawn with; null: the default sprite material.
---@field raycastTarget boolean Whether the pointer hits this graphic.
---@field rectangle UIRectangle
---@field tint Color A colour multiplied in at drawing, apart from color; buttons show their states with it.
Graphic = {}

---@param to Color
---@param duration number
---@return userdata
function Graphic:ColorTo(to, duration) end

--- Whether a screen point hits this graphic's rectangle (masks and groups not considered).
---@param screenPoint Vector2
---@return boolean
function Graphic:ContainsScreenPoint(screenPoint) end

--- Fades the alpha of the graphic's colour.
---@param alpha number
---@param duration number
---@return userdata
function Graphic:FadeTo(alpha, duration) end

--- Whether a world point on the canvas's plane hits this graphic; by default, when it lies in the rectangle.
---@param worldPoint Vector3
---@return boolean
function Graphic:IsHitAt(worldPoint) end

--- A sprite (or plain colour without one) drawn over the rectangle, whole or sliced into nine parts.
---@class Image : Graphic
---@field border Vector4 The parts of the sprite, in its pixels, that keep their size when sliced: left, bottom, right, top.
---@field drawCenter boolean Sliced images without this leave the centre part out.
---@field sprite Sprite
---@field type ImageType
Image = {}

---@return Image
function Image.New() end

--- Sizes the rectangle to the sprite's pixels (at 100 pixels per canvas unit for a sprite of 100 pixels per unit).
function Image:SizeToSprite() end

---@enum ImageType
ImageType = {
    Simple = 0,
    Sliced = 1,
}

--- A texture drawn over the rectangle, the part given by uvRect.
---@class RawImage : Graphic
---@field texture Texture
---@field uvRect Rect The area of the texture shown, in texture coordinates (v up).
RawImage = {}

---@return RawImage
function RawImage.New() end

--- Text drawn in the rectangle with a font, a size in canvas units and an alignment. Without a font of its own it uses the engine's default UI font (Default), and raylib's font when there is none. It can wrap at the rectangle's width (wrap), be cut or shrunk when it does not fit (overflow) and space its lines (lineSpacing); Layout gives the lines as they are drawn.
---@class Text : Graphic
---@field alignment UIAlignment
---@field font UIFont
---@field fontSize number
---@field lineCount integer The number of lines drawn.
---@field lineSpacing number A multiple of the font's line height from the top of one line to the top of the next.
---@field minFontSize number The smallest size Shrink goes down to, in canvas units.
---@field overflow TextOverflow What happens to text that does not fit the rectangle.
---@field preferredHeight number The height of the text at fontSize, wrapped at the rectangle's width when it wraps, however high the rectangle is.
---@field preferredWidth number The width of the widest line without wrapping, at fontSize.
---@field shownFont UIFont The font the text is drawn with: its own, else the default UI font; null: raylib's.
---@field shownFontSize number The size the text is drawn at: fontSize, or less when it shrank to fit.
---@field text string
---@field wrap boolean Whether lines break between words at the rectangle's width.
Text = {}

---@return Text
function Text.New() end

--- The text laid out in the rectangle as it is drawn, in canvas units.
---@return TextLayout
function Text:Layout() end

--- What a Text does with text that does not fit its rectangle.
---@enum TextOverflow
TextOverflow = {
    Overflow = 0,
    Ellipsis = 1,
    Shrink = 2,
}

--- Text broken into lines for a box, at the size it is drawn: the UI draws exactly these lines, so what is measured is what shows. Lines break at "\n"; with wrapping, also between words where a line would pass the box's width (a word longer than the width is broken between characters), and the spaces at a break are dropped. Sizes are in the units of the box (canvas units for a Text).
---@class TextLayout
---@field fontSize number The size the text is drawn at (smaller than asked for when it shrank to fit).
---@field height number From the top of the first line to the bottom of the last.
---@field lineAdvance number From the top of one line to the top of the next.
---@field lineHeight number The height of one line.
---@field lines TextLine[]
---@field truncated boolean Whether lines or characters were left out to fit the box.
---@field width number The widest line.
TextLayout = {}

--- Lays text out with font (raylib's font when null).
---@param text string
---@param font UIFont
---@param fontSize number
---@param box Vector2
---@param wrap? boolean
---@param overflow? TextOverflow
---@param minFontSize? number
---@param lineSpacing? number
---@return TextLayout
function TextLayout.Lay(text, font, fontSize, box, wrap, overflow, minFontSize, lineSpacing) end

--- One line of laid-out text and its width in the units it was laid out in.
---@class TextLine
---@field text string
---@field width number
TextLine = {}

---@return TextLine
---@overload fun(text: string, width: number): TextLine
function TextLine.New() end

---@param obj any
---@return boolean
---@overload fun(other: TextLine): boolean
function TextLine:Equals(obj) end

---@return integer
function TextLine:GetHashCode() end

---@return string
function TextLine:ToString() end

--- A font for UI text: a signed-distance atlas (a grey PNG, 0.5 on the glyphs' edges, brighter inside) and the metrics of its glyphs, which the PNG carries in a "tEXt" chunk named MetricsKeyword. The content tool draws such fonts from stroke outlines; they stay sharp at any size because the UI draws them through a distance-field shader. Measuring needs no GL context.
---@class UIFont
---@field DefaultResource string The built-in resource that text without a font of its own is drawn with.
---@field MetricsKeyword string The keyword of the PNG text chunk holding the metrics JSON.
---@field ascent number From the top of a line to its baseline, in ems.
---@field atlas Texture2D The distance field the glyphs are drawn from.
---@field ellipsis string
---@field lineHeight number The height of a line at a line spacing of 1, in ems.
---@field name string
UIFont = {}

--- The engine's default UI font (the built-in resource DefaultResource), or null without one.
---@param engine Engine
---@return UIFont
function UIFont.Default(engine) end

--- Reads a font from its atlas PNG. The metrics JSON: "ascent" and "lineHeight" in ems, and "glyphs", a list of {"char", "advance" (ems), "plane": [left, bottom, right, top] (ems from the pen, y up), "atlas": [x, y, width, height] (pixels from the atlas's top-left corner)}.
---@param name string
---@param png string
---@return UIFont
function UIFont.FromPng(name, png) end

--- The glyph drawn for c: its own, a space's for a tab, else the font's "?".
---@param c string
---@return userdata
function UIFont:Glyph(c) end

---@param c string
---@return boolean
function UIFont:HasGlyph(c) end

--- The width of s on one line at fontSize.
---@param s string
---@param fontSize number
---@return number
function UIFont:MeasureWidth(s, fontSize) end

--- Frees the atlas's GL texture.
function UIFont:Release() end

--- Where content sits in a rectangle.
---@enum UIAlignment
UIAlignment = {
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

--- Raises clicked when a primary press begins and ends on it. Shows its state by tinting tinted (the graphic on its object unless set): normal, highlighted under the pointer, pressed, disabled. It does not react while interactable is off or a canvas group above is not interactable.
---@class Button : Component
---@field clicked userdata Raised on a click; scripts add listeners.
---@field hoverTint Color
---@field idleTint Color
---@field interactable boolean Whether the button reacts; off, it shows offTint.
---@field offTint Color
---@field pressTint Color
---@field tinted Graphic
Button = {}

---@return Button
function Button.New() end

---@return boolean
function Button:IsInteractable() end

---@param eventData PointerEvent
function Button:OnPointerClick(eventData) end

---@param eventData PointerEvent
function Button:OnPointerDown(eventData) end

---@param eventData PointerEvent
function Button:OnPointerEnter(eventData) end

---@param eventData PointerEvent
function Button:OnPointerExit(eventData) end

---@param eventData PointerEvent
function Button:OnPointerUp(eventData) end

--- Lets the user drag a content rectangle inside a viewport (this object's rectangle unless viewport is set), horizontally, vertically or both. The content follows the pointer; past an edge it resists (elastic) or stops (clamped). Let go, it glides on with its speed, slowing by speedKeptPerSecond per second, and an elastic content springs back inside. The glide and the spring run in the after-frame update, on unscaled time. Derived views may override the drag handlers, the after-frame update and Rebuild; the layout pass rebuilds the view when it is enabled, when its content or viewport changes size, and after a layout group below it rearranged.
---@class ScrollView : Component
---@field content UIRectangle
---@field edges integer
---@field horizontal boolean
---@field inertia boolean
---@field isDragging boolean
---@field moved userdata Raised whenever the content moves.
---@field speedKeptPerSecond number The fraction of its speed a gliding content keeps after one second.
---@field springTime number Seconds an elastic content takes, roughly, to spring back inside.
---@field velocity Vector2 Canvas units per second the content glides with.
---@field vertical boolean
---@field viewport UIRectangle
---@field wheelStep number Canvas units moved per unit of wheel movement.
ScrollView = {}

---@return ScrollView
function ScrollView.New() end

---@param eventData PointerEvent
function ScrollView:OnBeginDrag(eventData) end

---@param eventData PointerEvent
function ScrollView:OnDrag(eventData) end

---@param eventData PointerEvent
function ScrollView:OnEndDrag(eventData) end

---@param eventData PointerEvent
function ScrollView:OnScroll(eventData) end

--- In PostLayout: takes the new bounds as the resting state.
---@param stage integer
function ScrollView:Rebuild(stage) end

function ScrollView:Stop() end

--- Arranges the active child rectangles of its object in a row or a column, keeping each child's size, inside the padding, with spacing between them and the whole run placed by alignment. It rearranges in the layout pass whenever its children, their sizes or its own settings change; a disabled group leaves the children where they are.
---@class LayoutGroup : Component
---@field alignment UIAlignment
---@field padding userdata
---@field spacing number
LayoutGroup = {}

--- Arranges now (any time; the layout pass does it by itself).
function LayoutGroup:Arrange() end

--- Has the group arrange again in the next layout pass even if nothing it watches changed.
function LayoutGroup:SetLayoutDirty() end

--- Arranges the children left to right.
---@class RowLayoutGroup : LayoutGroup
RowLayoutGroup = {}

---@return RowLayoutGroup
function RowLayoutGroup.New() end

--- Arranges the children top to bottom.
---@class ColumnLayoutGroup : LayoutGroup
ColumnLayoutGroup = {}

---@return ColumnLayoutGroup
function ColumnLayoutGroup.New() end

--- Clips the drawing of the UI below this object to its rectangle; the pointer misses what lies outside it.
---@class RectMask : Component
RectMask = {}

---@return RectMask
function RectMask.New() end

--- What the event system knows about one pointer (the mouse with one of its buttons, or a finger). One record lives as long as the pointer and is handed to every receiver, so it changes as the pointer goes on. Positions are screen pixels, origin bottom-left.
---@class PointerEvent
---@field MouseLeftId integer Pointer ids of the mouse buttons; fingers use their finger ids.
---@field MouseMiddleId integer
---@field MouseRightId integer
---@field button PointerButton
---@field canClick boolean The press can still end in a click (it has not turned into a drag).
---@field clickTime number Real time since start-up of the last press, seconds.
---@field delta Vector2 The movement since the last frame.
---@field draggedObject SceneObject The object that receives the drag events of this press.
---@field hit userdata|nil The top-most hit under the pointer this frame.
---@field hoveredObject SceneObject The object under the pointer that received the enter event.
---@field isDragging boolean
---@field moved boolean
---@field needsDragThreshold boolean Whether a drag needs the event system's pixel threshold to begin.
---@field pointerId integer
---@field position Vector2
---@field pressCount integer Presses in quick succession on the same object.
---@field pressHit userdata|nil The top-most hit when the press began.
---@field pressPosition Vector2 Where the current (or last) press began.
---@field pressedObject SceneObject The object that received the press (or would receive its click).
---@field wheelDelta Vector2 The wheel's movement this frame (mouse only).
PointerEvent = {}

---@return PointerEvent
function PointerEvent.New() end

---@return string
function PointerEvent:ToString() end

--- Turns the pointers of the InputSystem into UI events, in its each-frame hook: it brings the UI up to date, ray-casts every pointer through all ray casters (top-most hit first) and sends enter/exit, down/up/click and begin-drag/drag/end-drag. An event goes to the hit object or, when no component there receives it, to the nearest parent with a receiver; every receiving component of that object gets it. Exit and enter go to each object the pointer left or came over. While fingers touch the screen the fingers are the pointers; otherwise the mouse is, one pointer per button (the left one also hovers). Only the current event system does this work.
---@class UIEventSystem : Component
---@field current UIEventSystem The event system that handles the pointers of the current engine, or null.
---@field dragThreshold integer How far, in pixels, a press must move before it becomes a drag.
---@field multiClickTime number Presses on the same object closer than this (real seconds) count up pressCount.
UIEventSystem = {}

---@return UIEventSystem
function UIEventSystem.New() end

--- Hides the pointer with this id (a finger id, or MouseLeftId for every mouse button) from the UI for the current frame, as something drawn above every canvas would: it hits nothing, so it neither presses, clicks nor hovers UI objects, while a press held from before still gets its up. Call it before the event system handles the frame, from an input step.
---@param pointerId integer
function UIEventSystem:BlockPointerThisFrame(pointerId) end

--- The first object from start upwards that has an active receiver of T.
---@param T table
---@param start SceneObject
---@return SceneObject
function UIEventSystem.FindReceiver(T, start) end

--- Whether the mouse is over a UI object that received its enter event.
---@return boolean
---@overload fun(pointerId: integer): boolean
function UIEventSystem:IsPointerOverUIObject() end

--- Clears results and fills it with the hits of every ray caster, top-most first.
---@param eventData PointerEvent
---@param results userdata[]
function UIEventSystem:RaycastAll(eventData, results) end

--- Plays a clip from its scene object. The playback clock advances with each frame's unscaled time from the frame after Play, stops while paused or while the listener is paused, and a clip that does not loop ends (reads not playing, time 0) once the clock reaches its length. Without an audio device nothing sounds but everything reads the same. Clip, volume, loop, mute and play-on-awake are authored fields (templates set them, copies keep them); the playback state is not copied.
---@class AudioSource : Component
---@field clip AudioClip
---@field isPlaying boolean Playing (also while the listener is paused), not paused, not stopped.
---@field loop boolean
---@field mute boolean
---@field playOnAwake boolean Play as soon as the source is enabled, when it has a clip.
---@field time number Seconds into the clip.
---@field volume number 0 to 1.
AudioSource = {}

---@return AudioSource
function AudioSource.New() end

function AudioSource:Pause() end

--- Plays from the start (or restarts); without a clip nothing happens.
function AudioSource:Play() end

function AudioSource:Stop() end

function AudioSource:UnPause() end

--- Decoded sound: WAV, OGG Vorbis or MP3. Decoding needs no audio device; the playable copy is made when a device is open and a source first plays the clip.
---@class AudioClip
---@field channels integer
---@field frequency integer
---@field length number Seconds.
---@field name string
---@field samples integer Sample frames (one sample of every channel).
AudioClip = {}

--- A clip from the bytes of a WAV, OGG or MP3 file, or null when they are none of these or do not decode.
---@param data string
---@param name? string
---@return AudioClip
function AudioClip.Decode(data, name) end

function AudioClip:Dispose() end

---@return string
function AudioClip:ToString() end

--- What the whole app hears: the global volume and pause of the current engine.
---@class AudioListener
---@field pause boolean While true, no source advances or sounds; sources keep reading as playing.
---@field volume number 0 to 1; it scales every source. Starts at 1.
AudioListener = {}

--- The pointer state of the frame, read from an IPointerSource at the start of every frame. Positions are screen pixels with the origin at the bottom-left corner. Fingers are reported in the order they touched; a finger that lifted is reported once more, with Up. With MultiTouchEnabled off only one finger is seen: the first to touch while no other was tracked; fingers that touched meanwhile stay unseen until they lift. The mouse acts as the primary pointer: while fingers are down, mouse button 0 and the mouse position follow the first of them. Keys come from KeySource (by default the pointer source, when it also reads keys). The back action (Escape on a desktop keyboard, Back on a phone) raises backPressed once per press, in the input step, before any component's hook of that frame.
---@class InputSystem
---@field BackKeys KeyCode[] The keys that count as the back action.
---@field Current InputSystem The input system of the current engine, or null.
---@field Engine Engine
---@field KeySource userdata Where keys are read from; none: no key is ever down.
---@field Source userdata
---@field anyKey boolean Whether any key is down this frame.
---@field backDown boolean Whether the back action happened this frame.
---@field backPressed LuaEvent add and remove fun() Raised once per press of a back key (BackKeys), in the frame it went down. Handlers run in the input step; an exception in one is logged and the others still run.
---@field multiTouchEnabled boolean The engine's multi-touch switch.
---@field pointerDelta Vector2 How far the primary pointer moved since the last frame.
---@field pointerPosition Vector2 The primary pointer's position this frame.
---@field scrollDelta Vector2 The mouse wheel's movement this frame.
---@field touchCount integer The fingers reported this frame, ended ones included.
---@field touches userdata[]
InputSystem = {}

--- The pointer state of the frame, read from an IPointerSource at the start of every frame. Positions are screen pixels with the origin at the bottom-left corner. Fingers are reported in the order they touched; a finger that lifted is reported once more, with Up. With MultiTouchEnabled off only one finger is seen: the first to touch while no other was tracked; fingers that touched meanwhile stay unseen until they lift. The mouse acts as the primary pointer: while fingers are down, mouse button 0 and the mouse position follow the first of them. Keys come from KeySource (by default the pointer source, when it also reads keys). The back action (Escape on a desktop keyboard, Back on a phone) raises backPressed once per press, in the input step, before any component's hook of that frame.
---@param source userdata
---@param keys? userdata
---@return InputSystem
function InputSystem.New(source, keys) end

function InputSystem:Dispose() end

--- The button went down this frame.
---@param button integer
---@return boolean
---@overload fun(button: PointerButton): boolean
function InputSystem:GetButtonDown(button) end

---@param button integer
---@return boolean
---@overload fun(button: PointerButton): boolean
function InputSystem:GetButtonHeld(button) end

--- The button went up this frame.
---@param button integer
---@return boolean
---@overload fun(button: PointerButton): boolean
function InputSystem:GetButtonUp(button) end

--- The key is down this frame.
---@param key KeyCode
---@return boolean
function InputSystem:GetKey(key) end

--- The key went down this frame.
---@param key KeyCode
---@return boolean
function InputSystem:GetKeyDown(key) end

--- The key went up this frame.
---@param key KeyCode
---@return boolean
function InputSystem:GetKeyUp(key) end

---@param index integer
---@return userdata
function InputSystem:TouchAt(index) end

--- Keys by what they are, for GetKey and its kin. The numbers are those of the desktop keyboard layer the window host reads (printable keys are their upper-case ASCII code), so a source can pass them through; scripts read them as numbers.
---@enum KeyCode
KeyCode = {
    None = 0,
    Back = 4,
    Menu = 5,
    VolumeUp = 24,
    VolumeDown = 25,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65,
    B = 66,
    C = 67,
    D = 68,
    E = 69,
    F = 70,
    G = 71,
    H = 72,
    I = 73,
    J = 74,
    K = 75,
    L = 76,
    M = 77,
    N = 78,
    O = 79,
    P = 80,
    Q = 81,
    R = 82,
    S = 83,
    T = 84,
    U = 85,
    V = 86,
    W = 87,
    X = 88,
    Y = 89,
    Z = 90,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    RightArrow = 262,
    LeftArrow = 263,
    DownArrow = 264,
    UpArrow = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    F1 = 290,
    F2 = 291,
    F3 = 292,
    F4 = 293,
    F5 = 294,
    F6 = 295,
    F7 = 296,
    F8 = 297,
    F9 = 298,
    F10 = 299,
    F11 = 300,
    F12 = 301,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

--- A pointer and key source driven by code: press, move and release fingers, mouse buttons and keys between frames; the input system sees the state as it stands when the next frame starts.
---@class ScriptedPointerSource
---@field MousePosition Vector2
---@field PendingScroll Vector2 Wheel movement reported in the next frame only.
ScriptedPointerSource = {}

---@return ScriptedPointerSource
function ScriptedPointerSource.New() end

---@param id integer
---@param position Vector2
function ScriptedPointerSource:Move(id, position) end

---@param position Vector2
function ScriptedPointerSource:MoveMouse(position) end

---@param id integer
---@param position Vector2
function ScriptedPointerSource:Press(id, position) end

---@param key KeyCode
function ScriptedPointerSource:PressKey(key) end

---@param button? PointerButton
function ScriptedPointerSource:PressMouse(button) end

---@param snapshot userdata
function ScriptedPointerSource:Read(snapshot) end

---@param held userdata
function ScriptedPointerSource:ReadKeys(held) end

---@param id integer
function ScriptedPointerSource:Release(id) end

---@param key KeyCode
function ScriptedPointerSource:ReleaseKey(key) end

---@param button? PointerButton
function ScriptedPointerSource:ReleaseMouse(button) end

--- Presses and releases the key before the next frame: that frame sees it down, the one after up.
---@param key KeyCode
function ScriptedPointerSource:TapKey(key) end

--- Where a finger is in its life during the current frame.
---@enum TouchPhase
TouchPhase = {
    Down = 0,
    Moved = 1,
    Still = 2,
    Up = 3,
}

--- Mouse buttons by their index; a finger counts as Left.
---@enum PointerButton
PointerButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

--- One GET of an "http://", "https://" or "file://" address. The transfer runs on background threads; everything it produces (status and headers, each chunk for the receiver, the end) is delivered on the main thread in the posted-work phase of a frame, so a cooperative task that yields the request resumes in the frame in which IsDone became true. The body is streamed: the reader stops while BytesInFlight bytes of chunks wait for the main thread, so one frame takes at most that much of one request. Create, configure and read it on the main thread only.
---@class WebRequest
---@field AbortedError string
---@field BytesInFlight integer How far the background reader may run ahead of the main thread (at least two chunks).
---@field BytesReceived integer Body bytes delivered to the receiver so far.
---@field ContentLength integer|nil The length the response announced, or null.
---@field DisposeReceiverWithRequest boolean Whether Dispose disposes Receiver as well.
---@field Error string Why the request failed, or null.
---@field IsDone boolean
---@field IsError boolean True on any failure: no answer, a cut-off or mismatched body, a status of 400 or more, an abort.
---@field Progress number The receiver's progress, or the share of the announced length that arrived.
---@field Receiver userdata Where the body goes; null: it is read and dropped. Set before Send.
---@field Result RequestResult
---@field StallTimeoutSeconds number Seconds the transfer may go without receiving a byte (before the answer and within the body); 0: no limit. Time in which received chunks wait for the main thread does not count.
---@field StalledError string
---@field StatusCode integer The HTTP status; 0 until the response headers arrived. A local file reads 200, a missing one 404.
---@field TimeoutError string
---@field TimeoutForLength fun(arg: integer): integer When set and the response announces its length, the whole transfer may take this many seconds for that length (counted from Send) instead of TimeoutSeconds.
---@field TimeoutSeconds integer Seconds the whole transfer may take; 0: no limit.
---@field Url string
WebRequest = {}

---@param url string
---@param receiver? userdata
---@return WebRequest
function WebRequest.New(url, receiver) end

--- Stops the transfer: the request is done at once with AbortedError, unless it was done already.
function WebRequest:Abort() end

--- How many chunks of chunkSize bytes may wait for the main thread at once.
---@param chunkSize integer
---@return integer
function WebRequest.ChunksInFlight(chunkSize) end

--- Aborts a transfer still running and, unless told otherwise, disposes the receiver.
function WebRequest:Dispose() end

--- A response header, or null (names are matched without regard to case).
---@param name string
---@return string
function WebRequest:GetResponseHeader(name) end

--- Starts the transfer and returns at once.
---@return WebRequest
function WebRequest:Send() end

--- Adds a request header (an empty value is sent as empty). Call before Send.
---@param name string
---@param value string
function WebRequest:SetRequestHeader(name, value) end

--- Where a WebRequest stands; every value but InProgress and Success is an error.
---@enum RequestResult
RequestResult = {
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataError = 4,
    Aborted = 5,
}

--- Something that changes over time in the engine's tween phase: after a delay it runs for its duration and then completes, calling its completion callbacks once. The start value is taken when the delay has passed. A tween created during a frame takes its first step in the next frame. When its target (a component or a scene object) is destroyed, the tween ends quietly: no more changes, no callback.
---@class Tween
---@field IsActive boolean
---@field Owner Sequence The sequence that drives this tween, or null.
---@field State TweenState
---@field TotalDuration number Delay plus duration.
---@field delay number
---@field duration number Seconds from the end of the delay to the end value.
---@field ease Ease
---@field target any What the tween changes; Kill finds tweens by it.
---@field unscaledTime boolean Runs on unscaled time (it ignores the time scale).
Tween = {}

--- Stops the tween. With complete it first jumps to its end value and runs its completion callbacks; without, values stay where they are and no callback runs.
---@param complete? boolean
function Tween:Kill(complete) end

--- Adds a callback that runs once when the tween reaches its end (also when killed with completion).
---@param callback fun()
---@return Tween
function Tween:OnComplete(callback) end

---@param seconds number
---@return Tween
function Tween:WithDelay(seconds) end

---@param value Ease
---@return Tween
function Tween:WithEase(value) end

---@param value? boolean
---@return Tween
function Tween:WithUnscaledTime(value) end

--- Tweens, pauses and callbacks on one time line: Then starts a tween when everything before it has ended, With starts it together with the last appended one, At at a given time. The tweens in a sequence are driven by it alone (their own delays still count); killing the sequence stops them. A sequence ignores its ease: its parts keep their own.
---@class Sequence : Tween
---@field TotalDuration number
Sequence = {}

---@param atTime number
---@param tween Tween
---@return Sequence
function Sequence:At(atTime, tween) end

---@param tween Tween
---@return Sequence
function Sequence:Then(tween) end

---@param callback fun()
---@return Sequence
function Sequence:ThenCall(callback) end

---@param seconds number
---@return Sequence
function Sequence:ThenWait(seconds) end

---@param tween Tween
---@return Sequence
function Sequence:With(tween) end

--- Makes tweens of any value through a getter and a setter, and sequences, in the current engine (or the engine of a component target). The typed shortcuts live in TweenExtensions and UITweenExtensions.
---@class Tweens
Tweens = {}

--- A tween of the alpha of a colour value, leaving its other channels alone.
---@param target any
---@param getter fun(): Color
---@param setter fun(obj: Color)
---@param to number
---@param duration number
---@return userdata
function Tweens.Alpha(target, getter, setter, to, duration) end

--- Stops every tween of target in the current engine (see Kill).
---@param target any
---@param complete? boolean
---@return integer
function Tweens.Kill(target, complete) end

--- An empty sequence; fill it before the next frame.
---@param target? any
---@return Sequence
function Tweens.Sequence(target) end

---@param target any
---@param getter fun(): number
---@param setter fun(obj: number)
---@param to number
---@param duration number
---@return userdata
---@overload fun(target: any, getter: fun(): Vector2, setter: fun(obj: Vector2), to: Vector2, duration: number): userdata
---@overload fun(target: any, getter: fun(): Vector3, setter: fun(obj: Vector3), to: Vector3, duration: number): userdata
---@overload fun(target: any, getter: fun(): Color, setter: fun(obj: Color), to: Color, duration: number): userdata
---@overload fun(target: any, getter: fun(): Quaternion, setter: fun(obj: Quaternion), to: Quaternion, duration: number): userdata
function Tweens.To(target, getter, setter, to, duration) end

--- Tweens of a transform's place, scale and rotation (the target is the transform) and of a sprite renderer's colour.
---@class TweenExtensions
TweenExtensions = {}

---@param renderer SpriteRenderer
---@param to Color
---@param duration number
---@return userdata
function TweenExtensions.ColorTo(renderer, to, duration) end

--- Fades the alpha of the renderer's colour; the target is the renderer.
---@param renderer SpriteRenderer
---@param alpha number
---@param duration number
---@return userdata
function TweenExtensions.FadeTo(renderer, alpha, duration) end

--- Stops the tweens whose target is this component (see Kill).
---@param target Component
---@param complete? boolean
---@return integer
function TweenExtensions.KillTweens(target, complete) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return userdata
function TweenExtensions.MoveLocalTo(transform, to, duration) end

--- Moves the world position.
---@param transform Transform
---@param to Vector3
---@param duration number
---@return userdata
function TweenExtensions.MoveTo(transform, to, duration) end

--- Turns the local rotation to the given Euler angles (degrees), the shortest way.
---@param transform Transform
---@param eulerAngles Vector3
---@param duration number
---@return userdata
function TweenExtensions.RotateLocalTo(transform, eulerAngles, duration) end

---@param transform Transform
---@param to Vector3
---@param duration number
---@return userdata
---@overload fun(transform: Transform, to: number, duration: number): userdata
function TweenExtensions.ScaleTo(transform, to, duration) end

--- Tweens of UI rectangles, graphics and canvas groups; each one's target is the component it changes.
---@class UITweenExtensions
UITweenExtensions = {}

---@param graphic Graphic
---@param to Color
---@param duration number
---@return userdata
function UITweenExtensions.ColorTo(graphic, to, duration) end

--- Fades the alpha of the graphic's colour.
---@param graphic Graphic
---@param alpha number
---@param duration number
---@return userdata
---@overload fun(group: CanvasGroup, alpha: number, duration: number): userdata
function UITweenExtensions.FadeTo(graphic, alpha, duration) end

---@param rect UIRectangle
---@param to Vector2
---@param duration number
---@return userdata
function UITweenExtensions.MoveAnchoredTo(rect, to, duration) end

--- Moves the anchored x alone; y stays free for others to change meanwhile.
---@param rect UIRectangle
---@param to number
---@param duration number
---@return userdata
function UITweenExtensions.MoveAnchoredXTo(rect, to, duration) end

---@param rect UIRectangle
---@param to number
---@param duration number
---@return userdata
function UITweenExtensions.MoveAnchoredYTo(rect, to, duration) end

---@param rect UIRectangle
---@param to Vector2
---@param duration number
---@return userdata
function UITweenExtensions.SizeTo(rect, to, duration) end

--- The shape of a tween's progress over its duration.
---@enum Ease
Ease = {
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InQuart = 10,
    OutQuart = 11,
    InOutQuart = 12,
    InQuint = 13,
    OutQuint = 14,
    InOutQuint = 15,
    InExpo = 16,
    OutExpo = 17,
    InOutExpo = 18,
    InCirc = 19,
    OutCirc = 20,
    InOutCirc = 21,
    InBack = 22,
    OutBack = 23,
    InOutBack = 24,
    InElastic = 25,
    OutElastic = 26,
    InOutElastic = 27,
    InBounce = 28,
    OutBounce = 29,
    InOutBounce = 30,
}

---@enum TweenState
TweenState = {
    Waiting = 0,
    Running = 1,
    Complete = 2,
    Killed = 3,
}

--- An asset bundle opened from memory: a zip with a table of contents ("toc.json") and the payloads. Objects are made on first load and kept until the bundle closes. A bundle whose content (by hash) is already open in the engine cannot be opened again. Main thread only.
---@class AssetBundle
---@field Assets userdata[]
---@field ContentHash string
---@field IsOpen boolean False once Close has run.
---@field LogPrefix string
---@field Name string The bundle's file name from its table of contents, e.g. "mainapp_comm.vexa".
AssetBundle = {}

--- Closes the bundle; with destroyLoadedObjects every object made from it is destroyed too.
---@param destroyLoadedObjects boolean
function AssetBundle:Close(destroyLoadedObjects) end

---@param name string
---@return boolean
function AssetBundle:Contains(name) end

---@return string[]
function AssetBundle:GetAllAssetNames() end

---@param T table
---@param name string
---@return any
---@overload fun(name: string, type: table): any
function AssetBundle:Load(T, name) end

---@param type table
---@return any[]
function AssetBundle:LoadAll(type) end

--- Opens a bundle in the current engine; see Open.
---@param data string
---@return AssetBundle
---@overload fun(engine: Engine, data: string): AssetBundle
function AssetBundle.Open(data) end

--- Destroys one object made from this bundle and forgets it, so its memory goes before the bundle closes (a later load makes it afresh). False when the object was not loaded from this bundle.
---@param asset any
---@return boolean
function AssetBundle:Release(asset) end

---@return string
function AssetBundle:ToString() end

--- A text or binary asset: its bytes as stored, and the same bytes read as UTF-8 text.
---@class TextAsset
---@field Bytes string The stored bytes; callers that keep them past the asset's life should copy them.
---@field IsDestroyed boolean
---@field Name string
---@field Text string
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

---@return string
function TextAsset:ToString() end

--- An asynchronous load of a built-in resource; a cooperative task can wait on it. Asset is null when nothing was found.
---@class ResourceRequest
---@field Asset any
---@field Error userdata The error that stopped the load (an unreadable file, a damaged payload), or null.
---@field IsDone boolean
---@field Path string
ResourceRequest = {}

--- The 3D ray casts of the current engine (Require). Layer masks select by Layer (−1: every layer).
---@class Physics
---@field AllLayers integer
---@field world userdata
Physics = {}

--- Outlines of every enabled 3D collider in world space, for the player's debug drawing.
---@return userdata[]
function Physics.GetColliderOutlines() end

---@param ray userdata
---@param maxDistance? number
---@param layerMask? integer
---@return userdata[]
function Physics.RaycastAll(ray, maxDistance, layerMask) end

--- The 2D physics of the current engine (Require): settings and queries. Layer masks select by Layer (−1: every layer); depth ranges by the world z of the collider's object, both ends included. The order of several hits is stated on PhysicsWorld2D.
---@class Physics2D
---@field AllLayers integer Every layer.
---@field gravity Vector2
---@field world userdata
Physics2D = {}

--- Outlines of every enabled 2D collider in world space, for the player's debug drawing.
---@return userdata[]
function Physics2D.GetColliderOutlines() end

--- The box of size at centre, turned counter-clockwise by angle degrees.
---@param centre Vector2
---@param size Vector2
---@param angle number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata
function Physics2D.OverlapBox(centre, size, angle, layerMask, minDepth, maxDepth) end

---@param centre Vector2
---@param size Vector2
---@param angle number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata[]
function Physics2D.OverlapBoxAll(centre, size, angle, layerMask, minDepth, maxDepth) end

---@param centre Vector2
---@param radius number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata
function Physics2D.OverlapCircle(centre, radius, layerMask, minDepth, maxDepth) end

---@param centre Vector2
---@param radius number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata[]
function Physics2D.OverlapCircleAll(centre, radius, layerMask, minDepth, maxDepth) end

---@param point Vector2
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata
function Physics2D.OverlapPoint(point, layerMask, minDepth, maxDepth) end

---@param point Vector2
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata[]
function Physics2D.OverlapPointAll(point, layerMask, minDepth, maxDepth) end

--- The nearest hit; a zero direction or distance makes it the point query at origin.
---@param origin Vector2
---@param direction Vector2
---@param distance? number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata
function Physics2D.Raycast(origin, direction, distance, layerMask, minDepth, maxDepth) end

---@param origin Vector2
---@param direction Vector2
---@param distance? number
---@param layerMask? integer
---@param minDepth? number
---@param maxDepth? number
---@return userdata[]
function Physics2D.RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth) end

function Physics2D.SyncTransforms() end

--- The one way from the shell and the scripts to the phone's native services, and the scene object "[PluginManager]" the native side answers to. Beyond passing calls on, it runs the rewarded-ad and interstitial-reward flows, keeps track of the ads on screen (pausing audio under full-screen ads), the one-shot network and user-data handshakes, the automatic banner and its own few localised dialog texts. Main thread only.
---@class PluginManager : Component
---@field AdLoadProblem string
---@field AdUnlockNoNetwork string
---@field BannerCheckSeconds number
---@field CanRequestReward boolean False during the one-second lock after a reward request.
---@field ChineseResource string
---@field Culture string
---@field EnglishResource string
---@field Instance PluginManager The singleton of the current engine, created with its scene object on first use.
---@field InterstitialShowingError string
---@field InterstitialTries integer
---@field LogAdsFailed string
---@field LogAdsFailedStatus string
---@field LogAdsLoaded string
---@field LogCollapsed string
---@field LogInterstitialRewardFailed string
---@field LogMicrophone string
---@field LogMicrophoneError string
---@field LogMicrophoneState string
---@field LogMicrophoneVolume string
---@field LogNotifyFailed string
---@field LogRemoveHandlerFailed string
---@field LogRetryCallbackFailed string
---@field LogRewardHandlerFailed string
---@field LogRewarding string
---@field LogRewards string
---@field LogShowHandlerFailed string
---@field LogTimeoutHandlerFailed string
---@field LogTimeoutInterstitial string
---@field LogTimeoutVideo string
---@field LogWillCollapse string
---@field LogWillRemoveHandlerFailed string
---@field ObjectName string
---@field OnAdsRemoveHandler LuaEvent add and remove fun(obj: AdType)
---@field OnAdsRewardAction fun(arg1: string, arg2: integer, arg3: boolean)
---@field OnAdsRewardHandler LuaEvent add and remove fun(arg1: string, arg2: integer, arg3: boolean)
---@field OnAdsShowHandler LuaEvent add and remove fun(obj: AdType)
---@field OnAdsShowTimeoutHandler LuaEvent add and remove fun(obj: AdType)
---@field OnAdsShowWithAdIdHandler LuaEvent add and remove fun(arg1: AdType, arg2: string)
---@field OnAdsWillRemoveHandler LuaEvent add and remove fun(obj: AdType)
---@field OnBlowFailed fun(obj: string)
---@field OnBlowSuccessfully fun()
---@field OnBlowing fun(obj: integer)
---@field OnImageSaveFailed LuaEvent add and remove fun()
---@field OnImageSaveSuccessed LuaEvent add and remove fun()
---@field OnInterstitialRewardAction fun(obj: boolean)
---@field OnPermissionAction fun(arg1: boolean, arg2: string)
---@field OnPickImageFromAlbum fun(obj: string)
---@field OnPickTextureFromAlbum fun(obj: Texture2D)
---@field OnRestoreUserFail fun(obj: string)
---@field OnRestoreUserSuccess fun(obj: string)
---@field OnShareDidFailed LuaEvent add and remove fun()
---@field OnShareDidSuccessed LuaEvent add and remove fun()
---@field OnUpgradeAction fun(obj: boolean)
---@field PermissionCode integer
---@field PermissionRequestCode integer
---@field RequestLockSeconds number
---@field RetrySeconds number
---@field RewardCrossItem string
---@field RewardStatus PluginManager.RequestRewardAdStatus The state of the reward flows.
---@field VideoPlaybackError string
---@field adsPlugin AdsManagerScript
---@field analyticsPlugin AnalyticsSDKScript
---@field autoShowBanner boolean
---@field chinese TextAsset
---@field english TextAsset
---@field internalSDk InternalSDKManagerScript
---@field isShowRate boolean
---@field isWifi boolean The engine reports the internet as reachable through a local area network.
---@field moreGame userdata
---@field netAvailable boolean The engine reports the internet as reachable by any means.
---@field newsBlast NewsBlastScript
---@field newsblastIsShow boolean
---@field permissiom RuntimePermissionScript
---@field rateTool RateToolScript
---@field sharePlugin ShareControllerScript
---@field showBannerSceneIdx integer
---@field supportLocalization boolean
PluginManager = {}

---@return PluginManager
function PluginManager.New() end

---@param cb fun(obj: string)
function PluginManager:AddNetworkCheckCallBack(cb) end

---@param cb fun(obj: string)
function PluginManager:AddUserDataCallBack(cb) end

---@return boolean
function PluginManager:CanShowAdOnResume() end

---@param adType AdType
---@return boolean
function PluginManager:CheckAdIsShowed(adType) end

---@return boolean
function PluginManager:CheckScreenAdIsShowed() end

--- The localised text, or an empty string; the first call loads the device's (or the English) table.
---@param key string
---@return string
function PluginManager:GetLocalization(key) end

---@return boolean
function PluginManager:HasRated() end

--- The log text when the script callback or event named handler throws inside a native callback.
---@param handler string
---@return string
function PluginManager.LogHandlerFailed(handler) end

---@param json string
function PluginManager:MicrophoneStatusInfo(json) end

function PluginManager:NBViewDidClickCancel() end

function PluginManager:NBViewDidNotShow() end

function PluginManager:NBViewDidShow() end

--- Tells the native side the app is ready; it answers with "OnNetworkIsReady". A failure is logged and the callback never fires.
function PluginManager:NotifyVexaIsReady() end

---@param text string
function PluginManager:OnAdsClicked(text) end

---@param json string
function PluginManager:OnAdsCollapsed(json) end

---@param json string
function PluginManager:OnAdsExpanded(json) end

---@param json string
function PluginManager:OnAdsFailed(json) end

---@param text string
function PluginManager:OnAdsLoaded(text) end

---@param json string
function PluginManager:OnAdsWillCollapse(json) end

---@param text string
function PluginManager:OnNeedUpgradeVersion(text) end

---@param text string
function PluginManager:OnNetworkIsReady(text) end

--- The picked picture's path goes to OnPickImageFromAlbum, the picture itself to OnPickTextureFromAlbum (null when nothing was picked or the file is no picture).
---@param json string
function PluginManager:OnPickImageFinished(json) end

---@param text string
function PluginManager:OnRestoreUserDataFailed(text) end

---@param text string
function PluginManager:OnRestoreUserDataSuccessfully(text) end

---@param json string
function PluginManager:OnRewarded(json) end

---@param text string
function PluginManager:OnSaveImageFailed(text) end

---@param text string
function PluginManager:OnSaveImageSuccessed(text) end

---@param text string
function PluginManager:OnShareFailed(text) end

---@param text string
function PluginManager:OnShareSuccessed(text) end

---@param text string
function PluginManager:OnUserDataIsReady(text) end

function PluginManager:QuitGame() end

function PluginManager:RateUs() end

function PluginManager:RemoveAllAds() end

function PluginManager:RequestPermission() end

--- Opens the request lock again; runs one second after each request that passed it.
function PluginManager:RequestRewardBlock() end

--- Loads the table of lang (Chinese for the three Chinese names, English otherwise); the same name again does nothing.
---@param lang string
function PluginManager:SetLanguage(lang) end

---@param cb fun(obj: boolean)
function PluginManager:ShowInterstitialRewardAd(cb) end

---@param info table<string, string>
---@param cb fun(arg1: string, arg2: integer, arg3: boolean)
---@return boolean
function PluginManager:ShowRewardAd(info, cb) end

---@param cb fun(arg1: string, arg2: integer, arg3: boolean)
---@return boolean
function PluginManager:ShowRewardAdOrShowCrossIfRewardNotReady(cb) end

function PluginManager:StartToCheckMicrophone() end

function PluginManager:StopCheckingMicrophone() end

function PluginManager:dismissedStoreProductViewController() end

---@param code string
function PluginManager:onPermissionDenied(code) end

---@param code string
function PluginManager:onPermissionGranted(code) end

function PluginManager:viewDidClickOK() end

function PluginManager:willShowStoreProductViewController() end

--- The state of the reward flows; the names appear in log lines.
---@enum PluginManager.RequestRewardAdStatus
PluginManager.RequestRewardAdStatus = {
    RequestRewardAdStatusNone = 0,
    RequestRewardAdStatusRewarding = 1,
    RequestRewardAdStatusCrossing = 2,
    RequestRewardAdStatusFailed = 3,
    RequestInterstitialReward = 4,
}

--- App-wide settings applied when the manager is created (frame rate, multi-touch), the event of every return to the foreground and the interstitial shown then. The scene object "[GlobalManager]" lives across scene loads and receives the by-name message "OnApplicationWillEnterForeground".
---@class GlobalManager : Component
---@field Instance GlobalManager The singleton, created with its scene object on first use.
---@field ObjectName string
---@field WillShowInterstitialLog string
---@field frameRate integer The engine's target frame rate, applied when the manager is created.
---@field multiTouchEnabled boolean Whether more than one touch is reported, applied when the manager is created.
---@field onAppResume userdata Raised on every return to the foreground.
---@field onInterstitialWillShow userdata Raised when the interstitial on return to the foreground was accepted for showing.
---@field resumeShowAd boolean Allows the interstitial on return to the foreground.
GlobalManager = {}

---@return GlobalManager
function GlobalManager.New() end

--- The app is back in the foreground: raises onAppResume, then shows an interstitial when allowed, from the banner scene on, and no full-screen ad is on screen.
function GlobalManager:OnApplicationWillEnterForeground() end

--- Which module (screen) of the app the user is in: each change is sent to analytics as a screen event and may show an interstitial. The scene object "[ModuleManager]" lives across scene loads.
---@class ModuleManager : Component
---@field Instance ModuleManager The singleton, created with its scene object on first use.
---@field ObjectName string
---@field currentModuleName string The module last entered.
ModuleManager = {}

---@return ModuleManager
function ModuleManager.New() end

--- Records entering module name and sends its screen event; entering the current module again does nothing. With showAd, from the banner scene on, asks for an interstitial.
---@param name string
---@param showAd boolean
---@return boolean
function ModuleManager:EnterModule(name, showAd) end

--- Drives the launch page from its appearance until the main script takes over: plays the music, extracts the shipped sub-apps, waits for the native network check, brings the main app up to date, moves the loading bar, reports "resource_loading_finish" and activates luaCom. Whatever happens, the main script starts; the time-out bounds the whole launch, counted from the launch page's loading start time.
---@class MainAppLaunchController : Component
---@field AddNetworkCheckLog string
---@field BarFadeSeconds number
---@field CheckingText string
---@field CopySubFinishLog string
---@field ExtractionCrawlSeconds number
---@field FinalMoveSeconds number
---@field FinalShare number Where the bar ends, as a share of LOADING_SIZE.
---@field LOADING_SIZE number
---@field LoadingFinishEvent string
---@field LogPrefix string
---@field LuaComShowLog string
---@field MusicBundle string
---@field MusicClip string
---@field NeedUpdateKey string
---@field NetworkOkLog string
---@field NoNetworkLog string
---@field PreparingText string
---@field ProgressMoveSeconds number
---@field SpendTimerLog string
---@field StartDelaySeconds number
---@field StartLuaLog string
---@field StartTimerLog string
---@field StartingText string
---@field TallReference Vector2
---@field TallScreenRatio number Screens taller than this (height / width) get the reference resolution TallReference.
---@field TimerElapsedLog string
---@field UnzipFinishEvent string
---@field UpdateDoneLog string
---@field UpdateFailedLog string
---@field UpdateStartLog string
---@field UpdatingText string
---@field currentTicks integer Milliseconds since 1970-01-01 UTC, by the engine's clock, when the timer was set up.
---@field hasNetWork boolean
---@field isTimeOut boolean
---@field loadingBarGroup CanvasGroup The loading bar, faded in.
---@field loadingPercent Text The bar's percentage, kept current each frame from the bar's position (the end position is 100 %).
---@field loadingPro UIRectangle The moving part of the bar; its anchored x shows the progress.
---@field loadingText Text The status line: what the launch does.
---@field luaCom SceneObject Made active at the end; its script component starts the main script.
---@field need_update string "none", "yes" (an update was fetched or failed) or "no" (nothing to fetch).
---@field timeout integer Launch time-out in seconds.
---@field timer userdata
---@field unzipTime integer Whole seconds from the loading start time to the end of the sub-app extraction.
---@field update_status string "success" or "failed".
MainAppLaunchController = {}

---@return MainAppLaunchController
function MainAppLaunchController.New() end

--- The page shown on return to the main app from a sub-app. Before its first frame it releases what the sub-app left (resume listeners, ads, asset bundles except the main app's shared and music ones, loaded assets, messenger listeners), then shows the loading canvas "[MainAppLoading]": its "Block" fades out and then its "Script" child is activated, whose script component restarts the main app's script.
---@class MainAppLoadingPage : Component
---@field BlockChild string
---@field FadeDelaySeconds number
---@field FadeSeconds number
---@field KeptBundles string[] The main app's bundles that stay open through the clean-up.
---@field LoadingObjectName string
---@field LoadingPageBundle string
---@field LoadingTemplate string
---@field ScriptChild string
MainAppLoadingPage = {}

---@return MainAppLoadingPage
function MainAppLoadingPage.New() end

--- Keeps a 2D world layer at the scale of a UI canvas (canvas units are a hundredth of world units): set at the first frame and again at its end, once the canvas scaler has applied the screen size.
---@class Native2DLayerScaler : Component
---@field UnitsPerWorldUnit number
---@field referenceCanvas CanvasScaler The canvas whose scale the layer follows.
Native2DLayerScaler = {}

---@return Native2DLayerScaler
function Native2DLayerScaler.New() end

--- The package store: the apps' files in the persistent data folder, each with its listing "<app>.txt"; the first-run extraction of the packages shipped inside the app; unpacking of downloaded packages on a worker; deletion of an app. The scene object "[AppUpdateAndDownloader]" lives across scene loads. Main thread only, except the unpacking job.
---@class AppUpdateAndDownloader : Component
---@field AllSubApps string
---@field ApplyFailedLog string
---@field BadSignatureLog string
---@field CheckPauseSeconds number
---@field CheckTimeoutSeconds integer
---@field CheckTries integer
---@field CheckUrlLog string
---@field ChecksumMismatchLog string
---@field CopyFileLog string
---@field DownloadFromText string
---@field DownloadLog string
---@field EventDownloadCompleted string
---@field EventDownloadFail string
---@field EventDownloadStart string
---@field EventUpdateCompleted string
---@field EventUpdateFail string
---@field EventUpdateStart string
---@field ExtractionFailedLog string
---@field FetchFailedLog string
---@field ForeignLineLog string
---@field Instance AppUpdateAndDownloader The singleton, created with its scene object on first use.
---@field IsInited boolean Whether the singleton exists; creates nothing.
---@field ListingTimePattern string The pattern of the local time in a listing address (minutes stand where the month would).
---@field LogPrefix string
---@field MAINAPP string
---@field MainAppTable string
---@field MainAppTxtFailed string
---@field MainAppTxtKey string
---@field MainAppTxtSuccess string
---@field MainListing string
---@field MainPackages string[] The main app's packages, unpacked in this order.
---@field MiniVersionKey string
---@field MostFilesForUpdate integer A sub-app with more files than this to fetch is downloaded as a whole package.
---@field NeedUpdateLog string
---@field ObjectName string
---@field OnComplete fun(obj: string) The operation finished for the app named.
---@field OnFail fun(obj: string) The operation failed for the app named.
---@field OnNoUpdate fun() The update found nothing to do.
---@field OnProgress fun(obj: number) Progress of the running operation, 0 to 1.
---@field OutsideDataFolderLog string
---@field PackageDownloadShare number The share of an install's progress that the package's download fills.
---@field PackageRefusedLog string
---@field PackageUnpackedShare number The install's progress once the package is unpacked; the listing brings it to 1.
---@field ParamDownloadFrom string
---@field ParamDownloadTime string
---@field ParamFoodId string
---@field RemoteConfigErrorLog string
---@field RootPathLog string
---@field SameAsLocalLog string
---@field StatementRefusedLog string
---@field UnsafeLineLog string
---@field UpdateFailedLog string
---@field WaitingSuffix string
---@field WebURL userdata Scratch buffer in which addresses are put together.
---@field allowMultiThreadDownload boolean Kept for the scripts that set it; no operation depends on it.
---@field currRemote userdata The address lists in force.
---@field currUrls userdata The base address chosen by the last successful check; the first built-in entry before any.
---@field currentSonApp string The app the running network operation works on.
---@field currentVersion integer The version number in CDN paths.
---@field customReq CustomDownloader.SingleStreamingWebRequest The streaming download in flight.
---@field filesFetched integer How many of filesToFetch have arrived.
---@field filesToFetch integer How many files the running update fetches; set once it knows, 0 before.
---@field request WebRequest The plain request in flight, kept so that it can be aborted.
---@field totalSize integer Expected size of the file being downloaded; 0 when none was given.
---@field zipMeta string The last verified package metadata ("md5|size"), or null.
AppUpdateAndDownloader = {}

---@return AppUpdateAndDownloader
function AppUpdateAndDownloader.New() end

--- Stops every task of the component, the transfers in flight and the download queue. The callback slots stay.
function AppUpdateAndDownloader:CancelDownload() end

--- Fetches the signed CDN listing of app (version ≤ 0: wrapVersion) from the base address the last operation found, and calls onChecked with true when it names other files or checksums than the listing on the phone. Nothing is called when no address has been found yet this run, when the listing cannot be had (no network, no valid signature) or when a download cancels the check. Does not cancel a running operation, and unlike the address check it neither toasts nor reports a failure through the callback slots.
---@param app string
---@param version integer
---@param onChecked fun(obj: boolean)
function AppUpdateAndDownloader:CheckForUpdate(app, version, onChecked) end

--- Finds a base address that answers for the current app: each candidate in turn, up to CheckTries probes of its package metadata file, each limited to CheckTimeoutSeconds seconds and followed by a pause of CheckPauseSeconds when it failed. On success currUrls is the candidate; when none answers, everything of the component is cancelled (the task that waits for this check too) and OnFail fires.
---@return userdata
function AppUpdateAndDownloader:CheckURL() end

--- Fetches the metadata beside the package at address into zipMeta; it stays null unless it arrived with a trusted statement.
---@param address string
---@return userdata
function AppUpdateAndDownloader:CheckZipFileMeta(address) end

--- Copies source over destination. On Android the source is read with the HTTP client (it lies inside the app package) and whatever arrived is written, an empty file when nothing did; elsewhere a missing source copies nothing.
---@param source string
---@param destination string
---@return userdata
function AppUpdateAndDownloader:CopyFile(source, destination) end

--- Removes an app's folders and packages (the name is lower-cased). The listing stays, so the app counts as not installed and is not extracted again from the app's package.
---@param app string
function AppUpdateAndDownloader:DeleteApp(app) end

--- Downloads one file that a script asks for: the CDN file filePath under the root path of app's current version, into localPath (relative paths are taken in the persistent data folder). A destination outside the persistent data folder is refused with onFail. Does not cancel a running operation.
---@param app string
---@param filePath string
---@param localPath string
---@param onProgress fun(obj: number)
---@param onComplete fun()
---@param onFail fun()
---@param isZip boolean
function AppUpdateAndDownloader:DownloadAFile(app, filePath, localPath, onProgress, onComplete, onFail, isZip) end

--- Cancels what runs, then downloads and unpacks the whole package of sub-app name (version ≤ 0: wrapVersion).
---@param name string
---@param version integer
function AppUpdateAndDownloader:DownloadSonApp(name, version) end

--- Downloads a package and reports its progress inside the window that step step of total owns.
---@param file string
---@param _local string
---@param step integer
---@param total integer
---@return userdata
function AppUpdateAndDownloader:DownloadZip(file, _local, step, total) end

--- The path part of an address as the chosen host wants it: "//" made "/", then "/" made slash.
---@param url string
---@return string
function AppUpdateAndDownloader:EncodeURL(url) end

--- The folder of an app version on the CDN: platform, mode, store prefix (Android main app only), version, "/".
---@param version integer
---@return string
function AppUpdateAndDownloader:GetResRootPath(version) end

--- Unpacks the main app's shipped packages when this build's content version was not unpacked yet, then reports OnComplete with "mainapp". The packages are put in place together, with the listing last, only once all of them unpacked; when one fails nothing is recorded, so the next launch extracts again, and OnFail comes before OnComplete (the launch goes on with what is installed). Nothing is reported when the shipped listing cannot be read.
function AppUpdateAndDownloader:InitGame() end

--- Unpacks the shipped sub-apps that have no listing yet, reporting OnProgress after each package and OnComplete with "AllSubApp" at the end. A sub-app whose packages do not all unpack (or write beyond its own folders) reports OnFail with its name, gets no listing and is tried again at the next launch.
function AppUpdateAndDownloader:InitSubApp() end

--- True when the app's listing and its folder both exist in the persistent data folder.
---@param app string
---@return boolean
function AppUpdateAndDownloader:IsAppIsInstalled(app) end

--- Says which base address the downloads use: a toast in debug mode, a log line always.
function AppUpdateAndDownloader:ToastServer() end

--- Unpacks a downloaded package into folder on a background worker and ends once it is done. A package that fails to unpack is deleted, and so are the files it had written.
---@param package string
---@param folder string
---@return userdata
function AppUpdateAndDownloader:UnZip(package, folder) end

--- Cancels what runs, then brings app up to date file by file (version ≤ 0: wrapVersion).
---@param app string
---@param version integer
function AppUpdateAndDownloader:UpdateGame(app, version) end

--- Streams the CDN file file (under the current root path) to local. A package (isZip) whose verified metadata matches the local file is not fetched again. With autoMoveFile the body goes to local + "_" and replaces local once complete.
---@param file string
---@param _local string
---@param onProgress fun(obj: number)
---@param onComplete fun()
---@param onFail fun()
---@param isZip boolean
---@param autoMoveFile boolean
---@return userdata
function AppUpdateAndDownloader:_DownLoad(file, _local, onProgress, onComplete, onFail, isZip, autoMoveFile) end

--- All of the app's sound: one background channel (the audio source on the manager's own object), music channels by GUID and by path (child objects "Music_" + GUID), and sound effects that remove themselves once played. Clips named by path come from the built-in resources or, through the request layer, from the content folders. It also follows the ad audio pause with the global listener pause. Main thread only.
---@class AudioManager : Component
---@field BgmAudioSource AudioSource The background channel.
---@field EmptyMusicPathLog string
---@field Instance AudioManager The manager; made (on a persistent scene object) when there is none.
---@field MinEffectVolume number Below this global volume effects are neither loaded nor played.
---@field MusicObjectPrefix string
---@field ObjectName string
---@field SoundNotFoundLog string
---@field bgMusicVolume number The background channel's volume.
---@field loadPath AudioManager.LoadPath
---@field searchPath string Folder prefix put in front of a clip path when an operation is asked to use it.
---@field volume number The global listener volume, 0 to 1.
AudioManager = {}

---@return AudioManager
function AudioManager.New() end

---@param guid string
---@return AudioSource
function AudioManager:GetMusicByGUID(guid) end

---@param path string
---@return AudioSource
function AudioManager:GetMusicByPath(path) end

--- Background music from the clip at path; with continue the same clip playing goes on.
---@param path string
---@param continue? boolean
---@param useSearchPath? boolean
---@overload fun(clip: AudioClip, continue: boolean)
function AudioManager:PlayBgMusic(path, continue, useSearchPath) end

--- Starts a music channel with the clip at path, or resumes the one already started by that path. Returns its GUID; null for an empty path, a missing built-in clip, and for clips loaded from files (they start a frame or more later).
---@param path string
---@param volume? number
---@param loop? boolean
---@param persistent? boolean
---@param useSearchPath? boolean
---@return string
---@overload fun(clip: AudioClip, volume: number, loop: boolean, persistent: boolean): string
function AudioManager:PlayMusic(path, volume, loop, persistent, useSearchPath) end

--- Loads the clip at path and plays it once, after delay seconds.
---@param path string
---@param volume? number
---@param delay? number
---@param useSearchPath? boolean
---@overload fun(clip: AudioClip, volume: number, delay: number)
function AudioManager:PlaySoundEffect(path, volume, delay, useSearchPath) end

--- Ends every music channel and every effect (delayed ones included); the background music too when asked.
---@param stopBgMusic? boolean
function AudioManager:StopAll(stopBgMusic) end

function AudioManager:StopBgMusic() end

---@param guid string
function AudioManager:StopMusicByGUID(guid) end

---@param path string
function AudioManager:StopMusicByPath(path) end

--- Ends the first playing effect, in hierarchy order, whose object name contains path.
---@param path string
function AudioManager:StopSoundEffect(path) end

--- Where clips named by path come from.
---@enum AudioManager.LoadPath
AudioManager.LoadPath = {
    Resources = 0,
    StreamingAssets = 1,
}

--- Loads single files that scripts describe by Asset records (sprites, textures, sprite sheets, sounds, texts, bytes) from the content folders or the built-in resources, and remembers every loaded asset and every failure by key, so that later requests are answered at once. Loads are cooperative tasks of this component: each one's first step runs inside the call that starts it. File reads and image decoding run on workers, so a frame never waits for them. Main thread only.
---@class ResManager : Component
---@field AtlasRootElement string
---@field CurrentCount integer Loads in progress.
---@field DisposeAssetLog string
---@field FailedAssets table<string, ResManager.Asset>
---@field Instance ResManager The manager; made (on a persistent scene object) when there is none.
---@field IsInited boolean Whether the manager exists; makes nothing.
---@field LoadCurrentCountLog string
---@field LoadErrorLog string
---@field LoadStartLog string
---@field LoadSuccessLog string
---@field LoadTextureFailLog string
---@field LoadedAssets table<string, ResManager.Asset>
---@field LoadingAssets table<string, ResManager.Asset>
---@field LogPrefix string
---@field ObjectName string
---@field PersistentDataPathLog string
---@field ReadonlyMismatchEnd string
---@field ReadonlyMismatchStart string
---@field debug boolean Writes the load and count lines to the engine log.
---@field disposeAssetsOnSceneLoad boolean A scene load that replaces the open scenes releases every asset not marked cached.
---@field maxLoadingCount integer Most loads in progress at once; brought into 1..20 when the manager is created.
---@field persistentDataPath string "file://" + the persistent data folder + "/".
---@field priorityLoadEncrypted boolean Try the byte-reversed ".txt" variant of a file before the plain one.
---@field searchPath string Folder prefix put between the base folder and an asset's url when the asset uses it.
---@field streamingAssetPath string The packaged content folder with a trailing "/".
---@field temporaryCachePath string "file://" + the temporary cache folder + "/".
ResManager = {}

---@return ResManager
function ResManager.New() end

--- The image of the atlas description at url: its last ".xml" and what follows it replaced by ".png".
---@param url string
---@return string
function ResManager.AtlasImageUrl(url) end

function ResManager:ClearFailedAssets() end

--- Stops every load of the manager (their callbacks never run) and releases every loaded asset, or with containCache false every one not marked cached; failures are forgotten.
---@param containCache boolean
function ResManager:DisposeAll(containCache) end

--- Releases what the asset holds and forgets its key.
---@param asset ResManager.Asset
---@overload fun(url: string, path: ResManager.AssetPath)
---@overload fun(texture: Texture2D)
---@overload fun(sprite: Sprite)
function ResManager:DisposeAsset(asset) end

--- The loaded asset with this url and path kind, or null.
---@param url string
---@param path ResManager.AssetPath
---@return ResManager.Asset
function ResManager:GetAsset(url, path) end

--- The base folder to which the asset's url is appended: the persistent data folder whenever the file (or its ".txt" variant) is there, else the folder of the asset's path kind.
---@param asset ResManager.Asset
---@return string
function ResManager:GetPath(asset) end

---@param path ResManager.AssetPath
---@return string
function ResManager.GetPathName(path) end

--- Loads the asset, or answers at once when its key is loaded (with the registered instance, which may be another object than asset) or failed before. A request for a key in progress waits for that load instead of reading the file again. Either callback may be absent.
---@param asset ResManager.Asset
---@param onLoaded fun(obj: ResManager.Asset)
---@param onFailed? fun(obj: ResManager.Asset)
function ResManager:LoadAsset(asset, onLoaded, onFailed) end

--- Loads every member. Each answer (success or failure) reports progress; the k-th success-or-failure writes, when it is a success, the registered instance into slot k, so the array ends in completion order. onLoaded runs once, after the last answer; an empty group calls nothing.
---@param group ResManager.Asset[]
---@param onLoaded fun(obj: ResManager.Asset[])
---@param onProgress? fun(arg1: ResManager.Asset[], arg2: number)
function ResManager:LoadGroup(group, onLoaded, onProgress) end

--- As LoadTexture2DFromStreamingAsset (readable), wrapped in a sprite over the whole image.
---@param url string
---@param onLoaded fun(obj: Sprite)
---@param pivot Vector2
---@param isAsyncInIOS? boolean
---@param onLoadFailed? fun(obj: string)
---@param useSearchPath? boolean
---@param meshType? integer
function ResManager:LoadSpriteFromStreamingAsset(url, onLoaded, pivot, isAsyncInIOS, onLoadFailed, useSearchPath, meshType) end

--- Loads one image into a new texture that belongs to the caller (it is not entered in the asset tables): from the persistent data folder when the file is there, else from the packaged folder.
---@param url string
---@param onLoaded fun(obj: Texture2D)
---@param isAsyncInIOS? boolean
---@param readOnly? boolean
---@param onLoadFailed? fun(obj: string)
---@param useSearchPath? boolean
function ResManager:LoadTexture2DFromStreamingAsset(url, onLoaded, isAsyncInIOS, readOnly, onLoadFailed, useSearchPath) end

--- All bytes of the local file the url names ("file://" removed), or null when it is missing or unreadable.
---@param url string
---@return string
function ResManager.ReadFileBytes(url) end

--- Forgets the key as loaded or failed, releasing nothing.
---@param url string
---@param path ResManager.AssetPath
function ResManager:RemoveAssetDontDispose(url, path) end

--- Forgets a failure, so the next request tries again.
---@param url string
---@param path ResManager.AssetPath
function ResManager:RemoveFailedAsset(url, path) end

--- Reverses the order of the bytes in place and returns the same array.
---@param data string
---@return string
function ResManager.ReverseBytes(data) end

--- One file a script asks for: its url, what to build and where it lives, and, once loaded, what was built. Its key in the manager's tables is pathName + url.
---@class ResManager.Asset
---@field _sprite Sprite
---@field audioClip AudioClip
---@field bytes string
---@field cached boolean
---@field meshType integer
---@field path ResManager.AssetPath
---@field pathName string
---@field sprite Sprite The sprite; a texture-only asset gets one over its whole texture, pivot at the centre, on first read.
---@field sprites table<string, Sprite>
---@field text string
---@field texture Texture2D
---@field textureReadonly boolean
---@field type ResManager.AssetType
---@field url string
---@field useSearchPath boolean
---@field warpMode TextureWrapMode
ResManager.Asset = {}

---@return ResManager.Asset
---@overload fun(url: string, type: ResManager.AssetType, path: ResManager.AssetPath, cached: boolean): ResManager.Asset
function ResManager.Asset.New() end

--- A new sprite over the whole texture with pivot, or null without a texture.
---@param pivot Vector2
---@return Sprite
function ResManager.Asset:CreateSprite(pivot) end

function ResManager.Asset:Dispose() end

---@return string
function ResManager.Asset:ToString() end

--- Where a file lives.
---@enum ResManager.AssetPath
ResManager.AssetPath = {
    StreamingAssets = 0,
    Resources = 1,
    PersistentData = 2,
    TemporaryCache = 3,
}

--- What a load builds from a file.
---@enum ResManager.AssetType
ResManager.AssetType = {
    Sprite = 0,
    Texture2D = 1,
    Sprites = 2,
    AudioClip = 3,
    Text = 4,
    Bytes = 5,
}

--- Idle copies of object templates, kept as inactive children of the pool's own object and handed out again instead of new copies. Pools are named after the template (plain forms) or after the component type's full name (typed forms), so the two never share objects. Objects handed out are not tracked. Main thread only.
---@class PoolManager : Component
---@field FillCount integer How many copies Get makes for an empty pool.
---@field Instance PoolManager The most recently created pool of the current engine; scripts may set it. Never made on demand.
PoolManager = {}

---@return PoolManager
function PoolManager.New() end

---@param name string
---@param transform Transform
---@overload fun(T: table, component: Component)
---@overload fun(component: Component)
---@overload fun(T: table, transform: Transform)
function PoolManager:BackToPool(name, transform) end

--- An active object from the template's pool (filled with FillCount copies when empty); it stays a child of the pool.
---@param template Transform
---@return Transform
---@overload fun(T: table, template: Component): Transform
---@overload fun(template: Component): Transform
function PoolManager:Get(template) end

--- Idle objects of the named pool (0 when there is none).
---@param poolName string
---@return integer
function PoolManager:IdleCount(poolName) end

--- Adds count copies to the template's pool unless it already holds that many.
---@param template Transform
---@param count integer
---@overload fun(T: table, template: Component, count: integer)
---@overload fun(template: Component, count: integer)
function PoolManager:Init(template, count) end

--- The internal services for the shell and the scripts: dialogs, toasts, the loading view, device facts, rating and store pages, user data, notifications, the album, the microphone.
---@class InternalSDKManagerScript
---@field DesktopAppStoreName string The default store name off the phone platforms.
---@field VexaObjectName string
---@field parser ExceptionParser The stack trace parser, made with the script.
InternalSDKManagerScript = {}

---@return InternalSDKManagerScript
function InternalSDKManagerScript.New() end

---@param token string
---@return boolean
function InternalSDKManagerScript:HasInstalledApp(token) end

---@return boolean
function InternalSDKManagerScript:IsFinishedSignIn() end

---@return integer
function InternalSDKManagerScript:IsSignedIn() end

---@param token string
---@return boolean
function InternalSDKManagerScript:OpenApp(token) end

---@param storeId string
---@param inapp boolean
---@param ct string
---@param pt string
---@param offsetY number
function InternalSDKManagerScript:OpenStore(storeId, inapp, ct, pt, offsetY) end

---@param name string
---@param message string
---@param stackTrace string
function InternalSDKManagerScript:RecordCustomException(name, message, stackTrace) end

function InternalSDKManagerScript:SignInWithApple() end

function InternalSDKManagerScript:SignInWithFacebook() end

function InternalSDKManagerScript:SignInWithWeChat() end

---@return boolean
function InternalSDKManagerScript:checkNetworkAvailable() end

function InternalSDKManagerScript:checkVersion() end

---@param userid string
function InternalSDKManagerScript:dataSyncByUserid(userid) end

function InternalSDKManagerScript:dataSyncForAndroid() end

---@return number
function InternalSDKManagerScript:densityScale() end

function InternalSDKManagerScript:doNewsBlast() end

function InternalSDKManagerScript:endSession() end

---@return string
function InternalSDKManagerScript:getAppIconPath() end

---@return string
function InternalSDKManagerScript:getAppName() end

---@return integer
function InternalSDKManagerScript:getAppStoreCode() end

---@return string
function InternalSDKManagerScript:getAppStoreName() end

---@return string
function InternalSDKManagerScript:getCommonValue() end

---@param index integer
---@return string
function InternalSDKManagerScript:getCommonValueByIndex(index) end

---@return string
function InternalSDKManagerScript:getContactUsUrl() end

---@return string
function InternalSDKManagerScript:getCountryCode() end

---@return integer
function InternalSDKManagerScript:getFreeSpaceSize() end

---@return string
function InternalSDKManagerScript:getMainAppUrls() end

---@return string
function InternalSDKManagerScript:getPrivacyUrl() end

---@return string
function InternalSDKManagerScript:getSDCardPath() end

---@return string
function InternalSDKManagerScript:getTermOfUseUrl() end

--- The user data as JSON.
---@return string
function InternalSDKManagerScript:getUserData() end

---@return string
function InternalSDKManagerScript:getUserID() end

function InternalSDKManagerScript:goAccountSetting() end

function InternalSDKManagerScript:goNetworkSetting() end

--- Opens the app's store page; the answer is always false.
---@return boolean
function InternalSDKManagerScript:goToAppStore() end

function InternalSDKManagerScript:goToNotificationSettings() end

--- False on the phone platforms; elsewhere whether the window is more than twice as long as it is wide.
---@return boolean
function InternalSDKManagerScript:hasNotch() end

---@return boolean
function InternalSDKManagerScript:isAccountAvailable() end

---@return boolean
function InternalSDKManagerScript:isInCN() end

---@return boolean
function InternalSDKManagerScript:isSysNotificationEnabled() end

---@return boolean
function InternalSDKManagerScript:isTablet() end

--- The native debug flag; true off the phone platforms, so a desktop preview runs in test mode.
---@return boolean
function InternalSDKManagerScript:isTestMode() end

---@return boolean
function InternalSDKManagerScript:isUserNotificationEnabled() end

---@param path string
---@return integer
function InternalSDKManagerScript:listAssetFiles(path) end

---@param message string
function InternalSDKManagerScript:makeToast(message) end

--- An empty event name makes no native call.
---@param eventName string
function InternalSDKManagerScript:messageTriggerEvent(eventName) end

---@param url string
function InternalSDKManagerScript:openUrlInApp(url) end

function InternalSDKManagerScript:pickImageFromAlbum() end

---@param message string
function InternalSDKManagerScript:popAlertDialog(message) end

function InternalSDKManagerScript:rateUs() end

---@param path string
function InternalSDKManagerScript:refreshDCIM(path) end

function InternalSDKManagerScript:registerNotification() end

function InternalSDKManagerScript:removeLoadingView() end

--- Saves the image to the album and tells the registered object (when it exists) "OnSaveImageSuccessed" or "OnSaveImageFailed". Nothing happens off the phone platforms.
---@param bytes string
---@param length integer
---@param folder string
function InternalSDKManagerScript:saveToAlbum(bytes, length, folder) end

---@param subject string
---@param body string
function InternalSDKManagerScript:sendEmail(subject, body) end

---@param subject string
---@param message string
---@param path string
function InternalSDKManagerScript:sendEmailAndFilePic(subject, message, path) end

---@param language string
function InternalSDKManagerScript:setLanguage(language) end

--- True on the phone platforms, false elsewhere.
---@param json string
---@return boolean
function InternalSDKManagerScript:setUserData(json) end

---@param name string
function InternalSDKManagerScript:setVexaObjectNameForInternal(name) end

function InternalSDKManagerScript:showLoadingView() end

function InternalSDKManagerScript:showMoreGames() end

function InternalSDKManagerScript:showNetworkAlert() end

function InternalSDKManagerScript:startAutoRateUs() end

function InternalSDKManagerScript:startToCheckMicrophone() end

function InternalSDKManagerScript:startToCheckNetwork() end

function InternalSDKManagerScript:stopCheckingMicrophone() end

---@param enabled boolean
function InternalSDKManagerScript:switchNotificationStatus(enabled) end

--- The ads service for the shell and the scripts; ad types are AdType values as int.
---@class AdsManagerScript
AdsManagerScript = {}

---@return AdsManagerScript
function AdsManagerScript.New() end

---@return boolean
function AdsManagerScript:CanShowAdOnResume() end

--- The banner's width and height in pixels.
---@return Vector2
function AdsManagerScript:GetBannerSize() end

---@return boolean
function AdsManagerScript:IsBannerShowing() end

function AdsManagerScript:NotifyToPreloadAds() end

---@param adType integer
function AdsManagerScript:RemoveAd(adType) end

---@param adType integer
---@param positionType integer
function AdsManagerScript:SetPosition(adType, positionType) end

---@param name string
function AdsManagerScript:SetVexaObjectName(name) end

--- Whether the ads service accepted the request.
---@param adType integer
---@return boolean
function AdsManagerScript:ShowAd(adType) end

---@param adType integer
---@param info table<string, string>
---@return boolean
function AdsManagerScript:ShowAdWithInfo(adType, info) end

function AdsManagerScript:StartAdsRequests() end

function AdsManagerScript:StopAdsRequests() end

function AdsManagerScript:VexaIsReady() end

--- The news pop-up service.
---@class NewsBlastScript
NewsBlastScript = {}

---@return NewsBlastScript
function NewsBlastScript.New() end

function NewsBlastScript:CancelShowNewsBlast() end

---@param name string
function NewsBlastScript:SetVexaObjectNameForNB(name) end

---@param debugMode boolean
function NewsBlastScript:StartNews(debugMode) end

--- Sharing and saving images; on Android every share goes out as one e-mail-with-picture intent.
---@class ShareControllerScript
---@field VexaObjectName string
ShareControllerScript = {}

---@return ShareControllerScript
function ShareControllerScript.New() end

--- Saves the image to the album and tells the registered object the outcome; the saved file's path, or null (always null, without a message, off the phone platforms).
---@param folder string
---@param bytes string
---@param length integer
---@return string
function ShareControllerScript:SaveImage(folder, bytes, length) end

---@param name string
function ShareControllerScript:SetVexaObjectNameForShare(name) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToAll(message, imagePath) end

---@param subject string
---@param message string
---@param imagePath string
function ShareControllerScript:ShareToEmail(subject, message, imagePath) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToFacebook(message, imagePath) end

---@param message string
---@param imagePath string
function ShareControllerScript:ShareToTwitter(message, imagePath) end

--- The runtime-permission service; answers arrive as "onPermissionGranted" / "onPermissionDenied" with the request code.
---@class RuntimePermissionScript
RuntimePermissionScript = {}

---@return RuntimePermissionScript
function RuntimePermissionScript.New() end

--- The singleton of the current engine, created on first call.
---@return RuntimePermissionScript
function RuntimePermissionScript.getInstance() end

---@param requestCode integer
---@param permission integer
function RuntimePermissionScript:requestRuntimePermissions(requestCode, permission) end

---@param name string
function RuntimePermissionScript:setVexaObjectName(name) end

--- The analytics service for the shell and the scripts.
---@class AnalyticsSDKScript
AnalyticsSDKScript = {}

---@return AnalyticsSDKScript
function AnalyticsSDKScript.New() end

function AnalyticsSDKScript:EndSession() end

--- The native debug flag; true off the phone platforms.
---@return boolean
function AnalyticsSDKScript:GetDebugMode() end

---@param action string
---@param label string
---@overload fun(category: string, action: string, label: string, value: integer)
---@overload fun(eventName: string, parameters: table<string, string>)
function AnalyticsSDKScript:SendEvent(action, label) end

---@param screenName string
function AnalyticsSDKScript:SendScreenEvent(screenName) end

---@param name string
function AnalyticsSDKScript:SendSubAppName(name) end

---@param debug boolean
function AnalyticsSDKScript:SetDebugMode(debug) end

---@param key string
---@param value string
function AnalyticsSDKScript:SetUserProperty(key, value) end

function AnalyticsSDKScript:StartAllSessions() end

---@param types integer
function AnalyticsSDKScript:StartSession(types) end

--- The store rating service.
---@class RateToolScript
RateToolScript = {}

---@return RateToolScript
function RateToolScript.New() end

--- Whether the user has rated the app.
---@return boolean
function RateToolScript:HasRated() end

---@param url string
function RateToolScript:OpenUrl(url) end

--- On Android the app id and the message are not used.
---@param appId string
---@param alertMessage string
function RateToolScript:RateForID(appId, alertMessage) end

---@param name string
function RateToolScript:SetVexaObjectNameForRT(name) end

--- Whether the pointer is over the UI, so that touches meant for buttons and panels do not also drag or tap the sprites behind them. isOnUI lets scripts declare the pointer on UI for as long as they like. The flag and the scratch list of hits belong to the current engine: a new engine starts with the flag off. Main thread only.
---@class InputUtil
---@field isOnUI boolean While true, every UI check answers true. Reads false and ignores writes when no engine runs.
InputUtil = {}

--- True when isOnUI is set; else, with no finger down, whether the mouse is over a UI object of the current event system; with fingers down, whether any of them is, or failing that whether the ray casters hit anything at the primary pointer's position. False without a current event system.
---@return boolean
function InputUtil.CheckMouseOnUI() end

--- True when isOnUI is set; else whether the ray caster on canvas's object hits anything at screenPosition (pixels, origin bottom-left). False without a current event system, without a canvas or when the canvas has no ray caster of its own.
---@param canvas Canvas
---@param screenPosition Vector2
---@return boolean
function InputUtil.IsPointerOverVexaObject(canvas, screenPosition) end

--- Rectangle overlap and normalisation, and a random reordering of an array.
---@class MathUtil
MathUtil = {}

--- The form scripts call: rectangles reach them by value, so they get the changed one back.
---@param r Rect
---@return Rect
function MathUtil.FlipNegative(r) end

--- Whether the rectangles overlap; rectangles that only touch do not. Negative sizes are allowed.
---@param a Rect
---@param b Rect
---@return boolean
function MathUtil.Intersect(a, b) end

--- A new array with the elements of array in random order, every order equally likely; the input is not changed. Draws indices until each has come up, so it suits short arrays.
---@param T table
---@param array any
---@return any
function MathUtil.RandomSort(T, array) end

--- Setters of one component of a transform's position or scale, or of a UI rectangle's anchored position or size, so that scripts change one coordinate in one call (t:SetPosX(2)).
---@class TransformExtension
TransformExtension = {}

---@param r UIRectangle
---@param x number
function TransformExtension.SetAnchoredPosX(r, x) end

---@param r UIRectangle
---@param y number
function TransformExtension.SetAnchoredPosY(r, y) end

---@param r UIRectangle
---@param height number
function TransformExtension.SetHeight(r, height) end

---@param t Transform
---@param x number
function TransformExtension.SetLocalPosX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetLocalPosY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetLocalPosZ(t, z) end

---@param t Transform
---@param x number
function TransformExtension.SetLocalScaleX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetLocalScaleY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetLocalScaleZ(t, z) end

---@param t Transform
---@param x number
function TransformExtension.SetPosX(t, x) end

---@param t Transform
---@param y number
function TransformExtension.SetPosY(t, y) end

---@param t Transform
---@param z number
function TransformExtension.SetPosZ(t, z) end

--- Sets the size delta's x (the width when the anchors meet).
---@param r UIRectangle
---@param width number
function TransformExtension.SetWidth(r, width) end

--- Turns the primary pointer into touch events on 2D sprite objects: down, move, up, a click on an object and a click on empty space. Each frame the pointer becomes a world point through raycastCamera and the 2D collider under it on layerMask is found. Every event carries the TouchEvent of the current press and goes to the subscribed callback of its name or, when none is subscribed, as the by-name message of that name ("OnDown", "OnMove", "OnUp", "OnClick", "OnClickNone") to messageReceiver, else to the object under the pointer and then to the pressed one. While more than one finger is on the screen, or without a camera, nothing happens.
---@class SpriteLayerInputManager : Component
---@field OnClick LuaEvent add and remove fun(obj: SpriteLayerInputManager.TouchEvent)
---@field OnClickMessage string
---@field OnClickNone LuaEvent add and remove fun(obj: SpriteLayerInputManager.TouchEvent)
---@field OnClickNoneMessage string
---@field OnDown LuaEvent add and remove fun(obj: SpriteLayerInputManager.TouchEvent)
---@field OnDownMessage string
---@field OnMove LuaEvent add and remove fun(obj: SpriteLayerInputManager.TouchEvent)
---@field OnMoveMessage string
---@field OnUp LuaEvent add and remove fun(obj: SpriteLayerInputManager.TouchEvent)
---@field OnUpMessage string
---@field clickDelta number Longest press, in seconds of real time, that still counts as a click.
---@field clickMoveValid number Largest press-to-release distance (world units) of a click on an object.
---@field clickNoneMoveValid number Largest press-to-release distance of a click on empty space.
---@field isCheckOnVexaUI boolean A press over a UI element is ignored.
---@field layerMask integer Layers whose colliders are hit-tested.
---@field messageReceiver SceneObject When set, every message goes to this object alone.
---@field raycastCamera Camera Camera for the screen-to-world conversion; the main camera when left empty.
SpriteLayerInputManager = {}

---@return SpriteLayerInputManager
function SpriteLayerInputManager.New() end

--- One press, from down to up; every event of the press carries the same record.
---@class SpriteLayerInputManager.TouchEvent
---@field detal Vector3 Movement since the previous event, world units.
---@field pointerOnObject SceneObject The object under the pointer at the latest move or release; none over empty space.
---@field position Vector3 World point of the latest event.
---@field pressObject SceneObject The object whose collider was pressed; none when the press hit nothing.
---@field pressPosition Vector3 World point of the press.
SpriteLayerInputManager.TouchEvent = {}

---@return SpriteLayerInputManager.TouchEvent
function SpriteLayerInputManager.TouchEvent.New() end

--- Makes a 2D sprite object draggable with one finger or the mouse. A press on a 2D collider of this object arms it; the drag starts on the next frame the pointer is still held (and DragValidCheckEvent agrees); dragTarget then follows the pointer, lagging at first and catching up over about 70 frames. With sendHoverEvent the colliders under the trigger are reported every dragged frame and on release, to the subscribed callbacks or, without one, as by-name messages ("OnHover", "OnHoverOut", "OnDrop" by default). On release the object stays, or with releaseAutoBack goes back by backEffect. While a back tween runs the component is disabled. With more than one finger on the screen it does nothing. Nothing is logged; missing message receivers are not an error.
---@class SpriteDrag : Component
---@field DefaultDropMessage string
---@field DefaultHoverMessage string
---@field DefaultHoverOutMessage string
---@field DragValidCheckEvent LuaEvent add and remove fun(): boolean Asked before a drag starts, again every frame while it refuses; the last subscriber's answer counts.
---@field OnBeginDragAction LuaEvent add and remove fun(obj: SpriteDrag)
---@field OnDragAction LuaEvent add and remove fun(obj: SpriteDrag) Every dragged frame, after the move and the hover report.
---@field OnDropColliderAction LuaEvent add and remove fun(arg1: SpriteDrag, arg2: userdata[]) A release with colliders under the trigger; replaces the drop messages.
---@field OnEndDragAction LuaEvent add and remove fun(obj: SpriteDrag)
---@field OnHoverColliderAction LuaEvent add and remove fun(arg1: SpriteDrag, arg2: userdata[]) A dragged frame with colliders under the trigger; replaces the hover messages.
---@field OnHoverColliderOutAction LuaEvent add and remove fun(obj: SpriteDrag) A dragged frame with no collider under the trigger; replaces the hover-out message.
---@field OnPrevBeginDragAction LuaEvent add and remove fun(obj: SpriteDrag)
---@field OnPrevEndDragAction LuaEvent add and remove fun(obj: SpriteDrag)
---@field OnTweenBackAction LuaEvent add and remove fun(obj: SpriteDrag) The glide, grow or shrink of a back effect has completed.
---@field OnTweenStartAction LuaEvent add and remove fun(obj: SpriteDrag) A back effect other than Keep starts.
---@field backDuring number Seconds the back tweens take.
---@field backEffect SpriteDrag.DragBackEffect
---@field canDrag boolean Writing false cancels the current press or drag without any callback.
---@field dragChangeOrder integer Added to every sprite's sorting order while dragged.
---@field dragChangeRotate number Extra z rotation, degrees, while dragged.
---@field dragChangeScale number
---@field dragCheckVexaUI boolean A press over a UI element does not arm the drag.
---@field dragIgnoreTop boolean The press must hit this object's collider first; with false any hit under the pointer will do.
---@field dragOffset Vector2
---@field dragOffsetZ number Added to the object's z while it is dragged.
---@field dragRayCastMask integer
---@field dragSortLayerName string Sorting layer while dragged; the object's own when left empty.
---@field dragTarget Transform The object that moves; this object when left empty.
---@field dropIgnoreBottom boolean Hover and drop messages go to the first collider found only; with false to all.
---@field dropRayCastMask integer
---@field isDragOriginPoint boolean True: the object's origin sits at the pointer plus dragOffset; false: it keeps its offset from the pointer at the grab.
---@field isDragging boolean
---@field mouseDownTime number Real time of the press, seconds since start-up.
---@field mousePressPosition Vector2 Screen position of the press, pixels.
---@field onDropMethodName string
---@field onHoverMethodName string
---@field onHoverOutMethodName string
---@field orginToTriggerOffset Vector3 World position of dragTarget minus that of triggerPos.
---@field rayCastCamera Camera Camera for the screen/world conversion; the main camera when left empty.
---@field raycastDepth number Trigger queries only see colliders with a world z within ± this.
---@field releaseAutoBack boolean Run backEffect on release.
---@field sendHoverEvent boolean Run the trigger queries while dragging and on release.
---@field triggerPos Transform Centre of the trigger query; dragTarget when left empty.
---@field triggerRadius number
---@field triggerRange Vector2 Half-extents of the Range box.
---@field triggerType SpriteDrag.TriggerType
---@field tweenEase Ease
SpriteDrag = {}

---@return SpriteDrag
function SpriteDrag.New() end

--- Runs backEffect now.
---@overload fun(effect: SpriteDrag.DragBackEffect)
function SpriteDrag:BackPosition() end

--- Puts dragTarget back at the world position it had before the first frame.
function SpriteDrag:SetDefaultPosition() end

function SpriteDrag:SetDefaultRotation() end

function SpriteDrag:SetDefaultScale() end

--- The shape of the trigger query.
---@enum SpriteDrag.TriggerType
SpriteDrag.TriggerType = {
    Point = 0,
    Circle = 1,
    Range = 2,
}

--- How the object goes back on BackPosition.
---@enum SpriteDrag.DragBackEffect
SpriteDrag.DragBackEffect = {
    None = 0,
    Immediately = 1,
    TweenPosition = 2,
    TweenScale = 3,
    ScaleDestroy = 4,
    FadeOutDestroy = 5,
    Destroy = 6,
    Keep = 7,
}

--- Asked before a drag starts; false refuses it for this frame.
---@alias SpriteDrag.DragValidCheck fun(): boolean

--- A scroll view that moves page by page: each child of content is a page. A drag turns to the previous or next page when the finger lifts (a quick flick, or a slow drag over nextPageDistance of the view), else the content eases back; in the after-frame update the content eases onto the target page by pageDamp per frame and lands exactly once within 1 unit (onScrollOver). With isLoop the pages wrap: while dragging, the first page is moved behind the last (or the last before the first) as the edge comes into view. Wheel scrolling does nothing. An optional pageIndicator follows the current page. Nothing is logged.
---@class PageViewEx : ScrollView
---@field ChildPosDelta Vector2 The page spacing: anchored position of the second page minus that of the first; zero with fewer than two.
---@field FlickMinimum number Pixels a flick must cover, whatever nextPageDelta says.
---@field autoInit boolean Run Init after each layout pass.
---@field currentPage integer The page number of the child at the current position; differs from currentRealPage once loop mode re-ordered the pages.
---@field currentRealPage integer The current page as a position among the content's children.
---@field dragEnableOutSide boolean Dragging goes on after the pointer has left the view.
---@field enableUpdate boolean Whether the content is easing towards the target page.
---@field isLoop boolean
---@field nextPageDelta number Smallest press-to-release movement, screen pixels, in the flick direction that turns the page.
---@field nextPageDistance number Fraction of the viewport a slow drag must cover to turn the page.
---@field nextPageDuring number Longest drag, seconds of real time, that counts as a flick.
---@field onBeginDragAction LuaEvent add and remove fun(obj: Vector2) Each with the pointer's movement of that event.
---@field onDragAction LuaEvent add and remove fun(obj: Vector2)
---@field onEndDragAction LuaEvent add and remove fun(obj: Vector2)
---@field onNextPageChange userdata
---@field onPageChange userdata A page move has started.
---@field onPrevPageChange userdata
---@field onScrollOver userdata The snap has arrived.
---@field pageDamp number Per-frame interpolation factor of the snap.
---@field pageIndicator PageIndicator
---@field totalPage integer The number of the last page (pages − 1).
PageViewEx = {}

---@return PageViewEx
function PageViewEx.New() end

--- Loop re-ordering before a page turn made by a script: at most one page moves to the other end.
---@param isNext boolean
function PageViewEx:CheckLoopEx(isNext) end

--- Moves to page pageIndex (eased, or at once without anim). In loop mode a number below 0 goes to the last page and one past the last to the first; otherwise it is clamped. Asking for the current page does nothing.
---@param pageIndex integer
---@param anim? boolean
function PageViewEx:GotoPage(pageIndex, anim) end

---@return boolean
function PageViewEx:HasNextPage() end

---@return boolean
function PageViewEx:HasPrevPage() end

--- Numbers the pages in child order, lays out the bookkeeping and puts the content at once on the child of the current page (the first one for a new view); the page number stays. Without content or pages it only records that there are none. The argument is not used.
---@param page? integer
function PageViewEx:Init(page) end

function PageViewEx:NextPage() end

---@param eventData PointerEvent
function PageViewEx:OnBeginDrag(eventData) end

---@param eventData PointerEvent
function PageViewEx:OnDrag(eventData) end

---@param eventData PointerEvent
function PageViewEx:OnEndDrag(eventData) end

---@param eventData PointerEvent
function PageViewEx:OnPointerExit(eventData) end

---@param eventData PointerEvent
function PageViewEx:OnPointerUp(eventData) end

--- Wheel scrolling does nothing in a paged view.
---@param eventData PointerEvent
function PageViewEx:OnScroll(eventData) end

---@return boolean
function PageViewEx:PageIsLoop() end

function PageViewEx:PrevPage() end

--- In the post-layout stage: the scroll view's own work, then Init when autoInit.
---@param stage integer
function PageViewEx:Rebuild(stage) end

--- Moves to a page with animation; the page indicator's way back into the view.
---@param index integer
function PageViewEx:ShowPage(index) end

--- The page number of a content child in the order the children had at Init.
---@class PageViewEx.PageItem : Component
---@field index_ integer
PageViewEx.PageItem = {}

---@return PageViewEx.PageItem
function PageViewEx.PageItem.New() end

--- A row of dots under a paged view, one per page, the current one highlighted. It builds the dots as children of its own UI rectangle, centred on it; a tap on a dot asks the view (iPage) for that page. The view tells it the page count (Build) and the page to highlight (ShowPage).
---@class PageIndicator : Component
---@field count integer The number of dots.
---@field dotSize number Side of a dot, canvas units.
---@field dotSprite Sprite The dot image; none draws square dots.
---@field iPage PageViewEx The view the dots lead back into.
---@field normalColor Color
---@field selectedColor Color
---@field shownPage integer The highlighted page, −1 before the first ShowPage.
---@field spacing number Gap between two dots, canvas units.
PageIndicator = {}

---@return PageIndicator
function PageIndicator.New() end

--- Makes pageCount dots, replacing the ones there; the first is highlighted until told otherwise.
---@param pageCount integer
function PageIndicator:Build(pageCount) end

--- Highlights the dot of pageIndex; a number without a dot highlights none.
---@param pageIndex integer
function PageIndicator:ShowPage(pageIndex) end

--- Ad kinds as the native ads service numbers them (there is no 2721).
---@enum AdType
AdType = {
    AdTypeBannerAds = 2720,
    AdTypeInterstitialAds = 2722,
    AdTypeCrossPromoAds = 2723,
    AdTypeRewardedAds = 2724,
    AdTypeNativeAds = 2725,
    AdTypeNone = -1,
}

--- Runtime permission codes for requestRuntimePermissions: one bit per permission, numbered by the native SDK, and the request code the answer carries back.
---@class PERMISSION
---@field Default integer The permission the shell asks for by itself (only bit 23 set).
---@field RequestCode integer The request code of the shell's own request.
PERMISSION = {}

--- The cross-promotion button of the home screen: a face image from the native more-games service and, in its middle, the icon of one promoted app, changing every IconSeconds seconds with a short fade. Icons are files the service downloaded; each is decoded once and kept. Off the phone platforms (a desktop preview) it shows the built-in pictures named by configFile instead. It expects the children "BgImage", "FrontImage" and "IconButton"; the service's callbacks arrive as by-name messages.
---@class MoreGameButton : Component
---@field BgImageName string
---@field FadeSeconds number
---@field FrontImageName string
---@field IconButtonName string
---@field IconSeconds number
---@field IconSprites IconSprite[] The icons loaded from files so far, in loading order.
---@field Icons string[] The icon paths of the last Show.
---@field LogClicked string
---@field LogClickedPreview string
---@field LogDidAppear string
---@field LogDidDisappear string
---@field LogDisable string
---@field LogEnable string
---@field LogFileExists string
---@field LogFileLoaded string
---@field LogFileSprite string
---@field LogImagesFinished string
---@field LogLoadIcon string
---@field LogLoadIconDone string
---@field LogLoadIconError string
---@field LogLocal0 string
---@field LogLocal1 string
---@field LogLocal2 string
---@field LogLocal3 string
---@field LogLocalFace string
---@field LogPreview1 string
---@field LogPreview2 string
---@field LogPreview3 string
---@field LogPreviewCount string
---@field LogRandomIndex string
---@field LogShow string
---@field LogStart string
---@field ObjectName string
---@field OnMoreGameAppear LuaEvent add and remove fun()
---@field OnMoreGameButtonClicked LuaEvent add and remove fun()
---@field OnMoreGameButtonClickedWithIndex LuaEvent add and remove fun(obj: integer)
---@field OnMoreGameDisappear LuaEvent add and remove fun()
---@field PixelsPerUnit number
---@field PreviewIconDelaySeconds number
---@field ShowEvent string
---@field ShowingIconIndex integer The index of the icon showing; -1 before the first.
---@field TemplateName string
---@field clickSound AudioClip Played at the main camera on a tap.
---@field configFile TextAsset The preview configuration (AppClass JSON).
---@field material Material Given to the backdrop and the icon.
MoreGameButton = {}

---@return MoreGameButton
function MoreGameButton.New() end

--- The log text when the script listener of handler throws inside a native callback.
---@param handler string
---@return string
function MoreGameButton.LogHandlerFailed(handler) end

---@param text string
function MoreGameButton:OnMoreGameDidAppear(text) end

---@param text string
function MoreGameButton:OnMoreGameDidDisappear(text) end

---@param text string
function MoreGameButton:OnMoreGameDownloadImagesFinished(text) end

--- (Re)starts the display: the face, then the icon rotation from a fresh list (or the preview).
function MoreGameButton:Show() end

--- A new button from the built-in template "[MoreGameButton]", at the local origin with scale one.
---@return SceneObject
function MoreGameButton.ShowMoreGameBtn() end

--- An icon of the more-games button, loaded once from its file.
---@class IconSprite
---@field path string
---@field sprite Sprite
IconSprite = {}

--- An icon of the more-games button, loaded once from its file.
---@param path string
---@param sprite Sprite
---@return IconSprite
function IconSprite.New(path, sprite) end

--- The more-games button's preview configuration: the face and the promoted apps, as built-in resource paths.
---@class AppClass
---@field apps AppIcon[]
---@field btn_img string
---@field default_app_icon string
---@field secondary_btn_img string
AppClass = {}

---@return AppClass
function AppClass.New() end

--- One promoted app of the preview configuration.
---@class AppIcon
---@field icon string
---@field icon_localpath string
---@field url string
AppIcon = {}

---@return AppIcon
function AppIcon.New() end

--- Reports every exception that reaches the engine log: in test mode as a toast on the phone, otherwise as the analytics event "exception" (the trace cut to StackTraceLimit characters) and to the native crash recorder. Placed on a scene object by the scene data.
---@class Report : Component
---@field DefaultExceptionName string
---@field EventName string
---@field StackTraceKey string
---@field StackTraceLimit integer
Report = {}

---@return Report
function Report.New() end

--- The text with the folders of absolute paths removed; file names, line numbers and relative paths stay.
---@param text string
---@return string
function Report.Scrub(text) end

--- The name before the first ":" and the text after it, both trimmed; without a ":" the name is "Exception".
---@param message string
---@return string[]
function Report.getMessageParts(message) end

--- Splits a stack trace text into frame records, maps with the keys "class", "method", "file" and "line". The pattern is chosen by the first line: frames with a file and line number, frames without, or none.
---@class ExceptionParser
---@field FrameArgsRegex string
---@field FrameRegexWithFileInfo string
---@field FrameRegexWithoutFileInfo string
---@field StringDelimiters string[]
---@field UnknownFile string
ExceptionParser = {}

---@return ExceptionParser
function ExceptionParser.New() end

--- The first frame that pattern finds in line, or null.
---@param pattern string
---@param line string
---@return table<string, string>
function ExceptionParser.ParseFrameString(pattern, line) end

--- The frames of text in order; empty when its first line is no frame.
---@param text string
---@return table<string, string>[]
function ExceptionParser:ParseStackTraceString(text) end

--- Squeezes the picture of the camera on the same object into the part of the screen above the banner ad while the banner shows, easing in and out, and covers the strip below with an opaque black bar that also swallows taps. Works on the phone platforms, or anywhere with debug set.
---@class CameraBannerAdjust : Component
---@field Bottom UIRectangle The black bar under the banner in the current engine, or null before the first squeeze.
---@field BottomCanvasName string
---@field BottomImageName string
---@field BottomSortingOrder integer
---@field CurrentHeightScale number The fraction the picture has now.
---@field EaseRate number
---@field HeightScale number The target fraction of the screen height left to the picture.
---@field NotchPixels number
---@field SnapDistance number Closer than this to the target the easing stops on it, so that it ends instead of creeping for ever.
---@field cam Camera
---@field debug boolean
CameraBannerAdjust = {}

---@return CameraBannerAdjust
function CameraBannerAdjust.New() end

--- Gives every registered camera its own projection back at once and hides the bar; the cameras stay registered.
function CameraBannerAdjust.Disable() end

--- Shows the bar again and lets every registered camera follow the banner once more.
function CameraBannerAdjust.Enable() end

--- The fraction of a screen screenHeight pixels high left above a banner bannerHeight pixels high, with NotchPixels more for a notch; 1 without a banner.
---@param bannerHeight number
---@param notch boolean
---@param screenHeight number
---@return number
function CameraBannerAdjust.TargetHeightScale(bannerHeight, notch, screenHeight) end

--- Comma-separated text into rows of fields, for small tables that scripts read.
---@class CSV
CSV = {}

--- Splits text into rows at carriage returns (a CR LF pair counts once; a lone line feed is field content) and into fields at commas. A field opened by a double quote runs to the next lone double quote and may hold commas and line breaks; two double quotes inside it stand for one. Fields are neither trimmed nor converted. A final line break adds no empty row; a trailing comma adds an empty field. Null gives null.
---@param text string
---@return string[][]
function CSV.Decode(text) end

--- Lets the event system hit the graphics of the canvas on the same object (those of nested canvases without a ray caster of their own too). A graphic is hit when it is a raycast target, is drawn, the point lies in its rectangle and in every mask above it, and no canvas group above it lets the pointer through.
---@class UIRaycaster : Component
---@field canvas Canvas
UIRaycaster = {}

---@return UIRaycaster
function UIRaycaster.New() end

--- Adds the hits under eventData's position to results, top-most first.
---@param eventData PointerEvent
---@param results userdata[]
function UIRaycaster:Raycast(eventData, results) end

--- A 2D particle emitter: a fixed pool of particles born at a steady rate from a Particle2DConfig, moved under gravity (with radial and tangential acceleration) or on circles around the emitter, fading in colour and size over their lives, and written as one textured quad each into one mesh. Slot q of the pool owns vertices 4q … 4q + 3; the first numParticles slots are alive, and a dying particle swaps places with the last living one. Main thread only; Particle2DSystem puts one on a scene object.
---@class Particle2D
---@field MAX_NUM_PARTICLES integer
---@field OnComplete fun() Called once the last particle has died after emission ended.
---@field bounds Bounds
---@field capacity integer The pool size. Setting it clamps to 0 … MAX_NUM_PARTICLES, starts a new empty pool, rebuilds the mesh and, with a configuration whose lifespan is positive, sets the emission rate to capacity / lifespan.
---@field color Color A tint multiplied into every particle's colour.
---@field colors Color32[]
---@field config userdata
---@field emissionRate number Particles born per second.
---@field emissionTime number Seconds of emission left; MaxValue emits for ever.
---@field emitterX number The emitter position in the emitter's local space.
---@field emitterY number
---@field isEmitting boolean
---@field isOver boolean Whether the last update found no living particle.
---@field isPlaying boolean
---@field material Material Kept for scripts; the emitter draws nothing itself.
---@field mesh Mesh
---@field numParticles integer How many particles live; they are the first slots of the pool.
---@field simulationSpace Particle2D.SimulationSpace
---@field uvs Vector2[]
---@field vertices Vector3[] The vertices of the pool's quads, 4 per slot (the emitter's own arrays: read, do not keep).
Particle2D = {}

---@return Particle2D
function Particle2D.New() end

--- One frame: ages and moves the living particles (removing the dead), emits new ones, writes the quads and hands them to the mesh. OnComplete is called from inside.
---@param passedTime number
function Particle2D:AdvanceTime(passedTime) end

--- Removes every particle and folds every quad to the origin.
function Particle2D:Clear() end

--- Lets go of the pool, the mesh, the configuration and the transform.
function Particle2D:Destroy() end

--- Gets ready to emit for transform's object; with play-on-awake it emits for ever until configured or stopped.
---@param transform Transform
---@param isPlayOnAwake boolean
function Particle2D:Init(transform, isPlayOnAwake) end

--- Emits from now on with the configured duration.
---@overload fun(duration: number)
function Particle2D:Play() end

--- Adds up to count particles at once, each already a random part of the way through its life.
---@param count integer
function Particle2D:Populate(count) end

--- Takes config: the emission time becomes endless for a looping effect and its duration otherwise, and the pool is rebuilt at its size. prewarm is accepted and has no effect.
---@param config userdata
---@param prewarm? boolean
function Particle2D:SetParticle2DConfigVO(config, prewarm) end

--- Ends emission; the living particles play out unless clearParticles removes them at once.
---@param clearParticles? boolean
function Particle2D:Stop(clearParticles) end

--- Gives every slot the corner coordinates of the current image and hands them to the mesh.
function Particle2D:UpdateUV() end

--- How particles move.
---@enum Particle2D.EmitterType
Particle2D.EmitterType = {
    GRAVITY = 0,
    RADIAL = 1,
}

--- Where gravity particles live once born.
---@enum Particle2D.SimulationSpace
Particle2D.SimulationSpace = {
    World = 0,
    Self = 1,
}

--- Puts a Particle2D on a scene object: it uses the object's mesh filter and mesh renderer (adding them when missing), hands the emitter its material, tint and simulation space, and advances it once per frame after the frame's updates, by the frame time × speedScale. Without a material (its own or the renderer's) and an image it stays idle. With autoRemove, a non-looping effect removes its scene object once its last particle has died.
---@class Particle2DSystem : Component
---@field Emitter Particle2D The effect's emitter, once it is set up. Kept after the effect's object is destroyed, it is a destroyed emitter (capacity 0, no mesh).
---@field autoRemove boolean Destroy the scene object once a non-looping effect is over.
---@field color Color A tint multiplied into every particle's colour.
---@field configValues userdata
---@field delayPlay number Seconds before a play-on-awake effect starts.
---@field drawOverUI boolean Draw over the UI instead of with the cameras: the effect's object then lies in screen pixels (from the bottom-left corner, as pointer positions are), and its sorting layer and order do not apply.
---@field effectConfig TextAsset The effect's source text, kept for the content; the component does not read it.
---@field mainTexture Texture The particle image's texture: the sprite's, else the configuration's, else the material's "_MainTex".
---@field material Material
---@field meshFilter MeshFilter
---@field meshRenderer MeshRenderer
---@field playOnAwake boolean
---@field prewarm boolean Handed to the emitter, which does not use it.
---@field simulationSpace Particle2D.SimulationSpace
---@field sortingLayerName string
---@field sortingOrder integer
---@field speedScale number How fast the effect runs: 2 plays it at double speed.
Particle2DSystem = {}

---@return Particle2DSystem
function Particle2DSystem.New() end

--- Emits with the configured duration (endless for a looping effect).
function Particle2DSystem:Play() end

--- Starts one of the app's ready effects (Load) on a new scene object at position (world units; under parent when given), drawn by the cameras. The effect is authored in pixels and drawn at DefaultPixelsPerUnit pixels per unit, as sprites are. A non-looping effect removes its object when it is over; stop a looping one with Stop or destroy its object. The emitter is there when this returns, for its OnComplete for example.
---@param name string
---@param position Vector3
---@param parent? Transform
---@return Particle2DSystem
function Particle2DSystem.PlayEffect(name, position, parent) end

--- As PlayEffect, drawn over the UI (drawOverUI) at screenPosition, in screen pixels from the bottom-left corner, one effect pixel to a screen pixel.
---@param name string
---@param screenPosition Vector3
---@return Particle2DSystem
function Particle2DSystem.PlayEffectOverUI(name, screenPosition) end

--- Gets one of the app's ready effects ready ahead of its first burst: reads its record and image now and, in a window, compiles the particle shader and sends the image to the graphics card in the next frame drawn. The first call also runs one unseen burst for two frames, so that the emitter's code is compiled too. Without it the first PlayEffect of an effect does that work in its frame. Call it while a game opens.
---@param name string
function Particle2DSystem.Preload(name) end

--- Sets the emitter up afresh from the current settings and configuration, with no particles.
function Particle2DSystem:ResetParticle() end

---@param clear? boolean
function Particle2DSystem:Stop(clear) end

--- Advances the emitter by one frame; does nothing without a material, an image or an emitter.
function Particle2DSystem:UpdateParticles() end

--- Finger painting into a render texture shown by a canvas: a quad in the scene (100 canvas pixels per local unit, centred) or a UI raw image on the same object, or, with colliders set, a 3D mesh hit by a ray. Scripts set the fields, call Init (or set isAutoInit), then Drawing every frame a finger is down and EndDraw when it lifts. The pen material's blend factors decide whether the pen paints, reveals the source picture or erases. Render textures the painter made are released when it is destroyed. Main thread only.
---@class Painter : Component
---@field CanvasMat2MissingMessage string
---@field MaterialsMissingMessage string
---@field brushScale number
---@field canvasMat Material
---@field canvasMat2 Material
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean Kept for scripts; the painter does not read it.
---@field isAutoInit boolean
---@field isErase boolean Erase mode. Writing a new value after initialisation sets the pen's blend factors at once.
---@field isInited boolean
---@field isShowSource boolean
---@field paintColorful Color[]
---@field paintType Painter.PaintType
---@field penColor Color The pen colour; the pen material takes it at the next draw.
---@field penMat Material
---@field renderTexHeight integer
---@field renderTexWidth integer
---@field renderTexture RenderTexture
---@field renderTexture2 RenderTexture
---@field sourceTex Texture
---@field useVectorGraphic boolean
Painter = {}

---@return Painter
function Painter.New() end

--- Clears rt (none: the canvas) to transparent black.
---@param rt? RenderTexture
function Painter:ClearCanvas(rt) end

--- Stamps pen once (none: the pen material's main texture) where the pointer is, with drawMat (none: the pen material) into rt (none: the canvas). Nothing happens off the canvas (texture coordinates outside [0, 1)). Needs no initialisation.
---@param screenPosOrUV Vector3
---@param camera? Camera
---@param pen? Texture
---@param penScale? number
---@param drawMat? Material
---@param rt? RenderTexture
---@param posIsUV? boolean
function Painter:ClickDraw(screenPosOrUV, camera, pen, penScale, drawMat, rt, posIsUV) end

--- Draws all of rt over otherRt with drawMat (none: the pen material).
---@param rt RenderTexture
---@param otherRt RenderTexture
---@param drawMat? Material
function Painter:DrawRT2OtherRT(rt, otherRt, drawMat) end

--- Draws one stroke segment into rt from the previous pointer position to this one; the first call of a stroke only records the position. camera none: the main camera; rt none: nothing is drawn. Without drawOutside, stamps (or a vector segment's end) wholly off the canvas are skipped.
---@param screenPosOrUV Vector3
---@param camera Camera
---@param rt RenderTexture
---@param drawOutside? boolean
---@param posIsUV? boolean
function Painter:Drawing(screenPosOrUV, camera, rt, drawOutside, posIsUV) end

--- Ends the stroke; the next Drawing starts a new one.
function Painter:EndDraw() end

--- Makes the render textures that are missing and hands them and the source picture to the canvas materials, sets the pen's blend factors, then shows the source picture or resets the canvas. Runs once; without a pen or canvas material it logs an error and leaves the painter uninitialised.
function Painter:Init() end

--- Clears the canvas (or rt) to the mode's starting colour.
---@overload fun(rt: RenderTexture)
function Painter:ResetCanvas() end

--- Shows a Scribble canvas finished: all of the source in paint mode, everything erased in erase mode.
function Painter:ShowScribbleComplete() end

--- Copies texture over the whole canvas, scaled to its size.
---@param texture Texture
function Painter:ShowTexture(texture) end

---@enum Painter.PaintType
Painter.PaintType = {
    Scribble = 0,
    ScribbleOverlay = 1,
    DrawLine = 2,
    DrawColorfulLine = 3,
    None = 100,
}

--- A painting surface that builds what it needs: Init makes the canvas render texture, a canvas material and a pen material from paintShader and scribbleShader (the shell's "Paint/Pen" and "Paint/Scribble" when none are set), and a quad on its own object that shows the canvas (W / 100 by H / 100 local units, centred). Scripts then call Drawing every frame a finger is down, EndDraw when it lifts and ClickDraw for taps. Drawing before Init does nothing. With isAutoDestroy everything is released when the component is destroyed. Main thread only.
---@class RenderTexturePainter : Component
---@field brushScale number
---@field canvasAlpha number
---@field canvasColor Color
---@field canvasHeight integer Canvas height in pixels; values of 1 or less are ignored. A made render texture takes the new height (the quad keeps its size).
---@field canvasMat Material
---@field canvasWidth integer Canvas width in pixels; values of 1 or less are ignored. A made render texture takes the new width (the quad keeps its size).
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean
---@field isAutoInit boolean
---@field isErase boolean Erase mode. Writing a new value after initialisation sets the pen's blend factors at once.
---@field isInited boolean
---@field isShowSource boolean
---@field maskTexture Texture
---@field paintColorful Color[]
---@field paintShader Shader
---@field paintType RenderTexturePainter.PaintType
---@field penColor Color
---@field penMat Material
---@field penTex Texture
---@field renderTexture RenderTexture
---@field scribbleShader Shader
---@field sortingLayerName string
---@field sortingOrder integer
---@field sourceTexture Texture
---@field useSourceTexSize boolean
---@field useVectorGraphic boolean
RenderTexturePainter = {}

---@return RenderTexturePainter
function RenderTexturePainter.New() end

function RenderTexturePainter:ClearCanvas() end

--- Stamps pen (none: penTex) once where the pointer is, scaled by penScale, with material (none: the pen material) into rt (none: the canvas). Nothing happens off the canvas.
---@param screenPos Vector3
---@param camera? Camera
---@param pen? Texture
---@param penScale? number
---@param material? Material
---@param rt? RenderTexture
function RenderTexturePainter:ClickDraw(screenPos, camera, pen, penScale, material, rt) end

--- A new material of shader with the blend factors, the colour, the cut-off, the alpha and the painter's culling value set on it.
---@param shader Shader
---@param color Color
---@param srcBlend integer
---@param dstBlend integer
---@param alpha number
---@param cutoff number
---@return Material
function RenderTexturePainter:CreateMat(shader, color, srcBlend, dstBlend, alpha, cutoff) end

--- Releases the render texture, removes the quad and drops both materials; Init may run again.
function RenderTexturePainter:Dispose() end

--- Draws the stroke segment from the previous pointer position to this one (the first call of a stroke only records it). camera none: the main camera. Without drawOutside, stamps (or a vector segment's end) wholly off the canvas are skipped.
---@param screenPos Vector3
---@param camera? Camera
---@param drawOutside? boolean
function RenderTexturePainter:Drawing(screenPos, camera, drawOutside) end

function RenderTexturePainter:EndDraw() end

--- Makes the render texture, the canvas and pen materials and the quad, then shows the source picture or resets the canvas. Runs once until Dispose; it counts as done even when a step fails.
function RenderTexturePainter:Init() end

--- Clears the canvas: in erase mode to the canvas colour with alpha 1, in paint mode to transparent black for the line modes and to the canvas colour with alpha 0 otherwise.
function RenderTexturePainter:ResetCanvas() end

--- Shows a Scribble (or None) canvas finished: all of the source in paint mode, everything erased in erase mode.
function RenderTexturePainter:ShowScribbleComplete() end

---@enum RenderTexturePainter.PaintType
RenderTexturePainter.PaintType = {
    Scribble = 0,
    DrawLine = 1,
    DrawColorfulLine = 2,
    None = 100,
}

--- Clips every sprite drawn with maskMaterials to a rectangle of this object: before the first frame, and with updateAlways after every frame, the rectangle's world corners go to the materials as "_MaskClip" (lower-left x, y, upper-right x, y) with "_MaskType". The shell's "Paint/SpriteMask" shader takes them.
---@class SpriteMask : Component
---@field MaskClipProperty string
---@field MaskTypeProperty string
---@field maskMaterials Material[]
---@field maskSize Rect The clip rectangle in this object's local space.
---@field maskType SpriteMask.MaskType
---@field updateAlways boolean
SpriteMask = {}

---@return SpriteMask
function SpriteMask.New() end

--- Computes the clip and hands it to the materials; nothing without a material list.
function SpriteMask:UpdateClip() end

---@enum SpriteMask.MaskType
SpriteMask.MaskType = {
    None = 0,
    MaskCanRotate = 1,
    MaskedCanRotate = 2,
}

--- Clips each of maskRenderer to a rectangle of this object through the renderer's own property block, so that sprites sharing one material can follow different masks: "_MaskClip" holds the rectangle's corners in the renderer's local space and "_Rotation" minus the renderer's turn against the mask, in degrees. Beside them go "_WorldToLocalX" and "_WorldToLocalY", the renderer's world-to-local map for x and y, which the shell's "Paint/SpriteMask2" shader needs because renderers hand over world-space vertices. Runs before the first frame and, with updateAlways, after every frame; one block serves all.
---@class SpriteMask2 : Component
---@field RotationProperty string
---@field WorldToLocalXProperty string
---@field WorldToLocalYProperty string
---@field maskRenderer Renderer[]
---@field maskSize Rect The clip rectangle in this object's local space.
---@field updateAlways boolean
SpriteMask2 = {}

---@return SpriteMask2
function SpriteMask2.New() end

--- Computes the clip for every live renderer with a material and writes it into its property block.
function SpriteMask2:UpdateClip() end

--- The completion checker of a RenderTexturePainter on the same object: its footprint follows the painter's pen texture and brush scale; by default it consumes its checkData's own points.
---@class PaintCompleteChecker : Component
---@field Progress number 1 − (points left / points at the last reset).
---@field canResetData boolean Work on a copy of the record's points (true) or consume the record's own list (false).
---@field checkData ScribbleCheckData
---@field painter RenderTexturePainter
PaintCompleteChecker = {}

--- The completion checker of a RenderTexturePainter on the same object: its footprint follows the painter's pen texture and brush scale; by default it consumes its checkData's own points.
---@return PaintCompleteChecker
function PaintCompleteChecker.New() end

--- Whether a point that still counts (with isReverse: one a tap struck out) lies under the footprint.
---@param screenPos Vector3
---@param camera? Camera
---@param isReverse? boolean
---@return boolean
function PaintCompleteChecker:CheckPosValid(screenPos, camera, isReverse) end

--- Strikes out the points under a tap, which a tap with isReverse at the same place puts back. camera none: the main camera.
---@param screenPos Vector3
---@param camera? Camera
---@param isReverse? boolean
function PaintCompleteChecker:ClickDraw(screenPos, camera, isReverse) end

--- Strikes out, for good, the points along the stroke from the previous position to this one (the first call of a stroke only records the position). camera none: the main camera.
---@param screenPos Vector3
---@param camera? Camera
function PaintCompleteChecker:Drawing(screenPos, camera) end

function PaintCompleteChecker:EndDraw() end

--- Starts counting again from the check data (a copy of its points, or its own list) and sizes the footprint from the painter's pen. Without check data or a pen, that part stays as it was.
function PaintCompleteChecker:Reset() end

--- Builds new check data from the pixels of texture whose alpha exceeds minAlpha, sampled every quarter of the stamp (pen size × brush scale), and resets.
---@param texture Texture2D
---@param penTexture Texture
---@param brushScale number
---@param minAlpha? integer
function PaintCompleteChecker:SetDataByTexture(texture, penTexture, brushScale, minAlpha) end

--- The check points of a PaintCompleteChecker.
---@class ScribbleCheckData
---@field checkPoints Vector2[] The points; a new record starts with an empty list that scripts can add to.
---@field gridSize Vector2 The sampling step in texels (x, y) the points were built with.
ScribbleCheckData = {}

---@return ScribbleCheckData
function ScribbleCheckData.New() end

--- The check points of a PainterProgressChecker.
---@class PainterCheckData
---@field checkPoints Vector2[] The points; a new record starts with an empty list that scripts can add to.
---@field gridSize Vector2 The sampling step in texels (x, y) the points were built with.
---@field twoDOrThreeD boolean Kept with the data; the checkers do not read it.
PainterCheckData = {}

---@return PainterCheckData
function PainterCheckData.New() end

--- The progress checker of a canvas Painter on the same object: its footprint follows the pen material's main texture and the brush scale; it works on a copy of its checkData by default.
---@class PainterProgressChecker : Component
---@field Progress number 1 − (points left / points at the last reset).
---@field canResetData boolean Work on a copy of the record's points (true) or consume the record's own list (false).
---@field checkData PainterCheckData
---@field painter Painter
PainterProgressChecker = {}

--- The progress checker of a canvas Painter on the same object: its footprint follows the pen material's main texture and the brush scale; it works on a copy of its checkData by default.
---@return PainterProgressChecker
function PainterProgressChecker.New() end

--- Whether a point that still counts (with isReverse: one a tap struck out) lies under the footprint.
---@param screenPos Vector3
---@param camera? Camera
---@param isReverse? boolean
---@return boolean
function PainterProgressChecker:CheckPosValid(screenPos, camera, isReverse) end

--- Strikes out the points under a tap, which a tap with isReverse at the same place puts back. camera none: the main camera.
---@param screenPos Vector3
---@param camera? Camera
---@param isReverse? boolean
function PainterProgressChecker:ClickDraw(screenPos, camera, isReverse) end

--- Strikes out, for good, the points along the stroke from the previous position to this one (the first call of a stroke only records the position). camera none: the main camera.
---@param screenPos Vector3
---@param camera? Camera
function PainterProgressChecker:Drawing(screenPos, camera) end

function PainterProgressChecker:EndDraw() end

--- Starts counting again from the check data (a copy of its points, or its own list) and sizes the footprint from the painter's pen. Without check data or a pen, that part stays as it was.
function PainterProgressChecker:Reset() end

--- Builds new check data from the pixels of texture whose alpha exceeds minAlpha, sampled every quarter of the stamp (pen size × brush scale), and resets.
---@param texture Texture2D
---@param penTexture Texture
---@param brushScale number
---@param minAlpha? integer
function PainterProgressChecker:SetDataByTexture(texture, penTexture, brushScale, minAlpha) end

--- Finger painting on a 3D object: the pointer becomes a ray from the camera, the ray is cast against the object's mesh collider, and the texture coordinate of the hit says where to paint in the render texture that the canvas material shows. Scripts drive it like Painter: fields, Init (or isAutoInit), Drawing while the finger is down, EndDraw when it lifts. Strokes are not culled: every stamp and segment is drawn. Render textures it made are released when it is destroyed. Main thread only.
---@class Paint3D : Component
---@field ColliderMissingMessage string
---@field SourceMissingMessage string
---@field brushScale number
---@field canvasMat Material
---@field canvasMat2 Material
---@field colorChangeRate number
---@field drawLerpDamp number
---@field isAutoDestroy boolean Kept for scripts; the painter does not read it.
---@field isAutoInit boolean
---@field isErase boolean Erase mode. Writing a new value after initialisation sets the pen's blend factors at once.
---@field isInited boolean
---@field isShowSource boolean
---@field paintColorful Color[]
---@field paintType Paint3D.PaintType
---@field penMat Material
---@field renderTexture RenderTexture
---@field renderTexture2 RenderTexture
---@field sourceTex Texture
---@field useVectorGraphic boolean
Paint3D = {}

---@return Paint3D
function Paint3D.New() end

---@param rt? RenderTexture
function Paint3D:ClearCanvas(rt) end

--- Stamps pen (none: the pen material's main texture) where the ray through the pointer first hits any collider, with drawMat (none: the pen material) into rt (none: the canvas). Needs no initialisation.
---@param screenPos Vector3
---@param camera? Camera
---@param pen? Texture
---@param penScale? number
---@param drawMat? Material
---@param rt? RenderTexture
function Paint3D:ClickDraw(screenPos, camera, pen, penScale, drawMat, rt) end

--- Draws all of rt over otherRt with drawMat (none: the pen material).
---@param rt RenderTexture
---@param otherRt RenderTexture
---@param drawMat? Material
function Paint3D:DrawRT2OtherRT(rt, otherRt, drawMat) end

--- Draws one stroke segment where the ray through the pointer meets this object's collider, into the render texture that canvasMaterial (none: the canvas material) shows as "_RenderTex". A ray that misses the collider ends the stroke. camera none: the main camera.
---@param screenPos Vector3
---@param camera? Camera
---@param canvasMaterial? Material
function Paint3D:Drawing(screenPos, camera, canvasMaterial) end

function Paint3D:EndDraw() end

--- Makes the missing render textures and hands them and the source picture to the canvas material (both canvas materials when canvasMat2 is set, whatever the mode), sets the pen's blend factors, then shows the source picture or resets the canvas. Runs once; it needs the source picture and both the pen and the canvas material, and logs an error without them.
function Paint3D:Init() end

--- Clears rt (none: the canvas) to opaque black in erase mode, transparent black in paint mode.
---@param rt? RenderTexture
function Paint3D:ResetCanvas(rt) end

--- Copies texture over the whole canvas, scaled to its size.
---@param texture Texture
function Paint3D:ShowTexture(texture) end

---@enum Paint3D.PaintType
Paint3D.PaintType = {
    Scribble = 0,
    DrawLine = 1,
    DrawColorfulLine = 2,
    None = 100,
}

