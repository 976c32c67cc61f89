-- The colouring book: line drawings on pages the child swipes through (or turns with the arrows). The
-- magic brush reveals each picture's own colours under the finger, the crayons draw freely in the colour
-- picked (or in a drifting rainbow), the eraser takes both away. The share of the picture coloured is
-- measured as the child paints; at Colouring.FinishAt the rest of the colours fill in, the page gets its
-- star with confetti and a tune, and the picture is kept as finished in the game's own table of the
-- key-value store. Each page keeps its painting while the child pages (every page has its own canvases).
-- Opened by the home screen with Colouring.Open(context) and left with Colouring.Close().
require "Comm/UI"

Colouring = {}

Colouring.Bundle = "colouring/colouring_game.vexa"
Colouring.PagesBundle = "colouring/colouring_pages.vexa"
Colouring.Table = "colouring"
Colouring.StartEvent = "game_start"
Colouring.WinEvent = "game_win"
Colouring.Pictures = { "house", "fish", "flower", "car", "rocket" }
Colouring.Titles = { house = "The House", fish = "The Fish", flower = "The Flower", car = "The Car", rocket = "The Rocket" }
-- Four fifths coloured reads as a coloured picture; the corners and thin gaps under the outlines that are
-- left are fiddly for a small finger, so the finish fills them in.
Colouring.FinishAt = 0.8
Colouring.Colours = {
    { "red", "#fa5252" }, { "orange", "#fd7e14" }, { "yellow", "#fcc419" }, { "green", "#40c057" },
    { "blue", "#228be6" }, { "purple", "#7950f2" }, { "brown", "#8d5524" },
}
Colouring.Rainbow = { "#fa5252", "#fd7e14", "#fcc419", "#40c057", "#228be6", "#7950f2" }
-- The picture's middle, world units above the middle of the screen; a picture is 5.12 units square.
Colouring.PictureY = 1.0
Colouring.PictureSize = 5.12

local view = nil    -- camera, canvases, page view, bundles, sounds, HUD parts
local pages = {}    -- per page: name, sheet, colour and crayon painters (and those a tool paints on), checker,
                    -- star, started, finished
local tool = "magic"
local stroke = nil  -- the stroke in progress: the tool it paints with

local store = UI.Store

--- Whether the picture name was ever coloured to the end.
function Colouring.IsDone(name)
    return store():GetValue(Colouring.Table, "done_" .. name, "") == "1"
end

local play = UI.SoundsOf(function() return view end)

local function colourOf(name)
    for _, c in ipairs(Colouring.Colours) do
        if c[1] == name then
            return c[2]
        end
    end
end

local function current()
    if view == nil then
        return nil
    end
    return pages[view.pageView.currentPage + 1]
end

local function showHud()
    local page = current()
    if page == nil then
        return
    end
    local p = page.checker.Progress
    local text = page.finished and "Finished! Well done!" or string.format("Coloured: %d%%", math.floor(p * 100))
    -- Only a change is shown: the painting calls this every frame, and laying text out again costs.
    if text ~= view.shown then
        view.shown = text
        view.setBar(page.finished and 1 or p)
        view.progress.text = text
    end
    local prev, next = view.pageView:HasPrevPage(), view.pageView:HasNextPage()
    if prev ~= view.prev.ActiveSelf or next ~= view.next.ActiveSelf then
        view.prev:SetActive(prev)
        view.next:SetActive(next)
    end
end

-- The star on the page indicator's dot of page i (1-based), made once; smaller than the dot, whose colour
-- still shows round it when it is the current page.
local function markDot(i)
    local dot = view.dots.Transform:Find("Dot" .. (i - 1))
    if dot == nil or dot:Find("Star") ~= nil then
        return
    end
    local _, image = UI.Panel(dot.SceneObject, "Star", 2, 2, 26, 26, "#ffffff", view.star)
    image.raycastTarget = false
end

