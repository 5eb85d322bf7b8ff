#!/usr/bin/env bash
# Builds the shipped remote configuration folder, content/remote/: the common document, the eight category
# documents, the menu-ad and more-games pictures, three in-house interstitial videos and three mini videos,
# and the more-games and exit pages. Pictures and videos are cut from the game's own levels: each is a few
# --screenshot frames of a level playing its recorded solution, put together with ffmpeg. Run it again after
# a level's look changes. Needs the .NET SDK, xvfb-run and ffmpeg (Debian: xvfb, ffmpeg).
#
#   tools/remote/make-remote.sh [OUT]      (OUT defaults to content/remote)
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/remote"
out=${1:-$root/content/remote}
font="$root/content/fonts/NotoSansSC-Bold-Subset.otf"
for tool in dotnet xvfb-run ffmpeg python3; do
    command -v "$tool" >/dev/null || { echo "$tool is missing" >&2; exit 1; }
done

dotnet build "$root/src/CragRescue" -c Release -v quiet -nologo >/dev/null
game="$root/src/CragRescue/bin/Release/net10.0/CragRescue.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME LEVEL FRAMES: one 640x360 frame of LEVEL after FRAMES frames of its recorded solution.
shot() {
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --offline --data-dir "$work/data-$1" --seed 7 \
        --level "$2" --play-solution --width 640 --height 360 --frames "$3" --screenshot "$work/$1.png" \
        >"$work/$1.log" 2>&1 || { echo "screenshot $1 (level $2) failed:" >&2; tail -5 "$work/$1.log" >&2; exit 1; }
}

# The clips: name, level, and the frames at which its four stills are taken.
clips=(
    "snowpeaks 33 20 110 190 260"
    "canyondrop 44 20 100 180 250"
    "jungleswing 22 20 110 190 260"
    "mini1 5 20 100 170 240"
    "mini2 10 20 110 200 280"
    "mini3 25 20 110 190 260"
)
jobs=0
for c in "${clips[@]}"; do
    read -r name level f1 f2 f3 f4 <<<"$c"
    i=0
    for f in $f1 $f2 $f3 $f4; do
        i=$((i + 1))
        shot "$name-$i" "$level" "$f" &
        jobs=$((jobs + 1))
        if [ $jobs -ge 4 ]; then wait -n; jobs=$((jobs - 1)); fi
    done
done
wait

rm -rf "$out"
mkdir -p "$out/videos" "$out/images"
bitexact=(-fflags +bitexact -flags:v +bitexact -flags:a +bitexact -map_metadata -1)

# clip NAME WIDTH HEIGHT TITLE OUTFILE: the four stills cross-faded, a slow zoom, a caption and a short jingle.
clip() {
    local name=$1 w=$2 h=$3 title=$4 file=$5 size fs
    fs=$((h / 9))
    local graph="" inputs=()
    for i in 1 2 3 4; do
        inputs+=(-loop 1 -t 1.4 -i "$work/$name-$i.png")
        graph+="[$((i - 1)):v]scale=${w}:${h},fps=24,format=yuv420p,settb=AVTB[s$i];"
    done
    graph+="[s1][s2]xfade=transition=fade:duration=0.4:offset=1.0[x2];"
    graph+="[x2][s3]xfade=transition=fade:duration=0.4:offset=2.0[x3];"
    graph+="[x3][s4]xfade=transition=fade:duration=0.4:offset=3.0,"
    graph+="drawbox=x=0:y=ih-ih/5:w=iw:h=ih/5:color=0x5A3E2B@0.85:t=fill,"
    graph+="drawtext=fontfile=$font:text='$title':fontcolor=white:fontsize=$fs:borderw=3:bordercolor=0xB4530A:x=(w-tw)/2:y=h-h/10-th/2[v];"
    # A four-note jingle, quiet, so a silenced player is something a test can hear the difference of.
    graph+="aevalsrc='0.25*sin(2*PI*t*(523+(gte(t,1)+gte(t,2)+gte(t,3))*131))*exp(-3*mod(t,1))':s=44100:d=4.4[a]"
    ffmpeg -v error -y "${inputs[@]}" -filter_complex "$graph" -map "[v]" -map "[a]" \
        -c:v libx264 -preset veryslow -crf 32 -pix_fmt yuv420p -c:a aac -b:a 24k -ac 1 \
        -movflags +faststart -t 4.4 "${bitexact[@]}" "$file"
}

