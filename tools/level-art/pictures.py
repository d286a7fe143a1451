"""Level pictures: every drawn object of a level template becomes an SVG under tools/art/svg/Levels and its
sprite refers to the PNG that tools/art/Render makes of it (content/Art/Levels/<template>/<id>.png).

The generator keeps where things are and how they collide; this module decides what they look like.
Characters are drawn whole on their main object (a face that reacts sits on the objects the template
shows at a win or a loss); small parts that only decorated a character are folded into it.

    python3 tools/level-art/pictures.py      dresses the hand-written templates (make_levels.py dresses its own)
"""
import json
import math
import os
import re

from svg import read_meta, Pen, PPU, LINE, INK, light, dark, mix, solid, alpha, outline, eyes, mouth, cheeks, scatter, f

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "content", "Resources")
SVG = os.path.join(ROOT, "tools", "art", "svg", "Levels")
S = 0.9

PAD = 0.15                   # margin round small parts, template units
HAND_TIP = (-0.22, 0.36)     # where the fingertip is on hand.png, template units at its shipped size of 0.8
HAND_SIZE = 0.8


# ---------------------------------------------------------------- generic looks

def sized(o):
    sp = o["sprite"]
    return sp["size"][0], sp["size"][1]


def plain(o, p, w, h):
    """The object's own shape, outlined and softly shaded."""
    sp = o["sprite"]
    c = sp.get("color", "#FFFFFF")
    shape = sp["shape"]
    i = LINE / 2
    if shape == "circle":
        p.ellipse(0, 0, w / 2 - i, h / 2 - i, c)
        if w > 0.25: p.shine(-w * 0.16, h * 0.18, w * 0.14, h * 0.09, 0.35 * alpha(c))
    elif shape == "poly":
        pts = sp["points"]
        k = 1 - LINE / max(0.1, min(w, h))
        p.poly([(a * k, b * k) for a, b in pts], c)
    else:
        p.rect(0, 0, w - LINE, h - LINE, c)


def backdrop(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0, line=False, shade=False)
    p.raw(f'<rect x="{f(-w / 2)}" y="{f(-h / 2)}" width="{f(w)}" height="{f(h)}" fill="{p._grad(c, 0.3, 0.08)}"/>')


def ground(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0, line=False)
    p.rect(0, h / 2 - 0.04, w, 0.08, light(c, 0.35), r=0, line=False, shade=False)
    for i in range(9):
        x = -w / 2 + (i + 0.5) * w / 9 + (0.12 if i % 2 else -0.05)
        p.ellipse(x, h / 2 - 0.3 - 0.25 * (i % 3), 0.07, 0.035, dark(c, 0.15), shade=None, line=False, op=0.6)


def wood(o, p, w, h, full=False):
    """A plank: grain lines and nail heads. Full planks keep every pixel opaque (their bitmap is cut)."""
    c = o["sprite"].get("color", "#A1887F")
    c = mix(solid(c), "#B07A4A", 0.45)
    if full:
        p.rect(0, 0, w, h, outline(c), r=0, line=False, shade=False)
        p.rect(0, 0, w - LINE * 1.2, h - LINE * 1.2, c, r=min(0.05, h / 4), line=False)
    else:
        p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.06, h / 4))
    n = max(1, int(h / 0.12))
    for k in range(n):
        y = -h / 2 + (k + 0.5) * h / n
        p.line([(-w / 2 + 0.15, y), (w / 2 - 0.15, y + 0.01)], dark(c, 0.25), lw=LINE * 0.35, op=0.6)
    if w > 1.0:
        for x in (-w / 2 + 0.16, w / 2 - 0.16):
            p.ellipse(x, 0, 0.035, 0.035, "#6D6D6D", shade=None, line=False)


def stone(o, p, w, h):
    c = o["sprite"].get("color", "#78909C")
    p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.08, w / 4, h / 4))
    if w > 0.4 and h > 0.2:
        for k in range(int(w / 0.45)):
            x = -w / 2 + 0.3 + k * 0.45
            p.line([(x, -h / 2 + 0.06), (x, h / 2 - 0.06)], dark(c, 0.2), lw=LINE * 0.4, op=0.7)
    p.shine(0, h / 2 - 0.05, w * 0.4, 0.02, 0.35)


def post(o, p, w, h):
    c = o["sprite"].get("color", "#795548")
    c = mix(solid(c), "#8D6E63", 0.3)
    p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.05, w / 3))
    p.line([(0, -h / 2 + 0.1), (0, h / 2 - 0.1)], dark(c, 0.2), lw=LINE * 0.4, op=0.7)


def rope(o, p, w, h, full=True):
    c = o["sprite"].get("color", "#BCAAA4")
    p.rect(0, 0, w, h, outline(c), r=0, line=False, shade=False)
    p.rect(0, 0, w, h - LINE * 0.8, c, r=0, line=False)
    k = 0
    x = -w / 2
    while x < w / 2:
        p.line([(x, -h / 2 + 0.02), (x + h * 0.8, h / 2 - 0.02)], dark(c, 0.3), lw=LINE * 0.45)
        x += h * 0.7
        k += 1


def fog(o, p, w, h):
    """A soft cloud bank: puffs round the edge, a flat body that hides everything."""
    c = o["sprite"]["color"]
    shape = o["sprite"].get("shape")
    if shape == "circle":
        p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r", stroke=mix(c, "#90A4AE", 0.6))
    else:
        p.rect(0, 0, w - LINE * 2, h - LINE * 2, c, r=min(0.25, w / 5, h / 5), stroke=mix(c, "#90A4AE", 0.6))
    for k in range(5):
        a = k * 1.3
        p.ellipse(math.cos(a) * w * 0.22, math.sin(a) * h * 0.2, w * 0.13, h * 0.09, "#FFFFFF", shade=None, line=False, op=0.35)


def snow(o, p, w, h):
    c = o["sprite"]["color"]
    if o["sprite"].get("shape") == "circle":
        p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r", stroke="#B0BEC5")
    else:
        p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.2, w / 4, h / 4), stroke="#B0BEC5")
    for k in range(6):
        p.ellipse(-w * 0.3 + k * w * 0.12, -h * 0.05 + 0.08 * (k % 2), 0.03, 0.03, "#B3E5FC", shade=None, line=False, op=0.8)


def soil(o, p, w, h):
    c = o["sprite"]["color"]
    if o["sprite"].get("shape") == "circle":
        p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r")
    else:
        p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.1, h / 4))
    for u, v in scatter(int(w * h * 9) + 2, 2):
        x, y = (u - 0.5) * (w - 0.3), (v - 0.5) * (h - 0.3)
        p.ellipse(x, y, 0.05, 0.03, dark(c, 0.25), shade=None, line=False, op=0.7)


def sand(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.1, h / 4), stroke=dark(c, 0.2))
    for u, v in scatter(int(w * h * 14) + 2, 3):
        x, y = (u - 0.5) * (w - 0.2), (v - 0.5) * (h - 0.2)
        p.ellipse(x, y, 0.025, 0.025, dark(c, 0.2), shade=None, line=False, op=0.7)
    p.path(f"M{f(-w / 2 + 0.2)},{f(h / 2 - 0.15)} Q{f(-w / 4)},{f(h / 2 - 0.05)} 0,{f(h / 2 - 0.15)} T{f(w / 2 - 0.2)},{f(h / 2 - 0.15)}",
           None, stroke=light(c, 0.4), lw=LINE * 0.6)


def leaves(o, p, w, h):
    """A bush of leaves: overlapping rounded clumps with a few leaf veins."""
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, -ry * 0.1, rx * 0.98, ry * 0.88, dark(c, 0.1))
    for k, (a, b, s) in enumerate(((-0.45, 0.25, 0.5), (0.4, 0.3, 0.5), (0.0, 0.45, 0.5), (-0.5, -0.3, 0.45), (0.45, -0.3, 0.45), (0, -0.1, 0.55))):
        p.ellipse(a * rx, b * ry, s * rx, s * ry, light(c, 0.05 * (k % 3)))
    for a, b in ((-0.3, 0.1), (0.3, 0.2), (0.05, -0.3)):
        p.path(f"M{f(a * rx - 0.12)},{f(b * ry - 0.06)} Q{f(a * rx)},{f(b * ry + 0.05)} {f(a * rx + 0.14)},{f(b * ry + 0.08)}", None,
               stroke=light(c, 0.35), lw=LINE * 0.5)


def curtain(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.04)
    n = max(3, int(w / 0.28))
    for k in range(1, n):
        x = -w / 2 + k * w / n
        p.path(f"M{f(x)},{f(h / 2 - 0.08)} Q{f(x + 0.06)},0 {f(x)},{f(-h / 2 + 0.08)}", None, stroke=dark(c, 0.25), lw=LINE * 0.5)
    p.rect(0, h / 2 - 0.07, w, 0.12, "#8D6E63", r=0.05)


def paint(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE * 2, h / 2 - LINE * 2
    pts = []
    for k in range(20):
        a = k * math.pi / 10
        r = 1.0 if k % 2 == 0 else 0.82
        pts.append((math.cos(a) * rx * r, math.sin(a) * ry * r))
    d = "M" + " ".join(f"{f(a)},{f(b)}" for a, b in pts) + " Z"
    p.path(d, c, shade="r")
    p.ellipse(rx * 0.5, -ry * 0.95, 0.08, 0.14, c, shade=None, line=False)
    p.shine(-rx * 0.3, ry * 0.35, rx * 0.2, ry * 0.1, 0.4)


def frost(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.1, stroke="#B3E5FC", shade=False)
    for cx, cy, s in ((-w * 0.3, h * 0.15, 0.25), (w * 0.25, -h * 0.1, 0.3), (w * 0.05, h * 0.25, 0.18)):
        for k in range(6):
            a = k * math.pi / 3
            p.line([(cx, cy), (cx + math.cos(a) * s, cy + math.sin(a) * s)], "#B3E5FC", lw=LINE * 0.5)


def shadow(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=min(0.2, h / 3), line=False, shade=False)
    p.raw(f'<rect x="{f(-w / 2)}" y="{f(-h / 2)}" width="{f(w)}" height="{f(h)}" rx="0.2" fill="{p._grad(c, 0.08, 0.25)}"/>')


def glass(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=min(0.1, w / 4, h / 4), op=0.9)
    p.line([(-w * 0.35, h * 0.3), (-w * 0.15, h * 0.1)], "#FFFFFF", lw=LINE * 0.8, op=0.8)


def ice(o, p, w, h):
    c = o["sprite"].get("color", "#E0F7FA")
    full = "destructible" in o
    if full: p.rect(0, 0, w, h, mix(c, "#4FC3F7", 0.5), r=0, line=False, shade=False)
    p.rect(0, 0, w - LINE * (1.2 if full else 1), h - LINE * (1.2 if full else 1), c, r=min(0.08, h / 4), line=not full, stroke="#4FC3F7")
    p.line([(-w * 0.3, h * 0.2), (-w * 0.1, -h * 0.1), (w * 0.05, h * 0.1)], "#FFFFFF", lw=LINE * 0.6)
    p.shine(w * 0.25, h * 0.2, w * 0.12, h * 0.1, 0.6)


def cup_wall(o, p, w, h):
    c = o["sprite"].get("color", "#42A5F5")
    p.rect(0, 0, w - LINE * 0.6, h - LINE * 0.6, c, r=min(0.04, w / 3, h / 3), lw=LINE * 0.6)


def zone(o, p, w, h):
    """A goal zone: a soft glow, no outline."""
    c = o["sprite"]["color"]
    p.raw(f'<rect x="{f(-w / 2)}" y="{f(-h / 2)}" width="{f(w)}" height="{f(h)}" rx="0.1" fill="{p._grad(solid(c), 0.4, 0)}" opacity="{f(alpha(c))}"/>')


def ball(o, p, w, h):
    c = o["sprite"]["color"]
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, c, shade="r")
    p.path(f"M{f(-r)},0 Q0,{f(r * 0.5)} {f(r)},0", None, stroke=dark(c, 0.3), lw=LINE * 0.6)
    p.shine(-r * 0.35, r * 0.4, r * 0.28, r * 0.18, 0.7)


# ---------------------------------------------------------------- characters and things

def cat_face(p, x, y, s, mood="open", color="#FF9800"):
    """A cat's head (ears, stripes, whiskers) of width 2s at (x, y)."""
    p.poly([(x - s * 0.95, y + s * 0.2), (x - s * 0.75, y + s * 1.05), (x - s * 0.25, y + s * 0.6)], color)
    p.poly([(x + s * 0.95, y + s * 0.2), (x + s * 0.75, y + s * 1.05), (x + s * 0.25, y + s * 0.6)], color)
    p.poly([(x - s * 0.8, y + s * 0.35), (x - s * 0.72, y + s * 0.8), (x - s * 0.45, y + s * 0.55)], "#F8BBD0", shade=None, line=False)
    p.poly([(x + s * 0.8, y + s * 0.35), (x + s * 0.72, y + s * 0.8), (x + s * 0.45, y + s * 0.55)], "#F8BBD0", shade=None, line=False)
    p.ellipse(x, y, s, s * 0.82, color)
    for k in (-0.2, 0, 0.2):
        p.line([(x + k * s, y + s * 0.8), (x + k * s * 1.2, y + s * 0.55)], dark(color, 0.3), lw=LINE * 0.6)
    p.ellipse(x, y - s * 0.4, s * 0.45, s * 0.3, light(color, 0.6), shade=None, line=False)
    eyes(p, x, y + s * 0.08, s * 0.4, s * 0.2, mood)
    p.poly([(x - s * 0.1, y - s * 0.22), (x + s * 0.1, y - s * 0.22), (x, y - s * 0.34)], "#F48FB1", shade=None, lw=LINE * 0.5)
    for sgn in (-1, 1):
        for dy in (-0.32, -0.45):
            p.line([(x + sgn * s * 0.35, y + s * dy), (x + sgn * s * 1.15, y + s * (dy - 0.08 * (dy + 0.3) * 10))], INK, lw=LINE * 0.4)


