#!/usr/bin/env bash
# Real-window smoke test: starts the game under Xvfb, clicks through the controls named below
# (found through the game's --inspect output), takes a screenshot of each screen, checks that
# the screenshots are not blank, that each click changed what it clicked, that the log holds no
# error beyond the lines the game writes by design here, and that closing the window ends the
# game cleanly.
set -uo pipefail
cd "$(dirname "$0")/../.."
root=$(pwd)
out=${SMOKE_OUT:-$root/out/smoke}
rm -rf "$out"; mkdir -p "$out/data"
# Controls to click, in order: "path suffix" of a node in the inspect output.
targets=${SMOKE_TARGETS:-"IntroPanel/ButtonIntro HomePanel/ButtonPlay"}
# The screen that must be showing at the end.
final=${SMOKE_FINAL:-"SelectModePanel/ButtonSlushy"}
# Error lines the game writes by design in this environment: the sandbox ad network fills nine
# requests in ten, and an unfilled load is logged as an error line (then retried).
allowed_errors=${SMOKE_ALLOWED_ERRORS:-"OnAdFailedToLoad: No fill"}

fail() { echo "smoke: FAIL: $*"; [ -f "$out/game.log" ] && tail -n 40 "$out/game.log"; cleanup; exit 1; }
cleanup() {
  [ -n "${game:-}" ] && kill "$game" 2>/dev/null
  [ -n "${xvfb:-}" ] && kill "$xvfb" 2>/dev/null
  return 0
}

dotnet build src/Game -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log" | tail -20; fail "build"; }

# SMOKE_DISPLAY picks the virtual screen (a shared machine gives each person one)
disp=${SMOKE_DISPLAY:-":$((200 + RANDOM % 400))"}
Xvfb "$disp" -screen 0 1400x900x24 -nolisten tcp >"$out/xvfb.log" 2>&1 &
xvfb=$!
sleep 1
export DISPLAY=$disp
XDG_DATA_HOME="$out/data" dotnet src/Game/bin/Release/net10.0/Game.dll --inspect "$out/inspect.json" >"$out/game.log" 2>&1 &
game=$!

wid=""
for i in $(seq 1 120); do
  wid=$(xdotool search --onlyvisible --name '.+' 2>/dev/null | head -n1)
  [ -n "$wid" ] && break
  kill -0 "$game" 2>/dev/null || fail "the game ended before its window showed"
  sleep 1
done
[ -n "$wid" ] || fail "no window after 120 s"
xdotool windowmove "$wid" 0 0 2>/dev/null; sleep 0.5

# node PATHSUFFIX -> "x y w h" of the node in window pixels, or nothing
node() {
  python3 - "$out/inspect.json" "$1" <<'PY'
import json, sys
try:
    data = json.load(open(sys.argv[1]))
except Exception:
    sys.exit(0)
for n in data.get("objects", []):
    r = n.get("rect")
    if r and n["path"].endswith(sys.argv[2]) and n.get("active", True):
        print(int(r["x"]), int(r["y"]), int(r["w"]), int(r["h"])); break
PY
}

wait_node() {
  for i in $(seq 1 150); do r=$(node "$1"); [ -n "$r" ] && { echo "$r"; return 0; }; sleep 0.2; done
  return 1
}

shot() {
  import -window "$wid" "$out/$1.png" 2>/dev/null || import -window root "$out/$1.png"
  dev=$(convert "$out/$1.png" -colorspace Gray -format '%[fx:standard_deviation]' info: 2>/dev/null || echo 0)
  python3 -c "import sys; sys.exit(0 if float('$dev') > 0.02 else 1)" || fail "screenshot $1 looks blank (deviation $dev)"
  echo "smoke: screenshot $out/$1.png (deviation $dev)"
}

step=0
for t in $targets; do
  step=$((step + 1))
  rect=$(wait_node "$t") || fail "control $t never appeared"
  sleep 0.6   # let entrance animations settle
  rect=$(node "$t")
  read -r x y w h <<<"$rect"
  shot "step${step}-before"
  cx=$((x + w / 2)); cy=$((y + h / 2))
  echo "smoke: click $t at $cx,$cy"
  xdotool mousemove --window "$wid" "$cx" "$cy"; sleep 0.1
  xdotool mousedown 1; sleep 0.12; xdotool mouseup 1
  changed=0
  for i in $(seq 1 60); do
    sleep 0.1
    now=$(node "$t")
    [ "$now" != "$rect" ] && { changed=1; break; }
  done
  [ $changed = 1 ] || fail "clicking $t changed nothing"
done

wait_node "$final" >/dev/null || fail "final screen $final never appeared"
sleep 0.8
shot "final"

errors=$(grep -E '^\[error\]' "$out/game.log" || true)
if [ -n "$allowed_errors" ]; then errors=$(echo "$errors" | grep -v -E "$allowed_errors" || true); fi
[ -z "$errors" ] || fail "errors in the log: $errors"

python3 tests/smoke/wm_close.py "$wid"
code=""
for i in $(seq 1 40); do
  if ! kill -0 "$game" 2>/dev/null; then wait "$game"; code=$?; break; fi
  sleep 0.25
done
[ -n "$code" ] || fail "the game did not exit when its window was closed"
[ "$code" = 0 ] || fail "the game exited with code $code"
game=""
cleanup
echo "smoke: passed ($step clicks, screenshots in $out)"
