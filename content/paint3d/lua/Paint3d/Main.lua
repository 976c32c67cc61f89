-- Paint & Spin: a toy (a ball, an egg, an apple) to paint all over. A drag beside the toy turns it, and it
-- keeps turning for a moment after the finger lifts; a tap or a drag on it paints with the colour and the
-- brush picked below. Once nine tenths of its skin are painted it jumps with confetti and a tune, and it
-- counts as finished in the game's own table of the key-value store. Opened by the home screen with
-- PaintToy.Open(context) and left with PaintToy.Close().
require "Comm/UI"

local MeshCollider = require "Corvane.Engine.Physics.MeshCollider"

PaintToy = {}

PaintToy.Bundle = "paint3d/paint3d_toy.vexa"
PaintToy.Table = "paint3d"
PaintToy.StartEvent = "game_start"
PaintToy.WinEvent = "game_win"
PaintToy.FinishAt = 0.9

-- Each toy is a surface turned about its upright axis: at the latitude t (-pi/2 at the bottom, pi/2 at the
-- top) profile(t) gives its distance from the axis and its height, for a toy of size 1.
local function ball(t)
    return math.cos(t), math.sin(t)
end

local function egg(t)
    return math.cos(t) * (0.8 - 0.1 * math.sin(t)), math.sin(t) * 1.05
end

local function apple(t)
    local s, c = math.sin(t), math.cos(t)
    -- A dimple at each end where the stalk and the flower sit.
    return c * (1.0 + 0.1 * s), 0.85 * s - 0.22 * s * math.exp(-(c / 0.3) ^ 2)
end

PaintToy.Toys = {
    { name = "ball", title = "ball", profile = ball, size = 1.3 },
    { name = "egg", title = "egg", profile = egg, size = 1.3 },
    { name = "apple", title = "apple", profile = apple, size = 1.3 },
}

PaintToy.Colours = {
    { name = "red", hex = "#f03e3e" },
    { name = "orange", hex = "#fd7e14" },
    { name = "yellow", hex = "#fcc419" },
    { name = "green", hex = "#40c057" },
    { name = "blue", hex = "#339af0" },
    { name = "purple", hex = "#9c36b5" },
    { name = "rainbow", hex = "#ffffff", rainbow = { "#f03e3e", "#fd7e14", "#fcc419", "#40c057", "#339af0", "#9c36b5" } },
}

-- Brush sizes: the pen's scale (the pen picture is 64 pixels across on a 1024 x 512 canvas).
PaintToy.Brushes = { { name = "small", scale = 0.45, dot = 26 }, { name = "medium", scale = 0.8, dot = 40 }, { name = "big", scale = 1.25, dot = 56 } }

PaintToy.CanvasWidth, PaintToy.CanvasHeight = 1024, 512
-- Paint is counted on a grid over the canvas: a cell is painted when a stroke covered its middle, and each
-- row weighs as much as the band of the toy's skin it stands for (the rows near the poles stand for little).
PaintToy.GridColumns, PaintToy.GridRows = 64, 32
PaintToy.Bands = 48
PaintToy.TurnPerPixel = 0.35   -- degrees of turn per screen pixel of drag, at the reference size
PaintToy.Damping = 2.2         -- how fast a fling slows down (per second)

local view = nil   -- the open screen: cameras, canvas, bundle, sounds, HUD, palette and brush buttons
local toy = nil    -- the toy on show: its kind, object, painter, grid, progress, turn and velocity

local store = UI.Store

-- The entry of list (the toys, the colours or the brushes) with the name, or nil.
local function byName(list, name)
    for _, entry in ipairs(list) do
        if entry.name == name then
            return entry
        end
    end
    return nil
end

local function kind(name)
    return byName(PaintToy.Toys, name)
end

local function colourOf(name)
    return byName(PaintToy.Colours, name)
end

local function brushOf(name)
    return byName(PaintToy.Brushes, name)
end

