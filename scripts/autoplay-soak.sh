#!/bin/sh
# Plays LEVELS levels (default 1000) headless with the autoplay bot firing 20% of its shots at
# characters that are no target, then sums up its report and log: results, warnings and errors,
# peak managed memory (against a run of a tenth as many levels: flat memory gives the same peak),
# and the load of each level from scene load to playable.
#   scripts/autoplay-soak.sh [LEVELS] [SEED]
set -e
cd "$(dirname "$0")/.."
levels=${1:-1000}
seed=${2:-42}
out=$(mktemp -d)
dotnet build -c Release src/Crowdscope -v quiet -nologo >/dev/null
game="dotnet src/Crowdscope/bin/Release/net10.0/crowdscope.dll --headless --autoplay --autoplay-mistakes 0.2 --seed $seed"
start=$(date +%s)
$game --levels "$levels" --data-dir "$out/long" --report "$out/long.json" --log "$out/long.log" >/dev/null 2>"$out/long.err" || status=$?
wall=$(( $(date +%s) - start ))
$game --levels $(( levels / 10 > 0 ? levels / 10 : 1 )) --data-dir "$out/short" --report "$out/short.json" >/dev/null 2>&1
echo "autoplay soak, $(date -u +%Y-%m-%d), $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), $wall s wall, exit ${status:-0}:"
jq -r '"levels \(.levels | length): \([.levels[] | select(.result == "win")] | length) won, \([.levels[] | select(.result == "lose")] | length) lost; frames \(.run.frames); frame ms p50/p95/p99 \(.run.frameMs.p50)/\(.run.frameMs.p95)/\(.run.frameMs.p99); peak managed \(.run.peakManagedBytes / 1048576 | floor) MB"' "$out/long.json"
jq -r '"peak managed over a tenth of the levels: \(.run.peakManagedBytes / 1048576 | floor) MB"' "$out/short.json"
jq -r '[.levels[].loadWallMs] | sort | "load to playable, wall ms: first \(.[0]) min, p50 \(.[length / 2 | floor]), p95 \(.[length * 95 / 100 | floor]), max \(.[-1])"' "$out/long.json"
jq -r '[.levels[].loadSeconds] | sort | "load to playable, game s: min \(.[0]), p50 \(.[length / 2 | floor]), max \(.[-1])"' "$out/long.json"
echo "warnings and errors in the log: $(grep -cE '\] (warning|error): ' "$out/long.log" || true); stderr lines: $(wc -l < "$out/long.err")"
grep -E '\] (warning|error): ' "$out/long.log" | sed 's/^\[[0-9]*\] //' | sort | uniq -c | sort -rn | head -10
rm -rf "$out"
exit ${status:-0}
