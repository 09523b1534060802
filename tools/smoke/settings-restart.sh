#!/usr/bin/env bash
# Settings survive a restart: on a 1366x768 screen the first window must fit (540x960 would not), the nickname,
# music volume and fullscreen changed on the settings screen must come back on a second start on the same data
# folder: the home shows the new nickname in a fullscreen window, and F11 returns to a window that fits.
# Run after tools/smoke/run.sh has built the desktop app. Screenshots land in $KIVORA_SMOKE_OUT/settings-restart/.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/settings-restart"
find_app_dll settings-restart || exit 1
rm -rf "$out"; mkdir -p "$out"
data="$(mktemp -d /tmp/kivora-settings-restart.XXXXXX)"
trap 'rm -rf "$data"' EXIT

run() { # steps file
  timeout 300 xvfb-run -a -s "-screen 0 1366x768x24" \
    dotnet "$app_dll" --script "$1" --screenshots "$out" --data-dir "$data" --no-server >>"$out/output.log" 2>&1
}

if ! run "$here/settings.steps"; then echo "settings-restart: first run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi
if ! run "$here/settings-restart.steps"; then echo "settings-restart: second run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi

if ! python3 - "$out" "$data/prefs.json" <<'PY'
import json, sys, os
out, prefs_path = sys.argv[1], sys.argv[2]
def load(name): return json.load(open(os.path.join(out, name), encoding="utf-8"))
def text_of(dump, name):
    return [n.get("text") for n in dump["nodes"] if n["name"] == name]
problems = []
first = load("settings-01-first-window.json")["window"]
if first["height"] > 768 - 100 or first["width"] * 16 != first["height"] * 9 and abs(first["width"] / first["height"] - 9 / 16) > 0.01:
    problems.append(f"the first window {first} does not fit a 1366x768 screen in portrait")
changed = load("settings-03-changed.json")
if not changed["window"]["fullscreen"]: problems.append("F11 did not make the window fullscreen")
home = load("settings-04-restart-home.json")
if home["scene"] != "HomeScene" or "設定テスト" not in text_of(home, "nickNameText"):
    problems.append("the restarted home does not show the new nickname")
if not home["window"]["fullscreen"] or home["window"]["width"] != 1366 or home["window"]["height"] != 768:
    problems.append(f"the restarted window is not fullscreen: {home['window']}")
settings = load("settings-05-restart-settings.json")
if "50%" not in text_of(settings, "musicSliderPercent") or "80%" not in text_of(settings, "effectsSliderPercent"):
    problems.append("the volumes did not survive the restart")
windowed = load("settings-06-windowed.json")["window"]
if windowed["fullscreen"] or windowed["height"] > 768 - 100:
    problems.append(f"F11 after the restart did not return to the fitted window: {windowed}")
prefs = json.load(open(prefs_path, encoding="utf-8"))
if prefs.get("nickname", {}).get("value") != "設定テスト": problems.append("the nickname was not stored")
for p in problems: print("settings-restart: " + p, file=sys.stderr)
sys.exit(1 if problems else 0)
PY
then exit 1; fi
echo "settings-restart: passed ($(ls "$out"/*.png | wc -l) screenshots in $out)"
