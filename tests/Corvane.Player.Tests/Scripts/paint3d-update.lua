-- On the home screen of a data root where Paint & Spin is installed and a ball was finished: updates the
-- game from the CDN, opens it and reports the home screen's message, the finished count kept and a pixel of
-- the bare skin as the toy shows it after the update (as "e2e update <what> <value>"); then quits.
local function check(what, value)
    print("e2e update " .. what .. " " .. tostring(value))
end

local steps = {
    function() return Home.State().screen == "home" end,
    function() return Home.Update("paint3d") end,
    function() return Home.State().busy == nil end,
    function()
        check("message", Home.State().message)
        return Home.Open("paint3d")
    end,
    function()
        if Home.State().screen ~= "app" then
            return false
        end
        check("kept-finished", PaintToy.Finished("ball"))
        Corvane.AssetBundleManager.Instance:LoadAsset(PaintToy.Bundle, function(bundle)
            check("skin", bundle:Load("skin", Texture2D):GetPixel32(2, 2))
            Engine.Current.Application:Quit()
        end, function()
            check("skin", "not loaded")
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