clip snowpeaks 640 360 "Snow Peaks - play now" "$out/videos/SnowPeaks.mp4"
clip canyondrop 640 360 "Canyon Drop - play now" "$out/videos/CanyonDrop.mp4"
clip jungleswing 640 360 "Jungle Swing - play now" "$out/videos/JungleSwing.mp4"
clip mini1 320 180 "Crag Tales" "$out/videos/MiniCragTales.mp4"
clip mini2 320 180 "Campfire Drop" "$out/videos/MiniCampfire.mp4"
clip mini3 320 180 "Desert Cannon" "$out/videos/MiniDesert.mp4"

# picture STILL W H TITLE OUTFILE: a still cut to W x H (centre crop) with a caption band.
picture() {
    local still=$1 w=$2 h=$3 title=$4 file=$5 fs
    fs=$(( (w < h ? w : h) / 9 ))
    ffmpeg -v error -y -i "$work/$still.png" -vf \
        "scale=${w}:${h}:force_original_aspect_ratio=increase,crop=${w}:${h},drawbox=x=0:y=ih-ih/5:w=iw:h=ih/5:color=0x5A3E2B@0.85:t=fill,drawtext=fontfile=$font:text='$title':fontcolor=white:fontsize=$fs:borderw=3:bordercolor=0xB4530A:x=(w-tw)/2:y=h-h/10-th/2" \
        -frames:v 1 "${bitexact[@]}" "$file"
}
picture snowpeaks-2 960 540 "Snow Peaks" "$out/images/menuad-snowpeaks.jpg"
picture canyondrop-3 960 540 "Canyon Drop" "$out/images/menuad-canyondrop.jpg"
picture jungleswing-2 960 540 "Jungle Swing" "$out/images/menuad-jungleswing.jpg"
picture mini3-3 540 960 "Desert Cannon" "$out/images/menuad-portrait-desert.jpg"
picture mini2-2 540 960 "Campfire Drop" "$out/images/menuad-portrait-campfire.jpg"
picture snowpeaks-3 256 256 "Snow Peaks" "$out/images/mg-snowpeaks.png"
picture canyondrop-2 256 256 "Canyon Drop" "$out/images/mg-canyondrop.png"
picture jungleswing-3 256 256 "Jungle Swing" "$out/images/mg-jungleswing.png"
picture mini3-2 256 256 "Desert Cannon" "$out/images/mg-desert.png"
picture mini2-3 256 256 "Campfire Drop" "$out/images/mg-campfire.png"

# The documents and pages are plain text kept next to this script; they address everything else in the
# folder by relative links, so the folder works unchanged wherever it is served.
cp "$here"/documents/*.xml "$here"/documents/*.html "$out/"
python3 - "$out" <<'PY'
import sys, xml.etree.ElementTree as ET, pathlib
out = pathlib.Path(sys.argv[1])
for doc in sorted(out.glob("*.xml")):
    root = ET.parse(doc).getroot()
    for el in root:
        for k, v in el.attrib.items():
            if k.rstrip("0123456789") in ("video", "mimg", "mgImgLink") and not (out / v).is_file():
                sys.exit(f"{doc.name}: {el.tag} {k}={v} names no file of the folder")
print(f"wrote {out}: " + ", ".join(sorted(p.name for p in out.glob('*.xml'))))
PY
du -sh "$out"
