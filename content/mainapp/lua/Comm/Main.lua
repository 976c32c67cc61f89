-- Entry of the main app: the shell runs this file once, then calls Main().

function Main()
    print("mainapp: Main")
end

function OnLevelWasLoaded(sceneName)
    print("mainapp: scene loaded " .. tostring(sceneName))
end
