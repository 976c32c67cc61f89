-- Small builders for screens made of the engine's UI classes. Every screen of the main app and of the
-- sub-apps is put together from these, on a canvas scaled so that the whole 720 x 1280 reference is in
-- view: a taller screen gives the canvas more height, a wider one more width. Screens place their parts
-- in bands (UI.Band) anchored to the top, the middle or the bottom of the canvas, each 720 wide and
-- centred, so that nothing is cut on any shape and the extra room goes between the bands.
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

-- A screen's root canvas. One made while a scope is open (a sub-app's) goes when the scope closes.
function UI.Canvas(name, order)
    UI.EnsureEventSystem()
    local o = SceneObject(name)
    Scope.Own(o, function() UI.Destroy(o) end)
    local canvas = o:AddComponent(Canvas)
    canvas.sortingOrder = order or 0
    local scaler = o:AddComponent(CanvasScaler)
    scaler.referenceResolution = Vector2(UI.Width, UI.Height)
    scaler.matchMode = CanvasMatchMode.Expand
    o:AddComponent(UIRaycaster)
    return o
end

-- A 2D world for a screen's sprites: the object name with its own orthographic camera at 100 pixels a unit,
-- showing at least the 720 x 1280 reference and more on the longer side (as the canvas grows), cleared to
-- hex, with the sprite background stretched over the whole view behind everything. It goes when the open
-- scope closes. Returns the object, its camera and the view's width and height in units.
function UI.World(name, background, hex)
    local root = SceneObject(name)
    Scope.Own(root, function() UI.Destroy(root) end)
    local width, height = UI.CanvasSize()
    width, height = width / 100, height / 100
    local cameraObject = SceneObject("Camera")
    cameraObject.Transform:SetParent(root.Transform, false)
    cameraObject.Transform.position = Vector3(0, 0, -10)
    local camera = cameraObject:AddComponent(Camera)
    camera.orthographicSize = height / 2
    camera.backgroundColor = rgba(hex or "#000000")
    if background ~= nil then
        local o = SceneObject("Background")
        o.Transform:SetParent(root.Transform, false)
        local renderer = o:AddComponent(SpriteRenderer)
        renderer.sprite = background
        renderer.sortingOrder = -10
        local size = background.bounds.size
        o.Transform.localScale = Vector3(width / size.x * 1.02, height / size.y * 1.02, 1)
    end
    return root, camera, width, height
end

-- The canvas's size in reference units for the current screen.
function UI.CanvasSize()
    local scale = math.min(Screen.Width / UI.Width, Screen.Height / UI.Height)
    return Screen.Width / scale, Screen.Height / scale
end

-- The phone's unsafe margins (notch, home bar) at the top and the bottom, in reference units.
function UI.SafeInsets()
    local _, height = UI.CanvasSize()
    return Screen.SafeInsetTop * height, Screen.SafeInsetBottom * height
end

-- Moves a box made by UI.Box (and so UI.Panel, UI.Label, UI.Button) from the top-left of its parent to
-- a 720-wide column centred across the canvas, keeping x in that column: at the column's top ("top", dy
-- below the edge), its middle ("middle", the box's top dy below the centre) or its bottom ("bottom", the
-- box's bottom dy above the edge).
function UI.Anchor(o, where, x, dy)
    local y = ({ top = 1, middle = 0.5, bottom = 0 })[where]
    assert(y ~= nil, "UI.Anchor: where must be top, middle or bottom, not " .. tostring(where))
    local r = o.Transform
    r.anchorMin = Vector2(0.5, y)
    r.anchorMax = Vector2(0.5, y)
    r.pivot = Vector2(0, where == "bottom" and 0 or 1)
    r.anchoredPosition = Vector2(x - UI.Width / 2, where == "bottom" and dy or -dy)
    return o
end

-- A box of width w and height h placed as UI.Anchor places it, centred in the column.
function UI.Band(parent, name, where, h, dy, w)
    w = w or UI.Width
    return UI.Anchor(UI.Box(parent, name, 0, 0, w, h), where, (UI.Width - w) / 2, dy)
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

-- Text on the object o (a box or a band).
function UI.Text(o, text, size, hex, alignment)
    local label = o:AddComponent(Text)
    label.text = text
    label.fontSize = size or 28
    label.color = rgba(hex or "#ffffff")
    label.alignment = alignment or UIAlignment.MiddleLeft
    label.raycastTarget = false
    return o, label
end

function UI.Label(parent, name, x, y, w, h, text, size, hex, alignment)
    return UI.Text(UI.Box(parent, name, x, y, w, h), text, size, hex, alignment)
end

-- A button: a coloured plate with a centred caption; onClick runs when it is clicked.
function UI.Button(parent, name, x, y, w, h, caption, hex, onClick, sprite)
    local o, image = UI.Panel(parent, name, x, y, w, h, hex, sprite)
    local button = o:AddComponent(Button)
    button.tinted = image
    button.clicked:Add(UI.Guard(onClick))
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

-- onClick under the open scope's guard (a sub-app's error takes the user home), or as it is outside one.
function UI.Guard(f)
    local scope = Scope.Current()
    if scope == nil then
        return f
    end
    return function(...)
        scope:Call(f, ...)
    end
