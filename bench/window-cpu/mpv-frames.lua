-- Writes what mpv showed and dropped to the file named by --script-opts=halcyra-report=FILE when it quits:
-- "mpv pictures: dropped D (by the output V, by the decoder C), delayed L, frames F" (F: the film's frame count).
local report = mp.get_opt("halcyra-report")
local seen = { vo = 0, dec = 0, delayed = 0, frames = 0 }
mp.observe_property("frame-drop-count", "number", function(_, v) if v then seen.vo = v end end)
mp.observe_property("decoder-frame-drop-count", "number", function(_, v) if v then seen.dec = v end end)
mp.observe_property("vo-delayed-frame-count", "number", function(_, v) if v then seen.delayed = v end end)
mp.observe_property("estimated-frame-count", "number", function(_, v) if v then seen.frames = v end end)
mp.register_event("shutdown", function()
  if not report then return end
  local f = io.open(report, "w")
  if not f then return end
  f:write(string.format("mpv pictures: dropped %d (by the output %d, by the decoder %d), delayed %d, frames %d\n",
    seen.vo + seen.dec, seen.vo, seen.dec, seen.delayed, seen.frames))
  f:close()
end)
