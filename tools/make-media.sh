#!/usr/bin/env bash
# Remakes the product media of the gallery (assets/media) from the app itself, so nothing is borrowed:
#   - korvela-turntable.mp4: one slow turn of the machine in the hall (12 s, 1280x720, H.264), with its first
#     picture as the preview korvela-turntable.png;
#   - korvela-hall.png, korvela-side.png, korvela-rear.png: stills of the machine from three sides;
#   - korvela-ar-room.mp4: the simulated AR scene, the machine placed on the floor of the living room and the
#     device moving round it (12 s), with a picture from its middle as the preview korvela-ar-room.png.
# The app is driven by scripted input (--input-script) that saves a picture every frame, with the recording
# aids --record-fps (the clock moves 1/30 s a frame, so the video is smooth however slow the saving is),
# --turntable and --hide-ui. ffmpeg (from the distribution) encodes the pictures. Runs under a virtual
# screen when there is no display. Usage: tools/make-media.sh [output folder, default assets/media]
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/setup-common.sh
need_dotnet
install_packages_if_missing ffmpeg xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 fonts-dejavu-core \
  libvlc5 libvlc-bin vlc-plugin-base libvlc-dev

out="$(realpath -m "${1:-assets/media}")"
mkdir -p "$out"
echo "media: building (Release)..."
dotnet build src/Showroom -c Release --nologo -v quiet -clp:NoSummary
app="src/Showroom/bin/Release/net10.0/Showroom.dll"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# Keep the recording's state, settings and pictures away from the user's own.
export XDG_STATE_HOME="$work/state" XDG_CONFIG_HOME="$work/config" XDG_PICTURES_DIR="$work/pictures" SHOWROOM_AUDIO=none

fps=30
clip_frames=360   # 12 s
run_app() {
  local args=(--width 1280 --height 720 --record-fps "$fps" --log-level warning "$@")
  if [ -n "${DISPLAY:-}" ]; then dotnet "$app" "${args[@]}"
  else xvfb-run -a -s "-screen 0 1920x1200x24 -noreset" dotnet "$app" "${args[@]}"; fi
}

# Writes an input script $1: a screenshot at every frame from $2 for $3 frames into folder $4, then quit.
# Further events come as "FRAME JSON" lines in $5; everything is written in frame order, because the
# script's events run in the order written.
write_script() {
  local file=$1 first=$2 count=$3 dir=$4 extra=$5
  mkdir -p "$dir"
  {
    for ((i = 0; i < count; i++)); do printf '%d 1 {"frame": %d, "screenshot": "%s/f-%04d.png"},\n' $((first + i)) $((first + i)) "$dir" "$i"; done
    if [ -n "$extra" ]; then printf '%s\n' "$extra" | sed 's/^\([0-9]*\) /\1 0 /'; fi
  } | sort -n -k1,1 -k2,2 | cut -d' ' -f3- >"$work/events"
  { echo '{"format": 1, "events": ['; cat "$work/events"; printf '{"frame": %d, "quit": true}]}\n' $((first + count + 1)); } >"$file"
}

# A soft machine hum for the sound track (made here, like the pictures).
hum() { # seconds
  echo "-f lavfi -t $1 -i anoisesrc=color=brown:amplitude=0.06:sample_rate=48000 -f lavfi -t $1 -i sine=frequency=98:sample_rate=48000"
}