local function finish(page)
    page.finished = true
    page.colour:ShowScribbleComplete()
    page.star:SetActive(true)
    local t = page.star.Transform
    t.localScale = Vector3(0.2, 0.2, 1)
    TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.45):WithEase(Ease.OutBack)
    local coloured = string.format("%.2f", page.checker.Progress)
    UI.NextFrame(function()
        store():SetValue(Colouring.Table, "done_" .. page.name, "1")
        Corvane.Util.SendEventMap(Colouring.WinEvent, { game = "colouring", picture = page.name, coloured = coloured })
    end)
    play("win")
    Particle2DSystem.PlayEffectOverUI("confetti", Vector3(Screen.Width / 2, Screen.Height * 0.85, 0))
    Particle2DSystem.PlayEffect("sparkles", Vector3(page.sheet.Transform.position.x, Colouring.PictureY, 0))
    markDot(page.index)
    if view.pageView:HasNextPage() then
        -- The arrow to the next picture nods twice.
        local next = view.next.Transform
        local sequence = Tweens.Sequence(next)
        for _ = 1, 2 do
            sequence:Then(TweenExtensions.ScaleTo(next, Vector3(1.25, 1.25, 1), 0.2):WithEase(Ease.OutQuad))
                :Then(TweenExtensions.ScaleTo(next, Vector3(1, 1, 1), 0.25):WithEase(Ease.OutBack))
        end
    end
    local again = view.again.Transform
    view.again:SetActive(true)
    again.localScale = Vector3(0.5, 0.5, 1)
    TweenExtensions.ScaleTo(again, Vector3(1, 1, 1), 0.3):WithEase(Ease.OutBack)
end

-- The script calls of a first stroke, made once while the book opens at a point below the screen, off every
-- canvas and far from the checker's points, so that nothing is painted or counted and the first touch does
-- not compile them in its frame.
local function warmUp(page)
    local off = Vector3(Screen.Width / 2, -Screen.Height, 0)
    for _, painter in ipairs({ page.colour, page.crayon }) do
        painter:ClickDraw(off, view.camera)
        painter:Drawing(off, view.camera, painter.renderTexture)
        painter:EndDraw()
    end
    page.checker:ClickDraw(off, view.camera)
    page.checker:Drawing(off, view.camera)
    page.checker:EndDraw()
end

--- Paints with the tool picked along the finger at the screen point (pixels from the bottom-left) on the
--- page on show; nil ends the stroke. Returns the share of that picture coloured (0..1).
function Colouring.Paint(point)
    local page = current()
    if page == nil then
        return 0
    end
    if point == nil then
        page.colour:EndDraw()
        page.crayon:EndDraw()
        page.checker:EndDraw()
        stroke = nil
        return page.checker.Progress
    end
    local at, camera = Vector3(point.x, point.y, 0), view.camera
    -- A stroke starts with a dab, so that a tap without moving colours too.
    local dab = stroke == nil
    stroke = stroke or tool
    if not page.started then
        page.started = true
        -- The event (a wait for the disk) at the next frame, so that the first stroke's frame only paints.
        local started = { game = "colouring", picture = page.name }
        UI.NextFrame(function() Corvane.Util.SendEventMap(Colouring.StartEvent, started) end)
    end
    for _, painter in ipairs(page.painters[stroke] or page.painters.crayon) do
        if dab then
            painter:ClickDraw(at, camera)
        end
        painter:Drawing(at, camera, painter.renderTexture)
    end
    if stroke ~= "eraser" and not page.finished then
        if dab then
            page.checker:ClickDraw(at, camera)
        end
        page.checker:Drawing(at, camera)
    end
    if Time.Time - (view.sounded or 0) > 0.15 then
        view.sounded = Time.Time
        play(stroke == "eraser" and "erase" or "paint")
    end
    if not page.finished and page.checker.Progress >= Colouring.FinishAt then
        finish(page)
    end
    showHud()
    return page.checker.Progress
end

