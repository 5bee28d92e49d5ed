-- The game's Lua entry: the match flow's rules, reached by the game as the globals judge and next_rack.
-- The game and the rules exchange tables whose fields go by name (see game.rules).
local names = require("game.names")
local rules = require("game.rules")

names.strict(billiards.fouls, "foul")
names.strict(billiards.groups, "group")

function judge(state, shot)
  local after, verdict = rules.judge(state, shot)
  return after, verdict
end

function next_rack(state)
  return rules.next_rack(state)
end

billiards.log("match rules loaded")

-- Turn and foul messages, handed over by the game after each shot.
function announce(message)
  billiards.log(message)
end
