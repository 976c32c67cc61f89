-- The sticker book: a page (a meadow, the sea, space) with faded shapes waiting for their stickers, and a
-- tray of stickers under it. A sticker dragged out of the tray onto the page stays there with a pop; one
-- dropped on its faded shape snaps into it, and a page whose shapes are all filled is done. Stickers may be
-- moved about the page; dragged off it they go. A sticker over the page is cut by the page's edge (a sprite
-- mask). The stickers come from one sprite sheet loaded through the resource manager, and the sticker
-- objects are reused through an object pool: taken to fill the tray's slots, given back when one leaves the
-- page or the page is cleared. The pages done are kept in the game's own table of the key-value store.
-- Opened by the home screen with Stickers.Open(context) and left with Stickers.Close().
require "Comm/UI"
local Box = require "Corvane.Engine.Physics.BoxCollider2D"

Stickers = {}

Stickers.Bundle = "stickers/stickers_game.vexa"
Stickers.Table = "stickers"
Stickers.StartEvent = "game_start"
Stickers.WinEvent = "game_win"
Stickers.AtlasUrl = "stickersraw/stickers.xml"
-- Each page: its picture, the tray's stickers in order, the shapes to fill (page units from its centre) and
-- the colour they are shown in (dark on a light page, light on a dark one).
Stickers.Pages = {
    { name = "meadow", title = "Meadow", tray = { "butterfly", "sun", "ladybug", "tree", "flower" },
      spots = { { "sun", 1.9, 2.1 }, { "tree", -1.8, -0.3 }, { "flower", 1.1, -2.1 } }, shade = { "#261a4d", 0.4 } },
    { name = "sea", title = "Sea", tray = { "jellyfish", "fish", "whale", "crab", "boat" },
      spots = { { "boat", -1.6, 2.2 }, { "fish", 1.4, 0.2 }, { "crab", -0.5, -2.3 } }, shade = { "#1a1a4d", 0.4 } },
    { name = "space", title = "Space", tray = { "planet", "rocket", "alien", "ufo", "moon" },
      spots = { { "moon", 1.9, 2.0 }, { "rocket", -1.8, 1.2 }, { "ufo", 1.0, -0.9 } }, shade = { "#b197fc", 0.3 } },
}
Stickers.PageSize = 6.4          -- units (the page pictures are 640 pixels)
Stickers.StickerSize = 1.1       -- units a sticker can be picked up by (its pictures are 120 pixels)
Stickers.SnapDistance = 1.0      -- page units between a dropped sticker and its shape that still snap
Stickers.MaxOnPage = 24
Stickers.MaxOrder = 1000         -- placings before the page's stickers are numbered afresh (they lie at z -0.001 each)
Stickers.TrayScale = 0.8
Stickers.PageLayer = 6
Stickers.StickerLayer = 7
Stickers.PoolName = "Sticker"

local view = nil   -- camera, canvas, bundle, sounds, the world's objects and the sheet's sprites
local game = nil   -- the page on show: page, index, spots (by kind), placed, filled, won, seconds
local cards = {}   -- every sticker object out of the pool, by object name: kind, object, renderer, drag, where

local store = UI.Store

--- Whether the page name was ever done.
function Stickers.IsDone(name)
    return store():GetValue(Stickers.Table, "done_" .. name, "") == "1"
end

local play = UI.SoundsOf(function() return view end)

local function pageOf(name)
    for i, p in ipairs(Stickers.Pages) do
        if p.name == tostring(name) or i == tonumber(name) then
            return p, i
        end
    end
    return nil
end

