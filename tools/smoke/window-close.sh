#!/usr/bin/env bash
# The window's close button quits at once, with the records flushed: with the embedded server running and signed
# in (its push stream open), the game must end on its own well before the script would, exit 0, and keep the
# nickname it was given. Prints the time from the close request to the end of the process.
# Run after tools/smoke/run.sh has built the desktop app.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/window-close"
find_app_dll window-close || exit 1
enter_display "$@"

data="$(mktemp -d /tmp/kivora-window-close.XXXXXX)"
trap 'rm -rf "$data"' EXIT
dotnet "$app_dll" --script "$here/window-close.steps" --screenshots "$out" --data-dir "$data" >"$out/output.log" 2>&1 &
game=$!
if ! await_line "$out/output.log" "close-ready.png" "$game"; then
  echo "window-close: the home never came up" >&2; tail -n 20 "$out/output.log" >&2; kill "$game" 2>/dev/null; exit 1
fi
start="$(python3 "$here/xwindow.py" close)" || { kill "$game"; exit 1; }
# The script would run 30 s more: ending within 5 s can only be the close button.
for _ in $(seq 500); do kill -0 "$game" 2>/dev/null || break; sleep 0.01; done
if kill -0 "$game" 2>/dev/null; then
  echo "window-close: still running 5 s after the close request" >&2; kill "$game"; wait "$game"; exit 1
fi
wait "$game"; rc=$?
end=$(date +%s.%N)
echo "window-close: exit $rc, $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", b - a }') s after the close request"
[ $rc -eq 0 ] || { tail -n 20 "$out/output.log" >&2; exit 1; }
grep -q '閉じる前' "$data/prefs.json" || { echo "window-close: the nickname was not flushed to prefs.json" >&2; exit 1; }
