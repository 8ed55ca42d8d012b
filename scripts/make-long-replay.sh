#!/usr/bin/env bash
# Records the long replay the determinism test plays: a saved board of 150 cubes, five minutes of
# shots with bombs and magic cubes got from videos, losses paid for with a video, then a loss and a
# new game. Played by the real executable; the recording lands in the test project.
#
#   scripts/make-long-replay.sh [OUT]     (default: tests/Twofold.Desktop.Tests/Replay/long-game.json)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/tests/Twofold.Desktop.Tests/Replay/long-game.json}
frames=18600
# Continues are paid for until this frame; after it a loss ends the game and a new one starts.
continues_until=12000

dotnet build "$root/src/Twofold.Desktop" -c Release -warnaserror >/dev/null
game="$root/src/Twofold.Desktop/bin/Release/net10.0/Twofold.dll"
work=$(mktemp -d)
# KEEP=1 leaves the played data folder (its log says what happened) and names it.
trap '[ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
mkdir "$work/data"

# Five layers of a 5 x 6 grid at the far end, neighbours never of one value.
board=""
n=0
for ((y = 0; n < 150; y++)); do
  for ((r = 0; r < 6 && n < 150; r++)); do
    for ((c = 0; c < 5 && n < 150; c++)); do
      value=$((2 << ((c + 2 * r + 3 * y) % 7)))
      cube=$(awk -v c="$c" -v y="$y" -v r="$r" -v v="$value" 'BEGIN { printf "(%.1f, %.1f, %.1f):(0.0, 0.0, 0.0):%d", -2.4 + 1.2 * c, 0.6 + 1.15 * y, 3.0 + 1.1 * r, v }')
      board+=${board:+|}$cube
      n=$((n + 1))
    done
  done
done
printf '{"version":1,"ints":{},"floats":{},"strings":{"savegame":"%s","targetCube":"2","savescore":"0"}}' "$board" >"$work/data/prefs.json"

script="$work/script.txt"
{
  echo "# shots across the board; every so often a bomb or a magic cube from a video"
  f=70
  k=0
  while ((f < frames - 200)); do
    if ((f < continues_until)); then echo "$((f - 12)) click ContinueButton"; else echo "$((f - 12)) click RestartButton"; fi
    x=$((140 + k * 373 % 800))
    case $((k % 9)) in
      4 | 8)
        # An item from the offer's video, then spent at once.
        if ((k % 9 == 4)); then echo "$f click AddBombButton"; key=b; else echo "$f click AddMoneyButton"; key=m; fi
        echo "$((f + 20)) click OfferVideoButton"
        f=$((f + 400))
        echo "$((f - 10)) click OkButton"
        echo "$f key $key"
        f=$((f + 20))
        ;;
    esac
    echo "$f press 540 300"
    echo "$((f + 2)) move $((x - 100)) 300"
    echo "$((f + 4)) move $x 300"
    echo "$((f + 6)) release $x 300"
    f=$((f + 80))
    k=$((k + 1))
  done
} >"$script"

dotnet "$game" --headless --frames "$frames" --seed 19 --data-dir "$work/data" --script "$script" \
  --ads on --fill-rate 1 --ad-latency 0.5 --state "$work/state.json" >"$work/log.txt" 2>&1 || { cat "$work/log.txt"; exit 1; }
recorded=$(ls "$work/data/replays"/run-*.json)
cp "$recorded" "$out"
echo "recorded $out"
if [ -n "${KEEP:-}" ]; then echo "played in $work"; fi
dotnet "$game" --replay "$out" --verify -
