#!/usr/bin/env bash
# Measures the rows of bench/README.md's steady-frame, headless-run, warm-up and start-up tables in
# one run, and prints them as Markdown with the machine's load average beside each part:
#   - the steady frames: the benchmarks of the first table (BenchmarkDotNet, in one invocation);
#   - ten minutes of the hard level (docs/arcade/hard-10min.input.txt) in the development build
#     (`dotnet build`, run as `dotnet Dropwell.dll`), in the build the README hands out
#     (`dotnet publish -r linux-x64`), in a ReadyToRun publish (what the other platforms' archives
#     are) and under the runtime's other tiering settings (DOTNET_* variables, development build);
#   - every kept arcade script and winning memory script, in the development and the published build;
#   - the window's first frame in those two builds (under Xvfb, when xvfb-run is installed).
# Each headless figure is taken from every run of a configuration, the configurations in turn
# (A B C A B C ...), so a change in the machine's load falls on all of them alike; the whole
# process is timed from outside (start-up and exit included), the rest is what --stats prints.
#
#   tools/bench-table.sh [--against REV] [--runs N] [--job short|default] [--headless-only | --frames-only] [--keep DIR]
#
# --against: also measures the tree of another commit (say main, or the commit before a change) in
# the same run, its benchmarks before this tree's and its builds' runs in turn with this tree's: the
# before and after of a change from one sitting. --runs: headless runs of each configuration and
# script (default 5). --job: BenchmarkDotNet's job
# for the frames (default: short, three iterations; default is the library's own, some minutes
# longer). --keep: the folder for the builds and every run's output (default: a temporary one,
# removed at the end). A linux-x64 machine is needed for the published builds' rows.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
runs=5 job=short frames=1 headless=1 keep="" against=""
while (( $# > 0 )); do
    case "$1" in
        --runs) runs="$2"; shift 2 ;;
        --job) job="$2"; shift 2 ;;
        --headless-only) frames=0; shift ;;
        --frames-only) headless=0; shift ;;
        --keep) keep="$2"; shift 2 ;;
        --against) against="$2"; shift 2 ;;
        *) echo "usage: tools/bench-table.sh [--against REV] [--runs N] [--job short|default] [--headless-only | --frames-only] [--keep DIR]" >&2; exit 2 ;;
    esac
done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
if [[ -n "$keep" ]]; then mkdir -p "$keep"; work="$(cd "$keep" && pwd)"; else work="$(mktemp -d -t dropwell-bench.XXXXXX)"; trap 'rm -rf "$work"' EXIT; fi

load() { cut -d' ' -f1-3 /proc/loadavg; }
say() { echo "$*" >&2; }

here="$(git -C "$root" rev-parse --short HEAD 2>/dev/null || echo '?')"
git -C "$root" diff --quiet HEAD 2>/dev/null || here+=" with changes not committed"
# the trees measured: this one, and the other commit's (its files as committed, in the work folder)
trees=("$root"); labels=("$here")
if [[ -n "$against" ]]; then
    rev="$(git -C "$root" rev-parse --short "$against")"
    rm -rf "$work/against"; mkdir -p "$work/against"
    git -C "$root" archive "$rev" | tar -x -C "$work/against"
    trees=("$work/against" "$root"); labels=("$rev" "$here")
fi

echo "# Measured $(date -u '+%F %H:%M UTC'): commit $here$([[ -n "$against" ]] && echo ", against commit $rev")"
echo
echo "$(nproc) cores ($(grep -m1 'model name' /proc/cpuinfo | sed 's/.*: //')), .NET SDK $(dotnet --version); load average (1, 5, 15 min) at the start: $(load)"

# ---------------------------------------------------------------- steady frames
if (( frames )); then
    job_args=(); [[ "$job" == default ]] || job_args=(--job "$job")
    for t in "${!trees[@]}"; do
        say "==> the steady frames of ${labels[$t]} (BenchmarkDotNet, --job $job)"
        before="$(load)"
        dotnet run -c Release --project "${trees[$t]}/bench/Dropwell.Bench" -- \
            --filter '*SteadyFrameBench*' '*EasyLevelSlice*' '*UiBenchmarks.MenuFrame*' '*PlayerFrame*' \
            "${job_args[@]}" --exporters github --artifacts "$work/frames-$t" >"$work/frames-$t.log" 2>&1 \
            || { tail -n 30 "$work/frames-$t.log" >&2; exit 1; }
        echo
        echo "## Steady frames, ${labels[$t]} (--job $job; load $before → $(load))"
        for f in "$work/frames-$t"/results/*-report-github.md; do
            c="$(basename "$f" -report-github.md)"
            echo
            echo "\`${c#Dropwell.Bench.}\`:"
            echo
            # the table alone (the environment block above it is the same for every class), unbolded
            sed -n '/^|/p' "$f" | sed 's/\*\*//g'
        done
    done
fi

(( headless )) || exit 0

