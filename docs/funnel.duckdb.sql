-- The level funnel of `seafloor-tools report`, read by DuckDB from an export:
--   seafloor-tools analytics export > events.ndjson
--   duckdb -cmd "SET VARIABLE export = 'events.ndjson'" < docs/funnel.duckdb.sql
-- One row a level (as the player sees it, from 1; NULL for ads seen before any level), the same
-- figures as `seafloor-tools report --format csv`. Both services record the same moments, so
-- only the vendor service's rows are counted. Within each session, in order: "level_started_N"
-- is a start, "Level_Completed_N" a completion, "level_restarted_N" a restart; a failure is a
-- "LevelFailed" event, or a level built again ("main_menu_level__N") right after a build of the
-- same level that was neither completed nor restarted; an ad request counts on the level it
-- names, and the outcomes that follow count on the level of that request.
WITH events AS (
    SELECT * FROM read_ndjson_auto(getvariable('export'))
),
raw AS (
    SELECT id, session, name, parameters,
        CASE
            WHEN name GLOB 'level_started_*' THEN 1
            WHEN name GLOB 'Level_Completed_*' THEN 2
            WHEN name GLOB 'level_restarted_*' THEN 3
            WHEN name GLOB 'main_menu_level__*' THEN 4
            WHEN name = 'LevelFailed' THEN 5
            WHEN name IN ('InterstitialAdRequested', 'RewardedAdRequested') THEN 6
            WHEN name IN ('InterstitialAdCompleted', 'RewardedAdCompleted') THEN 7
            WHEN name IN ('InterstitialAdSkipped', 'RewardedAdSkipped') THEN 8
            WHEN name IN ('InterstitialAdFailed', 'RewardedAdFailed') THEN 9
        END AS kind
    FROM events
    WHERE service = 'vendor' AND session IS NOT NULL AND name IS NOT NULL AND parameters IS NOT NULL
),
texts AS (
    SELECT id, session, kind,
        CASE kind
            WHEN 1 THEN substr(name, 15) WHEN 2 THEN substr(name, 17)
            WHEN 3 THEN substr(name, 17) WHEN 4 THEN substr(name, 18)
        END AS suffix,
        CASE WHEN kind IN (5, 6) AND json_valid(parameters) AND json_type(parameters) = 'ARRAY' THEN
            json_extract_string(
                list_filter(json_extract(parameters, '$[*]'), p -> json_extract_string(p, '$[0]') = 'LevelNumber')[1],
                '$[1]')
        END AS parameter
    FROM raw
    WHERE kind IS NOT NULL
),
typed AS (
    SELECT id, session, kind,
        CASE WHEN regexp_full_match(suffix, '[0-9]{1,9}') THEN CAST(suffix AS BIGINT) END AS named,
        CASE WHEN regexp_full_match(parameter, '[0-9]{1,9}') THEN CAST(parameter AS BIGINT) END AS given
    FROM texts
),
usable AS (
    SELECT * FROM typed WHERE kind > 4 OR named IS NOT NULL
),
carried AS (
    SELECT id, session, kind, named, given,
        max(CASE WHEN kind <= 4 THEN (id << 30) | named END) OVER upto AS setter,
        max(CASE WHEN kind = 4 THEN (id << 30) | named END) OVER before AS previous_build,
        max(CASE WHEN kind IN (2, 3) THEN id END) OVER before AS previous_settle,
        max(CASE WHEN kind = 6 THEN 1 ELSE 0 END) OVER (PARTITION BY session) AS has_requests
    FROM usable
    WINDOW upto AS (PARTITION BY session ORDER BY id ROWS UNBOUNDED PRECEDING),
           before AS (PARTITION BY session ORDER BY id ROWS BETWEEN UNBOUNDED PRECEDING AND 1 PRECEDING)
),
placed AS (
    SELECT id, session, kind, named, has_requests,
        (setter & 1073741823) AS in_play,
        CASE WHEN kind = 6 THEN coalesce(given, setter & 1073741823) END AS request_level,
        coalesce(given, setter & 1073741823) AS given_or_in_play,
        kind = 4 AND (previous_build & 1073741823) = named
            AND (previous_settle IS NULL OR previous_settle < (previous_build >> 30)) AS rebuilt
    FROM carried
),
attributed AS (
    SELECT *,
        max(CASE WHEN kind = 6 THEN (id << 30) | coalesce(request_level + 1, 0) END) OVER upto AS last_request
    FROM placed
    WINDOW upto AS (PARTITION BY session ORDER BY id ROWS UNBOUNDED PRECEDING)
),
counted AS (
    SELECT
        CASE
            WHEN kind <= 4 THEN named
            WHEN kind = 5 THEN given_or_in_play
            WHEN kind = 6 THEN request_level
            WHEN last_request IS NOT NULL THEN nullif(last_request & 1073741823, 0) - 1
            ELSE in_play
        END AS level,
        kind, rebuilt,
        kind = 6 OR (has_requests = 0 AND kind IN (7, 8, 9)) AS requested
    FROM attributed
)
SELECT level,
    sum(CAST(kind = 1 AS INTEGER)) AS starts,
    sum(CAST(kind = 2 AS INTEGER)) AS completions,
    sum(CAST(kind = 3 AS INTEGER)) AS restarts,
    sum(CAST(kind = 5 OR rebuilt AS INTEGER)) AS failures,
    sum(CAST(requested AS INTEGER)) AS ads_requested,
    sum(CAST(kind IN (7, 8) AS INTEGER)) AS ads_shown,
    sum(CAST(kind = 8 AS INTEGER)) AS ads_skipped,
    sum(CAST(kind = 9 AS INTEGER)) AS ads_failed
FROM counted
GROUP BY level
HAVING sum(CAST(kind = 1 AS INTEGER)) + sum(CAST(kind = 2 AS INTEGER)) + sum(CAST(kind = 3 AS INTEGER))
     + coalesce(sum(CAST(kind = 5 OR rebuilt AS INTEGER)), 0) + sum(CAST(requested AS INTEGER)) + sum(CAST(kind IN (7, 8, 9) AS INTEGER)) > 0
ORDER BY level IS NULL, level;
