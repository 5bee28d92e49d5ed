-- The game hands over its foul and group names as tables keyed by the names themselves; made strict, a
-- misspelt name is an error where it is used, never a silent nil.
local names = {}

function names.strict(table, kind)
  return setmetatable(table, {
    __index = function(_, key) error("no " .. kind .. " is called " .. tostring(key), 2) end,
    __newindex = function() error("the " .. kind .. " names are the game's", 2) end,
  })
end

return names
