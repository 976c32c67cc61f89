---@meta
-- Generated from the class registry: do not edit.

Corvane = Corvane or {}

--- Small helpers for scripts: shell types by name and two callbacks that hand data to a script function.
---@class Corvane.LuaHelper
---@field BufferCallLog string
---@field JsonCallLengthLog string
---@field JsonCallLog string
Corvane.LuaHelper = {}

--- The shell class of that name, or null: the name scripts know ("Corvane.Shell.PluginManager", whatever folder of the shell holds the class) or its .NET full name.
---@param classname string
---@return table
function Corvane.LuaHelper.GetType(classname) end

--- Calls func with the buffer when it is given, then logs the buffer's length as a warning.
---@param result string
---@param func function
function Corvane.LuaHelper.OnCallLuaFunc(result, func) end

--- Logs the text and its length as a warning, then calls func with it when it is given.
---@param data string
---@param func function
function Corvane.LuaHelper.OnJsonCallFunc(data, func) end

--- Small helpers for scripts and the shell: conversions, identifiers, time stamps, scene-object lookups, files and hashes, texture capture, platform tests and content paths, logging, script calls, removing event subscribers and two bridges to the native services. Main thread only.
---@class Corvane.Util
---@field CanShowAdMethod string
---@field DataPath string The data folder + "/": the persistent data folder on a phone, the packaged content folder elsewhere.
---@field DefaultFontName string
---@field IsAndroid boolean
---@field IsEditor boolean There is no development editor: the shell always runs as a player.
---@field IsIOS boolean
---@field IsMobile boolean
---@field Md5FileFailLog string
---@field map table<string, string> The parameters of the last SendEventMap, reused by every call.
Corvane.Util = {}

--- Destroys every T on the object, then adds a new one; null for a missing object.
---@param T table
---@param go SceneObject
---@return any
---@overload fun(T: table, go: Transform): any
function Corvane.Util.Add(T, go) end

--- Where the app's packaged content sits inside the app: "/Raw/" on iOS, the "!/assets/" archive path on Android.
---@return string
function Corvane.Util.AppContentPath() end

--- Calls module.func; null when the script runtime is not live or there is no such function.
---@param module string
---@param func string
---@param ... any
---@return any[]
function Corvane.Util.CallMethod(module, func, ...) end

---@return boolean
function Corvane.Util.CheckEnvironment() end

--- 0: the checks of generated files apply only inside a development editor, which the shell never is.
---@return integer
function Corvane.Util.CheckRuntimeFile() end

--- The scene object at a path of child names ("a/b") under go, or null.
---@param go SceneObject
---@param subnode string
---@return SceneObject
---@overload fun(go: Transform, subnode: string): SceneObject
function Corvane.Util.Child(go, subnode) end

--- Removes every subscriber of every event that the object's class declares.
---@param obj any
function Corvane.Util.ClearAllEvents(obj) end

--- Destroys the direct children of go, the last first.
---@param go Transform
function Corvane.Util.ClearChild(go) end

--- Removes every current subscriber of the event eventName; nothing when the object has no such event.
---@param obj any
---@param eventName string
function Corvane.Util.ClearEvents(obj, eventName) end

--- Managed collection, unloading of unused built-in resources, then a full Lua collection when the runtime is live.
function Corvane.Util.ClearMemory() end

--- A new dictionary of every key and value of the table, both read as text; empty for no table.
---@param table table
---@return table<string, string>
function Corvane.Util.ConvertTableToDic(table) end

---@param path string
---@param recursive boolean
function Corvane.Util.DeleteDirectory(path, recursive) end

---@param path string
function Corvane.Util.DeleteFile(path) end

---@param c Component
---@param enabled boolean
function Corvane.Util.Enable(c, enabled) end

--- The value as a 32-bit float rounded to 2 decimal places, ties to even.
---@param o any
---@return number
function Corvane.Util.Float(o) end

--- A new random GUID as lower-case hexadecimal digits in groups 8-4-4-4-12.
---@return string
function Corvane.Util.GUID() end

--- The T on the child at subnode; null when the object or the child is missing.
---@param T table
---@param go SceneObject
---@param subnode string
---@return any
---@overload fun(T: table, go: Transform, subnode: string): any
---@overload fun(T: table, go: Component, subnode: string): any
function Corvane.Util.Get(T, go, subnode) end

--- The built-in font resource "Arial", else the engine's default UI font (the one text without a font is drawn with); null when the app ships neither (text then draws with raylib's font).
---@return UIFont
function Corvane.Util.GetDefaultFont() end

