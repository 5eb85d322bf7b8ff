#!/bin/sh
# Photographs the menu pages and the level's result pages in a 1280x720 window under Xvfb, into
# docs/screenshots (or the folder given). Each shot is a fresh launch with a throwaway data folder.
set -e
cd "$(dirname "$0")/../.."
out="${1:-docs/screenshots}"
mkdir -p "$out"
dotnet build -c Release src/CragRescue >/dev/null
shot() { # name frames args...
    name=$1; frames=$2; shift 2
    data=$(mktemp -d)
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/CragRescue/bin/Release/net10.0/CragRescue.dll \
        --data-dir "$data" --frames "$frames" --screenshot "$out/$name.png" "$@" 2>&1 | grep -i "screenshot written" || true
    rm -rf "$data"
}
shot menu 150 --scene 1Menu --page menu
shot menu-characters 120 --scene 1Menu --page characters
shot menu-levels 120 --scene 1Menu --page levels
shot menu-settings 120 --scene 1Menu --page settings
shot level-complete 330 --level 1 --page complete
shot level-fail 120 --level 1 --page fail
shot chest-room 90 --level 1 --page chest
shot level-offer 150 --level 9 --page offer
# The ad layer's popups over the menu; popup-reward-follow, popup-daily-reward, popup-rate, popup-share
# and menu-follow-strip were taken in play (a rated level, a second launch, a shared level).
shot popup-upgrade-offer 300 --scene 1Menu --page upgrade
