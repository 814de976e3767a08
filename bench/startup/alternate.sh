#!/usr/bin/env bash
# Start-up figures of two builds run in turn (A B A B ...), so both see the same machine: the medians
# of bench/startup/run.sh for each, from the App's own log. Needs an X display (DISPLAY, or xvfb-run).
# Usage: bash bench/startup/alternate.sh A_APP_FOLDER B_APP_FOLDER [runs]
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
a=$1 b=$2 runs=${3:-5}
out=$(mktemp -d)
mkdir -p "$out/A" "$out/B"
export GLIBC_TUNABLES="${GLIBC_TUNABLES:-glibc.malloc.mmap_threshold=33554432}"
launch() {
  local app=$1 log=$2 db=$3 cmd
  if [ -x "$app/Tarn.App" ]; then cmd=("$app/Tarn.App"); else cmd=(dotnet "$app/Tarn.App.dll"); fi
  local args=(--frames 640 --lobby-popup 5 --lobby-stage 1 --script "$here/lobby-to-level.txt" --Log:File="$log" --Portal:DatabasePath="$db")
  if [ -n "${DISPLAY:-}" ]; then "${cmd[@]}" "${args[@]}"; else xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" "${args[@]}"; fi >/dev/null 2>&1 || true
}
for i in $(seq 1 "$runs"); do
  launch "$a" "$out/A/run$i.log" "$out/A/portal$i.db"
  launch "$b" "$out/B/run$i.log" "$out/B/portal$i.db"
  echo "round $i, load average $(cut -d' ' -f1-3 /proc/loadavg)"
done
median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "-"; else print a[int((NR+1)/2)]}'; }
pick() { grep -ho "$2" "$out/$1"/run*.log | grep -Eo '[0-9]+$' | median; }
list() { grep -ho "$2" "$out/$1"/run*.log | grep -Eo '[0-9]+$' | tr '\n' ' '; }
echo "runs: $runs each (logs in $out); A = $a, B = $b"
for side in A B; do
  echo "$side first pixels ms:      median $(pick $side 'First pixels [0-9]*') ($(list $side 'First pixels [0-9]*'))"
  echo "$side first frame ms:       median $(pick $side 'First frame drawn [0-9]*') ($(list $side 'First frame drawn [0-9]*'))"
  echo "$side lobby answering ms:   median $(pick $side 'Lobby answering a click [0-9]*') ($(list $side 'Lobby answering a click [0-9]*'))"
  echo "$side RSS at the lobby MB:  median $(pick $side 'ms after start, RSS [0-9]*') ($(list $side 'ms after start, RSS [0-9]*'))"
  echo "$side RSS 3 s later MB:     median $(pick $side 'after the lobby [0-9]*') ($(list $side 'after the lobby [0-9]*'))"
  echo "$side level open ms:        median $(pick $side 'playable [0-9]*') ($(list $side 'playable [0-9]*'))"
done
