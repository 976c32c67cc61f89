-- The component script on the launch page's "LuaCom" object. Activating that object creates the script
-- runtime, which runs Comm/Main.lua; this table only has to exist.
local LaunchEntry = {}

function LaunchEntry.Awake(assetsRef)
end

return LaunchEntry
