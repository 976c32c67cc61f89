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
    UI.Panel(canvas, "Background", 0, 0, UI.Width, UI.Height, "#14213d")
    UI.Label(canvas, "Title", 40, 60, 640, 80, "Picture Viewer", 56, "#ffffff", UIAlignment.MiddleCenter)
    local _, image = UI.Panel(canvas, "Picture", 120, 200, 480, 480, "#ffffff")
    local _, caption = UI.Label(canvas, "Caption", 40, 700, 640, 60, "", 32, "#fca311", UIAlignment.MiddleCenter)
    UI.Button(canvas, "Previous", 60, 820, 200, 80, "Previous", "#118ab2", function() Gallery.Move(-1) end)
    UI.Button(canvas, "Next", 460, 820, 200, 80, "Next", "#118ab2", function() Gallery.Move(1) end)
    UI.Button(canvas, "Back", 270, 960, 180, 80, "Back", "#ef476f", context.Back)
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
