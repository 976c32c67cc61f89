-- The memory game: cards face down in a grid, two turned per move, a pair stays face up. A level is won
-- when every pair is found; the fewest moves per level are kept in the game's own table of the key-value
-- store. Opened by the home screen with Memory.Open(context) and left with Memory.Close().
require "Comm/UI"
require "Comm/Rewards"

Memory = {}

Memory.Bundle = "memory/memory_game.vexa"
Memory.Table = "memory"
Memory.BonusItem = "memory_bonus"
Memory.StartEvent = "game_start"
Memory.WinEvent = "game_win"
Memory.Faces = { "face_sun", "face_apple", "face_fish", "face_flower", "face_tree",
    "face_snowman", "face_house", "face_ladybug", "face_moon", "face_balloon" }

-- The levels in the order the menu shows them; bonus is there once a rewarded video unlocked it.
Memory.Levels = {
    { name = "easy", title = "Easy", columns = 3, rows = 2, card = 200 },
    { name = "medium", title = "Medium", columns = 4, rows = 3, card = 150 },
    { name = "hard", title = "Hard", columns = 4, rows = 4, card = 150 },
    { name = "bonus", title = "Bonus", columns = 4, rows = 5, card = 140, bonus = true },
}

Memory.FlipSeconds = 0.12
Memory.MissSeconds = 0.7
Memory.Gap = 16

local view = nil   -- the open screen: canvas, bundle, sounds, and the board or the menu
local game = nil   -- the level being played: level, cards, open (turned, not yet judged), moves, pairs, won

local function level(name)
    for _, l in ipairs(Memory.Levels) do
        if l.name == name then
            return l
        end
    end
    return nil
end

local store = UI.Store

--- The fewest moves a level was won in, or nil when it was never won.
function Memory.Best(name)
    local best = store():GetValue(Memory.Table, "best_" .. name, "")
    return tonumber(best)
end

--- True when the level can be played: every level but the bonus, and the bonus once unlocked.
function Memory.IsOpen(name)
    local l = level(name)
    return l ~= nil and (not l.bonus or Rewards.IsUnlocked(Memory.BonusItem))
end

local play = UI.SoundsOf(function() return view end)

local function sprite(name)
    return view.bundle:Load(name, Sprite)
end

-- Turns a card over with a squeeze: its width goes to nothing, the picture changes, the width comes back.
local function turn(card, up)
    card.up = up
    if card.image == nil then
        return
    end
    local r = card.object.Transform
    Tweens.Kill(r)
    local picture = up and card.face or "card_back"
    Tweens.Sequence(r)
        :Then(TweenExtensions.ScaleTo(r, Vector3(0, 1, 1), Memory.FlipSeconds):WithEase(Ease.InQuad))
        :ThenCall(UI.Guard(function()
            if view ~= nil then
                card.image.sprite = sprite(picture)
            end
        end))
        :Then(TweenExtensions.ScaleTo(r, Vector3(1, 1, 1), Memory.FlipSeconds):WithEase(Ease.OutQuad))
end

-- A found pair jumps up and settles.
local function cheer(card)
    if card.image == nil then
        return
    end
    local r = card.object.Transform
    Tweens.Sequence(r)
        :ThenWait(Memory.FlipSeconds * 2)
        :Then(TweenExtensions.ScaleTo(r, Vector3(1.15, 1.15, 1), 0.12):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.ScaleTo(r, Vector3(1, 1, 1), 0.18):WithEase(Ease.OutBack))
end

