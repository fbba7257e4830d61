#!/usr/bin/env bash
# Contact sheet of the nine skins, trails and pens, each worn in a real level, for a look by eye.
# usage: tests/Inkline.Tests/Look/cosmetics-sheet.sh [OUT.png]   (needs a display or xvfb-run, imagemagick)
set -euo pipefail
out=${1:-/tmp/inkline-cosmetics.png}
repo=$(cd "$(dirname "$0")/../../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
trails=(ThirdTrail SecondTrail SeventhTrail ForthTrail WinParticle SixthTrail FifthTrail EigthTrail NinthTrail)
dotnet build "$repo/src/Inkline.Desktop" -v q -nologo >/dev/null
app="$repo/src/Inkline.Desktop/bin/Debug/net10.0/inkline"
# A short stroke low down lets the balls go; the pencil is then held still so it shows in the picture.
cat > "$work/input.json" <<'JSON'
{"events": [
 {"frame": 5, "stroke": [[-1.0, -4.0], [-0.5, -4.05], [0.0, -4.1], [0.5, -4.05], [1.0, -4.0]]},
 {"frame": 60, "stroke": [[0.4, 0.2], [0.5, 0.1], [0.6, 0.0], [0.7, -0.1], [0.8, -0.2], [0.9, -0.3], [1.0, -0.4], [1.1, -0.5], [1.2, -0.6], [1.3, -0.7], [1.4, -0.8], [1.5, -0.9], [1.6, -1.0], [1.7, -1.1], [1.8, -1.2], [1.9, -1.3], [2.0, -1.4], [2.1, -1.5], [2.2, -1.6], [2.3, -1.7], [2.4, -1.8], [2.5, -1.9], [2.6, -2.0], [2.7, -2.1], [2.8, -2.2], [2.9, -2.3], [3.0, -2.4], [3.1, -2.5], [3.2, -2.6], [3.3, -2.7]]}
]}
JSON
for n in $(seq 1 9); do
  data="$work/data$n"; mkdir -p "$data"
  python3 - "$data/inkline.db" "$n" "${trails[n-1]}" <<'PY'
import sqlite3, sys
db, n, trail = sys.argv[1:]
c = sqlite3.connect(db)
c.execute("CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value NOT NULL)")
for k, v in (("ballSkin", n), ("pencilSkin", n), ("ballTrail", trail)):
    c.execute("INSERT OR REPLACE INTO prefs VALUES (?, 'string', ?)", (k, v))
c.commit()
PY
  (cd "$repo" && "$app" screenshot --scene SampleScene --frames 78 --input "$work/input.json" --data-dir "$data" --size 360x640 --out "$work/$n.png" >/dev/null 2>&1) &
done
wait
args=()
for n in $(seq 1 9); do args+=(-label "skin $n · pen $n · ${trails[n-1]}" "$work/$n.png"); done
montage "${args[@]}" -tile 9x1 -geometry +6+6 -pointsize 16 "$out"
echo "$out"
