#!/usr/bin/env bash
# End-to-end sound check: plays a few seconds of an easy level in the desktop build under Xvfb,
# with OpenAL Soft (inside the window library) writing its final mix to a WAV file instead of a
# sound card, and fails unless that file holds sound.
#
#   .ci/audio-e2e.sh <Dropwell.dll | Dropwell.Desktop.csproj | project folder>
#
# AUDIO_E2E_SECONDS (default 8) sets how long the game runs; AUDIO_E2E_ARGS replaces the game's
# arguments (default: --state EasyLevel --frames 100000); the data folder is always a fresh one.
# AUDIO_E2E_MUSIC and AUDIO_E2E_EFFECTS set the two volumes of the settings (0 to 1) for the run;
# with AUDIO_E2E_CLICKS=1 the capture must also be free of clicks (.ci/clicks.py), allowing
# AUDIO_E2E_MAX_GAPS (default 2) places where the device ran dry because the machine stalled.
# AUDIO_E2E_MAX_SILENCE=<seconds> fails a capture with a longer silent stretch (up to
# AUDIO_E2E_SILENCE_UNTIL seconds in, if set). AUDIO_E2E_SPEED sets the game speed (percent).
set -euo pipefail

target=${1:?usage: .ci/audio-e2e.sh <Dropwell.dll | Dropwell.Desktop.csproj | project folder>}
seconds=${AUDIO_E2E_SECONDS:-8}
tmp=$(mktemp -d)
xvfb_pid=""
cleanup() {
    if [[ -n "$xvfb_pid" ]]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$tmp"
}
trap cleanup EXIT

say() { echo "audio-e2e: $*"; }

# ---- tools
if ! command -v Xvfb >/dev/null 2>&1; then
    say "installing xvfb"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null
fi
if ! command -v python3 >/dev/null 2>&1 && ! command -v sox >/dev/null 2>&1; then
    say "installing sox"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq sox >/dev/null
fi

if [[ "${AUDIO_E2E_CLICKS:-0}" == 1 ]] && ! command -v python3 >/dev/null 2>&1; then
    say "installing python3"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq python3 >/dev/null
fi

# ---- the build
if [[ "$target" == *.dll ]]; then
    dll=$target
else
    say "building $target"
    dotnet build "$target" -c Release -o "$tmp/bin" -nologo -v q >"$tmp/build.log" 2>&1 || { cat "$tmp/build.log"; exit 1; }
    dll=$tmp/bin/Dropwell.dll
fi
[[ -f "$dll" ]] || { say "no such build: $dll"; exit 1; }

# ---- a display
display=""
for d in $(seq 91 140); do
    if [[ ! -e /tmp/.X11-unix/X$d && ! -e /tmp/.X$d-lock ]]; then display=$d; break; fi
done
[[ -n "$display" ]] || { say "no free X display"; exit 1; }
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$tmp/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 50); do [[ -e /tmp/.X11-unix/X$display ]] && break; sleep 0.1; done
[[ -e /tmp/.X11-unix/X$display ]] || { cat "$tmp/xvfb.log"; say "Xvfb did not start"; exit 1; }

# ---- OpenAL Soft's wave writer instead of a sound card
wav=$tmp/out.wav
cat >"$tmp/alsoft.conf" <<CONF
[general]
drivers = wave
channels = stereo
sample-type = int16
frequency = 44100

[wave]
file = $wav
CONF

mkdir -p "$tmp/data"
if [[ -n "${AUDIO_E2E_MUSIC:-}${AUDIO_E2E_EFFECTS:-}${AUDIO_E2E_SPEED:-}" ]]; then
    echo "{\"version\":1,\"ints\":{\"GameSpeed\":${AUDIO_E2E_SPEED:-100}},\"floats\":{\"MusicVolume\":${AUDIO_E2E_MUSIC:-0.8},\"EffectsVolume\":${AUDIO_E2E_EFFECTS:-1}}}" \
        >"$tmp/data/settings.json"
fi
if [[ -n "${AUDIO_E2E_ARGS:-}" ]]; then
    read -r -a game_args <<<"$AUDIO_E2E_ARGS"
else
    game_args=(--state EasyLevel --frames 100000)
fi
game_args+=(--data-dir "$tmp/data")

say "running $(basename "$dll") ${game_args[*]} for ${seconds}s"
set +e
DISPLAY=":$display" ALSOFT_CONF="$tmp/alsoft.conf" ALSOFT_DRIVERS=wave \
    timeout -s TERM -k 10 "$seconds" dotnet "$dll" "${game_args[@]}" >"$tmp/game.log" 2>&1