local function showStats()
    if view == nil or view.stats == nil or game == nil then
        return
    end
    local best = Memory.Best(game.level.name)
    view.stats.text = string.format("Moves: %d    Pairs: %d / %d    Best: %s", game.moves, game.pairs,
        #game.cards // 2, best and tostring(best) or "-")
end

-- The two open cards that did not match turn back down.
local function hideMiss()
    if game == nil or #game.open < 2 then
        return
    end
    local a, b = game.open[1], game.open[2]
    game.open = {}
    if game.missTimer ~= nil then
        game.missTimer:Kill()
        game.missTimer = nil
    end
    turn(a, false)
    turn(b, false)
end

local showWin

local function win()
    game.won = true
    local name = game.level.name
    local best = Memory.Best(name)
    game.record = best == nil or game.moves < best
    if game.record then
        store():SetValue(Memory.Table, "best_" .. name, tostring(game.moves))
    end
    Corvane.Util.SendEventMap(Memory.WinEvent, { game = "memory", level = name, moves = game.moves, pairs = game.pairs })
    showStats()
    if view ~= nil then
        play("win")
        Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
        Particle2DSystem.PlayEffectOverUI("sparkles", Vector3(Screen.Width / 2, Screen.Height / 2, 0))
        showWin()
    end
end

--- Taps card i (counting from 1, row by row). Returns what happened: "flip" (the first card of a move),
--- "match", "miss", "win" (the last pair), or "ignored" (a card already face up, or the level is over).
function Memory.Tap(i)
    if game == nil or game.won then
        return "ignored"
    end
    local card = game.cards[i]
    if card == nil then
        error("Memory.Tap: there is no card " .. tostring(i) .. " (the board has " .. #game.cards .. ")", 2)
    end
    if card.up then
        return "ignored"
    end
    -- A third card before a miss turned back: the miss turns back at once.
    hideMiss()
    turn(card, true)
    table.insert(game.open, card)
    if #game.open == 1 then
        play("flip")
        return "flip"
    end
    game.moves = game.moves + 1
    local first = game.open[1]
    if first.face == card.face then
        game.open = {}
        first.matched, card.matched = true, true
        game.pairs = game.pairs + 1
        cheer(first)
        cheer(card)
        if game.pairs * 2 == #game.cards then
            win()
            return "win"
        end
        play("match")
        showStats()
        return "match"
    end
    play("miss")
    showStats()
    if view ~= nil then
        game.missTimer = Tweens.Sequence():ThenWait(Memory.MissSeconds):ThenCall(UI.Guard(hideMiss))
    end
    return "miss"
end

--- The game as a table: level, moves, pairs, total (pairs on the board), won, record (the win beat the
--- best), best, and faces (each card's picture, face up or not, in the order Memory.Tap counts them).
function Memory.State()
    if game == nil then
        return { screen = view ~= nil and "menu" or "closed" }
    end
    local faces, up = {}, {}
    for i, card in ipairs(game.cards) do
        faces[i] = card.face
        up[i] = card.up
    end
    return {
        screen = "board",
        level = game.level.name,
        moves = game.moves,
        pairs = game.pairs,
        total = #game.cards // 2,
        won = game.won,
        record = game.record == true,
        best = Memory.Best(game.level.name),
        faces = faces,
        up = up,
    }
end

local function clearScreen()
    if view ~= nil and view.screen ~= nil then
        UI.Destroy(view.screen)
        view.screen, view.stats = nil, nil
    end
end

local function shuffled(count, seed)
    local faces = {}
    for i = 1, count do
        faces[2 * i - 1] = Memory.Faces[i]
        faces[2 * i] = Memory.Faces[i]
    end
    local random = math.random
    if seed ~= nil then
        -- A small generator of its own, so that a seed gives the same board everywhere.
        local s = seed
        random = function(n)
            s = (s * 1103515245 + 12345) % 2147483648
            return s % n + 1
        end
    end
    for i = #faces, 2, -1 do
        local j = random(i)
        faces[i], faces[j] = faces[j], faces[i]
    end
    return faces
end

local function buildBoard()
    local l = game.level
    local screen = UI.Fill(view.canvas, "Board")
    view.screen = screen
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(screen, "Title", 40, 0, 640, 70, "Memory: " .. l.title, 48, "#ffffff", UIAlignment.MiddleCenter), "top", 40, top + 40)
    local _, stats = UI.Label(screen, "Stats", 0, 0, 680, 50, "", 28, "#ffd6ff", UIAlignment.MiddleCenter)
    UI.Anchor(stats.SceneObject, "top", 20, top + 120)
    view.stats = stats
    local size, gap = l.card, Memory.Gap
    local w, h = l.columns * size + (l.columns - 1) * gap, l.rows * size + (l.rows - 1) * gap
    local grid = UI.Band(screen, "Cards", "middle", h, -h / 2 + 20, w)
    for i, card in ipairs(game.cards) do
        local column, row = (i - 1) % l.columns, (i - 1) // l.columns
        local slot = UI.Box(grid, "Slot_" .. i, column * (size + gap), row * (size + gap), size, size)
        local o, button = UI.Button(slot, "Card", 0, 0, size, size, "", "#ffffff", function() Memory.Tap(i) end, sprite("card_back"))
        -- Centred in its slot, so that it turns (and jumps) about its middle.
        local r = o.Transform
        r.anchorMin, r.anchorMax, r.pivot = Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(0.5, 0.5)
        r.anchoredPosition = Vector2(0, 0)
        button.hoverTint = UI.Color("#fff0ff")
        card.object, card.image = o, o:GetComponent(Image)
    end
    UI.Anchor(UI.Button(screen, "Levels", 0, 0, 200, 80, "Levels", "#4361ee", function() Memory.Menu() end, view.button), "bottom", 140, bottom + 50)
    UI.Anchor(UI.Button(screen, "Back", 0, 0, 200, 80, "Back", "#ef476f", view.back, view.button), "bottom", 380, bottom + 50)
    showStats()
end

--- Starts level name (see Memory.Levels) on a new shuffled board; seed gives the same board every time.
--- Returns false when the level is locked.
function Memory.Start(name, seed)
    local l = level(name)
    if l == nil then
        error("Memory.Start: there is no level " .. tostring(name), 2)
    end
    if not Memory.IsOpen(name) then
        return false
    end
    if game ~= nil and game.missTimer ~= nil then
        game.missTimer:Kill()
    end
    local faces = shuffled(l.columns * l.rows // 2, seed)
    local cards = {}
    for i, face in ipairs(faces) do
        cards[i] = { face = face, up = false, matched = false }
    end
    game = { level = l, cards = cards, open = {}, moves = 0, pairs = 0, won = false }
    Corvane.Util.SendEventMap(Memory.StartEvent, { game = "memory", level = name })
    if view ~= nil then
        clearScreen()
        buildBoard()
        play("flip")
    end
    return true
end

showWin = function()
    local _, bottom = UI.SafeInsets()
    local shade = UI.Fill(view.screen, "Win")
    shade:AddComponent(Image).color = UI.Color("#000000", 0.45)
    local box = UI.Band(shade, "Box", "middle", 380, -190, 560)
    local plate = box:AddComponent(Image)
    plate.sprite = view.panel
    UI.Label(box, "Heading", 20, 30, 520, 80, "You found them all!", 44, "#3a0ca3", UIAlignment.MiddleCenter)
    local line = string.format("%d moves", game.moves)
    if game.record then
        line = line .. ", a new best!"
    else
        line = line .. string.format(", best %d", Memory.Best(game.level.name))
    end
    UI.Label(box, "Score", 20, 115, 520, 60, line, 32, "#495057", UIAlignment.MiddleCenter)
    local name = game.level.name
    UI.Button(box, "Again", 40, 230, 230, 90, "Play again", "#06d6a0", function() Memory.Start(name) end, view.button)
    UI.Button(box, "Levels", 290, 230, 230, 90, "Levels", "#4361ee", function() Memory.Menu() end, view.button)
    box.Transform.localScale = Vector3(0.6, 0.6, 1)
    TweenExtensions.ScaleTo(box.Transform, Vector3(1, 1, 1), 0.35):WithEase(Ease.OutBack)
end

-- The menu's row of one level: its button (or the unlock button of a locked bonus) and its best.
local function levelRow(screen, l, y)
    local pairs = l.columns * l.rows // 2
    local caption = string.format("%s: %d pairs", l.title, pairs)
    local hex = ({ easy = "#06d6a0", medium = "#ffb703", hard = "#ef476f", bonus = "#9d4edd" })[l.name]
    local row = UI.Band(screen, "Level_" .. l.name, "middle", 130, y, 560)
    if Memory.IsOpen(l.name) then
        UI.Button(row, "Play", 0, 0, 560, 90, caption, hex, function() Memory.Start(l.name) end, view.wide)
        local best = Memory.Best(l.name)
        UI.Label(row, "Best", 0, 92, 560, 36, best and string.format("Best: %d moves", best) or "Not won yet", 24, "#e0c3fc", UIAlignment.MiddleCenter)
    else
        UI.Button(row, "Unlock", 0, 0, 560, 90, "Watch a video to unlock " .. l.title, "#6c757d", function() Memory.UnlockBonus() end, view.wide)
        UI.Label(row, "Best", 0, 92, 560, 36, string.format("%d pairs, a big board", pairs), 24, "#e0c3fc", UIAlignment.MiddleCenter)
    end
end

--- Shows the level menu (and ends the level being played).
function Memory.Menu()
    if game ~= nil and game.missTimer ~= nil then
        game.missTimer:Kill()
    end
    game = nil
    if view == nil then
        return
    end
    clearScreen()
    local screen = UI.Fill(view.canvas, "Menu")
    view.screen = screen
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(screen, "Title", 40, 0, 640, 90, "Memory", 72, "#ffffff", UIAlignment.MiddleCenter), "top", 40, top + 60)
    UI.Anchor(UI.Label(screen, "Hint", 40, 0, 640, 50, "Find the pairs in as few moves as you can.", 28, "#ffd6ff", UIAlignment.MiddleCenter), "top", 40, top + 160)
    local count = #Memory.Levels
    for i, l in ipairs(Memory.Levels) do
        levelRow(screen, l, -count * 75 + (i - 1) * 150)
    end
    local _, message = UI.Label(screen, "Message", 40, 0, 640, 50, "", 26, "#ffffff", UIAlignment.MiddleCenter)
    UI.Anchor(message.SceneObject, "bottom", 40, bottom + 150)
    view.message = message
    UI.Anchor(UI.Button(screen, "Back", 0, 0, 200, 80, "Back", "#ef476f", view.back, view.button), "bottom", 260, bottom + 50)
end

--- Asks for a rewarded video that unlocks the bonus level; the menu shows it once unlocked. Returns true
--- when the video started.
function Memory.UnlockBonus()
    return Rewards.Unlock(Memory.BonusItem, UI.Guard(function(unlocked, why)
        if view == nil or game ~= nil then
            return
        end
        if unlocked then
            play("win")
            Memory.Menu()
            view.message.text = "The bonus level is yours!"
            Particle2DSystem.PlayEffectOverUI("sparkles", Vector3(Screen.Width / 2, Screen.Height * 0.35, 0))
        elseif why == "skipped" then
            view.message.text = "Watch the whole video to unlock the bonus level."
        else
            view.message.text = "No video right now. Try again later."
        end
    end))
end

function Memory.Open(context)
    local bundle = context.bundles[Memory.Bundle]
    store():CreateTable(Memory.Table)
    local canvas = UI.Canvas("[Memory]", 0)
    UI.Fill(canvas, "Background"):AddComponent(Image).sprite = bundle:Load("memory_bg", Sprite)
    local sounds = UI.Sounds(canvas, bundle, { "flip", "match", "miss", "win" })
    UI.Effects({ "confetti", "sparkles" })
    view = { canvas = canvas, bundle = bundle, sounds = sounds, back = context.Back,
        button = bundle:Load("button", Sprite), wide = bundle:Load("wide_button", Sprite), panel = bundle:Load("panel", Sprite) }
    game = nil
    Memory.Menu()
end

function Memory.Close()
    if game ~= nil and game.missTimer ~= nil then
        game.missTimer:Kill()
    end
    game = nil
    if view ~= nil then
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Memory
