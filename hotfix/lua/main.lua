-- The game's Lua entry: the match flow's rules, reached by the game as the global judge.
local rules = require("game.rules")

-- Flat in and out, so the game passes plain values: the state's fields, then the shot's, then the potted balls.
function judge(current, is_break, group0, group1, ball_in_hand, on_table, first_hit, rail, ...)
  local potted = { ... }
  local shot = { first_hit = first_hit, rail = rail, potted = potted, cue_potted = false, eight_potted = false }
  for _, n in ipairs(potted) do
    if n == 0 then shot.cue_potted = true end
    if n == 8 then shot.eight_potted = true end
  end
  local state = {
    current = current, is_break = is_break, group0 = group0, group1 = group1,
    ball_in_hand = ball_in_hand, on_table = on_table,
  }
  local after, foul, kept, message = rules.judge(state, shot)
  return after.current, after.is_break, after.group0, after.group1, after.ball_in_hand, after.on_table,
    after.winner or -1, foul or "none", kept, message
end

billiards.log("match rules loaded")

-- Turn and foul messages, handed over by the game after each shot.
function announce(message)
  billiards.log(message)
end
