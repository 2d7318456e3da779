#!/usr/bin/env bash
# Memory soak of the real window: drives the app with a generated input script and prints its resident
# memory (RSS) as it goes, then the growth from the first sample after warm-up to the last.
#
#   tools/soak.sh switches [N]     N scene switches with Tab (default 300), one every 0.8 s
#   tools/soak.sh random [MINUTES] the 3D scene with random clicks, drags, wheel and keys (default 10)
#
# Needs a build (dotnet build src/Showroom -c Release) and, without a display, Xvfb. Prints one line per
# sample ("t=60s rss=251.3MB") and a last line "rss: first X MB, last Y MB, growth Z %".
set -euo pipefail
cd "$(dirname "$0")/.."
mode=${1:-switches}
dll=src/Showroom/bin/Release/net10.0/Showroom.dll
[ -f "$dll" ] || dll=src/Showroom/bin/Debug/net10.0/Showroom.dll
[ -f "$dll" ] || { echo "soak: build first (dotnet build src/Showroom -c Release)" >&2; exit 1; }
work=$(mktemp -d)
script="$work/soak.input.json"
trap 'kill "${app:-0}" "${xvfb:-0}" 2>/dev/null || true; rm -rf "$work"' EXIT

case "$mode" in
  switches)
    n=${2:-300}; step=0.8
    seconds=$(awk -v n="$n" -v s="$step" 'BEGIN { print 3 + n * s + 2 }')
    awk -v n="$n" -v s="$step" 'BEGIN {
      printf "{\"format\": 1, \"events\": [\n";
      for (i = 0; i < n; i++) printf "  {\"time\": %.2f, \"key\": \"Tab\"},\n", 3 + i * s;
      printf "  {\"time\": %.2f, \"quit\": true}]}\n", 3 + n * s + 2 }' >"$script"
    scene=Start; warm=20 ;;
  random)
    minutes=${2:-10}; seconds=$((minutes * 60 + 5))
    awk -v total="$((minutes * 60))" 'BEGIN {
      srand(7); printf "{\"format\": 1, \"events\": [\n";
      # the 3D view only: positions keep clear of the title bar (scene buttons) and the left panel
      for (t = 3; t < total; t += 0.25) {
        r = rand(); x = 0.32 + rand() * 0.66; y = 0.12 + rand() * 0.83;
        if (r < 0.35) printf "  {\"time\": %.2f, \"click\": [%.3f, %.3f]},\n", t, x, y;
        else if (r < 0.75) printf "  {\"time\": %.2f, \"drag\": {\"from\": [%.3f, %.3f], \"to\": [%.3f, %.3f], \"seconds\": 0.2, \"button\": \"%s\"}},\n", t, x, y, 0.32 + rand() * 0.66, 0.12 + rand() * 0.83, (rand() < 0.5 ? "left" : "right");
        else if (r < 0.92) printf "  {\"time\": %.2f, \"wheel\": %d},\n", t, (rand() < 0.5 ? -1 : 1) * (1 + int(rand() * 3));
        else printf "  {\"time\": %.2f, \"key\": \"%s\"},\n", t, (rand() < 0.5 ? "F1" : "Escape");
      }
      printf "  {\"time\": %d, \"quit\": true}]}\n", total + 2 }' >"$script"
    scene=3D; warm=60 ;;
  *) echo "soak: mode is 'switches' or 'random'" >&2; exit 2 ;;
esac

if [ -z "${DISPLAY:-}" ]; then
  for d in $(seq 140 199); do [ -e "/tmp/.X11-unix/X$d" ] || { disp=":$d"; break; }; done
  Xvfb "$disp" -screen 0 1920x1200x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
  sleep 1; export DISPLAY="$disp"
fi
export SHOWROOM_STATE_DIR="$work/state"
dotnet "$dll" --scene "$scene" --input-script "$script" --log-level warning >"$work/app.log" 2>&1 & app=$!

first=""; last=""; t=0
echo "soak: $mode, about ${seconds%.*} s, pid $app"
while kill -0 "$app" 2>/dev/null; do
  sleep 10; t=$((t + 10))
  rss=$(awk '/^VmRSS/ { printf "%.1f", $2 / 1024 }' "/proc/$app/status" 2>/dev/null || true)
  [ -n "$rss" ] || break
  echo "t=${t}s rss=${rss}MB"
  [ "$t" -ge "$warm" ] && [ -z "$first" ] && first=$rss
  last=$rss
done
wait "$app" || echo "soak: the app ended with $? (log: $(tail -3 "$work/app.log" | tr '\n' ' '))"
if [ -n "$first" ] && [ -n "$last" ]; then
  awk -v a="$first" -v b="$last" 'BEGIN { printf "rss: first %.1f MB (after warm-up), last %.1f MB, growth %.1f %%\n", a, b, (b - a) * 100 / a }'
fi
