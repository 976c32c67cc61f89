-- The script component of the launch page's "LuaCom" object and of the loading page's "Script" object.
-- On the launch page, creating the script runtime has run Main already; on the loading page the home
-- screen is gone and comes back here, after which the loading canvas has done its work.
LaunchEntry = {}

LaunchEntry.LoadingCanvasName = "[MainAppLoading]"

function LaunchEntry.Start()
    if not Home.IsShown() then
        Main()
    end
    local loading = SceneObject.Find(LaunchEntry.LoadingCanvasName)
    if loading ~= nil then
        SceneObject.Destroy(loading)
    end
end

return LaunchEntry
