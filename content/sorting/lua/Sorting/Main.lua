-- The sorting game: shapes lie in the upper part of the screen and bins wait at the bottom; each shape is
-- dragged into the bin that shows it. A right drop shrinks the shape away, a wrong one (or a drop beside the
-- bins) sends it back. A level is won when every shape is sorted; the clock runs from the level's start and
-- the best time per level is kept in the game's own table of the key-value store. Opened by the home screen
-- with Sorting.Open(context) and left with Sorting.Close().
require "Comm/UI"
local Box = require "Corvane.Engine.Physics.BoxCollider2D"

Sorting = {}

Sorting.Bundle = "sorting/sorting_game.vexa"
Sorting.Table = "sorting"
Sorting.StartEvent = "game_start"
Sorting.WinEvent = "game_win"
Sorting.Kinds = { "ball", "block", "pill" }
Sorting.Levels = {
    { name = "1", kinds = 2, pieces = 4 },
    { name = "2", kinds = 3, pieces = 6 },
    { name = "3", kinds = 3, pieces = 9 },
}
Sorting.BinLayer = 5
Sorting.BackSeconds = 0.35

local view = nil   -- camera, canvas, bundle, sounds, labels and the objects of the level on show
local game = nil   -- the level being played: level, pieces (by name), bins, left, wrong, seconds, won

local store = UI.Store

--- The shortest time (seconds) a level was won in, or nil when it was never won.
function Sorting.Best(name)
    return tonumber(store():GetValue(Sorting.Table, "best_" .. name, ""))
end

local play = UI.SoundsOf(function() return view end)

local function showHud()
    if view == nil or game == nil then
        return
    end
    local best = Sorting.Best(game.level.name)
    view.time.text = string.format("Time %.1f s", game.seconds)
    view.info.text = string.format("Level %s    Left: %d    Best: %s", game.level.name, game.left,
        best and string.format("%.1f s", best) or "-")
end

local function sprite(parent, name, picture, x, y, order)
    local o = SceneObject(name)
    o.Transform:SetParent(parent.Transform, false)
    o.Transform.position = Vector3(x, y, 0)
    local renderer = o:AddComponent(SpriteRenderer)
    renderer.sprite = view.bundle:Load(picture, Sprite)
    renderer.sortingOrder = order
    return o, renderer
end

local showWin

local function win()
    game.won = true
    local name = game.level.name
    local best = Sorting.Best(name)
    game.record = best == nil or game.seconds < best
    if game.record then
        store():SetValue(Sorting.Table, "best_" .. name, string.format("%.2f", game.seconds))
    end
    Corvane.Util.SendEventMap(Sorting.WinEvent, { game = "sorting", level = name,
        seconds = string.format("%.1f", game.seconds), wrong = game.wrong })
    showHud()
    play("win")
    Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
    showWin()
end

-- The bin a drop landed on, from the colliders under the trigger (nearest first).
local function binOf(hits)
    for i = 0, hits.Length - 1 do
        local bin = game.bins[hits[i].SceneObject.Name]
        if bin ~= nil then
            return bin
        end
    end
    return nil
end

local function bump(transform, to)
    Tweens.Kill(transform)
    Tweens.Sequence(transform)
        :Then(TweenExtensions.ScaleTo(transform, Vector3(to, to, 1), 0.1):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.ScaleTo(transform, Vector3(1, 1, 1), 0.2):WithEase(Ease.OutBack))
end

-- A bin under a dragged shape: tinted and a little bigger.
local function lit(bin, on)
    bin.renderer.color = on and UI.Color("#fff3a0") or UI.Color("#ffffff")
    local t = bin.object.Transform
    Tweens.Kill(t)
    local scale = on and 1.1 or 1
    TweenExtensions.ScaleTo(t, Vector3(scale, scale, 1), 0.12):WithEase(Ease.OutQuad)
end

-- One drop of piece: into its bin it shrinks away, anywhere else it goes back where it was picked up.
local function dropped(piece, drag)
    local bin = piece.over
    piece.over = nil
    for _, b in pairs(game.bins) do
        lit(b, false)
    end
    if game.won then
        return
    end
    if bin ~= nil and bin.kind == piece.kind then
        piece.sorted = true
        game.left = game.left - 1
        drag.Enabled = false
        drag:BackPosition(SpriteDrag.DragBackEffect.ScaleDestroy)
        bump(bin.object.Transform, 1.12)
        play("right")
        Particle2DSystem.PlayEffect("sparkles", bin.object.Transform.position)
        game.last = "right"
        if game.left == 0 then
            win()
            return
        end
    else
        if bin ~= nil then
            game.wrong = game.wrong + 1
            play("wrong")
            game.last = "wrong"
        else
            game.last = "missed"
        end
        drag:BackPosition(SpriteDrag.DragBackEffect.TweenPosition)
    end
    showHud()
