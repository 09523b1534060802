#!/usr/bin/env bash
# Two windows, two data folders, one server: a friend match from the lobby to the first question's reveal.
# The creator's intro clips come through a proxy that holds them 4 s, so the guest hears the question first and
# buzzes first in real time (4.0 s into its own clip); the creator buzzes 1.0 s into its own, later in real time.
# Both screens must show the same question, the receipt with both readings, and the creator taking the answer;
# after the guest's window closes, the creator's results say the opponent left.
# Run after tools/smoke/run.sh has built the desktop app. Screenshots land in $KIVORA_SMOKE_OUT/friend-match/.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/friend-match"
build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
find_app_dll friend-match || exit 1
server_dll="$build_dir/bin/Kivora.Server/release/Kivora.Server.dll"
if [ ! -f "$server_dll" ]; then echo "friend-match: $server_dll not found (run tools/smoke/run.sh first)" >&2; exit 1; fi
rm -rf "$out"; mkdir -p "$out"
data="$(mktemp -d /tmp/kivora-friend-match.XXXXXX)"
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; wait 2>/dev/null; rm -rf "$data"' EXIT

port="$(free_port)"
server_url="http://127.0.0.1:$port"
dotnet "$server_dll" --url "$server_url" --data-dir "$data/server" --clips-root "$repo/clips" >"$out/server.log" 2>&1 &
pids+=($!)
proxy_port="$(free_port)"
python3 - "$proxy_port" "$server_url" >"$out/proxy.log" 2>&1 <<'PY' &
import http.server, sys, time, urllib.error, urllib.request
port, upstream = int(sys.argv[1]), sys.argv[2]
class Late(http.server.BaseHTTPRequestHandler):
    def do_GET(self):
        if "/intro/" in self.path:
            time.sleep(4)
        try:
            with urllib.request.urlopen(upstream + self.path, timeout=30) as r:
                status, body, kind = r.status, r.read(), r.headers.get("Content-Type", "application/octet-stream")
        except urllib.error.HTTPError as e:
            status, body, kind = e.code, e.read(), "text/plain"
        self.send_response(status)
        self.send_header("Content-Type", kind)
        self.send_header("Content-Length", str(len(body)))
        self.end_headers()
        self.wfile.write(body)
http.server.ThreadingHTTPServer(("127.0.0.1", port), Late).serve_forever()
PY
pids+=($!)
answers() { python3 -c 'import sys, urllib.request; urllib.request.urlopen(sys.argv[1] + "/health", timeout=1)' "$1" 2>/dev/null; }
for _ in $(seq 100); do answers "$server_url" && answers "http://127.0.0.1:$proxy_port" && break; sleep 0.2; done
if ! answers "$server_url"; then echo "friend-match: the server at $server_url did not start" >&2; tail -n 20 "$out/server.log" >&2; exit 1; fi

window() { # name clip-host
  env KIVORA_CLIP_HOST_ADDRESS="$2" KIVORA_BACKEND_ADDRESS="$server_url" KIVORA_ROOM_SERVICE_ADDRESS="ws://127.0.0.1:$port/rooms" \
      KIVORA_ADS_MODE=off timeout 300 xvfb-run -a -s "-screen 0 1080x1920x24" \
    dotnet "$app_dll" --script "$here/friend-$1.steps" --screenshots "$out" --data-dir "$data/$1" >"$out/$1.log" 2>&1
}
window creator "http://127.0.0.1:$proxy_port" &
creator=$!
pids+=($creator)
# The guest joins once the creator's room is there.
for _ in $(seq 600); do [ -f "$out/friend-creator-01-waiting.png" ] && break; kill -0 $creator 2>/dev/null || break; sleep 0.1; done
if [ ! -f "$out/friend-creator-01-waiting.png" ]; then echo "friend-match: the creator never waited in its room" >&2; tail -n 30 "$out/creator.log" >&2; exit 1; fi
window guest "$server_url" &
guest=$!
pids+=($guest)
wait $creator; rc_creator=$?
wait $guest; rc_guest=$?
if [ $rc_creator -ne 0 ] || [ $rc_guest -ne 0 ]; then
  echo "friend-match: a window failed (creator $rc_creator, guest $rc_guest)" >&2
  tail -n 20 "$out/creator.log" "$out/guest.log" >&2; exit 1
fi

if ! python3 - "$out" <<'PY'
import json, re, sys
out = sys.argv[1]
def texts(name):
    doc = json.load(open(f"{out}/{name}.json", encoding="utf-8"))
    found = {}
    def walk(n):
        if isinstance(n, dict):
            if "name" in n and "text" in n: found.setdefault(n["name"], n["text"])
            for v in n.values(): walk(v)
        elif isinstance(n, list):
            for v in n: walk(v)
    walk(doc)
    return found
c, g = texts("friend-creator-receipt"), texts("friend-guest-receipt")
cr, gr = texts("friend-creator-reveal"), texts("friend-guest-reveal")
ok = True
def check(cond, what):
    global ok
    if not cond: print("friend-match: " + what, file=sys.stderr); ok = False
mine = re.fullmatch(r"あなた (1\.\d\d)秒 / あいて (4\.\d\d)秒\n早く押したあなたに回答権", c.get("fairnessText", ""))
theirs = re.fullmatch(r"あなた (4\.\d\d)秒 / あいて (1\.\d\d)秒\n早く押したあいてに回答権", g.get("fairnessText", ""))
check(mine, "the creator's receipt reads %r" % c.get("fairnessText"))
check(theirs, "the guest's receipt reads %r" % g.get("fairnessText"))
if mine and theirs: check(mine.groups() == tuple(reversed(theirs.groups())), "the two receipts disagree")
check(g.get("infoText") == "相手が回答中...", "the guest is not locked out: %r" % g.get("infoText"))
check(c.get("qNumText") == g.get("qNumText") == "第 1 問", "the question numbers differ")
check(cr.get("trackNameText") and cr.get("trackNameText") == gr.get("trackNameText"),
      "the reveals show different songs: %r / %r" % (cr.get("trackNameText"), gr.get("trackNameText")))
res = texts("friend-creator-results")
check(res.get("infoText") == "相手が棄権しました..", "the creator's results say %r" % res.get("infoText"))
check(res.get("outcomeText") == "That’s good!", "the creator's verdict reads %r" % res.get("outcomeText"))
print("friend-match: receipts %r / %r, song %r" % (c.get("fairnessText"), g.get("fairnessText"), cr.get("trackNameText")))
sys.exit(0 if ok else 1)
PY
then exit 1; fi
echo "friend-match: passed ($(ls "$out"/*.png | wc -l) screenshots in $out)"
