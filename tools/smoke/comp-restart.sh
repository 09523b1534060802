#!/usr/bin/env bash
# Save and resume across a restart: the first start saves a complete run by watching the rewarded ad and quits;
# the second start on the same data folder resumes it from home at the saved question.
# Run after tools/smoke/run.sh has built the desktop app. Screenshots land in $KIVORA_SMOKE_OUT/comp-restart/.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/comp-restart"
build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
app_dll="$(find "$build_dir/bin/Kivora.Desktop" -path '*release*' -name Kivora.Desktop.dll 2>/dev/null | head -n1)"
if [ -z "$app_dll" ]; then
  echo "comp-restart: Kivora.Desktop.dll not found under $build_dir/bin (run tools/smoke/run.sh first)" >&2
  exit 1
fi
rm -rf "$out"; mkdir -p "$out"
data="$(mktemp -d /tmp/kivora-comp-restart.XXXXXX)"
trap 'rm -rf "$data"' EXIT
# Both starts run the embedded server on one port of this check's own.
port="$(free_port)"
export KIVORA_CLIP_HOST_ADDRESS="http://127.0.0.1:$port" KIVORA_BACKEND_ADDRESS="http://127.0.0.1:$port"
export KIVORA_ROOM_SERVICE_ADDRESS="ws://127.0.0.1:$port/rooms"

run() { # steps file
  timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet "$app_dll" --script "$1" --screenshots "$out" --data-dir "$data" >>"$out/output.log" 2>&1
}

if ! run "$here/comp-save.steps"; then echo "comp-restart: the saving run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi
if ! grep -q '"100000_s"' "$data/prefs.json"; then echo "comp-restart: no save was written to $data/prefs.json" >&2; exit 1; fi
if ! run "$here/comp-resume.steps"; then echo "comp-restart: the resuming run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1; fi
if ! python3 - "$out/comp-resume.json" <<'PY'
import json, sys
dump = json.load(open(sys.argv[1], encoding="utf-8"))
texts = {n["name"]: n["text"] for n in dump["nodes"]}
# One question answered before the save: the resumed run shows it before its question.
sys.exit(0 if texts.get("currentQText") == "1" and texts.get("totalScoreText") not in (None, "0.00") else 1)
PY
then echo "comp-restart: the resumed run does not show the saved progress" >&2; exit 1; fi
echo "comp-restart: passed ($(ls "$out"/*.png 2>/dev/null | wc -l) screenshots in $out)"
