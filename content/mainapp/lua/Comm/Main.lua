-- Entry of the main app: the shell runs this file once, then calls Main(); the loading page calls Main()
-- again on the way back from a sub-app.
require "Comm/Home"

function Main()
    Home.Show()
end

function OnLevelWasLoaded(sceneName)
end
