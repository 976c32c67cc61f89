-- Turns the native cjson functions into the module table. Native functions return an error marker
-- first on failure: the plain module raises the message, the safe one returns nil and the message.
local raw, ERR, safe, null = ...
local error = error

local function wrap(f)
  if safe then
    return function(...)
      local r, e = f(...)
      if r == ERR then return nil, e end
      return r
    end
  end
  return function(...)
    local r, e = f(...)
    if r == ERR then error(e, 2) end
    return r
  end
end

local function passAll(r, ...)
  if r == ERR then
    if safe then return nil, (...) end
    error((...), 3)
  end
  return r, ...
end

local function wrapAll(f)
  return function(...) return passAll(f(...)) end
end

local M = {
  _NAME = safe and "cjson.safe" or "cjson",
  null = null,
  encode = wrap(raw.encode),
  decode = wrap(raw.decode),
  encode_sparse_array = wrapAll(raw.encode_sparse_array),
  encode_max_depth = wrap(raw.encode_max_depth),
  decode_max_depth = wrap(raw.decode_max_depth),
  encode_number_precision = wrap(raw.encode_number_precision),
  new = raw.new,
}
return M
