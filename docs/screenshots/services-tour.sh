#!/bin/sh
# A new player's first minutes with the services, in a 1280x720 window under Xvfb, from a fresh data folder:
# the welcome page, its gift, accept, the menu with its menu ad, the more-games list and page, signing in
# and the achievements and leaderboard screens, then Escape on the menu for the exit page and leaving
# through it. Writes services-*.png into docs/screenshots (or the folder given).
set -e
cd "$(dirname "$0")/../.."
out="$(realpath -m "${1:-docs/screenshots}")"
mkdir -p "$out"
dotnet build -c Release src/CragRescue >/dev/null
data=$(mktemp -d)
xvfb-run -a -s "-screen 0 1280x720x24" sh -s "$out" "$data" <<'TOUR'
out=$1; data=$2
# Canvas units (1920x1080, origin at the centre, y up) to window pixels.
at() { echo "$(( 640 + $1 * 2 / 3 )) $(( 360 - $2 * 2 / 3 ))"; }
click() { set -- $(at "$1" "$2"); xdotool mousemove "$1" "$2"; sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
key() { xdotool keydown "$1"; sleep 0.15; xdotool keyup "$1"; }
shot() { import -window root "$out/services-$1.png"; echo "shot $1"; }
dotnet src/CragRescue/bin/Release/net10.0/CragRescue.dll --data-dir "$data" > "$data/run.log" 2>&1 &
game=$!
sleep 8;         shot 1-welcome
click -260 -110; sleep 2;  shot 2-welcome-claimed          # claim: paid once, the page comes back, claim greyed
click 260 -110;  sleep 9;  shot 3-menu-ad                  # accept: the menu, and its menu ad
click 740 400;   sleep 2;  shot 4-menu                     # close the ad
click 560 -440;  sleep 2;  shot 5-more-games-list          # More games
click 0 -350;    sleep 3;  shot 6-more-games-page          # All our games: the web page
key Escape;      sleep 1                                   # the page goes, then the list
key Escape;      sleep 1
click 104 -434;  sleep 2;  shot 7-sign-in                  # achievements: sign in first
click 270 -290;  sleep 1.5
click 104 -434;  sleep 2;  shot 8-achievements
key Escape;      sleep 1
click 264 -434;  sleep 2;  shot 9-leaderboard
key Escape;      sleep 1
key Escape;      sleep 3;  shot 10-exit-page               # on the bare menu: the exit page
click -270 -320; sleep 3                                   # Leave
wait $game; echo "game exited with $?"
TOUR
rm -rf "$data"