end

-- The key-value store the games keep their tables in (what is finished, best scores).
function UI.Store()
    return SQLiteExtension.SQLite.Instance
end

-- Runs f once, at the next frame's update: a win's store write and analytics event (a few milliseconds of
-- waiting for the disk) go there, so that the frame of the win only starts its celebration.
function UI.NextFrame(f)
    local function once()
        UpdateBeat:Remove(once)
        f()
    end
    UpdateBeat:Add(once)
end

-- A game's play(name): plays the named sound of the view viewOf() returns (its `sounds`, made by
-- UI.Sounds), and nothing while the game has no view open.
function UI.SoundsOf(viewOf)
    return function(name)
        local view = viewOf()
        if view ~= nil then
            view.sounds:Play(name)
        end
    end
end

-- A game's sound effects: the clips named in `names` loaded from `bundle`, played one at a time through an
-- audio source on `owner`; `sounds:Play(name)` stops what was playing, and an unknown name plays nothing.
function UI.Sounds(owner, bundle, names)
    local source = owner:AddComponent(AudioSource)
    source.playOnAwake = false
    local clips = {}
    for _, name in ipairs(names) do
        clips[name] = bundle:Load(name, AudioClip)
    end
    -- The calls of Play below, made once here with no clip (nothing sounds), so the first sound of play
    -- does not compile them in its frame.
    source:Stop()
    source.clip = nil
    source:Play()
    return {
        source = source,
        clips = clips,
        Play = function(self, name)
            if self.clips[name] ~= nil then
                self.source:Stop()
                self.source.clip = self.clips[name]
                self.source:Play()
            end
        end,
    }
end

-- Gets the named ready particle effects ready while a game opens, so that their first burst does not stall
-- a frame reading their records and pictures and compiling their shader. One unseen burst of the first, in
-- the world and over the UI, makes the script calls that start effects ready too (once: they stay ready).
local effectCallsReady = false
function UI.Effects(names)
    for _, name in ipairs(names) do
        Particle2DSystem.Preload(name)
    end
    if names[1] ~= nil and not effectCallsReady then
        effectCallsReady = true
        for _, play in ipairs({ Particle2DSystem.PlayEffect, Particle2DSystem.PlayEffectOverUI }) do
            local fx = play(names[1], Vector3(0, 0, 0))
            fx.color = Color(1, 1, 1, 0)
            fx:Stop(true)
            SceneObject.Destroy(fx.SceneObject)
        end
    end
end

-- Runs, unseen, the first use of the tween calls that games make in play (scaling, moving and fading,
-- sequences with eases, waits and callbacks), so that what they compile on first use is compiled while a
-- game opens, not in the frame of its first drop or win; likewise the transform's reads and conversions.
-- On an inactive object of its own, killed and destroyed at once: nothing shows and no callback runs.
-- Once: what it readies stays ready for every later open.
local warmedUp = false
function UI.WarmUp()
    if warmedUp then
        return
    end
    warmedUp = true
    local o = SceneObject("[WarmUp]")
    o:SetActive(false)
    local t = o.Transform
    local renderer = o:AddComponent(SpriteRenderer)
    local sequence = Tweens.Sequence(t)
        :Then(TweenExtensions.ScaleTo(t, Vector3(1, 1, 1), 0.1):WithEase(Ease.OutBack))
        :Then(TweenExtensions.MoveTo(t, Vector3(0, 0, 0), 0.1):WithEase(Ease.OutQuad))
        :Then(TweenExtensions.MoveLocalTo(t, Vector3(0, 0, 0), 0.1))
        :ThenWait(0.1)
        :ThenCall(function() end)
    sequence:OnComplete(function() end)
    local fade = TweenExtensions.FadeTo(renderer, 1, 0.1):OnComplete(function() end)
    local move = TweenExtensions.MoveLocalTo(t, t.localPosition, 0.1):OnComplete(function() end)
    sequence:Kill()
    fade:Kill()
    move:Kill()
    -- What drops and snaps read and convert of a transform.
    t.localScale = t.localScale
    t.position = t:TransformPoint(t:InverseTransformPoint(t.position))
    SceneObject.Destroy(o)
end

function UI.Destroy(o)
    if o ~= nil and not o.IsDestroyed then
        SceneObject.Destroy(o)
    end
end

return UI
