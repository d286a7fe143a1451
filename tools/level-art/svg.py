"""A small SVG pen for level pictures: one line weight, one ink, soft shading.

Drawings are made in template units with the centre at the object's position and y up, so a picture
lines up with the object it dresses; the pen turns that into an SVG of W x H pixels.
"""

import html
import json
import os
import re

INK = "#3B2A2A"        # outline ink, mixed into each fill's own outline colour
LINE = 0.05            # outline weight in template units, the same on every level
PPU = 160              # pixels a template unit for level pictures (about one screen pixel a pixel)


def _rgb(c):
    c = c.lstrip("#")
    return tuple(int(c[i:i + 2], 16) for i in (0, 2, 4)), (int(c[6:8], 16) / 255 if len(c) >= 8 else 1.0)


def _hex(rgb):
    return "#" + "".join("%02X" % max(0, min(255, round(v))) for v in rgb)


def mix(a, b, k):
    (ra, _), (rb, _) = _rgb(a), _rgb(b)
    return _hex([x + (y - x) * k for x, y in zip(ra, rb)])


def light(c, k=0.25): return mix(c, "#FFFFFF", k)
def dark(c, k=0.2): return mix(c, "#000000", k)
def outline(c): return mix(c, INK, 0.65)
def alpha(c): return _rgb(c)[1]
def solid(c): return _hex(_rgb(c)[0])


