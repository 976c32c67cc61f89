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
    -- The title under the notch, the coin in the middle, the buttons above the home bar.
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(canvas, "Title", 40, 0, 640, 80, "Tap Counter", 56, "#ffffff", UIAlignment.MiddleCenter), "top", 40, top + 60)
    local count, label = UI.Label(canvas, "Count", 40, 0, 640, 160, "0", 120, "#ffffff", UIAlignment.MiddleCenter)
    UI.Anchor(count, "middle", 40, -350)
    local best, bestLabel = UI.Label(canvas, "Best", 40, 0, 640, 60, "", 30, "#d8f3dc", UIAlignment.MiddleCenter)
    UI.Anchor(best, "middle", 40, -190)
    UI.Anchor(UI.Button(canvas, "Coin", 0, 0, 300, 300, "TAP", "#ffffff", Counter.Tap, bundle:Load("coin", Sprite)), "middle", 210, -100)
    UI.Anchor(UI.Button(canvas, "Reset", 0, 0, 180, 80, "Reset", "#118ab2", Counter.Reset), "bottom", 160, bottom + 120)
    UI.Anchor(UI.Button(canvas, "Back", 0, 0, 180, 80, "Back", "#ef476f", context.Back), "bottom", 380, bottom + 120)
    local source = canvas:AddComponent(AudioSource)
    source.playOnAwake = false
    local tap = bundle:Load("tap", AudioClip)
    source.clip = tap
    view = { canvas = canvas, label = label, best = bestLabel, source = source, tap = tap }
    show()
end

function Counter.Close()
    if view ~= nil then
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Counter
