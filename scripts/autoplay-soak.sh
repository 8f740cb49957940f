#!/bin/sh
# Plays LEVELS level results (default 1000) headless with the autoplay bot firing 20% of its shots
# at characters that are no target, then sums up its report and log and judges the run:
# - every level result, won and lost, and the run's exit code;
# - warnings and errors in the log: none is expected (the bot's own lines are information);
# - the live heap, measured after a full collection at every result: flat when the median of the
#   last ten results is within 10 % of the median of results 10 to 19 (after the first levels);
# - load to playable per level: the game seconds of the level flow's waits, and the game's own
#   work in wall milliseconds (the scene's build and the steps of the frames until playable).
# Exits with 1 when the run failed, logged a warning or an error, or its live heap grew.
#   scripts/autoplay-soak.sh [LEVELS] [SEED]
set -e
cd "$(dirname "$0")/.."
levels=${1:-1000}
seed=${2:-42}
out=$(mktemp -d)
dotnet build -c Release src/Crowdscope -v quiet -nologo >/dev/null
start=$(date +%s)
dotnet src/Crowdscope/bin/Release/net10.0/crowdscope.dll --headless --autoplay --autoplay-mistakes 0.2 --seed "$seed" \
    --levels "$levels" --data-dir "$out/data" --report "$out/report.json" --log "$out/log" >/dev/null 2>"$out/err" || status=$?
wall=$(( $(date +%s) - start ))
echo "autoplay soak, $(date -u +%Y-%m-%d), $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), $levels results of seed $seed, $wall s wall, exit ${status:-0}:"
jq -r '.run as $r | "results \(.levels | length): \([.levels[] | select(.result == "win")] | length) won, \([.levels[] | select(.result == "lose")] | length) lost, last level \(.levels[-1].level); frames \($r.frames) (\($r.gameSeconds | floor) s of game time); frame ms p50/p95/p99 \($r.frameMs.p50)/\($r.frameMs.p95)/\($r.frameMs.p99); peak managed heap with its garbage \($r.peakManagedBytes / 1048576 | floor) MB"' "$out/report.json"
jq -r '.run.liveHeapBytes | "live heap, MB: first \(.first / 1048576 * 10 | floor / 10), median \(.median / 1048576 * 10 | floor / 10), last \(.last / 1048576 * 10 | floor / 10), max \(.max / 1048576 * 10 | floor / 10); slope \(.slopeBytesPerLevel) bytes a level"' "$out/report.json"
flat=$(jq -r '[.levels[].liveHeapBytes] as $h | ($h[9:19] | sort | .[length / 2 | floor]) as $base | ($h[-10:] | sort | .[length / 2 | floor]) as $tail
    | "\(if $tail <= $base * 1.1 then "flat" else "GROWING" end): median of the last ten results \($tail / 1048576 * 10 | floor / 10) MB against \($base / 1048576 * 10 | floor / 10) MB after the first levels"' "$out/report.json")
echo "live heap $flat"
jq -r '[.levels[].loadSeconds | select(. != null)] | sort | "load to playable, the waits in game s: min \(.[0]), p50 \(.[length / 2 | floor]), max \(.[-1])"' "$out/report.json"
jq -r '.run.loadWorkMs | "load to playable, own work in wall ms: p50 \(.p50), p95 \(.p95), max \(.max)"' "$out/report.json"
jq -r '[.levels[].loadBuildMs | select(. != null)] | sort | "  of which the scene build: p50 \(.[length / 2 | floor]), p95 \(.[length * 95 / 100 | floor]), max \(.[-1])"' "$out/report.json"
jq -r '[.levels[].loadWallMs | select(. != null)] | sort | "  wall ms from scene load to playable, headless: p50 \(.[length / 2 | floor]), p95 \(.[length * 95 / 100 | floor]), max \(.[-1])"' "$out/report.json"
problems=$(grep -cE '\] (warning|error): ' "$out/log" || true)
echo "warnings and errors in the log: $problems; stderr lines: $(wc -l < "$out/err")"
grep -E '\] (warning|error): ' "$out/log" | sed 's/^\[[0-9]*\] //' | sort | uniq -c | sort -rn | head -10
echo "the bot's own lines: $(grep -c 'autoplay: .* another is tried' "$out/log" || true) characters given up on for another, $(grep -c 'autoplay: no target could be shot' "$out/log" || true) levels lost on purpose after a minute without a target"
rm -rf "$out"
[ "${status:-0}" -eq 0 ] && [ "$problems" -eq 0 ] && [ "${flat%%:*}" = flat ] || exit 1
