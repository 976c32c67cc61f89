-- Drives the touch components inside the running app with a scripted finger, one step per frame: a piece
-- is dragged with SpriteDrag onto a bin (which turns yellow while hovered and green on the drop), then a
-- paged view of three pages is swiped to its second page, and the back key is tapped (the scripted source
-- feeds the keys too). Each finished phase is logged as
-- "touch phase <name>". TOUCH_STOP_AFTER (set by a line put before this file) names the phase after which
-- the scene is held as it is, for a screenshot; TOUCH_QUIT makes the app quit at the end.
local stopAfter = TOUCH_STOP_AFTER
local Box = require "Corvane.Engine.Physics.BoxCollider2D"

local finger = ScriptedPointerSource()
InputSystem.Current.Source = finger
InputSystem.Current.KeySource = finger

-- The app's own screens (the launch page stays under the home screen) would cover the sprites.
for _, name in ipairs({ "[Home]", "Launch" }) do
    local screen = SceneObject.Find(name)
    if screen ~= nil then
        screen:SetActive(false)
    end
end

local cameraObject = SceneObject("TouchCamera")
cameraObject.Tag = "MainCamera"
cameraObject.Transform.position = Vector3(0, 0, -10)
local camera = cameraObject:AddComponent(Camera)
camera.orthographicSize = 5
camera.backgroundColor = UI.Color("#1d3557")

-- A white square of one world unit with a darker rim; the renderer's colour tints it.
local function square()
    local size = 32
    local texture = Texture2D(size, size)
    for y = 0, size - 1 do
        for x = 0, size - 1 do
            local rim = x < 3 or y < 3 or x >= size - 3 or y >= size - 3
            texture:SetPixel(x, y, rim and Color(0.75, 0.75, 0.75, 1) or Color(1, 1, 1, 1))
        end
    end
    texture:Apply()
    return Sprite.Create(texture, Rect(0, 0, size, size), Vector2(0.5, 0.5), size)
end

local function sprite(name, hex, x, y, scale, layer)
    local o = SceneObject(name)
    o.Transform.position = Vector3(x, y, 0)
    o.Transform.localScale = Vector3(scale, scale, 1)
    o.Layer = layer
    local renderer = o:AddComponent(SpriteRenderer)
    renderer.sprite = square()
    renderer.color = UI.Color(hex)
    o:AddComponent(Box)
    return o, renderer
end

local bin, binRenderer = sprite("Bin", "#6c757d", 1.3, 2, 1.6, 5)
local piece = sprite("Piece", "#f4a261", -1.3, 2, 0.8, 0)
local drag = piece:AddComponent(SpriteDrag)
drag.sendHoverEvent = true
drag.dropRayCastMask = 32
drag.dragChangeScale = 1.2
drag.dragChangeOrder = 10
drag.OnHoverColliderAction:Add(function(d, hits) binRenderer.color = UI.Color("#ffd166") end)
drag.OnHoverColliderOutAction:Add(function(d) binRenderer.color = UI.Color("#6c757d") end)
drag.OnDropColliderAction:Add(function(d, hits)
    binRenderer.color = UI.Color("#06d6a0")
    print("touch dropped on " .. hits[0].SceneObject.Name)
end)

-- The paged view: 600 x 300 reference pixels in the lower half, three pages side by side, dots below.
local canvasObject = UI.Canvas("[TouchPages]", 5)
local viewObject, viewImage = UI.Panel(canvasObject, "View", 60, 820, 600, 300, "#264653")
viewObject:AddComponent(RectMask)
local view = viewObject:AddComponent(PageViewEx)
view.vertical = false
local contentObject = SceneObject("Content")
local content = contentObject:AddComponent(UIRectangle)
content:SetParent(viewObject.Transform, false)
content.anchorMin = Vector2(0, 0.5)
content.anchorMax = Vector2(0, 0.5)
content.sizeDelta = Vector2(1800, 300)
local colours = { "#e76f51", "#2a9d8f", "#8e7dbe" }
for i = 1, 3 do
    local page, image = UI.Panel(viewObject, "Page" .. i, 0, 0, 600, 300, colours[i])
    page.Transform:SetParent(content, false)
    local r = page.Transform
    r.anchorMin = Vector2(0, 0.5)
    r.anchorMax = Vector2(0, 0.5)
    r.pivot = Vector2(0, 0.5)
    r.anchoredPosition = Vector2((i - 1) * 600, 0)
    image.raycastTarget = false
    UI.Label(page, "Caption", 0, 0, 600, 300, "Page " .. i, 48, "#ffffff", UIAlignment.MiddleCenter)
end
view.content = content
local dots = UI.Box(canvasObject, "Dots", 260, 1140, 200, 40)
view.pageIndicator = dots:AddComponent(PageIndicator)
view.onScrollOver:Add(function() print("touch page " .. view.currentPage) end)
UI.Label(canvasObject, "Title", 40, 60, 640, 60, "SpriteDrag and PageViewEx", 36, "#ffffff", UIAlignment.MiddleCenter)

local function worldToScreen(x, y)
    local p = camera:WorldToScreenPoint(Vector3(x, y, 0))
    return Vector2(p.x, p.y)
end

-- A point of the view in reference pixels from its top-left corner, on the screen.
local canvas = canvasObject:GetComponent(Canvas)
local function viewToScreen(x, y)
    local world = viewObject.Transform:TransformPoint(Vector3(x, -y, 0))
    return canvas:WorldToScreen(world)
end

local function lerp(a, b, t)
    return Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t)
end

local from, to = worldToScreen(-1.3, 2), worldToScreen(1.3, 2)
-- Read once the layout has placed the view.
local swipeFrom, swipeTo
local frame = 0
local phases = {
    { "settle", 10, function() end },
    { "press", 1, function() finger:MoveMouse(from) finger:PressMouse() end },
    { "drag", 40, function(i) finger:MoveMouse(lerp(from, to, i / 40)) end },
    { "hover", 40, function() end },
    { "drop", 20, function(i) if i == 1 then finger:ReleaseMouse() end end },
    { "press-page", 1, function()
        swipeFrom, swipeTo = viewToScreen(450, 150), viewToScreen(100, 150)
        finger:MoveMouse(swipeFrom)
        finger:PressMouse()
    end },
    { "swipe", 30, function(i) finger:MoveMouse(lerp(swipeFrom, swipeTo, i / 30)) end },
    { "paged", 60, function(i) if i == 1 then finger:ReleaseMouse() end end },
    { "back", 2, function(i) if i == 1 then finger:TapKey(KeyCode.Escape) end end },
}
local phase, within = 1, 0
local held = false

local function beat()
    if held then
        return
    end
    local p = phases[phase]
    if p == nil then
        return
    end
    within = within + 1
    p[3](within)
    if within >= p[2] then
        print("touch phase " .. p[1])
        if p[1] == stopAfter then
            held = true
        end
        phase, within = phase + 1, 0
        if phases[phase] == nil then
            print("touch done: piece at " .. string.format("%.2f", piece.Transform.position.x) .. ", page " .. view.currentPage .. " of " .. (view.totalPage + 1))
            if TOUCH_QUIT then
                Engine.Current.Application:Quit()
            end
        end
    end
end

InputSystem.Current.backPressed:Add(function() print("touch back action") end)
UpdateBeat:Add(beat)
print("touch started")
