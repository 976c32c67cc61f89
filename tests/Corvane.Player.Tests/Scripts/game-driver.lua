-- What the scripted game runs share, put before each of them: a scripted finger, waits measured in frames,
-- seconds or conditions, and a run of named steps in a coroutine, one frame at a time. Each finished step
-- is logged as "e2e step <name>", each check as "e2e check <what> <value>". E2E_STOP_AFTER names the step
-- after which the run holds still for a screenshot (E2E_KEEP_RUNNING) or quits.
Drive = {}

Drive.finger = ScriptedPointerSource()
InputSystem.Current.Source = Drive.finger

function Drive.check(what, value)
    print("e2e check " .. what .. " " .. tostring(value))
end

function Drive.frames(n)
    for _ = 1, n do
        coroutine.yield()
    end
end

function Drive.seconds(s)
    local finish = Time.Time + s
    while Time.Time < finish do
        coroutine.yield()
    end
end

function Drive.waitFor(condition)
    while not condition() do
        coroutine.yield()
    end
end

--- The home screen's row of the app name.
function Drive.row(name)
    for _, a in ipairs(Home.State().apps) do
        if a.name == name then
            return a
        end
    end
end

--- Presses and lifts the finger at a screen point.
-- The memory board: the scene path of card i, and the card numbers of each face in the order the faces
-- first appear.
function Drive.memoryCard(i)
    return "[Memory]/Board/Cards/Slot_" .. i .. "/Card"
end

function Drive.memoryPairs()
    local at, order = {}, {}
    for i, face in ipairs(Memory.State().faces) do
        if at[face] == nil then
            at[face] = {}
            table.insert(order, face)
        end
        table.insert(at[face], i)
    end
    local result = {}
    for _, face in ipairs(order) do
        table.insert(result, at[face])
    end
    return result
end

function Drive.tapAt(point)
    Drive.finger:MoveMouse(point)
    Drive.frames(1)
    Drive.finger:PressMouse()
    Drive.frames(1)
    Drive.finger:ReleaseMouse()
    Drive.frames(1)
end

--- Taps the middle of the UI object at path (its first name is its root canvas).
function Drive.tap(path)
    local o = SceneObject.Find(path)
    assert(o ~= nil, "no object " .. path)
    local r = o.Transform
    local canvas = SceneObject.Find(path:match("^[^/]+")):GetComponent(Canvas)
    Drive.tapAt(canvas:WorldToScreen(r:TransformPoint(Vector3(r.rect.center.x, r.rect.center.y, 0))))
end

--- Presses at from, moves to to over moving frames, holds there for holding frames and lifts (unless
--- keepPressed).
function Drive.drag(from, to, moving, holding, keepPressed)
    local finger = Drive.finger
    finger:MoveMouse(from)
    Drive.frames(1)
    finger:PressMouse()
    Drive.frames(2)
    for i = 1, moving do
        local t = i / moving
        finger:MoveMouse(Vector2(from.x + (to.x - from.x) * t, from.y + (to.y - from.y) * t))
        Drive.frames(1)
    end
    Drive.frames(holding)
    if not keepPressed then
        finger:ReleaseMouse()
        Drive.frames(2)
    end
end

--- Starts the confetti again now and then, so that the last frame of a run held on a win shows it.
function Drive.celebrate()
    while true do
        Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
        Drive.seconds(1.5)
    end
end

--- Runs the steps ({name, function}) one after another; a run held on the step "win" celebrates.
function Drive.Run(steps)
    local stopAfter = E2E_STOP_AFTER
    local run = coroutine.create(function()
        for _, step in ipairs(steps) do
            step[2]()
            print("e2e step " .. step[1])
            if step[1] == stopAfter then
                break
            end
        end
        if not E2E_KEEP_RUNNING then
            Engine.Current.Application:Quit()
        elseif stopAfter == "win" then
            Drive.celebrate()
        end
    end)
    UpdateBeat:Add(function()
        if coroutine.status(run) == "suspended" then
            local ok, message = coroutine.resume(run)
            if not ok then
                print("e2e failed: " .. debug.traceback(run, message))
                Engine.Current.Application:Quit()
            end
        end
    end)
    print("e2e started on " .. Home.State().screen)
end
