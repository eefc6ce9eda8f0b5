-- One analytics event per request, shaped like the game's, each with its own comment so no two are alike; a wrk
-- argument (after "--") prefixes the comments, so several wrk runs at once keep them apart.
local threads = 0

function setup(thread)
   threads = threads + 1
   thread:set("tid", threads)
end

function init(args)
   n = 0
   prefix = args[1] or ""
   fixed = "game_name=Skyhaul&game_version=1.0.0&event=BENCH_EVENT&event_num_value=-1"
   tail = "&created_at_utc=2026-12-24%2010:00:00.000&created_at_local=2026-12-24%2011:00:00.000"
      .. "&created_at=2026-12-24%2010:00:00.000&user_uid=0f8fad5b-d9cb-469f-a165-70867728950e"
      .. "&session_uid=7c9e6679-7425-40de-944b-e07fc1f90ae7&os_info=Linux%206.1%20(x64)&system_lang=English"
      .. "&idfa=device-0001&os_version=&device_model=Bench%20Box&device_name=bench&ab_test="
end

function request()
   n = n + 1
   return wrk.format("GET", wrk.path .. "?" .. fixed .. "&comment=" .. prefix .. tid .. "-" .. n .. tail)
end

function done(summary, latency, requests)
   io.write(string.format(
      "RESULT requests=%d non2xx=%d connect=%d read=%d write=%d timeout=%d seconds=%.3f p50_ms=%.2f p99_ms=%.2f max_ms=%.2f\n",
      summary.requests, summary.errors.status, summary.errors.connect, summary.errors.read, summary.errors.write,
      summary.errors.timeout, summary.duration / 1e6, latency:percentile(50) / 1000, latency:percentile(99) / 1000,
      latency.max / 1000))
end
