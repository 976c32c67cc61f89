-- On the home screen of a data root where the sticker book is installed and its first page was done:
-- updates the game from the CDN, opens it and reports the home screen's message, whether the page done was
-- kept and the centre of the sun sticker in the sheet as the update left it on disk (as "e2e update <what>
-- <value>"); then quits. Runs after update-driver.lua.
UpdateRun("stickers", function() return Stickers.State().screen == "page" end, function(check, quit)
    check("kept-done", Stickers.IsDone("meadow"))
    -- The sun is the sheet's first sticker: 120 pixels square, 4 in from its top-left corner.
    ResManager.Instance:LoadTexture2DFromStreamingAsset("stickersraw/stickers.png", function(texture)
        check("sun-centre", texture:GetPixel32(64, texture.height - 1 - 64))
        quit()
    end, true, false, function()
        check("sun-centre", "not loaded")
        quit()
    end)
end)
