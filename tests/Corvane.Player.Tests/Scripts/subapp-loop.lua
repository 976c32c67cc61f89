-- Drives the home screen through one sub-app's life, a step per frame once the step's condition holds:
-- install, open, back through the loading page, delete. Each finished step is logged as "e2e step <name>".
-- E2E_STOP_AFTER (set by a line put before this file) names the last step; after it the app quits, unless
-- E2E_KEEP_RUNNING is set (a run that ends on a screenshot).
local app = E2E_APP or "counter"
local stopAfter = E2E_STOP_AFTER

local function row()
    for _, a in ipairs(Home.State().apps) do
        if a.name == app then
            return a
        end
    end
end

local steps = {
    { "install", function() return Home.Install(app) end },
    { "installed", function() return Home.State().busy == nil and row().installed end },
    { "open", function() return Home.Open(app) end },
    { "opened", function() return Home.State().screen == "app" end },
    { "back", function()
        print("e2e loading page: " .. tostring(MainAppLoadingPage ~= nil))
        return Home.Back()
    end },
    { "home", function() return Home.State().screen == "home" and Home.IsShown() end },
    { "delete", function() return Home.Delete(app, true) end },
    { "deleted", function() return not row().installed end },
}

local next = 1
local function beat()
    local step = steps[next]
    if step == nil then
        return
    end
    if step[2]() then
        print("e2e step " .. step[1])
        next = step[1] == stopAfter and #steps + 1 or next + 1
        if next > #steps and not E2E_KEEP_RUNNING then
            Engine.Current.Application:Quit()
        end
    end
end

UpdateBeat:Add(beat)
print("e2e started on " .. Home.State().screen)
