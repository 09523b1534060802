# Shared set-up of the smoke scripts: paths and the environment the window runs in. Sourced, not run.
here="$(cd "$(dirname "${BASH_SOURCE[1]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
smoke_out="${KIVORA_SMOKE_OUT:-/tmp/kivora-smoke}"
export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export KIVORA_ASSETS="$repo/assets"
