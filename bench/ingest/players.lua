-- Analytics events as many players send them: each wrk thread keeps 256 sessions going at once and sends the next
-- event of one of them at random, so consecutive requests come from different players. A session is a player of a
-- pool of 250,000 (each thread walks through the pool from a place of its own, so a load reaches as many players as
-- it starts sessions, and the loads of a run reach different ones) with a session_uid of its own, and sends what the game sends in
-- that order: "SESSION_START", "CONFIG_LOADED", "MEDIATION_INITIALIZED", an "AD_LOADED_" per format (now and then an
-- "AD_FAILED_" first), "ADS_INITIALIZED", then one to eight rounds of show requests ("SHOW_INTER_CALLED",
-- "SHOW_RV_CALLED" with "Ready" or "Idle"), the closes and reloads that follow a shown advert, now and then a
-- "DEPTH_EVENT_REACHED", and "SESSION_END" (missing from one session in ten, as when the game is killed). Each event
-- of a session carries a later created_at, so (session_uid, created_at_utc) tells every event apart. The game's
-- version, platform and test group belong to the player. A wrk argument (after "--") prefixes the session ids, so
-- several wrk runs at once keep them apart.
local threads = 0
local pool = 250000

function setup(thread)
   threads = threads + 1
   thread:set("tid", threads)
   thread:set("nthreads", 0)
end

local function uid(a, b)
   return string.format("%08x-%04x-4%03x-a%03x-%012x", a % 4294967296, b % 65536, (a * 7) % 4096, (b * 13) % 4096, a * 1000003 + b)
end

local platforms = { "Windows%2011", "Windows%2010", "Debian%20GNU/Linux%2012%20(bookworm)", "macOS%2014.5" }

-- The events of one session, in the game's order, as {name, value, comment}.
local function events()
   local list = { { "SESSION_START", "-1", "" }, { "CONFIG_LOADED", "-1", "" }, { "MEDIATION_INITIALIZED", "-1", "" } }
   for _, unit in ipairs({ "BANNER", "RV", "INTER" }) do
      if math.random() < 0.1 then list[#list + 1] = { "AD_FAILED_" .. unit, "1", "error%20message:%20no%20fill" } end
      list[#list + 1] = { "AD_LOADED_" .. unit, "-1", "" }
   end
   list[#list + 1] = { "ADS_INITIALIZED", "-1", "" }
   for _ = 1, math.random(1, 8) do
      if math.random() < 0.5 then
         local ready = math.random() < 0.8
         list[#list + 1] = { "SHOW_INTER_CALLED", "-1", ready and "Ready" or "Idle" }
         if ready then
            list[#list + 1] = { "AD_CLOSED_INTER", "-1", "" }
            list[#list + 1] = { "AD_LOADED_INTER", "-1", "" }
         end
      end
      if math.random() < 0.35 then
         local ready = math.random() < 0.7
         list[#list + 1] = { "SHOW_RV_CALLED", "-1", ready and "Ready" or "Idle" }
         if ready then
            list[#list + 1] = { "AD_CLOSED_RV", "-1", "" }
            list[#list + 1] = { "AD_LOADED_RV", "-1", "" }
         end
      end
      if math.random() < 0.1 then list[#list + 1] = { "DEPTH_EVENT_REACHED", tostring(math.random(1, 10)), "sent%20to%20tenjin" } end
   end
   if math.random() < 0.9 then list[#list + 1] = { "SESSION_END", "-1", "" } end
   return list
end

function init(args)
   prefix = args[1] or ""
   math.randomseed(tid * 7919 + #prefix * 104729 + os.time())
   started = 0
   -- Each load starts its walk through the pool somewhere else, so the loads of a run reach different players.
   first = math.random(0, pool - 1)
   live = {}
   for i = 1, 256 do live[i] = false end
end

local function new_session()
   started = started + 1
   local player = (first + started * 7) % pool
   local version = (player % 10 < 7) and "1.1.0" or "1.0.0"
   return {
      prefix = "&game_version=" .. version,
      tail = "&user_uid=" .. uid(player, 17) .. "&session_uid=" .. prefix .. tid .. "-" .. started .. "-" .. uid(started, tid)
         .. "&os_info=" .. platforms[player % #platforms + 1] .. "&system_lang=English&idfa=" .. uid(player, 29)
         .. "&os_version=&device_model=Desktop&device_name=player-" .. player .. "&ab_test=" .. ((player % 2 == 1) and "B" or "A"),
      events = events(),
      next = 1,
      clock = 1767261600 + math.random(0, 86400),
   }
end

function request()
   local slot = math.random(1, #live)
   local s = live[slot]
   if not s then
      s = new_session()
      live[slot] = s
   end
   local e = s.events[s.next]
   s.next = s.next + 1
   s.clock = s.clock + 1
   if s.next > #s.events then live[slot] = false end
   local at = os.date("!%Y-%m-%d%%20%H:%M:%S", s.clock) .. ".000"
   return wrk.format("GET", wrk.path .. "?game_name=Skyhaul" .. s.prefix .. "&event=" .. e[1] .. "&event_num_value=" .. e[2]
      .. "&comment=" .. e[3] .. "&created_at_utc=" .. at .. "&created_at_local=" .. at .. "&created_at=" .. at .. s.tail)
end

function done(summary, latency, requests)
   io.write(string.format(
      "RESULT requests=%d non2xx=%d connect=%d read=%d write=%d timeout=%d seconds=%.3f p50_ms=%.2f p99_ms=%.2f max_ms=%.2f\n",
      summary.requests, summary.errors.status, summary.errors.connect, summary.errors.read, summary.errors.write,
      summary.errors.timeout, summary.duration / 1e6, latency:percentile(50) / 1000, latency:percentile(99) / 1000,
      latency.max / 1000))
end