--- The whole file as text (encoding from a byte-order mark, UTF-8 otherwise).
---@param path string
---@return string
function Corvane.Util.GetFileText(path) end

--- The data folder as a URL: "file:///" + DataPath on a phone, "file://" + the packaged content folder + "/" elsewhere.
---@return string
function Corvane.Util.GetRelativePath() end

--- Milliseconds since 1970-01-01 00:00:00 UTC by the engine's clock, rounded to the nearest integer (ties to even), as decimal text.
---@return string
function Corvane.Util.GetTimeString() end

---@param path string
---@return boolean
function Corvane.Util.HaveDirectory(path) end

--- A 32-bit integer by the standard conversion: text is parsed, fractions round to the nearest integer, ties to even.
---@param o any
---@return integer
function Corvane.Util.Int(o) end

--- A texture decoded from persistent data folder + "/" + path, or else from the packaged content folder; null when neither has the file. Non-readable when readOnly.
---@param path string
---@param readOnly? boolean
---@return Texture2D
function Corvane.Util.LoadTexture2D(path, readOnly) end

---@param str string
function Corvane.Util.Log(str) end

---@param str string
function Corvane.Util.LogError(str) end

---@param str string
function Corvane.Util.LogWarning(str) end

---@param o any
---@return integer
function Corvane.Util.Long(o) end

--- The scene object at a path under the parent of go, or null.
---@param go SceneObject
---@param subnode string
---@return SceneObject
---@overload fun(go: Transform, subnode: string): SceneObject
function Corvane.Util.Peer(go, subnode) end

--- A random float between min and max.
---@param min number
---@param max number
---@return number
function Corvane.Util.Random(min, max) end

--- A random integer in [min, max).
---@param min integer
---@param max integer
---@return integer
function Corvane.Util.RandomInt(min, max) end

--- The pixels of rect read back from rt into a new texture; null for no render texture.
---@param rt RenderTexture
---@param rect Rect
---@return Texture2D
function Corvane.Util.RenderTextureToTexture2D(rt, rect) end

--- Captures the whole render texture and writes it as PNG; nothing for no render texture.
---@param path string
---@param rt RenderTexture
function Corvane.Util.SaveRenderTexture(path, rt) end

--- Writes the texture as PNG; nothing for no texture.
---@param path string
---@param texture Texture2D
function Corvane.Util.SaveTexture2D(path, texture) end

--- On Android tells the current activity whether interstitial ads may show; nothing elsewhere.
---@param canShow boolean
function Corvane.Util.SendCanShowInterstitialAd(canShow) end

--- Sends an analytics event with the table's pairs as parameters, or with an empty label when there is no table.
---@param eventName string
---@param table table
function Corvane.Util.SendEventMap(eventName, table) end

--- The text after the last "_", or the whole text when there is none.
---@param uid string
---@return string
function Corvane.Util.Uid(uid) end

--- Writes the bytes, replacing the file and creating its folder when needed.
---@param path string
---@param bytes string
function Corvane.Util.WriteBytes(path, bytes) end

--- MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.
---@param source string
---@return string
function Corvane.Util.md5(source) end

--- MD5 of a file's content as 32 lower-case hexadecimal digits; "" (logged) when reading fails midway.
---@param file string
---@return string
function Corvane.Util.md5file(file) end

--- Work that a game's first touches, drops and wins would otherwise do in their own frames, done while the game opens, when nobody watches the frame rate: the home screen calls AfterOpen once a game's Open has returned.
---@class Corvane.GameWarmUp
Corvane.GameWarmUp = {}

--- Starts compiling the code of HotTypes on a worker (once per process), then collects the managed heap: what the game loaded while opening is promoted now, so that the first collections of play find little to keep and stay short.
function Corvane.GameWarmUp.AfterOpen() end

--- Runs the script luaPath and calls the global functions of the table named after the script's file: Hero.Awake(sceneObject, assetsRef) when created, then Hero.OnEnable, Hero.Start, Hero.OnDisable, Hero.OnDestroy. Set-up happens once, at creation; with an empty path the component does nothing.
---@class Corvane.LuaBehaviour : Component
---@field assetsRef Corvane.AssetsRef
---@field luaPath string The script with "/" between folders and without ".lua", e.g. "Game/Hero".
---@field useRequireLua boolean
Corvane.LuaBehaviour = {}

---@return Corvane.LuaBehaviour
function Corvane.LuaBehaviour.New() end

--- Calls the script's global "OnCSCall" with text.
---@param text string
function Corvane.LuaBehaviour:CSCallLuaFun(text) end

