---@meta
-- The script library's own globals, written by hand beside the generated classes.

---@class Event
---@field name string
Event = {}

--- A new script event; listeners run in the order they were added.
---@param name string
---@return Event
function Event.New(name) end

--- Adds a listener, called as func(obj, ...) when obj is given, else func(...).
---@param func function
---@param obj? any
function Event:Add(func, obj) end

--- Removes the listener added with the same function and object; false when there was none.
---@param func function
---@param obj? any
---@return boolean
function Event:Remove(func, obj) end

---@return integer
function Event:Count() end

function Event:Clear() end

--- Calls every listener; a failing one is logged and the others still run.
function Event:Call(...) end

--- Each frame: listeners get (deltaTime, unscaledDeltaTime).
---@type Event
UpdateBeat = nil

--- After each frame's updates.
---@type Event
LateUpdateBeat = nil

--- Each physics step: listeners get the step length.
---@type Event
FixedUpdateBeat = nil

---@class TaskHandle

--- Cooperative tasks driven by UpdateBeat. Errors inside a task are logged and end it.
Task = {}

--- Starts a task; its first step runs inside this call.
---@param func fun(...)
---@return TaskHandle
function Task.Start(func, ...) end

--- Inside a task: waits the scaled seconds.
---@param seconds number
function Task.WaitSeconds(seconds) end

--- Inside a task: waits frames (1 when not given).
---@param frames? integer
function Task.WaitFrames(frames) end

--- Inside a task: waits until request.IsDone (or isDone) is true.
---@param request any
function Task.WaitFor(request) end

--- Ends a task; a task may stop itself.
---@param task TaskHandle
function Task.Stop(task) end

---@param task TaskHandle
---@return boolean
function Task.IsRunning(task) end

--- How many tasks are running.
---@return integer
function Task.Count() end

--- The app-wide messenger: listeners by message type.
EventMessenger = {}

---@param messageType string
---@param func function
---@param obj? any
function EventMessenger.AddListener(messageType, func, obj) end

---@param messageType string
---@param func function
---@param obj? any
---@return boolean
function EventMessenger.RemoveListener(messageType, func, obj) end

---@param messageType string
function EventMessenger.Broadcast(messageType, ...) end

---@param messageType string
---@return integer
function EventMessenger.ListenerCount(messageType) end

--- A permanent type keeps its listeners through Cleanup.
---@param messageType string
function EventMessenger.MarkAsPermanent(messageType) end

--- Empties every message type that is not permanent.
function EventMessenger.Cleanup() end

--- A class helper: class(super) makes a table whose New(...) calls ctor.
---@param super? table
---@return table
function class(super) end

--- The .NET type of a registered class table.
---@param cls table
---@return userdata
function typeof(cls) end

---@param ... any
function printWarning(...) end

---@param ... any
function printError(...) end

---@class cjson
---@field null lightuserdata the JSON null
local cjson = {}

---@param value any
---@return string
function cjson.encode(value) end

---@param text string
---@return any
function cjson.decode(text) end

---@param convert? boolean|string
---@param ratio? integer
---@param safe? integer
function cjson.encode_sparse_array(convert, ratio, safe) end

---@param depth? integer
---@return integer
function cjson.encode_max_depth(depth) end

---@param depth? integer
---@return integer
function cjson.decode_max_depth(depth) end

---@param precision? integer
---@return integer
function cjson.encode_number_precision(precision) end

--- A new module with settings of its own.
---@return cjson
function cjson.new() end

--- require "cjson" and require "cjson.safe" (which returns nil and the message instead of raising).
package.loaded["cjson"] = cjson
package.loaded["cjson.safe"] = cjson
