#!/usr/bin/env bash
# Frame times, first frame and peak memory of the game against a bare Raylib-cs window (bench/BareWindow)
# that draws the same number of quads, glyphs and pixels per frame. The two run alternately under Xvfb,
# each scene BENCH_ROUNDS times; the table shows the medians and the game/bare ratios.
#
#   bench/frames.sh [SCENE...]        scenes: title battle-early battle-late dungeon equip-200 (default: all)
#
# LP_NUM_THREADS (default 4) caps the software rasteriser's threads so one run does not take every core;
# BENCH_DISPLAY uses a running X display instead of starting Xvfb; BENCH_ROUNDS (default 3); BENCH_GAME
# another build of the game (a Game.Desktop.dll) to measure, e.g. an older commit's for a before/after table
# (by default the build ./run.sh starts).
set -euo pipefail
cd "$(dirname "$0")/.."

export LP_NUM_THREADS="${LP_NUM_THREADS:-4}"
rounds="${BENCH_ROUNDS:-3}"
scenes=("$@")
[ ${#scenes[@]} -eq 0 ] && scenes=(title battle-early battle-late dungeon equip-200)

for p in tools/SaveEdit bench/BareWindow; do
  dotnet build "$p" -c Release -v quiet -nologo >/dev/null
done
# The game as ./run.sh starts it (compiled ahead of time), unless another build is named.
game=${BENCH_GAME:-$(scripts/build-if-changed.sh game)}
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
saveedit=tools/SaveEdit/bin/Release/net10.0/SaveEdit.dll

work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
if [ -n "${BENCH_DISPLAY:-}" ]; then
  export DISPLAY="$BENCH_DISPLAY"
else
  for n in $(seq 150 199); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=":$n"; break; fi
  done
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY="$display"
  for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
fi

# Saves to start from: none, money for the dungeon, 200 held items for the equipment screen.
mkdir -p "$work/fresh"
dotnet "$saveedit" "$work/money" --money 100000000 >/dev/null 2>&1
dotnet "$saveedit" "$work/items" --items 200 --money 100000000 >/dev/null 2>&1

# name | save | game arguments. Presses at step 45 enter the scene 0.75 s after launch (after the
# 30 warm-up frames that --stats leaves out, also on a busy machine).
scene_args() {
  case "$1" in
    title) echo "fresh|--frames 600" ;;
    battle-early) echo "fresh|--scene stageselect --press quick@45 --frames 600" ;;
    battle-late) echo "fresh|--scene stageselect --press quick@600 --frames 1200" ;;
    dungeon) echo "money|--scene hkselect --press startbutton@45 --frames 600" ;;
    equip-200) echo "items|--scene camp --press gotoequip@45 --frames 600" ;;
    *) echo "unknown scene $1" >&2; exit 2 ;;
  esac
}

# Runs one program; prints "count mean p99 max first rss_kib worst load..." from its stats lines.
run_one() {
  local out="$work/out.txt"
  /usr/bin/time -f "rss %M" -o "$work/time.txt" "$@" >"$out" 2>&1 || { cat "$out" >&2; exit 1; }
  local line first rss worst load
  line=$(grep -m1 '^frames ' "$out")
  first=$(grep -m1 '^first frame ' "$out" | awk '{print $3}')
  rss=$(awk '/^rss /{print $2}' "$work/time.txt")
  worst=$(echo "$line" | sed -n 's/.*; worst at step \([0-9]*\) (frame [0-9]*) in \([^,]*\).*$/\2@\1/p')
  load=$(grep -m1 '^draw per frame' "$out" | sed 's/[^0-9 ]//g' | awk '{print $1, $2, $3}' || true)
  echo "$line" | sed 's/^frames \([0-9]*\) .*mean \([0-9.]*\) ms, p99 \([0-9.]*\) ms, max \([0-9.]*\) ms.*/\1 \2 \3 \4/' |
    tr '\n' ' '
  echo "$first $rss ${worst:--} $load"
}

maxof() { tr ' ' '\n' | grep -v '^$' | sort -g | tail -1; }
median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }'; }

printf '| scene | mean ms | p99 ms | max ms | first frame ms | peak MB | worst frame at |\n'
printf '| --- | --- | --- | --- | --- | --- | --- |\n'
for s in "${scenes[@]}"; do
  IFS='|' read -r save args <<<"$(scene_args "$s")"
  declare -a gm=() gp=() gx=() gf=() gr=() bm=() bp=() bx=() bf=() br=()
  worst_at="-" worst_ms=0
  for r in $(seq 1 "$rounds"); do
    rm -rf "$work/run" && cp -r "$work/$save" "$work/run"
    # shellcheck disable=SC2086
    read -r n mean p99 max first rss worst quads glyphs pixels < <(run_one dotnet "$game" --data-dir "$work/run" \
      --server http://127.0.0.1:9 --no-vsync --stats $args)
    gm+=("$mean"); gp+=("$p99"); gx+=("$max"); gf+=("$first"); gr+=("$rss")
    if awk -v a="$max" -v b="$worst_ms" 'BEGIN { exit !(a > b) }'; then worst_ms=$max; worst_at=$worst; fi
    read -r _ bmean bp99 bmax bfirst brss _ < <(run_one dotnet "$bare" --frames $((n + 30)) \
      --quads "${quads:-0}" --glyphs "${glyphs:-0}" --pixels "${pixels:-0}")
    bm+=("$bmean"); bp+=("$bp99"); bx+=("$bmax"); bf+=("$bfirst"); br+=("$brss")
  done
  cell() {
    local g b
    g=$(echo "$1" | ${3:-median}); b=$(echo "$2" | ${3:-median})
    printf '%s / %s = %s' "$g" "$b" "$(ratio "$g" "$b")"
  }
  cellmb() {
    local g b
    g=$(echo "$1" | median); b=$(echo "$2" | median)
    printf '%d / %d = %s' $((g / 1024)) $((b / 1024)) "$(ratio "$g" "$b")"
  }
  printf '| %s | %s | %s | %s | %s | %s | %s |\n' "$s" \
    "$(cell "${gm[*]}" "${bm[*]}")" "$(cell "${gp[*]}" "${bp[*]}")" "$(cell "${gx[*]}" "${bx[*]}" maxof)" \
    "$(cell "${gf[*]}" "${bf[*]}")" "$(cellmb "${gr[*]}" "${br[*]}")" "$worst_at"
done
echo
echo "game / bare: medians of $rounds runs each (max: the worst frame of all runs), LP_NUM_THREADS=$LP_NUM_THREADS, $(nproc) cores"
