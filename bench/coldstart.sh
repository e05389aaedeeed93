#!/usr/bin/env bash
# Cold start of the game beside an empty Raylib-cs window, both through their built executables under
# Xvfb: RUNS launches each (default 5), alternating, after one unmeasured launch of each (which
# publishes the game's content into its data folder, as a player's first launch did). Prints the
# medians of process start -> first drawn frame, and for the game -> first screen ready, and the ratio.
# Usage: [CONFIG=Release] [RUNS=5] [NOBUILD=1] bench/coldstart.sh [OUTDIR]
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
game=src/Zubrik.App/bin/$config/net10.0/zubrik
empty=bench/EmptyWindow/bin/$config/net10.0/empty-window
window() { timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }
# Long enough for the boot screen's minimum wait and the first screen behind it.
game_run() { window "$game" --data-dir "$out/game.data" --quit-after 5 > "$1" 2>&1; }
empty_run() { window "$empty" > "$1" 2>&1; }

game_run "$out/game-warmup.log"
empty_run "$out/empty-warmup.log"
for i in $(seq 1 "$runs"); do
  empty_run "$out/empty-$i.log"
  game_run "$out/game-$i.log"
done

figure() { # figure PATTERN FILES... : the number before " ms after launch" on each file's matching line
  local pattern="$1"; shift
  for f in "$@"; do sed -n "s/.*$pattern \([0-9]*\) ms after launch.*/\1/p" "$f" | head -1; done
}
median() { grep . | sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) { print "none"; exit } m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; print m }'; }
list() { tr '\n' ' ' | sed 's/ $//'; }

empty_frames=$(figure "First frame drawn" "$out"/empty-[0-9]*.log)
game_frames=$(figure "First frame drawn" "$out"/game-[0-9]*.log)
game_ready=$(figure "First screen ready" "$out"/game-[0-9]*.log)
ef=$(echo "$empty_frames" | median); gf=$(echo "$game_frames" | median); gr=$(echo "$game_ready" | median)
echo "empty window  first frame  median $ef ms  ($(echo "$empty_frames" | list))"
echo "zubrik        first frame  median $gf ms  ($(echo "$game_frames" | list))"
echo "zubrik        first screen median $gr ms  ($(echo "$game_ready" | list))"
if [ "$ef" != none ] && [ "$gf" != none ]; then
  awk -v g="$gf" -v e="$ef" 'BEGIN { printf "first frame ratio zubrik / empty window: %.2f\n", g / e }'
fi
echo "logs in $out"
