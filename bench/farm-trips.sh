#!/usr/bin/env bash
# Times the trips between the farm map and the first farm in the window, as a new player makes them:
# the map's welcome pages lead to the farm, its guide is closed, then Map and Travel go back and forth.
# Each run is a fresh process with a fresh save in one data folder, so from the second run on the
# start finds the code list a run before it left there (start.jitprofile), as a returning player's does.
# Each change is timed by the game's own log, from "Loading 'X' behind the loading screen." (Travel or
# Map pressed) to "First frame of 'X' drawn", the first frame that shows the new scene with the loading
# screen gone. Prints every run's changes, then the median and the spread of each.
# Usage: bench/farm-trips.sh [RUNS] [GAME]   GAME: a built tillvale.dll (default: the Debug build)
#        or a published executable.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=bench/timing.sh
source "$root/bench/timing.sh"
runs=${1:-5}
game=${2:-$root/src/Tillvale.Desktop/bin/Debug/net10.0/tillvale.dll}
work=$(mktemp -d /tmp/tillvale-trips.XXXXXX)
trap 'rm -rf "$work"' EXIT
if [[ $game == *.dll ]]; then command=(dotnet "$game"); else command=("$game"); fi
data="$work/data"
mkdir -p "$data"
# Window positions at 1280 × 720: the welcome pages' Next, the guide's Got it, the bar's Map, the first card's Travel.
cat >"$work/trips.txt" <<'SCRIPT'
wait 2
click 752 507
wait 0.5
click 752 507
wait 0.5
click 752 507
wait scene Tillvale_Map01
wait 1
click 640 447
wait 1
click 98 47
wait scene Tillvale_MapSelection
wait 2
click 249 629
wait scene Tillvale_Map01
wait 2
click 98 47
wait scene Tillvale_MapSelection
wait 2
click 249 629
wait scene Tillvale_Map01
wait 1
quit
SCRIPT
echo "load before: $(load_average)"
for i in $(seq "$runs"); do
    rm -f "$data/tillvale.log" "$data/prefs.db"
    xvfb-run -a -s "-screen 0 1280x720x24" "${command[@]}" --data-dir "$data" --scene Tillvale_MapSelection --script "$work/trips.txt" >/dev/null 2>&1
    python3 - "$data/tillvale.log" >"$work/run$i" <<'PY'
import re, sys
from datetime import datetime
def at(line): return datetime.strptime(line[:23], "%Y-%m-%dT%H:%M:%S.%f")
drawn, loading, seen = None, None, set()
for line in open(sys.argv[1], encoding="utf-8"):
    if m := re.search(r"Loading '([^']*)' behind the loading screen", line): loading = (m.group(1), at(line))
    if m := re.search(r"First frame of '([^']*)' drawn", line):
        if loading and loading[0] == m.group(1):
            change = f"{drawn}->{m.group(1)}"
            print(f"{change}{'' if change in seen else '(first)'} {(at(line) - loading[1]).total_seconds() * 1000:.0f}")
            seen.add(change)
        drawn, loading = m.group(1), None
PY
    echo "run $i: $(tr '\n' ' ' <"$work/run$i")"
done
echo "load after: $(load_average)"
for change in $(cut -d' ' -f1 "$work"/run* | sort -u); do
    awk -v k="$change" '$1 == k { print $2 }' "$work"/run* | spread "$change" "%d" ms changes
done
