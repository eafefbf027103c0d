#!/bin/sh
# Makes docs/play.png: plays a short level to get a saved world, gives the player a few things and a crafting
# table, then loads that game in the window and runs docs/play-screenshot.txt with --screenshot.
# Needs a display (under X without one: Xvfb :92 & DISPLAY=:92 docs/make-screenshot.sh).
set -e
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Blockhaven -v q -nologo >/dev/null
run="dotnet src/Blockhaven/bin/Debug/net10.0/Blockhaven.dll"
# Saved by hand: closing a new game that was never saved does not write it.
printf 'wait 190\npress SaveButton\nwait 5\nquit\n' >"$work/save.txt"
$run --headless --scene Level --seed 3 --script "$work/save.txt" --prefs "$work/prefs.json"
python3 - "$work/prefs.json" <<'PY'
import json, sys
path = sys.argv[1]
doc = json.load(open(path))
e = doc["entries"]
e["globalLoaded"] = {"type": "int", "value": 1}
# A crafting table at the left end of the dip the player starts in.
e["saveData"]["value"] = "10|-3.2|8/" + e["saveData"]["value"]
held = ["wood|5|2", "wheat|2|37", "egg|4|54", "melon|1|56", "dirt|6|1", "tallgrass|2|34", "stone|3|6"]
slots = e["saveInventory"]["value"].split("/")
slots[:len(held)] = held
e["saveInventory"]["value"] = "/".join(slots)
# The reference size, whatever the screen.
for key, value in (("windowX", 0), ("windowY", 0), ("windowWidth", 1280), ("windowHeight", 720), ("windowFullScreen", 0)):
    e[key] = {"type": "int", "value": value}
json.dump(doc, open(path, "w"), indent=2)
PY
$run --scene Level --seed 3 --prefs "$work/prefs.json" --script docs/play-screenshot.txt --screenshot docs/play.png
echo "wrote docs/play.png"
