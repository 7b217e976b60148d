#!/usr/bin/env bash
# Times the game's scene changes as its buttons make them (behind the loading screen), each in a fresh
# process so the new scene's code is cold, with the scene bench's "--switch FROM TO": menu to map,
# map to each farm, a farm to a repair scene, each to the first frame that shows the new scene (the
# loading screen gone). Prints the median and the spread of each over RUNS runs.
# Usage: bench/scene-changes.sh [RUNS] [BENCH]   BENCH: a built Tillvale.Bench.dll (default: the Release build)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=bench/timing.sh
source "$root/bench/timing.sh"
runs=${1:-5}
bench=${2:-$root/bench/Tillvale.Bench/bin/Release/net10.0/Tillvale.Bench.dll}
changes=(
    "Tillvale_Main-Menu Tillvale_MapSelection"
    "Tillvale_MapSelection Tillvale_Map01"
    "Tillvale_MapSelection Tillvale_Map02"
    "Tillvale_MapSelection Tillvale_Map03"
    "Tillvale_MapSelection Tillvale_Map04"
    "Tillvale_Map01 Tillvale-AgrotechnicT40"
)
echo "load before: $(load_average)"
for change in "${changes[@]}"; do
    read -r from to <<<"$change"
    for _ in $(seq "$runs"); do
        xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$bench" scenes --switch "$from" "$to" 2>/dev/null \
            | grep -o '[0-9]* ms to the end' | cut -d' ' -f1
    done | spread "$from -> $to" "%d" ms runs
done
echo "load after: $(load_average)"
