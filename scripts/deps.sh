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

missing=()
for p in "${PACKAGES[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if ((${#missing[@]})); then
  echo "Installing: ${missing[*]}" >&2
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >&2
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
fi