def draw_cat(o, p, w, h):   # Level 1: the cat behind the fog, unsure until found
    cat_face(p, 0, -0.05, 0.55, "open")
    mouth(p, 0, -0.28, 0.22, "cat")


def draw_cat_smile(o, p, w, h):   # its happy face over the same spot once the fog is gone
    p.ellipse(0, 0.11, 0.4, 0.15, "#FF9800", shade=None, line=False)
    eyes(p, 0, 0.18, 0.22, 0.11, "happy")
    mouth(p, 0, -0.1, 0.3, "grin")
    cheeks(p, 0, -0.02, 0.36, 0.08)


def puppy(o, p, w, h):   # Level 2: a white puppy, drawn only inside the wiped mud
    s = 0.42
    p.ellipse(-s * 0.95, s * 0.1, s * 0.3, s * 0.6, "#A1887F")
    p.ellipse(s * 0.95, s * 0.1, s * 0.3, s * 0.6, "#A1887F")
    p.ellipse(0, 0, s, s * 0.92, "#FFFFFF")
    p.ellipse(s * 0.4, s * 0.35, s * 0.28, s * 0.25, "#D7CCC8", shade=None, line=False)
    eyes(p, 0, s * 0.2, s * 0.36, s * 0.17, "happy")
    p.ellipse(0, -s * 0.15, s * 0.18, s * 0.12, "#2B1E1E", shade="r", line=False)
    mouth(p, 0, -s * 0.35, s * 0.45, "grin")
    cheeks(p, 0, -s * 0.15, s * 0.6, s * 0.1)


def smudge(o, p, w, h):  # a ruined painting
    p.rect(0, 0, w - LINE, h - LINE, "#B0BEC5", r=0.06)
    for k in range(4):
        p.path(f"M{f(-w / 2 + 0.1)},{f(-0.3 + k * 0.2)} Q0,{f(-0.1 + k * 0.2)} {f(w / 2 - 0.1)},{f(-0.35 + k * 0.2)}", None,
               stroke="#546E7A", lw=LINE * 1.5, op=0.7)


def painting(o, p, w, h):  # a landscape in a gold frame
    p.rect(0, 0, w - LINE, h - LINE, "#C8A060", r=0.06)
    p.rect(0, 0, w - 0.22, h - 0.22, "#81D4FA", r=0.02, shade="v", lw=LINE * 0.6)
    p.poly([(-w / 2 + 0.12, -h / 2 + 0.12), (-0.25, 0.15), (0.15, -0.2), (0.45, 0.1), (w / 2 - 0.12, -h / 2 + 0.12)], "#66BB6A", lw=LINE * 0.6)
    p.ellipse(0.45, 0.35, 0.12, 0.12, "#FFD23F", shade=None, lw=LINE * 0.5)


