#!/usr/bin/env bash
# Cold start of the game beside an empty Raylib-cs window, both through their built executables under
# Xvfb: RUNS rounds (default 5), each launching the empty window and then every game once, after one
# unmeasured round (which publishes each game's content into its data folder, as a player's first
# launch did). Prints the medians of process start -> first drawn frame, and for a game -> first
# screen ready, with the first-frame ratio of each game to the empty window.
# Usage: [CONFIG=Release] [RUNS=5] [NOBUILD=1] [GAMES="path/to/zubrik ..."] bench/coldstart.sh [OUTDIR]
# (GAMES: other builds of the game to set side by side, default this one; a published one, for instance
#  out/zubrik after `dotnet publish src/Zubrik.App -c Release -r linux-x64 -o out`, which is ReadyToRun)
set -euo pipefail
cd "$(dirname "$0")/.."
config="${CONFIG:-Release}"
runs="${RUNS:-5}"
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
if [ -z "${NOBUILD:-}" ]; then
  dotnet build src/Zubrik.App -c "$config" -v q -nologo >/dev/null
  dotnet build bench/EmptyWindow -c "$config" -v q -nologo >/dev/null
fi
read -r -a games <<< "${GAMES:-src/Zubrik.App/bin/$config/net10.0/zubrik}"
empty=bench/EmptyWindow/bin/$config/net10.0/empty-window
window() { timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
# Long enough for the boot screen's minimum wait and the first screen behind it.
game_run() { window "${games[$1]}" --data-dir "$out/game$1.data" --quit-after 5 > "$2" 2>&1 || true; }
empty_run() { window "$empty" > "$1" 2>&1 || true; }

round() {
  empty_run "$out/empty-$1.log"
  for k in "${!games[@]}"; do game_run "$k" "$out/game$k-$1.log"; done
}
round warmup
for i in $(seq 1 "$runs"); do round "$i"; done

figure() { # figure PATTERN FILES... : the number before " ms after launch" on each file's matching line
  local pattern="$1"; shift
  for f in "$@"; do sed -n "s/.*$pattern \([0-9]*\) ms after launch.*/\1/p" "$f" | head -1; done
}
median() { grep . | sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "none"; exit } m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; print m }'; }
list() { tr '\n' ' ' | sed 's/ *$//'; }

empty_frames=$(figure "First frame drawn" "$out"/empty-[0-9]*.log)
ef=$(echo "$empty_frames" | median)
echo "empty window first frame  median $ef ms  ($(echo "$empty_frames" | list))"
for k in "${!games[@]}"; do
  frames=$(figure "First frame drawn" "$out"/game$k-[0-9]*.log)
  ready=$(figure "First screen ready" "$out"/game$k-[0-9]*.log)
  gf=$(echo "$frames" | median)
  echo "${games[$k]}"
  echo "  first frame  median $gf ms  ($(echo "$frames" | list))"
  echo "  first screen median $(echo "$ready" | median) ms  ($(echo "$ready" | list))"
  if [ "$ef" != none ] && [ "$gf" != none ]; then
    awk -v g="$gf" -v e="$ef" 'BEGIN { printf "  first frame / empty window: %.2f (of the medians)\n", g / e }'
  fi
  # Round by round, so a load that drifts over the run weighs on both sides of each ratio alike.
  ratios=$(for i in $(seq 1 "$runs"); do
    e=$(figure "First frame drawn" "$out/empty-$i.log"); g=$(figure "First frame drawn" "$out/game$k-$i.log")
    [ -n "$e" ] && [ -n "$g" ] && awk -v g="$g" -v e="$e" 'BEGIN { printf "%.2f\n", g / e }'
  done)
  echo "  first frame / empty window, round by round: median $(echo "$ratios" | median)  ($(echo "$ratios" | list))"
done
# The published server trees are large; the logs are what is kept.
[ -n "${KEEP:-}" ] || rm -rf "$out"/game*.data
echo "logs in $out"
