#!/usr/bin/env python3
"""Draws the game's UI art (buttons, panels, icons, bars, backgrounds) as PNGs under content/Art/UI.

Shapes are signed-distance fields sampled once per pixel with a one-pixel soft edge, so every picture is
anti-aliased without a drawing library. Run from anywhere: python3 tools/ui-art/make_ui_art.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "Art", "UI")

# One palette for every screen.
GREEN = (76, 196, 107)
ORANGE = (255, 159, 46)
BLUE = (61, 165, 245)
PURPLE = (155, 107, 255)
RED = (255, 92, 92)
GRAY = (170, 176, 190)
CREAM = (255, 253, 247)
INK = (58, 53, 80)
GOLD = (255, 205, 60)
WHITE = (255, 255, 255)


def save(name, w, h, px):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            r, g, b, a = px[y * w + x]
            raw += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))
    def chunk(kind, body):
        c = struct.pack(">I", len(body)) + kind + body
        return c + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    path = os.path.join(OUT, name + ".png")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def clamp(v):
    return max(0, min(255, int(round(v))))


def cover(d):
    """Coverage of a pixel whose centre lies at signed distance d (negative inside)."""
    return max(0.0, min(1.0, 0.5 - d))


def blend(dst, src, a):
    if a <= 0:
        return dst
    r, g, b, da = dst
    sa = a
    oa = sa + da / 255.0 * (1 - sa)
    if oa <= 0:
        return (0, 0, 0, 0)
    mix = lambda s, d: (s * sa + d * (da / 255.0) * (1 - sa)) / oa
    return (mix(src[0], r), mix(src[1], g), mix(src[2], b), oa * 255)


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [(0, 0, 0, 0)] * (w * h)

    def fill(self, sdf, colour, alpha=1.0, shade=None):
        """Paints where sdf(x, y) < 0.5; shade(x, y) may give a per-pixel colour."""
        w = self.w
        for y in range(self.h):
            for x in range(w):
                a = cover(sdf(x + 0.5, y + 0.5)) * alpha
                if a > 0:
                    c = shade(x + 0.5, y + 0.5) if shade else colour
                    i = y * w + x
                    self.px[i] = blend(self.px[i], c, a)

    def save(self, name):
        save(name, self.w, self.h, self.px)


# Signed distances.
def rrect(cx, cy, hw, hh, r):
    def f(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return f


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, t):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - t


def seg(ax, ay, bx, by, t):
    def f(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        h = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * h, py - vy * h) - t
    return f


def poly(pts):
    def f(x, y):
        d = float("inf")
        inside = False
        n = len(pts)
        for i in range(n):
            ax, ay = pts[i]
            bx, by = pts[(i + 1) % n]
            vx, vy, wx, wy = bx - ax, by - ay, x - ax, y - ay
            h = max(0, min(1, (wx * vx + wy * vy) / (vx * vx + vy * vy or 1)))
            d = min(d, math.hypot(wx - vx * h, wy - vy * h))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -d if inside else d
    return f


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def minus(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def star_pts(cx, cy, ro, ri, n=5, rot=-math.pi / 2):
    pts = []
    for i in range(n * 2):
        r = ro if i % 2 == 0 else ri
        t = rot + i * math.pi / n
        pts.append((cx + r * math.cos(t), cy + r * math.sin(t)))
    return pts


def lighter(c, k):
    return tuple(v + (255 - v) * k for v in c)


def darker(c, k):
    return tuple(v * (1 - k) for v in c)


def vgrad(top, bottom, h):
    return lambda x, y: tuple(top[i] + (bottom[i] - top[i]) * (y / h) for i in range(3))


def button(name, colour, w, h):
    """A raised rounded button: darker lip below, light gradient face, soft highlight."""
    c = Canvas(w, h)
    r = h * 0.42
    c.fill(rrect(w / 2, h / 2 + 3, w / 2 - 2, h / 2 - 4, r), darker(colour, 0.3))
    c.fill(rrect(w / 2, h / 2 - 2, w / 2 - 2, h / 2 - 5, r), colour,
           shade=vgrad(lighter(colour, 0.25), colour, h))
    c.fill(rrect(w / 2, h * 0.3, w / 2 - h * 0.35, h * 0.1, h * 0.1), WHITE, alpha=0.25)
    c.save(name)


def round_button(name, colour, s=128):
    c = Canvas(s, s)
    c.fill(circle(s / 2, s / 2 + 3, s / 2 - 3), darker(colour, 0.3))
    c.fill(circle(s / 2, s / 2 - 1, s / 2 - 5), colour, shade=vgrad(lighter(colour, 0.3), colour, s))
    c.save(name)


def panel(name, w, h, colour=CREAM, border=(255, 196, 110)):
    c = Canvas(w, h)
    r = min(w, h) * 0.09
    c.fill(rrect(w / 2, h / 2 + 4, w / 2 - 3, h / 2 - 6, r), (0, 0, 0), alpha=0.18)
    c.fill(rrect(w / 2, h / 2, w / 2 - 3, h / 2 - 6, r), border)
    c.fill(rrect(w / 2, h / 2, w / 2 - 9, h / 2 - 12, r * 0.8), colour)
    c.save(name)


def plain(name, w, h, colour, r):
    c = Canvas(w, h)
    c.fill(rrect(w / 2, h / 2, w / 2 - 1, h / 2 - 1, r), colour)
    c.save(name)


def icon(name, shapes, s=128):
    c = Canvas(s, s)
    for sdf, col in shapes:
        c.fill(sdf, col)
    c.save("Icons/" + name)


def gear(s):
    m = s / 2
    teeth = [seg(m + math.cos(a) * s * 0.2, m + math.sin(a) * s * 0.2, m + math.cos(a) * s * 0.36,
                 m + math.sin(a) * s * 0.36, s * 0.07) for a in [i * math.pi / 4 for i in range(8)]]
    body = union(circle(m, m, s * 0.27), *teeth)
    return minus(body, circle(m, m, s * 0.11))


def replay(s):
    m = s / 2
    arc = lambda x, y: max(abs(math.hypot(x - m, y - m) - s * 0.24) - s * 0.065,
                           -(math.atan2(y - m, x - m) + 2.2) if math.atan2(y - m, x - m) < -1.3 else -1)
    head = poly([(m + s * 0.06, m - s * 0.40), (m + s * 0.30, m - s * 0.24), (m + s * 0.04, m - s * 0.08)])
    return union(arc, head)


def bars(s):
    return union(*[rrect(s / 2, s * (0.3 + 0.2 * i), s * 0.26, s * 0.055, s * 0.05) for i in range(3)])


def bulb(s):
    m = s / 2
    return union(circle(m, m - s * 0.07, s * 0.22), rrect(m, m + s * 0.2, s * 0.11, s * 0.1, s * 0.03),
                 rrect(m, m + s * 0.34, s * 0.08, s * 0.035, s * 0.03))


def cross(s):
    m, k = s / 2, s * 0.22
    return union(seg(m - k, m - k, m + k, m + k, s * 0.075), seg(m - k, m + k, m + k, m - k, s * 0.075))


def back(s):
    m = s / 2
    return union(seg(m - s * 0.2, m, m + s * 0.24, m, s * 0.07), seg(m - s * 0.2, m, m, m - s * 0.2, s * 0.07),
                 seg(m - s * 0.2, m, m, m + s * 0.2, s * 0.07))


def speaker(s):
    m = s / 2
    box = poly([(s * 0.22, m - s * 0.1), (s * 0.36, m - s * 0.1), (s * 0.54, m - s * 0.27), (s * 0.54, m + s * 0.27),
                (s * 0.36, m + s * 0.1), (s * 0.22, m + s * 0.1)])
    wave = lambda x, y: max(abs(math.hypot(x - s * 0.52, y - m) - s * 0.2) - s * 0.04, -(x - s * 0.62))
    return union(box, wave)


def note(s):
    return union(circle(s * 0.36, s * 0.7, s * 0.12), circle(s * 0.68, s * 0.62, s * 0.12),
                 seg(s * 0.46, s * 0.7, s * 0.46, s * 0.24, s * 0.045), seg(s * 0.78, s * 0.62, s * 0.78, s * 0.16, s * 0.045),
                 poly([(s * 0.42, s * 0.2), (s * 0.82, s * 0.1), (s * 0.82, s * 0.24), (s * 0.42, s * 0.34)]))


def phone(s):
    m = s / 2
    body = minus(rrect(m, m, s * 0.15, s * 0.26, s * 0.05), rrect(m, m - s * 0.02, s * 0.1, s * 0.18, s * 0.02))
    waves = union(seg(s * 0.2, m - s * 0.12, s * 0.2, m + s * 0.12, s * 0.035), seg(s * 0.8, m - s * 0.12, s * 0.8, m + s * 0.12, s * 0.035))
    return union(body, waves)


def envelope(s):
    m = s / 2
    frame = minus(rrect(m, m, s * 0.3, s * 0.21, s * 0.04), rrect(m, m, s * 0.24, s * 0.15, s * 0.02))
    return union(frame, seg(m - s * 0.26, m - s * 0.16, m, m + s * 0.04, s * 0.04), seg(m + s * 0.26, m - s * 0.16, m, m + s * 0.04, s * 0.04))


def shield(s):
    m = s / 2
    return poly([(m, s * 0.16), (m + s * 0.26, s * 0.26), (m + s * 0.22, s * 0.6), (m, s * 0.84),
                 (m - s * 0.22, s * 0.6), (m - s * 0.26, s * 0.26)])


def home(s):
    m = s / 2
    return union(poly([(m, s * 0.18), (m + s * 0.32, s * 0.48), (m - s * 0.32, s * 0.48)]),
                 minus(rrect(m, s * 0.62, s * 0.2, s * 0.18, s * 0.02), rrect(m, s * 0.7, s * 0.06, s * 0.11, s * 0.01)))


def padlock(s):
    m = s / 2
    shackle = lambda x, y: max(abs(math.hypot(x - m, y - s * 0.42) - s * 0.15) - s * 0.05, y - s * 0.44)
    legs = union(seg(m - s * 0.15, s * 0.42, m - s * 0.15, s * 0.52, s * 0.05), seg(m + s * 0.15, s * 0.42, m + s * 0.15, s * 0.52, s * 0.05))
    body = minus(rrect(m, s * 0.64, s * 0.24, s * 0.18, s * 0.05), circle(m, s * 0.62, s * 0.05))
    return union(shackle, legs, body)


def play_tri(s):
    return poly([(s * 0.36, s * 0.24), (s * 0.78, s * 0.5), (s * 0.36, s * 0.76)])


def check(s):
    return union(seg(s * 0.24, s * 0.52, s * 0.42, s * 0.7, s * 0.07), seg(s * 0.42, s * 0.7, s * 0.78, s * 0.32, s * 0.07))


def ad_mark(name, s=96):
    """A small gold badge with a play sign: watching a video pays for this."""
    c = Canvas(s, s)
    c.fill(circle(s / 2, s / 2, s / 2 - 2), darker(GOLD, 0.25))
    c.fill(circle(s / 2, s / 2 - 2, s / 2 - 6), GOLD)
    c.fill(poly([(s * 0.4, s * 0.3), (s * 0.7, s * 0.48), (s * 0.4, s * 0.66)]), WHITE)
    c.save(name)


def star(name, colour, rim, s=128):
    c = Canvas(s, s)
    c.fill(poly(star_pts(s / 2, s / 2 + 4, s * 0.46, s * 0.21)), rim)
    c.fill(poly(star_pts(s / 2, s / 2, s * 0.42, s * 0.19)), colour)
    c.save(name)


def background(name, top, bottom, blobs, w=270, h=480):
    c = Canvas(w, h)
    c.fill(lambda x, y: -1, None, shade=vgrad(top, bottom, h))
    for (x, y, r, col, a) in blobs:
        c.fill(circle(x, y, r), col, alpha=a)
    c.save(name)


def logo(name, s=256):
    c = Canvas(s, s)
    c.fill(circle(s / 2, s / 2, s / 2 - 4), WHITE, alpha=0.9)
    # An eraser block tilted over a wiped stroke.
    c.fill(seg(s * 0.2, s * 0.72, s * 0.72, s * 0.72, s * 0.05), (210, 215, 230))
    body = poly([(s * 0.3, s * 0.55), (s * 0.58, s * 0.25), (s * 0.8, s * 0.45), (s * 0.52, s * 0.75)])
    c.fill(body, (255, 130, 150))
    c.fill(poly([(s * 0.3, s * 0.55), (s * 0.43, s * 0.41), (s * 0.65, s * 0.61), (s * 0.52, s * 0.75)]), BLUE)
    c.save(name)


def main():
    for name, col in (("btn_green", GREEN), ("btn_orange", ORANGE), ("btn_blue", BLUE), ("btn_purple", PURPLE),
                      ("btn_gray", GRAY), ("btn_red", RED)):
        button(name, col, 260, 80)
    for name, col in (("round_blue", BLUE), ("round_green", GREEN), ("round_orange", ORANGE), ("round_red", RED),
                      ("round_purple", PURPLE), ("round_gray", GRAY)):
        round_button(name, col)
    panel("panel_tall", 300, 400)
    panel("panel_wide", 300, 220)
    panel("panel_row", 320, 110, colour=WHITE, border=(190, 215, 245))
    panel("panel_notice", 300, 360, border=(150, 210, 130))
    plain("bar_bg", 300, 40, (225, 230, 240), 18)
    plain("bar_fill", 300, 40, GREEN, 18)
    plain("strip", 240, 80, WHITE, 32)
    plain("badge", 64, 64, RED, 32)
    plain("dim", 8, 8, (20, 20, 40), 0)
    ad_mark("ad_mark")
    star("star_on", GOLD, darker(GOLD, 0.3))
    star("star_off", (215, 220, 232), (185, 190, 205))
    for name, fn in (("gear", gear), ("replay", replay), ("list", bars), ("bulb", bulb), ("close", cross),
                     ("back", back), ("sound", speaker), ("music", note), ("vibrate", phone), ("mail", envelope),
                     ("shield", shield), ("home", home), ("lock", padlock), ("play", play_tri), ("check", check)):
        icon(name, [(fn(128), WHITE)])
    icon("dot_done", [(circle(64, 64, 40), GREEN), (check(128), WHITE)])
    icon("dot_todo", [(circle(64, 64, 40), (215, 220, 232)), (circle(64, 64, 26), WHITE)])
    background("bg_game", (191, 230, 255), (236, 248, 255),
               [(40, 70, 50, WHITE, 0.5), (230, 140, 70, WHITE, 0.35), (90, 420, 90, (200, 240, 210), 0.6), (250, 450, 70, (200, 240, 210), 0.6)])
    background("bg_splash", (255, 214, 140), (255, 160, 120),
               [(60, 90, 60, WHITE, 0.3), (220, 380, 90, WHITE, 0.25), (240, 60, 30, WHITE, 0.3)])
    logo("logo")


if __name__ == "__main__":
    main()