--- Calls the script's global function funcName with no arguments.
---@param funcName string
function Corvane.LuaBehaviour:CallLuaFun(funcName) end

--- Requires the script module luaPath, which returns a class table; New() makes this component's instance table, whose methods are called with the instance first: Awake(self, sceneObject, assetsRef) at creation, then "OnEnable", "Start", "OnDisable", "OnApplicationFocus", "OnApplicationPause", "OnDestroy" and the events of the derived components. Every method is optional; a class without New leaves the component ignoring every event.
---@class Corvane.LuaComponent : Component
---@field CSCallMethod string
---@field MissingMethodLog string
---@field MissingMethodLogEnd string
---@field assetsRef Corvane.AssetsRef
---@field luaPath string The script with "/" between folders and without ".lua", e.g. "Game/Hero".
---@field luaTable table The instance table; null when set-up found no class or the class has no New.
---@field useRequireLua boolean
Corvane.LuaComponent = {}

---@return Corvane.LuaComponent
function Corvane.LuaComponent.New() end

--- Calls the instance's "OnCSCall" with text; a missing method is logged as a warning.
---@param text string
function Corvane.LuaComponent:CSCallLuaFun(text) end

--- Calls the instance's method funcName; a missing method is logged as a warning.
---@param funcName string
function Corvane.LuaComponent:CallLuaFun(funcName) end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaComponent.Get(go, luaTable) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaComponent.ScriptName(luaPath) end

--- Forwards the 3D contacts and trigger overlaps of its scene object to the script instance.
---@class Corvane.LuaCollision3DComponent : Corvane.LuaComponent
Corvane.LuaCollision3DComponent = {}

---@return Corvane.LuaCollision3DComponent
function Corvane.LuaCollision3DComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaCollision3DComponent.Get(go, luaTable) end

---@param collision userdata
function Corvane.LuaCollision3DComponent:OnCollisionBegin(collision) end

---@param collision userdata
function Corvane.LuaCollision3DComponent:OnCollisionEnd(collision) end

---@param collision userdata
function Corvane.LuaCollision3DComponent:OnCollisionStay(collision) end

---@param other userdata
function Corvane.LuaCollision3DComponent:OnTriggerBegin(other) end

---@param other userdata
function Corvane.LuaCollision3DComponent:OnTriggerEnd(other) end

---@param other userdata
function Corvane.LuaCollision3DComponent:OnTriggerStay(other) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaCollision3DComponent.ScriptName(luaPath) end

--- Forwards the 2D contacts, trigger overlaps and joint breaks of its scene object to the script instance.
---@class Corvane.LuaCollision2DComponent : Corvane.LuaComponent
Corvane.LuaCollision2DComponent = {}

---@return Corvane.LuaCollision2DComponent
function Corvane.LuaCollision2DComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaCollision2DComponent.Get(go, luaTable) end

---@param collision userdata
function Corvane.LuaCollision2DComponent:OnCollisionBegin2D(collision) end

---@param collision userdata
function Corvane.LuaCollision2DComponent:OnCollisionEnd2D(collision) end

---@param collision userdata
function Corvane.LuaCollision2DComponent:OnCollisionStay2D(collision) end

---@param joint userdata
function Corvane.LuaCollision2DComponent:OnJointBreak2D(joint) end

---@param other userdata
function Corvane.LuaCollision2DComponent:OnTriggerBegin2D(other) end

---@param other userdata
function Corvane.LuaCollision2DComponent:OnTriggerEnd2D(other) end

---@param other userdata
function Corvane.LuaCollision2DComponent:OnTriggerStay2D(other) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaCollision2DComponent.ScriptName(luaPath) end

--- The script component for objects that render or carry a camera. The render system calls no visibility or camera hooks yet, so besides the events of every LuaComponent it forwards nothing until it does ("OnBecameVisible", "OnBecameInvisible", "OnPreCull", "OnPreRender", "OnPostRender", "OnWillRenderObject", "OnRenderObject", "OnRenderImage").
---@class Corvane.LuaRenderComponent : Corvane.LuaComponent
Corvane.LuaRenderComponent = {}

---@return Corvane.LuaRenderComponent
function Corvane.LuaRenderComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaRenderComponent.Get(go, luaTable) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaRenderComponent.ScriptName(luaPath) end

--- The script component for objects with an animator. The engine has no animator yet, so besides the events of every LuaComponent it forwards nothing ("OnAnimatorIK", "OnAnimatorMove" arrive once an animator calls them).
---@class Corvane.LuaAnimatorComponent : Corvane.LuaComponent
Corvane.LuaAnimatorComponent = {}

