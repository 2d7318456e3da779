#!/usr/bin/env bash
# Builds and runs Showroom. Installs the system libraries the window and the video player (libvlc) need
# (Debian/Ubuntu, via apt-get) when they are missing, restores NuGet packages, builds, and opens the window on the start scene.
# Any arguments are passed to the app, e.g. ./showroom.sh --scene AR   (./showroom.sh --help lists them)
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup-common.sh
need_dotnet
install_packages_if_missing libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 fonts-dejavu-core libvlc5 libvlc-bin vlc-plugin-base libvlc-dev
echo "showroom: building (Release)..."
dotnet build src/Showroom -c Release --nologo -v quiet -clp:NoSummary
echo "showroom: starting"
exec dotnet src/Showroom/bin/Release/net10.0/Showroom.dll "$@"