# ---------------------------------------------------------------- the builds
# one configuration a line: name | environment (VAR=value ...) | the game's command; the first one
# or two of each tree (its development and published builds) also play every script
configs=() players=()
published=0
[[ "$(uname -sm)" == "Linux x86_64" ]] && published=1
for t in "${!trees[@]}"; do
    say "==> the builds of ${labels[$t]}"
    b="$work/build-$t" tag=""
    [[ -n "$against" ]] && tag="${labels[$t]}: "
    dotnet build "${trees[$t]}/src/Dropwell.Desktop" -c Release -o "$b/dev" -nologo -v q >"$b.log" 2>&1 \
        || { cat "$b.log" >&2; exit 1; }
    players+=("${#configs[@]}")
    configs+=("${tag}development build (dotnet build)||dotnet $b/dev/Dropwell.dll")
    if (( published )); then
        dotnet publish "${trees[$t]}/src/Dropwell.Desktop" -c Release -r linux-x64 -o "$b/pub" -nologo -v q >>"$b.log" 2>&1 \
            || { cat "$b.log" >&2; exit 1; }
        players+=("${#configs[@]}")
        configs+=("${tag}published (dotnet publish -r linux-x64)||$b/pub/Dropwell")
    fi
done
# this tree's other ways to run, for the warm-up's table
b="$work/build-$(( ${#trees[@]} - 1 ))"
if (( published )); then
    dotnet publish "$root/src/Dropwell.Desktop" -c Release -r linux-x64 -p:PublishAot=false -o "$b/r2r" -nologo -v q >>"$b.log" 2>&1 \
        || { cat "$b.log" >&2; exit 1; }
    configs+=("${tag}published with ReadyToRun (-p:PublishAot=false)||$b/r2r/Dropwell")
fi
configs+=("${tag}development build, profile-guided tiering (DOTNET_TieredPGO=1)|DOTNET_TieredPGO=1|dotnet $b/dev/Dropwell.dll")
configs+=("${tag}development build, runtime defaults (DOTNET_TieredPGO=1 DOTNET_TC_CallCountingDelayMs=100)|DOTNET_TieredPGO=1 DOTNET_TC_CallCountingDelayMs=100|dotnet $b/dev/Dropwell.dll")
configs+=("${tag}development build, tiering off (DOTNET_TieredCompilation=0)|DOTNET_TieredCompilation=0|dotnet $b/dev/Dropwell.dll")

# the kept scripts, as docs/ plays them: name | the game's arguments
scripts=("hard-10min|--state HardLevel --seed 3 --frames 36000 --input $root/docs/arcade/hard-10min.input.txt"
         "easy-seed2|--state EasyLevel --seed 2 --frames 9000 --input $root/docs/arcade/easy-seed2.input.txt"
         "hard-seed2|--state HardLevel --seed 2 --frames 12000 --input $root/docs/arcade/hard-seed2.input.txt")
for f in "$root"/docs/memory/level*-win.input.txt; do
    n="$(basename "$f" .input.txt)"
    scripts+=("$n|--state MemoryLevel --level ${n:5:1} --seed $(head -n 1 "$f" | sed 's/# seed //') --frames 7000 --input $f")
done

# a fresh data folder with the memory mode unlocked
data() {
    local d; d="$(mktemp -d "$work/data.XXXXXX")"
    echo '{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}' >"$d/records.json"
    echo "$d"
}

# one warm-up round (the disk cache, each build's first start: not counted), then $runs rounds,
# the items in turn: rounds FUNCTION "ITEM'S ARGUMENTS"...; FUNCTION writes to $work/runs/FUNCTION.*
rounds() {
    local f="$1" p r; shift
    for p in "$@"; do $f $p; done
    rm -f "$work/runs/$f".*
    for (( r = 0; r < runs; r++ )); do
        for p in "$@"; do $f $p; done
    done
}

# one headless run, timed from outside; the figures go to $work/runs/headless.<config>.<script>,
# one line a run
headless() { # config-index script-index
    local c="$1" s="$2" name env cmd sname sargs d t0 t1
    IFS='|' read -r name env cmd <<<"${configs[$c]}"
    IFS='|' read -r sname sargs <<<"${scripts[$s]}"
    d="$(data)"
    t0="$(date +%s%N)"
    # shellcheck disable=SC2086 # the command and its arguments are words
    env $env $cmd --headless --stats --data-dir "$d" $sargs >"$d/out" 2>&1 || { cat "$d/out" >&2; exit 1; }
    t1="$(date +%s%N)"
    awk -v wall="$(( (t1 - t0) / 1000 ))" '
        /play seconds:/ { play = $3 }
        /first frame done/ { for (i = 1; i <= NF; i++) if ($i == "done") first = $(i + 1) }
        /per frame \(whole run\)/ { bytes = $7 }
        /per frame after frame/ { rest = $8 }
        /GC collections/ { gc = $(NF - 4) " / " $(NF - 2) " / " $NF; gsub(",", "", gc) }
        /step time, frames 1-/ { m1 = $6 }
        /step time, frames 3601-/ { m2 = $6 }
        END { printf "%.0f %.3f %s %s %s %s|%s\n", play / (wall / 1e6), first, m1, (m2 == "" ? "-" : m2), bytes, (rest == "" ? "-" : rest), gc }
    ' "$d/out" >>"$work/runs/headless.$c.$s"
    rm -rf "$d"
}

