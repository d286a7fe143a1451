#!/usr/bin/env python3
"""Synthesises the game's five audio clips as 16-bit mono WAV files.

    python3 tools/audio/make_clips.py [OUT_DIR]     (default: content/Audio)

The two music clips loop cleanly: their length is a whole number of bars and note tails that run past
the end are wrapped round to the start, so the last sample leads into the first.
Only the standard library is used; the output is the same on every run.
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


class Track:
    def __init__(self, seconds, loop=False):
        self.n = int(round(seconds * RATE))
        self.buf = [0.0] * self.n
        self.loop = loop

    def add(self, start, samples, gain=1.0):
        s = int(round(start * RATE))
        for i, v in enumerate(samples):
            j = s + i
            if j >= self.n:
                if not self.loop:
                    break
                j %= self.n
            self.buf[j] += v * gain

    def normalise(self, peak=0.85):
        m = max(1e-9, max(abs(v) for v in self.buf))
        self.buf = [v * peak / m for v in self.buf]

    def fade_out(self, seconds):
        k = int(seconds * RATE)
        for i in range(k):
            self.buf[self.n - 1 - i] *= i / k

    def write(self, path):
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, v)) * 32767)) for v in self.buf))


def envelope(i, n, attack, release):
    t = i / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    r = min(1.0, (n - i) / (release * RATE)) if release > 0 else 1.0
    return a * r


def pad(freq, seconds):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        v = math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(2 * math.pi * freq * 2.003 * t) + 0.15 * math.sin(2 * math.pi * freq * 0.998 * t)
        out.append(v * envelope(i, n, 0.25, 0.5) * 0.6)
    return out


def pluck(freq, seconds, decay=6.0, bright=0.4):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        v = math.sin(2 * math.pi * freq * t) + bright * math.sin(2 * math.pi * freq * 2 * t) + bright * 0.4 * math.sin(2 * math.pi * freq * 3 * t)
        out.append(v * math.exp(-decay * t) * envelope(i, n, 0.004, 0.05))
    return out


def bell(freq, seconds, decay=3.0):
    # Inharmonic partials give the metallic colour.
    partials = [(1.0, 1.0), (2.76, 0.45), (5.4, 0.25), (8.93, 0.12)]
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        v = sum(a * math.sin(2 * math.pi * freq * p * t) * math.exp(-decay * p ** 0.5 * t) for p, a in partials)
        out.append(v * envelope(i, n, 0.002, 0.05))
    return out


def jingle(seconds, rng):
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        noise = rng.uniform(-1, 1)
        out.append(noise * math.exp(-40 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * 7000 * t)))
    return out


def bg():
    beat = 60 / 96
    bars = [(48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [59, 62, 67])]
    tr = Track(len(bars) * 2 * 4 * beat, loop=True)
    arp = [0, 1, 2, 1, 2, 1, 0, 2]
    for rep in range(2):
        for b, (bass, chord) in enumerate(bars):
            t0 = (rep * len(bars) + b) * 4 * beat
            for note in chord:
                tr.add(t0, pad(midi(note), 4 * beat + 0.4), 0.16)
            tr.add(t0, pluck(midi(bass), 2 * beat, decay=2.5, bright=0.2), 0.35)
            tr.add(t0 + 2 * beat, pluck(midi(bass + 7), 2 * beat, decay=2.5, bright=0.2), 0.28)
            for k, idx in enumerate(arp):
                tr.add(t0 + k * beat / 2, pluck(midi(chord[idx] + 12), 0.6, decay=7), 0.22)
    tr.normalise(0.7)
    return tr


def chrismas():
    rng = random.Random(7)
    beat = 60 / 120
    melody = [76, 76, 79, 76, 74, 72, 74, 76, 77, 77, 76, 74, 72, 74, 72, 67,
              72, 76, 79, 81, 79, 77, 76, 74, 72, 74, 76, 79, 77, 74, 72, 72]
    chords = [[60, 64, 67], [65, 69, 72], [67, 71, 74], [60, 64, 67]]
    tr = Track(len(melody) * beat, loop=True)
    for k, note in enumerate(melody):
        tr.add(k * beat, bell(midi(note), 1.4), 0.3)
        tr.add(k * beat, jingle(0.15, rng), 0.05)
        tr.add(k * beat + beat / 2, jingle(0.1, rng), 0.03)
    for b in range(len(melody) // 4):
        ch = chords[b % len(chords)]
        for note in ch:
            tr.add(b * 4 * beat, pad(midi(note - 12), 4 * beat + 0.3), 0.12)
        tr.add(b * 4 * beat, pluck(midi(ch[0] - 24), 2 * beat, decay=2.5, bright=0.1), 0.3)
    tr.normalise(0.7)
    return tr


def button():
    tr = Track(0.09)
    n = tr.n
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = 1100 - 500 * (t / 0.09)
        phase += 2 * math.pi * f / RATE
        tr.buf[i] = math.sin(phase) * math.exp(-45 * t) * envelope(i, n, 0.002, 0.01)
    tr.normalise(0.6)
    return tr


def win():
    tr = Track(1.8)
    for k, note in enumerate([72, 76, 79, 84]):
        tr.add(k * 0.11, pluck(midi(note), 1.2, decay=3.5, bright=0.5), 0.4)
    for note in [72, 76, 79, 84]:
        tr.add(0.44, pad(midi(note), 1.3), 0.12)
    rng = random.Random(3)
    for k in range(10):
        tr.add(0.5 + k * 0.08, pluck(midi(96 + rng.choice([0, 4, 7, 12])), 0.3, decay=12), 0.08)
    tr.fade_out(0.2)
    tr.normalise(0.8)
    return tr


def win_chrismas():
    rng = random.Random(11)
    tr = Track(2.2)
    for k, note in enumerate([79, 83, 86, 91, 95]):
        tr.add(k * 0.12, bell(midi(note), 1.6, decay=2.5), 0.35)
    for k in range(12):
        tr.add(k * 0.09, jingle(0.12, rng), 0.06)
    for note in [67, 71, 74]:
        tr.add(0.6, pad(midi(note), 1.5), 0.1)
    tr.fade_out(0.3)
    tr.normalise(0.8)
    return tr


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "content", "Audio")
    os.makedirs(out, exist_ok=True)
    for name, make in [("BG", bg), ("Button", button), ("Chrismas", chrismas), ("Win", win), ("Win Chrismas", win_chrismas)]:
        path = os.path.join(out, name + ".wav")
        tr = make()
        tr.write(path)
        print(f"{path}: {tr.n / RATE:.2f} s")


if __name__ == "__main__":
    main()
