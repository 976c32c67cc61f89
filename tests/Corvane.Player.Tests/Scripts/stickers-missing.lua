-- Opens the installed sticker book whose sheet has gone from the data folder (with game-driver.lua before
-- this file): the book says so and its "Back" still leads home.
local check, waitFor, tap = Drive.check, Drive.waitFor, Drive.tap

local steps = {
    { "open", function() assert(Home.Open("stickers")) end },
    { "failed", function()
        waitFor(function() return Home.State().screen == "app" and Stickers.State().screen ~= "loading" end)
        check("screen", Stickers.State().screen)
        check("line", SceneObject.Find("[Stickers]/Loading/Line"):GetComponent(Text).text)
    end },
    { "back", function() tap("[Stickers]/Loading/Back") end },
    { "home", function() waitFor(function() return Home.State().screen == "home" and Home.IsShown() end) end },
}

Drive.Run(steps)
