#!/bin/sh
# Records what the running game plays: a private PulseAudio server with a 48 kHz float null sink, the game in a
# quick race on the autopilot under Xvfb, parec on the sink's monitor, then the mix benchmark's meter over the
# recording. With --load N, N busy loops of this script's own run alongside, to show the sound under a loaded machine.
# The game and the loops run on the cores given by --cores (default 6-14, those not kept for frame measurements).
# The server's own log counts the times the game's stream ran dry, where a hole of exact zeros comes from.
# Usage: bench/capture.sh [--world W] [--seconds S] [--mode M] [--load N] [--cores LIST] [--music off] [--out DIR]
set -eu
world=0 seconds=70 mode=Single load=0 cores=6-14 music=on out=$(mktemp -d)
while [ $# -gt 0 ]; do
    case "$1" in
        --world) world=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        --mode) mode=$2; shift 2 ;;
        --load) load=$2; shift 2 ;;
        --cores) cores=$2; shift 2 ;;
        --music) music=$2; shift 2 ;;
        --out) out=$2; mkdir -p "$out"; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done
repo=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$repo/src/Velorun" -c Release -v q -nologo >/dev/null
dotnet build "$repo/bench/Velorun.Bench" -c Release -v q -nologo >/dev/null
runtime=$(mktemp -d)
profile=$(mktemp -d)
export XDG_RUNTIME_DIR="$runtime"
export PULSE_SERVER="unix:$runtime/pulse/native"
printf 'load-module module-null-sink sink_name=capture rate=48000 format=float32le channels=2\nset-default-sink capture\nload-module module-native-protocol-unix\n' > "$runtime/capture.pa"
# A desktop's sound server runs above normal priority (PulseAudio's own high-priority setting), and so do they here.
nice -n -11 pulseaudio --daemonize=no --exit-idle-time=-1 -n -F "$runtime/capture.pa" --log-level=debug --log-target="file:$out/server.log" >/dev/null 2>&1 &
server=$!
burners=""
cleanup() {
    for pid in $burners; do kill "$pid" 2>/dev/null || true; done
    kill "$server" 2>/dev/null || true
    rm -rf "$runtime" "$profile"
}
trap cleanup EXIT
while [ ! -S "$runtime/pulse/native" ]; do sleep 0.1; done
if [ "$music" = off ]; then
    printf '{"format": "velorun-preferences", "version": 1, "ints": {"sm_mu": 0}}' > "$profile/prefs.json"
fi
i=0
while [ "$i" -lt "$load" ]; do
    taskset -c "$cores" sh -c 'while :; do :; done' &
    burners="$burners $!"
    i=$((i + 1))
done
raw="$out/capture_world$world.raw"
nice -n -11 parec -d capture.monitor --format=float32le --rate=48000 --channels=2 --raw --latency-msec=20 > "$raw" &
recorder=$!
taskset -c "$cores" xvfb-run -a -s "-screen 0 1280x720x24" "$repo/src/Velorun/bin/Release/net10.0/Velorun" --profile "$profile" \
    --quick-race --autopilot --mode "$mode" --world "$world" --seconds "$seconds" >/dev/null 2>&1 || true
kill "$recorder" 2>/dev/null || true
wait "$recorder" 2>/dev/null || true
echo "load $load on cores $cores, music $music, load average $(cut -d' ' -f1 /proc/loadavg)"
echo "the game's stream: $(grep -o 'Final latency.*' "$out/server.log" | tail -1), ran dry $(grep -c 'Implicit underrun' "$out/server.log") times"
dotnet run -c Release --no-build --project "$repo/bench/Velorun.Bench" -- mix --analyse "$raw"
