#!/usr/bin/env bash
# Writes src/Tessel3/resources/Sound/{BGM1,Match,Tap,Button,Win,Lose}.wav and checks them with sox
# (apt-get install sox): no clipping, sensible level, a click-free loop seam.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
OUT="$ROOT/src/Tessel3/resources/Sound"
python3 "$ROOT/tools/sound/synth.py" "$OUT"
python3 "$ROOT/tools/sound/check.py" "$OUT"
