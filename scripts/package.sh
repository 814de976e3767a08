#!/usr/bin/env bash
# Builds the packages a school installs, into dist/: self-contained (no .NET needed on the PC) and
# compiled ahead of time (ReadyToRun), which starts the game about a third sooner than compiling at run time
#   dist/fire-safety-linux-x64.tar.gz   start with ./fire-safety in the unpacked folder
#   dist/fire-safety-win-x64.zip        start with a double click on fire-safety.cmd
# each holding the App with the local portal built in, the levels and tutorials, and the
# NanumSquareRound font (with NanumGothic for letters it lacks) and its SIL Open Font License,
# taken from the Debian package fonts-nanum at build time.
# Usage: bash scripts/package.sh [linux-x64] [win-x64]   (default: both)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

if ! command -v dotnet >/dev/null 2>&1; then
  echo "package: the .NET 10 SDK (dotnet) is needed." >&2
  exit 1
fi
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "package: unknown platform '$rid' (linux-x64, win-x64)" >&2; exit 2 ;; esac
done

# the font comes from Debian's fonts-nanum, never from the repository
fontdir=/usr/share/fonts/truetype/nanum
licence=/usr/share/doc/fonts-nanum/copyright
fonts=(NanumSquareRoundB.ttf NanumSquareRoundR.ttf NanumGothicBold.ttf)
need_fonts() { for f in "${fonts[@]}"; do [ -f "$fontdir/$f" ] || return 0; done; [ -f "$licence" ] || return 0; return 1; }
if need_fonts; then
  if [ "$(id -u)" -ne 0 ]; then
    echo "package: the fonts come from the Debian package fonts-nanum: sudo apt-get install -y fonts-nanum" >&2
    exit 1
  fi
  echo "package: installing fonts-nanum"
  DEBIAN_FRONTEND=noninteractive apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-nanum >/dev/null
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
build="$root/dist/.build"
mkdir -p "$root/dist"
for rid in "${rids[@]}"; do
  name="fire-safety-$rid"
  stage="$build/stage/$name"
  rm -rf "$stage"
  mkdir -p "$stage"
  echo "package: publishing $rid"
  dotnet publish src/Tarn.App/Tarn.App.csproj -c Release -r "$rid" --self-contained true \
    -p:TarnPackageBuild="$build" -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$stage/app" --nologo -v quiet

  mkdir -p "$stage/app/fonts"
  for f in "${fonts[@]}"; do cp "$fontdir/$f" "$stage/app/fonts/"; done
  # Debian's copyright file of fonts-nanum holds the SIL Open Font License 1.1 text in full
  cp "$licence" "$stage/app/fonts/OFL.txt"

  case "$rid" in
    linux-x64)
      cat > "$stage/fire-safety" <<'LAUNCH'
#!/bin/sh
# Starts 불꽃 소방대 from the folder this file is in; options go to the game (./fire-safety --help).
here=$(cd "$(dirname "$0")" && pwd)
# Mesa's software GL page-faults its per-frame buffers without a higher mmap threshold
GLIBC_TUNABLES=${GLIBC_TUNABLES:-glibc.malloc.mmap_threshold=33554432}
export GLIBC_TUNABLES
exec "$here/app/Tarn.App" "$@"
LAUNCH
      chmod +x "$stage/fire-safety" "$stage/app/Tarn.App"
      ;;
    win-x64)
      printf '@echo off\r\nrem Starts the game from the folder this file is in.\r\nstart "" /D "%%~dp0app" "%%~dp0app\\Tarn.App.exe" %%*\r\n' > "$stage/fire-safety.cmd"
      ;;
  esac
  cat > "$stage/README.txt" <<TXT
불꽃 소방대 — a fire-safety adventure for primary-school pupils ($rid)

Start: $( [ "$rid" = win-x64 ] && echo "double-click fire-safety.cmd" || echo "./fire-safety (in this folder)" )
Nothing else needs installing: the game carries its own .NET runtime and a local stand-in school
portal (pupils' logins and stars are kept in the user's data folder).
Settings: app/appsettings.json (window size, full screen, sound, the school portal's address).
On Linux the game needs a desktop with OpenGL 3.3 (Mesa is enough).

The fonts NanumSquareRound and NanumGothic © NAVER Corporation are under the SIL Open Font
License 1.1: app/fonts/OFL.txt.
TXT

  case "$rid" in
    linux-x64)
      rm -f "dist/$name.tar.gz"
      tar -C "$build/stage" -czf "dist/$name.tar.gz" "$name"
      echo "package: dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
      ;;
    win-x64)
      rm -f "dist/$name.zip"
      if command -v zip >/dev/null 2>&1; then
        (cd "$build/stage" && zip -q -r -9 "$root/dist/$name.zip" "$name")
      else
        (cd "$build/stage" && python3 -m zipfile -c "$root/dist/$name.zip" "$name")
      fi
      echo "package: dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
      ;;
  esac
done
