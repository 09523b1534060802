#!/usr/bin/env bash
# Zero-length taps in the real window: press and release reach the window together, between two of its input polls
# (a touchpad tap). Through XTest, one tap on the favourite star must mark the playlist, three more must unmark it:
# every tap counts, none is lost. Run after tools/smoke/run.sh has built the desktop app.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/short-taps"
find_app_dll short-taps || exit 1
enter_display "$@"

# Inside the virtual display: the game in the background, the taps from here.
data="$(mktemp -d /tmp/kivora-short-taps.XXXXXX)"
trap 'rm -rf "$data"' EXIT
dotnet "$app_dll" --script "$here/short-taps.steps" --screenshots "$out" --data-dir "$data" --no-server --real-pointer \
  >"$out/output.log" 2>&1 &
game=$!
star_x=927; star_y=445   # the favourite star's centre on the home canvas
if ! await_line "$out/output.log" "taps-ready-1.png" "$game"; then echo "short-taps: the home never came up" >&2; tail -n 20 "$out/output.log" >&2; kill "$game" 2>/dev/null; exit 1; fi
python3 "$here/xwindow.py" tap $star_x $star_y 1 || { kill "$game"; exit 1; }
if ! await_line "$out/output.log" "taps-ready-2.png" "$game"; then echo "short-taps: the run stopped" >&2; tail -n 20 "$out/output.log" >&2; kill "$game" 2>/dev/null; exit 1; fi
python3 "$here/xwindow.py" tap $star_x $star_y 3 0.4 || { kill "$game"; exit 1; }
wait "$game"; rc=$?
if [ $rc -ne 0 ]; then echo "short-taps: the game failed (exit $rc)" >&2; tail -n 20 "$out/output.log" >&2; exit 1; fi

python3 - "$out" <<'PY'
import json, sys
def star(n):
    nodes = json.load(open(f"{sys.argv[1]}/taps-{n}.json", encoding="utf-8"))["nodes"]
    return next(x["picture"] for x in nodes if x["name"] == "favoButton")
seen = [star(n) for n in range(3)]
want = ["images/tab_favorites_un", "images/tab_favorites_on", "images/tab_favorites_un"]
print("short-taps: star after 0, 1 and 4 taps:", ", ".join(s.rsplit("_", 1)[1] for s in seen))
sys.exit(0 if seen == want else 1)
PY
