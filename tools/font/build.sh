#!/usr/bin/env bash
# Extracts WenQuanYi Micro Hei (Latin + CJK, TrueType outlines) from the Debian
# font collection into a single .ttf that the text renderer can read, and puts
# its licence beside it.
# Needs: apt-get install fonts-wqy-microhei python3-fonttools
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
OUT="$ROOT/src/Tessel3/resources/Font"
TTC=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
mkdir -p "$OUT"
/usr/bin/python3 - "$TTC" "$OUT/wqy-microhei.ttf" <<'PY'
import sys
from fontTools.ttLib import TTCollection
src, dst = sys.argv[1], sys.argv[2]
coll = TTCollection(src)
font = next(f for f in coll.fonts
            if f["name"].getDebugName(1) == "WenQuanYi Micro Hei")
assert "glyf" in font, "expected TrueType outlines"
cmap = font.getBestCmap()
for cp in (ord("A"), ord("z"), ord("0"), 0x4E2D, 0x6587, 0x7E41, 0x300A):
    assert cp in cmap, hex(cp)
font.recalcTimestamp = False  # keep the output byte-identical between runs
font.save(dst, reorderTables=True)
print(dst, len(cmap), "code points")
PY
{
  echo "WenQuanYi Micro Hei (wqy-microhei.ttf), extracted unchanged from the"
  echo "collection file of the Debian package fonts-wqy-microhei."
  echo "The font is licensed under the Apache License, Version 2.0 (or, at your"
  echo "option, GPLv3 with the font embedding exception); it is used here under"
  echo "the Apache License 2.0, whose text follows the copyright notice."
  echo
  echo "----- Copyright notice of the package -----"
  cat /usr/share/doc/fonts-wqy-microhei/copyright
  echo
  echo "----- Apache License, Version 2.0 -----"
  cat /usr/share/common-licenses/Apache-2.0
} > "$OUT/LICENSE-wqy-microhei.txt"
