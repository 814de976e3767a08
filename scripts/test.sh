#!/usr/bin/env bash
# Sets up what the tests need on a fresh machine, builds everything and runs every test project.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed: install it from your distribution or Microsoft, then run this again." >&2
  exit 1
fi
if [ -f scripts/install-desktop-deps.sh ]; then
  bash scripts/install-desktop-deps.sh
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet restore Tarn.slnx
dotnet build Tarn.slnx -c Release --no-restore
# the packages a school installs; the end-to-end tests unpack and run the linux-x64 one
bash scripts/package.sh
export TARN_REQUIRE_PACKAGE=1

log=$(mktemp)
status=0
dotnet test Tarn.slnx -c Release --no-build 2>&1 | tee "$log" || status=$?

# one closing line for the whole run, summed over the test projects
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
if [ "$status" -eq 0 ] && [ "$failed" -ne 0 ]; then status=1; fi
exit "$status"
