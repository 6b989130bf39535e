#!/usr/bin/env bash
# Hostile use of the real window, checked by hand: under its own virtual display (with openbox,
# when installed, so minimize, focus and the close button behave as on a desktop) it
#   1. holds a stroke through resizes down to a sliver and back, minimizes and restores the
#      window mid-stroke, moves the focus to another window mid-stroke, mashes every key
#      (F11 many times: the first must cover the screen; F12, Ctrl+F12), then lets the game run to its last frame and save a
#      screenshot (look at it: no stroke left hanging, the interface letterboxed and whole);
#   2. opens and closes the pause menu with Esc, opens it again and clicks Quit: the game must
#      end at once, with exit code 0, its progress saved;
#   3. clicks the close button (Alt+F4 through the window manager): the same.
# Usage: bash tools/Spokes.Soak/window-abuse.sh [OUT_DIR]
# Needs xvfb-run and xdotool (tools/setup); openbox and x11-utils make it complete.
set -uo pipefail
cd "$(dirname "$0")/../.."
out=$(realpath -m "${1:-$(mktemp -d)}")
mkdir -p "$out"
if [ -z "${SPOKES_ABUSE_INNER:-}" ]; then
  SPOKES_ABUSE_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" bash "$0" "$out"
fi
dotnet build -c Release src/Spokes.Desktop >/dev/null || { echo "build failed"; exit 1; }
wm=""
if command -v openbox >/dev/null 2>&1; then
  openbox >/dev/null 2>&1 &
  wm=$!
  sleep 0.5
fi
failures=0
say() { echo "$(date +%T) $*"; }
fail() { echo "FAILED: $*"; failures=$((failures + 1)); }

# Starts the game (frames, name); sets $game and $wid.
start() {
  dotnet run -c Release --no-build --project src/Spokes.Desktop -- --frames "$1" \
    --screenshot "$out/$2.png" --data-dir "$out/data-$2" >"$out/$2.log" 2>&1 &
  game=$!
  wid=""
  for _ in $(seq 300); do
    wid=$(xdotool search --name '^Spokes$' 2>/dev/null | head -n 1)
    [ -n "$wid" ] && break
    sleep 0.1
  done
  [ -n "$wid" ] || { fail "$2: no window"; return 1; }
  sleep 1
}

# Waits at most $2 seconds for the game to end; checks exit code 0.
ends_within() {
  for _ in $(seq $(($2 * 10))); do
    kill -0 "$game" 2>/dev/null || break
    sleep 0.1
  done
  if kill -0 "$game" 2>/dev/null; then
    fail "$1: still running after $2 s"
    kill "$game"
    return 1
  fi
  wait "$game"
  local rc=$?
  say "$1: exited with $rc"
  [ "$rc" -eq 0 ] || fail "$1: exit code $rc"
}

hold_at() { xdotool mousemove --window "$wid" "$1" "$2"; sleep 0.05; }

