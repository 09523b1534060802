#!/usr/bin/env bash
# Restart check: the first-run script sets the nickname "テスト名前" and quits; a second start on the same
# data folder (with some records and other players' ranking entries added in between) must show that nickname,
# those records and a ranking panel with rows.
# Run after tools/smoke/run.sh has built the desktop app. Screenshots land in $KIVORA_SMOKE_OUT/home-restart/.
set -uo pipefail
# shellcheck source=tools/smoke/smoke-env.bash
source "$(dirname "$0")/smoke-env.bash"
out="$smoke_out/home-restart"
build_dir="${KIVORA_ARTIFACTS:-$repo/artifacts}"
find_app_dll home-restart || exit 1
rm -rf "$out"; mkdir -p "$out"
data="$(mktemp -d /tmp/kivora-home-restart.XXXXXX)"

# Both starts talk to one server of this check's own, on a free port and its own data folder, so the second start
# signs in to the account the first one made, and other players' bests can be added in between to its database.
# Stopped when the check ends.
server_dll="$build_dir/bin/Kivora.Server/release/Kivora.Server.dll"
if [ ! -f "$server_dll" ]; then echo "home-restart: $server_dll not found (run tools/smoke/run.sh first)" >&2; exit 1; fi
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')"
server_url="http://127.0.0.1:$port"
dotnet "$server_dll" --url "$server_url" --data-dir "$data/server" --clips-root "$repo/clips" >"$out/server.log" 2>&1 &
server_pid=$!
trap 'kill "$server_pid" 2>/dev/null; wait "$server_pid" 2>/dev/null; rm -rf "$data"' EXIT
export KIVORA_CLIP_HOST_ADDRESS="$server_url" KIVORA_BACKEND_ADDRESS="$server_url"
export KIVORA_ROOM_SERVICE_ADDRESS="ws://127.0.0.1:$port/rooms"
answers() { python3 -c 'import sys, urllib.request; urllib.request.urlopen(sys.argv[1] + "/health", timeout=1)' "$server_url" 2>/dev/null; }
for _ in $(seq 100); do answers && break; sleep 0.2; done
if ! answers; then echo "home-restart: the server at $server_url did not start" >&2; tail -n 20 "$out/server.log" >&2; exit 1; fi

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

# Other players' bests as the server writes them after checking their runs. A checked run takes minutes of real
# play, so they go straight into the server's database file, as the server itself would store them.
if ! python3 - "$data/server/backend.db" <<'PY'
import json, sqlite3, sys, uuid
db = sqlite3.connect(sys.argv[1], timeout=10)
# Two players share the top score: the lower average must rank first.
players = [("イントロ王", 24, 0.92), ("ドン子", 24, 1.18), ("メロディ姫", 19, 1.35),
           ("はやおし太郎", 15, 1.77), ("ミュージック博士", 11, 2.40), ("ねこ", 6, 3.05)]
with db:
    for name, score, average in players:
        doc = {"nickName": name, "quiz": {"time30": {"score": score, "average": average}}}
        db.execute("INSERT INTO nodes (collection, key, doc) VALUES (?, ?, ?)",
                   ("100000", "smoke-" + uuid.uuid4().hex, json.dumps(doc, ensure_ascii=False)))
db.close()
PY
then echo "home-restart: could not write the ranking entries" >&2; tail -n 20 "$out/server.log" >&2; exit 1; fi

if ! run "$here/home-restart.steps"; then
  echo "home-restart: second run failed" >&2; tail -n 30 "$out/output.log" >&2; exit 1
fi
if ! python3 - "$out/home-restart-nodes.json" "$out/home-restart-ranking.json" <<'PY'
import json, sys
home = open(sys.argv[1], encoding="utf-8").read()
ranking = open(sys.argv[2], encoding="utf-8").read()
ok = "テスト名前" in home and "images/img_class_s_5" in home
first, second = ranking.find("イントロ王"), ranking.find("ドン子")
sys.exit(0 if ok and 0 <= first < second and "ねこ" in ranking else 1)
PY
then
  echo "home-restart: the restarted home does not show the stored nickname, class and ranking rows" >&2; exit 1
fi
echo "home-restart: passed ($(ls "$out"/*.png | wc -l) screenshots in $out)"
