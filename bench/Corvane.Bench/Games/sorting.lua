-- The sorting game's busiest moment: shapes dragged by the finger into their bins, each right drop shrinking
-- the shape away with sparkles; every shape of level 3 on a fixed layout.
local function camera()
    return SceneObject.Find("[SortingWorld]/Camera"):GetComponent(Camera)
end

local function screenOf(o)
    local p = camera():WorldToScreenPoint(o.Transform.position)
    return Vector2(p.x, p.y)
end

Drive.Run({
    { "open", function() Bench.Open("sorting") end },
    { "drags", function()
        assert(Sorting.Start("3", 11))
        Drive.seconds(0.6)
        Bench.Measure("drag", function()
            for _, piece in ipairs(Sorting.State().pieces) do
                local o = SceneObject.Find("[SortingWorld]/World/" .. piece.name)
                local bin = SceneObject.Find("[SortingWorld]/World/Bin_" .. piece.kind)
                Drive.drag(screenOf(o), screenOf(bin), 20, 5)
                Drive.seconds(0.3)
            end
            assert(Sorting.State().won, "the shapes were not all sorted")
            Drive.seconds(1)
        end)
    end },
})