end

local function makePiece(i, kind, x, y)
    local o, renderer = sprite(view.world, "Piece_" .. i, "piece_" .. kind, x, y, 5)
    o:AddComponent(Box)
    local piece = { name = o.Name, kind = kind, object = o, sorted = false }
    local drag = o:AddComponent(SpriteDrag)
    drag.rayCastCamera = view.camera
    drag.sendHoverEvent = true
    drag.dropRayCastMask = 1 << Sorting.BinLayer
    drag.dragChangeScale = 1.2
    drag.dragChangeOrder = 10
    drag.backDuring = Sorting.BackSeconds
    drag.tweenEase = Ease.OutQuad
    drag.OnBeginDragAction:Add(UI.Guard(function() play("pick") end))
    drag.OnHoverColliderAction:Add(UI.Guard(function(_, hits)
        local bin = binOf(hits)
        if bin ~= piece.over then
            if piece.over ~= nil then
                lit(piece.over, false)
            end
            piece.over = bin
            if bin ~= nil then
                lit(bin, true)
            end
        end
    end))
    drag.OnHoverColliderOutAction:Add(UI.Guard(function()
        if piece.over ~= nil then
            lit(piece.over, false)
            piece.over = nil
        end
    end))
    drag.OnDropColliderAction:Add(UI.Guard(function(_, hits) piece.over = binOf(hits) end))
    drag.OnEndDragAction:Add(UI.Guard(function(d) dropped(piece, d) end))
    return piece
end

local function clearLevel()
    if view ~= nil then
        UI.Destroy(view.world)
        UI.Destroy(view.screen)
        view.world, view.screen = nil, nil
    end
end

-- Pieces on a grid of the free room over the bins, shuffled, each a little off its cell's middle.
local function places(count, top, bottom, seed)
    local columns, rows = 3, math.ceil(count / 3)
    local cells = {}
    for r = 0, rows - 1 do
        for c = 0, columns - 1 do
            table.insert(cells, { c, r })
        end
    end
    local s = seed or os.time()
    local function random(n)
        s = (s * 1103515245 + 12345) % 2147483648
        return s % n + 1
    end
    for i = #cells, 2, -1 do
        local j = random(i)
        cells[i], cells[j] = cells[j], cells[i]
    end
    local result = {}
    local height = (top - bottom) / rows
    for i = 1, count do
        local c, r = cells[i][1], cells[i][2]
        local jitter = (random(21) - 11) / 100
        table.insert(result, { (c - 1) * 2.1 + jitter, top - (r + 0.5) * height - jitter })
    end
    return result, random
end

local function buildLevel(seed)
    local l = game.level
    local height = view.height
    view.world = SceneObject("World")
    view.world.Transform:SetParent(view.root.Transform, false)
    -- The bins along the bottom, above the buttons.
    local binY = -height / 2 + 2.6
    for k = 1, l.kinds do
        local kind = Sorting.Kinds[k]
        local x = (k - (l.kinds + 1) / 2) * 2.3
        local o, renderer = sprite(view.world, "Bin_" .. kind, "bin_" .. kind, x, binY, 0)
        o.Layer = Sorting.BinLayer
        o:AddComponent(Box)
        game.bins[o.Name] = { kind = kind, object = o, renderer = renderer }
    end
    local spots, random = places(l.pieces, height / 2 - 2.6, binY + 1.6, seed)
    for i = 1, l.pieces do
        -- Every kind of the level at least once, the rest at random.
        local kind = Sorting.Kinds[i <= l.kinds and i or random(l.kinds)]
        local piece = makePiece(i, kind, spots[i][1], spots[i][2])
        game.pieces[piece.name] = piece
        local t = piece.object.Transform
        t.localScale = Vector3(0, 0, 1)
        TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.3):WithEase(Ease.OutBack):WithDelay(0.04 * i)
    end
    -- The top line and the buttons on a canvas of their own, over the world.
    local screen = UI.Fill(view.canvas, "Level")
    view.screen = screen
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(screen, "Title", 40, 0, 640, 70, "Shape Sort", 52, "#0b7285", UIAlignment.MiddleCenter), "top", 40, top + 30)
    local _, time = UI.Label(screen, "Time", 0, 0, 680, 50, "", 34, "#1864ab", UIAlignment.MiddleCenter)
    UI.Anchor(time.SceneObject, "top", 20, top + 105)
    local _, info = UI.Label(screen, "Info", 0, 0, 680, 40, "", 26, "#087f5b", UIAlignment.MiddleCenter)
    UI.Anchor(info.SceneObject, "top", 20, top + 155)
    view.time, view.info = time, info
    UI.Anchor(UI.Button(screen, "Restart", 0, 0, 200, 80, "Restart", "#1c7ed6", function() Sorting.Start(l.name) end, view.button), "bottom", 140, bottom + 30)
    UI.Anchor(UI.Button(screen, "Back", 0, 0, 200, 80, "Back", "#e8590c", view.back, view.button), "bottom", 380, bottom + 30)
    showHud()
