-- Entry of the sub-app "tiny".
local Tiny = {}

function Tiny.Start()
    print("tiny: start")
end

return Tiny
