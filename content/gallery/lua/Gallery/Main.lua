-- The picture viewer: the pictures of its bundle one at a time, with previous and next. Opened by the
-- home screen with Gallery.Open(context) and left with Gallery.Close().
require "Comm/UI"

Gallery = {}

Gallery.Bundle = "gallery/gallery_pictures.vexa"
Gallery.Pictures = { "sunset", "ocean", "forest", "moon" }

local view = nil
local index = 1

local function show()
    if view == nil then
        return
    end
    local name = Gallery.Pictures[index]
    view.image.sprite = view.bundle:Load(name, Sprite)
    view.caption.text = string.format("%s  (%d / %d)", name, index, #Gallery.Pictures)
end

--- Moves by step pictures (negative goes back), wrapping around; returns the picture's name.
function Gallery.Move(step)
    index = (index - 1 + step) % #Gallery.Pictures + 1
    show()
    return Gallery.Pictures[index]
end

function Gallery.Current()
    return Gallery.Pictures[index]
end

function Gallery.Open(context)
    index = 1
    local canvas = UI.Canvas("[Gallery]", 0)
    UI.Fill(canvas, "Background"):AddComponent(Image).color = UI.Color("#14213d")
    -- The title under the notch, the picture and its buttons in the middle, Back above the home bar.
    local top, bottom = UI.SafeInsets()
    UI.Anchor(UI.Label(canvas, "Title", 0, 0, 640, 80, "Picture Viewer", 56, "#ffffff", UIAlignment.MiddleCenter), "top", 40, top + 60)
    local picture, image = UI.Panel(canvas, "Picture", 0, 0, 480, 480, "#ffffff")
    UI.Anchor(picture, "middle", 120, -330)
    local label, caption = UI.Label(canvas, "Caption", 0, 0, 640, 60, "", 32, "#fca311", UIAlignment.MiddleCenter)
    UI.Anchor(label, "middle", 40, 170)
    UI.Anchor(UI.Button(canvas, "Previous", 0, 0, 200, 80, "Previous", "#118ab2", function() Gallery.Move(-1) end), "middle", 60, 260)
    UI.Anchor(UI.Button(canvas, "Next", 0, 0, 200, 80, "Next", "#118ab2", function() Gallery.Move(1) end), "middle", 460, 260)
    UI.Anchor(UI.Button(canvas, "Back", 0, 0, 180, 80, "Back", "#ef476f", context.Back), "bottom", 270, bottom + 120)
    view = { canvas = canvas, image = image, caption = caption, bundle = context.bundles[Gallery.Bundle] }
    show()
end

function Gallery.Close()
    if view ~= nil then
        UI.Destroy(view.canvas)
        view = nil
    end
end

return Gallery
