#!/usr/bin/env bash
# Installs the Debian packages the desktop window needs: a virtual X server for
# headless runs, Mesa's software GL (llvmpipe), the Nanum Korean fonts, and Debian's
# chromium, which the teacher's page tests drive headless (no browser is ever downloaded).
# xdotool sends clicks through the X server for the window tests.
# Idempotent and quiet when everything is present.
set -euo pipefail

packages=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 fonts-nanum chromium xdotool)

missing=()
for p in "${packages[@]}"; do
  status=$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null || true)
  if [[ "$status" != "install ok installed" ]]; then
    missing+=("$p")
  fi
done

if [[ ${#missing[@]} -eq 0 ]]; then
  exit 0
fi

if [[ $(id -u) -ne 0 ]]; then
  echo "install-desktop-deps: missing Debian packages: ${missing[*]}" >&2
  echo "install-desktop-deps: run as root, or: sudo apt-get install -y ${missing[*]}" >&2
  exit 1
fi

echo "install-desktop-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "install-desktop-deps: done"
