#!/bin/sh
# Sends EVENTS random pointer and key events (default 1,000,000) over the plaza level run headless,
# and checks that nothing throws, every loading image lifts and the stores still read.
#   scripts/random-input.sh [EVENTS]
set -e
cd "$(dirname "$0")/.."
RANDOM_INPUT_EVENTS=${1:-1000000} dotnet test tests/Crowdscope.Tests --filter "FullyQualifiedName~RandomInputTests" --logger "console;verbosity=detailed" \
    | grep -E "random events|shots:|Passed|Failed|Skipped|Error Message|open fault" | grep -v "^Test run"
