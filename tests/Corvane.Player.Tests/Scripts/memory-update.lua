-- On the home screen of a data root where the memory game is installed and was won: updates the game from
-- the CDN, opens it and reports the home screen's message, the best kept and the centre of the sun card's
-- picture as the updated bundle has it (as "e2e update <what> <value>", apart from the checks of the run
-- that won it); then quits. Runs after update-driver.lua.
UpdateRun("memory", function() return true end, function(check, quit)
    check("kept-best", Memory.Best("easy"))
    Corvane.AssetBundleManager.Instance:LoadAsset(Memory.Bundle, function(bundle)
        check("sun-centre", bundle:Load("face_sun", Texture2D):GetPixel32(100, 100))
        quit()
    end, function()
        check("sun-centre", "not loaded")
        quit()
    end)
end)
