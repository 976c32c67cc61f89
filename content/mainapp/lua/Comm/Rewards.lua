-- Bonuses that a rewarded video unlocks, for the main app and its sub-apps. An unlocked bonus is kept in
-- the main app's table of the key-value store, so it outlives the sub-app that offers it (deleting and
-- installing a game again keeps what was earned).
Rewards = {}

Rewards.Table = "mainapp_rewards"
Rewards.UnlockEvent = "reward_unlock"

local function store()
    return SQLiteExtension.SQLite.Instance
end

--- True when the bonus named item was unlocked.
function Rewards.IsUnlocked(item)
    return store():GetValue(Rewards.Table, item, "") == "1"
end

--- Shows a rewarded video; watched to its end, it unlocks item (kept, and reported to the analytics as
--- "reward_unlock"). done(unlocked, why) follows: why is "watched", "skipped" or "refused" (no network,
--- no video ready, or another ad showing). Returns true when the video started.
function Rewards.Unlock(item, done)
    done = done or function() end
    if Rewards.IsUnlocked(item) then
        done(true, "watched")
        return true
    end
    local started = PluginManager.Instance:ShowRewardAd(nil, function(_, _, skipped)
        if skipped then
            done(false, "skipped")
            return
        end
        store():SetValue(Rewards.Table, item, "1")
        Corvane.Util.SendEventMap(Rewards.UnlockEvent, { item = item })
        done(true, "watched")
    end)
    if not started then
        done(false, "refused")
    end
    return started
end

return Rewards
