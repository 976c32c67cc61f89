-- The soak's driver inside the app: every sub-app of the home screen in turn is installed, opened, left
-- running a while, closed through the loading page and deleted, for as long as the player runs. Frames run
-- unpaced. Every 1,000 frames it prints "soak frame N"; each finished round prints "soak cycle APP".
Application.TargetFrameRate = 0

local apps = {}
for _, a in ipairs(Home.State().apps) do
    apps[#apps + 1] = a.name
end

local function row(name)
    for _, a in ipairs(Home.State().apps) do
        if a.name == name then
            return a
        end
    end
end

local current, frames, waited = 1, 0, 0
local steps = {
    function(app) return Home.State().busy == nil and (row(app).installed or Home.Install(app)) end,
    function(app) return Home.State().busy == nil and row(app).installed end,
    function(app) return Home.Open(app) end,
    function() return Home.State().screen == "app" end,
    function() waited = waited + 1 return waited >= 300 end,
    function() waited = 0 return Home.Back() end,
    function() return Home.State().screen == "home" and Home.IsShown() end,
    function(app) return Home.Delete(app, true) end,
    function(app) return not row(app).installed end,
}
local step = 1

UpdateBeat:Add(function()
    frames = frames + 1
    if frames % 1000 == 0 then
        print("soak frame " .. frames)
    end
    local app = apps[current]
    if app ~= nil and steps[step](app) then
        step = step + 1
        if step > #steps then
            print("soak cycle " .. app)
            step, current = 1, current % #apps + 1
        end
    end
end)
print("soak started with " .. #apps .. " apps")
