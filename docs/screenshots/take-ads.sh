#!/bin/bash
# Plays the ad pages as a new player meets them, in a 1280x720 window under Xvfb, and photographs them into
# docs/screenshots (or the folder given): the splash film, the menu, a rewarded video on the character page
# (watched to the end, then one closed early), and an interstitial after a won level in the second launch.
set -e
cd "$(dirname "$0")/../.."
out="$(realpath -m "${1:-docs/screenshots}")"
mkdir -p "$out"
dotnet build -c Release src/CragRescue >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
xvfb-run -a -s "-screen 0 1280x720x24" bash -s "$out" "$data" <<'INNER'
out=$1; data=$2
game=src/CragRescue/bin/Release/net10.0/CragRescue.dll
snap() { import -window root "$out/$1.png"; echo "picture: $1"; }
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; }

# First launch: splash, menu, the character page's video button.
dotnet $game --data-dir "$data" >"$data/try-1.log" 2>&1 &
pid=$!
sleep 2.2; snap ads-splash
sleep 6; snap ads-menu
click 940 493; sleep 2.5                 # Characters
click 893 600; sleep 4; snap ads-rewarded # the video button: mid-video
sleep 8; snap ads-rewarded-end            # played to the end: reward earned, close button
click 1227 47; sleep 1.5; snap ads-rewarded-paid
click 893 600; sleep 3                    # again, and closed early this time
click 1227 47; sleep 1.5; snap ads-rewarded-closed-early
kill $pid; wait $pid 2>/dev/null

# Second launch: the road through level 1; Next brings the interstitial.
dotnet $game --data-dir "$data" --play-road --ads "close=8" >"$data/try-2.log" 2>&1 &
pid=$!
for i in $(seq 1 240); do
    if grep -q "showing an interstitial" "$data/try-2.log"; then sleep 1.2; snap ads-interstitial; break; fi
    sleep 0.25
done
for i in $(seq 1 120); do grep -q "road: level 2" "$data/try-2.log" && break; sleep 0.5; done
sleep 1; snap ads-after-interstitial
kill $pid; wait $pid 2>/dev/null
INNER
