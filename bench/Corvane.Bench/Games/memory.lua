-- The memory game's busiest moment: the last pair turned by the finger and the win's confetti, three
-- rounds of the easy level on a fixed board.
local card = Drive.memoryCard
local pairsOf = Drive.memoryPairs

Drive.Run({
    { "open", function() Bench.Open("memory") end },
    { "rounds", function()
        for _ = 1, 3 do
            assert(Memory.Start("easy", 7))
            Drive.frames(2)
            local p = pairsOf()
            for k = 1, #p - 1 do
                Drive.tap(card(p[k][1]))
                Drive.tap(card(p[k][2]))
            end
            Drive.seconds(0.4)
            Bench.Measure("win", function()
                Drive.tap(card(p[#p][1]))
                Drive.tap(card(p[#p][2]))
                assert(Memory.State().won, "the last pair did not win")
                Drive.seconds(2)
            end)
        end
    end },
})
