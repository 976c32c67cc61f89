-- The scratch card: a silver cover over a hidden prize, scratched off with the finger. Once 70 % of the
-- cover is gone the rest falls away, the prize shows with confetti and a tune, and it joins the prizes
-- found, kept in the game's own table of the key-value store. Opened by the home screen with
-- Scratch.Open(context) and left with Scratch.Close().
require "Comm/UI"

Scratch = {}

Scratch.Bundle = "scratch/scratch_game.vexa"
Scratch.Table = "scratch"
Scratch.StartEvent = "game_start"
Scratch.WinEvent = "game_win"
Scratch.Prizes = { medal = "a golden medal", cake = "a birthday cake", rocket = "a rocket" }
Scratch.Order = { "medal", "cake", "rocket" }
Scratch.RevealAt = 0.7
Scratch.CardY = 0.4

local view = nil   -- camera, canvas, bundle, sounds, labels, and the card on show
local card = nil   -- the card being scratched: prize, painter, checker, progress, revealed

local store = UI.Store

--- How many cards showed the prize name ("medal", "cake" or "rocket").
function Scratch.Found(name)
    return tonumber(store():GetValue(Scratch.Table, "found_" .. name, "0")) or 0
end

local play = UI.SoundsOf(function() return view end)

local function showHud()
    if view == nil or card == nil then
        return
    end
    local found = 0
    for _, name in ipairs(Scratch.Order) do
        found = found + Scratch.Found(name)
    end
    view.progress.text = card.revealed and "You found " .. Scratch.Prizes[card.prize] .. "!"
        or string.format("Scratched: %d%%", math.floor(card.progress * 100))
    view.found.text = string.format("Prizes found: %d", found)
end

local function reveal()
    card.revealed = true
    card.painter:ShowScribbleComplete()
    local key = "found_" .. card.prize
    store():SetValue(Scratch.Table, key, tostring(Scratch.Found(card.prize) + 1))
    Corvane.Util.SendEventMap(Scratch.WinEvent, { game = "scratch", prize = card.prize,
        scratched = string.format("%.2f", card.progress) })
    play("win")
    Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
    Particle2DSystem.PlayEffect("sparkles", Vector3(0, Scratch.CardY, 0))
    local prize = card.prizeObject.Transform
    Tweens.Sequence(prize)
        :Then(TweenExtensions.ScaleTo(prize, Vector3(1.12, 1.12, 1), 0.2):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.ScaleTo(prize, Vector3(1, 1, 1), 0.3):WithEase(Ease.OutBack))
    local again = view.again.Transform
    view.again:SetActive(true)
    again.localScale = Vector3(0.5, 0.5, 1)
    TweenExtensions.ScaleTo(again, Vector3(1, 1, 1), 0.3):WithEase(Ease.OutBack)
    showHud()
end

--- Scratches along the finger at the screen point (pixels from the bottom-left); ends the stroke when
--- point is nil. Returns the share of the cover scratched off (0..1).
function Scratch.Rub(point)
    if card == nil or card.revealed then
        return card ~= nil and card.progress or 0
    end
    if point == nil then
        card.painter:EndDraw()
        card.checker:EndDraw()
        return card.progress
    end
    local at = Vector3(point.x, point.y, 0)
    card.painter:Drawing(at, view.camera)
    card.checker:Drawing(at, view.camera)
    card.progress = card.checker.Progress
    if Time.Time - (card.sounded or 0) > 0.12 then
        card.sounded = Time.Time
        play("scratch")
    end
    if card.progress >= Scratch.RevealAt then
        reveal()
    end
    showHud()
    return card.progress
end

local function clearCard()
    if card ~= nil then
        UI.Destroy(card.object)
        UI.Destroy(card.prizeObject)
        card = nil
    end
end

