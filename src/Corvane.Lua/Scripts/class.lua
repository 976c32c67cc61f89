-- class([super]): a class table whose New(...) makes an instance (its metatable is the class) and
-- runs the instance's ctor(...) when there is one. Members not found fall back to the super class.
function class(super)
  local cls = {}
  cls.__index = cls
  if super ~= nil then
    cls.super = super
    setmetatable(cls, { __index = super })
  end
  function cls.New(...)
    local o = setmetatable({}, cls)
    if o.ctor then o:ctor(...) end
    return o
  end
  return cls
end

-- typeof(Class): the .NET type of a registered class table, for calls such as obj:GetComponent(typeof(Transform)).
-- A class table can also be passed directly wherever a type is expected.
function typeof(cls)
  local t = type(cls) == "table" and rawget(cls, "__type")
  if not t then error("typeof needs a registered class table", 2) end
  return t
end
