"""The shared level pictures (tutorial hand, hint marks, lose emojis, win marks, story choices) and the chapter
pictures and badges, written as SVG sources under tools/art/svg with the same pen, ink and line as the levels.

    python3 tools/level-art/icons.py
"""
import math
import os

from svg import Pen, LINE, INK, light, dark, eyes, mouth, cheeks, scatter, f

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "tools", "art", "svg")
U = 0.4        # half of a 128 px picture, in template units (128 px at 160 a unit)


def save(rel, p):
    path = os.path.join(OUT, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as fh:
        fh.write(p.svg())
    print(rel)


def icon():
    return Pen(0.8, 0.8)


# ---- level marks ----

def hand():
    """A pointing hand; its fingertip sits at (-0.22, 0.36), where the generator puts the stroke."""
    p = icon()
    skin, cuff = "#FFD7B5", "#42A5F5"
    p.rect(-0.22, 0.14, 0.14, 0.46, skin, r=0.07)                              # index finger, up
    p.path("M-0.3,-0.02 Q-0.32,-0.28 -0.12,-0.3 L0.16,-0.3 Q0.3,-0.28 0.3,-0.1 L0.3,0.04 Q0.3,0.1 0.22,0.1 "
           "L-0.12,0.1 Q-0.3,0.1 -0.3,-0.02 Z", skin)                           # fist
    for x in (-0.06, 0.06, 0.18):
        p.path(f"M{f(x)},0.1 L{f(x)},-0.04", None, stroke=dark(skin, 0.35), lw=LINE * 0.6)
    p.path("M-0.32,-0.04 Q-0.4,-0.08 -0.36,-0.16 Q-0.3,-0.2 -0.2,-0.12", skin)   # thumb
    p.rect(0.0, -0.35, 0.5, 0.1, cuff, r=0.04)
    p.ellipse(-0.22, 0.33, 0.035, 0.025, "#FFFFFF", shade=None, line=False, op=0.7)
    save("Levels/hand", p)


def hint_arrow():
    p = icon()
    p.path("M0,-0.36 L0.3,0.0 L0.12,0.0 L0.12,0.34 L-0.12,0.34 L-0.12,0.0 L-0.3,0.0 Z", "#FFB300", stroke="#8D5A00")
    p.shine(-0.03, 0.15, 0.04, 0.12, 0.5)
    save("Levels/hint_arrow", p)


def hint_ring():
    p = icon()
    p.ellipse(0, 0, 0.34, 0.34, "#FFFFFF", shade=None, line=False, op=0.15)
    p.path("M0.34,0 A0.34,0.34 0 1,1 -0.34,0 A0.34,0.34 0 1,1 0.34,0 Z", None, stroke="#8D5A00", lw=LINE * 2.6)
    p.path("M0.34,0 A0.34,0.34 0 1,1 -0.34,0 A0.34,0.34 0 1,1 0.34,0 Z", None, stroke="#FFD23F", lw=LINE * 1.4)
    for k in range(4):
        a = k * math.pi / 2 + math.pi / 4
        p.ellipse(math.cos(a) * 0.34, math.sin(a) * 0.34, 0.035, 0.035, "#FFFFFF", shade=None, line=False)
    save("Levels/hint_ring", p)


def face(p, c="#FFD23F"):
    p.ellipse(0, 0, 0.36, 0.36, c, shade="r", stroke="#B26A00")


def emoji_sad():
    p = icon()
    face(p)
    eyes(p, 0, 0.06, 0.13, 0.06, "sad")
    mouth(p, 0, -0.17, 0.22, "sad")
    p.path("M0.2,-0.02 C0.26,-0.1 0.27,-0.16 0.22,-0.19 C0.17,-0.16 0.17,-0.1 0.2,-0.02 Z", "#4FC3F7", lw=LINE * 0.5)
    save("Levels/emoji_sad", p)


def emoji_dizzy():
    p = icon()
    face(p)
    eyes(p, 0, 0.07, 0.13, 0.06, "x")
    p.path("M-0.12,-0.17 Q-0.06,-0.12 0,-0.17 Q0.06,-0.22 0.12,-0.17", None, lw=LINE * 0.8)
    for a in (0.5, 1.6, 2.6):
        x, y = math.cos(a) * 0.3, 0.3 + math.sin(a) * 0.06
        star(p, x, y, 0.07, "#FFEB3B")
    save("Levels/emoji_dizzy", p)


def star(p, x, y, r, c, stroke=None, lw=None):
    pts = []
    for k in range(10):
        a = math.pi / 2 + k * math.pi / 5
        rr = r if k % 2 == 0 else r * 0.45
        pts.append((x + math.cos(a) * rr, y + math.sin(a) * rr))
    p.poly(pts, c, shade="r", stroke=stroke, lw=lw)


def win_star():
    p = icon()
    star(p, 0, -0.01, 0.37, "#FFD23F", stroke="#B26A00")
    eyes(p, 0, 0.0, 0.08, 0.04, "happy")
    mouth(p, 0, -0.08, 0.1, "smile")
    p.shine(-0.1, 0.12, 0.05, 0.03, 0.8)
    save("Levels/win_star", p)


def win_heart():
    p = icon()
    p.path("M0,-0.32 C-0.2,-0.16 -0.36,-0.02 -0.36,0.12 C-0.36,0.28 -0.2,0.34 -0.1,0.32 C-0.04,0.3 0,0.24 0,0.2 "
           "C0,0.24 0.04,0.3 0.1,0.32 C0.2,0.34 0.36,0.28 0.36,0.12 C0.36,-0.02 0.2,-0.16 0,-0.32 Z", "#EF5350", shade="r", stroke="#8E1B1B")
    p.shine(-0.18, 0.16, 0.07, 0.05, 0.7)
    save("Levels/win_heart", p)


# ---- story choices ----

def choice_fish():
    p = icon()
    c = "#4FC3F7"
    p.poly([(0.16, 0), (0.36, 0.18), (0.36, -0.18)], c)
    p.ellipse(-0.05, 0, 0.26, 0.17, c, shade="r")
    for k in range(3):
        p.path(f"M{f(-0.02 + k * 0.08)},0.1 Q{f(0.02 + k * 0.08)},0 {f(-0.02 + k * 0.08)},-0.1", None, stroke=dark(c, 0.3), lw=LINE * 0.5)
    eyes(p, -0.19, 0.04, 0, 0.045, "open")
    save("Levels/choice_fish", p)


def choice_pepper():
    """A hot red chili: long, curved, a green cap, a puff of heat."""
    p = icon()
    p.path("M-0.2,0.2 C-0.08,0.26 0.04,0.18 0.06,0.05 C0.09,-0.1 0.18,-0.22 0.34,-0.3 C0.12,-0.33 -0.1,-0.22 -0.2,-0.06 "
           "C-0.26,0.04 -0.27,0.14 -0.2,0.2 Z", "#E53935", shade="r")
    p.path("M-0.22,0.2 Q-0.14,0.28 -0.06,0.2 Q-0.14,0.14 -0.22,0.2 Z", "#43A047", lw=LINE * 0.6)
    p.path("M-0.14,0.24 Q-0.12,0.32 -0.04,0.35", None, stroke="#2E7D32", lw=LINE * 1.2)
    p.path("M-0.14,0.08 Q-0.1,-0.04 0.0,-0.1", None, stroke="#FFFFFF", lw=LINE * 0.7, op=0.6)
    for k, (x, y) in enumerate(((0.16, 0.06), (0.26, 0.14), (0.2, 0.24))):
        p.path(f"M{f(x)},{f(y)} q0.04,0.03 0,0.07 q0.04,0.03 0,0.07", None, stroke="#FF7043", lw=LINE * 0.6)
    save("Levels/choice_pepper", p)


def choice_house():
    p = icon()
    p.rect(0, -0.12, 0.46, 0.36, "#FFCC80")
    p.poly([(-0.32, 0.06), (0.32, 0.06), (0, 0.33)], "#E53935")
    p.rect(0.16, 0.2, 0.07, 0.12, "#8D6E63", r=0.01)
    p.rect(-0.08, -0.18, 0.13, 0.24, "#6D4C41", r=0.03)
    p.rect(0.12, -0.06, 0.12, 0.11, "#FFF59D", r=0.02, lw=LINE * 0.6)
    save("Levels/choice_house", p)


def choice_cave():
    p = icon()
    p.path("M-0.36,-0.28 Q-0.36,0.3 0,0.32 Q0.36,0.3 0.36,-0.28 Z", "#8D8D8D", shade="r")
    p.path("M-0.18,-0.28 Q-0.18,0.1 0,0.12 Q0.18,0.1 0.18,-0.28 Z", "#263238", shade=None)
    for s in (-1, 1):
        p.ellipse(s * 0.06, -0.06, 0.025, 0.018, "#FFEB3B", shade=None, line=False)
    p.poly([(-0.3, 0.12), (-0.22, 0.1), (-0.26, 0.18)], "#B0BEC5", lw=LINE * 0.4)
    save("Levels/choice_cave", p)


def choice_scarf():
    p = icon()
    c = "#E53935"
    p.path("M-0.3,0.12 Q0,-0.02 0.3,0.12 L0.3,0.26 Q0,0.12 -0.3,0.26 Z", c)
    p.rect(0.14, -0.1, 0.14, 0.36, c, r=0.04)
    for y in (0.0, -0.12):
        p.line([(0.08, y), (0.2, y)], "#FFFFFF", lw=LINE * 0.9)
    for x in (0.1, 0.15, 0.2):
        p.line([(x, -0.28), (x, -0.34)], c, lw=LINE * 0.7)
    save("Levels/choice_scarf", p)


def choice_icecream():
    p = icon()
    p.poly([(-0.16, 0.02), (0.16, 0.02), (0, -0.36)], "#FFCC80")
    p.line([(-0.1, -0.04), (0.05, -0.2)], dark("#FFCC80", 0.3), lw=LINE * 0.5)
    p.line([(0.1, -0.04), (-0.05, -0.2)], dark("#FFCC80", 0.3), lw=LINE * 0.5)
    p.ellipse(0, 0.1, 0.18, 0.14, "#F8BBD0", shade="r")
    p.ellipse(0, 0.24, 0.13, 0.11, "#FFFFFF", shade="r", stroke="#B0BEC5")
    p.ellipse(0.02, 0.35, 0.04, 0.04, "#E53935", shade="r", lw=LINE * 0.5)
    for a, b in ((-0.2, 0.3), (0.22, 0.22), (0.25, 0.34)):     # cold: frost sparkles
        p.line([(a - 0.03, b), (a + 0.03, b)], "#4FC3F7", lw=LINE * 0.6)
        p.line([(a, b - 0.03), (a, b + 0.03)], "#4FC3F7", lw=LINE * 0.6)
    save("Levels/choice_icecream", p)


def choice_turtle():
    p = icon()
    c = "#66BB6A"
    for x in (-0.18, 0.16):
        p.ellipse(x, -0.16, 0.06, 0.06, c)
    p.ellipse(0.28, -0.04, 0.1, 0.08, c, shade="r")
    eyes(p, 0.3, -0.02, 0, 0.025, "open")
    p.path("M-0.3,-0.12 Q-0.3,0.22 0,0.22 Q0.24,0.22 0.24,-0.12 Z", "#8D6E63", shade="r")
    for x in (-0.15, 0.05):
        p.poly([(x - 0.07, -0.02), (x, 0.08), (x + 0.07, -0.02), (x, -0.1)], "#A1887F", lw=LINE * 0.5)
    save("Levels/choice_turtle", p)


def choice_hare():
    p = icon()
    c = "#D7CCC8"
    for x in (-0.06, 0.06):
        p.ellipse(x, 0.22, 0.05, 0.15, c)
        p.ellipse(x, 0.22, 0.02, 0.1, "#F8BBD0", shade=None, line=False)
    p.ellipse(0.0, -0.2, 0.24, 0.14, c, shade="r")
    p.ellipse(-0.24, -0.16, 0.05, 0.05, "#FFFFFF")
    p.ellipse(0.0, 0.03, 0.14, 0.13, c, shade="r")
    eyes(p, 0.0, 0.05, 0.05, 0.02, "open")
    p.ellipse(0, -0.02, 0.02, 0.015, "#F48FB1", shade=None, line=False)
    for y in (-0.02, 0.01):      # fast: speed lines
        p.line([(0.2, y - 0.12), (0.34, y - 0.12)], "#90A4AE", lw=LINE * 0.6)
    save("Levels/choice_hare", p)


def choice_sunglasses():
    p = icon()
    p.line([(-0.34, 0.08), (-0.3, 0.04)], "#212121", lw=LINE)
    p.line([(0.34, 0.08), (0.3, 0.04)], "#212121", lw=LINE)
    for s in (-1, 1):
        p.path(f"M{f(s * 0.04)},0.06 L{f(s * 0.3)},0.06 Q{f(s * 0.31)},-0.12 {f(s * 0.17)},-0.12 Q{f(s * 0.04)},-0.12 {f(s * 0.04)},0.06 Z", "#263238", shade="r")
        p.shine(s * 0.2 - 0.04, 0.0, 0.04, 0.025, 0.6)
    p.line([(-0.05, 0.05), (0.05, 0.05)], "#212121", lw=LINE)
    p.ellipse(0.26, 0.26, 0.07, 0.07, "#FFD23F", shade="r", lw=LINE * 0.5)     # sunny
    save("Levels/choice_sunglasses", p)


def choice_umbrella():
    p = icon()
    p.path("M-0.34,0.0 Q-0.3,0.3 0,0.32 Q0.3,0.3 0.34,0.0 Q0.23,-0.05 0.11,0.0 Q0,-0.05 -0.11,0.0 Q-0.23,-0.05 -0.34,0.0 Z", "#3F51B5", shade="r")
    p.path("M0,0.0 L0,-0.26 Q0,-0.32 -0.06,-0.32 Q-0.1,-0.32 -0.1,-0.27", None, stroke="#3B2A2A", lw=LINE)
    for x, y in ((-0.28, -0.14), (0.26, -0.2), (0.18, -0.05)):       # rainy
        p.path(f"M{f(x)},{f(y + 0.05)} C{f(x + 0.03)},{f(y)} {f(x + 0.02)},{f(y - 0.03)} {f(x)},{f(y - 0.03)} C{f(x - 0.02)},{f(y - 0.03)} {f(x - 0.03)},{f(y)} {f(x)},{f(y + 0.05)} Z",
               "#4FC3F7", lw=LINE * 0.4)
    save("Levels/choice_umbrella", p)


# ---- chapters: 720 x 450 pictures and 256 x 256 badges ----

def chapter(name, sky, ground, draw):
    p = Pen(4.5, 2.8125)
    p.raw(f'<rect x="-2.25" y="-1.40625" width="4.5" height="2.8125" fill="{p._grad(sky, 0.35, 0.0)}"/>')
    p.path(f"M-2.25,-0.5 Q-1,-0.2 0,-0.45 Q1.2,-0.7 2.25,-0.35 L2.25,-1.40625 L-2.25,-1.40625 Z", ground, line=False)
    draw(p)
    save("Chapters/" + name, p)


def badge(name, ring, draw):
    p = Pen(1.6, 1.6)
    p.ellipse(0, 0, 0.76, 0.76, ring, shade="r", stroke=dark(ring, 0.45), lw=LINE * 1.5)
    p.ellipse(0, 0, 0.64, 0.64, "#FFFFFF", shade="r", line=False, op=0.92)
    draw(p)
    save("Chapters/" + name + "_icon", p)


def flower(p, x, y, r, c, heart="#FFEB3B"):
    for k in range(5):
        a = k * 2 * math.pi / 5 + 0.3
        p.ellipse(x + math.cos(a) * r * 0.6, y + math.sin(a) * r * 0.6, r * 0.45, r * 0.45, c, shade="r", lw=LINE * 0.7)
    p.ellipse(x, y, r * 0.38, r * 0.38, heart, shade="r", lw=LINE * 0.7)


def garden_scene(p):
    p.ellipse(1.6, 0.85, 0.32, 0.32, "#FFD23F", shade="r", stroke="#F9A825")
    for x, y in ((-1.5, 0.9), (0.2, 1.0)):
        for dx, s in ((-0.2, 0.2), (0.05, 0.27), (0.3, 0.18)):
            p.ellipse(x + dx, y, s * 1.3, s, "#FFFFFF", shade=None, line=False, op=0.9)
    for k, (x, c) in enumerate(((-1.7, "#F06292"), (-1.0, "#FFB300"), (-0.3, "#BA68C8"), (0.5, "#F06292"), (1.2, "#FF7043"), (1.85, "#FFB300"))):
        y = -0.55 + 0.12 * math.sin(k * 1.7)
        p.path(f"M{f(x)},-1.4 Q{f(x + 0.08)},{f(y - 0.4)} {f(x)},{f(y)}", None, stroke="#388E3C", lw=LINE * 1.2)
        p.ellipse(x + 0.12, y - 0.45, 0.12, 0.05, "#66BB6A", shade=None, lw=LINE * 0.6)
        flower(p, x, y, 0.22, c)
    # a snail visiting
    p.path("M-0.2,-1.15 L0.35,-1.15 Q0.42,-0.98 0.3,-0.95 Q0.1,-1.05 -0.2,-1.15 Z", "#FFCC80")
    p.ellipse(0.05, -1.0, 0.16, 0.15, "#A1887F", shade="r")
    p.path("M0.05,-1.0 m0.04,0 a0.05,0.05 0 1,1 -0.08,0 a0.1,0.1 0 1,1 0.18,0", None, stroke="#5D4037", lw=LINE * 0.5)
    eyes(p, 0.36, -0.88, 0.03, 0.02, "open")


def garden_badge(p):
    p.path("M0,-0.6 Q0.05,-0.25 0,0", None, stroke="#388E3C", lw=LINE * 1.5)
    p.ellipse(0.15, -0.32, 0.14, 0.06, "#66BB6A", shade=None, lw=LINE * 0.6)
    flower(p, 0, 0.1, 0.42, "#F06292")
    eyes(p, 0, 0.12, 0.06, 0.03, "happy")


def story_scene(p):
    p.rect(0, -0.25, 1.9, 1.3, "#8D6E63", r=0.08)
    p.path("M-0.05,-0.85 L-0.85,-0.8 L-0.85,0.35 L-0.05,0.3 Z", "#FFF8E1")
    p.path("M0.05,-0.85 L0.85,-0.8 L0.85,0.35 L0.05,0.3 Z", "#FFF8E1")
    for k in range(4):
        p.line([(-0.75, 0.15 - k * 0.2), (-0.2, 0.12 - k * 0.2)], "#BCAAA4", lw=LINE * 0.6)
    # a castle rising from the right page: a keep with battlements, two towers with pointed roofs, a gate, a flag
    p.rect(0.45, -0.3, 0.5, 0.5, "#90CAF9", r=0.02)
    for k in range(3):
        p.rect(0.27 + k * 0.18, 0.0, 0.1, 0.1, "#90CAF9", r=0.01, lw=LINE * 0.6)
    for x in (0.17, 0.73):
        p.rect(x, -0.2, 0.18, 0.72, "#64B5F6", r=0.02)
        p.poly([(x - 0.13, 0.16), (x + 0.13, 0.16), (x, 0.46)], "#E53935")
        p.rect(x, -0.05, 0.06, 0.1, "#37474F", r=0.03, line=False)
    p.path("M0.35,-0.55 L0.35,-0.38 Q0.45,-0.26 0.55,-0.38 L0.55,-0.55 Z", "#6D4C41")
    p.line([(0.73, 0.46), (0.73, 0.64)], "#5D4037", lw=LINE * 0.6)
    p.poly([(0.73, 0.64), (0.73, 0.54), (0.88, 0.59)], "#FFD23F", lw=LINE * 0.5)
    p.ellipse(-1.6, 0.7, 0.3, 0.3, "#FFF59D", shade="r", stroke="#F9A825")
    for x, y in ((-1.0, 1.0), (1.3, 0.9), (1.8, 0.3), (-1.9, 0.1)):
        p.poly([(x, y + 0.08), (x + 0.025, y + 0.025), (x + 0.08, y), (x + 0.025, y - 0.025), (x, y - 0.08), (x - 0.025, y - 0.025), (x - 0.08, y), (x - 0.025, y + 0.025)],
               "#FFFFFF", line=False, shade=None)


def story_badge(p):
    p.rect(0, -0.05, 0.9, 0.7, "#8D6E63", r=0.06)
    p.path("M-0.02,-0.36 L-0.4,-0.33 L-0.4,0.25 L-0.02,0.22 Z", "#FFF8E1", lw=LINE * 0.8)
    p.path("M0.02,-0.36 L0.4,-0.33 L0.4,0.25 L0.02,0.22 Z", "#FFF8E1", lw=LINE * 0.8)
    p.poly([(0.18, 0.0), (0.3, 0.0), (0.24, 0.14)], "#E53935", lw=LINE * 0.6)
    p.rect(0.24, -0.12, 0.1, 0.24, "#64B5F6", r=0.01, lw=LINE * 0.6)


def tree(p, x, base, h, lights):
    for k, s in enumerate((1.0, 0.75, 0.5)):
        y0 = base + k * h * 0.28
        p.poly([(x - h * 0.4 * s, y0), (x + h * 0.4 * s, y0), (x, y0 + h * 0.45)], light("#2E7D32", 0.06 * k))
    if lights:
        for k, c in enumerate(("#FFEB3B", "#FF5252", "#40C4FF", "#FFEB3B", "#FF5252")):
            p.ellipse(x + (k - 2) * h * 0.07, base + h * (0.12 + 0.13 * (k % 3)), h * 0.03, h * 0.03, c, shade="r", lw=LINE * 0.4)
    star_pts = []
    for k in range(10):
        a = math.pi / 2 + k * math.pi / 5
        r = h * (0.08 if k % 2 == 0 else 0.035)
        star_pts.append((x + math.cos(a) * r, base + h * 1.0 + math.sin(a) * r))
    p.poly(star_pts, "#FFD23F", lw=LINE * 0.6)


def christmas_scene(p):
    p.ellipse(1.55, 0.8, 0.28, 0.28, "#FFF9C4", shade="r", stroke="#FBC02D")
    tree(p, -0.4, -0.9, 1.8, True)
    tree(p, -1.7, -0.75, 1.0, False)
    for x, w, c in ((0.55, 0.5, "#E53935"), (1.15, 0.4, "#43A047"), (0.85, 0.3, "#FFB300")):
        p.rect(x, -0.92 + w / 2 - 0.2, w, w, c)
        p.rect(x, -0.92 + w / 2 - 0.2, 0.07, w, "#FFD23F", r=0, lw=LINE * 0.5)
    for u, v in scatter(45, 5):
        x, y = u * 4.4 - 2.2, v * 2.6 - 1.1
        p.ellipse(x, y, 0.025, 0.025, "#FFFFFF", shade=None, line=False, op=0.9)


def christmas_badge(p):
    tree(p, 0, -0.45, 0.95, True)
    p.rect(0, -0.5, 0.14, 0.12, "#6D4C41", r=0.02, lw=LINE * 0.6)


def main():
    for fn in (hand, hint_arrow, hint_ring, emoji_sad, emoji_dizzy, win_star, win_heart, choice_fish, choice_pepper, choice_house,
               choice_cave, choice_scarf, choice_icecream, choice_turtle, choice_hare, choice_sunglasses, choice_umbrella):
        fn()
    chapter("Garden", "#B3E5FC", "#8BC34A", garden_scene)
    chapter("Story", "#D1C4E9", "#9575CD", story_scene)
    chapter("Christmas", "#1A237E", "#FAFAFA", christmas_scene)
    badge("Garden", "#66BB6A", garden_badge)
    badge("Story", "#9575CD", story_badge)
    badge("Christmas", "#E53935", christmas_badge)


if __name__ == "__main__":
    main()
