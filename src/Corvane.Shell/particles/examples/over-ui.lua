-- Celebrates over the home screen: confetti and fireworks drawn over the UI, started again and again so that
-- any frame shows them:
--   xvfb-run -a dotnet run --project src/Corvane.Player -- --fresh --offline \
--     --exec src/Corvane.Shell/particles/examples/over-ui.lua --seconds 4 --screenshot over-ui.png
-- A game over UI canvases starts one with a single line, at a screen position (pixels from the bottom-left):
--   Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height / 3, 0))

local wait = { confetti = 0, fireworks = 0.4 }
local every = { confetti = 1.5, fireworks = 0.9 }
local side = 1

UpdateBeat:Add(function(dt)
    for name, left in pairs(wait) do
        left = left - dt
        if left <= 0 then
            if name == "confetti" then
                Particle2DSystem.PlayEffectOverUI(name, Vector3(Screen.Width / 2, Screen.Height * 0.2, 0))
            else
                side = -side
                Particle2DSystem.PlayEffectOverUI(name, Vector3(Screen.Width * (0.5 + 0.25 * side), Screen.Height * 0.72, 0))
            end
            left = every[name]
        end
        wait[name] = left
    end
end)