-- The tool picked stands out: a little larger, inside a dark ring (a swatch) or frame (a tool button).
local function showPicked()
    for key, button in pairs(view.tools) do
        local size = key ~= tool and 1 or colourOf(key) ~= nil and 1.2 or 1.06
        TweenExtensions.ScaleTo(button.Transform, Vector3(size, size, 1), 0.15):WithEase(Ease.OutBack)
    end
    local button = view.tools[tool]
    local swatch = colourOf(tool) ~= nil
    local marker = swatch and view.ring or view.frame
    view.ring:SetActive(swatch)
    view.frame:SetActive(not swatch)
    local r = marker.Transform
    r:SetParent(button.Transform, false)
    r.anchorMin = Vector2(0, 0)
    r.anchorMax = Vector2(1, 1)
    r.pivot = Vector2(0.5, 0.5)
    r.anchoredPosition = Vector2(0, 0)
    r.sizeDelta = Vector2(16, 16)
end

-- A small burst of sparkles, in the colour hex paled towards white so that they shine on it, over the UI
-- object o (turning about its middle).
local function burst(o, hex)
    local at = view.canvas:WorldToScreen(o.Transform:TransformPoint(Vector3(0, 0, 0)))
    local fx = Particle2DSystem.PlayEffectOverUI("sparkles", Vector3(at.x, at.y, 0))
    local c = UI.Color(hex)
    view.burst.startColor = Color((1 + c.r) / 2, (1 + c.g) / 2, (1 + c.b) / 2, 1)
    fx.configValues = view.burst
    fx:ResetParticle()
end

-- The painters of every page take the tool: the eraser erases on both layers, a crayon draws in its
-- colour (the rainbow drifts through its colours).
local function applyTool()
    local erase = tool == "eraser"
    local list = {}
    local hexes = tool == "rainbow" and Colouring.Rainbow or { colourOf(tool) or "#fa5252" }
    for i, hex in ipairs(hexes) do
        list[i] = UI.Color(hex)
    end
    if #list == 1 then
        list[2] = list[1]
    end
    for _, page in ipairs(pages) do
        page.colour.isErase = erase
        page.crayon.isErase = erase
        page.crayon.paintColorful = list
        page.crayon.penColor = list[1]
    end
end

--- Picks the tool: "magic" (the picture's own colours), "eraser", "rainbow" or a crayon colour ("red",
--- "orange", "yellow", "green", "blue", "purple", "brown"). Returns the tool.
function Colouring.Pick(name)
    assert(name == "magic" or name == "eraser" or name == "rainbow" or colourOf(name) ~= nil,
        "Colouring.Pick: there is no tool " .. tostring(name))
    tool = name
    applyTool()
    if view ~= nil then
        showPicked()
        burst(view.tools[name], colourOf(name) or "#fff3bf")
        play("pick")
    end
    return tool
end

--- Starts the picture on show again: both layers cleared, its count from nothing (a star it earned stays).
function Colouring.Clear()
    local page = current()
    if page == nil then
        return
    end
    local erase = tool == "eraser"
    page.colour.isErase = false
    page.crayon.isErase = false
    page.colour:ResetCanvas()
    page.crayon:ResetCanvas()
    page.colour.isErase = erase
    page.crayon.isErase = erase
    page.checker:Reset()
    play("erase")
    page.finished = false
    page.started = false
    view.again:SetActive(false)
    showHud()
end

--- Turns to page i (1-based), eased.
function Colouring.Go(i)
    if view ~= nil then
        view.pageView:GotoPage(i - 1, true)
    end
end

function Colouring.Next()
    if view ~= nil then
        view.pageView:NextPage()
    end
end

function Colouring.Prev()
    if view ~= nil then
        view.pageView:PrevPage()
    end
end

--- The book as a table: screen ("closed" or "book"), page (1-based), picture, progress (0..1), finished
--- (this picture was completed since it was last started), moving (the pages are sliding), tool, again
--- (whether "Start again" is offered), prev and next (whether those arrows show) and done (per picture,
--- whether it was ever finished).
function Colouring.State()
    local done = {}
    for _, name in ipairs(Colouring.Pictures) do
        done[name] = Colouring.IsDone(name)
    end
    local page = current()
    if page == nil then
        return { screen = "closed", tool = tool, done = done }
    end
    return { screen = "book", page = page.index, picture = page.name, progress = page.checker.Progress,
        finished = page.finished, moving = view.pageView.enableUpdate or view.pageView.isDragging,
        tool = tool, again = view.again.ActiveSelf, prev = view.prev.ActiveSelf, next = view.next.ActiveSelf,
        done = done }
