-- The shared part of the games' update runs, run as the prelude of each: on the home screen of a data root
-- where the game is installed, UpdateRun(app, ready, report) updates it from the CDN, reports the home
-- screen's message, opens it and, once the game is on show and ready() holds, calls report(check, quit),
-- where check(what, value) prints "e2e update <what> <value>" and quit() ends the run.
local function check(what, value)
    print("e2e update " .. what .. " " .. tostring(value))
end

local function quit()
    Engine.Current.Application:Quit()
end

function UpdateRun(app, ready, report)
    local steps = {
        function() return Home.State().screen == "home" end,
        function() return Home.Update(app) end,
        function() return Home.State().busy == nil end,
        function()
            check("message", Home.State().message)
            return Home.Open(app)
        end,
        function()
            if Home.State().screen ~= "app" or not ready() then
                return false
            end
            report(check, quit)
            return true
        end,
    }
    UpdateBeat:Add(function()
        if steps[1] ~= nil and steps[1]() then
            table.remove(steps, 1)
        end
    end)
end
