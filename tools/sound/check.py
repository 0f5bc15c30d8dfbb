#!/usr/bin/env python3
"""Checks the synthesized sounds: sox statistics (no clipping, a sensible
level) and, for the music loop, that the jump from the last sample to the
first is no larger than the jumps inside the music (no click at the seam).
The short effects are checked for their length, peak, clipping and for
starting and ending at silence (no click at either end).

usage: check.py <sound folder>
"""
import array
import os
import re
import subprocess
import sys
import wave


def sox_stats(path):
    res = subprocess.run(["sox", path, "-n", "stats"], capture_output=True, text=True, check=True)
    stats = {}
    for line in res.stderr.splitlines():
        m = re.match(r"^(.*?)\s{2,}(-?[\d.]+)", line)
        if m:
            stats[m.group(1).strip()] = float(m.group(2))
    return stats


def samples(path):
    with wave.open(path) as w:
        assert w.getsampwidth() == 2 and w.getnchannels() == 1
        data = array.array("h", w.readframes(w.getnframes()))
        return w.getframerate(), data


def main(folder):
    ok = True

    def check(cond, msg):
        nonlocal ok
        print(("ok    " if cond else "FAIL  ") + msg)
        ok = ok and cond

    for name, rms_range in (("BGM1.wav", (-24, -12)), ("Match.wav", (-20, -8))):
        path = os.path.join(folder, name)
        st = sox_stats(path)
        check(st["Pk lev dB"] < -1.0, "%s peak %.2f dBFS below -1 dBFS" % (name, st["Pk lev dB"]))
        check(rms_range[0] <= st["RMS lev dB"] <= rms_range[1],
              "%s RMS %.2f dBFS within %s" % (name, st["RMS lev dB"], rms_range))
        check(abs(st["DC offset"]) < 0.01, "%s DC offset %.5f" % (name, st["DC offset"]))

    rate, x = samples(os.path.join(folder, "BGM1.wav"))
    n = len(x)
    check(n / rate >= 20, "BGM1 lasts %.2f s" % (n / rate))
    diffs = sorted(abs(x[i + 1] - x[i]) for i in range(n - 1))
    typical = diffs[int(0.99 * len(diffs))]
    seam = abs(x[0] - x[-1])
    check(seam <= typical, "BGM1 seam step %d <= 99th percentile step %d" % (seam, typical))
    # slope continuity: the second difference across the seam is like any other
    d2 = abs((x[0] - x[-1]) - (x[-1] - x[-2]))
    d2s = sorted(abs(x[i + 2] - 2 * x[i + 1] + x[i]) for i in range(0, n - 2, 7))
    check(d2 <= d2s[int(0.99 * len(d2s))], "BGM1 seam curvature %d is ordinary" % d2)

    rate, y = samples(os.path.join(folder, "Match.wav"))
    check(0.1 <= len(y) / rate <= 0.35, "Match lasts %.3f s" % (len(y) / rate))
    check(abs(y[0]) < 200 and abs(y[-1]) < 200, "Match starts %d and ends %d near silence" % (y[0], y[-1]))
    head = max(abs(v) for v in y[:20])
    check(head < 3000, "Match rises smoothly (first 20 samples peak %d)" % head)
    # the effects: (name, shortest, longest seconds)
    for name, shortest, longest in (("Tap.wav", 0.04, 0.15), ("Button.wav", 0.06, 0.2),
                                    ("Win.wav", 0.6, 1.6), ("Lose.wav", 0.6, 1.6)):
        path = os.path.join(folder, name)
        st = sox_stats(path)
        rate, z = samples(path)
        seconds = len(z) / rate
        check(shortest <= seconds <= longest, "%s lasts %.3f s (%.2f to %.2f)" % (name, seconds, shortest, longest))
        check(st["Pk lev dB"] < -1.0, "%s peak %.2f dBFS below -1 dBFS" % (name, st["Pk lev dB"]))
        check(st["Pk lev dB"] > -12.0, "%s peak %.2f dBFS is audible" % (name, st["Pk lev dB"]))
        clipped = sum(1 for v in z if abs(v) >= 32767)
        check(clipped == 0, "%s has %d clipped samples" % (name, clipped))
        check(abs(st["DC offset"]) < 0.01, "%s DC offset %.5f" % (name, st["DC offset"]))
        edge = max(1, rate // 1000)   # the first and last millisecond
        start, end = max(abs(v) for v in z[:edge]), max(abs(v) for v in z[-edge:])
        check(start < 1000 and end < 300, "%s starts (%d) and ends (%d) near silence" % (name, start, end))
        check(abs(z[0]) < 50 and abs(z[-1]) < 50, "%s first and last samples %d, %d" % (name, z[0], z[-1]))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
