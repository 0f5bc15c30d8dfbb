#!/usr/bin/env python3
"""Synthesizes the game's two sounds with the standard library only.

  BGM1.wav  - a calm music loop (16 bars in C major at 90 beats a minute,
              22050 Hz, 16-bit mono). Every voice is rendered into a circular
              buffer (a note that rings past the end continues at the start)
              and the echo/reverb run twice round the loop, so the last sample
              leads into the first exactly as any other pair of samples.
  Match.wav - a short bright pop (0.2 s, 44100 Hz, 16-bit mono) that starts and
              ends at silence.
  Tap.wav, Button.wav, Win.wav, Lose.wav - the effects of a tap on a tile, a
              button press, a won and a lost level, in C major like the music
              (44100 Hz, 16-bit mono), each rising from and fading to silence.

usage: synth.py <output folder>
"""
import array
import math
import os
import sys
import wave

TAU = 2 * math.pi


def midi_hz(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def write_wav(path, rate, samples):
    data = array.array("h", (max(-32767, min(32767, int(round(s * 32767)))) for s in samples))
    if sys.byteorder != "little":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(data.tobytes())


# ------------------------------------------------------------------ music
RATE = 22050
BEAT = RATE * 2 // 3            # 90 beats a minute: 14700 samples a beat
BAR = 4 * BEAT
BARS = 16
N = BARS * BAR                  # 940800 samples, 42.67 s

# chord per bar as MIDI notes (root first); C G/B Am F | C Em F G, twice,
# the second half ending on G so that the loop turns back to C
C, G_B, AM, F, EM, G, DM = ([48, 60, 64, 67], [47, 59, 62, 67], [45, 57, 60, 64], [41, 57, 60, 65],
                            [40, 55, 59, 64], [43, 55, 59, 62], [38, 57, 62, 65])
CHORDS = [C, G_B, AM, F, C, EM, F, G, C, G_B, AM, F, DM, EM, F, G]

# lead melody: (bar, beat, length in beats, MIDI note), heard in bars 8..15
MELODY = [
    (8, 0, 1.5, 76), (8, 1.5, 0.5, 74), (8, 2, 2, 72),
    (9, 0, 1.5, 74), (9, 1.5, 0.5, 72), (9, 2, 2, 71),
    (10, 0, 1, 72), (10, 1, 1, 76), (10, 2, 2, 79),
    (11, 0, 2, 77), (11, 2, 1, 76), (11, 3, 1, 74),
    (12, 0, 1.5, 74), (12, 1.5, 0.5, 76), (12, 2, 2, 77),
    (13, 0, 1.5, 79), (13, 1.5, 0.5, 76), (13, 2, 2, 71),
    (14, 0, 1, 72), (14, 1, 1, 74), (14, 2, 2, 76),
    (15, 0, 3, 74), (15, 3, 1, 71),
]


def add_note(buf, start, length, hz, amp, attack, release, partials, decay=None):
    """Adds one note to the circular buffer. `partials` is a list of
    (frequency multiple, relative amplitude); `decay` (seconds) makes a
    plucked/bell note, otherwise the note is held for `length` samples."""
    total = length + int(release * RATE)
    a = max(1, int(attack * RATE))
    r = max(1, int(release * RATE))
    w = [(TAU * hz * m / RATE, g) for m, g in partials if hz * m < RATE * 0.45]
    k_decay = 1.0 / (decay * RATE) if decay else 0.0
    n = len(buf)
    for i in range(total):
        if i < a:
            env = 0.5 - 0.5 * math.cos(math.pi * i / a)
        elif i < length:
            env = 1.0
        else:
            env = 0.5 + 0.5 * math.cos(math.pi * (i - length) / r)
        if k_decay:
            env *= math.exp(-i * k_decay)
        s = 0.0
        for dw, g in w:
            s += g * math.sin(dw * i)
        buf[(start + i) % n] += amp * env * s


def circular_echo(x, delay, feedback, mix):
    """Feedback echo that runs round the loop twice so the result is periodic."""
    n = len(x)
    line = [0.0] * delay
    out = [0.0] * n
    p = 0
    for lap in range(2):
        for i in range(n):
            d = line[p]
            line[p] = x[i] + d * feedback
            p = (p + 1) % delay
            if lap:
                out[i] = x[i] + mix * d
    return out


def circular_reverb(x, mix):
    """A small Schroeder-style reverb (parallel damped combs), periodic."""
    n = len(x)
    combs = [(1557, 0.78), (1617, 0.77), (1491, 0.79), (1422, 0.80)]
    wet = [0.0] * n
    for length, fb in combs:
        line = [0.0] * length
        p = 0
        lp = 0.0
        for lap in range(2):
            for i in range(n):
                y = line[p]
                lp = 0.6 * y + 0.4 * lp          # damping: highs die first
                line[p] = x[i] + lp * fb
                p += 1
                if p == length:
                    p = 0
                if lap:
                    wet[i] += y
    return [x[i] + mix * 0.25 * wet[i] for i in range(n)]


def one_pole_lowpass_periodic(x, alpha):
    y = x[-1]
    out = [0.0] * len(x)
    for lap in range(2):
        for i, s in enumerate(x):
            y += alpha * (s - y)
            if lap:
                out[i] = y
    return out


def make_bgm():
    pad = [0.0] * N
    bass = [0.0] * N
    bells = [0.0] * N
    lead = [0.0] * N
    soft = [(1, 1.0), (2, 0.18), (3, 0.07)]              # warm, nearly sine
    bell = [(1, 1.0), (2, 0.35), (3, 0.12), (4.01, 0.10)]  # kalimba-like pluck
    for b, chord in enumerate(CHORDS):
        t0 = b * BAR
        for note in chord[1:]:
            add_note(pad, t0, BAR, midi_hz(note), 0.055, 0.45, 0.9, soft)
        add_note(bass, t0, 2 * BEAT - 800, midi_hz(chord[0]), 0.20, 0.02, 0.25, [(1, 1.0), (2, 0.25)])
        add_note(bass, t0 + 2 * BEAT, 2 * BEAT - 800, midi_hz(chord[0] + 12 if b % 2 else chord[0]),
                 0.15, 0.02, 0.25, [(1, 1.0), (2, 0.25)])
        # eighth-note arpeggio, a gentle up-and-down figure an octave up
        tones = [chord[1] + 12, chord[2] + 12, chord[3] + 12, chord[1] + 24]
        figure = [0, 1, 2, 3, 2, 1, 2, 1] if b % 4 != 3 else [0, 2, 1, 3, 2, 3, 1, 2]
        for e, k in enumerate(figure):
            amp = 0.085 if e % 2 == 0 else 0.06
            add_note(bells, t0 + e * BEAT // 2, BEAT // 4, midi_hz(tones[k]), amp, 0.004, 0.5, bell, decay=0.45)
    for bar, beat, length, note in MELODY:
        start = bar * BAR + int(beat * BEAT)
        add_note(lead, start, int(length * BEAT) - 600, midi_hz(note), 0.11, 0.03, 0.35,
                 [(1, 1.0), (2, 0.22), (3, 0.05)], decay=1.6)
    bells = circular_echo(bells, 3 * BEAT // 4, 0.32, 0.45)   # dotted-eighth echo
    lead = circular_echo(lead, 3 * BEAT // 4, 0.28, 0.35)
    mix = [pad[i] + bass[i] + bells[i] + lead[i] for i in range(N)]
    mix = circular_reverb(mix, 0.55)
    mix = one_pole_lowpass_periodic(mix, 0.55)
    peak = max(abs(s) for s in mix)
    gain = 0.6 / peak                                    # peak at -4.4 dBFS
    return [s * gain for s in mix]


# ------------------------------------------------------------------ pop
def make_match():
    rate = 44100
    n = int(0.2 * rate)
    out = []
    phase = 0.0
    phase2 = 0.0
    for i in range(n):
        t = i / rate
        f = 700 + 900 * (1 - math.exp(-t / 0.018))      # quick upward chirp
        phase += TAU * f / rate
        phase2 += TAU * 2637.0 / rate                   # E7 sparkle
        attack = min(1.0, t / 0.004)
        attack = 0.5 - 0.5 * math.cos(math.pi * attack)
        body = math.exp(-t / 0.045)
        ts = t - 0.010                                  # sparkle enters smoothly after 10 ms
        spark = 0.0 if ts <= 0 else min(1.0, ts / 0.004) * math.exp(-ts / 0.06)
        s = attack * (0.75 * body * math.sin(phase) + 0.28 * spark * math.sin(phase2))
        fade = 1.0 if i < n - 441 else 0.5 - 0.5 * math.cos(math.pi * (n - 1 - i) / 441)
        out.append(s * fade)
    peak = max(abs(s) for s in out)
    return rate, [s * 0.8 / peak for s in out]


# ------------------------------------------------------------------ effects
FX_RATE = 44100


def shaped(seconds, voices, fade_in=0.003, fade_out=0.012, level=0.7):
    """Renders plucked voices (start s, MIDI note, amplitude, decay s, partials)
    with a raised-cosine rise and fall at the ends, normalized to `level`."""
    n = int(seconds * FX_RATE)
    out = [0.0] * n
    for start, note, amp, decay, partials in voices:
        hz = midi_hz(note)
        i0 = int(start * FX_RATE)
        a = int(0.004 * FX_RATE)
        for i in range(i0, n):
            t = (i - i0) / FX_RATE
            env = (0.5 - 0.5 * math.cos(math.pi * min(1.0, (i - i0) / a))) * math.exp(-t / decay)
            s = 0.0
            for m, g in partials:
                s += g * math.sin(TAU * hz * m * t)
            out[i] += amp * env * s
    fi, fo = int(fade_in * FX_RATE), int(fade_out * FX_RATE)
    for i in range(n):
        if i < fi:
            out[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
        if i >= n - fo:
            out[i] *= 0.5 - 0.5 * math.cos(math.pi * (n - 1 - i) / fo)
    peak = max(abs(v) for v in out)
    return [v * level / peak for v in out]


WOOD = [(1, 1.0), (2.76, 0.25), (5.4, 0.08)]      # a marimba-like knock
BELL = [(1, 1.0), (2, 0.3), (3, 0.1), (4.01, 0.08)]
SOFT = [(1, 1.0), (2, 0.15)]


def make_tap():
    # G5 knock with a touch of C6: short and dry, so quick taps do not blur
    return shaped(0.09, [(0, 79, 1.0, 0.025, WOOD), (0.004, 84, 0.35, 0.018, WOOD)], level=0.55)


def make_button():
    # a two-note blip, E6 then G6
    return shaped(0.13, [(0, 88, 0.9, 0.03, SOFT), (0.045, 91, 0.8, 0.035, SOFT)], level=0.5)


def make_win():
    # C5 E5 G5 then a ringing C6 over a soft C major chord
    notes = [(0.0, 72, 0.8), (0.11, 76, 0.8), (0.22, 79, 0.85), (0.36, 84, 1.0)]
    voices = [(t, n, a, 0.35 if n < 84 else 0.6, BELL) for t, n, a in notes]
    voices += [(0.36, 60, 0.35, 0.7, SOFT), (0.36, 64, 0.25, 0.7, SOFT), (0.36, 67, 0.25, 0.7, SOFT)]
    return shaped(1.3, voices, fade_out=0.25, level=0.7)


def make_lose():
    # a gentle falling G4 E4 D4 C4, soft and low so a loss does not sting
    notes = [(0.0, 67), (0.16, 64), (0.32, 62), (0.5, 60)]
    voices = [(t, n, 0.8, 0.3 if n != 60 else 0.55, SOFT) for t, n in notes]
    voices.append((0.5, 48, 0.4, 0.6, SOFT))
    return shaped(1.25, voices, fade_out=0.3, level=0.6)


EFFECTS = {"Tap.wav": make_tap, "Button.wav": make_button, "Win.wav": make_win, "Lose.wav": make_lose}


if __name__ == "__main__":
    out_dir = sys.argv[1]
    os.makedirs(out_dir, exist_ok=True)
    rate, pop = make_match()
    write_wav(os.path.join(out_dir, "Match.wav"), rate, pop)
    for name, make in EFFECTS.items():
        write_wav(os.path.join(out_dir, name), FX_RATE, make())
    write_wav(os.path.join(out_dir, "BGM1.wav"), RATE, make_bgm())
    print("sounds written to", out_dir)
