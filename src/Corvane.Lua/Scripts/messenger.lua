-- The app-wide messenger: listeners by message type. Types marked permanent keep their listeners
-- through EventMessenger.Cleanup, which empties every other type (the app calls it when it returns
-- to the main app).
EventMessenger = {}

local events = {}
local permanent = {}

local function eventOf(messageType)
  local e = events[messageType]
  if e == nil then
    e = Event.New(messageType)
    events[messageType] = e
  end
  return e
end

function EventMessenger.AddListener(messageType, func, obj)
  eventOf(messageType):Add(func, obj)
end

function EventMessenger.RemoveListener(messageType, func, obj)
  local e = events[messageType]
  return e ~= nil and e:Remove(func, obj)
end

function EventMessenger.Broadcast(messageType, ...)
  local e = events[messageType]
  if e ~= nil then e:Call(...) end
end

function EventMessenger.ListenerCount(messageType)
  local e = events[messageType]
  return e == nil and 0 or e:Count()
end

function EventMessenger.MarkAsPermanent(messageType)
  permanent[messageType] = true
end

function EventMessenger.Cleanup()
  for messageType, e in pairs(events) do
    if not permanent[messageType] then
      e:Clear()
      events[messageType] = nil
    end
  end
end
