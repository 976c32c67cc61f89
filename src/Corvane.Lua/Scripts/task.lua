-- Cooperative tasks for scripts, driven by UpdateBeat. Task.Start runs the first step inside the call.
-- Inside a task: Task.WaitSeconds(s) (scaled time), Task.WaitFrames(n), Task.WaitFor(request)
-- (until request.IsDone or request.isDone is true). Task.Stop(task) ends a task; errors go to the
-- task's scope or the log (see scope.lua), and a task started while a scope is open ends with it.
local Scope = Scope
local create, resume, status, running, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.running, coroutine.yield
local traceback = debug.traceback

Task = {}

local tasks = {}
local byCoroutine = setmetatable({}, { __mode = "k" })
local frame = 0

local function step(t, ...)
  local ok, err = resume(t.co, ...)
  if not ok then
    t.done = true
    Scope.Release(t, t.scope)
    Scope.Fail(t.scope, tostring(err), traceback(t.co))
  elseif status(t.co) == "dead" then
    t.done = true
    Scope.Release(t, t.scope)
  end
end

function Task.Start(func, ...)
  local t = { co = create(func) }
  t.scope = Scope.Own(t, function() t.done = true end)
  byCoroutine[t.co] = t
  tasks[#tasks + 1] = t
  step(t, ...)
  return t
end

local function current(what)
  local t = byCoroutine[running()]
  if t == nil then error(what .. " must be called inside a task started with Task.Start", 3) end
  return t
end

local function wait(t)
  t.since = frame
  yield()
end

function Task.WaitSeconds(seconds)
  local t = current("Task.WaitSeconds")
  t.seconds, t.frames, t.request = seconds, nil, nil
  wait(t)
end

function Task.WaitFrames(frames)
  local t = current("Task.WaitFrames")
  t.seconds, t.frames, t.request = nil, frames or 1, nil
  wait(t)
end

function Task.WaitFor(request)
  local t = current("Task.WaitFor")
  t.seconds, t.frames, t.request = nil, nil, request
  wait(t)
end

function Task.Stop(t)
  if t == nil or t.done then return end
  t.done = true
  Scope.Release(t, t.scope)
  if running() == t.co then yield() end
end

function Task.IsRunning(t)
  return t ~= nil and not t.done
end

-- Reading a member a .NET object lacks raises, so each spelling is tried under pcall.
local function read(o, k) return o[k] end

local function member(o, k)
  local ok, v = pcall(read, o, k)
  if ok then return v end
end

local function isDone(request)
  local done = member(request, "IsDone")
  if done == nil then done = member(request, "isDone") end
  if type(done) == "function" then done = done(request) end
  return done == true
end

local function ready(t, dt)
  if t.seconds ~= nil then
    t.seconds = t.seconds - dt
    return t.seconds <= 0
  elseif t.frames ~= nil then
    t.frames = t.frames - 1
    return t.frames <= 0
  elseif t.request ~= nil then
    return isDone(t.request)
  end
  return true
end

local function tick(dt)
  frame = frame + 1
  local list = tasks
  local keep = {}
  tasks = keep
  for i = 1, #list do
    local t = list[i]
    if not t.done and t.since ~= nil and t.since < frame and ready(t, dt) then
      step(t)
    end
    if not t.done then keep[#keep + 1] = t end
  end
  -- tasks started during this tick were added to `keep` already through Task.Start
end

function Task.Count()
  local n = 0
  for _, t in ipairs(tasks) do if not t.done then n = n + 1 end end
  return n
end

UpdateBeat:Add(tick)