def mud(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE * 2, h / 2 - LINE * 2
    pts = [(math.cos(k * math.pi / 8) * rx * (1 if k % 2 else 0.88), math.sin(k * math.pi / 8) * ry * (1 if k % 2 else 0.88)) for k in range(16)]
    p.path("M" + " ".join(f"{f(a)},{f(b)}" for a, b in pts) + " Z", c, shade="r")
    for a, b, r in ((-0.3, 0.2, 0.1), (0.25, -0.15, 0.08), (0.1, 0.35, 0.06)):
        p.ellipse(a, b, r, r * 0.7, light(c, 0.15), shade=None, line=False)


def drop(o, p, w, h):
    c = o["sprite"]["color"]
    r = w / 2 - LINE
    p.path(f"M0,{f(r * 1.0)} C{f(r * 0.9)},{f(-r * 0.1)} {f(r * 0.8)},{f(-r)} 0,{f(-r)} C{f(-r * 0.8)},{f(-r)} {f(-r * 0.9)},{f(-r * 0.1)} 0,{f(r)} Z", c)


def sun(o, p, w, h):  # Level 9: a sleepy sun behind the cloud
    r = w / 2 * 0.7
    for k in range(12):
        a = k * math.pi / 6
        p.poly([(math.cos(a - 0.12) * r * 1.05, math.sin(a - 0.12) * r * 1.05), (math.cos(a) * r * 1.4, math.sin(a) * r * 1.4),
                (math.cos(a + 0.12) * r * 1.05, math.sin(a + 0.12) * r * 1.05)], "#FFB300", lw=LINE * 0.7)
    p.ellipse(0, 0, r, r, "#FFD23F", shade="r")
    eyes(p, 0, r * 0.12, r * 0.35, r * 0.14, "shut")
    mouth(p, 0, -r * 0.35, r * 0.4, "flat")


def sun_face(o, p, w, h):  # its waking, beaming face
    r = 0.49
    p.ellipse(0, 0.1, r * 0.75, r * 0.5, "#FFD740", shade=None, line=False)
    eyes(p, 0, 0.17, r * 0.35, r * 0.14, "happy")
    mouth(p, 0, -0.07, r * 0.5, "grin")
    cheeks(p, 0, 0.0, r * 0.55, r * 0.1)


def cloud(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, -ry * 0.25, rx, ry * 0.7, c, shade="r", stroke="#B0BEC5")
    for a, b, s in ((-0.5, 0.1, 0.5), (0.05, 0.35, 0.62), (0.5, 0.05, 0.48)):
        p.ellipse(a * rx, b * ry, s * rx, s * ry * 1.05, c, shade="r", stroke="#B0BEC5")
    p.ellipse(0, -ry * 0.2, rx * 0.85, ry * 0.5, c, shade=None, line=False)


def hand_pic(o):
    return {"image": "Art/Levels/hand.png", "pixelsPerUnit": round(128 / HAND_SIZE, 4), "order": o["sprite"].get("order", 30)}


# Level 4: a sleeper in bed, the morning behind the curtain
def sleeper_head(o, p, w, h):
    p.ellipse(0, 0, 0.36, 0.34, "#FFCC99")
    p.path("M-0.36,0.05 Q-0.3,0.42 0.05,0.36 Q0.3,0.4 0.36,0.1 Q0.2,0.25 0.0,0.22 Q-0.2,0.28 -0.36,0.05 Z", "#6D4C41")
    p.ellipse(-0.35, -0.02, 0.06, 0.09, "#FFB380")
    cheeks(p, 0, -0.1, 0.2, 0.06)
    mouth(p, 0.02, -0.18, 0.1, "o")


def sleeper_eyes_shut(o, p, w, h):
    eyes(p, 0, 0, 0.13, 0.06, "shut")


def sleeper_eyes_open(o, p, w, h):
    eyes(p, 0, 0, 0.13, 0.065, "open", look=(0.5, 0.5))


def pillow(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#FFFFFF", r=h / 2.5, stroke="#B0BEC5")


def bed(o, p, w, h):
    c = "#A1887F"
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.1)
    p.rect(-w / 2 + 0.1, 0.2, 0.16, h - LINE, "#8D6E63", r=0.06)


def blanket(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.18)
    for k in range(3):
        x = -w / 2 + 0.45 + k * 0.8
        for j in range(2):
            p.rect(x + j * 0.4, -0.1 + j * 0.2, 0.18, 0.18, light(c, 0.4), r=0.05, line=False, shade=None)
    p.rect(0, h / 2 - 0.12, w - LINE, 0.16, light(c, 0.5), r=0.07)


def window_wall(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#8D6E63", r=0.08)
    p.rect(0, 0, w - 0.2, h - 0.2, "#6D4C41", r=0.04, line=False)


def window_sky(o, p, w, h):
    p.rect(0, 0, w, h, "#BFE6FF", r=0.03, line=False)
    p.ellipse(0.55, -0.3, 0.35, 0.15, "#FFFFFF", shade=None, line=False, op=0.8)
    p.line([(0, -h / 2), (0, h / 2)], "#6D4C41", lw=LINE * 1.2)
    p.line([(-w / 2, 0), (w / 2, 0)], "#6D4C41", lw=LINE * 1.2)


def morning_sun(o, p, w, h):
    r = w / 2 - LINE
    p.ellipse(0, 0, r, r, "#FFD23F", shade="r", stroke="#F9A825")


def sunbeam(o, p, w, h):
    c = o["sprite"]["color"]
    p.poly([(a, b) for a, b in o["sprite"]["points"]], c, line=False, shade=False)


def pyjamas(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.25)
    for k in range(5):
        p.line([(-w / 2 + 0.3 + k * 0.5, -h / 2 + 0.08), (-w / 2 + 0.3 + k * 0.5, h / 2 - 0.08)], light(c, 0.5), lw=LINE)


# Level 7: a red car under snow
def car(o, p, w, h):
    c = "#E53935"
    p.path(f"M{f(-w / 2 + 0.05)},{f(-h / 2 + 0.05)} L{f(w / 2 - 0.05)},{f(-h / 2 + 0.05)} Q{f(w / 2)},{f(h / 4)} {f(w / 2 - 0.3)},{f(h / 2 - 0.05)} "
           f"L{f(-w / 2 + 0.2)},{f(h / 2 - 0.05)} Q{f(-w / 2)},{f(h / 2 - 0.1)} {f(-w / 2 + 0.05)},{f(-h / 2 + 0.05)} Z", c)
    p.shine(-0.4, h / 2 - 0.15, 0.8, 0.05, 0.5)
    p.rect(w / 2 - 0.2, -0.05, 0.15, 0.1, "#FFF59D", r=0.04, lw=LINE * 0.6)
    p.line([(-0.1, -h / 2 + 0.15), (-0.1, h / 2 - 0.1)], dark(c, 0.3), lw=LINE * 0.6)


def cabin(o, p, w, h):
    p.path(f"M{f(-w / 2)},{f(-h / 2)} L{f(-w / 2 + 0.3)},{f(h / 2 - 0.03)} L{f(w / 2 - 0.35)},{f(h / 2 - 0.03)} L{f(w / 2)},{f(-h / 2)} Z", "#E53935")


def car_window(o, p, w, h):
    p.path(f"M{f(-w / 2 + 0.05)},{f(-h / 2 + 0.05)} L{f(-w / 2 + 0.3)},{f(h / 2 - 0.05)} L{f(w / 2 - 0.35)},{f(h / 2 - 0.05)} L{f(w / 2 - 0.05)},{f(-h / 2 + 0.05)} Z",
           "#B3E5FC", lw=LINE * 0.7)
    p.line([(0.0, -h / 2 + 0.05), (0.0, h / 2 - 0.05)], "#E53935", lw=LINE * 1.4)
    p.line([(-0.35, -0.1), (-0.15, 0.12)], "#FFFFFF", lw=LINE * 0.7, op=0.8)


def wheel(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#263238", shade="r")
    p.ellipse(0, 0, r * 0.45, r * 0.45, "#B0BEC5", shade="r", lw=LINE * 0.6)


def lights(o, p, w, h):
    r = w / 2
    p.ellipse(0, 0, r, r, "#FFF59D", shade=None, line=False, op=0.6)
    p.ellipse(0, 0, r * 0.55, r * 0.55, "#FFFDE7", shade=None, line=False)


# Level 8: a thief with his loot
def thief_body(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#37474F", r=0.3)
    for k in range(4):
        p.rect(0, h / 2 - 0.35 - k * 0.3, w - LINE * 2, 0.12, "#ECEFF1", r=0.02, line=False)
    p.ellipse(-w / 2 + 0.1, -0.1, 0.12, 0.16, "#FFCC99")


def thief_head(o, p, w, h):
    p.ellipse(0, 0, 0.33, 0.33, "#FFCC99")
    cheeks(p, 0, -0.12, 0.2, 0.05)
    mouth(p, 0, -0.17, 0.14, "smile")


def thief_mask(o, p, w, h):
    p.rect(0, 0, w - LINE * 0.5, h - LINE * 0.5, "#212121", r=h / 2, lw=LINE * 0.5)
    for s in (-1, 1):
        p.ellipse(s * 0.13, 0, 0.06, 0.045, "#FFFFFF", shade=None, line=False)
        p.ellipse(s * 0.13 + 0.02, -0.005, 0.028, 0.03, "#2B1E1E", shade=None, line=False)


def bald(o, p, w, h):
    p.ellipse(0, -h / 2 + 0.06, w / 2 - LINE, h / 2 + 0.02, "#FFCC99", shade=None)
    p.shine(-0.1, 0.0, 0.1, 0.04, 0.8)


def hat(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, -h / 2 + 0.07, w - LINE, 0.12, c, r=0.05)
    p.path(f"M{f(-w / 2 + 0.15)},{f(-h / 2 + 0.1)} Q{f(-w / 2 + 0.15)},{f(h / 2 - 0.03)} 0,{f(h / 2 - 0.03)} Q{f(w / 2 - 0.15)},{f(h / 2 - 0.03)} {f(w / 2 - 0.15)},{f(-h / 2 + 0.1)} Z", c)


def crown(o, p, w, h):
    pts = o["sprite"]["points"]
    p.poly([(a * 0.93, b * 0.93) for a, b in pts], "#FFD23F", stroke="#C17900")
    for x, c in ((-0.25, "#E53935"), (0, "#42A5F5"), (0.25, "#43A047")):
        p.ellipse(x, -0.12, 0.06, 0.06, c, shade="r", lw=LINE * 0.5)


def sack(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.path(f"M{f(-rx * 0.25)},{f(ry * 0.7)} C{f(-rx * 1.2)},{f(ry * 0.4)} {f(-rx * 1.1)},{f(-ry)} 0,{f(-ry)} C{f(rx * 1.1)},{f(-ry)} {f(rx * 1.2)},{f(ry * 0.4)} {f(rx * 0.25)},{f(ry * 0.7)} Z", c)
    p.path(f"M{f(-rx * 0.25)},{f(ry * 0.7)} L{f(-rx * 0.4)},{f(ry * 0.98)} L{f(rx * 0.4)},{f(ry * 0.98)} L{f(rx * 0.25)},{f(ry * 0.7)} Z", light(c, 0.1))
    p.line([(-rx * 0.3, ry * 0.68), (rx * 0.3, ry * 0.68)], "#5D4037", lw=LINE * 1.2)
    p.ellipse(rx * 0.2, -ry * 0.3, rx * 0.22, ry * 0.2, dark(c, 0.1), shade=None, lw=LINE * 0.5)


def moon(o, p, w, h):
    r = w / 2 - LINE
    p.ellipse(0, 0, r, r, o["sprite"]["color"], shade="r", stroke="#FBC02D")
    p.ellipse(r * 0.3, r * 0.2, r * 0.18, r * 0.18, "#F0E68C", shade=None, line=False, op=0.6)
    p.ellipse(-r * 0.25, -r * 0.3, r * 0.12, r * 0.12, "#F0E68C", shade=None, line=False, op=0.6)


# Level 35: a dog at the foggy window
def dog(o, p, w, h):
    s = 0.55
    p.ellipse(-s * 0.95, s * 0.25, s * 0.3, s * 0.62, "#8D6E63")
    p.ellipse(s * 0.95, s * 0.25, s * 0.3, s * 0.62, "#8D6E63")
    p.ellipse(0, 0, s, s * 0.9, "#FFB74D")
    p.ellipse(0, -s * 0.35, s * 0.5, s * 0.38, "#FFE0B2", shade=None, line=False)
    eyes(p, 0, s * 0.2, s * 0.35, s * 0.15, "open")
    p.ellipse(0, -s * 0.2, s * 0.16, s * 0.11, "#2B1E1E", shade="r", line=False)
    mouth(p, 0, -s * 0.4, s * 0.4, "grin")


def frame(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.08)
    p.rect(0, 0, w - 0.2, h - 0.2, dark(c, 0.2), r=0.04, line=False)


def garden_view(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0.03, line=False)
    p.rect(0, h / 2 - h * 0.2, w, h * 0.4, "#B3E5FC", r=0.03, line=False, shade=False)
    for k in range(6):
        p.ellipse(-w / 2 + 0.3 + k * 0.6, -h / 2 + 0.3, 0.25, 0.2, dark(c, 0.1), shade=None, line=False)


# Level 46: a kitten under the bed
def kitten(o, p, w, h):
    s = 0.3
    p.ellipse(0, -0.02, w / 2 - LINE, h / 2 - LINE, "#FF9800")
    cat_face(p, -0.02, 0.05, s, "open")
    mouth(p, -0.02, -0.06, 0.12, "cat")


def tail(o, p, w, h):
    p.path(f"M{f(-w / 2 + 0.05)},0 Q0,{f(h / 2)} {f(w / 2 - 0.05)},{f(h / 4)}", None, stroke="#FF9800", lw=h * 0.7)
    p.path(f"M{f(-w / 2 + 0.05)},0 Q0,{f(h / 2)} {f(w / 2 - 0.05)},{f(h / 4)}", None, stroke="#E65100", lw=h * 0.2, op=0.5)


def trap(o, p, w, h):
    p.rect(0, -h / 2 + 0.08, w - LINE, 0.12, "#A1887F", r=0.03)
    p.path(f"M{f(-w / 2 + 0.1)},{f(-h / 2 + 0.14)} Q0,{f(h / 2)} {f(w / 2 - 0.1)},{f(-h / 2 + 0.14)}", None, stroke="#9E9E9E", lw=LINE * 1.2)
    for k in range(5):
        x = -w / 2 + 0.15 + k * (w - 0.3) / 4
        p.poly([(x - 0.04, -h / 2 + 0.14), (x, -h / 2 + 0.3), (x + 0.04, -h / 2 + 0.14)], "#CFD8DC", lw=LINE * 0.5)


def bed46(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#8D6E63", r=0.08)
    p.line([(-w / 2 + 0.1, 0), (w / 2 - 0.1, 0)], "#6D4C41", lw=LINE * 0.5)


def mattress(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#90CAF9", r=0.12)
    for k in range(8):
        p.ellipse(-w / 2 + 0.3 + k * 0.55, 0, 0.03, 0.03, "#42A5F5", shade=None, line=False)


# Level 49: a portrait under the paint
def portrait_face(o, p, w, h):
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, "#FFCC99")
    p.ellipse(-w / 2 + 0.05, 0.05, 0.1, 0.15, "#FFB380")
    p.ellipse(w / 2 - 0.05, 0.05, 0.1, 0.15, "#FFB380")
    cheeks(p, 0, -0.25, 0.42, 0.1)
    p.ellipse(0, -0.08, 0.07, 0.1, "#F0A070", shade=None, line=False)


def portrait_eyes(o, p, w, h):
    eyes(p, 0, 0, 0.28, 0.08, "open")


def portrait_smile(o, p, w, h):
    mouth(p, 0, 0.06, 0.5, "grin")


def hair(o, p, w, h):
    p.path(f"M{f(-w / 2 + 0.02)},{f(-h / 2)} Q{f(-w / 2)},{f(h / 2)} 0,{f(h / 2 - 0.02)} Q{f(w / 2)},{f(h / 2)} {f(w / 2 - 0.02)},{f(-h / 2)} "
           f"Q0,{f(-h / 4)} {f(-w / 2 + 0.02)},{f(-h / 2)} Z", "#5D4037")


def canvas(o, p, w, h):
    p.rect(0, 0, w, h, "#FFF8E1", r=0.02, line=False)
    p.rect(0, -h / 4, w, h / 2, "#D7CCC8", r=0.02, line=False, op=0.6)


# Level 60: a goldfish in an icy bowl
def fish(o, p, w, h, mood="open"):
    c = o["sprite"].get("color", "#FF7043")
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.poly([(rx * 0.6, 0), (rx * 1.0, ry * 0.9), (rx * 1.0, -ry * 0.9)], c)
    p.ellipse(-rx * 0.15, 0, rx * 0.8, ry * 0.95, c, shade="r")
    p.path(f"M{f(-rx * 0.1)},{f(ry * 0.9)} Q{f(rx * 0.15)},{f(ry * 1.3)} {f(rx * 0.35)},{f(ry * 0.6)}", light(c, 0.1), lw=LINE * 0.6)
    eyes(p, -rx * 0.6, ry * 0.2, 0, ry * 0.28, mood)
    mouth(p, -rx * 0.9, -ry * 0.2, ry * 0.3, "smile")


def fin(o, p, w, h):
    pass


def bowl_water(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r", stroke="#0288D1", op=0.9)
    p.path(f"M{f(-w * 0.35)},{f(h * 0.3)} Q0,{f(h * 0.36)} {f(w * 0.35)},{f(h * 0.3)}", None, stroke="#FFFFFF", lw=LINE * 0.7, op=0.8)
    p.shine(-w * 0.3, h * 0.05, w * 0.05, h * 0.18, 0.5)
    for x, y in ((0.4, -0.5), (0.55, -0.2), (0.48, 0.1)):
        p.ellipse(x, y, 0.05, 0.05, "#E1F5FE", shade=None, lw=LINE * 0.4, op=0.8)


def table(o, p, w, h):
    c = o["sprite"]["color"]
    wood(o, p, w, h)


# Level 64: a treasure chest and a mole
def chest(o, p, w, h):
    c = "#FFB300"
    p.rect(0, 0, w - LINE, h - LINE, "#8D6E63", r=0.08)
    p.rect(0, h / 4, w - LINE, h / 2 - LINE / 2, "#A1887F", r=0.08)
    for x in (-w / 2 + 0.12, w / 2 - 0.12):
        p.rect(x, 0, 0.1, h - LINE, c, r=0.02, lw=LINE * 0.6)
    p.rect(0, 0.02, 0.16, 0.18, c, r=0.04, lw=LINE * 0.6)
    p.ellipse(0, 0.0, 0.03, 0.04, "#3B2A2A", shade=None, line=False)


def chest_band(o, p, w, h):
    p.rect(0, 0, w, h, "#6D4C41", r=0.02, line=False, op=0.6)


def mole(o, p, w, h):
    c = "#5D4037"
    p.ellipse(0, -0.05, w / 2 - LINE, h / 2 - LINE, c, shade="r")
    p.ellipse(0, -0.1, 0.25, 0.18, "#8D6E63", shade=None, line=False)
    eyes(p, 0, 0.1, 0.14, 0.05, "shut")
    for s in (-1, 1):
        p.ellipse(s * 0.38, -0.25, 0.12, 0.07, "#F8BBD0", lw=LINE * 0.5)


def mole_nose(o, p, w, h):
    p.ellipse(0, 0, w / 2 - LINE / 2, h / 2 - LINE / 2, "#F48FB1", shade="r", lw=LINE * 0.6)


def mark(o, p, w, h):
    pts = o["sprite"]["points"]
    p.poly(pts, "#FFFFFF", line=False, shade=False)


# Level 93: cups and a ball
def cup93(o, p, w, h):
    c = "#E53935"
    p.poly([(-0.5, -0.47), (0.5, -0.47), (0.32, 0.47), (-0.32, 0.47)], c)
    p.rect(0, -0.4, 1.04, 0.14, dark(c, 0.15), r=0.05)
    p.line([(-0.22, 0.35), (-0.3, -0.25)], "#FFFFFF", lw=LINE, op=0.5)


def spider(o, p, w, h):
    for s in (-1, 1):
        for k in range(4):
            y = 0.1 - k * 0.06
            p.path(f"M0,{f(y * 0.5)} Q{f(s * 0.3)},{f(y + 0.2)} {f(s * 0.42)},{f(y - 0.15)}", None, stroke="#212121", lw=LINE * 0.6)
    p.ellipse(0, 0, 0.2, 0.16, "#212121", shade="r")
    eyes(p, 0, 0.03, 0.07, 0.05, "open")
    mouth(p, 0, -0.07, 0.08, "sad")


# Level 103: a chameleon in the leaves
def chameleon(o, p, w, h):
    c = "#AED581"
    p.path("M-0.45,0 Q-0.75,0.05 -0.7,-0.2 Q-0.62,-0.35 -0.5,-0.2 Q-0.55,-0.1 -0.45,-0.1 Z", c)
    p.ellipse(0, 0, 0.45, 0.26, c, shade="r")
    p.path("M-0.35,0.18 Q0,0.38 0.3,0.2", None, stroke=dark(c, 0.3), lw=LINE * 0.6)
    for x in (-0.25, 0.2):
        p.line([(x, -0.2), (x - 0.05, -0.32)], dark(c, 0.35), lw=LINE)
    p.ellipse(0.38, 0.05, 0.18, 0.16, c, shade="r")
    mouth(p, 0.45, -0.05, 0.12, "smile")


def chameleon_eye(o, p, w, h):
    p.ellipse(0, 0, 0.1, 0.1, "#C5E1A5", shade="r")
    p.ellipse(0.02, 0, 0.045, 0.045, "#2B1E1E", shade=None, line=False)


def trunk(o, p, w, h):
    c = "#6D4C41"
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.08)
    for k in range(5):
        p.path(f"M{f(-0.1 + 0.05 * (k % 2))},{f(-1.2 + k * 0.5)} q0.05,0.15 0,0.3", None, stroke=dark(c, 0.3), lw=LINE * 0.5)


def crown_tree(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    for a, b, s in ((-0.5, -0.2, 0.5), (0.5, -0.2, 0.5), (0, 0.3, 0.6), (-0.3, 0.2, 0.5), (0.35, 0.25, 0.5), (0, -0.3, 0.6)):
        p.ellipse(a * rx, b * ry, s * rx, s * ry * 1.1, light(c, 0.05 * ((a > 0) + (b > 0))))


def branch(o, p, w, h):
    c = "#6D4C41"
    p.rect(0, 0, w - LINE, h - LINE, c, r=h / 2.2)


# Level 133: a hedgehog in a bush, a beehive in the other
def hedgehog(o, p, w, h):
    c = "#8D6E63"
    rx, ry = w / 2 - LINE, h / 2 - LINE
    pts = []
    for k in range(15):
        a = math.pi * k / 14
        r = 1.0 if k % 2 == 0 else 0.78
        pts.append((-math.cos(a) * rx * r * 0.95, math.sin(a) * ry * r - ry * 0.2))
    p.poly(pts + [(rx * 0.6, -ry * 0.5), (-rx * 0.6, -ry * 0.5)], dark(c, 0.2))
    p.ellipse(rx * 0.35, -ry * 0.2, rx * 0.42, ry * 0.5, "#FFE0B2")
    eyes(p, rx * 0.4, -ry * 0.05, rx * 0.12, ry * 0.08, "open")
    mouth(p, rx * 0.45, -ry * 0.4, rx * 0.15, "smile")


def hedgehog_nose(o, p, w, h):
    p.ellipse(0, 0, w / 2 - LINE / 2, h / 2 - LINE / 2, "#2B1E1E", shade="r", line=False)


def hive(o, p, w, h):
    c = "#FFB300"
    rx, ry = w / 2 - LINE, h / 2 - LINE
    for k in range(4):
        y = ry * 0.7 - k * ry * 0.48
        s = 0.55 + 0.45 * math.sin((k + 1) / 4.5 * math.pi)
        p.ellipse(0, y, rx * s, ry * 0.3, c, shade="r")
    p.ellipse(0, -ry * 0.45, rx * 0.18, ry * 0.14, "#3B2A2A", shade=None, line=False)


# Level 161: a seashell in the sand, a crab beside it
def shell(o, p, w, h):
    c = o["sprite"]["color"]
    pts = [(a * 0.92, b * 0.92) for a, b in o["sprite"]["points"]]
    p.path("M-0.46,-0.27 Q-0.5,0.2 0,0.32 Q0.5,0.2 0.46,-0.27 Z", c, shade="r")
    for k in range(-3, 4):
        p.line([(0, -0.22), (k * 0.13, 0.25 - abs(k) * 0.05)], dark(c, 0.2), lw=LINE * 0.5)
    p.rect(0, -0.26, 0.3, 0.08, dark(c, 0.1), r=0.03, lw=LINE * 0.6)


def crab(o, p, w, h):
    c = "#E64A19"
    for s in (-1, 1):
        p.ellipse(s * 0.34, 0.14, 0.1, 0.08, c, lw=LINE * 0.6)
        for k in range(3):
            p.line([(s * 0.2, -0.05 - k * 0.05), (s * 0.34, -0.12 - k * 0.05)], dark(c, 0.2), lw=LINE * 0.6)
    p.ellipse(0, 0, w / 2 - LINE * 1.5, h / 2 - LINE * 1.5, c, shade="r")
    eyes(p, 0, 0.05, 0.08, 0.045, "open")
    mouth(p, 0, -0.07, 0.1, "smile")


# Physics maps
def key(o, p, w, h):
    c = "#FFB300"
    p.ellipse(-0.22, 0, 0.13, 0.13, c, shade="r")
    p.ellipse(-0.22, 0, 0.05, 0.05, "#FFF8E1", shade=None, lw=LINE * 0.5)
    p.rect(0.08, 0, 0.42, 0.08, c, r=0.03)
    p.rect(0.22, -0.07, 0.05, 0.1, c, r=0.01, lw=LINE * 0.5)
    p.rect(0.3, -0.07, 0.05, 0.1, c, r=0.01, lw=LINE * 0.5)


def chest_box(o, p, w, h):
    chest(o, p, w, h)


def candy(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#EC407A", shade="r")
    for k in range(3):
        a = k * 2.1
        p.path(f"M0,0 Q{f(math.cos(a) * r * 0.8)},{f(math.sin(a) * r * 0.8)} {f(math.cos(a + 0.8) * r * 0.95)},{f(math.sin(a + 0.8) * r * 0.95)}",
               None, stroke="#FFFFFF", lw=LINE * 0.9)
    p.shine(-r * 0.35, r * 0.35, r * 0.25, r * 0.15, 0.7)


def bird(o, p, w, h, mood="open"):
    c = o["sprite"].get("color", "#4FC3F7")
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(-rx * 0.8, -ry * 0.1, rx * 0.3, ry * 0.35, dark(c, 0.1))
    p.ellipse(rx * 0.8, -ry * 0.1, rx * 0.3, ry * 0.35, dark(c, 0.1))
    p.ellipse(0, 0, rx * 0.85, ry, c, shade="r")
    p.ellipse(0, -ry * 0.4, rx * 0.5, ry * 0.45, light(c, 0.6), shade=None, line=False)
    p.poly([(-rx * 0.15, ry * 0.95), (0, ry * 1.2), (rx * 0.05, ry * 0.9)], c, lw=LINE * 0.6)
    eyes(p, 0, ry * 0.35, rx * 0.3, ry * 0.16, mood)


def beak(o, p, w, h):
    """Wide open, up at the sky, waiting for the sweet."""
    p.poly([(-0.2, -0.13), (0.2, -0.13), (0.08, 0.1), (-0.08, 0.1)], "#C62828", shade=None, lw=LINE * 0.6)
    p.poly([(-0.28, -0.13), (-0.04, -0.13), (-0.24, 0.18)], "#FFB300")
    p.poly([(0.28, -0.13), (0.04, -0.13), (0.24, 0.18)], "#FFB300")


def hungry_bird(o, p, w, h):
    c = o["sprite"].get("color", "#4FC3F7")
    rx, ry = w / 2 - LINE, h / 2 - LINE
    for sgn in (-1, 1):
        p.ellipse(sgn * rx * 0.82, ry * 0.05, rx * 0.28, ry * 0.4, dark(c, 0.1))
    p.ellipse(0, 0, rx * 0.85, ry, c, shade="r")
    p.ellipse(0, -ry * 0.4, rx * 0.5, ry * 0.45, light(c, 0.6), shade=None, line=False)
    eyes(p, 0, ry * 0.35, rx * 0.3, ry * 0.16, "open", look=(0, 1))
    cheeks(p, 0, ry * 0.05, rx * 0.55, ry * 0.08)


def duck(o, p, w, h):
    c = "#FFEB3B"
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.path(f"M{f(-rx)},{f(ry * 0.3)} Q{f(-rx * 1.1)},{f(-ry)} 0,{f(-ry)} Q{f(rx)},{f(-ry)} {f(rx)},0 Q{f(rx * 0.2)},{f(ry * 0.7)} {f(-rx)},{f(ry * 0.3)} Z", c)
    p.path(f"M{f(-rx * 0.4)},0 Q{f(-rx * 0.1)},{f(-ry * 0.5)} {f(rx * 0.4)},{f(-ry * 0.1)}", None, stroke=dark(c, 0.25), lw=LINE * 0.6)


def duck_head(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#FFEB3B", shade="r")


def duck_eye(o, p, w, h):
    p.ellipse(0, 0, w / 2, h / 2 * 1.2, "#2B1E1E", shade=None, line=False)
    p.shine(0.01, 0.012, 0.012, 0.012, 0.9)


def duck_beak(o, p, w, h):
    p.poly([(-0.06, 0.05), (0.1, 0.0), (-0.06, -0.05)], "#FF9800", lw=LINE * 0.5)


def cage(o, p, w, h):
    """Bars over a see-through ground, which keeps the alpha the cage was cut by."""
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0, line=False, shade=False)
    n = 6
    for k in range(n + 1):
        x = -w / 2 + 0.04 + k * (w - 0.08) / n
        p.line([(x, -h / 2), (x, h / 2)], "#546E7A", lw=LINE * 0.9)
    p.rect(0, h / 2 - 0.05, w, 0.1, "#546E7A", r=0, line=False)
    p.rect(0, -h / 2 + 0.05, w, 0.1, "#546E7A", r=0, line=False)


def beam(o, p, w, h):
    wood(o, p, w, h)


def pond(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r", stroke="#0277BD")
    for k in range(3):
        p.path(f"M{f(-0.8 + k * 0.6)},{f(0.1 - k * 0.15)} q0.2,0.08 0.4,0", None, stroke="#E1F5FE", lw=LINE * 0.6)


def belt(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#616161", r=h / 2)
    for k in range(int(w / 0.3)):
        p.ellipse(-w / 2 + 0.15 + k * 0.3, 0, 0.05, 0.05, "#BDBDBD", shade=None, line=False)


def push(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0.1, line=False, shade=False)


def gate(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.05)
    p.line([(-w / 2 + 0.06, -h / 2 + 0.06), (w / 2 - 0.06, h / 2 - 0.06)], "#FFFFFF", lw=LINE * 0.8)


def lantern(o, p, w, h):
    p.rect(0, h / 2 - 0.06, w * 0.6, 0.1, "#455A64", r=0.03, lw=LINE * 0.6)
    p.rect(0, -0.02, w - LINE, h - 0.2, "#FFCA28", r=0.1, shade="r")
    p.ellipse(0, -0.02, 0.08, 0.13, "#FFF59D", shade=None, line=False)
    p.rect(0, -h / 2 + 0.06, w * 0.6, 0.1, "#455A64", r=0.03, lw=LINE * 0.6)


def bucket(o, p, w, h):
    c = "#78909C"
    r = w / 2 - LINE / 2
    p.path(f"M{f(-r * 0.9)},{f(r * 0.6)} Q0,{f(r * 1.5)} {f(r * 0.9)},{f(r * 0.6)}", None, stroke="#455A64", lw=LINE * 0.6)
    p.poly([(-r, r * 0.6), (r, r * 0.6), (r * 0.75, -r), (-r * 0.75, -r)], c)
    p.line([(-r * 0.9, 0), (r * 0.9, 0)], dark(c, 0.3), lw=LINE * 0.5)


def well_stone(o, p, w, h):
    c = "#9E9E9E"
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.08)
    for row in range(3):
        y = -h / 2 + 0.15 + row * 0.3
        for k in range(4):
            x = -w / 2 + 0.2 + k * 0.4 + (0.2 if row % 2 else 0)
            p.rect(x, y, 0.34, 0.24, light(c, 0.1 * (k % 2)), r=0.05, lw=LINE * 0.5)


def crate(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.04)
    p.rect(0, 0, w - 0.16, h - 0.16, dark(c, 0.06), r=0.02, lw=LINE * 0.6)
    p.line([(-w / 2 + 0.1, -h / 2 + 0.1), (w / 2 - 0.1, h / 2 - 0.1)], dark(c, 0.3), lw=LINE * 1.2)


def label(o, p, w, h):
    pass


def cart(o, p, w, h):
    c = o["sprite"]["color"]
    p.poly([(-w / 2 + 0.02, h / 2 - 0.02), (w / 2 - 0.02, h / 2 - 0.02), (w / 2 - 0.2, -h / 2 + 0.12), (-w / 2 + 0.2, -h / 2 + 0.12)], c)
    for x in (-w / 2 + 0.35, w / 2 - 0.35):
        p.ellipse(x, -h / 2 + 0.12, 0.1, 0.1, "#263238", shade="r", lw=LINE * 0.6)


def mouse(o, p, w, h):
    c = o["sprite"]["color"]
    r = w / 2 - LINE
    p.ellipse(-r * 0.6, r * 0.7, r * 0.4, r * 0.4, c)
    p.ellipse(r * 0.6, r * 0.7, r * 0.4, r * 0.4, c)
    p.ellipse(-r * 0.6, r * 0.7, r * 0.22, r * 0.22, "#F8BBD0", shade=None, line=False)
    p.ellipse(r * 0.6, r * 0.7, r * 0.22, r * 0.22, "#F8BBD0", shade=None, line=False)
    p.ellipse(0, 0, r * 0.95, r * 0.85, c, shade="r")
    eyes(p, 0, r * 0.15, r * 0.35, r * 0.16, "open")
    p.ellipse(0, -r * 0.3, r * 0.12, r * 0.1, "#F48FB1", shade=None, line=False)


def hole(o, p, w, h):
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, "#3E2723", shade=False, stroke="#795548")
    p.ellipse(0, -h * 0.15, w * 0.35, h * 0.25, "#2B1B17", shade=None, line=False)


def spikes(o, p, w, h):
    pts = o["sprite"]["points"]
    p.poly([(a * 0.97, b * 0.92) for a, b in pts], "#B0BEC5", stroke="#546E7A")


def pad(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=h / 2.5)
    p.line([(-w / 3, 0), (w / 3, 0)], dark(c, 0.2), lw=LINE * 0.5)


def magnet(o, p, w, h):
    p.path(f"M{f(-w / 2 + 0.04)},{f(-h / 2 + 0.04)} L{f(-w / 2 + 0.04)},{f(h * 0.1)} Q{f(-w / 2 + 0.04)},{f(h / 2 - 0.02)} 0,{f(h / 2 - 0.02)} "
           f"Q{f(w / 2 - 0.04)},{f(h / 2 - 0.02)} {f(w / 2 - 0.04)},{f(h * 0.1)} L{f(w / 2 - 0.04)},{f(-h / 2 + 0.04)} L{f(w / 4)},{f(-h / 2 + 0.04)} "
           f"L{f(w / 4)},{f(h * 0.05)} Q0,{f(h * 0.25)} {f(-w / 4)},{f(h * 0.05)} L{f(-w / 4)},{f(-h / 2 + 0.04)} Z", "#D32F2F")
    for s in (-1, 1):
        p.rect(s * (w * 3 / 8 - 0.01), -h / 2 + 0.1, w / 4 - 0.04, 0.14, "#ECEFF1", r=0.02, lw=LINE * 0.5)


def steel_ball(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#90A4AE", shade="r", stroke="#455A64")
    p.shine(-r * 0.35, r * 0.35, r * 0.3, r * 0.2, 0.85)


def nest(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M{f(-w / 2 + 0.03)},{f(h * 0.1)} Q0,{f(-h)} {f(w / 2 - 0.03)},{f(h * 0.1)} Z", c)
    for k in range(4):
        p.line([(-w / 2 + 0.1 + k * 0.15, -h * 0.1), (-w / 2 + 0.25 + k * 0.15, h * 0.08)], dark(c, 0.3), lw=LINE * 0.5)


def egg(o, p, w, h):
    p.ellipse(0, 0, w / 2 - LINE / 2, h / 2 - LINE / 2, "#FFFFFF", shade="r", stroke="#B0BEC5")
    p.ellipse(0.03, 0.05, 0.03, 0.03, "#90CAF9", shade=None, line=False)


def crack(o, p, w, h):
    pts = o["sprite"]["points"]
    p.poly(pts, "#3E2723", line=False, shade=False)


# Garden
def stem(o, p, w, h):
    p.rect(0, 0, w, h, "#388E3C", r=w / 2, line=False)


def flower(o, p, w, h):
    r = w / 2 - LINE
    for k in range(6):
        a = k * math.pi / 3
        p.ellipse(math.cos(a) * r * 0.55, math.sin(a) * r * 0.55, r * 0.45, r * 0.45, "#F06292", shade="r")


def flower_heart(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#FFEB3B", shade="r")
    eyes(p, 0, 0.02, r * 0.38, r * 0.14, "happy")
    mouth(p, 0, -r * 0.35, r * 0.5, "smile")


def wilted(o, p, w, h):
    r = w / 2 - LINE
    for k in range(5):
        a = -math.pi / 2 + (k - 2) * 0.5
        p.ellipse(math.cos(a) * r * 0.5, math.sin(a) * r * 0.5, r * 0.3, r * 0.4, "#8D6E63")
    p.ellipse(0, 0.05, r * 0.4, r * 0.4, "#A1887F", shade="r")
    eyes(p, 0, 0.08, r * 0.15, r * 0.07, "x")
    mouth(p, 0, -0.08, r * 0.3, "sad")


def weeds(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, -h / 2 + 0.15, w - LINE, 0.3, dark(c, 0.1), r=0.12)
    for k in range(9):
        x = -w / 2 + 0.12 + k * (w - 0.24) / 8
        hh = h * (0.55 + 0.35 * ((k * 7) % 5) / 4)
        p.poly([(x - 0.09, -h / 2 + 0.05), (x + 0.12 * (1 if k % 2 else -1), -h / 2 + hh), (x + 0.09, -h / 2 + 0.05)], light(c, 0.08 * (k % 3)), lw=LINE * 0.6)


def snail(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M{f(-w / 2 + 0.03)},{f(-h / 2 + 0.05)} L{f(w / 2 - 0.05)},{f(-h / 2 + 0.05)} Q{f(w / 2)},{f(h * 0.2)} {f(w / 2 - 0.15)},{f(h * 0.2)} "
           f"Q{f(w / 4)},{f(-h / 4)} {f(-w / 2 + 0.03)},{f(-h / 2 + 0.05)} Z", c)
    for s in (0.1, 0.2):
        p.line([(w / 2 - 0.15, h * 0.15), (w / 2 - 0.2 + s, h * 0.45)], dark(c, 0.4), lw=LINE * 0.6)
        p.ellipse(w / 2 - 0.2 + s, h * 0.45, 0.03, 0.03, "#2B1E1E", shade=None, line=False)
    mouth(p, w / 2 - 0.1, 0, 0.08, "smile")


def snail_shell(o, p, w, h):
    c = o["sprite"]["color"]
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, c, shade="r")
    p.path(f"M0,0 m{f(r * 0.1)},0 a{f(r * 0.15)},{f(r * 0.15)} 0 1,1 {f(-r * 0.3)},0 a{f(r * 0.35)},{f(r * 0.35)} 0 1,1 {f(r * 0.7)},0 a{f(r * 0.6)},{f(r * 0.6)} 0 1,1 {f(-r * 1.2)},0",
           None, stroke=dark(c, 0.35), lw=LINE * 0.6)


def trail(o, p, w, h):
    p.rect(0, 0, w, h, "#ECEFF1", r=h / 2, line=False, op=0.85)


def goldfish(o, p, w, h):
    fish(o, p, w, h)


def lily(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M0,0 L{f(w / 2 - LINE)},{f(h * 0.05)} A{f(w / 2 - LINE)},{f(h / 2 - LINE)} 0 1,1 {f(w / 2 - LINE)},{f(-h * 0.05)} Z", c, shade="r")


def frog(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    for s in (-1, 1):
        p.ellipse(s * rx * 0.5, ry * 0.6, rx * 0.3, ry * 0.35, c)
        p.ellipse(s * rx * 0.5, ry * 0.62, rx * 0.18, ry * 0.2, "#FFFFFF", shade=None, lw=LINE * 0.4)
        p.ellipse(s * rx * 0.5, ry * 0.6, rx * 0.09, ry * 0.12, "#2B1E1E", shade=None, line=False)
    p.ellipse(0, -ry * 0.1, rx, ry * 0.75, c, shade="r")
    mouth(p, 0, -ry * 0.1, rx * 0.9, "smile")
    cheeks(p, 0, -ry * 0.3, rx * 0.65, rx * 0.12)


def bee(o, p, w, h):
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(-rx * 0.1, ry * 0.7, rx * 0.35, ry * 0.45, "#E3F2FD", shade=None, op=0.9)
    p.ellipse(rx * 0.25, ry * 0.75, rx * 0.3, ry * 0.4, "#E3F2FD", shade=None, op=0.9)
    p.ellipse(0, -ry * 0.05, rx * 0.95, ry * 0.8, "#FFEB3B", shade="r")
    for x in (-0.3, 0.0):
        p.rect(x * rx, -ry * 0.05, rx * 0.16, ry * 1.3, "#3B2A2A", r=0.03, line=False)
    eyes(p, rx * 0.55, ry * 0.05, 0, ry * 0.17, "open")
    mouth(p, rx * 0.62, -ry * 0.3, rx * 0.2, "smile")


def bee_stripe(o, p, w, h):
    pass


def tulip(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.path(f"M{f(-rx)},{f(ry * 0.5)} Q{f(-rx)},{f(-ry)} 0,{f(-ry)} Q{f(rx)},{f(-ry)} {f(rx)},{f(ry * 0.5)} L{f(rx * 0.45)},{f(ry * 0.1)} "
           f"L0,{f(ry)} L{f(-rx * 0.45)},{f(ry * 0.1)} Z", c, shade="r")


def fence(o, p, w, h):
    c = o["sprite"]["color"]
    n = 3
    pw = (w - 0.08) / n
    for y in (h * 0.25, -h * 0.25):
        p.rect(0, y, w - LINE, 0.16, dark(c, 0.1), r=0.04)
    for k in range(n):
        x = -w / 2 + 0.04 + pw * (k + 0.5)
        p.poly([(x - pw * 0.4, -h / 2 + LINE), (x + pw * 0.4, -h / 2 + LINE), (x + pw * 0.4, h / 2 - 0.2), (x, h / 2 - LINE), (x - pw * 0.4, h / 2 - 0.2)], c)


def honey_path(o, p, w, h):
    p.line([(-w / 2, 0), (w / 2, 0)], "#FFB300", lw=h * 0.8)


def ring(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#FFD23F", shade="r", stroke="#C17900")
    p.ellipse(0, 0, r * 0.55, r * 0.55, "#8D6E63", shade=None, stroke="#C17900", lw=LINE * 0.6)
    p.poly([(0, r * 1.1), (-r * 0.3, r * 0.85), (0, r * 0.6), (r * 0.3, r * 0.85)], "#80DEEA", lw=LINE * 0.5)


def ring_hole(o, p, w, h):
    pass


def mound(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M{f(-w / 2 + LINE)},{f(-h / 4)} Q{f(-w / 4)},{f(h / 2 - LINE)} 0,{f(h / 2 - LINE)} Q{f(w / 4)},{f(h / 2 - LINE)} {f(w / 2 - LINE)},{f(-h / 4)} "
           f"Q0,{f(-h / 2 + LINE)} {f(-w / 2 + LINE)},{f(-h / 4)} Z", c, shade="r")
    for a, b in ((-0.3, 0.1), (0.2, 0.2), (0.35, -0.05)):
        p.ellipse(a, b, 0.05, 0.03, dark(c, 0.3), shade=None, line=False)


def glint(o, p, w, h):
    p.poly(o["sprite"]["points"], "#FFFFFF", line=False, shade=False)


def tulips(o, p, w, h):
    for k, c in enumerate(("#EC407A", "#FFB300", "#AB47BC", "#EC407A")):
        x = -w / 2 + 0.25 + k * (w - 0.5) / 3
        p.rect(x, -0.2, 0.05, 0.6, "#388E3C", r=0.02, line=False)
        p.path(f"M{f(x - 0.15)},0.25 Q{f(x - 0.15)},-0.05 {f(x)},-0.05 Q{f(x + 0.15)},-0.05 {f(x + 0.15)},0.25 L{f(x + 0.07)},0.15 L{f(x)},0.3 L{f(x - 0.07)},0.15 Z", c, shade="r")
    p.rect(0, -h / 2 + 0.12, w - LINE, 0.22, "#6D4C41", r=0.08)


def dug_up(o, p, w, h):
    p.rect(0, 0, w - LINE, h - LINE, "#6D4C41", r=0.2)
    for k in range(3):
        x = -0.5 + k * 0.5
        p.path(f"M{f(x)},-0.3 Q{f(x + 0.1)},0.0 {f(x + 0.25)},0.05", None, stroke="#388E3C", lw=LINE)
        p.ellipse(x + 0.25, 0.05, 0.1, 0.07, "#8D6E63", line=True, lw=LINE * 0.5)


# Christmas
def gift(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, -0.06, w - LINE, h - 0.12, c)
    p.rect(0, h / 2 - 0.12, w + 0.02 - LINE, 0.16, light(c, 0.1), r=0.04)
    for s in (-1, 1):
        p.ellipse(s * 0.1, h / 2 - 0.02, 0.09, 0.06, "#FFD23F", lw=LINE * 0.6)


def ribbon(o, p, w, h):
    p.rect(0, 0, w, h, "#FFD23F", r=0, line=False)


def roof(o, p, w, h):
    pts = o["sprite"]["points"]
    p.poly([(a * 0.97, b * 0.97) for a, b in pts], "#B71C1C")
    p.poly([(a * 0.9, b * 0.95 + 0.1) for a, b in pts if b > 0] + [(0.9, 0.2), (-0.9, 0.2)], "#FFFFFF", line=False, op=0.0)


def house(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.05)
    for x in (-1.2, 1.2):
        p.rect(x, 0.2, 0.6, 0.6, "#FFE082", r=0.05, lw=LINE * 0.7)
        p.line([(x, -0.1), (x, 0.5)], "#6D4C41", lw=LINE * 0.7)
        p.line([(x - 0.3, 0.2), (x + 0.3, 0.2)], "#6D4C41", lw=LINE * 0.7)
    p.rect(0, -h / 2 + 0.5, 0.6, 1.0, "#6D4C41", r=0.1)


def chimney(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.04)
    for row in range(4):
        y = -h / 2 + 0.2 + row * 0.35
        p.line([(-w / 2 + 0.05, y), (w / 2 - 0.05, y)], dark(c, 0.3), lw=LINE * 0.4)


def santa_hat(o, p, w, h):
    p.poly([(-0.2, -0.12), (0.22, -0.12), (0.05, 0.18)], "#E53935")
    p.rect(0, -0.12, 0.48, 0.1, "#FFFFFF", r=0.05, lw=LINE * 0.6)
    p.ellipse(0.05, 0.18, 0.05, 0.05, "#FFFFFF", lw=LINE * 0.5)


def reindeer(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, 0, rx * 0.85, ry, c, shade="r")
    p.ellipse(0, -ry * 0.55, rx * 0.5, ry * 0.4, light(c, 0.35), shade=None, line=False)


def reindeer_eyes(o, p, w, h):
    eyes(p, 0, 0, 0.22, 0.07, "open")


def red_nose(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, h / 2 - LINE / 2, "#E53935", shade="r")
    p.shine(-r * 0.3, r * 0.3, r * 0.25, r * 0.15, 0.8)


def ear(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r")


def antler(o, p, w, h):
    plain(o, p, w, h)


def tree(o, p, w, h):
    c = o["sprite"]["color"]
    for k, s in enumerate((1.0, 0.78, 0.55)):
        y0 = -1.5 + k * 0.9
        p.poly([(-1.45 * s, y0), (1.45 * s, y0), (0, y0 + 1.5 * (0.9 if k < 2 else 1.1))], light(c, 0.05 * k))
    p.poly([(0, 1.55), (0.08, 1.38), (0.22, 1.35), (0.1, 1.25), (0.14, 1.1), (0, 1.2), (-0.14, 1.1), (-0.1, 1.25), (-0.22, 1.35), (-0.08, 1.38)], "#FFD23F", lw=LINE * 0.5)


def light_bulb(o, p, w, h):
    c = o["sprite"]["color"]
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, c, shade="r", lw=LINE * 0.5)
    p.shine(-r * 0.3, r * 0.3, r * 0.3, r * 0.2, 0.8)


def darkness(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2, h / 2, c, shade=False, line=False)


def cord(o, p, w, h):
    p.rect(0, 0, w, h, "#212121", r=h / 2, line=False)


def plug(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(-0.05, 0, w - 0.1, h - LINE, c, r=0.06, stroke="#616161")
    for y in (0.07, -0.07):
        p.rect(w / 2 - 0.05, y, 0.1, 0.04, "#B0BEC5", r=0.01, lw=LINE * 0.4)


def spark(o, p, w, h):
    p.poly(o["sprite"]["points"], "#FFEB3B", stroke="#F57F17")


def house_front(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.05)
    for k in range(8):
        p.line([(-w / 2 + 0.05, -h / 2 + 0.5 * k + 0.25), (w / 2 - 0.05, -h / 2 + 0.5 * k + 0.25)], dark(c, 0.1), lw=LINE * 0.4)


def room(o, p, w, h):
    p.rect(0, 0, w, h, "#FFE082", r=0.05, line=False)


def child(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M{f(-w / 2 + LINE)},{f(-h / 2 + LINE)} Q{f(-w / 2)},{f(h / 2 - 0.1)} 0,{f(h / 2 - LINE)} Q{f(w / 2)},{f(h / 2 - 0.1)} {f(w / 2 - LINE)},{f(-h / 2 + LINE)} Z", c)


def child_face(o, p, w, h):
    r = w / 2 - LINE / 2
    p.path(f"M{f(-r)},0 A{f(r)},{f(r)} 0 0,1 {f(r)},0 Z", "#5D4037")
    p.ellipse(0, -0.02, r * 0.92, r * 0.85, "#FFCC99", shade="r")
    p.path(f"M{f(-r * 0.9)},{f(r * 0.2)} Q0,{f(r * 1.2)} {f(r * 0.9)},{f(r * 0.2)} Q0,{f(r * 0.6)} {f(-r * 0.9)},{f(r * 0.2)} Z", "#5D4037")
    eyes(p, 0, 0.0, r * 0.38, r * 0.15, "open")
    mouth(p, 0, -r * 0.45, r * 0.5, "grin")
    cheeks(p, 0, -r * 0.25, r * 0.6, r * 0.1)


def door(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.08)
    for y in (0.45, -0.4):
        p.rect(0, y, w - 0.4, 0.7, light(c, 0.08), r=0.05, lw=LINE * 0.6)
    p.ellipse(w / 2 - 0.2, 0, 0.06, 0.06, "#FFD23F", shade="r", lw=LINE * 0.5)
    p.poly([(0, 0.25), (0.12, 0.05), (-0.12, 0.05)], "#2E7D32", lw=LINE * 0.5)


# Story
def girl(o, p, w, h):
    p.path("M-0.4,-0.9 L0.4,-0.9 L0.2,0.35 L-0.2,0.35 Z", "#EC407A")
    p.rect(0, 0.55, 0.1, 0.1, "#FFCC99", r=0.02, line=False)
    p.ellipse(0, 0.78, 0.32, 0.3, "#5D4037")
    p.ellipse(0, 0.74, 0.26, 0.25, "#FFCC99", shade="r")
    p.path("M-0.28,0.8 Q0,1.1 0.28,0.8 Q0.1,0.92 -0.28,0.8 Z", "#5D4037")
    eyes(p, 0, 0.74, 0.1, 0.05, "open")
    mouth(p, 0, 0.62, 0.1, "flat")
    for s in (-1, 1):
        p.line([(s * 0.22, 0.25), (s * 0.38, -0.2)], "#FFCC99", lw=LINE * 1.5)


def rain(o, p, w, h):
    for k in range(10):
        x = -w / 2 + 0.2 + k * (w - 0.4) / 9
        p.line([(x, h / 2 - 0.05 - 0.05 * (k % 2)), (x - 0.05, -h / 2 + 0.05 + 0.05 * (k % 2))], "#42A5F5", lw=LINE * 0.8)


def sunglasses(o, p, w, h):
    for s in (-1, 1):
        p.ellipse(s * 0.17, -0.01, 0.14, 0.085, "#212121", shade="r", lw=LINE * 0.5)
        p.shine(s * 0.17 - 0.04, 0.02, 0.04, 0.02, 0.6)
    p.line([(-0.05, 0.03), (0.05, 0.03)], "#212121", lw=LINE * 0.6)


def umbrella(o, p, w, h):
    p.path("M-0.66,-0.05 Q-0.6,0.3 0,0.32 Q0.6,0.3 0.66,-0.05 Q0.44,-0.12 0.22,-0.05 Q0,-0.12 -0.22,-0.05 Q-0.44,-0.12 -0.66,-0.05 Z", "#3F51B5")
    p.path("M0,-0.05 L0,-0.3 Q0,-0.35 -0.06,-0.33", None, stroke="#3B2A2A", lw=LINE * 0.8)


def bowl(o, p, w, h):
    p.path(f"M{f(-w / 2 + LINE)},{f(h / 2 - LINE)} L{f(w / 2 - LINE)},{f(h / 2 - LINE)} Q{f(w / 2 - 0.1)},{f(-h / 2 + LINE)} 0,{f(-h / 2 + LINE)} "
           f"Q{f(-w / 2 + 0.1)},{f(-h / 2 + LINE)} {f(-w / 2 + LINE)},{f(h / 2 - LINE)} Z", "#90A4AE")
    p.line([(-w / 2 + 0.15, h / 2 - 0.08), (w / 2 - 0.15, h / 2 - 0.08)], "#CFD8DC", lw=LINE * 0.8)


def story_cat(o, p, w, h):
    c = "#FF9800"
    p.ellipse(0, -0.25, 0.45, 0.3, c, shade="r")
    p.path("M0.4,-0.3 Q0.75,-0.3 0.7,0.1", None, stroke=c, lw=0.1)
    cat_face(p, 0, 0.15, 0.42, "open")
    mouth(p, 0, -0.02, 0.18, "cat")


def walker(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, -0.12, 0.45, 0.5, c, r=0.15)
    p.ellipse(0, 0.24, 0.2, 0.19, "#FFCC99", shade="r")
    p.path("M-0.2,0.28 Q0,0.5 0.2,0.28 Q0,0.36 -0.2,0.28 Z", "#5D4037")
    eyes(p, 0, 0.24, 0.07, 0.035, "open")
    mouth(p, 0, 0.14, 0.08, "smile")


def road(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0.1, line=False)
    for k in range(5):
        p.rect(0, -h / 2 + 0.3 + k * 0.55, 0.05, 0.25, "#FFFFFF", r=0.02, line=False, op=0.8)


def snow_ground(o, p, w, h):
    p.rect(0, 0, w, h, "#FFFFFF", r=h / 2, line=False)


def boy(o, p, w, h):
    c = o["sprite"]["color"]
    p.path(f"M{f(-w / 2 + LINE)},{f(-h / 2 + LINE)} L{f(w / 2 - LINE)},{f(-h / 2 + LINE)} L{f(w * 0.3)},{f(h / 2 - 0.1)} L{f(-w * 0.3)},{f(h / 2 - 0.1)} Z", c)
    for s in (-1, 1):
        p.line([(s * w * 0.3, h / 2 - 0.3), (s * w * 0.1, 0.05)], dark(c, 0.2), lw=LINE * 2.2)


def head(p, r, hair, look, smile, hair_top=1.4, hair_low=0.2):
    """A round face of radius r with a cap of hair, its eyes and mouth in the given moods."""
    p.ellipse(0, 0, r, r, "#FFCC99", shade="r")
    p.path(f"M{f(-r)},{f(r * hair_low)} Q0,{f(r * hair_top)} {f(r)},{f(r * hair_low)} Q0,{f(r * (hair_low + 0.4))} {f(-r)},{f(r * hair_low)} Z", hair)
    eyes(p, 0, 0, r * 0.35, r * 0.15 if look != "happy" else r * 0.14, look)
    mouth(p, 0, -r * 0.45 if smile == "sad" else -r * 0.4, r * 0.45, smile)


def boy_face(o, p, w, h):
    r = w / 2 - LINE / 2
    head(p, r, "#5D4037", "sad", "sad")
    p.ellipse(0, -r * 0.15, r * 0.12, r * 0.1, "#EF9A9A", shade=None, line=False)


def track(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w, h, c, r=0.1, line=False)
    for y in (-h / 4, h / 4):
        p.line([(-w / 2 + 0.1, y), (w / 2 - 0.1, y)], "#FFFFFF", lw=LINE * 0.6, op=0.8)


def finish(o, p, w, h):
    n = int(h / w)
    p.rect(0, 0, w, h, "#FFFFFF", r=0, line=False)
    for k in range(n):
        for j in range(2):
            if (k + j) % 2: p.rect(-w / 4 + j * w / 2, -h / 2 + (k + 0.5) * h / n, w / 2, h / n, "#212121", r=0, line=False)


for _fn, _box in ((draw_cat, (1.5, 1.4)), (puppy, (1.1, 1.0)), (dog, (1.5, 1.3)), (kitten, (0.9, 0.8)), (story_cat, (1.6, 1.5)),
                  (sun, (1.6, 1.6)), (sleeper_head, (0.95, 0.95)), (draw_cat_smile, (1.0, 0.6)), (sun_face, (1.2, 0.9)), (hedgehog, (1.1, 0.8)), (crab, (0.9, 0.5)), (bird, (0, 0)), (mouse, (0.5, 0.5))):
    _fn.box = _box


# Added with the puzzles
def snowman(o, p, w, h, with_eyes=True):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, -ry * 0.38, rx, ry * 0.6, c, shade="r", stroke="#90A4AE")
    p.ellipse(0, ry * 0.5, rx * 0.68, ry * 0.48, c, shade="r", stroke="#90A4AE")
    if with_eyes: eyes(p, 0, ry * 0.62, rx * 0.22, ry * 0.06, "open")
    mouth(p, 0, ry * 0.32, rx * 0.3, "smile")
    for y in (-ry * 0.2, -ry * 0.5):
        p.ellipse(0, y, 0.04, 0.04, "#37474F", shade=None, line=False)
    p.rect(0, ry * 0.02, rx * 1.3, 0.1, "#E53935", r=0.04, lw=LINE * 0.6)


def carrot(o, p, w, h):
    p.poly([(0.0, 0.05), (0.0, -0.05), (-0.28, 0.0)], "#FF7043", lw=LINE * 0.5)


def puddle(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE * 0.5, c, shade="r", stroke=dark(c, 0.3), lw=LINE * 0.6)
    p.shine(-w * 0.15, h * 0.1, w * 0.12, h * 0.12, 0.6)


def water_bowl(o, p, w, h):
    c = o["sprite"]["color"]
    p.ellipse(0, 0, w / 2 - LINE, h / 2 - LINE, c, shade="r", stroke="#0288D1")
    p.shine(-w * 0.2, h * 0.15, w * 0.1, h * 0.06, 0.7)


def kite(o, p, w, h):
    pts = [(a * 0.95, b * 0.95) for a, b in o["sprite"]["points"]]
    p.poly(pts, o["sprite"]["color"], shade="r")
    xs = [a for a, _ in pts]; ys = [b for _, b in pts]
    p.line([(min(xs), 0), (max(xs), 0)], "#FFFFFF", lw=LINE * 0.6, op=0.8)
    p.line([(0, min(ys)), (0, max(ys))], "#FFFFFF", lw=LINE * 0.6, op=0.8)


def string(o, p, w, h):
    p.rect(0, 0, w, h, "#5D4037", r=w / 2, line=False)


def ladybird(o, p, w, h):
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(rx * 0.75, 0, rx * 0.35, ry * 0.5, "#212121", shade="r")
    p.ellipse(0, 0, rx * 0.85, ry, "#E53935", shade="r")
    p.line([(-rx * 0.1, ry), (-rx * 0.1, -ry)], "#212121", lw=LINE * 0.6)
    for a, b in ((-0.4, 0.4), (0.25, 0.35), (-0.45, -0.4), (0.2, -0.45)):
        p.ellipse(a * rx, b * ry, rx * 0.14, rx * 0.14, "#212121", shade=None, line=False)
    eyes(p, rx * 0.82, ry * 0.1, rx * 0.12, rx * 0.07, "open")


def web(o, p, w, h):
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, 0, rx, ry, o["sprite"]["color"], shade=None, line=False, op=0.9)
    for k in range(8):
        a = k * math.pi / 4
        p.line([(0, 0), (math.cos(a) * rx, math.sin(a) * ry)], "#90A4AE", lw=LINE * 0.4)
    for s in (0.35, 0.65, 0.95):
        p.ellipse(0, 0, rx * s, ry * s, "#FFFFFF", shade=None, line=True, stroke="#90A4AE", lw=LINE * 0.4, op=0.0)
        p.path(f"M{f(rx * s)},0 A{f(rx * s)},{f(ry * s)} 0 1,1 {f(-rx * s)},0 A{f(rx * s)},{f(ry * s)} 0 1,1 {f(rx * s)},0", None, stroke="#90A4AE", lw=LINE * 0.4)


def little_spider(o, p, w, h):
    r = w / 2 - LINE
    for sg in (-1, 1):
        for k in range(3):
            p.line([(0, 0), (sg * r * 1.0, r * (0.4 - k * 0.4))], "#212121", lw=LINE * 0.5)
    p.ellipse(0, 0, r * 0.6, r * 0.55, "#212121", shade="r")
    eyes(p, 0, r * 0.1, r * 0.22, r * 0.15, "open")


def wreath(o, p, w, h):
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.path(f"M{f(rx)},0 A{f(rx)},{f(ry)} 0 1,1 {f(-rx)},0 A{f(rx)},{f(ry)} 0 1,1 {f(rx)},0 Z "
           f"M{f(rx * 0.55)},0 A{f(rx * 0.55)},{f(ry * 0.55)} 0 1,0 {f(-rx * 0.55)},0 A{f(rx * 0.55)},{f(ry * 0.55)} 0 1,0 {f(rx * 0.55)},0 Z",
           o["sprite"]["color"], shade="r")
    for k in range(8):
        a = k * math.pi / 4 + 0.3
        p.ellipse(math.cos(a) * rx * 0.78, math.sin(a) * ry * 0.78, 0.035, 0.035, "#E53935", shade=None, line=False)


def bow(o, p, w, h):
    c = o["sprite"]["color"]
    p.poly([(0, 0), (-w / 2 + LINE, h / 2 - LINE), (-w / 2 + LINE, -h / 2 + LINE)], c, lw=LINE * 0.5)
    p.poly([(0, 0), (w / 2 - LINE, h / 2 - LINE), (w / 2 - LINE, -h / 2 + LINE)], c, lw=LINE * 0.5)
    p.ellipse(0, 0, 0.03, 0.03, dark(c, 0.2), shade=None, lw=LINE * 0.4)


def parent(o, p, w, h):
    head(p, w / 2 - LINE / 2, "#8D6E63", "happy", "smile", hair_top=1.5, hair_low=0.1)


def pot(o, p, w, h):
    c = o["sprite"]["color"]
    p.poly([(-w / 2 + LINE, h / 2 - 0.1), (w / 2 - LINE, h / 2 - 0.1), (w / 2 - 0.1, -h / 2 + LINE), (-w / 2 + 0.1, -h / 2 + LINE)], c)
    p.rect(0, h / 2 - 0.08, w - LINE, 0.12, light(c, 0.1), r=0.03)


def plate(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, 0, w - LINE, h - LINE, c, r=0.06, stroke="#A1887F")
    for x in (-w / 2 + 0.1, w / 2 - 0.1):
        p.ellipse(x, 0, 0.025, 0.025, "#8D6E63", shade=None, line=False)


def camo(o, p, w, h):
    c = o["sprite"]["color"]
    rx, ry = w / 2 - LINE, h / 2 - LINE
    p.ellipse(0, 0, rx, ry, c, shade="r", line=False)
    for a, b, r in ((-0.4, 0.2, 0.25), (0.3, -0.2, 0.3), (0.1, 0.35, 0.2)):
        p.ellipse(a * rx, b * ry, r * rx, r * ry, light(c, 0.15), shade=None, line=False)


def castle(o, p, w, h):
    pts = [(a * 0.95, b * 0.95) for a, b in o["sprite"]["points"]]
    c = o["sprite"]["color"]
    p.poly(pts, c, shade="v")
    p.rect(0, -0.25, 0.2, 0.3, dark(c, 0.25), r=0.08, line=False)
    p.poly([(0, 0.45), (0, 0.65), (0.15, 0.58)], "#E53935", lw=LINE * 0.4)
    p.line([(0, 0.43), (0, 0.65)], "#5D4037", lw=LINE * 0.4)


def fishbowl(o, p, w, h):
    """A round glass bowl of water, its rim open at the top."""
    c = o["sprite"]["color"]
    r = w / 2 - LINE
    p.path(f"M{f(-r * 0.55)},{f(r * 0.83)} A{f(r)},{f(r)} 0 1,0 {f(r * 0.55)},{f(r * 0.83)} Z", c, shade="r", stroke="#0288D1")
    p.ellipse(0, r * 0.83, r * 0.55, r * 0.1, light(c, 0.3), shade=None, stroke="#0288D1", lw=LINE * 0.7)
    p.path(f"M{f(-r * 0.9)},{f(r * 0.25)} Q0,{f(r * 0.38)} {f(r * 0.9)},{f(r * 0.25)}", None, stroke="#FFFFFF", lw=LINE * 0.6, op=0.8)
    p.shine(-r * 0.55, -r * 0.1, r * 0.1, r * 0.28, 0.6)


def snowball(o, p, w, h):
    r = w / 2 - LINE / 2
    p.ellipse(0, 0, r, r, "#FAFAFA", shade="r", stroke="#90A4AE")
    for a, b in ((-0.3, -0.2), (0.25, 0.1), (0.05, -0.45)):
        p.ellipse(a * r, b * r, r * 0.12, r * 0.08, "#CFD8DC", shade=None, line=False)


def eyeless_snowman(o, p, w, h):   # its coal eyes are an object of their own
    snowman(o, p, w, h, with_eyes=False)


def coal_eyes(o, p, w, h):
    r = h / 2 - LINE / 4
    for sg in (-1, 1):
        p.ellipse(sg * (w / 2 - r), 0, r, r, "#263238", shade="r", line=False)
        p.shine(sg * (w / 2 - r) - r * 0.3, r * 0.3, r * 0.3, r * 0.3, 0.8)


def top_hat(o, p, w, h):
    c = o["sprite"]["color"]
    p.rect(0, -h / 2 + 0.04, w - LINE, 0.07, c, r=0.03, lw=LINE * 0.6)
    p.rect(0, 0.02, w * 0.65, h - 0.06, c, r=0.03, lw=LINE * 0.6)
    p.rect(0, -h / 2 + 0.1, w * 0.65, 0.04, "#E53935", r=0, line=False)


# ---------------------------------------------------------------- which look each object gets

# By object id, on every template (ids mean the same thing wherever they are used).
BY_ID = {
    "backdrop": backdrop, "room": backdrop, "sky": backdrop, "floor": backdrop, "ground": ground,
    "fog": fog, "mud": mud, "painting": painting, "smudge": smudge, "drip": drop, "cloud": cloud,
    "curtain": curtain, "blanket": blanket, "snow": snow, "drift": snow, "plug": plug, "snowNose": snow,
    "soil": soil, "sand": sand, "leaves": leaves, "bushL": leaves, "bushR": leaves, "leaf": leaves, "leaf2": leaves,
    "paint": paint, "frost": frost, "shadowL": shadow, "shadowR": shadow, "ice": ice, "glass": glass,
    "sack": sack, "hat": hat, "crown": crown, "moon": moon, "frame": frame,
    "plank": wood, "shelf": wood, "rope": rope, "beam": beam, "table": table,
    "ledgeL": stone, "ledgeR": stone, "chestFloor": stone, "wellStone": well_stone,
    "postL": post, "postR": post, "shelfPost": post, "hookL": post, "hookR": post, "hook": post,
    "key": key, "chestBox": chest_box, "candy": candy, "bird": bird, "beak": beak,
    "belt": belt, "push": push, "gateTop": gate, "gateLow": gate, "gateBar": gate,
    "lantern": lantern, "bucket": bucket, "branch": branch, "nest": nest, "egg": egg, "crack": crack,
    "cartBody": cart, "mouse": mouse, "hole": hole, "spikes": spikes, "pad": pad, "ramp": stone,
    "magnet": magnet, "pondWater": pond, "pond": pond,
    "trunk": trunk, "chameleon": chameleon, "eye": chameleon_eye,
    "hedgehog": hedgehog, "hedgehogNose": hedgehog_nose, "hive": hive,
    "shell": shell, "crab": crab, "chest": chest, "chestBand": chest_band, "mole": mole, "moleNose": mole_nose,
    "mark": mark, "mark2": mark, "spider": spider,
    "stem": stem, "flower": flower, "flowerHeart": flower_heart, "wilted": wilted, "weedsL": weeds, "weedsR": weeds,
    "snail": snail, "trail": trail, "goldfish": goldfish, "lily": lily, "frog": frog,
    "bee": bee, "tulip": tulip, "fence": fence, "path": honey_path,
    "ring": ring, "mound": mound, "glint": glint, "tulips": tulips, "tulipsGone": dug_up,
    "gift1": gift, "gift2": gift, "gift": gift, "ribbon1": ribbon, "ribbon2": ribbon, "giftRibbon": ribbon, "giftGiven": gift,
    "roof": roof, "house": house, "chimney": chimney, "santaHat": santa_hat,
    "nose": red_nose, "earL": ear, "earR": ear, "antlerL": antler, "antlerR": antler, "antlerStub": ear,
    "tree": tree, "light1": light_bulb, "light2": light_bulb, "light3": light_bulb, "light4": light_bulb,
    "darkness": darkness, "cord": cord, "spark": spark, "houseFront": house_front, "child": child, "childFace": child_face,
    "door": door, "girl": girl, "rain": rain, "sunglasses": sunglasses, "umbrella": umbrella,
    "bowl": bowl, "walker": walker, "roadL": road, "roadR": road, "snowGround": snow_ground,
    "boy": boy, "boyFace": boy_face, "track": track, "finish": finish, "sunbeam": sunbeam, "lights": lights,
    "wheel1": wheel, "wheel2": wheel, "window": car_window, "cabin": cabin, "body": car,
    "thiefBody": thief_body, "thiefHead": thief_head, "thiefMask": thief_mask, "bald": bald,
    "dog": dog, "garden": garden_view, "kitten": kitten, "tail": tail, "trap": trap,
    "mattress": mattress, "face": portrait_face, "eyes": portrait_eyes, "smile": portrait_smile, "hair": hair,
    "canvas": canvas, "water": bowl_water, "ball": ball, "fish": fish, "magnetBall": steel_ball,
    "wall": window_wall, "sun": morning_sun, "pillow": pillow, "bed": bed, "pyjamas": pyjamas,
    "head": sleeper_head, "eyesShut": sleeper_eyes_shut, "eyesOpen": sleeper_eyes_open,
    "plankPostL": post, "plankPostR": post, "shelfPostL": post, "shelfPostR": post, "headboard": post, "legL": post, "legR": post,
    "box": crate, "keyPic": key, "snowball": snowball, "snowman": snowman, "snowmanNose": carrot, "snowmanEyes": coal_eyes, "snowmanHat": top_hat, "puddle": puddle,
    "bowlWater": water_bowl, "spill": puddle, "kite": kite, "kiteString": string, "ropeL": string, "ropeR": string,
    "ladybird": ladybird, "web": web, "spiderLoose": little_spider, "tulipStem": stem, "wreath": wreath, "bow": bow,
    "parent": parent, "pot": pot, "plant": leaves, "plate": plate, "camo": camo, "castle": castle,
}

# Where one template's object is something else than the same id elsewhere.
BY_TEMPLATE = {
    "Level 0001": {"cat": draw_cat, "catSmile": draw_cat_smile, "bowl": fishbowl},
    "Level 0002": {"puppy": puppy},
    "Level 0009": {"sun": sun, "sunFace": sun_face},
    "Level 0046": {"bed": bed46},
    "Level 0103": {"crown": crown_tree},
    "Level 0151": {"ball": steel_ball},
    "Level 0006": {"bird": hungry_bird},
    "Level 0007": {"snowman": eyeless_snowman},
    "Level 0020": {},
    "Bonus/Story/Level 2": {"cat": story_cat},
    "Bonus/Christmas/Level 3": {"head": reindeer, "eyes": reindeer_eyes},
    "Bonus/Garden/Level 2": {"shell": snail_shell},
    "Bonus/Christmas/Level 1": {"moon": moon},
}

# Small parts folded into the character they decorated (dropped when nothing refers to them).
FOLDED = {
    "Level 0035": ["dogEar", "dogEar2", "dogNose"],
    "Level 0046": ["kittenEarL", "kittenEarR", "kittenEyes"],
    "Level 0060": ["fin"],
    "Level 0093": ["spiderLegs"],
    "Level 0020": ["label0", "label1"],
    "Level 0006": [],
    "Bonus/Story/Level 2": ["catEarL", "catEarR", "catEyeL", "catEyeR", "catNose", "whiskersL", "whiskersR"],
    "Bonus/Garden/Level 4": ["beeStripe"],
    "Bonus/Garden/Level 5": ["ringHole"],
}



def look(rel, o):
    sp = o["sprite"]
    oid = o["id"]
    fn = BY_TEMPLATE.get(rel, {}).get(oid) or BY_ID.get(oid)
    if fn: return fn
    if oid.startswith("cage"): return cage
    if "destructible" in o: return wood
    if oid.startswith("cup") and sp["shape"] == "poly": return cup93
    for pre, fn in (("duckHead", duck_head), ("duckEye", duck_eye), ("duckBeak", duck_beak), ("duck", duck)):
        if oid.startswith(pre): return fn
    if oid.startswith("cage"): return cage
    if oid.startswith("crate"): return crate
    if oid.startswith("confetti"): return plain
    if o.get("tag") == "ObjectTarget" and sp["shape"] == "circle": return ball
    if "objectCheck" in o: return zone
    if "collider" in o and sp["shape"] == "rect" and o.get("layer") != 8: return cup_wall
    return plain


# ---------------------------------------------------------------- story faces that react to the pick

def _patch(p, x, y, rx, ry, skin):
    p.ellipse(x, y, rx, ry, skin, shade=None, line=False)


def cat_react(happy):
    def draw(o, p, w, h):
        # Over story_cat's face: its head is at (0, 0.15), 0.42 across.
        s, y = 0.42, 0.15
        _patch(p, 0, y + 0.02, s * 0.62, s * 0.3, "#FF9800")
        _patch(p, 0, y - s * 0.42, s * 0.4, s * 0.16, light("#FF9800", 0.6))
        eyes(p, 0, y + s * 0.08, s * 0.4, s * 0.2, "happy" if happy else "sad")
        mouth(p, 0, y - 0.14, 0.2, "grin" if happy else "sad")
        if happy: cheeks(p, 0, y - 0.06, s * 0.55, 0.05)
    return draw


def boy_react(happy):
    def draw(o, p, w, h):
        r = 0.3 - LINE / 2
        _patch(p, 0, -r * 0.12, r * 0.8, r * 0.6, "#FFCC99")
        eyes(p, 0, 0.0, r * 0.35, r * 0.15, "happy" if happy else "x")
        mouth(p, 0, -r * 0.45, r * 0.5, "grin" if happy else "o")
        cheeks(p, 0, -r * 0.25, r * 0.6, r * 0.1)
    return draw


def walker_react(happy):
    def draw(o, p, w, h):
        _patch(p, 0, 0.2, 0.14, 0.09, "#FFCC99")
        eyes(p, 0, 0.24, 0.07, 0.035, "happy" if happy else "sad")
        mouth(p, 0, 0.14, 0.09, "grin" if happy else "sad")
    return draw


# template: (object the face sits on, its picture box, face drawing, other objects hidden by a happy end)
REACT = {
    "Bonus/Story/Level 2": ("cat", (1.6, 1.5), cat_react, []),
    "Bonus/Story/Level 3": ("walker", (0.7, 1.0), walker_react, []),
    "Bonus/Story/Level 4": ("boyFace", (0.6, 0.6), boy_react, ["brr"]),
}


def level_cat_sad(o, p, w, h):      # Level 1's cat when its fishbowl breaks
    s, y = 0.55, -0.05
    _patch(p, 0, y + 0.01, s * 0.62, s * 0.26, "#FF9800")
    _patch(p, 0, y - s * 0.46, s * 0.36, s * 0.16, light("#FF9800", 0.6))
    eyes(p, 0, y + s * 0.08, s * 0.4, s * 0.2, "sad")
    mouth(p, 0, y - 0.24, 0.2, "sad")


def sleeper_cold(o, p, w, h):       # Level 4's sleeper with the blanket pulled off
    _patch(p, 0, 0.0, 0.22, 0.1, "#FFCC99")
    _patch(p, 0.02, -0.18, 0.09, 0.07, "#FFCC99")
    eyes(p, 0, 0.0, 0.13, 0.06, "sad")
    mouth(p, 0.02, -0.18, 0.12, "flat")


def bird_face(happy):
    def draw(o, p, w, h):           # Level 6's bird: fed, or left hungry
        rx, ry = 0.6, 0.5
        _patch(p, 0, ry * 0.35, rx * 0.52, ry * 0.3, light("#4FC3F7", 0.22))
        eyes(p, 0, ry * 0.35, rx * 0.3, ry * 0.16, "happy" if happy else "sad")
    return draw


def thief_caught(o, p, w, h):       # Level 8's thief when the alarm rings
    _patch(p, 0, -0.17, 0.12, 0.06, "#FFCC99")
    mouth(p, 0, -0.17, 0.16, "o")


def reindeer_face(happy):
    def draw(o, p, w, h):           # Christmas 3's reindeer: its nose found, or an antler rubbed off
        eyes(p, 0, 0, 0.22, 0.07, "happy" if happy else "sad")
        if happy: cheeks(p, 0, -0.12, 0.3, 0.05)
    return draw


# template: [(object the face goes with, its field, the face's picture box, its drawing order, drawing, whether the
# object itself is hidden then: a face of its own replaces it, else the new face is drawn over the character's)]
LEVEL_FACES = {
    "Level 0004": [("head", "partShowLose", (0.8, 0.8), 2, sleeper_cold, False)],
    "Level 0006": [("bird", "partShowWin", (1.3, 1.1), -1, bird_face(True), False),
                   ("bird", "partShowLose", (1.3, 1.1), -1, bird_face(False), False)],
    "Level 0008": [("thiefHead", "partShowLose", (0.7, 0.7), 1, thief_caught, False)],
    "Bonus/Christmas/Level 3": [("eyes", "partShowWin", (0.8, 0.3), -1, reindeer_face(True), True),
                                ("eyes", "partShowLose", (0.8, 0.3), -1, reindeer_face(False), True)],
}


def add_faces(rel, m):
    """Drawing and physics maps: a character's face shown with the win or the loss, beside the object it belongs to."""
    def siblings(objs):
        for o in objs:
            yield objs, o
            yield from siblings(o.get("children", []))

    for host_id, field, box, order, fn, replaces in LEVEL_FACES.get(rel, []):
        found = next(((lst, o) for lst, o in siblings(m["objects"]) if o["id"] == host_id), None)
        if found is None: continue
        lst, host = found
        win = field == "partShowWin"
        oid = host_id + ("Win" if win else "Lose")
        if any(o["id"] == oid for o in _walk(m["objects"])): continue
        face = {"id": oid, "active": False, "sprite": {"shape": "rect", "size": list(box), "order": order}, "_draw": fn}
        if "pos" in host: face["pos"] = host["pos"]
        lst.insert(lst.index(host) + 1, face)
        m[field] = list(m.get(field) or []) + [oid]
        if replaces:
            hide = "partHideWin" if win else "partHideLose"
            if host_id not in (m.get(hide) or []): m[hide] = list(m.get(hide) or []) + [host_id]


def add_reactions(rel, m):
    """The story character's face turns happy at the right pick and sad at the wrong one, with the heart or dizzy mark."""
    if rel not in REACT: return
    host_id, box, fn, calm = REACT[rel]
    host = next((o for o in _walk(m["objects"]) if o["id"] == host_id), None)
    scene = next((o for o in m["objects"] if o.get("animator") and o["id"] == m.get("AnimMain")), None)
    if host is None or scene is None: return
    order = host.get("sprite", {}).get("order", 0) + 1
    win = m.get("chooseWin", "choose1")
    for mood in ("Happy", "Sad"):
        oid = host_id + mood
        if any(o["id"] == oid for o in _walk(m["objects"])): continue
        face = {"id": oid, "active": False, "sprite": {"shape": "rect", "size": list(box), "order": order}, "_draw": fn(mood == "Happy")}
        host.setdefault("children", []).append(face)
    for k, state in (("choose1", "pick1"), ("choose2", "pick2")):
        keys = scene["animator"]["states"].get(state, {}).setdefault("keys", [])
        mood = "Happy" if k == win else "Sad"
        t = next((x["t"] for x in keys if x.get("target") in ("happy", "sad")), 1.25)
        keys.append({"t": t, "target": host_id + mood, "active": True})
        if mood == "Happy":
            keys += [{"t": t, "target": c, "active": False} for c in calm]


# ---------------------------------------------------------------- dressing a template

def _walk(objs):
    for o in objs:
        yield o
        yield from _walk(o.get("children", []))


def _refs(m):
    """Every string in the template outside the objects' own ids: what fields, animators and joints refer to."""
    out = []

    def go(v, key=None):
        if isinstance(v, dict):
            for k, x in v.items():
                if k != "id": go(x, k)
        elif isinstance(v, list):
            for x in v: go(x, key)
        elif isinstance(v, str):
            out.append(v)
    go(m)
    return set(out)


def picture_of(rel, o):
    """The SVG of one object and the sprite that shows its PNG."""
    sp = o["sprite"]
    original = dict(sp)
    w, h = sized(o)
    d = o.get("destructible")
    ppu = d.get("pixelsPerUnit", PPU) if d else PPU
    fn = o.pop("_draw", None) or look(rel, o)
    if fn is backdrop and not d: ppu = PPU / 4   # a plain gradient: a quarter of the pixels looks the same, decodes faster
    free = not d and "collider" not in o   # a box collider without a size takes the picture's
    if free and hasattr(fn, "box"):
        # A character drawn past its object's box (ears, whiskers); the box only ever grows.
        w, h = max(w, fn.box[0]), max(h, fn.box[1])
    # Small parts (eyes, mouths, beaks) are drawn with a margin, so strokes past their box are not cut off.
    pad = PAD if free and min(w, h) < 1.2 else 0.0
    p = Pen(w + 2 * pad, h + 2 * pad, ppu)
    # A see-through colour stays on the renderer (the hint blink and cut bitmaps work on it), the picture opaque.
    a = alpha(sp["color"]) if "color" in sp else 1.0
    if a < 1: sp["color"] = solid(sp["color"])
    if fn is wood and d: wood(o, p, w, h, full=True)
    else: fn(o, p, w, h)
    name = f"{rel}/{o['id']}"
    path = os.path.join(SVG, name + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(p.svg(meta={"sprite": {k: v for k, v in original.items() if k not in ("order", "mask")}}))
    s = {"image": f"Art/Levels/{name}.png"}
    if not d: s["pixelsPerUnit"] = ppu
    if a < 1: s["color"] = "#FFFFFF%02X" % round(a * 255)
    for k in ("order", "mask"):
        if k in sp: s[k] = sp[k]
    return s


def hand_motion(rel, o):
    """The tutorial hand traces the solution's winning stroke, over and over."""
    sol = os.path.join(RES, rel + ".solution.json")
    if not os.path.exists(sol): return None
    with open(sol, encoding="utf-8") as fh:
        cases = json.load(fh)["cases"]
    win = next((c for c in cases if c.get("expect") == "win" and c.get("strokes")), None)
    if not win: return None
    pts = [q for s in win["strokes"] for q in s]
    # The fingertip, not the picture's centre, goes along the stroke (points are world, keys template).
    tip = [[round(x / S - HAND_TIP[0], 4), round(y / S - HAND_TIP[1], 4)] for x, y in pts]
    if len(tip) == 1: tip = tip + tip
    length = [0.0]
    for a, b in zip(tip, tip[1:]): length.append(length[-1] + math.dist(a, b))
    speed = 2.2                      # template units a second
    draw = max(0.6, length[-1] / speed)
    keys = [{"t": 0, "pos": tip[0], "scale": [1.15, 1.15]}, {"t": 0.35, "pos": tip[0], "scale": [1, 1]}]
    for q, l in zip(tip, length):
        keys.append({"t": round(0.35 + draw * l / max(1e-6, length[-1]), 3), "pos": q, "scale": [1, 1]})
    end = keys[-1]["t"]
    keys.append({"t": round(end + 0.5, 3), "pos": tip[-1], "scale": [1, 1]})
    keys.append({"t": round(end + 0.8, 3), "pos": tip[0], "scale": [1.15, 1.15]})
    return {"initial": "trace", "states": {"trace": {"loop": True, "duration": round(end + 0.8, 3), "keys": keys}}}


def dress_object(rel, o):
    sp = o.get("sprite")
    if o["id"] == "hand" and isinstance(sp, dict):
        o["sprite"] = hand_pic(o)
        o.pop("scale", None)
        anim = hand_motion(rel, o)
        if anim: o["animator"] = anim
        return True
    if isinstance(sp, dict) and sp.get("image") == f"Art/Levels/{rel}/{o['id']}.png":
        # Drawn before: its source keeps the shape it was drawn from, so it is drawn again from that.
        meta = read_meta(os.path.join(SVG, rel, o["id"] + ".svg"))
        if meta and "sprite" in meta:
            o["sprite"] = sp = {**meta["sprite"], **{k: v for k, v in sp.items() if k in ("order", "mask")}}
    if not isinstance(sp, dict) or "shape" not in sp: return False
    if o["id"] == "emoji":
        size = sp.get("size", [0.8, 0.8])[0]
        o["sprite"] = {"image": "Art/Levels/emoji_sad.png", "pixelsPerUnit": round(128 / size, 4), "order": sp.get("order", 20)}
    else:
        o["sprite"] = picture_of(rel, o)
    return True


CHOICES = {"Bonus/Story/Level 1": ("choice_sunglasses", "choice_umbrella")}


def dress(rel, m, faces=True):
    """Turns every shape of a template (a dict as the generator builds it) into its picture; with faces, adds the
    faces its characters show at the win and the loss (hand-written templates keep their own objects)."""
    refs = _refs(m)
    fold = set(FOLDED.get(rel, []))

    def keep(o):
        if o["id"] in fold:
            if o["id"] in refs: raise ValueError(f"{rel}: {o['id']} is folded into its character but the template refers to it")
            return False
        return True

    def prune(objs):
        out = []
        for o in objs:
            if not keep(o): continue
            if "children" in o:
                o["children"] = prune(o["children"])
                if not o["children"]: del o["children"]
            out.append(o)
        return out

    m["objects"] = prune(m["objects"])
    if faces:
        add_reactions(rel, m)
        add_faces(rel, m)
    for o in _walk(m["objects"]):
        dress_object(rel, o)
    # Sources of objects gone from the template go too (dressed objects keep theirs, drawn once).
    used = {o["sprite"]["image"] for o in _walk(m["objects"]) if isinstance(o.get("sprite"), dict) and "image" in o["sprite"]}
    folder = os.path.join(SVG, rel)
    if os.path.isdir(folder):
        for name in os.listdir(folder):
            if name.endswith(".svg") and f"Art/Levels/{rel}/{name[:-4]}.png" not in used: os.remove(os.path.join(folder, name))
    if rel in CHOICES:
        for k, name in zip(("choose1", "choose2"), CHOICES[rel]):
            if isinstance(m.get(k), dict) and "shape" in m[k]: m[k] = {"image": f"Art/Levels/{name}.png"}
    return m


# ---------------------------------------------------------------- hand-written templates, dressed in place

HAND_WRITTEN = ["Level 0001", "Level 0002", "Level 0009", "Bonus/Story/Level 1"]


def dress_file(rel):
    """Rewrites only the sprites (and the hand's motion) of a hand-written file, so its layout stays as written."""
    path = os.path.join(RES, rel + ".json")
    with open(path, encoding="utf-8") as fh:
        text = fh.read()
    m = json.loads(text)
    before = {o["id"]: json.loads(json.dumps(o)) for o in _walk(m["objects"])}
    dress(rel, m, faces=False)
    for o in _walk(m["objects"]):
        old = before[o["id"]]
        if old.get("sprite") == o.get("sprite"): continue
        at = text.index(f'"id": "{o["id"]}"')
        nxt = text.find('"id": "', at + 5)
        region_end = nxt if nxt >= 0 else len(text)
        mt = re.compile(r'"sprite": \{[^{}]*\}').search(text, at, region_end)
        new = '"sprite": ' + json.dumps(o["sprite"], ensure_ascii=False).replace('{"', '{ "').replace('}', ' }').replace('", "', '", "')
        if "animator" in o and "animator" not in old:
            new += ', "animator": ' + json.dumps(o["animator"])
        text = text[:mt.start()] + new + text[mt.end():]
    for k in ("choose1", "choose2"):
        if isinstance(m.get(k), dict) and "image" in m[k]:
            text = re.sub(r'"%s": \{[^{}]*"shape"[^{}]*\}' % k, f'"{k}": {{ "image": "{m[k]["image"]}" }}', text)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(text)


if __name__ == "__main__":
    for rel in HAND_WRITTEN:
        dress_file(rel)
        print(rel)
