-- On the home screen of a data root where the memory game is installed and was won: updates the game from
-- the CDN, opens it and reports the home screen's message, the best kept and the centre of the sun card's
-- picture as the updated bundle has it (as "e2e update <what> <value>", apart from the checks of the run
-- that won it); then quits.
local function check(what, value)
    print("e2e update " .. what .. " " .. tostring(value))
end

local steps = {
    function() return Home.State().screen == "home" end,
    function() return Home.Update("memory") end,
    function() return Home.State().busy == nil end,
    function()
        check("message", Home.State().message)
        return Home.Open("memory")
    end,
    function()
        if Home.State().screen ~= "app" then
            return false
        end
        check("kept-best", Memory.Best("easy"))
        Corvane.AssetBundleManager.Instance:LoadAsset(Memory.Bundle, function(bundle)
            check("sun-centre", bundle:Load("face_sun", Texture2D):GetPixel32(100, 100))
            Engine.Current.Application:Quit()
        end, function()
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
