#!/usr/bin/env bash
# Rebuilds every PNG under src/Tessel3/resources/ (tile pictures, tile face,
# tray, backgrounds, UI art, logo, chapter pictures).
# Needs: npm, apt-get install librsvg2-bin fonts-dejavu-core
# The emoji artwork (Twemoji, CC-BY 4.0) is fetched with npm into a temporary
# folder; nothing of it is needed at run time except the committed PNGs.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
TWEMOJI_VERSION=15.0.0
CACHE="${TWEMOJI_DIR:-/tmp/tessel3-twemoji}"
if [ ! -f "$CACHE/node_modules/@twemoji/svg/1f34e.svg" ]; then
  mkdir -p "$CACHE"
  (cd "$CACHE" && npm init -y >/dev/null && npm install --no-audit --no-fund "@twemoji/svg@$TWEMOJI_VERSION" >/dev/null)
fi
/usr/bin/python3 "$ROOT/tools/art/make_art.py" "$CACHE/node_modules/@twemoji/svg" "$ROOT/src/Tessel3/resources"
