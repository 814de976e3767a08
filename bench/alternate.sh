#!/usr/bin/env bash
# Runs the level bench of two builds in turn (A B A B ...), so both see the same machine, and prints
# each run's line. Usage (under a display, e.g. xvfb-run -a -s "-screen 0 1280x720x24"):
#   bench/alternate.sh NEW_BIN OLD_BIN ROUNDS -- --level 1-5 --frames 300 --warmup 120
# where a BIN is bench/Tarn.Bench.Render/bin/Release/net10.0/Tarn.Bench.Render of a build.
set -euo pipefail
a=$1 b=$2 rounds=$3
shift 3
[ "${1:-}" = "--" ] && shift
for ((r = 1; r <= rounds; r++)); do
  echo "A $("$a" "$@" 2>/dev/null | grep -E '^(headless )?level ')"
  echo "B $("$b" "$@" 2>/dev/null | grep -E '^(headless )?level ')"
done
