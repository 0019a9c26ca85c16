#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need, when they are missing.
set -euo pipefail

PACKAGES=(
  xvfb xauth                              # virtual X display for windowed tests
  libgl1-mesa-dri libglx-mesa0            # software OpenGL (llvmpipe)
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2
  fonts-cwtex-heib                        # Traditional Chinese TrueType face
  fonts-dejavu-core                       # Latin fallback face for the UI font
  libvlc5 libvlc-dev vlc-plugin-base vlc-plugin-video-output
  gpsd gpsd-clients gpsd-tools            # gpsfake for the location tests
  imagemagick
  qrencode                                # independent QR codes for the scanner tests
  ffmpeg                                  # makes the sample media (scripts/sample-media.sh)
  postgresql                              # throwaway clusters for the backend's PostgreSQL tests
  xdotool x11-utils                       # key presses and window geometry from the X server (window tests)
)

# One query for the whole list (a call per package costs more than the app's own start).
# dpkg-query says nothing about a package it has never seen, and fails then: that package is missing.
installed=$(dpkg-query -W -f='${Package} ${db:Status-Status}\n' "${PACKAGES[@]}" 2>/dev/null || true)
missing=()
for p in "${PACKAGES[@]}"; do
  [[ $'\n'"$installed"$'\n' == *$'\n'"$p installed"$'\n'* ]] || missing+=("$p")
done
if ((${#missing[@]})); then
  . "$(dirname "$0")/steps.sh"
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  log=$(step_log packages)
  started=$SECONDS
  step_line "packages: updating the package lists for ${#missing[@]} missing package(s)…"
  if ! $SUDO apt-get update -qq >>"$log" 2>&1; then
    step_done "packages: updating the package lists failed; see $log"
    exit 1
  fi
  # apt's own progress (Status-Fd) drives the one line; everything else it prints goes to the log.
  # (pipefail: the pipeline fails when apt-get does)
  if ! DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y --no-install-recommends \
         -o APT::Status-Fd=3 "${missing[@]}" 3>&1 >>"$log" 2>&1 |
       while IFS=: read -r kind _ percent what; do
         case $kind in
           dlstatus) step_line "packages: ${#missing[@]} to install, downloading ${percent%%.*}%" ;;
           pmstatus) step_line "packages: ${#missing[@]} to install, installing ${percent%%.*}% (${what})" ;;
         esac
       done; then
    step_done "packages: installing ${missing[*]} failed; see $log"
    exit 1
  fi
  step_done "packages: ${#missing[@]} installed in $((SECONDS - started)) s"
  rm -f "$log"
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
fi