--- A new card with a prize picked at random (or the prize named).
function Scratch.NewCard(prize)
    prize = prize or Scratch.Order[math.random(#Scratch.Order)]
    assert(Scratch.Prizes[prize] ~= nil, "Scratch.NewCard: there is no prize " .. tostring(prize))
    clearCard()
    Corvane.Util.SendEventMap(Scratch.StartEvent, { game = "scratch" })
    card = { prize = prize, progress = 0, revealed = false }
    if view == nil then
        return prize
    end
    view.again:SetActive(false)
    local shown = SceneObject("Prize")
    shown.Transform:SetParent(view.root.Transform, false)
    shown.Transform.position = Vector3(0, Scratch.CardY, 0)
    local renderer = shown:AddComponent(SpriteRenderer)
    renderer.sprite = view.bundle:Load("prize_" .. prize, Sprite)
    renderer.sortingOrder = 0
    card.prizeObject = shown
    -- The cover: a painter that starts showing the silver picture and erases it where the finger goes.
    local cover = SceneObject("Cover")
    cover.Transform:SetParent(view.root.Transform, false)
    cover.Transform.position = Vector3(0, Scratch.CardY, -0.1)
    local painter = cover:AddComponent(RenderTexturePainter)
    painter.sourceTexture = view.cover
    painter.penTex = view.brush
    painter.isErase = true
    painter.isShowSource = true
    painter.brushScale = 1.2
    painter.sortingOrder = 1
    painter:Init()
    local checker = cover:AddComponent(PaintCompleteChecker)
    checker:SetDataByTexture(view.cover, view.brush, painter.brushScale)
    card.object, card.painter, card.checker = cover, painter, checker
    showHud()
    return prize
end

--- The card as a table: prize, progress (0..1), revealed, newCard (whether "New card" is offered) and found
--- (each prize's count).
function Scratch.State()
    local found = {}
    for _, name in ipairs(Scratch.Order) do
        found[name] = Scratch.Found(name)
    end
    if card == nil then
        return { screen = view ~= nil and "open" or "closed", found = found }
    end
    return { screen = "card", prize = card.prize, progress = card.progress, revealed = card.revealed,
        newCard = view ~= nil and view.again.ActiveSelf, found = found }
end

local function rub()
    if view == nil or card == nil then
        return
    end
    -- An engine without an input system (a test host) has no finger to follow.
    local input = InputSystem.Current
    if input == nil then
        return
    end
    if input:GetButtonHeld(0) then
        card.rubbing = true
        Scratch.Rub(input.pointerPosition)
    elseif card.rubbing then
        card.rubbing = false
        Scratch.Rub(nil)
    end
end

function Scratch.Open(context)
    local bundle = context.bundles[Scratch.Bundle]
    local root, camera = UI.World("[ScratchWorld]", bundle:Load("scratch_bg", Sprite), "#ffc9c9")
    local canvas = UI.Canvas("[Scratch]", 0)
    local sounds = UI.Sounds(canvas, bundle, { "scratch", "win" })
    UI.Effects({ "confetti", "sparkles" })
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(canvas, "Title", 40, 0, 640, 80, "Scratch Card", 56, "#c92a2a", UIAlignment.MiddleCenter), "top", 40, top + 40)
    UI.Anchor(UI.Label(canvas, "Hint", 40, 0, 640, 50, "Rub the silver away to see the prize.", 28, "#862e9c", UIAlignment.MiddleCenter), "top", 40, top + 125)
    local _, progress = UI.Label(canvas, "Progress", 0, 0, 680, 60, "", 36, "#1864ab", UIAlignment.MiddleCenter)
    UI.Anchor(progress.SceneObject, "middle", 20, 240)
    local _, found = UI.Label(canvas, "Found", 0, 0, 680, 44, "", 28, "#2b8a3e", UIAlignment.MiddleCenter)
    UI.Anchor(found.SceneObject, "middle", 20, 305)
    local button = bundle:Load("button", Sprite)
    local again = UI.Anchor(UI.Button(canvas, "NewCard", 0, 0, 240, 90, "New card", "#e8590c", function() Scratch.NewCard() end, button), "middle", 240, 380)
    UI.Anchor(UI.Button(canvas, "Back", 0, 0, 200, 80, "Back", "#495057", context.Back, button), "bottom", 260, bottom + 40)
    view = { root = root, camera = camera, canvas = canvas, bundle = bundle, sounds = sounds,
        progress = progress, found = found, again = again,
        cover = bundle:Load("cover", Texture2D), brush = bundle:Load("brush", Texture2D) }
    UpdateBeat:Add(rub)
    Scratch.NewCard()
end

function Scratch.Close()
    clearCard()
    if view ~= nil then
        UI.Destroy(view.root)
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Scratch
