-- Scopes: what one part of the app (a sub-app) leaves behind in the script runtime. While a scope is
-- open, the listeners added to script events (UpdateBeat and the other beats, the messenger's types,
-- any Event), the tasks started and the modules required belong to it; Close drops them all, so none
-- of them runs or stays cached after the part is left. An error in a listener or task of a scope goes
-- to the scope's error handler when it has one; every other error goes to the log, where an error that
-- repeats (the same text, say every frame) is written once per second with the count of repeats.
local log = __corvane.log
local setmetatable, pairs, pcall, tostring, rawget, clock = setmetatable, pairs, pcall, tostring, rawget, os.clock
local loaded = package.loaded

Scope = {}
Scope.__index = Scope

local current = nil

-- Seconds of the engine's unscaled clock when there is an engine, else of the process clock.
local function now()
  -- Time is one of the globals made on first read, so it is read the ordinary way.
  local ok, t = pcall(function() return Time.UnscaledTime end)
  if ok and type(t) == "number" then return t end
  return clock()
end

--- Opens a scope named name and makes it the current one. onError(message, traceback), optional, is
--- called for an error in a listener or task of the scope, in place of the log.
function Scope.Open(name, onError)
  if current ~= nil then current:Close() end
  local modules = {}
  for key in pairs(loaded) do modules[key] = true end
  local s = setmetatable({ name = name, onError = onError, owned = {}, modules = modules, open = true }, Scope)
  current = s
  return s
end

--- The open scope, or nil.
function Scope.Current()
  return current
end

--- Ties item (a listener entry or a task) to the current scope: drop() takes it away when the scope
--- closes. Returns the scope, or nil when none is open.
function Scope.Own(item, drop)
  local s = current
  if s == nil then return nil end
  s.owned[item] = drop
  return s
end

--- The item has gone by itself (removed, finished): its scope no longer needs to drop it.
function Scope.Release(item, s)
  if s ~= nil then s.owned[item] = nil end
end

--- Drops what the scope owns: its listeners and tasks, and the modules required while it was open.
function Scope:Close()
  if not self.open then return end
  self.open = false
  if current == self then current = nil end
  local owned = self.owned
  self.owned = {}
  for _, drop in pairs(owned) do drop() end
  for key in pairs(loaded) do
    if not self.modules[key] then loaded[key] = nil end
  end
end

local trace
local function handler(message)
  trace = debug.traceback("", 2)
  return tostring(message)
end

--- Calls f(...) under the scope's guard: an error goes where the scope's errors go. Returns true and
--- f's results, or false.
function Scope:Call(f, ...)
  local results = table.pack(xpcall(f, handler, ...))
  if not results[1] then
    Scope.Fail(self, results[2], trace)
    return false
  end
  return table.unpack(results, 1, results.n)
end

function Scope:IsOpen()
  return self.open
end

local repeats, tracked = {}, 0

--- Writes an error to the log; the same message again within a second is only counted, and the count
--- goes with the next line written for it.
function Scope.LogError(message, trace)
  message = tostring(message)
  local t = now()
  local r = repeats[message]
  if r ~= nil and t - r.since < 1 then
    r.count = r.count + 1
    return
  end
  if r ~= nil and r.count > 0 then
    log(2, message .. " (repeated " .. r.count .. " more times in the last second)", trace)
  else
    log(2, message, trace)
  end
  if tracked >= 256 then
    tracked = 0
    for key, old in pairs(repeats) do
      if t - old.since >= 1 then repeats[key] = nil else tracked = tracked + 1 end
    end
  end
  if r == nil then tracked = tracked + 1 end
  repeats[message] = { since = t, count = 0 }
end

--- Where an error of a listener or task goes: its scope's handler, or the log.
function Scope.Fail(s, message, trace)
  if s ~= nil and s.open and s.onError ~= nil then
    local ok, err = pcall(s.onError, message, trace)
    if ok then return end
    Scope.LogError(err, trace)
  end
  Scope.LogError(message, trace)
end
