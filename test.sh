#!/usr/bin/env bash
# Builds Showroom and runs all its tests. Installs what the tests need (Debian/Ubuntu, via apt-get):
# GL libraries and Xvfb, so the window tests can start their own virtual screen when there is no display,
# libvlc (video decoding) and ffmpeg (the video tests make their clips with it).
# Prints a last line "tests: N passed, M failed".
set -uo pipefail
cd "$(dirname "$0")"
source tools/setup-common.sh
need_dotnet
install_packages_if_missing libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 xvfb xauth fonts-dejavu-core libvlc5 libvlc-bin vlc-plugin-base libvlc-dev ffmpeg
echo "test: building..."
if ! dotnet build Showroom.slnx -c Debug --nologo -v quiet -clp:NoSummary; then
  echo "tests: 0 passed, 1 failed"
  exit 1
fi
log=$(mktemp)
status=0
for p in tests/Engine.Tests tests/App.Tests tests/Desktop.Tests; do
  echo "test: $p"
  out=$(mktemp)
  if [ "$p" = tests/Desktop.Tests ] && [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    # Window tests get a virtual screen that exists before the test host starts. -noreset: an X server resets
    # when its last client leaves and drops connections meanwhile, so a window opened just after another
    # closed (or after a child process's window) would fail to open and the window library would crash.
    xvfb-run -a -s "-screen 0 1920x1400x24 -noreset" dotnet test "$p" --no-build --nologo >"$out" 2>&1
  else
    dotnet test "$p" --no-build --nologo >"$out" 2>&1
  fi
  code=$?
  cat "$out" >>"$log"
  grep -E '^(Passed!|Failed!)|\[FAIL\]|Error Message|^\s+(Assert|Expected|Actual)|Test Run Aborted|crashed' "$out" || true
  if [ "$code" -ne 0 ]; then
    status=1
    # a run that aborted or did not build counts as one failure even when no test reported it
    grep -qE '^(Passed!|Failed!)' "$out" || echo "Failed!  - Failed:     1, Passed:     0 (aborted: $p)" >>"$log"
  fi
  rm -f "$out"
done
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "tests: $passed passed, $failed failed"
exit $status