# 1. Abuse, then the last frame's screenshot.
if start 1800 abuse; then
  say "abuse: press in the drawing panel, hold it through resizes"
  hold_at 150 820
  xdotool mousedown 1
  for size in "1 1" "540 2" "2 960" "0 0" "3000 200" "540 960"; do
    xdotool windowsize "$wid" $size
    hold_at 300 800
    sleep 0.15
  done
  xdotool mouseup 1
  sleep 0.2

  say "abuse: minimize mid-stroke, restore"
  hold_at 150 820
  xdotool mousedown 1
  hold_at 250 860
  xdotool windowminimize "$wid" 2>/dev/null
  sleep 0.6
  command -v xprop >/dev/null 2>&1 && say "abuse: window state while minimized: $(xprop -id "$wid" WM_STATE 2>/dev/null | grep -o 'window state: [A-Za-z]*')"
  xdotool mouseup 1
  xdotool windowmap "$wid" 2>/dev/null
  xdotool windowactivate "$wid" 2>/dev/null
  sleep 0.5

  say "abuse: focus taken by another window mid-stroke"
  if command -v xmessage >/dev/null 2>&1; then
    xmessage -geometry 200x80+700+100 "focus thief" &
    thief=$!
    sleep 0.5
    hold_at 150 820
    xdotool mousedown 1
    hold_at 260 850
    other=$(xdotool search --name 'xmessage' 2>/dev/null | head -n 1)
    [ -n "$other" ] && xdotool windowactivate "$other" 2>/dev/null
    [ -n "$other" ] && xdotool windowfocus "$other" 2>/dev/null
    sleep 0.5
    xdotool mouseup 1
    kill "$thief" 2>/dev/null
    xdotool windowactivate "$wid" 2>/dev/null
    xdotool windowfocus "$wid" 2>/dev/null
    sleep 0.3
  fi

  say "abuse: every key, a frame each"
  keys="Escape F1 F2 F3 F4 F5 F6 F7 F8 F9 F10 F12 Tab space Return BackSpace Escape Delete Insert Home End Prior Next Up Down Left Right"
  # Each key is held a little over a frame, or the game would never see it.
  press() { xdotool keydown --window "$wid" "$1" 2>/dev/null; sleep 0.03; xdotool keyup --window "$wid" "$1" 2>/dev/null; }
  for k in {a..z} {0..9} $keys minus equal bracketleft bracketright semicolon apostrophe comma period slash backslash grave; do
    press "$k"
  done
  for combo in ctrl+F12 ctrl+c ctrl+z ctrl+q shift+Tab alt+Return ctrl+F12; do
    press "$combo"
  done
  say "abuse: F11 once: the window must cover the screen; seven times more, then a scribble with a key held"
  press F11
  sleep 0.5
  if command -v xwininfo >/dev/null 2>&1; then
    geometry=$(xwininfo -id "$wid" | grep -E 'Width|Height' | tr -s ' ' | tr '\n' ' ')
    say "abuse: fullscreen window: $geometry"
    [[ "$geometry" == *"Width: 1280"*"Height: 1024"* ]] || fail "F11 did not cover the screen: $geometry"
  fi
  for _ in $(seq 7); do press F11; sleep 0.1; done
  sleep 0.5
  xdotool windowsize "$wid" 540 960 2>/dev/null
  hold_at 100 800
  xdotool keydown shift mousedown 1
  for x in 120 180 260 340 420 380 200; do hold_at "$x" 850; done
  xdotool mouseup 1 keyup shift
  ends_within abuse 60
  [ -s "$out/abuse.png" ] && python3 tools/png-check.py "$out/abuse.png" || fail "abuse: no drawn last frame"
  grep -E "Exception|\[Error\]" "$out/abuse.log" && fail "abuse: errors in the log"
fi

# 2. Esc opens the pause menu, Esc closes it, and its Quit ends the game at once, saving.
if start 100000 escape; then
  for _ in 1 2 3; do
    xdotool keydown --window "$wid" Escape; sleep 0.05; xdotool keyup --window "$wid" Escape; sleep 0.3
  done
  hold_at 270 600
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
  ends_within escape 5
  [ -s "$out/data-escape/settings.txt" ] || fail "escape: progress not saved"
fi

# 3. The close button ends the game at once, saving.
if [ -n "$wm" ] && start 100000 close; then
  xdotool windowactivate "$wid" 2>/dev/null
  xdotool key --window "$wid" --delay 60 alt+F4
  ends_within close 5
  [ -s "$out/data-close/settings.txt" ] || fail "close: progress not saved"
fi

stray=$(git status --porcelain --untracked-files=all | grep -E '\.(png|gif)$')
[ -z "$stray" ] || fail "files left in the work tree: $stray"
[ -n "$wm" ] && kill "$wm" 2>/dev/null
say "output in $out"
ls "$out"
echo "window abuse: $failures failure(s)"
[ "$failures" -eq 0 ]