rc=$?
set -e
# 124: stopped by the timeout, which is how a long run ends here
if [[ $rc -ne 0 && $rc -ne 124 ]]; then
    tail -n 30 "$tmp/game.log"
    say "the game failed (exit $rc)"
    exit 1
fi
grep -i "^Sound" "$tmp/game.log" || true
[[ -s "$wav" ]] || { tail -n 30 "$tmp/game.log"; say "no WAV was written (did the game open its sound device?)"; exit 1; }

# ---- is there sound in it?
if command -v python3 >/dev/null 2>&1; then
    python3 - "$wav" <<'PY'
import math, struct, sys
b = open(sys.argv[1], 'rb').read()
if b[:4] != b'RIFF' or b[8:12] != b'WAVE':
    sys.exit('audio-e2e: not a WAV file')
pos, fmt, data = 12, None, None
while pos + 8 <= len(b):
    cid, size = b[pos:pos + 4], struct.unpack('<I', b[pos + 4:pos + 8])[0]
    body = pos + 8
    if cid == b'fmt ':
        tag, ch, rate = struct.unpack('<HHI', b[body:body + 8])
        bits = struct.unpack('<H', b[body + 14:body + 16])[0]
        if tag == 0xFFFE:  # extensible: the real format is the first field of the sub-format
            tag = struct.unpack('<H', b[body + 24:body + 26])[0]
        fmt = (tag, ch, rate, bits)
    elif cid == b'data':
        # a writer stopped before closing leaves the size unset: take the rest of the file
        end = body + size if 0 < size <= len(b) - body else len(b)
        data = b[body:end]
        break
    pos = body + size + (size & 1)
if fmt is None or data is None:
    sys.exit('audio-e2e: no fmt or data chunk in the WAV')
tag, ch, rate, bits = fmt
if tag == 1 and bits == 16:
    n = len(data) // 2
    s = [v / 32768.0 for v in struct.unpack('<%dh' % n, data[:2 * n])]
elif tag == 3 and bits == 32:
    n = len(data) // 4
    s = list(struct.unpack('<%df' % n, data[:4 * n]))
elif tag == 1 and bits == 8:
    s = [(v - 128) / 128.0 for v in data]
else:
    sys.exit('audio-e2e: unsupported WAV format %d with %d bits' % (tag, bits))
secs = len(s) / max(1, ch) / max(1, rate)
rms = math.sqrt(sum(x * x for x in s) / len(s)) if s else 0.0
peak = max((abs(x) for x in s), default=0.0)
print('audio-e2e: captured %.2f s at %d Hz, %d channels: peak %.4f, RMS %.5f' % (secs, rate, ch, peak, rms))
if rms < 1e-3 or peak < 1e-2:
    sys.exit('audio-e2e: the captured sound is silent')
PY
else
    stats=$(sox "$wav" -n stats 2>&1)
    echo "$stats" | grep -E "Pk lev dB|RMS lev dB|Length s" | head -3
    rms_db=$(echo "$stats" | awk '/^RMS lev dB/ {print $4; exit}')
    awk -v r="$rms_db" 'BEGIN { exit !(r != "" && r != "-inf" && r > -60) }' || { say "the captured sound is silent"; exit 1; }
fi
if [[ "${AUDIO_E2E_CLICKS:-0}" == 1 ]]; then
    # a gap is the device running dry while the whole machine stalled, not a fault of the game's sound
    python3 "$(dirname "$0")/clicks.py" "$wav" --max-gaps "${AUDIO_E2E_MAX_GAPS:-2}" --label "music ${AUDIO_E2E_MUSIC:-0.8}, effects ${AUDIO_E2E_EFFECTS:-1}" \
        || { say "the captured sound has clicks"; exit 1; }
fi
if [[ -n "${AUDIO_E2E_MAX_SILENCE:-}" ]]; then
    # while a level plays, something is always heard: a sound the game played that comes out silent fails here
    python3 "$(dirname "$0")/silence.py" "$wav" --max "$AUDIO_E2E_MAX_SILENCE" ${AUDIO_E2E_SILENCE_UNTIL:+--until "$AUDIO_E2E_SILENCE_UNTIL"} \
        --label "music ${AUDIO_E2E_MUSIC:-0.8}, effects ${AUDIO_E2E_EFFECTS:-1}" || { say "the captured sound falls silent"; exit 1; }
fi
say "ok"
