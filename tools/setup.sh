#!/usr/bin/env bash
# Sourced by ./run, ./test and bench/run: installs what a fresh Debian machine lacks.
set -euo pipefail

TOFI_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
export TOFI_ROOT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# need_apt PKG... : installs the Debian packages that are missing, or says how to.
need_apt() {
  local missing=()
  local p
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "error: these Debian packages are needed: ${missing[*]} (no apt-get on this machine)" >&2
    exit 1
  fi
  if [ "$(id -u)" -ne 0 ]; then
    echo "error: these Debian packages are needed: ${missing[*]}" >&2
    echo "       run: sudo apt-get update && sudo apt-get install -y ${missing[*]}" >&2
    exit 1
  fi
  echo "setup: installing ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -q >/dev/null || { echo "error: apt-get update failed" >&2; exit 1; }
  apt-get install -y -q --no-install-recommends "${missing[@]}" >/dev/null \
    || { echo "error: apt-get install ${missing[*]} failed" >&2; exit 1; }
}

need_dotnet() {
  command -v dotnet >/dev/null 2>&1 || { echo "error: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
}

# What the app needs at run time: OpenCV's runtime wants GTK 3; the window wants GL and X;
# text wants fonts with Latin and Arabic.
APP_PACKAGES=(libgtk-3-0 libgl1 libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2
  fontconfig fonts-noto-core fonts-hosny-amiri xdg-utils)
# What the tests and the content tools add: a virtual display and a way to click in it, voices
# and sound shaping.
TEST_PACKAGES=(xvfb xauth xdotool espeak-ng sox libsox-fmt-all)