def scatter(n, seed=1):
    """n points spread evenly but without a pattern over the unit square (a fixed sequence, so sources stay put)."""
    out, a = [], seed * 7919 + 17
    for k in range(n):
        a = (a * 1103515245 + 12345) % 2147483648
        b = (a * 1103515245 + 12345) % 2147483648
        a = b
        # jittered cells keep dots from clumping
        cx, cy = k % 7, (k // 7) % 7
        out.append((((cx + (a % 1000) / 1000) / 7 + k * 0.137) % 1, ((cy + (b // 1000 % 1000) / 1000) / 7 + k * 0.071) % 1))
    return out


def f(v): return ("%.4f" % v).rstrip("0").rstrip(".")


class Pen:
    def __init__(self, w, h, ppu=PPU):
        """w x h in template units; the picture is round(w*ppu) x round(h*ppu) pixels."""
        self.w, self.h, self.ppu = w, h, ppu
        self.W, self.H = max(1, round(w * ppu)), max(1, round(h * ppu))
        self.defs, self.body, self._n = [], [], 0

    # ---- paint ----
    def _grad(self, c, top=0.28, bottom=0.14, dir="v"):
        """A soft shade: lighter above, darker below (y is flipped, so the top is y=1)."""
        self._n += 1
        gid = "g%d" % self._n
        x2, y1, y2 = ("0", "1", "0") if dir == "v" else ("1", "0", "0")
        self.defs.append(f'<linearGradient id="{gid}" x1="0" y1="{y1}" x2="{x2}" y2="{y2}">'
                         f'<stop offset="0" stop-color="{light(c, top)}"/><stop offset="1" stop-color="{dark(c, bottom)}"/></linearGradient>')
        return f"url(#{gid})"

    def _radial(self, c, hi=0.35, lo=0.12):
        self._n += 1
        gid = "g%d" % self._n
        self.defs.append(f'<radialGradient id="{gid}" cx="0.38" cy="0.65" r="0.75">'
                         f'<stop offset="0" stop-color="{light(c, hi)}"/><stop offset="1" stop-color="{dark(c, lo)}"/></radialGradient>')
        return f"url(#{gid})"

    def _style(self, c, shade, line, op, stroke=None, lw=None):
        a = alpha(c) * op
        c = solid(c)
        fill = {"v": self._grad(c), "r": self._radial(c), "h": self._grad(c, dir="h"), None: c, False: c}[shade] if c else "none"
        s = f'fill="{fill}"'
        if line:
            s += f' stroke="{stroke or outline(c)}" stroke-width="{f(lw or LINE)}" stroke-linejoin="round" stroke-linecap="round"'
        if a < 1: s += f' opacity="{f(a)}"'
        return s

    # ---- shapes (template units, y up) ----
    def ellipse(self, x, y, rx, ry, c, shade="r", line=True, op=1.0, stroke=None, lw=None):
        self.body.append(f'<ellipse cx="{f(x)}" cy="{f(y)}" rx="{f(rx)}" ry="{f(ry)}" {self._style(c, shade, line, op, stroke, lw)}/>')
        return self

    def rect(self, x, y, w, h, c, r=None, shade="v", line=True, op=1.0, stroke=None, lw=None):
        r = min(0.1, w / 4, h / 4) if r is None else r
        self.body.append(f'<rect x="{f(x - w / 2)}" y="{f(y - h / 2)}" width="{f(w)}" height="{f(h)}" rx="{f(r)}" '
                         f'{self._style(c, shade, line, op, stroke, lw)}/>')
        return self

    def poly(self, pts, c, shade="v", line=True, op=1.0, stroke=None, lw=None):
        p = " ".join(f"{f(a)},{f(b)}" for a, b in pts)
        self.body.append(f'<polygon points="{p}" {self._style(c, shade, line, op, stroke, lw)}/>')
        return self

    def path(self, d, c=None, shade="v", line=True, op=1.0, stroke=None, lw=None):
        """d uses template units; c None draws only the line."""
        if c is None:
            self.body.append(f'<path d="{d}" fill="none" stroke="{stroke or INK}" stroke-width="{f(lw or LINE)}" '
                             f'stroke-linecap="round" stroke-linejoin="round"' + (f' opacity="{f(op)}"' if op < 1 else "") + '/>')
        else:
            self.body.append(f'<path d="{d}" {self._style(c, shade, line, op, stroke, lw)}/>')
        return self

    def line(self, pts, c=INK, lw=None, op=1.0):
        d = "M" + " L".join(f"{f(a)},{f(b)}" for a, b in pts)
        return self.path(d, None, stroke=c, lw=lw, op=op)

    def shine(self, x, y, rx, ry, op=0.55):
        """A soft white highlight."""
        self.body.append(f'<ellipse cx="{f(x)}" cy="{f(y)}" rx="{f(rx)}" ry="{f(ry)}" fill="#FFFFFF" opacity="{f(op)}"/>')
        return self

    def raw(self, s):
        self.body.append(s)
        return self

    def svg(self, meta=None):
        """The SVG text; meta (plain data) is kept in its metadata, for the tools that read a source back."""
        t = f'translate({f(self.W / 2)},{f(self.H / 2)}) scale({f(self.ppu)},{f(-self.ppu)})'
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        md = "<metadata>" + html.escape(json.dumps(meta, sort_keys=True)) + "</metadata>" if meta is not None else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{self.W}" height="{self.H}" viewBox="0 0 {self.W} {self.H}">'
                f'{md}{defs}<g transform="{t}">\n' + "\n".join(self.body) + "\n</g></svg>\n")


def read_meta(path):
    """The metadata an SVG of this pen keeps, or None."""
    if not os.path.exists(path): return None
    with open(path, encoding="utf-8") as fh:
        text = fh.read()
    m = re.search(r"<metadata>(.*?)</metadata>", text, re.S)
    return json.loads(html.unescape(m.group(1))) if m else None


# ---- faces: one set of eyes and mouths for every character ----

def eyes(p, x, y, gap, r, mood="open", look=(0.0, 0.0)):
    """Two eyes at (x +- gap, y) of radius r: open, shut (sleeping), happy (arcs up), sad (drooping), x (dizzy)."""
    for s in (-1, 1):
        ex = x + s * gap
        if mood == "open":
            p.ellipse(ex, y, r * 0.8, r, "#FFFFFF", shade=None, lw=LINE * 0.7)
            p.ellipse(ex + look[0] * r * 0.3, y - r * 0.1 + look[1] * r * 0.3, r * 0.5, r * 0.6, "#2B1E1E", shade=None, line=False)
            p.shine(ex + look[0] * r * 0.3 + r * 0.18, y + r * 0.22, r * 0.18, r * 0.18, 0.95)
        elif mood == "shut":
            p.path(f"M{f(ex - r)},{f(y)} Q{f(ex)},{f(y - r * 0.9)} {f(ex + r)},{f(y)}", None, lw=LINE * 0.8)
        elif mood == "happy":
            p.path(f"M{f(ex - r)},{f(y - r * 0.3)} Q{f(ex)},{f(y + r * 1.1)} {f(ex + r)},{f(y - r * 0.3)}", None, lw=LINE * 0.8)
        elif mood == "sad":
            p.ellipse(ex, y, r * 0.55, r * 0.65, "#2B1E1E", shade=None, line=False)
            p.shine(ex + r * 0.15, y + r * 0.2, r * 0.15, r * 0.15, 0.9)
            p.line([(ex - s * r * 1.0, y + r * 1.2), (ex + s * r * 0.6, y + r * 0.85)], lw=LINE * 0.7)
        elif mood == "x":
            p.line([(ex - r * 0.6, y - r * 0.6), (ex + r * 0.6, y + r * 0.6)], lw=LINE * 0.8)
            p.line([(ex - r * 0.6, y + r * 0.6), (ex + r * 0.6, y - r * 0.6)], lw=LINE * 0.8)


def mouth(p, x, y, w, mood="smile"):
    if mood == "smile":
        p.path(f"M{f(x - w / 2)},{f(y)} Q{f(x)},{f(y - w * 0.6)} {f(x + w / 2)},{f(y)}", None, lw=LINE * 0.8)
    elif mood == "grin":
        p.path(f"M{f(x - w / 2)},{f(y)} Q{f(x)},{f(y - w * 0.9)} {f(x + w / 2)},{f(y)} Z", "#C62828", shade=None, lw=LINE * 0.7)
        p.ellipse(x, y - w * 0.28, w * 0.2, w * 0.1, "#F48FB1", shade=None, line=False)
    elif mood == "sad":
        p.path(f"M{f(x - w / 2)},{f(y - w * 0.2)} Q{f(x)},{f(y + w * 0.3)} {f(x + w / 2)},{f(y - w * 0.2)}", None, lw=LINE * 0.8)
    elif mood == "o":
        p.ellipse(x, y, w * 0.22, w * 0.28, "#5D2A2A", shade=None, lw=LINE * 0.6)
    elif mood == "flat":
        p.line([(x - w / 2, y), (x + w / 2, y)], lw=LINE * 0.8)
    elif mood == "cat":
        p.path(f"M{f(x - w / 2)},{f(y)} Q{f(x - w / 4)},{f(y - w / 3)} {f(x)},{f(y)} Q{f(x + w / 4)},{f(y - w / 3)} {f(x + w / 2)},{f(y)}", None, lw=LINE * 0.7)


def cheeks(p, x, y, gap, r):
    for s in (-1, 1):
        p.ellipse(x + s * gap, y, r, r * 0.6, "#FF8A80", shade=None, line=False, op=0.55)
