#!/usr/bin/env bash
# Sound through a real audio path: the game's Raylib audio plays into a private PulseAudio server
# with a null sink, whose monitor is recorded, four times, on the fixed 1/60 s clock under Xvfb:
#   win      PLAY, SKIP: the win's fanfare and coins (sound from the PLAY click until well after the
#            win page comes up);
#   moments  Blossom Hill played to a miss under a gap and a crash: a rope's catch, the miss and the
#            crash each sound in their moment, with quiet between;
#   music    nothing pressed: the music loop plays all through the run;
#   muted    the win with the settings menu's mute stored: nothing is heard, the music included.
# The win and the moments are heard with the music silenced (a copy of the content with the music's
# volume at 0), so that only the effects are measured. Installs pulseaudio, pulseaudio-utils and sox
# when they are missing and it runs as root (CI does).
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
[ -n "${AUDIO_CHECK_KEEP:-}" ] && echo "audio check: keeping $D"
server=""
cleanup() {
    [ -n "$server" ] && kill "$server" 2>/dev/null && wait "$server" 2>/dev/null
    [ -n "${AUDIO_CHECK_KEEP:-}" ] || rm -rf "$D"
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

# The effects' content: the game's own, with the music's volume at 0.
cp -r content "$D/content"
sed -i 's|"Clip": "sounds/music.wav", "Volume": [0-9.]*|"Clip": "sounds/music.wav", "Volume": 0|' "$D/content/scenes/Start.json"
grep -q '"Clip": "sounds/music.wav", "Volume": 0[,}]' "$D/content/scenes/Start.json" \
    || { echo "audio check: the music's source was not found in content/scenes/Start.json" >&2; exit 1; }

# record NAME PREFS-JSON CONTENT FRAMES [SCRIPT]: one run of the game, recorded; prints the seconds from
# the first sound to the last, the peak amplitude (0..1) and the seconds of silence before the first sound.
record() {
    local data="$D/$1"
    mkdir -p "$data"
    echo "$2" >"$data/prefs.json"
    local script=()
    [ -n "${5:-}" ] && script=(--input-script "$5")
    parec -d nullsink.monitor --file-format=wav --format=s16le --rate=48000 --channels=2 "$D/$1.wav" &
    local rec=$!
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Hookline.Desktop --no-build -- \
        --window 640x360 --frames "$4" --content "$3" --data-dir "$data" "${script[@]}" >"$D/$1.log" 2>&1 \
        || { echo "audio check: the game failed ($1)" >&2; grep -v ALSA "$D/$1.log" >&2; exit 1; }
    sleep 0.3
    kill -INT "$rec"; wait "$rec" || true
    local peak span lead
    peak=$(sox "$D/$1.wav" -n stat 2>&1 | awk '/^Maximum amplitude/ {print $3}')
    sox "$D/$1.wav" "$D/$1-from.wav" silence 1 0.01 0.5%
    sox "$D/$1-from.wav" "$D/$1-sound.wav" reverse silence 1 0.01 0.5% reverse
    span=$(sox --i -D "$D/$1-sound.wav" 2>/dev/null || echo 0)
    lead=$(awk -v a="$(sox --i -D "$D/$1.wav")" -v b="$(sox --i -D "$D/$1-from.wav" 2>/dev/null || echo 0)" 'BEGIN { print a - b }')
    echo "$span $peak $lead"
}

read -r on_span on_peak _ < <(record on '{ "int": { "mute": 0 } }' "$D/content" 330 tools/audio/skip-win.txt)
read -r off_span off_peak _ < <(record muted '{ "int": { "mute": 1 } }' content 330 tools/audio/skip-win.txt)
read -r music_span music_peak _ < <(record music '{ "int": { "mute": 0 } }' content 300)
# The moments' level is Blossom Hill wherever the build puts it (the start scene is line 1 of the list).
blossom=$(( $(grep -o 'scenes/[A-Za-z0-9_-]*\.json' content/build.json | grep -n -x 'scenes/Blossom.json' | cut -d: -f1) - 1 ))
[ "$blossom" -ge 1 ] || { echo "audio check: scenes/Blossom.json is not in content/build.json" >&2; exit 1; }
read -r _ _ _ < <(record moments "{ \"int\": { \"mute\": 0, \"nextLevel\": $blossom, \"levelUi\": $blossom } }" "$D/content" 960 tools/audio/moments.txt)
echo "audio check: sound on: ${on_span} s of sound, peak ${on_peak}; muted: ${off_span} s, peak ${off_peak}; music alone: ${music_span} s, peak ${music_peak}"

# sounds NAME: the sounds of a recording, one a line, "start length peak" (seconds, seconds, 0..1): runs
# of 20 ms blocks louder than 1 % of full scale. A run on the fixed clock is not paced to real time (it goes as fast as
# the machine draws), so the checks read lengths and orders of sounds, and times only against each other.
sounds() {
    sox "$D/$1.wav" -r 8000 -c 1 "$D/$1.dat"
    awk '!/^;/ { v = $2 < 0 ? -$2 : $2; b = int($1 / 0.02); if (v > m[b]) m[b] = v; if (b > last) last = b }
         END { on = 0; for (b = 0; b <= last + 1; b++) { loud = m[b] > 0.01;
                 if (loud && !on) { start = b; on = 1; top = 0 }
                 if (loud && m[b] > top) top = m[b]
                 if (!loud && on) { printf "%.2f %.2f %.3f\n", start * 0.02, (b - start) * 0.02, top; on = 0 } } }' \
        "$D/$1.dat"
}
sounds on >"$D/on.sounds"
sounds music >"$D/music.sounds"
sounds moments >"$D/moments.sounds"
for run in on music moments; do
    echo "audio check: $run: $(awk '{ printf "%s(%ss) ", $1, $2 }' "$D/$run.sounds")"
done

# The win: the PLAY click and the play cue, then, after a quiet while, the fanfare with the coins and
# the stars' chimes, one long sound. Without the win's sounds only the clicks and the cue (under 0.7 s)
# would be left.
awk -v p="$on_peak" '{ n++; len[n] = $2 } END { exit !(p >= 0.05 && n >= 2 && len[n] >= 0.9) }' "$D/on.sounds" \
    || { echo "audio check: the win's sounds are missing from the recording" >&2; exit 1; }
awk -v p="$off_peak" 'BEGIN { exit !(p < 0.002) }' \
    || { echo "audio check: sound was heard while muted" >&2; exit 1; }
# The music: heard from the first frames to the end of the run (its notes with short rests between).
awk -v p="$music_peak" -v total="$(sox --i -D "$D/music.wav")" '{ n++; if (n == 1) first = $1; end = $1 + $2 }
     END { exit !(p >= 0.02 && n >= 2 && end - first >= 1.5 && end >= total - 0.8) }' "$D/music.sounds" \
    || { echo "audio check: the music loop is not heard through the run" >&2; exit 1; }

# The moments: the recording holds exactly nine sounds with quiet between them, in this order: the PLAY
# click with the play cue (window frame 135; the drop from the start at 201 makes no sound of its own), the
# catches of six ropes (window frames 246, 336, 428, 521, 614 and 706: each rope's shot, then its knock two
# frames later), the miss under the gap (742) and the crash (821); the catches short, the miss and the
# crash ringing on, each at its frame at the pace of the run.
awk 'BEGIN { n = split("135 246 336 428 521 614 706 742 821", frame, " "); split("click catch catch catch catch catch catch miss crash", what, " ") }
     { t[NR] = $1; len[NR] = $2; top[NR] = $3 }
     END {
       if (NR != n) { printf "audio check: %d sounds in the moments run, not the %d of the click, six catches, the miss and the crash\n", NR, n; exit 1 }
       # Each sound follows the one before by its frames at the pace of the run, within a factor of two: the
       # pace of a run on the fixed clock drifts with the load of the machine.
       rate = (t[2] - t[1]) / (frame[2] - frame[1]);
       for (i = 3; i <= n; i++) {
         r = (t[i] - t[i - 1]) / (frame[i] - frame[i - 1]);
         if (r < rate / 2 || r > rate * 2) { printf "audio check: the %s (frame %d) sounds at %.2f s, out of step with the sounds before it\n", what[i], frame[i], t[i]; exit 1 }
       }
       # A catch is short (its shot and its knock); the miss and the crash ring on.
       # The shot alone peaks under 0.2 (sounds/fire.wav at its source volume); its knock makes a catch louder.
       for (i = 2; i <= n - 2; i++) if (len[i] > 0.3 || top[i] < 0.24) { printf "audio check: the catch at %.2f s lasts %.2f s, peak %.2f\n", t[i], len[i], top[i]; exit 1 }
       if (len[n - 1] < 0.3 || len[n] < 0.3) { print "audio check: the miss or the crash is cut short"; exit 1 }
     }' "$D/moments.sounds" >&2 \
    || { echo "audio check: the catch, the miss and the crash are not each heard in their moment" >&2; exit 1; }
echo "audio check: passed"
