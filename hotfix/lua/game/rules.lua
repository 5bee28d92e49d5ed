-- Eight-ball rules. The break must pot a ball or drive at least four object balls to a cushion; the eight
-- potted on the break is spotted and the breaker shoots again (after a scratch the opponent has ball in hand).
-- The table stays open after the break; the first legal pot after it gives the shooter the group of the first
-- ball that dropped. Fouls, in this order: scratch, no ball hit, illegal break, wrong ball first, no rail after
-- contact; a foul passes the turn with the cue ball in hand. The eight potted wins when the shooter's group was
-- already cleared, the shot is clean and, with calling on, it dropped into the called pocket; else it loses.
-- Breaks alternate between racks.
--
-- state: current, breaker, is_break, group0, group1 (group names or nil while open), ball_in_hand, on_table
-- (bit n for ball n), call_pocket, winner (nil until there is one).
-- shot: first_hit (-1 for none), rail (a cushion after the first contact), potted and pockets (each ball that
-- dropped and its pocket, in order), cushion_balls (object balls that reached a cushion), called_pocket (-1 for none).
-- verdict: foul (a foul name or nil), kept (the shooter goes on), message.
local rules = {}

local fouls, groups = billiards.fouls, billiards.groups
local EIGHT, CUE = 8, 0
local FULL_RACK = 0xFFFE
local BREAK_CUSHION_BALLS = 4

local describe = {
  [fouls.scratch] = "the cue ball went in",
  [fouls.no_ball_hit] = "no ball hit",
  [fouls.illegal_break] = "fewer than four balls reached a cushion",
  [fouls.wrong_ball_first] = "wrong ball hit first",
  [fouls.no_rail_after_contact] = "no rail after contact",
}

local function group_of(n) return billiards.group_of(n) end

local function name(p) return "Player " .. (p + 1) end

local function plural(group) return group == groups.solid and "solids" or "stripes" end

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

local function foul_of(state, shot, cue_potted)
  if cue_potted then return fouls.scratch end
  if shot.first_hit < 0 then return fouls.no_ball_hit end
  if state.is_break then
    if #shot.potted == 0 and shot.cushion_balls < BREAK_CUSHION_BALLS then return fouls.illegal_break end
    return nil
  end
  if not rules.legal_target(state, shot.first_hit) then return fouls.wrong_ball_first end
  if not shot.rail and #shot.potted == 0 then return fouls.no_rail_after_contact end
  return nil
end

local function copy(state)
  local after = {}
  for k, v in pairs(state) do after[k] = v end
  return after
end

local function verdict(foul, kept, message) return { foul = foul, kept = kept, message = message } end

local function foul_message(player, other, foul)
  return "Foul by " .. name(player) .. ": " .. describe[foul] .. ". " .. name(other) .. " has ball in hand"
end

-- The eight potted after the break: a win or a loss.
local function eight_decides(state, shot, after, foul, eight_pocket)
  local player, other = state.current, 1 - state.current
  local group = group_of_player(state, player)
  local cleared = group ~= nil and rules.remaining(state.on_table, group) == 0
  local why
  if not cleared then why = "too early"
  elseif foul then why = "with a foul: " .. describe[foul]
  elseif state.call_pocket and eight_pocket ~= shot.called_pocket then why = "into a pocket not called"
  else
    after.winner = player
    return after, verdict(foul, false, name(player) .. " pots the eight and wins")
  end
  after.winner = other
  return after, verdict(foul, false, name(player) .. " pots the eight " .. why .. "; " .. name(other) .. " wins")
end

-- Judges one shot; returns the state after and the verdict.
function rules.judge(state, shot)
  local player, other = state.current, 1 - state.current
  local after = copy(state)
  after.is_break = false
  after.ball_in_hand = false
  local cue_potted, eight_pocket = false, nil
  for i, n in ipairs(shot.potted) do
    if n == CUE then cue_potted = true
    else after.on_table = after.on_table & ~(1 << n) end
    if n == EIGHT then eight_pocket = shot.pockets[i] end
  end

  local foul = foul_of(state, shot, cue_potted)
  if eight_pocket ~= nil and state.is_break then
    after.on_table = after.on_table | (1 << EIGHT)
    if foul then
      after.current = other
      after.ball_in_hand = true
      return after, verdict(foul, false, "The eight is spotted. " .. foul_message(player, other, foul))
    end
    return after, verdict(nil, true, name(player) .. " pots the eight on the break: it is spotted and " .. name(player) .. " shoots again")
  end
  if eight_pocket ~= nil then return eight_decides(state, shot, after, foul, eight_pocket) end

  if foul then
    after.current = other
    after.ball_in_hand = true
    return after, verdict(foul, false, foul_message(player, other, foul))
  end

  if not state.is_break and state.group0 == nil then
    for _, n in ipairs(shot.potted) do
      if n ~= CUE and n ~= EIGHT then
        local mine = group_of(n)
        local theirs = mine == groups.solid and groups.stripe or groups.solid
        if player == 0 then after.group0, after.group1 = mine, theirs
        else after.group0, after.group1 = theirs, mine end
        return after, verdict(nil, true, name(player) .. " takes the " .. plural(mine))
      end
    end
  end

  local group = group_of_player(state, player)
  for _, n in ipairs(shot.potted) do
    if n ~= CUE and n ~= EIGHT and (group == nil or group_of(n) == group) then
      return after, verdict(nil, true, name(player) .. " shoots again")
    end
  end
  after.current = other
  return after, verdict(nil, false, name(other) .. " to shoot")
end

-- A new rack: every ball back, the table open, and the player who did not break the last rack breaks.
function rules.next_rack(state)
  local breaker = 1 - state.breaker
  return {
    current = breaker, breaker = breaker, is_break = true, ball_in_hand = false,
    on_table = FULL_RACK, call_pocket = state.call_pocket,
  }
end

return rules
