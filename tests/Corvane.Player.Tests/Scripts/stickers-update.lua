-- On the home screen of a data root where the sticker book is installed and its first page was done:
-- updates the game from the CDN, opens it and reports the home screen's message, whether the page done was
-- kept and the centre of the sun sticker in the sheet as the update left it on disk (as "e2e update <what>
-- <value>"); then quits.
local function check(what, value)
    print("e2e update " .. what .. " " .. tostring(value))
end

local steps = {
    function() return Home.State().screen == "home" end,
    function() return Home.Update("stickers") end,
    function() return Home.State().busy == nil end,
    function()
        check("message", Home.State().message)
        return Home.Open("stickers")
    end,
    function()
        if Home.State().screen ~= "app" or Stickers.State().screen ~= "page" then
            return false
        end
        check("kept-done", Stickers.IsDone("meadow"))
        -- The sun is the sheet's first sticker: 120 pixels square, 4 in from its top-left corner.
        ResManager.Instance:LoadTexture2DFromStreamingAsset("stickersraw/stickers.png", function(texture)
            check("sun-centre", texture:GetPixel32(64, texture.height - 1 - 64))
            Engine.Current.Application:Quit()
        end, true, false, function()
            check("sun-centre", "not loaded")
            Engine.Current.Application:Quit()
        end)
        return true
    end,
}

UpdateBeat:Add(function()
    if steps[1] ~= nil and steps[1]() then
        table.remove(steps, 1)
    end
end)
