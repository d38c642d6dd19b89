#!/bin/sh
# Re-records the golden replays after a deliberate change to the race's rules (or a new version): every race in
# Golden/races.txt (name, mode, world, car, bet, seed, seconds) is raced again by the autopilot, and its replay and
# report replace the kept ones. `git diff -- tests/Velorun.Desktop.Tests/Replays/Golden` then says what changed.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
dotnet build "$root/src/Velorun" -c Release -v q -nologo >/dev/null
game="$root/src/Velorun/bin/Release/net10.0/Velorun.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
grep -v '^#' "$here/Golden/races.txt" | while read -r name mode world car bet seed seconds; do
    [ -n "$name" ] || continue
    dotnet "$game" --headless --quick-race --autopilot --mode "$mode" --world "$world" --car "$car" --bet "$bet" \
        --seed "$seed" --seconds "$seconds" --profile "$work/$name" --report "$work/$name.json" >/dev/null
    mv "$work/$name"/replays/*.vreplay "$here/Golden/$name.vreplay"
    # The wall clock's figures change on every run; the rest is the race's.
    grep -v -e '"wallSeconds"' -e '"firstFrameSeconds"' -e '"landingSeconds"' "$work/$name.json" > "$here/Golden/$name.report.json"
    echo "$name: $(grep -e '"distance"' -e '"score"' "$here/Golden/$name.report.json" | tr -d ' \n')"
done
