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
