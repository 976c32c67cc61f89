-- Wrappers that turn the error marker returned by native functions into a Lua error raised at the
-- script's line. Native code never raises Lua errors itself.
local ERR = ...
local error = error

local M = {}

function M.method(f)
  return function(...)
    local r, e = f(...)
    if r == ERR then error(e, 2) end
    return r
  end
end

-- Fixed-arity forms for groups whose every overload takes the same number of arguments: a call
-- without varargs is cheaper on the hot paths. Extra arguments are dropped, missing ones are nil.
M.fixed = {
  [0] = function(f) return function() local r, e = f() if r == ERR then error(e, 2) end return r end end,
  [1] = function(f) return function(a) local r, e = f(a) if r == ERR then error(e, 2) end return r end end,
  [2] = function(f) return function(a, b) local r, e = f(a, b) if r == ERR then error(e, 2) end return r end end,
  [3] = function(f) return function(a, b, c) local r, e = f(a, b, c) if r == ERR then error(e, 2) end return r end end,
  [4] = function(f) return function(a, b, c, d) local r, e = f(a, b, c, d) if r == ERR then error(e, 2) end return r end end,
}
for n, make in pairs(M.fixed) do M["fixed" .. n] = make end

function M.method3(f)
  return function(...)
    local a, b, c = f(...)
    if a == ERR then error(b, 2) end
    return a, b, c
  end
end

function M.index(methods, cindex)
  return function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local v, e = cindex(o, k)
    if v == ERR then error(e, 2) end
    return v
  end
end

function M.get(cindex)
  return function(o, k)
    local v, e = cindex(o, k)
    if v == ERR then error(e, 2) end
    return v
  end
end

function M.newindex(cnewindex)
  return function(o, k, v)
    local r, e = cnewindex(o, k, v)
    if r == ERR then error(e, 2) end
  end
end

function M.call(ctor)
  return function(_, ...)
    local r, e = ctor(...)
    if r == ERR then error(e, 2) end
    return r
  end
end

function M.binary(f)
  return function(a, b)
    local r, e = f(a, b)
    if r == ERR then error(e, 2) end
    return r
  end
end

function M.unary(f)
  return function(a)
    local r, e = f(a)
    if r == ERR then error(e, 2) end
    return r
  end
end

-- __pairs of a .NET collection: the native step function raises through this wrapper.
function M.pairs(f)
  return function(o)
    local step, walk, first = f(o)
    if step == ERR then error(walk, 2) end
    return step, walk, first
  end
end

function M.step(f)
  return function(walk, control)
    local k, v = f(walk, control)
    if k == ERR then error(v, 2) end
    return k, v
  end
end

-- ipairs over a .NET collection walks it as pairs does (a list from index 0); Lua tables keep the standard ipairs.
local rawipairs, pairs, type = ipairs, pairs, type
function ipairs(t)
  if type(t) == "userdata" then return pairs(t) end
  return rawipairs(t)
end

-- An enumeration: its names read as integers; an unknown name is an error, not a silent nil.
function M.enum(typeName, values)
  return setmetatable(values, {
    __index = function(_, k) error(typeName .. " has no value '" .. tostring(k) .. "'", 2) end,
    __newindex = function() error(typeName .. " is read-only", 2) end,
  })
end

return M
