#!/usr/bin/env bash
# Times the game's start as a returning player meets it: privacy and terms accepted, and the game
# started before from the same data folder. Each run is a fresh process in a window under Xvfb, timed
# by the game's own "First frame of 'X' drawn, N s after launch" log lines. The first run (the first
# start in the folder) is shown apart; the median and the spread of each scene are over the others.
# Usage: bench/start-times.sh [RUNS] [GAME]   GAME: a built tillvale.dll (default: the Debug build)
#        or a published executable.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=bench/timing.sh
source "$root/bench/timing.sh"
runs=${1:-10}
game=${2:-$root/src/Tillvale.Desktop/bin/Debug/net10.0/tillvale.dll}
work=$(mktemp -d /tmp/tillvale-start.XXXXXX)
trap 'rm -rf "$work"' EXIT
if [[ $game == *.dll ]]; then command=(dotnet "$game"); else command=("$game"); fi
data="$work/data"
mkdir -p "$data"
sqlite3 "$data/prefs.db" "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;
    INSERT INTO prefs VALUES('PRIV_v1', 1), ('TEMS_v1', 1);"
echo "load before: $(load_average)"
for i in $(seq 0 "$runs"); do
    rm -f "$data/tillvale.log"
    xvfb-run -a -s "-screen 0 1280x720x24" "${command[@]}" --data-dir "$data" --frames 30 >/dev/null 2>&1
    grep -o "First frame of '[^']*' drawn, [0-9.]* s" "$data/tillvale.log" \
        | sed -E "s/First frame of '([^']*)' drawn, ([0-9.]*) s/\1 \2/" >"$work/times$i"
    if [[ $i == 0 ]]; then echo -n "first start: "; fi
    tr '\n' ' ' <"$work/times$i"; echo
done
echo "load after: $(load_average)"
rm "$work/times0"
for scene in $(cat "$work"/times* | cut -d' ' -f1 | sort -u); do
    grep -h "^$scene " "$work"/times* | cut -d' ' -f2 | spread "$scene" "%.3f" s runs
done
