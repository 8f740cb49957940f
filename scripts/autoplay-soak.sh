#!/bin/sh
# Plays LEVELS level results (default 1000) with the autoplay bot on every seed of SEEDS and every
# share of wrong shots of MISTAKES (0: none, else --autoplay-mistakes), headless, side by side;
# and, unless WINDOW_LEVELS is 0, WINDOW_LEVELS results (default 25) in a window under Xvfb on the
# first seed with the last share (fixed 1/60 s frames, which a --screenshot asks for, so that the
# run is that seed's own and as fast as the window draws). Then it sums up each run's report and
# log and judges it:
# - every level result, won and lost, and the run's exit code;
# - warnings and errors in the log: none is expected (the bot's own lines are information);
# - give-ups: none is expected. The bot gives a level up after a minute without a target shot
#   (lost on purpose, or restarted with the reload button when it cannot be lost); its line says
#   how far from the crosshair each target left stood and whether off the walkable area, and
#   those are counted apart; characters given up on for another within a level are no fault;
# - the live heap, measured after a full collection at every result: flat when the median of the
#   last ten results is within 10 % of the median of results 10 to 19 (after the first levels);
# - load to playable per level: the game seconds of the level flow's waits, and the game's own
#   work in wall milliseconds (the scene's build and the steps of the frames until playable).
# Exits with 1 when any run failed, logged a warning or an error, gave a level up, or its live
# heap grew.
#   scripts/autoplay-soak.sh [LEVELS] [SEEDS] [MISTAKES]
#   e.g. scripts/autoplay-soak.sh 1000 "1 2 42" "0 0.2"; WINDOW_LEVELS=0 for headless runs only
set -e
cd "$(dirname "$0")/.."
levels=${1:-1000}
seeds=${2:-1 2 42}
mistakes=${3:-0 0.2}
window_levels=${WINDOW_LEVELS:-25}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release src/Crowdscope -v quiet -nologo >/dev/null
game=src/Crowdscope/bin/Release/net10.0/crowdscope.dll

# One run: its name, then the game's options; the exit code goes to NAME/status, the wall seconds to NAME/wall.
play() {
    dir="$out/$1"
    shift
    mkdir -p "$dir"
    start=$(date +%s)
    status=0
    "$@" --data-dir "$dir/data" --report "$dir/report.json" --log "$dir/log" >/dev/null 2>"$dir/err" || status=$?
    echo "$status" > "$dir/status"
    echo $(( $(date +%s) - start )) > "$dir/wall"
}

# The bot's option for a share of wrong shots: none for 0.
share_option() {
    [ "$1" = 0 ] || echo "--autoplay-mistakes $1"
}

runs=""
last_share=0
for seed in $seeds; do
    for share in $mistakes; do
        name="headless-seed$seed-mistakes$share"
        runs="$runs $name"
        last_share=$share
        # shellcheck disable=SC2046
        play "$name" dotnet "$game" --headless --autoplay $(share_option "$share") --seed "$seed" --levels "$levels" &
    done
done
if [ "$window_levels" -gt 0 ]; then
    first_seed=${seeds%% *}
    name="window-seed$first_seed-mistakes$last_share"
    runs="$runs $name"
    # shellcheck disable=SC2046
    play "$name" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --autoplay $(share_option "$last_share") --seed "$first_seed" \
        --levels "$window_levels" --screenshot "$out/$name.png" &
fi
wait

failed=0
echo "autoplay soak, $(date -u +%Y-%m-%d), $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'), load $(cut -d' ' -f1-3 /proc/loadavg):"
for name in $runs; do
    dir="$out/$name"
    status=$(cat "$dir/status")
    echo
    echo "$name: $(cat "$dir/wall") s wall, exit $status"
    if [ ! -s "$dir/report.json" ]; then
        echo "no report; stderr:"
        head -5 "$dir/err"
        failed=1
        continue
    fi
    jq -r '.run as $r | "results \(.levels | length): \([.levels[] | select(.result == "win")] | length) won, \([.levels[] | select(.result == "lose")] | length) lost, last level \(.levels[-1].level); frames \($r.frames) (\($r.gameSeconds | floor) s of game time); frame ms p50/p95/p99 \($r.frameMs.p50)/\($r.frameMs.p95)/\($r.frameMs.p99); peak managed heap with its garbage \($r.peakManagedBytes / 1048576 | floor) MB"' "$dir/report.json"
    jq -r '.run.liveHeapBytes | "live heap, MB: first \(.first / 1048576 * 10 | floor / 10), median \(.median / 1048576 * 10 | floor / 10), last \(.last / 1048576 * 10 | floor / 10), max \(.max / 1048576 * 10 | floor / 10); slope \(.slopeBytesPerLevel) bytes a level"' "$dir/report.json"
    flat=$(jq -r '[.levels[].liveHeapBytes] as $h | ($h[9:19] | sort | .[length / 2 | floor]) as $base | ($h[-10:] | sort | .[length / 2 | floor]) as $tail
        | "\(if $tail <= $base * 1.1 then "flat" else "GROWING" end): median of the last ten results \($tail / 1048576 * 10 | floor / 10) MB against \($base / 1048576 * 10 | floor / 10) MB after the first levels"' "$dir/report.json")
    echo "live heap $flat"
    jq -r '[.levels[].loadSeconds | select(. != null)] | sort | "load to playable, the waits in game s: min \(.[0]), p50 \(.[length / 2 | floor]), max \(.[-1])"' "$dir/report.json"
    jq -r '.run.loadWorkMs | "load to playable, own work in wall ms: p50 \(.p50), p95 \(.p95), max \(.max)"' "$dir/report.json"
    problems=$(grep -cE '\] (warning|error): ' "$dir/log" || true)
    echo "warnings and errors in the log: $problems; stderr lines: $(wc -l < "$dir/err")"
    grep -E '\] (warning|error): ' "$dir/log" | sed 's/^\[[0-9]*\] //' | sort | uniq -c | sort -rn | head -10
    lost=$(grep -c 'autoplay: no target could be shot for .* the level is lost on purpose' "$dir/log" || true)
    restarted=$(grep -c 'autoplay: no target could be shot for .* the level is restarted' "$dir/log" || true)
    frozen=$(grep 'autoplay: no target could be shot' "$dir/log" | grep -c 'off the walkable area' || true)
    echo "give-ups: $(( lost + restarted )) ($lost levels lost on purpose, $restarted restarted; $frozen with a target off the walkable area, where it cannot walk); characters given up on for another: $(grep -c 'autoplay: .* another is tried' "$dir/log" || true)"
    grep 'autoplay: no target could be shot' "$dir/log" | head -5
    [ "$status" -eq 0 ] && [ "$problems" -eq 0 ] && [ "$(( lost + restarted ))" -eq 0 ] && [ "${flat%%:*}" = flat ] || failed=1
done
echo
[ "$failed" -eq 0 ] && echo "every run passed" || echo "FAILED"
exit "$failed"
