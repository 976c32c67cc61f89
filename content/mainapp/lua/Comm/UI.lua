-- Small builders for screens made of the engine's UI classes. Every screen of the main app and of the
-- sub-apps is put together from these, on a canvas scaled from a 720 x 1280 reference.
UI = {}

UI.Width = 720
UI.Height = 1280

local function rgba(hex, alpha)
    local r = tonumber(hex:sub(2, 3), 16) / 255
    local g = tonumber(hex:sub(4, 5), 16) / 255
    local b = tonumber(hex:sub(6, 7), 16) / 255
    return Color(r, g, b, alpha or 1)
end
UI.Color = rgba

-- The scene's UI event system, created once so that buttons hear the pointer.
function UI.EnsureEventSystem()
    if SceneObject.Find("EventSystem") == nil then
        local o = SceneObject("EventSystem")
        o:AddComponent(UIEventSystem)
        o:MarkPersistent()
    end
end

function UI.Canvas(name, order)
    UI.EnsureEventSystem()
    local o = SceneObject(name)
    local canvas = o:AddComponent(Canvas)
    canvas.sortingOrder = order or 0
    local scaler = o:AddComponent(CanvasScaler)
    scaler.referenceResolution = Vector2(UI.Width, UI.Height)
    o:AddComponent(UIRaycaster)
    return o
end

-- A rectangle under parent: x, y from the parent's top-left corner, in reference pixels.
function UI.Box(parent, name, x, y, w, h)
    local o = SceneObject(name)
    local r = o:AddComponent(UIRectangle)
    r:SetParent(parent.Transform, false)
    r.anchorMin = Vector2(0, 1)
    r.anchorMax = Vector2(0, 1)
    r.pivot = Vector2(0, 1)
    r.anchoredPosition = Vector2(x, -y)
    r.sizeDelta = Vector2(w, h)
    return o, r
end

-- A rectangle stretched over its whole parent.
function UI.Fill(parent, name)
    local o = SceneObject(name)
    local r = o:AddComponent(UIRectangle)
    r:SetParent(parent.Transform, false)
    r.anchorMin = Vector2(0, 0)
    r.anchorMax = Vector2(1, 1)
    r.sizeDelta = Vector2(0, 0)
    r.anchoredPosition = Vector2(0, 0)
    return o, r
end

function UI.Panel(parent, name, x, y, w, h, hex, sprite)
    local o = UI.Box(parent, name, x, y, w, h)
    local image = o:AddComponent(Image)
    image.color = rgba(hex or "#ffffff")
    if sprite ~= nil then
        image.sprite = sprite
    end
    return o, image
end

function UI.Label(parent, name, x, y, w, h, text, size, hex, alignment)
    local o = UI.Box(parent, name, x, y, w, h)
    local label = o:AddComponent(Text)
    label.text = text
    label.fontSize = size or 28
    label.color = rgba(hex or "#ffffff")
    label.alignment = alignment or UIAlignment.MiddleLeft
    label.raycastTarget = false
    return o, label
end

-- A button: a coloured plate with a centred caption; onClick runs when it is clicked.
function UI.Button(parent, name, x, y, w, h, caption, hex, onClick, sprite)
    local o, image = UI.Panel(parent, name, x, y, w, h, hex, sprite)
    local button = o:AddComponent(Button)
    button.tinted = image
    button.clicked:Add(onClick)
    local _, label = UI.Label(o, "Caption", 0, 0, w, h, caption, 26, "#ffffff", UIAlignment.MiddleCenter)
    return o, button, label
end

-- A bar whose fill covers the fraction p (0..1) of its width; returns the object and a setter.
function UI.Bar(parent, name, x, y, w, h)
    local o = UI.Panel(parent, name, x, y, w, h, "#2b2d42")
    local fill, image = UI.Fill(o, "Fill")
    local fillImage = fill:AddComponent(Image)
    fillImage.color = rgba("#06d6a0")
    local rect = fill.Transform
    local function set(p)
        p = math.max(0, math.min(1, p or 0))
        rect.anchorMax = Vector2(p, 1)
    end
    set(0)
    return o, set
end

function UI.Destroy(o)
    if o ~= nil and not o.IsDestroyed then
        SceneObject.Destroy(o)
    end
end

return UI