--- How many times the toy name ("ball", "egg" or "apple") was painted all over.
function PaintToy.Finished(name)
    return tonumber(store():GetValue(PaintToy.Table, "finished_" .. name, "0")) or 0
end

local play = UI.SoundsOf(function() return view end)

-- The toy's mesh: rings of vertices from the bottom to the top, u once round (the first and last column
-- meet at the seam), v up from the bottom; the vertex colours carry the outward normal for the light.
local function buildMesh(t)
    local bands, size = PaintToy.Bands, t.size
    local rows = bands * 2 // 3
    local vertices, uv, colours, triangles = {}, {}, {}, {}
    local step = 1e-3
    for lat = 0, rows do
        local th = math.pi * lat / rows - math.pi / 2
        local r, y = t.profile(th)
        local r1, y1 = t.profile(math.min(th + step, math.pi / 2))
        local r0, y0 = t.profile(math.max(th - step, -math.pi / 2))
        -- The profile's tangent (dr, dy) turned outwards gives the normal in the plane through the axis.
        local dr, dy = r1 - r0, y1 - y0
        local nr, ny = dy, -dr
        local len = math.sqrt(nr * nr + ny * ny)
        if len < 1e-9 then
            nr, ny, len = 0, (th > 0) and 1 or -1, 1
        end
        nr, ny = nr / len, ny / len
        for lon = 0, bands do
            local ph = 2 * math.pi * lon / bands
            local cx, cz = -math.cos(ph), -math.sin(ph)
            vertices[#vertices + 1] = Vector3(cx * r * size, y * size, cz * r * size)
            uv[#uv + 1] = Vector2(lon / bands, lat / rows)
            colours[#colours + 1] = Color((cx * nr + 1) / 2, (ny + 1) / 2, (cz * nr + 1) / 2, 1)
        end
    end
    for lat = 0, rows - 1 do
        for lon = 0, bands - 1 do
            local a = lat * (bands + 1) + lon
            local b = a + bands + 1
            for _, i in ipairs({ a, b, a + 1, a + 1, b, b + 1 }) do
                triangles[#triangles + 1] = i
            end
        end
    end
    local mesh = Mesh()
    mesh.name = t.name
    mesh.vertices = vertices
    mesh.uv = uv
    mesh.colors = colours
    mesh.triangles = triangles
    mesh:RecalculateBounds()
    return mesh, vertices, triangles, uv
end

-- How much of the skin each grid row stands for: the band's length along the profile times its girth.
local function rowWeights(t)
    local weights, total = {}, 0
    local rows = PaintToy.GridRows
    for j = 1, rows do
        local a = math.pi * (j - 1) / rows - math.pi / 2
        local b = math.pi * j / rows - math.pi / 2
        local ra, ya = t.profile(a)
        local rb, yb = t.profile(b)
        local w = math.sqrt((rb - ra) ^ 2 + (yb - ya) ^ 2) * (ra + rb) / 2
        weights[j] = w
        total = total + w
    end
    for j = 1, rows do
        weights[j] = weights[j] / total
    end
    return weights
end

local function newGrid()
    local grid = {}
    for j = 1, PaintToy.GridRows do
        local row = {}
        for i = 1, PaintToy.GridColumns do
            row[i] = false
        end
        grid[j] = row
    end
    return grid
end

-- Marks the grid cells whose middles the stroke from (x0, y0) to (x1, y1) covers (canvas pixels, radius r)
-- and adds their weight to the progress.
local function cover(x0, y0, x1, y1, r)
    local cw = PaintToy.CanvasWidth / PaintToy.GridColumns
    local ch = PaintToy.CanvasHeight / PaintToy.GridRows
    local dx, dy = x1 - x0, y1 - y0
    local len2 = dx * dx + dy * dy
    local iFrom = math.max(1, math.floor((math.min(x0, x1) - r) / cw) + 1)
    local iTo = math.min(PaintToy.GridColumns, math.floor((math.max(x0, x1) + r) / cw) + 1)
    local jFrom = math.max(1, math.floor((math.min(y0, y1) - r) / ch) + 1)
    local jTo = math.min(PaintToy.GridRows, math.floor((math.max(y0, y1) + r) / ch) + 1)
    local r2 = r * r
    local columns = PaintToy.GridColumns
    for j = jFrom, jTo do
        local row = toy.grid[j]
        local py = (j - 0.5) * ch
        local share = toy.weights[j] / columns
        for i = iFrom, iTo do
            if not row[i] then
                local px = (i - 0.5) * cw
                local t = len2 > 0 and math.max(0, math.min(1, ((px - x0) * dx + (py - y0) * dy) / len2)) or 0
                local ex, ey = x0 + dx * t - px, y0 + dy * t - py
                if ex * ex + ey * ey <= r2 then
                    row[i] = true
                    toy.progress = toy.progress + share
                end
            end
        end
    end
end

-- The rotation of the toy as numbers (x, y, z, w); turning adds a turn about the screen's up and right axes.
local function turnBy(yaw, pitch)
    local function mul(ax, ay, az, aw, bx, by, bz, bw)
        return aw * bx + ax * bw + ay * bz - az * by,
            aw * by - ax * bz + ay * bw + az * bx,
            aw * bz + ax * by - ay * bx + az * bw,
            aw * bw - ax * bx - ay * by - az * bz
    end
    local q = toy.rotation
    local hy, hp = math.rad(yaw) / 2, math.rad(pitch) / 2
    -- Dragging to the right turns the front to the right: about +y seen from the camera's side (-z).
    local x, y, z, w = mul(0, -math.sin(hy), 0, math.cos(hy), q[1], q[2], q[3], q[4])
    x, y, z, w = mul(math.sin(hp), 0, 0, math.cos(hp), x, y, z, w)
    local n = math.sqrt(x * x + y * y + z * z + w * w)
    toy.rotation = { x / n, y / n, z / n, w / n }
    toy.turned = toy.turned + math.abs(yaw) + math.abs(pitch)
end

-- Hands the toy's rotation to its transform and to the light in its material.
local function showRotation()
    local x, y, z, w = table.unpack(toy.rotation)
    toy.object.Transform.rotation = Quaternion(x, y, z, w)
    local m = toy.material
    m:SetVector("_AxisX", Vector4(1 - 2 * (y * y + z * z), 2 * (x * y + w * z), 2 * (x * z - w * y), 0))
    m:SetVector("_AxisY", Vector4(2 * (x * y - w * z), 1 - 2 * (x * x + z * z), 2 * (y * z + w * x), 0))
    m:SetVector("_AxisZ", Vector4(2 * (x * z + w * y), 2 * (y * z - w * x), 1 - 2 * (x * x + y * y), 0))
end

-- The painter's colours for the colour picked: a plain colour is a cycle of that one colour (so that the
-- painter's colour cycle keeps it), the rainbow cycles through its colours as the stroke goes.
local function applyColour()
    local c = colourOf(view.colour)
    local painter = toy.painter
    if c.rainbow ~= nil then
        -- Each colour twice in a row: the cycle eases towards the next colour all the time, and a colour held
        -- for two steps comes out nearly pure before the next (once each, the stroke is mostly in-between).
        local colours = {}
        for _, hex in ipairs(c.rainbow) do
            colours[#colours + 1] = UI.Color(hex)
            colours[#colours + 1] = UI.Color(hex)
        end
        painter.paintColorful = colours
        painter.colorChangeRate = 5
        toy.painter.penMat.color = colours[1]
    else
        painter.paintColorful = { UI.Color(c.hex), UI.Color(c.hex) }
        painter.colorChangeRate = 1000
        toy.painter.penMat.color = UI.Color(c.hex)
    end
    painter.brushScale = brushOf(view.brush).scale
end

-- The HUD's texts and bar, changed only when what they show changes (a change lays the canvas out again).
local function showHud()
    if view == nil or toy == nil then
        return
    end
    local share = math.min(1, toy.progress / PaintToy.FinishAt)
    local percent = math.floor(share * 100)
    local shown = toy.won and -1 or percent
    if shown ~= view.shownPercent then
        view.shownPercent = shown
        view.setBar(share)
        view.progress.text = toy.won and string.format("Hooray! You painted the %s!", toy.kind.title)
            or string.format("Painted: %d%%", percent)
    end
    if view.shownFinished == nil then
        local done = 0
        for _, t in ipairs(PaintToy.Toys) do
            done = done + PaintToy.Finished(t.name)
        end
        view.shownFinished = done
        view.finished.text = string.format("Toys painted: %d", done)
    end
end

local function win()
    toy.won = true
    local name, won = toy.kind.name, { game = "paint3d", toy = toy.kind.name,
        painted = string.format("%.2f", toy.progress), colours = tostring(toy.colours) }
    UI.NextFrame(function()
        store():SetValue(PaintToy.Table, "finished_" .. name, tostring(PaintToy.Finished(name) + 1))
        Corvane.Util.SendEventMap(PaintToy.WinEvent, won)
        if view ~= nil then
            view.shownFinished = nil
            showHud()
        end
    end)
    play("win")
    Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
    local centre = view.camera:WorldToScreenPoint(toy.object.Transform.position)
    Particle2DSystem.PlayEffectOverUI("fireworks", Vector3(centre.x, centre.y, 0))
    -- A happy jump and a quick spin.
    local t = toy.object.Transform
    local base = t.position
    Tweens.Sequence(t)
        :Then(TweenExtensions.MoveTo(t, Vector3(base.x, base.y + 0.5, base.z), 0.25):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.MoveTo(t, base, 0.35):WithEase(Ease.OutBounce))
    toy.velocity = { 540, 0 }
    local again = view.again.Transform
    again.localScale = Vector3(0.6, 0.6, 1)
    TweenExtensions.ScaleTo(again, Vector3(1.12, 1.12, 1), 0.3):WithEase(Ease.OutBack)
    view.againLabel.text = "Next toy"
    showHud()
end

--- Paints along the finger at the screen point (pixels from the bottom-left) where it meets the toy; nil,
--- or a point beside the toy, ends the stroke. Returns the share of the toy's skin painted (0..1).
function PaintToy.PaintAt(point)
    if toy == nil then
        return 0
    end
    local painter = toy.painter
    if point == nil then
        painter:EndDraw()
        toy.last = nil
        return toy.progress
    end
    local at = Vector3(point.x, point.y, 0)
    local hit = nil
    for _, h in pairs(Physics.RaycastAll(view.camera:ScreenPointToRay(at))) do
        if h.collider == toy.collider and (hit == nil or h.distance < hit.distance) then
            hit = h
        end
    end
    if hit == nil then
        painter:EndDraw()
        toy.last = nil
        return toy.progress
    end
    local uv = hit.textureCoord
    local x, y = uv.x * PaintToy.CanvasWidth, uv.y * PaintToy.CanvasHeight
    local r = brushOf(view.brush).scale * toy.penSize / 2
    -- A stroke over the seam, where u runs from 1 back to 0, starts again on the other side rather than
    -- drawing a line back across the whole canvas.
    if toy.last ~= nil and math.abs(x - toy.last[1]) > PaintToy.CanvasWidth / 2 then
        painter:EndDraw()
        toy.last = nil
    end
    if toy.last == nil then
        painter:ClickDraw(at, view.camera, nil, brushOf(view.brush).scale)
        cover(x, y, x, y, r)
        toy.strokes = toy.strokes + 1
    else
        cover(toy.last[1], toy.last[2], x, y, r)
    end
    painter:Drawing(at, view.camera)
    toy.last = { x, y }
    toy.colours = toy.colours + (toy.usedColours[view.colour] and 0 or 1)
    toy.usedColours[view.colour] = true
    if Time.Time - (toy.sounded or 0) > 0.15 then
        toy.sounded = Time.Time
        play("paint")
    end
    if Time.Time - (toy.sparkled or 0) > 0.3 then
        toy.sparkled = Time.Time
        Particle2DSystem.PlayEffectOverUI("sparkles", Vector3(point.x, point.y, 0))
    end
    if not toy.won and toy.progress >= PaintToy.FinishAt then
        win()
    end
    showHud()
    return toy.progress
end

--- Turns the toy by a drag of (dx, dy) screen pixels, as a finger beside it would.
function PaintToy.Turn(dx, dy)
    if toy == nil then
        return
    end
    local k = PaintToy.TurnPerPixel * UI.Height / Screen.Height
    turnBy(dx * k, -dy * k)
    showRotation()
end

local function clearToy()
    if toy ~= nil then
        -- Off at once, so that no camera draws it (and makes its canvas again) before it goes at the frame's end.
        Tweens.Kill(toy.object.Transform)
        toy.object:SetActive(false)
        UI.Destroy(toy.object)
        toy.canvas:Release()
        toy = nil
    end
end

--- Puts a fresh toy on show: the one named, or the next after the one on show.
function PaintToy.NewToy(name)
    assert(view ~= nil, "PaintToy.NewToy: the game is not open")
    local index = 1
    if name == nil and toy ~= nil then
        for i, t in ipairs(PaintToy.Toys) do
            if t == toy.kind then
                index = i % #PaintToy.Toys + 1
            end
        end
        name = PaintToy.Toys[index].name
    end
    local t = kind(name or PaintToy.Toys[1].name)
    assert(t ~= nil, "PaintToy.NewToy: there is no toy " .. tostring(name))
    clearToy()
    Corvane.Util.SendEventMap(PaintToy.StartEvent, { game = "paint3d", toy = t.name })
    toy = { kind = t, progress = 0, won = false, grid = newGrid(), weights = rowWeights(t), strokes = 0,
        colours = 0, usedColours = {}, rotation = { 0, 0, 0, 1 }, velocity = { 0, 0 }, turned = 0 }
    local o = SceneObject("Toy")
    o.Transform:SetParent(view.stage.Transform, false)
    local mesh, vertices, triangles, uv = buildMesh(t)
    o:AddComponent(MeshFilter).mesh = mesh
    toy.collider = o:AddComponent(MeshCollider)
    toy.collider:SetMesh(vertices, triangles, uv)
    local painter = o:AddComponent(Paint3D)
    painter.paintType = Paint3D.PaintType.DrawColorfulLine
    local pen = Material(Shader.Find("Paint/Pen"))
    pen.mainTexture = view.pen
    painter.penMat = pen
    local material = Material(view.shader)
    material:SetVector("_LightDir", Vector4(0.5, -0.6, 0.65, 0))
    painter.canvasMat = material
    -- The canvas twice as wide as high, as u runs round the toy and v only from the bottom to the top.
    toy.canvas = RenderTexture(PaintToy.CanvasWidth, PaintToy.CanvasHeight, 0)
    toy.canvas.filterMode = FilterMode.Bilinear
    painter.renderTexture = toy.canvas
    painter.sourceTex = view.skin
    painter.isShowSource = true
    o:AddComponent(MeshRenderer).material = material
    toy.object, toy.painter, toy.material, toy.penSize = o, painter, material, view.pen.width
    painter:Init()
    -- The first touch would compile the pen's shader and make the first cast at the new mesh, a long frame;
    -- both happen now instead, while the toy grows in: a see-through copy through the pen, a cast at a corner.
    pen.color = Color(1, 1, 1, 0)
    Graphics.Blit(view.pen, toy.canvas, pen)
    Physics.RaycastAll(view.camera:ScreenPointToRay(Vector3(0, 0, 0)))
    applyColour()
    -- Start a little turned, so that the toy shows it is round.
    turnBy(20, 15)
    toy.turned = 0
    showRotation()
    o.Transform.localScale = Vector3(0.2, 0.2, 0.2)
    TweenExtensions.ScaleTo(o.Transform, Vector3(1, 1, 1), 0.35):WithEase(Ease.OutBack)
    view.againLabel.text = "New toy"
    view.again.Transform.localScale = Vector3(1, 1, 1)
    showHud()
    return t.name
end

--- Paints the toy anew: its skin bare again and nothing counted.
function PaintToy.Clear()
    if toy == nil or toy.won then
        return
    end
    toy.painter:ShowTexture(view.skin)
    toy.grid, toy.progress, toy.last = newGrid(), 0, nil
    play("clear")
    local t = toy.object.Transform
    Tweens.Sequence(t)
        :Then(TweenExtensions.ScaleTo(t, Vector3(0.85, 0.85, 0.85), 0.12):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.25):WithEase(Ease.OutBack))
    showHud()
end

local function highlight(buttons, chosen)
    for name, b in pairs(buttons) do
        local r = b.Transform
        Tweens.Kill(r)
        TweenExtensions.ScaleTo(r, name == chosen and Vector3(1.2, 1.2, 1) or Vector3(1, 1, 1), 0.15):WithEase(Ease.OutBack)
    end
end

-- Makes the named entry of list the view's choice of field ("colour" or "brush"), lights its button and
-- hands it to the painter; operation names the call in errors.
local function choose(operation, list, field, buttons, name)
    assert(view ~= nil, operation .. ": the game is not open")
    assert(byName(list, name) ~= nil, operation .. ": there is no " .. field .. " " .. tostring(name))
    view[field] = name
    if toy ~= nil then
        applyColour()
    end
    highlight(view[buttons], name)
    play("pick")
end

--- Picks the paint colour by name (one of PaintToy.Colours, "rainbow" included).
function PaintToy.PickColour(name)
    choose("PaintToy.PickColour", PaintToy.Colours, "colour", "swatches", name)
end

--- Picks the brush by name ("small", "medium" or "big").
function PaintToy.PickBrush(name)
    choose("PaintToy.PickBrush", PaintToy.Brushes, "brush", "brushes", name)
end

--- The toy as a table: screen, toy, progress (0..1 of the skin), won, colour, brush, strokes, turning (the
--- fling's speed, degrees a second), turned (degrees turned since the toy came) and finished (each toy's count).
function PaintToy.State()
    local finished = {}
    for _, t in ipairs(PaintToy.Toys) do
        finished[t.name] = PaintToy.Finished(t.name)
    end
    if toy == nil then
        return { screen = view ~= nil and "open" or "closed", finished = finished }
    end
    return { screen = "toy", toy = toy.kind.name, progress = toy.progress, won = toy.won, colour = view.colour,
        brush = view.brush, strokes = toy.strokes, turning = math.abs(toy.velocity[1]) + math.abs(toy.velocity[2]),
        turned = toy.turned, finished = finished }
end

-- Each frame: follow the finger (painting on the toy, turning beside it), and let a fling run down.
local function frame()
    if view == nil or toy == nil then
        return
    end
    local dt = Time.DeltaTime
    local input = InputSystem.Current
    -- An engine without an input system (a test host) has no finger to follow.
    if input ~= nil then
        local p = input.pointerPosition
        if input:GetButtonHeld(0) then
            if view.touch == nil then
                if InputUtil.CheckMouseOnUI() then
                    view.touch = "ui"
                else
                    local hits = Physics.RaycastAll(view.camera:ScreenPointToRay(Vector3(p.x, p.y, 0)))
                    view.touch = #hits > 0 and "paint" or "turn"
                    toy.velocity = { 0, 0 }
                    if view.touch == "turn" then
                        play("spin")
                    end
                end
                view.from = { p.x, p.y }
            end
            if view.touch == "paint" then
                PaintToy.PaintAt(p)
            elseif view.touch == "turn" then
                local dx, dy = p.x - view.from[1], p.y - view.from[2]
                PaintToy.Turn(dx, dy)
                if dt > 0 then
                    -- The fling keeps the speed of the last frames of the drag.
                    local k = PaintToy.TurnPerPixel * UI.Height / Screen.Height / dt
                    toy.velocity = { toy.velocity[1] * 0.5 + dx * k * 0.5, toy.velocity[2] * 0.5 - dy * k * 0.5 }
                end
                view.from = { p.x, p.y }
            end
        elseif view.touch ~= nil then
            if view.touch == "paint" then
                PaintToy.PaintAt(nil)
            end
            view.touch = nil
        end
    end
    if view.touch ~= "turn" then
        local v = toy.velocity
        if math.abs(v[1]) + math.abs(v[2]) > 0.5 then
            turnBy(v[1] * dt, v[2] * dt)
            showRotation()
            local f = math.exp(-PaintToy.Damping * dt)
            toy.velocity = { v[1] * f, v[2] * f }
        else
            toy.velocity = { 0, 0 }
        end
    end
end

-- A row of round buttons, one per entry, centred at the bottom band's height dy; each carries the sprite
-- tinted with its colour and calls pick(name).
local function buttonRow(canvas, name, entries, size, dy, tint, pick, sprite)
    local gap = 18
    local width = #entries * size + (#entries - 1) * gap
    local row = UI.Band(canvas, name, "bottom", size, dy, width)
    local buttons = {}
    for i, e in ipairs(entries) do
        local o = UI.Panel(row, "Button_" .. e.name, (i - 1) * (size + gap), 0, size, size, tint(e), sprite)
        local b = o:AddComponent(Button)
        b.clicked:Add(UI.Guard(function() pick(e.name) end))
        o.Transform.pivot = Vector2(0.5, 0.5)
        o.Transform.anchoredPosition = Vector2((i - 1) * (size + gap) + size / 2, -size / 2)
        buttons[e.name] = o
    end
    return row, buttons
end

function PaintToy.Open(context)
    local bundle = context.bundles[PaintToy.Bundle]
    local root, _ = UI.World("[Paint3dWorld]", bundle:Load("paint3d_bg", Sprite), "#d0ebff")
    local canvas = UI.Canvas("[Paint3d]", 0)
    local sounds = UI.Sounds(canvas, bundle, { "paint", "pick", "spin", "clear", "win" })
    local top, bottom = UI.SafeInsets()
    local _, height = UI.CanvasSize()
    UI.Anchor(UI.Label(canvas, "Title", 40, 0, 640, 80, "Paint & Spin", 56, "#5f3dc4", UIAlignment.MiddleCenter), "top", 40, top + 30)
    UI.Anchor(UI.Label(canvas, "Hint", 20, 0, 680, 44, "Paint on the toy. Drag beside it to turn it.", 28, "#1864ab", UIAlignment.MiddleCenter), "top", 20, top + 110)
    local bar, setBar = UI.Bar(canvas, "Bar", 0, 0, 520, 26)
    UI.Anchor(bar, "top", 100, top + 168)
    local _, progress = UI.Label(canvas, "Progress", 0, 0, 680, 48, "", 32, "#2b8a3e", UIAlignment.MiddleCenter)
    UI.Anchor(progress.SceneObject, "top", 20, top + 200)
    local _, finished = UI.Label(canvas, "Finished", 0, 0, 680, 36, "", 24, "#495057", UIAlignment.MiddleCenter)
    UI.Anchor(finished.SceneObject, "top", 20, top + 246)
    local button = bundle:Load("button", Sprite)
    local swatch = bundle:Load("swatch", Sprite)
    local _, swatches = buttonRow(canvas, "Palette", PaintToy.Colours, 78, bottom + 250,
        function(c) return c.hex end, PaintToy.PickColour, swatch)
    -- The rainbow swatch shows its colours as a ring of dots.
    local rainbow = swatches.rainbow
    for i, hex in ipairs(colourOf("rainbow").rainbow) do
        local a = 2 * math.pi * i / 6
        UI.Panel(rainbow, "Dot" .. i, 39 + 22 * math.cos(a) - 9, 39 - 22 * math.sin(a) - 9, 18, 18, hex, swatch)
    end
    local brushes = {}
    local brushRow = UI.Band(canvas, "Brushes", "bottom", 80, bottom + 145, 3 * 80 + 2 * 18)
    for i, b in ipairs(PaintToy.Brushes) do
        local plate = UI.Panel(brushRow, "Brush_" .. b.name, (i - 1) * 98, 0, 80, 80, "#ffffff", swatch)
        plate:AddComponent(Button).clicked:Add(UI.Guard(function() PaintToy.PickBrush(b.name) end))
        plate.Transform.pivot = Vector2(0.5, 0.5)
        plate.Transform.anchoredPosition = Vector2((i - 1) * 98 + 40, -40)
        UI.Panel(plate, "Dot", 40 - b.dot / 2, 40 - b.dot / 2, b.dot, b.dot, "#495057", swatch)
        brushes[b.name] = plate
    end
    UI.Anchor(UI.Button(canvas, "Back", 0, 0, 190, 80, "Back", "#495057", context.Back, button), "bottom", 30, bottom + 40)
    UI.Anchor(UI.Button(canvas, "Clear", 0, 0, 190, 80, "Clear", "#e8590c", function() PaintToy.Clear() end, button), "bottom", 265, bottom + 40)
    local again, _, againLabel = UI.Button(canvas, "NewToy", 0, 0, 190, 80, "New toy", "#7048e8", function()
        play("pick")
        PaintToy.NewToy()
    end, button)
    UI.Anchor(again, "bottom", 500, bottom + 40)
    again.Transform.pivot = Vector2(0.5, 0.5)
    again.Transform.anchoredPosition = again.Transform.anchoredPosition + Vector2(95, 40)
    -- The toy stands far from the 2D world, under a camera of its own that draws over the background. It
    -- is sized so that it fills about 600 of the 720 reference pixels across, between the top and bottom bands.
    local stage = SceneObject("Stage")
    stage.Transform:SetParent(root.Transform, false)
    stage.Transform.position = Vector3(1000, 0, 0)
    local cameraObject = SceneObject("Camera3D")
    cameraObject.Transform:SetParent(root.Transform, false)
    local camera = cameraObject:AddComponent(Camera)
    camera.orthographic = false
    camera.fieldOfView = 30
    camera.nearClipPlane = 0.1
    camera.farClipPlane = 100
    camera.clearFlags = CameraClearFlags.Depth
    camera.depth = 1
    local unitsPerPixel = 1.3 / 290
    local distance = (height / 2) * unitsPerPixel / math.tan(math.rad(camera.fieldOfView / 2))
    local topEnd, bottomStart = top + 290, height - bottom - 340
    local lift = height / 2 - (topEnd + bottomStart) / 2
    cameraObject.Transform.position = Vector3(1000, -lift * unitsPerPixel, -distance)
    view = { root = root, stage = stage, camera = camera, canvas = canvas, bundle = bundle, sounds = sounds,
        progress = progress, finished = finished, setBar = setBar, again = again, againLabel = againLabel,
        swatches = swatches, brushes = brushes, colour = "red", brush = "medium",
        shader = bundle:Load("painted_object", Shader), skin = bundle:Load("skin", Texture2D),
        pen = bundle:Load("brush", Texture2D) }
    highlight(swatches, view.colour)
    highlight(brushes, view.brush)
    UpdateBeat:Add(frame)
    UI.Effects({ "sparkles", "confetti", "fireworks" })
    PaintToy.NewToy()
end

function PaintToy.Close()
    clearToy()
    if view ~= nil then
        UI.Destroy(view.root)
        UI.Destroy(view.canvas)
        view = nil
    end
end

return PaintToy
