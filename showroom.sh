#!/usr/bin/env bash
# Builds and runs Showroom. Installs the system libraries the window and the video player (libvlc) need
# (Debian/Ubuntu, via apt-get) when they are missing, restores NuGet packages, builds, and opens the window on the start scene.
# Any arguments are passed to the app, e.g. ./showroom.sh --scene AR   (./showroom.sh --help lists them)
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup-common.sh
need_dotnet
install_packages_if_missing libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 fonts-dejavu-core libvlc5 libvlc-bin vlc-plugin-base libvlc-dev
# Published ReadyToRun (compiled ahead of time for this machine), so the window opens without waiting
# for the JIT; a plain build is the fallback when the ahead-of-time compiler cannot be had.
case "$(uname -m)" in
  x86_64|amd64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out=out/showroom
echo "showroom: building (Release, ReadyToRun)..."
if [ -n "$rid" ] && dotnet publish src/Showroom -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
     -o "$out" --nologo -v quiet -clp:NoSummary; then
  echo "showroom: starting"
  exec dotnet "$out/Showroom.dll" "$@"
fi
echo "showroom: ReadyToRun publish failed; building normally"
dotnet build src/Showroom -c Release --nologo -v quiet -clp:NoSummary
echo "showroom: starting"
exec dotnet src/Showroom/bin/Release/net10.0/Showroom.dll "$@"
