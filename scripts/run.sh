#!/usr/bin/env bash
# Sets up what the game needs on a fresh machine and runs it; options go to the App.
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed: install it from your distribution or Microsoft, then run this again." >&2
  exit 1
fi
bash scripts/install-desktop-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# llvmpipe's per-frame buffers page-fault without a higher mmap threshold
export GLIBC_TUNABLES="${GLIBC_TUNABLES:-glibc.malloc.mmap_threshold=33554432}"
exec dotnet run --project src/Tarn.App -c Release -- "$@"
