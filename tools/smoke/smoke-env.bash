# Shared set-up of the smoke scripts: paths and the environment the window runs in. Sourced, not run.
here="$(cd "$(dirname "${BASH_SOURCE[1]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
smoke_out="${KIVORA_SMOKE_OUT:-/tmp/kivora-smoke}"
export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export KIVORA_ASSETS="$repo/assets"

# Sets app_dll to the built desktop app, or says run.sh must build it first and fails. $1 names the check.
find_app_dll() {
  local build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
  app_dll="$(find "$build_dir/bin/Kivora.Desktop" -path '*release*' -name Kivora.Desktop.dll 2>/dev/null | head -n1)"
  [ -n "$app_dll" ] && return 0
  echo "$1: Kivora.Desktop.dll not found under $build_dir/bin (run tools/smoke/run.sh first)" >&2
  return 1
}

# For checks that drive the window from outside: re-runs the calling script once inside a virtual display of its own
# (with "--inside" as its argument), with a fresh $out. Call as: enter_display "$@"; the inner run carries on.
enter_display() {
  [ "${1:-}" = "--inside" ] && return 0
  rm -rf "$out"; mkdir -p "$out"
  export app_dll out
  exec timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" "$0" --inside
}

# Waits (up to 30 s) until the game's output log $1 has the text $2; fails at once when process $3 has ended.
await_line() {
  for _ in $(seq 600); do
    grep -q "$2" "$1" && return 0
    kill -0 "$3" 2>/dev/null || return 1
    sleep 0.05
  done
  return 1
}

# A loopback port nothing listens on now, for a run's own server.
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }
