#!/usr/bin/env bash
# Start-up figures from the App's own log, over several runs: first pixels, the lobby answering a
# click (with RSS then), and a level's open after the lobby's fade. Needs a built App and an X
# display (DISPLAY, or xvfb-run). Usage: bash bench/startup/run.sh [runs] [app-folder]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
runs=${1:-5}
app=${2:-$here/../../src/Tarn.App/bin/Release/net10.0}
out=$(mktemp -d)
export GLIBC_TUNABLES="${GLIBC_TUNABLES:-glibc.malloc.mmap_threshold=33554432}"
launch() {
  if [ -x "$app/Tarn.App" ]; then cmd=("$app/Tarn.App"); else cmd=(dotnet "$app/Tarn.App.dll"); fi
  if [ -n "${DISPLAY:-}" ]; then "${cmd[@]}" "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" "$@"; fi
}
for i in $(seq 1 "$runs"); do
  launch --frames 640 --lobby-popup 5 --lobby-stage 1 --script "$here/lobby-to-level.txt" --Log:File="$out/run$i.log" \
    --Portal:DatabasePath="$out/portal$i.db" >/dev/null 2>&1 || true
done
median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "-"; else print a[int((NR+1)/2)]}'; }
# the last number of each match
pick() { grep -ho "$1" "$out"/run*.log | grep -Eo '[0-9]+$' | median; }
list() { grep -ho "$1" "$out"/run*.log | grep -Eo '[0-9]+$' | tr '\n' ' '; }
echo "runs: $runs (logs in $out)"
echo "first pixels ms:      median $(pick 'First pixels [0-9]*') ($(list 'First pixels [0-9]*'))"
echo "first frame ms:       median $(pick 'First frame drawn [0-9]*') ($(list 'First frame drawn [0-9]*'))"
echo "lobby answering ms:   median $(pick 'Lobby answering a click [0-9]*') ($(list 'Lobby answering a click [0-9]*'))"
echo "RSS at the lobby MB:  median $(pick 'ms after start, RSS [0-9]*') ($(list 'ms after start, RSS [0-9]*'))"
echo "RSS 3 s later MB:     median $(pick 'after the lobby [0-9]*') ($(list 'after the lobby [0-9]*'))"
echo "level open after the switch ms: median $(pick 'playable [0-9]*') ($(list 'playable [0-9]*'))"
