#!/bin/sh
# Kills the headless game (autoplay, 20% wrong shots) with SIGKILL at random moments, KILLS times
# over (default 1000) on CHAINS data directories side by side (default 8), and checks the stores
# after every kill. Prints the figures; exits non-zero when a promise was broken.
#   scripts/kill-soak.sh [KILLS] [CHAINS] [SEED]
set -e
cd "$(dirname "$0")/.."
figures=$(mktemp)
KILL_SOAK_KILLS=${1:-1000} KILL_SOAK_CHAINS=${2:-8} KILL_SOAK_SEED=${3:-1} KILL_SOAK_FIGURES=$figures \
    dotnet test tests/Crowdscope.Tests --filter "FullyQualifiedName~KillSoakTests" --logger "console;verbosity=minimal" || status=$?
echo "kill soak, $(date -u +%Y-%m-%d), $(nproc) CPUs, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | sed 's/^ //'):"
cat "$figures"
rm -f "$figures"
exit ${status:-0}
