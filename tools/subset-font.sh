#!/bin/sh
# Cuts the Simplified Chinese face of Noto Sans CJK down to the glyphs the game shows
# (content/fonts/glyphs.txt) and writes it with its licence into content/fonts/.
# Run it again after adding characters to glyphs.txt. Needs pyftsubset (Debian: fonttools)
# and the Noto CJK fonts (Debian: fonts-noto-cjk).
set -eu
cd "$(dirname "$0")/.."

SRC_DIR=${NOTO_CJK_DIR:-/usr/share/fonts/opentype/noto}
COPYRIGHT=${NOTO_CJK_COPYRIGHT:-/usr/share/doc/fonts-noto-cjk/copyright}
OUT=content/fonts
GLYPHS=$OUT/glyphs.txt

command -v pyftsubset >/dev/null || { echo "pyftsubset is missing (install fonttools)" >&2; exit 1; }

# Face 2 of the collection is the SC (Simplified Chinese) one; LoadFontEx cannot read collections.
for weight in Bold Regular; do
    src="$SRC_DIR/NotoSansCJK-$weight.ttc"
    [ -f "$src" ] || { echo "$src is missing (install fonts-noto-cjk)" >&2; exit 1; }
    pyftsubset "$src" --font-number=2 \
        --text-file="$GLYPHS" \
        --layout-features='kern,liga' \
        --name-IDs='*' --name-languages='*' \
        --notdef-outline --desubroutinize \
        --output-file="$OUT/NotoSansSC-$weight-Subset.otf"
done

# The licence travels with the font: the font's own notice plus the SIL Open Font License text.
{
    echo "NotoSansSC-Bold-Subset.otf and NotoSansSC-Regular-Subset.otf are subsets of the"
    echo "Simplified Chinese faces of Noto Sans CJK (Bold and Regular), cut down to the glyphs"
    echo "listed in glyphs.txt by tools/subset-font.sh. The glyphs are unchanged."
    echo
    echo "Copyright © 2014-2021 Adobe (http://www.adobe.com/)."
    echo "Copyright 2010-2012, Google Corporation."
    echo
    # The licence paragraph of the Debian copyright file, without its one-space indent.
    awk '/^License: SIL-1.1$/ { n++; if (n == 2) { on = 1; next } }
         on && /^[^ ]/ { exit }
         on { sub(/^ /, ""); if ($0 == ".") $0 = ""; print }' "$COPYRIGHT"
} > "$OUT/OFL.txt"

ls -l "$OUT"
