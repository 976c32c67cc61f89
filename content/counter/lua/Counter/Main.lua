-- The tap-counter: a coin to tap, the count of taps, and a reset. Opened by the home screen with
-- Counter.Open(context) and left with Counter.Close().
require "Comm/UI"

Counter = {}

Counter.Bundle = "counter/counter_game.vexa"
Counter.PreferenceKey = "counter_best"

local view = nil
local count = 0

local function show()
    if view ~= nil then
        view.label.text = tostring(count)
        view.best.text = "Best: " .. tostring(Counter.Best())
    end
end

--- The highest count reached, kept across runs.
function Counter.Best()
    return Engine.Current.Preferences:GetInt(Counter.PreferenceKey, 0)
end

--- One tap: counts, remembers the best, plays the tap sound when the app's bundle has it.
function Counter.Tap()
    count = count + 1
    if count > Counter.Best() then
        Engine.Current.Preferences:SetInt(Counter.PreferenceKey, count)
    end
    if view ~= nil and view.tap ~= nil then
        view.source:Stop()
        view.source:Play()
    end
    show()
    return count
end

function Counter.Reset()
    count = 0
    show()
end

function Counter.Count()
    return count
end

function Counter.Open(context)
    local bundle = context.bundles[Counter.Bundle]
    count = 0
    local canvas = UI.Canvas("[Counter]", 0)
    UI.Fill(canvas, "Background"):AddComponent(Image).sprite = bundle:Load("counter_bg", Sprite)
    UI.Label(canvas, "Title", 40, 60, 640, 80, "Tap Counter", 56, "#ffffff", UIAlignment.MiddleCenter)
    local _, label = UI.Label(canvas, "Count", 40, 200, 640, 160, "0", 120, "#ffffff", UIAlignment.MiddleCenter)
    local _, best = UI.Label(canvas, "Best", 40, 360, 640, 60, "", 30, "#d8f3dc", UIAlignment.MiddleCenter)
    UI.Button(canvas, "Coin", 210, 480, 300, 300, "TAP", "#ffffff", Counter.Tap, bundle:Load("coin", Sprite))
    UI.Button(canvas, "Reset", 160, 900, 180, 80, "Reset", "#118ab2", Counter.Reset)
    UI.Button(canvas, "Back", 380, 900, 180, 80, "Back", "#ef476f", context.Back)
    local source = canvas:AddComponent(AudioSource)
    source.playOnAwake = false
    local tap = bundle:Load("tap", AudioClip)
    source.clip = tap
    view = { canvas = canvas, label = label, best = best, source = source, tap = tap }
    show()
end

function Counter.Close()
    if view ~= nil then
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Counter
