#!/bin/sh
# Plays levels 1 to 10 headless with the bot that has a person's limits (--autoplay-human), from
# empty stores, on ten seeds at one window size, and sums up what a player would meet:
# - whether every level from 1 to 10 was won on every seed (lost attempts are retried);
# - the game seconds from playable to the result of every attempt: median and 95th percentile;
# - the same per level with its lost attempts added (the time a player spends to get it won);
# - the time to the first target shot, and the attempts given up or lost.
# Exits with 1 when a seed did not win all ten levels.
#   scripts/playability.sh [WxH] [FIRST_SEED]
set -e
cd "$(dirname "$0")/.."
size=${1:-1280x720}
first=${2:-1}
out=$(mktemp -d)
dotnet build -c Release src/Crowdscope -v quiet -nologo >/dev/null
for i in 0 1 2 3 4 5 6 7 8 9; do
    seed=$((first + i))
    # Losses count as results too: enough of them leave room for the retries to reach level 10.
    dotnet src/Crowdscope/bin/Release/net10.0/crowdscope.dll --headless --autoplay-human --size "$size" --seed "$seed" \
        --levels 30 --seconds 20000 --data-dir "$out/data$seed" --report "$out/r$seed.json" --log "$out/log$seed" >/dev/null 2>&1 &
done
wait
jq -s --arg size "$size" -r '
    def rank(p): sort | .[((length * p) | ceil) - 1];
    [.[] | [.levels[] | select(.level <= 10)]] as $seeds
    | [$seeds[] | .[]] as $all
    | [$seeds[] | group_by(.level) | .[] | (map(.levelSeconds) | add)] as $perLevel
    | ([$seeds[] | ([.[] | select(.result == "win") | .level] | unique) == [range(1; 11)]] | all) as $allWon
    | "\($size), seeds \($seeds | length): every level 1-10 won on every seed: \($allWon)",
      "attempts \($all | length), lost \([$all[] | select(.result == "lose")] | length), wrong shots \([$all[].wrongShots] | add)",
      "level seconds per attempt: median \([$all[].levelSeconds] | rank(0.5)), p95 \([$all[].levelSeconds] | rank(0.95)), max \([$all[].levelSeconds] | max)",
      "level seconds per level, lost attempts added: median \($perLevel | rank(0.5)), p95 \($perLevel | rank(0.95)), max \($perLevel | max)",
      "first target seconds: median \([$all[].firstTargetSeconds | select(. != null)] | rank(0.5)), p95 \([$all[].firstTargetSeconds | select(. != null)] | rank(0.95))",
      (if $allWon then "" else "NOT ALL WON" end)' "$out"/r*.json
echo "over all the results of the ten runs (past level 10 too): attempts given up (a target out of reach): $(cat "$out"/log* | grep -c 'the attempt is given up' || true); shots into open ground to leave the scope: $(cat "$out"/log* | grep -c 'brings the plain view back' || true), to make a crowd out of reach run: $(cat "$out"/log* | grep -c 'stays out of reach' || true)"
won=$(jq -s '[.[] | ([.levels[] | select(.level <= 10 and .result == "win") | .level] | unique) == [range(1; 11)]] | all' "$out"/r*.json)
rm -rf "$out"
[ "$won" = true ] || exit 1