end

-- The world sheets follow their pages in the page view.
local function follow()
    if view == nil then
        return
    end
    for _, page in ipairs(pages) do
        local r = page.rect
        local middle = view.canvas:WorldToScreen(r:TransformPoint(Vector3(r.rect.center.x, r.rect.center.y, 0)))
        local world = view.camera:ScreenToWorldPoint(Vector3(middle.x, middle.y, 10))
        page.sheet.Transform.position = Vector3(world.x, Colouring.PictureY, 0)
    end
end

-- Whether the screen point lies on the picture on show while its page is at rest.
local function onPicture(point)
    local page = current()
    if page == nil or view.pageView.enableUpdate or view.pageView.isDragging then
        return false
    end
    local world = view.camera:ScreenToWorldPoint(Vector3(point.x, point.y, 10))
    local half = Colouring.PictureSize / 2
    return math.abs(world.x - page.sheet.Transform.position.x) < half and math.abs(world.y - Colouring.PictureY) < half
end

local function touch()
    if view == nil then
        return
    end
    -- An engine without an input system (a test host) has no finger to follow.
    local input = InputSystem.Current
    if input == nil then
        return
    end
    local point = input.pointerPosition
    if input:GetButtonDown(0) and onPicture(point) then
        view.painting = true
    end
    if view.painting and input:GetButtonHeld(0) then
        Colouring.Paint(point)
    elseif view.painting then
        view.painting = false
        Colouring.Paint(nil)
    end
end

-- Moves a box placed by UI.Anchor from the top (or middle) to turn about its centre, keeping its place.
local function aboutCentre(o)
    local r = o.Transform
    local size = r.sizeDelta
    r.pivot = Vector2(0.5, 0.5)
    r.anchoredPosition = Vector2(r.anchoredPosition.x + size.x / 2, r.anchoredPosition.y - size.y / 2)
    return o
end

