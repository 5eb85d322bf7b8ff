#!/usr/bin/env bash
# Makes the game's two short videos from its own pictures, the same way every time:
#   content/videos/SplashVideo.mp4  the title card, then a level being won (the splash at every launch)
#   content/videos/AdCreative.mp4   a level being won, looped by the desktop ad networks' ad pages
# Needs xvfb-run and ffmpeg. Run from anywhere: tools/make-videos.sh
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/CragRescue" -c Release -v quiet -nologo >/dev/null
game="$root/src/CragRescue/bin/Release/net10.0/CragRescue"

# The pictures come from a copy of the content without the videos, so the first scene shows its title
# card rather than the splash made last time.
cp -r "$root/content" "$work/content"
rm -rf "$work/content/videos"
export CRAGRESCUE_CONTENT="$work/content"
run() { xvfb-run -a -s "-screen 0 1280x720x24" "$game" --width 640 --height 360 --seed 1 "$@" >"$work/run.log" 2>&1 || { cat "$work/run.log"; exit 1; }; }

run --data-dir "$work/d1" --scene 0Splash --frames 20 --screenshot "$work/title.png"
mkdir -p "$work/level1" "$work/level5"
run --data-dir "$work/d2" --level 1 --play-solution --frames 300 --film "$work/level1" --film-every 4
run --data-dir "$work/d3" --level 5 --play-solution --frames 360 --film "$work/level5" --film-every 4

mkdir -p "$root/content/videos"
enc=(-c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -an -bitexact -map_metadata -1 -movflags +faststart -threads 1)
# The loading pill of the first scene sits on the ground band: the title card is shown without it.
ffmpeg -y -loglevel error \
  -loop 1 -framerate 15 -t 1.2 -i "$work/title.png" \
  -framerate 15 -i "$work/level1/frame_%04d.png" \
  -filter_complex "[0:v]drawbox=x=0:y=ih-42:w=iw:h=42:color=0x5FAE48:t=fill,fade=t=in:st=0:d=0.4,setsar=1[t];[1:v]trim=start_frame=8:end_frame=46,setpts=PTS-STARTPTS,fade=t=out:st=2.1:d=0.4,setsar=1[l];[t][l]concat=n=2:v=1[v]" \
  -map "[v]" -r 15 "${enc[@]}" "$root/content/videos/SplashVideo.mp4"
ffmpeg -y -loglevel error -framerate 15 -i "$work/level5/frame_%04d.png" -vf "trim=start_frame=6,setpts=PTS-STARTPTS" -r 15 "${enc[@]}" "$root/content/videos/AdCreative.mp4"
ls -l "$root/content/videos"
