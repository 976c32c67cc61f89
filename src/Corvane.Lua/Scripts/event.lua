-- Script events: listeners added with Add(func[, self]) are called in the order they were added.
-- A listener added during a call runs from the next call on; one removed during a call is not called again.
-- A failing listener is reported to its scope (see scope.lua) or logged, and the others still run;
-- a listener added while a scope is open is removed when that scope closes.
local Scope = Scope
local xpcall, tostring, setmetatable, traceback = xpcall, tostring, setmetatable, debug.traceback

local lastTrace
local function handler(message)
  lastTrace = traceback("", 2)
  return tostring(message)
end

Event = {}
Event.__index = Event

function Event.New(name)
  return setmetatable({ name = name, listeners = {} }, Event)
end

local function drop(event, e)
  local old = event.listeners
  for i = 1, #old do
    if old[i] == e then
      e.removed = true
      Scope.Release(e, e.scope)
      local copy = { table.unpack(old) }
      table.remove(copy, i)
      event.listeners = copy
      return true
    end
  end
  return false
end

function Event:Add(func, obj)
  assert(type(func) == "function", "Event:Add needs a function")
  local copy = { table.unpack(self.listeners) }
  local e = { func = func, obj = obj }
  e.scope = Scope.Own(e, function() drop(self, e) end)
  copy[#copy + 1] = e
  self.listeners = copy
end

function Event:Remove(func, obj)
  for _, e in ipairs(self.listeners) do
    if e.func == func and e.obj == obj then
      return drop(self, e)
    end
  end
  return false
end

function Event:Count()
  return #self.listeners
end

function Event:Clear()
  for _, e in ipairs(self.listeners) do
    e.removed = true
    Scope.Release(e, e.scope)
  end
  self.listeners = {}
end

function Event:Call(...)
  local list = self.listeners
  for i = 1, #list do
    local e = list[i]
    if not e.removed then
      local ok, err
      if e.obj ~= nil then
        ok, err = xpcall(e.func, handler, e.obj, ...)
      else
        ok, err = xpcall(e.func, handler, ...)
      end
      if not ok then Scope.Fail(e.scope, err, lastTrace) end
    end
  end
end

Event.__call = Event.Call

UpdateBeat = Event.New("UpdateBeat")
LateUpdateBeat = Event.New("LateUpdateBeat")
FixedUpdateBeat = Event.New("FixedUpdateBeat")
