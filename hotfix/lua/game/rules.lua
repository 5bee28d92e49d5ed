-- Eight-ball rules. The table stays open after the break; the first legal pot after it gives the shooter the
-- group of the first ball that dropped. Fouls, in this order: scratch, no ball hit, wrong ball first, no rail
-- after contact; a foul passes the turn with the cue ball in hand. The eight potted wins when the shooter's
-- group was already cleared and the shot is clean; potted early or with a foul it loses.
local rules = {}

local EIGHT, CUE = 8, 0

local describe = {
  scratch = "the cue ball went in",
  no_ball_hit = "no ball hit",
  wrong_ball_first = "wrong ball hit first",
  no_rail_after_contact = "no rail after contact",
}

local function group_of(n) return billiards.group_of(n) end

local function name(p) return "Player " .. (p + 1) end

local function plural(group) return group == "solid" and "solids" or "stripes" end

local function is_on(mask, n) return (mask >> n) & 1 == 1 end

function rules.remaining(mask, group)
  local count = 0
  for n = 1, 15 do
    if group_of(n) == group and is_on(mask, n) then count = count + 1 end
  end
  return count
end

local function group_of_player(state, p)
  if p == 0 then return state.group0 end
  return state.group1
end

function rules.legal_target(state, n)
  local group = group_of_player(state, state.current)
  if group == nil then return n ~= EIGHT and n > 0 end
  if rules.remaining(state.on_table, group) == 0 then return n == EIGHT end
  return group_of(n) == group
end

local function foul_of(state, shot)
  if shot.cue_potted then return "scratch" end
  if shot.first_hit < 0 then return "no_ball_hit" end
  if not state.is_break and not rules.legal_target(state, shot.first_hit) then return "wrong_ball_first" end
  if not shot.rail and #shot.potted == 0 then return "no_rail_after_contact" end
  return nil
end

local function copy(state)
  local after = {}
  for k, v in pairs(state) do after[k] = v end
  return after
end

-- Judges one shot: state {current, is_break, group0, group1, ball_in_hand, on_table, winner} and shot
-- {first_hit, rail, potted = {...}, cue_potted, eight_potted}. Returns the state after, the foul (or nil),
-- whether the turn is kept, and the message.
function rules.judge(state, shot)
  local player, other = state.current, 1 - state.current
  local after = copy(state)
  after.is_break = false
  after.ball_in_hand = false
  for _, n in ipairs(shot.potted) do
    if n ~= CUE then after.on_table = after.on_table & ~(1 << n) end
  end

  local foul = foul_of(state, shot)
  if shot.eight_potted then
    local group = group_of_player(state, player)
    local cleared = group ~= nil and rules.remaining(state.on_table, group) == 0
    if cleared and foul == nil then
      after.winner = player
      return after, foul, false, name(player) .. " pots the eight and wins"
    end
    after.winner = other
    local why = foul and ("with a foul: " .. describe[foul]) or "too early"
    return after, foul, false, name(player) .. " pots the eight " .. why .. "; " .. name(other) .. " wins"
  end

  if foul then
    after.current = other
    after.ball_in_hand = true
    return after, foul, false, "Foul by " .. name(player) .. ": " .. describe[foul] .. ". " .. name(other) .. " has ball in hand"
  end

  if not state.is_break and state.group0 == nil then
    for _, n in ipairs(shot.potted) do
      if n ~= CUE and n ~= EIGHT then
        local mine = group_of(n)
        local theirs = mine == "solid" and "stripe" or "solid"
        if player == 0 then after.group0, after.group1 = mine, theirs
        else after.group0, after.group1 = theirs, mine end
        return after, nil, true, name(player) .. " takes the " .. plural(mine)
      end
    end
  end

  local group = group_of_player(state, player)
  for _, n in ipairs(shot.potted) do
    if n ~= CUE and n ~= EIGHT and (group == nil or group_of(n) == group) then
      return after, nil, true, name(player) .. " shoots again"
    end
  end
  after.current = other
  return after, nil, false, name(other) .. " to shoot"
end

return rules
