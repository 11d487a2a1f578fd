#!/bin/bash
# Plays the kept runs again in a real window under Xvfb (1280 x 720, --fixed-step, muted) and saves
# every screenshot under docs/ and the README's from them. Usage:
#   tools/screenshots.sh [out-dir] [pattern]
# out-dir defaults to docs/ (the pictures are overwritten in place); with a pattern (a shell glob such as
# 'memory/level5-*') only the pictures whose path under docs/ matches it are made.
# Each row below is: picture, frames, then the game's arguments. A frame count is the one whose picture
# is kept (the run's last). Every run gets a fresh data folder holding the records it names:
#   open   - the hard level and the memory mode unlocked (what a player who reached them has)
#   fresh  - nothing at all (a first run: the help lines show, the record and the unlocks are earned)
#   three  - open, with levels 1-3 beaten; seven - open, with all seven beaten (their fastest finishes)
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$repo/docs}
only=${2:-*}
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build "$repo/src/Dropwell.Desktop/Dropwell.Desktop.csproj" -c Release -o "$work/bin" -nologo -v q > "$work/build.log" \
    || { cat "$work/build.log"; exit 1; }

# a display of our own, whatever number is free
Xvfb -displayfd 3 -screen 0 1280x720x24 3> "$work/display" 2> /dev/null &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
display=:$(cat "$work/display")

finishes='"MemoryFastestFinish1":63.07,"MemoryFastestFinish2":64.2,"MemoryFastestFinish3":59.6'
records() { # kind -> records.json
    case $1 in
        fresh) echo '{"version":1,"ints":{},"floats":{}}' ;;
        open) echo '{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}' ;;
        three) echo '{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{'"$finishes"'}}' ;;
        seven) echo '{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{'"$finishes"',"MemoryFastestFinish4":85.09,"MemoryFastestFinish5":79.09,"MemoryFastestFinish6":68.68,"MemoryFastestFinish7":67.73}}' ;;
    esac
}

shot() { # picture records frames args...
    local pic=$1 kind=$2 frames=$3; shift 3
    # shellcheck disable=SC2053
    [[ $pic == $only ]] || return 0
    local data="$work/data-${pic//\//-}"
    mkdir -p "$data" "$(dirname "$out/$pic")"
    records "$kind" > "$data/records.json"
    if DISPLAY=$display timeout 600 dotnet "$work/bin/Dropwell.dll" --fixed-step --mute --frames "$frames" \
        --screenshot "$out/$pic" --data-dir "$data" "$@" > "$data/out.txt" 2>&1; then
        echo "$pic"
    else
        echo "FAILED $pic: $(tail -1 "$data/out.txt")"
    fi
}

boss() { # picture level win|lose frame
    local f="$repo/docs/memory/level$2-$3.input.txt"
    shot "memory/$1" open "$4" --state MemoryLevel --level "$2" --seed "$(head -1 "$f" | sed 's/# seed //')" --input "$f"
}

raced() { # picture frames script: a second attempt at level 1 after its kept win (played headless first, so its path and splits are kept)
    local pic=memory/$1 frames=$2 script=$3
    # shellcheck disable=SC2053
    [[ $pic == $only ]] || return 0
    local data="$work/data-${pic//\//-}" win="$repo/docs/memory/level1-win.input.txt"
    mkdir -p "$data"
    records open > "$data/records.json"
    dotnet "$work/bin/Dropwell.dll" --headless --data-dir "$data" --state MemoryLevel --level 1 --seed 4 --frames 7000 --input "$win" > "$data/first.txt" 2>&1
    if DISPLAY=$display timeout 600 dotnet "$work/bin/Dropwell.dll" --fixed-step --mute --frames "$frames" \
        --screenshot "$out/$pic" --data-dir "$data" --state MemoryLevel --level 1 --seed 4 \
        --input "$repo/docs/memory/$script.input.txt" > "$data/out.txt" 2>&1; then
        echo "$pic"
    else
        echo "FAILED $pic: $(tail -1 "$data/out.txt")"
    fi
}

arcade() { # picture records level frame script-name
    shot "arcade/$1" "$2" "$4" --state "$3" --seed 2 --input "$repo/docs/arcade/$5.input.txt"
}

