-- What the frame-time runs share, put after game-driver.lua and before a game's bench script: the window
-- of frames to measure. Bench.Measure(name, f) runs f (which drives the game over frames) and prints
-- "bench window <name> <first frame> <last frame>", the frames the runner picks out of the player's
-- --frame-times file. The frame in which f returns is left out: what the script does next (a new round, a
-- new page) runs in it, not the moment measured.
Bench = {}

function Bench.Measure(name, f)
    local first = Time.FrameCount
    f()
    print(string.format("bench window %s %d %d", name, first, Time.FrameCount - 1))
end

--- Installs and opens the app, then waits for its screen to settle and for the simulated phone to finish
--- its own start-up work: about a second after the game opens, its stand-in for the more-games download
--- writes that service's pictures on the main thread, which is the phone's work, not the game's.
function Bench.Open(app)
    assert(Home.Install(app))
    Drive.waitFor(function() return Home.State().busy == nil and Drive.row(app).installed end)
    assert(Home.Open(app))
    Drive.waitFor(function() return Home.State().screen == "app" end)
    Drive.seconds(1.5)
end
