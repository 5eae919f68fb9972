#!/usr/bin/env bash
# Sound through a real audio path: the game's Raylib audio plays into a private PulseAudio server
# with a null sink, whose monitor is recorded, twice — with sound on, and with the settings menu's
# mute stored. The game is driven to a win (PLAY, SKIP) on the fixed 1/60 s clock under Xvfb.
# Passes when the first recording holds the win's fanfare and coins (sound from the PLAY click
# until well after the win page comes up) and the second is silent. Installs pulseaudio,
# pulseaudio-utils and sox when they are missing and it runs as root (CI does).
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
for tool in pulseaudio parec sox; do
    command -v "$tool" >/dev/null || missing+=("$tool")
done
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then
        echo "audio check: ${missing[*]} missing; install pulseaudio, pulseaudio-utils and sox" >&2
        exit 1
    fi
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends \
        pulseaudio pulseaudio-utils sox) >/dev/null
fi

D=$(mktemp -d)
server=""
cleanup() {
    [ -n "$server" ] && kill "$server" 2>/dev/null && wait "$server" 2>/dev/null
    rm -rf "$D"
}
trap cleanup EXIT

mkdir -p "$D/home" "$D/xdg"
export PULSE_SERVER="unix:$D/pulse.sock"
HOME="$D/home" XDG_RUNTIME_DIR="$D/xdg" pulseaudio --daemonize=no --exit-idle-time=-1 -n --use-pid-file=no \
    --load="module-null-sink sink_name=nullsink rate=48000 channels=2 norewinds=1" \
    --load="module-native-protocol-unix socket=$D/pulse.sock auth-anonymous=1" >"$D/pulse.log" 2>&1 &
server=$!
for _ in $(seq 50); do
    pactl info >/dev/null 2>&1 && break
    sleep 0.1
done
pactl info >/dev/null 2>&1 || { echo "audio check: the private PulseAudio server did not start" >&2; cat "$D/pulse.log" >&2; exit 1; }

dotnet build src/Hookline.Desktop -nologo -v quiet >/dev/null

# record NAME PREFS-JSON: one run of the game, recorded; prints the seconds from the first sound to
# the last, and the peak amplitude (0..1).
record() {
    local data="$D/$1"
    mkdir -p "$data"
    echo "$2" >"$data/prefs.json"
    parec -d nullsink.monitor --file-format=wav --format=s16le --rate=48000 --channels=2 "$D/$1.wav" &
    local rec=$!
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Hookline.Desktop --no-build -- \
        --window 640x360 --frames 330 --data-dir "$data" --input-script tools/audio/skip-win.txt >"$D/$1.log" 2>&1 \
        || { echo "audio check: the game failed ($1)" >&2; grep -v ALSA "$D/$1.log" >&2; exit 1; }
    sleep 0.3
    kill -INT "$rec"; wait "$rec" || true
    local peak span
    peak=$(sox "$D/$1.wav" -n stat 2>&1 | awk '/^Maximum amplitude/ {print $3}')
    sox "$D/$1.wav" "$D/$1-sound.wav" silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse
    span=$(sox --i -D "$D/$1-sound.wav" 2>/dev/null || echo 0)
    echo "$span $peak"
}

read -r on_span on_peak < <(record on '{ "int": { "mute": 0 } }')
read -r off_span off_peak < <(record muted '{ "int": { "mute": 1 } }')
echo "audio check: sound on: ${on_span} s of sound, peak ${on_peak}; muted: ${off_span} s, peak ${off_peak}"

# PLAY at frame 100 and the end of the coins sound near frame 265: about 2.7 s at 60 frames a second.
# The --frames run draws as fast as it can, so on a busy or a fast machine the frames between the
# sounds pass quicker and the span comes out shorter (1.95 to 2.7 s seen here). Without the win's
# sounds only the two clicks and the play cue (under 0.7 s) would be left: 1.2 s tells the two apart.
awk -v s="$on_span" -v p="$on_peak" 'BEGIN { exit !(s >= 1.2 && p >= 0.05) }' \
    || { echo "audio check: the win's sounds are missing from the recording" >&2; exit 1; }
awk -v p="$off_peak" 'BEGIN { exit !(p < 0.002) }' \
    || { echo "audio check: sound was heard while muted" >&2; exit 1; }
echo "audio check: passed"