-- A pen of its own for a painter (a painter sets its pen's colour and blending): the round brush.
local function penMaterial()
    local pen = Material(Shader.Find("Paint/Pen"))
    pen.mainTexture = view.brush
    return pen
end

local function newPage(i, name, content, width, height)
    local page, rect = UI.Box(content.SceneObject, "Page_" .. name, 0, 0, width, height)
    rect.anchorMin = Vector2(0, 0.5)
    rect.anchorMax = Vector2(0, 0.5)
    rect.pivot = Vector2(0, 0.5)
    rect.anchoredPosition = Vector2((i - 1) * width, 0)
    UI.Anchor(UI.Label(page, "Caption", 0, 0, 640, 60, Colouring.Titles[name], 40, "#5f3dc4", UIAlignment.MiddleCenter),
        "top", 40, 0)
    local sheet = SceneObject.Instantiate(view.sheet, view.root.Transform)
    sheet.Name = "Sheet_" .. name
    local colourTexture = view.pagesBundle:Load("colour_" .. name, Texture2D)
    local colour = sheet.Transform:Find("Colour").SceneObject
    local painter = colour:GetComponent(Painter)
    painter.penMat = penMaterial()
    painter.canvasMat = Material(Shader.Find("Paint/Scribble"))
    painter.canvasMat.color = UI.Color("#ffffff")
    painter.sourceTex = colourTexture
    colour:GetComponent(MeshRenderer).material = painter.canvasMat
    painter:Init()
    local checker = colour:GetComponent(PainterProgressChecker)
    checker:SetDataByTexture(colourTexture, view.brush, painter.brushScale)
    local crayonObject = sheet.Transform:Find("Crayon").SceneObject
    local crayon = crayonObject:GetComponent(Painter)
    crayon.penMat = penMaterial()
    crayon.canvasMat = Material(Shader.Find("Paint/Canvas"))
    crayon.colorChangeRate = 1.5
    crayonObject:GetComponent(MeshRenderer).material = crayon.canvasMat
    crayon:Init()
    sheet.Transform:Find("Lines").SceneObject:GetComponent(SpriteRenderer).sprite = view.pagesBundle:Load("lines_" .. name, Sprite)
    local star = sheet.Transform:Find("Star").SceneObject
    return { index = i, name = name, rect = rect, sheet = sheet, colour = painter, crayon = crayon,
        checker = checker, star = star, started = false, finished = false,
        painters = { magic = { painter }, eraser = { painter, crayon }, crayon = { crayon } } }
end

function Colouring.Open(context)
    local bundle = context.bundles[Colouring.Bundle]
    local root, camera, worldWidth = UI.World("[ColouringWorld]", bundle:Load("colouring_bg", Sprite), "#fff3bf")
    local canvas = UI.Canvas("[Colouring]", 0)
    local sounds = UI.Sounds(canvas, bundle, { "paint", "pick", "erase", "page", "win" })
    local width = worldWidth * 100
    local top, bottom = UI.SafeInsets()
    view = { root = root, camera = camera, canvas = canvas:GetComponent(Canvas), bundle = bundle, sounds = sounds,
        pagesBundle = context.bundles[Colouring.PagesBundle], sheet = bundle:Load("sheet", SceneObject),
        brush = bundle:Load("brush", Texture2D), star = bundle:Load("star", Sprite),
        tools = {} }
    UI.Anchor(UI.Label(canvas, "Title", 40, 0, 640, 70, "Colouring Book", 52, "#e8590c", UIAlignment.MiddleCenter), "top", 40, top + 24)
    local bar, setBar = UI.Bar(canvas, "Bar", 0, 0, 440, 26)
    UI.Anchor(bar, "top", 140, top + 104)
    local _, progress = UI.Label(canvas, "Progress", 0, 0, 640, 44, "", 30, "#1864ab", UIAlignment.MiddleCenter)
    UI.Anchor(progress.SceneObject, "top", 40, top + 136)
    view.setBar, view.progress = setBar, progress

    -- The pages: a band as wide as the screen from the captions down to the picture's lower edge; a
    -- swipe on it (off the picture) turns the page.
    local pictureTop = Colouring.PictureY * 100 + Colouring.PictureSize * 50
    local bandHeight = Colouring.PictureSize * 100 + 80
    local viewObject, viewImage = UI.Panel(canvas, "Pages", 0, 0, width, bandHeight, "#ffffff")
    -- Clear: it is there to catch the swipes (a paged view takes drags on its own graphic only).
    viewImage.color = Color(1, 1, 1, 0)
    UI.Anchor(viewObject, "middle", (UI.Width - width) / 2, -(pictureTop + 70))
    local pageView = viewObject:AddComponent(PageViewEx)
    pageView.vertical = false
    -- Set up once below: a new set-up after a layout pass would make the dots again, without their stars.
    pageView.autoInit = false
    -- A slow drag over a third of the screen turns the page: a small hand need not cross half of it.
    pageView.nextPageDistance = 0.3
    local contentObject = SceneObject("Content")
    local content = contentObject:AddComponent(UIRectangle)
    content:SetParent(viewObject.Transform, false)
    content.anchorMin = Vector2(0, 0.5)
    content.anchorMax = Vector2(0, 0.5)
    content.sizeDelta = Vector2(width * #Colouring.Pictures, bandHeight)
    pageView.content = content
    view.pageView = pageView
    pages = {}
    for i, name in ipairs(Colouring.Pictures) do
        pages[i] = newPage(i, name, content, width, bandHeight)
    end
    -- Over the picture a clear plate keeps a stroke on it from dragging the pages along.
    local plate, plateImage = UI.Panel(canvas, "PaintArea", 0, 0, Colouring.PictureSize * 100, Colouring.PictureSize * 100, "#ffffff")
    plateImage.color = Color(1, 1, 1, 0)
    UI.Anchor(plate, "middle", (UI.Width - Colouring.PictureSize * 100) / 2, -pictureTop)

    local button = bundle:Load("button", Sprite)
    local row = -pictureTop + Colouring.PictureSize * 100 + 24
    view.prev = aboutCentre(UI.Anchor(UI.Button(canvas, "Prev", 0, 0, 90, 70, "<", "#5f3dc4", Colouring.Prev, button), "middle", 40, row))
    view.next = aboutCentre(UI.Anchor(UI.Button(canvas, "Next", 0, 0, 90, 70, ">", "#5f3dc4", Colouring.Next, button), "middle", 590, row))
    view.dots = UI.Anchor(UI.Box(canvas, "Dots", 0, 0, 300, 70), "middle", 210, row)
    local indicator = view.dots:AddComponent(PageIndicator)
    indicator.dotSprite = bundle:Load("swatch", Sprite)
    indicator.dotSize = 30
    indicator.spacing = 30
    indicator.normalColor = UI.Color("#b197fc")
    indicator.selectedColor = UI.Color("#5f3dc4")
    pageView.pageIndicator = indicator
    pageView:Init()
    for i, name in ipairs(Colouring.Pictures) do
        if Colouring.IsDone(name) then
            pages[i].star:SetActive(true)
            markDot(i)
        end
    end
    pageView.onPageChange:Add(UI.Guard(function()
        play("page")
        view.again:SetActive(current() ~= nil and current().finished)
        showHud()
    end))

    -- The palette: the crayons' colours, then the magic brush, the rainbow crayon and the eraser.
    local swatch = bundle:Load("swatch", Sprite)
    local burstConfig = require("Corvane.Shell.Particle2DConfig").Load("sparkles")
    burstConfig.emitterXVariance, burstConfig.emitterYVariance = 34, 34
    burstConfig.defaultDuration, burstConfig.maxParticles = 0.2, 30
    burstConfig.startSize, burstConfig.startSizeVariance, burstConfig.speed = 24, 8, 60
    view.burst = burstConfig
    local paletteY = row + 100
    for i, c in ipairs(Colouring.Colours) do
        local name = c[1]
        view.tools[name] = aboutCentre(UI.Anchor(UI.Button(canvas, "Colour_" .. name, 0, 0, 72, 72, "", c[2],
            function() Colouring.Pick(name) end, swatch), "middle", 30 + (i - 1) * 96, paletteY))
    end
    local tools = { { "magic", "Magic", "#e64980" }, { "rainbow", "Rainbow", "#1c7ed6" }, { "eraser", "Eraser", "#868e96" } }
    for i, t in ipairs(tools) do
        local name = t[1]
        view.tools[name] = aboutCentre(UI.Anchor(UI.Button(canvas, "Tool_" .. name, 0, 0, 200, 76, t[2], t[3],
            function() Colouring.Pick(name) end, button), "middle", 30 + (i - 1) * 230, paletteY + 100))
    end
    view.again = UI.Anchor(UI.Button(canvas, "Again", 0, 0, 260, 80, "Start again", "#2b8a3e", Colouring.Clear, button), "bottom", 40, bottom + 40)
    view.again:SetActive(false)
    UI.Anchor(UI.Button(canvas, "Back", 0, 0, 200, 80, "Back", "#495057", context.Back, button), "bottom", 480, bottom + 40)

    -- What the first finish would load or make on its frame is done here, behind the loading page: the
    -- game's table and the celebration's two effects.
    store():CreateTable(Colouring.Table)
    UI.Effects({ "confetti", "sparkles" })

    tool = "magic"
    applyTool()
    local _, ring = UI.Panel(canvas, "Ring", 0, 0, 10, 10, "#ffffff", bundle:Load("ring", Sprite))
    local _, frame = UI.Panel(canvas, "Frame", 0, 0, 10, 10, "#ffffff", bundle:Load("frame", Sprite))
    ring.raycastTarget, frame.raycastTarget = false, false
    view.ring, view.frame = ring.SceneObject, frame.SceneObject
    showPicked()
    follow()
    showHud()
    warmUp(current())
    UpdateBeat:Add(touch)
    LateUpdateBeat:Add(follow)
end

function Colouring.Close()
    if view ~= nil then
        UI.Destroy(view.root)
        UI.Destroy(view.canvas.SceneObject)
        view = nil
    end
    pages = {}
    stroke = nil
end

return Colouring