# at most four windows at once (the display is a job of its own)
jobs_max=4
shots=()
run() {
    while [ "$(jobs -rp | wc -l)" -ge $((jobs_max + 1)) ]; do wait -n || true; done
    "$@" &
    shots+=($!)
}

# the README's: the title with its wave, a first easy run (its help and the touch controls showing),
# the menu with the memory mode still locked, the Inflator's ring, and a first easy run's record
run shot title.png fresh 120 --seed 7
run shot play.png fresh 300 --state EasyLevel --seed 2
run shot menu.png fresh 90 --state Menu --seed 7
run shot boss.png open 1491 --state MemoryLevel --level 3 --seed "$(head -1 "$repo/docs/memory/level3-win.input.txt" | sed 's/# seed //')" --input "$repo/docs/memory/level3-win.input.txt"
run shot ending-earned.png fresh 9000 --state EasyLevel --seed 2 --input "$repo/docs/arcade/easy-seed2.input.txt"

# docs/arcade (its README gives the level and frame of each)
run shot arcade/opening-ring.png open 45 --seed 2
run arcade easy-opening-wave.png open EasyLevel 320 easy-seed2
run arcade kill-ring.png open EasyLevel 375 easy-seed2
run arcade red-bounce-border-flash.png open EasyLevel 2940 easy-seed2
run arcade blue-squares-gravity-ring.png open EasyLevel 2375 easy-seed2
run arcade hard-opening-edge-warning.png open HardLevel 420 hard-seed2
run arcade green-burst-second-wave-crowd.png open HardLevel 7200 hard-seed2
run arcade green-burst-third-wave.png open HardLevel 7250 hard-seed2
run arcade hard-crowd-149s.png open HardLevel 9000 hard-seed2
run arcade ending-kill-colour.png fresh HardLevel 10460 hard-seed2

# docs/memory: each fight from its kept win (or loss), at the moment its README names; a frame is
# 60 × the level's time shown, and 51 for the state change at the start
run boss level1-orange-phase.png 1 win 771
run boss level1-red-legs.png 1 win 1491
run boss level1-worn.png 1 win 3291
run boss level1-won.png 1 win 3870
run boss level2-rebound.png 2 win 2511
run boss level2-three-balls.png 2 win 3231
run boss level2-past-the-paddle.png 2 win 3411
run boss level2-last-balls-out.png 2 win 3831
run boss level3-hits.png 3 win 831
run boss level3-inside.png 3 win 2511
run boss level3-flash.png 3 win 3231
run boss level3-shrink.png 3 win 3471
run boss level3-burst.png 3 win 3591
run boss level4-coil.png 4 win 771
run boss level4-first-bite.png 4 win 2451
run boss level4-worn.png 4 win 3651
run boss level4-last-bite.png 4 win 5151
run boss level5-arrival.png 5 win 471
run boss level5-swallow.png 5 win 2811
run boss level5-missiles.png 5 win 3651
run boss level5-grown.png 5 win 3771
run boss level5-last-hit.png 5 win 4791
run boss level5-won.png 5 win 4821
run boss level6-first-bomb.png 6 win 651
run boss level6-armed.png 6 win 1971
run boss level6-hit.png 6 win 2091
run boss level6-worn.png 6 win 3291
run boss level6-last-hit.png 6 win 4191
run boss level7-twins-close-in.png 7 win 591
run boss level7-rewind-trail.png 7 win 651
run boss level7-hollow-twins.png 7 win 2571
run boss level7-last-meeting.png 7 win 4131

# the best run's ghost: the kept loss follows the win for 30 s, then stands while the ghost goes on;
# the split line at the boss's first quarter, and the splits of the win played again
run raced level1-ghost.png 1845 level1-lose
run raced level1-split.png 1340 level1-lose
run raced level1-splits-end.png 4400 level1-win

# the memory screen and the fastest finishes, with the records the seven kept wins leave
run shot memory/memory-screen-three-finished.png three 240 --state Memory --seed 7
run shot memory/memory-screen-all-finished.png seven 240 --state Memory --seed 7
run shot memory/fastest-finishes.png seven 90 --state MemoryFastestFinishes --seed 7
wait "${shots[@]}"