# Encodes frames of folder $1 into $2 (H.264 720p, no B-frames so a paused seek lands on its frame), at
# most 3 MB: the quality steps down until it fits.
encode() {
  local dir=$1 file=$2 seconds
  seconds=$(awk "BEGIN { printf \"%.3f\", $clip_frames / $fps }")
  for crf in 23 25 27 29 31 33; do
    # shellcheck disable=SC2046
    ffmpeg -v error -y -framerate "$fps" -i "$dir/f-%04d.png" $(hum "$seconds") \
      -filter_complex "[1][2]amix=inputs=2:weights='1 0.25',lowpass=f=500,volume=0.5,afade=t=in:d=1,afade=t=out:st=$(awk "BEGIN { print $seconds - 1 }"):d=1[a]" \
      -map 0:v -map "[a]" -c:v libx264 -preset slow -crf "$crf" -maxrate 1.8M -bufsize 3.6M -bf 0 -g "$fps" \
      -pix_fmt yuv420p -vf "scale=1280:720" -movflags +faststart -c:a aac -b:a 96k -shortest "$work/encoded.mp4"
    if [ "$(stat -c %s "$work/encoded.mp4")" -lt 3000000 ]; then
      mv "$work/encoded.mp4" "$file"
      echo "media: $(basename "$file"): $(stat -c %s "$file") bytes (crf $crf)"
      return 0
    fi
  done
  echo "media: $(basename "$file") does not fit in 3 MB" >&2
  return 1
}

still() { # frame picture -> png in the output folder
  ffmpeg -v error -y -i "$1" -compression_level 100 "$2"
  echo "media: $(basename "$2"): $(stat -c %s "$2") bytes"
}

# ---- 1. the turntable (and the stills) in the 3D viewer ----
# --turntable 30 turns 30 degrees a second, one degree a frame at 30 fps. The turn starts on the first
# frame; after a few frames to settle, stills at 0, 45 and 270 degrees, then one whole turn from 300 degrees.
settle=10
turn_dir="$work/turn"
mkdir -p "$turn_dir/stills"
extra=$(for s in "0 hall" "45 side" "270 rear"; do set -- $s
  printf '%d {"frame": %d, "screenshot": "%s/stills/%s.png"},\n' $((settle + $1)) $((settle + $1)) "$turn_dir" "$2"; done)
write_script "$work/turn.input.json" $((settle + 300)) "$clip_frames" "$turn_dir/clip" "$extra"
echo "media: recording the turntable..."
run_app --scene 3D --turntable 30 --hide-ui --input-script "$work/turn.input.json"
encode "$turn_dir/clip" "$out/korvela-turntable.mp4"
still "$turn_dir/clip/f-0000.png" "$out/korvela-turntable.png"
still "$turn_dir/stills/hall.png" "$out/korvela-hall.png"
still "$turn_dir/stills/side.png" "$out/korvela-side.png"
still "$turn_dir/stills/rear.png" "$out/korvela-rear.png"

# ---- 2. the AR scene: place the machine on the floor, then move round it ----
cat >"$work/orbit.path.json" <<'EOF'
{
  "format": 1,
  "loop": false,
  "keys": [
    { "t": 0,    "position": [0, 1.4, -0.3],     "yaw": 180, "pitch": 60 },
    { "t": 3.6,  "position": [0, 1.4, -0.3],     "yaw": 180, "pitch": 60 },
    { "t": 6,    "position": [0.5, 0.9, -0.6],   "yaw": 225, "pitch": 52 },
    { "t": 9.5,  "position": [0.6, 0.6, -1.6],   "yaw": 310, "pitch": 38 },
    { "t": 13.5, "position": [-0.4, 0.55, -1.8], "yaw": 390, "pitch": 34 }
  ]
}
EOF
ar_dir="$work/ar"
# the tap that places the machine, at 3.3 s, where the floor is under the middle of the picture
write_script "$work/ar.input.json" 45 "$clip_frames" "$ar_dir" '100 {"frame": 100, "click": [0.5, 0.62]},'
echo "media: recording the AR scene..."
run_app --scene AR --hide-ui --ar-path "$work/orbit.path.json" --input-script "$work/ar.input.json"
encode "$ar_dir" "$out/korvela-ar-room.mp4"
# the preview shows the machine already in the room
still "$ar_dir/f-0200.png" "$out/korvela-ar-room.png"
echo "media: done in $out"
