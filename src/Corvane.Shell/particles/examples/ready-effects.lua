-- Shows the ready particle effects (fireworks, confetti, sparkles, smoke) inside the running app, over a
-- dark backdrop in place of the home screen, and keeps starting them again so that any frame shows all four:
--   xvfb-run -a dotnet run --project src/Corvane.Player -- --fresh --offline \
--     --exec src/Corvane.Shell/particles/examples/ready-effects.lua --seconds 4 --screenshot effects.png
-- A game starts one with a single line: Particle2DSystem.PlayEffect("fireworks", Vector3(x, y, 0)).

-- The app's screens are canvases drawn over every camera: put them away while the effects show.
for _, name in ipairs({ "[Home]", "Launch" }) do
    local screen = SceneObject.Find(name)
    if screen ~= nil then
        screen:SetActive(false)
    end
end

local view = SceneObject("Effects Camera")
view.Transform.position = Vector3(0, 0, -10)
local camera = view:AddComponent(Camera)
camera.orthographicSize = 6.4
camera.backgroundColor = Color(0.04, 0.05, 0.11, 1)

Particle2DSystem.PlayEffect("smoke", Vector3(1.9, -5.2, 0))

local schedule = {
    { name = "fireworks", every = 0.8, at = { Vector3(-1.6, 3.6, 0), Vector3(1.7, 2.6, 0), Vector3(0.2, 4.4, 0) } },
    { name = "confetti", every = 1.7, at = { Vector3(-0.6, -1.5, 0) } },
    { name = "sparkles", every = 1.4, at = { Vector3(-1.9, -4.0, 0) } },
}
for _, item in ipairs(schedule) do
    item.wait = 0
    item.next = 1
end

UpdateBeat:Add(function(dt)
    for _, item in ipairs(schedule) do
        item.wait = item.wait - dt
        if item.wait <= 0 then
            Particle2DSystem.PlayEffect(item.name, item.at[item.next])
            item.next = item.next % #item.at + 1
            item.wait = item.every
        end
    end
end)