local function showHud()
    if view == nil or game == nil then
        return
    end
    local p = game.page
    view.pageName.text = string.format("%s  (%d of %d)", p.title, game.index, #Stickers.Pages)
    local line
    if game.won then
        line = "Page done! Every sticker found its place."
    elseif game.placed >= Stickers.MaxOnPage then
        line = "The page is full: clear it to start again."
    else
        line = string.format("Fill the shapes: %d of %d", game.filled, #p.spots)
    end
    view.goal.text = line
    view.done.text = Stickers.IsDone(p.name) and "This page is done" or ""
end

local function pop(transform, from, to)
    Tweens.Kill(transform)
    transform.localScale = Vector3(from, from, 1)
    TweenExtensions.ScaleTo(transform, Vector3(to, to, 1), 0.3):WithEase(Ease.OutBack)
end

local function wiggle(transform)
    local s = transform.localScale.x
    Tweens.Kill(transform)
    Tweens.Sequence(transform)
        :Then(TweenExtensions.ScaleTo(transform, Vector3(s * 1.15, s * 1.15, 1), 0.08):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.ScaleTo(transform, Vector3(s, s, 1), 0.2):WithEase(Ease.OutBack))
end

-- Where the sticker draws: masked by the page while over it, whole in the hand and in the tray.
local function masked(card, on)
    card.renderer.material = on and view.mask or nil
end

local function setOrder(card, order)
    card.renderer.sortingOrder = order
    local p = card.object.Transform.localPosition
    -- Newer stickers lie nearer the camera, so a press finds them first.
    card.object.Transform.localPosition = Vector3(p.x, p.y, -0.001 * order)
end

local giveBack, fillTray, showWin, placeOnPage, onDropped

-- A sticker object from the pool for kind, wired once for its whole life (its tag says so).
local function take(kind)
    local t = view.pool:Get(view.template.Transform)
    local o = t.SceneObject
    view.taken = view.taken + 1
    o.Name = "Sticker_" .. view.taken
    local renderer = o:GetComponent(SpriteRenderer)
    local drag = o:GetComponent(SpriteDrag)
    renderer.sprite = view.sprites[kind]
    renderer.color = UI.Color("#ffffff")
    drag.rayCastCamera = view.camera
    drag.Enabled = true
    drag.canDrag = true
    local card = { kind = kind, object = o, renderer = renderer, drag = drag, where = "tray" }
    cards[o.Name] = card
    if o.Tag ~= "wired" then
        o.Tag = "wired"
        view.wired = view.wired + 1
        drag.DragValidCheckEvent:Add(function()
            local c = cards[o.Name]
            return c ~= nil and game ~= nil and not game.won and (c.where ~= "tray" or game.placed < Stickers.MaxOnPage)
        end)
        drag.OnBeginDragAction:Add(UI.Guard(function()
            local c = cards[o.Name]
            if c == nil then
                return
            end
            play("pick")
            c.overPage = c.where == "page"
        end))
        drag.OnHoverColliderAction:Add(UI.Guard(function()
            local c = cards[o.Name]
            if c ~= nil and not c.overPage then
                c.overPage = true
                masked(c, true)
            end
        end))
        drag.OnHoverColliderOutAction:Add(UI.Guard(function()
            local c = cards[o.Name]
            if c ~= nil and c.overPage then
                c.overPage = false
                masked(c, false)
            end
        end))
        drag.OnDropColliderAction:Add(UI.Guard(function()
            local c = cards[o.Name]
            if c ~= nil then
                c.dropOnPage = true
            end
        end))
        drag.OnEndDragAction:Add(UI.Guard(function()
            local c = cards[o.Name]
            if c ~= nil then
                onDropped(c)
            end
        end))
    end
    return card
end

-- Back to the pool, shrinking away (at once with now).
giveBack = function(card, now)
    cards[card.object.Name] = nil
    card.where = "pool"
    local t = card.object.Transform
    Tweens.Kill(t)
    local function back()
        if view ~= nil and not card.object.IsDestroyed then
            masked(card, false)
            t.localScale = Vector3(1, 1, 1)
            view.pool:BackToPool(Stickers.PoolName, t)
        end
    end
    if now then
        back()
    else
        card.drag.Enabled = false
        TweenExtensions.ScaleTo(t, Vector3(0, 0, 1), 0.18):WithEase(Ease.InQuad):OnComplete(back)
    end
end

-- Slot i of the tray gets a new sticker of the page's i-th kind.
fillTray = function(i)
    local kind = game.page.tray[i]
    local card = take(kind)
    card.slot = i
    local t = card.object.Transform
    t:SetParent(view.tray.Transform, false)
    t.localPosition = Vector3((i - (#game.page.tray + 1) / 2) * 1.38, 0.05, -0.01)
    t.localRotation = Quaternion.identity
    card.renderer.sortingOrder = 2
    masked(card, false)
    pop(t, 0, Stickers.TrayScale)
    view.trayCards[i] = card
end

local function spotFor(card, localPosition)
    local best, bestDistance = nil, Stickers.SnapDistance
    for _, spot in ipairs(game.spots) do
        if not spot.filled and spot.kind == card.kind then
            local d = math.sqrt((spot.x - localPosition.x) ^ 2 + (spot.y - localPosition.y) ^ 2)
            if d <= bestDistance then
                best, bestDistance = spot, d
            end
        end
    end
    return best
end

local function win()
    game.won = true
    local name = game.page.name
    local won = { game = "stickers", page = name, placed = game.placed, seconds = string.format("%.1f", game.seconds) }
    UI.NextFrame(function()
        store():SetValue(Stickers.Table, "done_" .. name, "1")
        Corvane.Util.SendEventMap(Stickers.WinEvent, won)
        showHud()
    end)
    play("win")
    Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
    Particle2DSystem.PlayEffect("fireworks", view.page.Transform.position)
    showHud()
    showWin()
end

placeOnPage = function(card)
    local t = card.object.Transform
    local page = view.page.Transform
    t:SetParent(page, true)
    local p = page:InverseTransformPoint(t.position)
    card.where = "page"
    masked(card, true)
    game.order = game.order + 1
    if game.order > Stickers.MaxOrder then
        -- Numbered afresh from the bottom, keeping their order, before the numbers (and depths) run out.
        local placed = {}
        for _, c in pairs(cards) do
            if c.where == "page" and c ~= card then
                table.insert(placed, c)
            end
        end
        table.sort(placed, function(a, b) return a.renderer.sortingOrder < b.renderer.sortingOrder end)
        for i, c in ipairs(placed) do
            setOrder(c, 2 + i)
        end
        game.order = #placed + 1
    end
    setOrder(card, 2 + game.order)
    local spot = spotFor(card, p)
    if spot ~= nil then
        spot.filled = true
        card.filled = true
        game.filled = game.filled + 1
        card.drag.Enabled = false
        Tweens.Kill(t)
        TweenExtensions.MoveLocalTo(t, Vector3(spot.x, spot.y, t.localPosition.z), 0.15):WithEase(Ease.OutQuad)
        TweenExtensions.ScaleTo(t, Vector3(1.25, 1.25, 1), 0.12):WithEase(Ease.OutQuad):OnComplete(function()
            if not card.object.IsDestroyed then
                TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.25):WithEase(Ease.OutBack)
            end
        end)
        Tweens.Kill(spot.object.Transform)
        TweenExtensions.FadeTo(spot.renderer, 0, 0.3)
        play("match")
        Particle2DSystem.PlayEffect("sparkles", page:TransformPoint(Vector3(spot.x, spot.y, 0)))
        game.last = "filled"
    else
        pop(t, 1.3, 1)
        play("place")
        Particle2DSystem.PlayEffect("sparkles", t.position)
        game.last = "placed"
    end
end

-- A sticker let go: on the page it stays (in its shape when it lies near one) and one from the tray leaves a
-- fresh one in its slot; one from the tray let go anywhere else glides back, one from the page goes.
onDropped = function(card)
    local onPage = card.dropOnPage == true
    card.dropOnPage = nil
    card.overPage = nil
    if game == nil or game.won then
        return
    end
    if onPage then
        if card.where == "tray" then
            game.placed = game.placed + 1
            fillTray(card.slot)
        end
        placeOnPage(card)
        if game.filled == #game.page.spots then
            win()
            return
        end
    elseif card.where == "tray" then
        masked(card, false)
        card.drag:BackPosition(SpriteDrag.DragBackEffect.TweenPosition)
        game.last = "back"
    else
        game.placed = game.placed - 1
        play("off")
        giveBack(card)
        game.last = "off"
    end
    showHud()
end

local function clearPage()
    for _, card in pairs(cards) do
        if card.where ~= "pool" then
            giveBack(card, true)
        end
    end
    cards = {}
    if view ~= nil then
        UI.Destroy(view.page)
        UI.Destroy(view.tray)
        UI.Destroy(view.screen)
        view.page, view.tray, view.screen = nil, nil, nil
        view.trayCards = {}
    end
end

-- A shape waiting for its sticker grows and shrinks a little, over and over, until it is filled.
local function breathe(t)
    Tweens.Sequence(t)
        :Then(TweenExtensions.ScaleTo(t, Vector3(1.06, 1.06, 1), 0.8):WithEase(Ease.InOutQuad))
        :Then(TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.8):WithEase(Ease.InOutQuad))
        :ThenCall(function() breathe(t) end)
end

local function buildPage()
    local p = game.page
    local height = view.height
    local top, bottom = UI.SafeInsets()
    -- Between the top lines and the buttons: the page and under it the tray, the room left over shared out
    -- between them; the page grows on a roomy screen as far as the view's width allows.
    local hudBottom = height / 2 - (top + 230) / 100
    local buttonsTop = -height / 2 + (bottom + 125) / 100
    local trayHeight = 2.0
    local scale = math.min(1.15, (view.width - 0.4) / Stickers.PageSize, (hudBottom - buttonsTop - trayHeight - 0.6) / Stickers.PageSize)
    local pageHeight = Stickers.PageSize * scale
    local gap = (hudBottom - buttonsTop - trayHeight - pageHeight) / 3
    local pageY = hudBottom - gap - pageHeight / 2
    local trayY = buttonsTop + gap + trayHeight / 2
    local page = SceneObject("Page")
    page.Transform:SetParent(view.world.Transform, false)
    page.Transform.localPosition = Vector3(0, pageY, 0)
    page.Transform.localScale = Vector3(scale, scale, 1)
    page.Layer = Stickers.PageLayer
    local renderer = page:AddComponent(SpriteRenderer)
    renderer.sprite = view.bundle:Load("page_" .. p.name, Sprite)
    renderer.sortingOrder = 0
    page:AddComponent(Box).size = Vector2(Stickers.PageSize, Stickers.PageSize)
    local half = Stickers.PageSize / 2
    local mask = page:AddComponent(SpriteMask)
    mask.maskType = SpriteMask.MaskType.MaskedCanRotate
    mask.maskSize = Rect(-half, -half, Stickers.PageSize, Stickers.PageSize)
    mask.maskMaterials = { view.mask }
    mask:UpdateClip()
    view.page = page
    -- The shapes to fill: the stickers themselves, faded, breathing a little.
    for _, s in ipairs(p.spots) do
        local o = SceneObject("Spot_" .. s[1])
        o.Transform:SetParent(page.Transform, false)
        o.Transform.localPosition = Vector3(s[2], s[3], 0)
        local r = o:AddComponent(SpriteRenderer)
        r.sprite = view.sprites[s[1]]
        r.color = UI.Color(p.shade[1], p.shade[2])
        r.sortingOrder = 1
        r.material = view.mask
        breathe(o.Transform)
        table.insert(game.spots, { kind = s[1], x = s[2], y = s[3], filled = false, renderer = r, object = o })
    end
    local tray = SceneObject("Tray")
    tray.Transform:SetParent(view.world.Transform, false)
    tray.Transform.localPosition = Vector3(0, trayY, 0)
    local trayRenderer = tray:AddComponent(SpriteRenderer)
    trayRenderer.sprite = view.bundle:Load("tray", Sprite)
    trayRenderer.sortingOrder = 0
    view.tray = tray
    view.trayCards = {}
    for i = 1, #p.tray do
        fillTray(i)
    end

    -- The lines at the top and the buttons on a canvas of their own, over the world.
    local screen = UI.Fill(view.canvas, "Hud")
    view.screen = screen
    UI.Anchor(UI.Label(screen, "Title", 40, 0, 640, 64, "Sticker Book", 50, "#c2255c", UIAlignment.MiddleCenter), "top", 40, top + 20)
    UI.Anchor(UI.Button(screen, "Prev", 0, 0, 96, 72, "<", "#f06595", function() Stickers.Turn(-1) end, view.button), "top", 24, top + 95)
    UI.Anchor(UI.Button(screen, "Next", 0, 0, 96, 72, ">", "#f06595", function() Stickers.Turn(1) end, view.button), "top", 600, top + 95)
    local _, name = UI.Label(screen, "PageName", 0, 0, 460, 50, "", 36, "#862e9c", UIAlignment.MiddleCenter)
    UI.Anchor(name.SceneObject, "top", 130, top + 95)
    local _, done = UI.Label(screen, "Done", 0, 0, 460, 26, "", 22, "#2b8a3e", UIAlignment.MiddleCenter)
    UI.Anchor(done.SceneObject, "top", 130, top + 143)
    local _, goal = UI.Label(screen, "Goal", 0, 0, 680, 40, "", 28, "#5f3dc4", UIAlignment.MiddleCenter)
    UI.Anchor(goal.SceneObject, "top", 20, top + 178)
    view.pageName, view.goal, view.done = name, goal, done
    UI.Anchor(UI.Button(screen, "Clear", 0, 0, 200, 80, "Clear", "#7950f2", function() Stickers.Start(p.name) end, view.button), "bottom", 140, bottom + 30)
    UI.Anchor(UI.Button(screen, "Back", 0, 0, 200, 80, "Back", "#e8590c", view.back, view.button), "bottom", 380, bottom + 30)
    showHud()
end

--- Starts the page name ("meadow", "sea", "space", or its number) afresh: every sticker on it goes back to
--- the pool and its shapes are empty again.
function Stickers.Start(name)
    local p, index = pageOf(name)
    if p == nil then
        error("Stickers.Start: there is no page " .. tostring(name), 2)
    end
    if view ~= nil and view.sprites == nil then
        error("Stickers.Start: the stickers are still loading", 2)
    end
    clearPage()
    game = { page = p, index = index, spots = {}, placed = 0, filled = 0, order = 0, won = false, seconds = 0 }
    Corvane.Util.SendEventMap(Stickers.StartEvent, { game = "stickers", page = p.name })
    if view ~= nil then
        buildPage()
    end
    return true
end

--- Turns step pages on (1) or back (-1), round the book.
function Stickers.Turn(step)
    local index = game ~= nil and game.index or 1
    local count = #Stickers.Pages
    play("pick")
    return Stickers.Start(Stickers.Pages[(index - 1 + step) % count + 1].name)
end

showWin = function()
    local shade = UI.Fill(view.screen, "Win")
    shade:AddComponent(Image).color = UI.Color("#000000", 0.15)
    -- Over the tray and the buttons, so that the finished page stays in view.
    local _, bottom = UI.SafeInsets()
    local box = UI.Band(shade, "Box", "bottom", 360, bottom + 16, 560)
    box:AddComponent(Image).sprite = view.panel
    UI.Label(box, "Heading", 20, 20, 520, 80, "Page done!", 52, "#c2255c", UIAlignment.MiddleCenter)
    local line = string.format("Every shape of the %s has its sticker.", game.page.title)
    local _, text = UI.Label(box, "Score", 30, 105, 500, 80, line, 30, "#495057", UIAlignment.MiddleCenter)
    text.wrap = true
    local name = game.page.name
    UI.Button(box, "Again", 40, 230, 230, 90, "Play again", "#20c997", function() Stickers.Start(name) end, view.button)
    UI.Button(box, "Next", 290, 230, 230, 90, "Next page", "#1c7ed6", function() Stickers.Turn(1) end, view.button)
    box.Transform.localScale = Vector3(0.6, 0.6, 1)
    TweenExtensions.ScaleTo(box.Transform, Vector3(1, 1, 1), 0.35):WithEase(Ease.OutBack)
end

--- The book as a table: screen ("loading", "page", "failed" or "closed"), page, index, filled and goal
--- (shapes), placed (stickers on the page), won, last (what the last drop did: "placed", "filled", "back"
--- (to the tray) or "off"), done (the pages ever done), tray (the tray's sticker objects: name, kind),
--- onPage (the page's: name, kind, filled) and pool (idle: objects waiting in the pool; used: objects ever
--- taken out of it).
function Stickers.State()
    if view == nil then
        return { screen = "closed" }
    end
    local done = {}
    for _, p in ipairs(Stickers.Pages) do
        done[p.name] = Stickers.IsDone(p.name)
    end
    if game == nil or view.page == nil then
        return { screen = view.failed and "failed" or "loading", done = done }
    end
    local tray, onPage = {}, {}
    for i = 1, #game.page.tray do
        local c = view.trayCards[i]
        table.insert(tray, { name = c.object.Name, kind = c.kind })
    end
    for name, c in pairs(cards) do
        if c.where == "page" then
            table.insert(onPage, { name = name, kind = c.kind, filled = c.filled == true })
        end
    end
    table.sort(onPage, function(a, b) return a.name < b.name end)
    return {
        screen = "page",
        page = game.page.name,
        index = game.index,
        filled = game.filled,
        goal = #game.page.spots,
        placed = game.placed,
        won = game.won,
        last = game.last,
        done = done,
        tray = tray,
        onPage = onPage,
        pool = { idle = view.pool:IdleCount(Stickers.PoolName), used = view.wired },
    }
end

local function tick(dt)
    if game ~= nil and not game.won then
        game.seconds = game.seconds + dt
    end
end

local function loaded(asset)
    if view == nil then
        return
    end
    view.atlas = asset
    UI.Destroy(view.loading)
    view.sprites = {}
    for _, p in ipairs(Stickers.Pages) do
        for _, kind in ipairs(p.tray) do
            view.sprites[kind] = asset.sprites[kind]
            assert(view.sprites[kind] ~= nil, "the sticker sheet has no sticker " .. kind)
        end
    end
    -- The pool's template: a sticker sprite with its collider and drag, switched off.
    local pool = SceneObject("Pool")
    pool.Transform:SetParent(view.root.Transform, false)
    local template = SceneObject(Stickers.PoolName)
    template.Transform:SetParent(pool.Transform, false)
    template.Layer = Stickers.StickerLayer
    template:AddComponent(SpriteRenderer).sprite = view.sprites.sun
    template:AddComponent(Box).size = Vector2(Stickers.StickerSize, Stickers.StickerSize)
    local drag = template:AddComponent(SpriteDrag)
    drag.dragRayCastMask = 1 << Stickers.StickerLayer
    drag.dropRayCastMask = 1 << Stickers.PageLayer
    drag.sendHoverEvent = true
    drag.dragChangeScale = 1.25
    drag.dragChangeOrder = 1000
    template:SetActive(false)
    view.pool = pool:AddComponent(PoolManager)
    view.template = template
    view.pool:Init(template.Transform, #Stickers.Pages[1].tray + 3)
    Stickers.Start(Stickers.Pages[1].name)
end

function Stickers.Open(context)
    local bundle = context.bundles[Stickers.Bundle]
    -- The world under the game's own camera: 100 pixels a unit, growing on the longer side like the canvas.
    local root, camera, width, height = UI.World("[StickersWorld]", bundle:Load("stickers_bg", Sprite), "#fcc2d7")
    local world = SceneObject("World")
    world.Transform:SetParent(root.Transform, false)
    local canvas = UI.Canvas("[Stickers]", 0)
    local sounds = UI.Sounds(canvas, bundle, { "pick", "place", "match", "off", "win" })
    UI.Effects({ "confetti", "fireworks", "sparkles" })
    view = { root = root, world = world, camera = camera, width = width, height = height, canvas = canvas, bundle = bundle, sounds = sounds,
        back = context.Back, button = bundle:Load("button", Sprite), panel = bundle:Load("panel", Sprite),
        mask = Material(Shader.Find("Paint/SpriteMask")), taken = 0, wired = 0, trayCards = {} }
    -- Taps: a tapped sticker wiggles.
    local input = root:AddComponent(SpriteLayerInputManager)
    input.raycastCamera = camera
    input.layerMask = 1 << Stickers.StickerLayer
    input.OnClick:Add(UI.Guard(function(e)
        local o = e.pressObject
        local card = o ~= nil and not o.IsDestroyed and cards[o.Name] or nil
        if card ~= nil then
            wiggle(o.Transform)
            play("pick")
        end
    end))
    UpdateBeat:Add(tick)
    -- Until the sheet has arrived: a line saying so, and the way back.
    local loading = UI.Fill(canvas, "Loading")
    local _, line = UI.Label(loading, "Line", 0, 0, 680, 80, "Opening the sticker book...", 34, "#862e9c", UIAlignment.MiddleCenter)
    UI.Anchor(line.SceneObject, "middle", 20, -40)
    UI.Anchor(UI.Button(loading, "Back", 0, 0, 200, 80, "Back", "#e8590c", view.back, view.button), "bottom", 260, select(2, UI.SafeInsets()) + 30)
    view.loading, view.loadingLine = loading, line
    local sheet = ResManager.Asset(Stickers.AtlasUrl, ResManager.AssetType.Sprites, ResManager.AssetPath.PersistentData, false)
    ResManager.Instance:LoadAsset(sheet, UI.Guard(loaded), UI.Guard(function()
        if view ~= nil then
            view.failed = true
            view.loadingLine.text = "The stickers could not be loaded."
        end
    end))
end

function Stickers.Close()
    clearPage()
    game = nil
    if view ~= nil then
        UI.Destroy(view.root)
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Stickers
