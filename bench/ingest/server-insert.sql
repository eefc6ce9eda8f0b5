-- The server alone: one transaction of :rows analytics events shaped like the benchmark's, made on the server so
-- no client work is in the way. Each client's comments rise with the clock, as each wrk thread's do.
INSERT INTO analytics_events (received_at, raw_query, game_name, game_version, event, event_num_value, comment,
    created_at_utc, created_at_local, created_at, user_uid, session_uid, os_info, system_lang, idfa, os_version,
    device_model, device_name, ab_test)
SELECT to_char(clock_timestamp() AT TIME ZONE 'UTC', 'YYYY-MM-DD"T"HH24:MI:SS.MS"Z"'),
    'game_name=Skyhaul&game_version=1.0.0&event=BENCH_EVENT&event_num_value=-1&comment=' || c
        || '&created_at_utc=2026-12-24%2010:00:00.000&created_at_local=2026-12-24%2011:00:00.000'
        || '&created_at=2026-12-24%2010:00:00.000&user_uid=0f8fad5b-d9cb-469f-a165-70867728950e'
        || '&session_uid=7c9e6679-7425-40de-944b-e07fc1f90ae7&os_info=Linux%206.1%20(x64)&system_lang=English'
        || '&idfa=device-0001&os_version=&device_model=Bench%20Box&device_name=bench&ab_test=',
    'Skyhaul', '1.0.0', 'BENCH_EVENT', '-1', c, '2026-12-24 10:00:00.000', '2026-12-24 11:00:00.000',
    '2026-12-24 10:00:00.000', '0f8fad5b-d9cb-469f-a165-70867728950e', '7c9e6679-7425-40de-944b-e07fc1f90ae7',
    'Linux 6.1 (x64)', 'English', 'device-0001', '', 'Bench Box', 'bench', ''
FROM (SELECT :client_id || '-' || (extract(epoch FROM clock_timestamp()) * 1000000)::bigint || '-' || g AS c
      FROM generate_series(1, :rows) AS g) AS events;
