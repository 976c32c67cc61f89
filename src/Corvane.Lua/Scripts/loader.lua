-- Every script file is read through the state's loader, never from the file system directly.
local readscript = __corvane.readscript
local load, error, select = load, error, select

local function chunkname(name)
  if name:sub(-4) == ".lua" then return "@" .. name end
  return "@" .. name .. ".lua"
end

local function loadscript(name, mode, env, hasEnv)
  local bytes = readscript(name)
  if bytes == nil then
    return nil, "cannot open script '" .. name .. "': the script loader has no such file"
  end
  if hasEnv then return load(bytes, chunkname(name), mode or "bt", env) end
  return load(bytes, chunkname(name), mode or "bt")
end

local function searcher(module)
  local name = module:gsub("%.", "/")
  local bytes = readscript(name)
  if bytes == nil then
    return "no script '" .. name .. "' in the script loader"
  end
  local f, err = load(bytes, chunkname(name), "bt")
  if not f then
    error("error loading module '" .. module .. "':\n\t" .. err, 2)
  end
  return f, name
end

package.searchers = { package.searchers[1], searcher }
package.path = ""
package.cpath = ""

function loadfile(name, mode, ...)
  return loadscript(name, mode, (...), select("#", ...) > 0)
end

function dofile(name)
  local f, err = loadscript(name)
  if not f then error(err, 2) end
  return f()
end
