-- The colouring book's busiest moments, frame by frame: installed and opened through the home screen, then a
-- finger paints the house row after row with the magic brush (the painter, the progress checker and the
-- sheets following their pages every frame) until the picture finishes (its fill, star, sparkles, confetti
-- and the key-value store's write), the page starts again and the finger goes on, with frames unpaced.
-- After each stroke the finger rests as long as the stroke took, so that the frames at rest, measured in the
-- same run under the same load of the machine, show what painting adds. Prints "frames finishes N", then
-- for the painting frames and the resting ones "frames <kind> ms p50 P p99 P max M over16 K", and quits.
Application.TargetFrameRate = 0
local finger = ScriptedPointerSource()
InputSystem.Current.Source = finger
local Measured = 1000

local function onPicture(x, y)
    local camera = SceneObject.Find("[ColouringWorld]/Camera"):GetComponent(Camera)
    local p = camera:WorldToScreenPoint(Vector3(x, y + Colouring.PictureY, 0))
    return Vector2(p.x, p.y)
end

local times = { paint = {}, rest = {} }
local kind = "rest"
local last = nil
local function measure()
    local now = Time.RealtimeSinceStartup
    if last ~= nil then
        local list = times[kind]
        list[#list + 1] = (now - last) * 1000
    end
    last = now
end

local function report(name)
    local list = times[name]
    table.sort(list)
    local function at(q)
        return list[math.max(1, math.ceil(#list * q))]
    end
    local over = 0
    for _, t in ipairs(list) do
        if t > 16 then
            over = over + 1
        end
    end
    print(string.format("frames %s ms p50 %.2f p99 %.2f max %.2f over16 %d of %d", name, at(0.5), at(0.99), list[#list], over, #list))
end

local run = coroutine.create(function()
    local function waitFor(f) while not f() do coroutine.yield() end end
    local function frames(n) for _ = 1, n do coroutine.yield() end end
    waitFor(function() return Home.State().busy == nil end)
    assert(Home.Install("colouring"))
    waitFor(function() return Home.State().busy == nil end)
    assert(Home.Open("colouring"))
    waitFor(function() return Home.State().screen == "app" end)
    frames(60)
    local finishes = 0
    UpdateBeat:Add(measure)
    local y = 2.3
    while #times.paint < Measured do
        finger:MoveMouse(onPicture(-2.45, y))
        coroutine.yield()
        finger:PressMouse()
        kind = "paint"
        for i = 1, 20 do
            finger:MoveMouse(onPicture(-2.45 + 4.9 * i / 20, y))
            coroutine.yield()
        end
        finger:ReleaseMouse()
        coroutine.yield()
        kind = "rest"
        frames(20)
        y = y - 0.3
        if Colouring.State().finished then
            finishes = finishes + 1
            frames(30)
            Colouring.Clear()
            y = 2.3
        elseif y < -2.5 then
            y = 2.3
        end
    end
    UpdateBeat:Remove(measure)
    print("frames finishes " .. finishes)
    report("paint")
    report("rest")
    Engine.Current.Application:Quit()
end)

UpdateBeat:Add(function()
    if coroutine.status(run) == "suspended" then
        local ok, message = coroutine.resume(run)
        if not ok then
            print("frames failed: " .. tostring(message))
            Engine.Current.Application:Quit()
        end
    end
end)
