#!/usr/bin/env bash
# Restart check: the first-run script sets the nickname "テスト名前" and quits; a second start on the same
# data folder (with some records added to it in between) must show that nickname and those records.
# Run after tools/smoke/run.sh has built the desktop app. Screenshots land in $KIVORA_SMOKE_OUT/home-restart/.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="${KIVORA_SMOKE_OUT:-/tmp/kivora-smoke}/home-restart"
export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export KIVORA_ASSETS="$repo/assets"
build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
app_dll="$(find "$build_dir/bin/Kivora.Desktop" -path '*release*' -name Kivora.Desktop.dll 2>/dev/null | head -n1)"
if [ -z "$app_dll" ]; then
  echo "home-restart: Kivora.Desktop.dll not found under $build_dir/bin (run tools/smoke/run.sh first)" >&2
  exit 1
fi
rm -rf "$out"; mkdir -p "$out"
data="$(mktemp -d /tmp/kivora-home-restart.XXXXXX)"
trap 'rm -rf "$data"' EXIT

run() { # script
  timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet "$app_dll" --script "$1" --screenshots "$out" --data-dir "$data" >>"$out/output.log" 2>&1
}

if ! run "$here/home.script"; then echo "home-restart: first run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi
prefs="$data/prefs.json"
if ! grep -q 'テスト名前' "$prefs"; then echo "home-restart: the nickname was not stored in $prefs" >&2; exit 1; fi

# Records as the modes would have left them: class 5 passed, a thirty-second best, a complete run and its save.
python3 - "$prefs" <<'PY'
import json, sys
path = sys.argv[1]
prefs = json.load(open(path, encoding="utf-8"))
def put(key, kind, value): prefs[key] = {"type": kind, "value": value}
put("PlaylistTrial_100000", "int", 1)
put("PlaylistClass_100000", "int", 5)
put("PlaylistAverage_100000", "float", 2.41)
put("Time30Best_100000", "int", 14)
put("Time30Average_100000", "float", 1.87)
put("Comp30Best_100000", "float", 37.5)
put("Comp30Average_100000", "float", 2.05)
put("100000_s", "string", '{"SongCnt":3,"SongNum":[1,2,3],"ScoreSum":3,"NumNums":[2,2,2],"CorrectTime":["1.00","2.00","3.00"]}')
put("favorite", "string", '{"favoriteList":[100000]}')
json.dump(prefs, open(path, "w", encoding="utf-8"), ensure_ascii=False)
PY

if ! run "$here/home-restart.steps"; then echo "home-restart: second run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi
if ! python3 - "$out/home-restart-nodes.json" <<'PY'
import json, sys
text = open(sys.argv[1], encoding="utf-8").read()
sys.exit(0 if "テスト名前" in text and "images/img_class_s_5" in text else 1)
PY
then
  echo "home-restart: the restarted home does not show the stored nickname and class" >&2; exit 1
fi
echo "home-restart: passed ($(ls "$out"/*.png | wc -l) screenshots in $out)"