end

--- Starts level name ("1", "2" or "3"); seed places and picks the shapes the same way every time.
function Sorting.Start(name, seed)
    local l = nil
    for _, candidate in ipairs(Sorting.Levels) do
        if candidate.name == tostring(name) then
            l = candidate
        end
    end
    if l == nil then
        error("Sorting.Start: there is no level " .. tostring(name), 2)
    end
    game = { level = l, pieces = {}, bins = {}, left = l.pieces, wrong = 0, seconds = 0, won = false }
    Corvane.Util.SendEventMap(Sorting.StartEvent, { game = "sorting", level = l.name })
    if view ~= nil then
        clearLevel()
        buildLevel(seed)
    end
    return true
end

showWin = function()
    local shade = UI.Fill(view.screen, "Win")
    shade:AddComponent(Image).color = UI.Color("#000000", 0.35)
    local box = UI.Band(shade, "Box", "middle", 380, -190, 560)
    box:AddComponent(Image).sprite = view.panel
    UI.Label(box, "Heading", 20, 30, 520, 80, "All sorted!", 48, "#0b7285", UIAlignment.MiddleCenter)
    local line = string.format("%.1f seconds", game.seconds)
    line = line .. (game.record and ", a new best!" or string.format(", best %.1f", Sorting.Best(game.level.name)))
    UI.Label(box, "Score", 20, 115, 520, 60, line, 32, "#495057", UIAlignment.MiddleCenter)
    local name = game.level.name
    local nextLevel = Sorting.Levels[tonumber(name) + 1]
    UI.Button(box, "Again", 40, 230, 230, 90, "Play again", "#20c997", function() Sorting.Start(name) end, view.button)
    if nextLevel ~= nil then
        UI.Button(box, "Next", 290, 230, 230, 90, "Next level", "#1c7ed6", function() Sorting.Start(nextLevel.name) end, view.button)
    else
        UI.Button(box, "Next", 290, 230, 230, 90, "From level 1", "#1c7ed6", function() Sorting.Start("1") end, view.button)
    end
    box.Transform.localScale = Vector3(0.6, 0.6, 1)
    TweenExtensions.ScaleTo(box.Transform, Vector3(1, 1, 1), 0.35):WithEase(Ease.OutBack)
end

--- The game as a table: level, left (shapes still out), wrong (drops into the wrong bin), last (what the
--- last drop did: "right", "wrong" or "missed"), seconds, won, record, best, and pieces (each shape's
--- name, kind and whether it is sorted).
function Sorting.State()
    if game == nil then
        return { screen = view ~= nil and "open" or "closed" }
    end
    local pieces = {}
    for name, piece in pairs(game.pieces) do
        table.insert(pieces, { name = name, kind = piece.kind, sorted = piece.sorted })
    end
    table.sort(pieces, function(a, b) return a.name < b.name end)
    return {
        screen = "level",
        level = game.level.name,
        left = game.left,
        wrong = game.wrong,
        last = game.last,
        seconds = game.seconds,
        won = game.won,
        record = game.record == true,
        best = Sorting.Best(game.level.name),
        pieces = pieces,
    }
end

local function tick(dt)
    if game ~= nil and not game.won and view ~= nil then
        game.seconds = game.seconds + dt
        showHud()
    end
end

function Sorting.Open(context)
    local bundle = context.bundles[Sorting.Bundle]
    -- The world under the game's own camera: 100 pixels a unit, growing on the longer side like the canvas.
    local root, camera, _, height = UI.World("[SortingWorld]", bundle:Load("sorting_bg", Sprite), "#96f2d7")
    local canvas = UI.Canvas("[Sorting]", 0)
    local sounds = UI.Sounds(canvas, bundle, { "pick", "right", "wrong", "win" })
    UI.Effects({ "confetti", "sparkles" })
    view = { root = root, camera = camera, height = height, canvas = canvas, bundle = bundle, sounds = sounds,
        back = context.Back, button = bundle:Load("button", Sprite), panel = bundle:Load("panel", Sprite) }
    -- Taps: a tapped bin jumps.
    local input = root:AddComponent(SpriteLayerInputManager)
    input.raycastCamera = camera
    input.OnClick:Add(UI.Guard(function(e)
        local o = e.pressObject
        if o == nil or o.IsDestroyed or game == nil then
            return
        end
        if game.bins[o.Name] ~= nil then
            bump(o.Transform, 1.1)
            play("pick")
        end
    end))
    UpdateBeat:Add(tick)
    Sorting.Start("1")
end

function Sorting.Close()
    game = nil
    if view ~= nil then
        UI.Destroy(view.root)
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Sorting
