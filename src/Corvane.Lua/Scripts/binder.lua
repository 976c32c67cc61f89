-- The binder's Lua side. Every native function of the binder raises its own errors at the script's
-- line (through the C door in Native/shim), so nothing here wraps them.
local error, setmetatable, tostring = error, setmetatable, tostring

local M = {}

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
