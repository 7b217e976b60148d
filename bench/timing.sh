# Shared by the timing scripts beside it (sourced, not run).

# The machine's load average, for the lines before and after a timing.
load_average() { uptime | sed 's/.*load average: //'; }

# Reads numbers, one a line, and prints LABEL: their median and spread in UNIT, each number printed
# with FORMAT (e.g. "%d"), over how many there were and WORD (e.g. "runs").
spread() {
    sort -n | awk -v label="$1" -v format="$2" -v unit="$3" -v word="$4" '
        { v[NR] = $1 }
        END { printf "%s: median " format " %s, " format "-" format " %s over %d %s\n", label, v[int((NR + 1) / 2)], unit, v[1], v[NR], unit, NR, word }'
}
