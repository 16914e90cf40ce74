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

# Every program that the app, the tests, the benchmarks and the content tools start, one a line as
# PROGRAM PACKAGE. This is the one list: tests/Desktop.Tests/SetupTests.cs fails when a source
# starts a program that is missing here.
PROGRAMS=$(cat <<'LIST'
# the app: fonts, links and sharing, the user's pictures and videos folders
fc-match      fontconfig
xdg-open      xdg-utils
xdg-email     xdg-utils
xdg-user-dir  xdg-user-dirs
# the window tests and bench/run frame: a virtual display and a way to click and type in it
xvfb-run      xvfb
Xvfb          xvfb
xauth         xauth
xdotool       xdotool
# the voices of tools/AudioGen: spoken by espeak-ng, shaped by sox
espeak-ng     espeak-ng
sox           sox
# what the scripts themselves use; every Debian system has them
bash          bash
grep          grep
sed           sed
awk           mawk
find          findutils
xargs         findutils
sort          coreutils
sha256sum     coreutils
cut           coreutils
head          coreutils
cat           coreutils
mkdir         coreutils
rm            coreutils
mktemp        coreutils
tee           coreutils
sleep         coreutils
timeout       coreutils
dirname       coreutils
basename      coreutils
id            coreutils
touch         coreutils
mv            coreutils
dpkg-query    dpkg
apt-get       apt
# the fault tests: a read-only folder for root is a read-only mount
mount         mount
umount        mount
LIST
)

# Libraries and data the app and the tests load rather than start: OpenCV's runtime wants GTK 3;
# the window wants GL and X; sound goes through ALSA; text wants fonts with Latin and Arabic; sox
# reads every format; the tracker's tests and benchmark look at OpenCV's sample photographs.
LIBRARIES=(libgtk-3-0 libgl1 libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2
  fonts-noto-core fonts-hosny-amiri libsox-fmt-all opencv-doc)

# need_programs PROGRAM... : installs the packages of the listed programs that are not on PATH.
need_programs() {
  local packages=() want program package found
  for want in "$@"; do
    command -v "$want" >/dev/null 2>&1 && continue
    found=""
    while read -r program package _; do
      if [ "$program" = "$want" ]; then found="$package"; fi
    done <<< "$PROGRAMS"
    [ -n "$found" ] || { echo "error: $want is started but not listed in tools/setup.sh" >&2; exit 1; }
    packages+=("$found")
  done
  [ ${#packages[@]} -eq 0 ] || need_apt "${packages[@]}"
}

# need_everything : what ./run, ./test and bench/run need: every listed program and library.
need_everything() {
  need_dotnet
  local program package listed=()
  while read -r program package _; do
    if [ -n "$package" ] && [ "${program:0:1}" != "#" ]; then listed+=("$program"); fi
  done <<< "$PROGRAMS"
  need_programs "${listed[@]}"
  need_apt "${LIBRARIES[@]}"
}
