-- On the home screen of a data root where Paint & Spin is installed and a ball was finished: updates the
-- game from the CDN, opens it and reports the home screen's message, the finished count kept and a pixel of
-- the bare skin as the toy shows it after the update (as "e2e update <what> <value>"); then quits. Runs
-- after update-driver.lua.
UpdateRun("paint3d", function() return true end, function(check, quit)
    check("kept-finished", PaintToy.Finished("ball"))
    Corvane.AssetBundleManager.Instance:LoadAsset(PaintToy.Bundle, function(bundle)
        check("skin", bundle:Load("skin", Texture2D):GetPixel32(2, 2))
        quit()
    end, function()
        check("skin", "not loaded")
        quit()
    end)
end)
