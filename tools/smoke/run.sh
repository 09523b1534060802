#!/usr/bin/env bash
# Runs every tools/smoke/*.script in the real window under a virtual display, each with a fresh data folder.
# Screenshots land in $KIVORA_SMOKE_OUT (default /tmp/kivora-smoke)/<script>/. Fails when the window cannot
# start or any script fails.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out"

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: xvfb-run is missing (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
  exit 1
fi

build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
echo "smoke: building the desktop app"
if ! dotnet build "$repo/src/Kivora.Desktop" -c Release -nologo -v q >"$out.build.log" 2>&1; then
  mkdir -p "$out"; cat "$out.build.log" >&2
  echo "smoke: build failed" >&2
  exit 1
fi
app_dll="$(find "$build_dir/bin/Kivora.Desktop" -path '*release*' -name Kivora.Desktop.dll 2>/dev/null | head -n1)"
if [ -z "$app_dll" ]; then
  echo "smoke: built Kivora.Desktop.dll not found under $build_dir/bin" >&2
  exit 1
fi

mkdir -p "$out"
passed=0; failed=0
shopt -s nullglob
for script in "$here"/*.script; do
  name="$(basename "$script" .script)"
  shots="$out/$name"
  data="$(mktemp -d /tmp/kivora-smoke-data.XXXXXX)"
  rm -rf "$shots"; mkdir -p "$shots"
  scene_args=()
  env_args=()
  first_line="$(head -n1 "$script")"
  # A script may name its start scene on its first line: "#scene NAME".
  if [[ "$first_line" == "#scene "* ]]; then scene_args=(--scene "${first_line#\#scene }"); fi
  # Header lines "#args ..." add app arguments and "#env NAME=VALUE" environment (a dead clip host, say).
  while IFS= read -r line; do
    case "$line" in
      "#args "*) read -r -a more <<<"${line#\#args }"; scene_args+=("${more[@]}") ;;
      "#env "*) env_args+=("${line#\#env }") ;;
      "#"*) ;;
      *) break ;;
    esac
  done <"$script"
  echo "smoke: $name"
  # Each run's embedded server gets a port of its own, so a game window open elsewhere on this machine (its server
  # on the default port) is never joined, nor lost mid-run when it closes.
  port="$(free_port)"
  env KIVORA_CLIP_HOST_ADDRESS="http://127.0.0.1:$port" KIVORA_BACKEND_ADDRESS="http://127.0.0.1:$port" \
      KIVORA_ROOM_SERVICE_ADDRESS="ws://127.0.0.1:$port/rooms" "${env_args[@]}" timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet "$app_dll" --script "$script" --screenshots "$shots" --data-dir "$data" "${scene_args[@]}" \
    >"$shots/output.log" 2>&1
  rc=$?
  if [ $rc -eq 0 ]; then
    passed=$((passed + 1)); echo "smoke: $name passed ($(ls "$shots"/*.png 2>/dev/null | wc -l) screenshots in $shots)"
  else
    failed=$((failed + 1)); echo "smoke: $name FAILED (exit $rc)" >&2
    tail -n 30 "$shots/output.log" >&2
  fi
  rm -rf "$data"
done
# Multi-run checks (restart on the same data folder and the like) live beside the scripts as executables.
for check in "$here"/*.sh; do
  [ "$(basename "$check")" = "run.sh" ] && continue
  [ -x "$check" ] || continue
  name="$(basename "$check" .sh)"
  echo "smoke: $name"
  if KIVORA_SMOKE_OUT="$out" KIVORA_ARTIFACTS="$build_dir" timeout 600 "$check"; then
    passed=$((passed + 1)); echo "smoke: $name passed"
  else
    failed=$((failed + 1)); echo "smoke: $name FAILED" >&2
  fi
done
echo "smoke: $passed passed, $failed failed"
[ $failed -eq 0 ] && [ $passed -gt 0 ]