mkdir -p "$work/runs"
# every configuration plays the ten minutes; the two builds a player or developer runs play every script
pairs=()
for c in "${!configs[@]}"; do pairs+=("$c 0"); done
for s in "${!scripts[@]}"; do
    (( s == 0 )) && continue
    for c in "${players[@]}"; do pairs+=("$c $s"); done
done
say "==> headless: ${#pairs[@]} configurations and scripts, $runs runs each, in turn"
headless_before="$(load)"
rounds headless "${pairs[@]}"
headless_after="$(load)"

# a column's range over the runs: "min–max" (or the one value) with the unit, and the median when asked
range() { # file column unit [median]
    cut -d'|' -f1 "$1" | awk -v col="$2" '{ print $col }' | sort -g | awk -v unit="$3" -v med="${4:-}" '
        { v[NR] = $1 }
        END {
            if (NR == 0 || v[1] == "-") { printf "-"; exit }
            s = ((v[1] == v[NR]) ? v[1] : v[1] "–" v[NR]) unit
            if (med != "" && NR > 2) s = s " (median " v[int((NR + 1) / 2)] unit ")"
            printf "%s", s
        }'
}
gcs() { cut -d'|' -f2 "$1" | sort -u | paste -sd ',' | sed 's/,/, /g'; }

echo
echo "## Ten minutes of the hard level, headless ($runs runs each; load $headless_before → $headless_after)"
echo
echo "| Build | Whole process (play / wall) | First frame done | Median step, first minute / rest (µs) | Bytes per frame, whole run / after the first minute | GC gen0 / gen1 / gen2 |"
echo "|---|---:|---:|---:|---:|---:|"
for c in "${!configs[@]}"; do
    IFS='|' read -r name _ _ <<<"${configs[$c]}"
    f="$work/runs/headless.$c.0"
    echo "| $name | $(range "$f" 1 × m) | $(range "$f" 2 " s") | $(range "$f" 3 "") / $(range "$f" 4 "") | $(range "$f" 5 "") / $(range "$f" 6 " B") | $(gcs "$f") |"
done

echo
echo "## Start-up: every kept script, headless ($runs runs each, the same sitting)"
echo
header="| Script | Play |" rule="|---|---:|"
for c in "${players[@]}"; do
    IFS='|' read -r name _ _ <<<"${configs[$c]}"
    header+=" ${name%% (*}: whole process | first frame |"; rule+="---:|---:|"
done
echo "$header"
echo "$rule"
for s in "${!scripts[@]}"; do
    IFS='|' read -r sname _ <<<"${scripts[$s]}"
    frames_of="$(grep -o -- '--frames [0-9]*' <<<"${scripts[$s]}" | cut -d' ' -f2)"
    line="| $sname | $(awk -v n="$frames_of" 'BEGIN { printf "%.0f s", n / 60 }') |"
    for c in "${players[@]}"; do line+=" $(range "$work/runs/headless.$c.$s" 1 × m) | $(range "$work/runs/headless.$c.$s" 2 " s") |"; done
    echo "$line"
done

# ---------------------------------------------------------------- the window's first frame
if command -v xvfb-run >/dev/null 2>&1; then
    say "==> the window's first frame: ${#players[@]} builds, $runs runs each, in turn"
    window_before="$(load)"
    window() { # config-index
        local name env cmd d
        IFS='|' read -r name env cmd <<<"${configs[$1]}"
        d="$(data)"
        # shellcheck disable=SC2086
        env $env xvfb-run -a -s "-screen 0 1280x720x24" $cmd --fixed-step --frames 60 --mute --stats \
            --screenshot "$d/shot.png" --data-dir "$d" >"$d/out" 2>&1 || { cat "$d/out" >&2; exit 1; }
        grep -o 'first frame done [0-9.]*' "$d/out" | cut -d' ' -f4 >>"$work/runs/window.$1"
        rm -rf "$d"
    }
    rounds window "${players[@]}"
    echo
    echo "## The window's first frame (the title, Xvfb 1280 × 720, software renderer; $runs runs each; load $window_before → $(load))"
    echo
    echo "| Build | First frame done after the process started |"
    echo "|---|---:|"
    for c in "${players[@]}"; do
        IFS='|' read -r name _ _ <<<"${configs[$c]}"
        echo "| $name | $(range "$work/runs/window.$c" 1 " s" m) |"
    done
fi

echo
echo "Load average at the end: $(load)"
