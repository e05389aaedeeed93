#!/usr/bin/env bash
# Plays every packaged song for the measured figures: headless perfect autoplay at 30, 60 and 144 fps;
# each song in the window under Xvfb with a sound device (a pulseaudio null sink); the window benchmark
# of "Warehouse Sunrise" at High and Low quality. Then prints the figures (bench/runs/summary.py).
# Usage: [CONFIG=Release] bench/runs/measure.sh [OUTDIR]   (after dotnet build src/Zubrik.App [-c Release])
set -uo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
zubrik=src/Zubrik.App/bin/${CONFIG:-Debug}/net10.0/zubrik.dll
songs=("Paper Lanterns" "Say Were Sorry" "Warehouse Sunrise")
window() { timeout 400 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$zubrik" "$@"; }

for song in "${songs[@]}"; do
  for fps in 30 60 144; do
    tag="headless-${song// /_}-$fps"
    timeout 600 dotnet "$zubrik" --headless --fps "$fps" --play "$song" --autoplay perfect \
      --report "$out/$tag.json" --data-dir "$out/$tag.data" > "$out/$tag.log" 2>&1 || echo "$tag failed"
  done
done

started_pulse=0
if ! pactl info >/dev/null 2>&1; then
  pulseaudio --daemonize=yes --exit-idle-time=-1 -n --load="module-null-sink sink_name=measure" \
    --load=module-native-protocol-unix >/dev/null 2>&1 && started_pulse=1
fi
for song in "${songs[@]}"; do
  tag="window-${song// /_}"
  window --play "$song" --autoplay perfect --report "$out/$tag.json" --data-dir "$out/$tag.data" > "$out/$tag.log" 2>&1 || echo "$tag failed"
done
for quality in high low; do
  tag="bench-$quality"
  window --bench --play "Warehouse Sunrise" --quality "$quality" --report "$out/$tag.json" --data-dir "$out/$tag.data" \
    > "$out/$tag.log" 2>&1 || echo "$tag failed"
done
[ "$started_pulse" = 1 ] && pulseaudio --kill >/dev/null 2>&1

python3 bench/runs/summary.py "$out"