---@return Corvane.LuaAnimatorComponent
function Corvane.LuaAnimatorComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaAnimatorComponent.Get(go, luaTable) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaAnimatorComponent.ScriptName(luaPath) end

--- Forwards the UI pointer events that the event system delivers to its scene object.
---@class Corvane.LuaVexaUIComponent : Corvane.LuaComponent
Corvane.LuaVexaUIComponent = {}

---@return Corvane.LuaVexaUIComponent
function Corvane.LuaVexaUIComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaVexaUIComponent.Get(go, luaTable) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIComponent:OnPointerClick(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIComponent:OnPointerDown(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIComponent:OnPointerEnter(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIComponent:OnPointerExit(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIComponent:OnPointerUp(eventData) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaVexaUIComponent.ScriptName(luaPath) end

--- Forwards the UI drag events that the event system delivers to its scene object.
---@class Corvane.LuaVexaUIDragerComponent : Corvane.LuaComponent
Corvane.LuaVexaUIDragerComponent = {}

---@return Corvane.LuaVexaUIDragerComponent
function Corvane.LuaVexaUIDragerComponent.New() end

--- The instance table of the first LuaComponent on go, in component order, whose metatable is luaTable itself; null when none is.
---@param go SceneObject
---@param luaTable table
---@return table
function Corvane.LuaVexaUIDragerComponent.Get(go, luaTable) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIDragerComponent:OnBeginDrag(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIDragerComponent:OnDrag(eventData) end

---@param eventData PointerEvent
function Corvane.LuaVexaUIDragerComponent:OnEndDrag(eventData) end

--- The last segment of a script path: "Game/Hero" → "Hero".
---@param luaPath string
---@return string
function Corvane.LuaVexaUIDragerComponent.ScriptName(luaPath) end

--- Owns the one Lua runtime of the app: opens the script bundles, registers the shell's classes, runs "Comm/Main.lua" and its global Main, drives the script events through the looper and tells the scripts about replacing scene loads (OnLevelWasLoaded). Lives on the persistent scene object "[LuaManager]"; a second manager destroys its own object. Main thread only.
---@class Corvane.LuaManager : Component
---@field Instance Corvane.LuaManager The manager of the current engine, created (and its main script run) when there is none.
---@field IsInited boolean True while the manager exists and its scene object has not been destroyed; creates nothing.
---@field LevelLoadedFunction string
---@field MainFunction string
---@field MainScript string
---@field ObjectName string
---@field StartBundles string[] The script bundles opened at start, in this order; the root bundle first, the app's common scripts last.
---@field loader userdata The script loader; null after Close.
---@field loop LuaLooper The looper; null until the main script has run and after Close.
Corvane.LuaManager = {}

---@return Corvane.LuaManager
function Corvane.LuaManager.New() end

--- Calls the global function funcName ("Module.Function" reaches a field of a global table) and returns all its results; null when there is no such function or it failed.
---@param funcName string
---@param ... any
---@return any[]
function Corvane.LuaManager:CallFunction(funcName, ...) end

--- Shuts the runtime down: the scene-loaded subscription, the looper, the state (every reference into it becomes invalid) and the loader with its bundles. The scene object stays, and the manager stays the singleton until its owner destroys it.
function Corvane.LuaManager:Close() end

--- Closes the script bundles of a script folder (see CloseFolder); 0 without a loader.
---@param folder string
---@return integer
function Corvane.LuaManager:CloseScriptFolder(folder) end

--- Runs a script file ("Folder/Name.lua") through the loader.
---@param fileName string
function Corvane.LuaManager:DoFile(fileName) end

--- Compiles and runs source; chunkName labels its errors.
---@param source string
---@param chunkName? string
function Corvane.LuaManager:DoLuaString(source, chunkName) end

--- A full collection cycle of the Lua heap.
function Corvane.LuaManager:LuaGC() end

--- Lua require: the module's table, or null when it returned something else.
---@param moduleName string
---@return table
function Corvane.LuaManager:RequireFile(moduleName) end

--- App-wide names, the two network switches and the packaged configuration. The switches and the configuration belong to the running engine, so a new engine starts with the defaults.
---@class Corvane.AppConst
---@field AssetDir string
---@field DebugMode boolean Chooses the test or production CDN paths and address list.
---@field ExtName string
---@field LuaBundleMode boolean
---@field LuaByteMode boolean
---@field LuaTempDir string
---@field UpdateMode boolean While false, the updates do not go to the network. The launch controller turns it on.
---@field appKey string
---@field config userdata The current settings; all defaults until SetConfig runs.
---@field isPrelaunch boolean
---@field resVersion integer
---@field wrapVersion integer
Corvane.AppConst = {}

--- The log line of SetConfig.
---@param c userdata
---@return string
function Corvane.AppConst.ConfigLine(c) end

---@return boolean
function Corvane.AppConst.Is64bit() end

--- Makes the settings in text current. A pre-launch build in the native test mode uses CDN version 0. Writes the settings to the log.
---@param text string
function Corvane.AppConst.SetConfig(text) end

---@return string
function Corvane.AppConst.getAndroidLocalPro() end

---@return string
function Corvane.AppConst.getIosLocalPro() end

--- Opens asset bundles by URL (a lower-case path under the content root, such as "mainapp/mainapp_comm.vexa") together with the bundles their folder's manifest says they need, and keeps each open until it is disposed. Callers asking for a bundle that is being opened wait for that load; at most maxLoadingCount loads run at once. Files come from the persistent data folder first, then from the packaged content folder. The scene object "[AssetBundleManager]" lives across scene loads. Main thread only.
---@class Corvane.AssetBundleManager : Component
---@field CommonBundle string A sub-app's own common bundle, which the main app's MainCommonBundle replaces when that is open.
---@field CurrentCount integer Loads in progress now.
---@field DependencyLoadedLog string
---@field DependencyLog string
---@field DisposeLog string
---@field FileMissingLog string
---@field Instance Corvane.AssetBundleManager The singleton, created with its scene object on first use.
---@field IsInited boolean Whether the singleton exists; creates nothing.
---@field LoadCountLog string
---@field LoadFailedLog string
---@field LoadedLog string
---@field LoadedUrls userdata The URLs of the open bundles.
---@field MainCommonBundle string
---@field ManifestLoadedLog string
---@field ObjectName string
---@field RootManifestUrl string The manifest URL of a bundle that lies in no folder.
---@field debug boolean Enables the progress lines in the log.
---@field disposeAssetsOnSceneLoad boolean When true, every scene load that replaces the open scenes disposes all bundles.
---@field maxLoadingCount integer Most loads in progress at once; brought into 1..20 when the manager is created.
Corvane.AssetBundleManager = {}

---@return Corvane.AssetBundleManager
function Corvane.AssetBundleManager.New() end

--- Stops every load (their callers are never answered) and closes every bundle. Manifests stay.
---@overload fun(excludes: string[])
function Corvane.AssetBundleManager:DisposeAll() end

--- Closes one bundle and destroys what was loaded from it.
---@param url string
function Corvane.AssetBundleManager:DisposeAsset(url) end

--- The open bundle of that URL, or null.
---@param url string
---@return AssetBundle
function Corvane.AssetBundleManager:GetAssetBundle(url) end

--- The URLs of every bundle the bundle needs, from its manifest; empty while the manifest has not been read.
---@param url string
---@return string[]
function Corvane.AssetBundleManager:GetDependBundles(url) end

--- The file of url in the persistent data folder, else in the packaged content folder, else null.
---@param url string
---@return string
function Corvane.AssetBundleManager:GetFileRealUrl(url) end

--- The manifest bundle of a bundle's folder: the file named after the folder inside it ("a/b/c.vexa" → "a/b/b"), or "StreamingAssets" for a bundle in no folder.
---@param url string
---@return string
function Corvane.AssetBundleManager.GetManifestUrlByBundleUrl(url) end

--- Opens the bundle with its dependencies and calls onLoaded with it, or onFailed when it cannot be found or opened. A bundle already open is answered before this returns.
---@param url string
---@param onLoaded fun(obj: AssetBundle)
---@param onFailed fun()
function Corvane.AssetBundleManager:LoadAsset(url, onLoaded, onFailed) end

--- Reads the manifest at once, unless it is known already. A missing or broken manifest leaves it unknown.
---@param url string
---@overload fun(url: string, onLoaded: fun())
function Corvane.AssetBundleManager:LoadAssetBundleManifest(url) end

--- Object references filled in an object template and handed to a script's "Awake".
---@class Corvane.AssetsRef
---@field audioClips AudioClip[]
---@field luaComps Corvane.LuaComponent[]
---@field materials Material[]
---@field sceneObjects SceneObject[]
---@field sprites Sprite[]
---@field textAssets TextAsset[]
---@field textures Texture[]
---@field uobjects any[]
---@field values string[]
Corvane.AssetsRef = {}

---@return Corvane.AssetsRef
function Corvane.AssetsRef.New() end

