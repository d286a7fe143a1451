#!/usr/bin/env python3
"""Writes the level templates and their solution files under content/Resources.

Scenes are authored here in world units (the level controller shows every template at 0.9 scale, the check grid
is not scaled), so pattern cells and solution strokes line up with what is drawn. Run from anywhere:

    python3 tools/level-art/make_levels.py

Templates that other work owns (maps 1, 2, 9 and the first story step) are left alone.
"""
import json
import os

from pictures import dress, dress_file, HAND_WRITTEN

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "content", "Resources")
S = 0.9                      # template scale at load
COLS, ROWS = 10, 12
IMG_UNITS = 1.28             # a 128 px picture at 100 px per unit


def X(c): return -2.25 + 0.5 * c
def Y(r): return 3.25 - 0.5 * r
def cell(c, r): return r * COLS + c
def t(v): return round(v / S, 4)
def pt(x, y): return [t(x), t(y)]


def cells(c0, c1, r0, r1=None):
    r1 = r0 if r1 is None else r1
    return [cell(c, r) for r in range(r0, r1 + 1) for c in range(c0, c1 + 1)]


def pattern(ones=(), twos=()):
    v = [0] * (COLS * ROWS)
    for i in ones: v[i] = 1
    for i in twos: v[i] = 2
    return ["".join(str(v[r * COLS + c]) for c in range(COLS)) for r in range(ROWS)]


def hline(r, c0, c1): return [[X(c0), Y(r)], [X(c1), Y(r)]]
def path(*cr): return [[X(c), Y(r)] for c, r in cr]


# ---- objects (world units in, template units out) ----

def obj(id, x=0.0, y=0.0, **kw):
    o = {"id": id}
    if x or y: o["pos"] = pt(x, y)
    for k in ("tag", "layer", "active", "rot"):
        if k in kw: o[k] = kw.pop(k)
    for k, v in kw.items(): o[k] = v
    return o


def spr(shape, w, h, color, order, mask=None, points=None):
    s = {"shape": shape, "size": [t(w), t(h)], "color": color, "order": order}
    if points: s["points"] = [pt(a, b) for a, b in points]
    if mask: s["mask"] = {"in": "VisibleInsideMask", "out": "VisibleOutsideMask"}[mask]
    return s


def R(id, x, y, w, h, color, order=0, mask=None, **kw):
    return obj(id, x, y, sprite=spr("rect", w, h, color, order, mask), **kw)


def C(id, x, y, w, h, color, order=0, mask=None, **kw):
    return obj(id, x, y, sprite=spr("circle", w, h, color, order, mask), **kw)


def P(id, x, y, pts, color, order=0, mask=None, **kw):
    xs = [a for a, _ in pts]; ys = [b for _, b in pts]
    w = 2 * max(abs(min(xs)), abs(max(xs))); h = 2 * max(abs(min(ys)), abs(max(ys)))
    return obj(id, x, y, sprite=spr("poly", w, h, color, order, mask, pts), **kw)


def IMG(id, x, y, name, size, order=0, **kw):
    k = round(size / (IMG_UNITS * S), 4)
    o = obj(id, x, y, sprite={"image": "Art/Levels/" + name + ".png", "order": order}, **kw)
    o["scale"] = [k, k]
    return o


def TEXT(id, x, y, text, size, color, order, enabled=True, **kw):
    return obj(id, x, y, mesh={"text": text, "size": size, "color": color, "order": order, "enabled": enabled}, **kw)


def cover(id, x, y, w, h, color, order=2, shape="rect"):
    """A layer that the brush erases: drawn outside the masks, with the collider masks are placed on."""
    o = obj(id, x, y, layer=8, sprite=spr(shape, w, h, color, order, "out"))
    o["collider"] = {"type": "box", "size": [t(w), t(h)], "trigger": True}
    return o


def stem_cover():
    """The flower's stem: thin to look at, but cut wherever the brush passes across it."""
    o = obj("stem", X(4.5), Y(7), layer=8, sprite=spr("rect", 0.12, 1.4, "#388E3C", -2, "out"))
    o["collider"] = {"type": "box", "size": [t(0.9), t(1.4)], "trigger": True}
    return o


def cover_poly(id, x, y, pts, color, order=2):
    """A cover drawn as a polygon; masks go on its bounding box."""
    o = P(id, x, y, pts, color, order, "out", layer=8)
    w, h = o["sprite"]["size"]
    o["collider"] = {"type": "box", "size": [w, h], "trigger": True}
    return o


def erase_area():
    return obj("eraseArea", 0, 0.5, layer=10, collider={"type": "box", "size": [t(5.2), t(6.2)], "trigger": True})


def backdrop(color, ground=None):
    out = [R("backdrop", 0, 0.5, 5.4, 6.4, color, -10)]
    if ground: out.append(R("ground", 0, -1.9, 5.4, 1.6, ground, -9))
    return out


def emoji():
    return IMG("emoji", 0, -1.9, "emoji_sad", 0.9, 20, active=False)


def hand(x, y):
    return IMG("hand", x, y, "hand", 0.8, 30)


def win_star(x, y, id="winStar"):
    """A star that pops in when the level is won."""
    o = IMG(id, x, y, "win_star", 0.9, 25, active=False)
    k = o["scale"][0]
    o["animator"] = {"initial": "still",
                     "states": {"still": {"loop": True, "duration": 1},
                                "Win": {"duration": 0.6, "next": "still", "keys": [
                                    {"t": 0, "scale": [0.1 * k, 0.1 * k]}, {"t": 0.35, "scale": [1.3 * k, 1.3 * k]},
                                    {"t": 0.6, "scale": [k, k]}]}},
                     "triggers": {"Win": {"from": "*", "to": "Win"}}}
    return o


def shake(o, dx=0.12):
    """Gives an object a short shake when the level is lost."""
    x, y = o.get("pos", [0, 0])
    o["animator"] = {"initial": "still",
                     "states": {"still": {"loop": True, "duration": 1},
                                "Lose": {"duration": 0.5, "next": "still", "keys": [
                                    {"t": 0, "pos": [x, y]}, {"t": 0.12, "pos": [x + t(dx), y]},
                                    {"t": 0.25, "pos": [x - t(dx), y]}, {"t": 0.5, "pos": [x, y]}]}},
                     "triggers": {"Lose": {"from": "*", "to": "Lose"}}}
    return o


# ---- files ----

written = []


def write(rel, template, cases, scrub=None, clear_all=()):
    tp = os.path.join(RES, rel + ".json")
    sp = os.path.join(RES, rel + ".solution.json")
    os.makedirs(os.path.dirname(tp), exist_ok=True)
    with open(tp, "w", encoding="utf-8") as f:
        f.write(dumps_template(dress(rel, template)))
    with open(sp, "w", encoding="utf-8") as f:
        f.write(dumps_cases(cases, scrub, clear_all))
    written.append(rel)


def dumps_template(m):
    lines = ["{"]
    keys = [k for k in m if k != "objects"]
    for k in keys:
        v = m[k]
        if k.startswith("data") and isinstance(v, list):
            rows = ",\n    ".join(json.dumps(r) for r in v)
            lines.append(f'  "{k}": [\n    {rows}],')
        else:
            lines.append(f'  "{k}": {json.dumps(v, ensure_ascii=False)},')
    objs = ",\n    ".join(json.dumps(o, ensure_ascii=False) for o in m["objects"])
    lines.append(f'  "objects": [\n    {objs}\n  ]')
    lines.append("}")
    return "\n".join(lines) + "\n"


def dumps_cases(cases, scrub=None, clear_all=()):
    """The cases, what a scrub of the whole play area gives, and what a "clear it all" level asks to clear."""
    head = ""
    if scrub: head += f' "scrub": {json.dumps(scrub)},'
    if clear_all: head += f' "clearAll": {json.dumps(list(clear_all))},'
    body = ",\n  ".join(json.dumps(c, ensure_ascii=False) for c in cases)
    return '{' + head + ' "cases": [\n  ' + body + "\n] }\n"


def r4(strokes):
    return [[[round(a, 3), round(b, 3)] for a, b in s] for s in strokes]


def case(expect, name, *strokes):
    return {"expect": expect, "name": name, "strokes": r4(strokes)}


# ---- drawing maps ----

def drawing(rel, no, text, objects, win1, win2=(), lose1=(), gameplay="KAV", tutorial=False, **fields):
    m = {"format": 1, "no": no, "gamePlay": gameplay, "PhysicalMap": False, "levelRequestENG": text,
         "dataMapWin": pattern(win1, win2), "dataMapLose": pattern(lose1) if lose1 else ""}
    if tutorial: m["TutorialObj"] = "hand"
    m["LoseEmoji"] = "emoji"
    m.update(fields)
    m["objects"] = [erase_area()] + objects + [emoji()]
    return m


def level_4():
    objs = backdrop("#F6E7C8") + [
        R("wall", -1.0, 2.25, 2.2, 1.7, "#8D6E63", -5),
        R("sky", -1.0, 2.25, 2.0, 1.5, "#BFE6FF", -4),
        C("sun", -1.0, 2.25, 0.9, 0.9, "#FFD23F", -3),
        cover("curtain", -1.0, 2.25, 2.0, 1.5, "#7E57C2"),
        R("bed", 0.5, -0.9, 3.6, 1.0, "#A1887F", -2),
        R("pillow", -0.95, -0.35, 0.8, 0.45, "#FFFFFF", -1),
        C("head", -0.95, -0.05, 0.7, 0.7, "#FFCC99", 0),
        R("eyesShut", -0.95, -0.05, 0.4, 0.06, "#3B2F2F", 1),
        C("eyesOpen", -0.95, 0.0, 0.35, 0.15, "#3B2F2F", 1, active=False),
        R("pyjamas", 0.7, -0.6, 2.6, 0.7, "#90CAF9", -1),
        cover("blanket", 0.7, -0.6, 2.6, 0.8, "#E57373", 3),
        P("shiver", 0.7, 0.0, [(-0.6, -0.1), (-0.4, 0.1), (-0.2, -0.1), (0, 0.1), (0.2, -0.1), (0.4, 0.1), (0.6, -0.1), (0.6, -0.16), (-0.6, -0.16)], "#1E88E5", 4, active=False),
        TEXT("zzz", -0.3, 0.6, "z z z", 0.35, "#5C6BC0FF", 4),
        P("sunbeam", 0.1, 0.9, [(-0.9, 0.9), (0.9, -0.6), (0.5, -0.9), (-1.1, 0.6)], "#FFF59D99", -1, active=False),
        win_star(1.4, 1.8),
        hand(0.0, 2.0),
    ]
    # Win: the curtain over the sun; lose: the blanket off the sleeper.
    puzzle("Level 0004", 4, "Erase something to wake him up", objs, reveal=(-1.0, 2.25, 1.2, 1.2),
           keep=(0.7, -0.6, 1.6, 0.5), tutorial=True,
           partShowWin=["eyesOpen", "sunbeam"], partHideWin=["zzz", "eyesShut"], partHideAfterWin=["curtain"],
           animWin=["winStar"], partShowLose=["shiver"], partHideLose=["blanket"])


def level_7():
    objs = backdrop("#CFE8FF", "#B0BEC5") + [
        R("body", 0, 0.2, 3.2, 0.8, "#E53935", -2),
        R("cabin", -0.2, 0.8, 1.8, 0.6, "#E53935", -2),
        R("window", -0.2, 0.8, 1.5, 0.4, "#B3E5FC", -1),
        C("wheel1", -1.0, -0.25, 0.6, 0.6, "#263238", -1),
        C("wheel2", 1.0, -0.25, 0.6, 0.6, "#263238", -1),
        C("lights", 1.55, 0.3, 0.25, 0.25, "#FFF59D", 4, active=False),
        cover("snow", 0, 0.45, 3.8, 1.9, "#FAFAFA", 2, "circle"),
        cover("snowman", 1.9, -1.55, 0.8, 1.1, "#FFFFFF", 2, "circle"),
        obj("snowmanNose", 1.75, -1.25, sprite=spr("poly", 0.3, 0.12, "#FF7043", 3, "out", [(0.0, 0.06), (0.0, -0.06), (-0.3, 0.0)])),
        C("snowmanEyes", 1.9, -1.12, 0.3, 0.07, "#263238", 3, "out"),
        R("snowmanHat", 1.9, -0.95, 0.45, 0.2, "#37474F", 3, "out"),
        R("puddle", 1.9, -2.0, 1.0, 0.2, "#90CAF9", 4, active=False),
        win_star(0, 2.0),
    ]
    # Win: the snow over the car; lose: the snowman beside it.
    puzzle("Level 0007", 7, "Clear the snow off the car", objs, reveal=(0, 0.45, 3.0, 1.0), keep=(1.9, -1.55, 0.8, 1.1),
           partShowWin=["lights"], partHideAfterWin=["snow"], animWin=["winStar"], partShowLose=["puddle"], partHideLose=["snowmanNose"])


def level_8():
    objs = backdrop("#37474F", "#455A64") + [
        C("moon", 1.7, 2.8, 0.7, 0.7, "#FFF9C4", -8),
        R("thiefBody", -1.0, 0.3, 0.9, 1.6, "#212121", -2),
        C("thiefHead", -1.0, 1.45, 0.7, 0.7, "#FFCC99", -1),
        R("thiefMask", -1.0, 1.5, 0.7, 0.18, "#000000", 0),
        R("bald", -1.0, 1.85, 0.5, 0.2, "#FFCC99", -1),
        cover("hat", -1.0, 1.95, 0.9, 0.5, "#424242", 2),
        P("crown", 0.9, 0.3, [(-0.5, -0.3), (0.5, -0.3), (0.5, 0.3), (0.25, 0.05), (0, 0.35), (-0.25, 0.05), (-0.5, 0.3)], "#FFD23F", -1),
        cover("sack", 0.9, 0.3, 1.4, 1.3, "#A1887F", 2, "circle"),
        TEXT("alarm", 0, 2.6, "!!!", 0.5, "#FF5252FF", 5, active=False),
        win_star(0.9, 1.6),
    ]
    # Win: the sack over the crown; lose: the thief's hat.
    puzzle("Level 0008", 8, "Find what the thief is hiding", objs, reveal=(0.9, 0.3, 1.1, 1.1), keep=(-1.0, 1.95, 0.9, 0.5),
           partHideAfterWin=["sack"], animWin=["winStar"], partShowLose=["alarm"], partHideLose=["hat"])


# Drawing maps whose hint shows its parts; on the others the hint only blinks their colour, so there the parts are
# drawn clear (alpha 0) and the blink brings them up.
HINT_SHOWN = (35, 46, 49, 55, 60, 64, 133, 161)


def hint_parts(x, y, size=0.9, clear=False):
    """A ring over the spot and an arrow above it, out of sight until a hint is asked for."""
    parts = [IMG("hintRing", x, y, "hint_ring", size, 15), IMG("hintArrow", x, y + size * 0.5 + 0.35, "hint_arrow", 0.6, 15)]
    for o in parts:
        if clear: o["sprite"]["color"] = "#FFFFFF00"
        else: o["active"] = False
    return parts


# ---- drawing-map puzzles: cells from what is drawn ----

def cells_in(x, y, w, h):
    """Cells whose centre lies inside a world rectangle."""
    return [cell(c, r) for r in range(ROWS) for c in range(COLS) if abs(X(c) - x) <= w / 2 and abs(Y(r) - y) <= h / 2]


def serpentine(cs):
    """One stroke through the centres of the cells, row by row."""
    rows = sorted({i // COLS for i in cs})
    pts = []
    for k, r in enumerate(rows):
        cols = sorted(i % COLS for i in cs if i // COLS == r)
        if k % 2: cols.reverse()
        pts += [[X(cols[0]), Y(r)], [X(cols[-1]), Y(r)]] if len(cols) > 1 else [[X(cols[0]), Y(r)]]
    if len(pts) == 1: pts.append([pts[0][0] + 0.05, pts[0][1]])
    return pts


def erasable_rects(objects):
    """World rectangles of the layers the brush erases."""
    out = []
    for o in objects:
        if o.get("layer") == 8 and "collider" in o:
            x, y = o.get("pos", [0, 0]); w, h = o["collider"]["size"]
            out.append((x * S, y * S, w * S, h * S))
    return out


def puzzle(rel, no, text, objects, reveal, keep, gameplay="KAV", tutorial=False, extra=(), **fields):
    """A drawing map won by rubbing over what the request names (reveal, a world rectangle) and lost by rubbing
    out what must stay (keep): the win cells cover the first, the forbidden and lose cells the second."""
    keeps = keep if isinstance(keep, list) else [keep]
    win = cells_in(*reveal)
    lose = cells_in(*keeps[0])
    spoil = sorted({i for k in keeps for i in cells_in(*k)})
    span = lambda cs, k: len({(i % COLS) if k == 0 else (i // COLS) for i in cs})
    assert span(win, 0) >= 3 or span(win, 1) >= 3, f"{rel}: a single tap could cover the win cells {win}"
    assert spoil and not set(win) & set(spoil), f"{rel}: the cells to keep {spoil} are empty or overlap the win cells"
    if "partHint" not in fields:
        objects = objects + hint_parts(reveal[0], reveal[1], clear=no not in HINT_SHOWN)
        fields["partHint"] = ["hintRing", "hintArrow"]
    m = drawing(rel, no, text, objects, win1=win, win2=spoil, lose1=lose, gameplay=gameplay, tutorial=tutorial, **fields)
    rects = erasable_rects(m["objects"])
    for i in win + spoil:
        cx, cy = X(i % COLS), Y(i // COLS)
        assert any(abs(cx - x) <= w / 2 + 1e-3 and abs(cy - y) <= h / 2 + 1e-3 for x, y, w, h in rects), f"{rel}: cell {i} is on nothing to erase"
    first_row = [i for i in win if i // COLS == min(j // COLS for j in win)]
    part = first_row[:-1] if len(first_row) == len(win) else first_row
    write(rel, m, [case("win", "rub over what the request names", serpentine(win)),
                   case("lose", "rub out what must stay", serpentine(lose)),
                   case("undone", "rub only part of it", serpentine(part))] + list(extra), scrub="lose")


def level_35():
    objs = backdrop("#8D6E63") + [
        R("frame", 0, 1.2, 3.8, 3.2, "#5D4037", -5),
        R("garden", 0, 1.2, 3.5, 2.9, "#A5D6A7", -4),
        C("dog", 0, 1.0, 1.3, 1.2, "#FFB74D", -3),
        C("dogEar", -0.55, 1.5, 0.35, 0.6, "#8D6E63", -2),
        C("dogEar2", 0.55, 1.5, 0.35, 0.6, "#8D6E63", -2),
        C("dogNose", 0, 0.85, 0.25, 0.18, "#3B2F2F", -2),
        cover("fog", 0, 1.2, 3.5, 2.9, "#ECEFF1", 2),
        R("pot", -1.6, -1.55, 0.6, 0.5, "#BF360C", -1),
        cover("plant", -1.6, -1.0, 0.9, 0.9, "#43A047", 2, "circle"),
        R("wilted", -1.6, -1.2, 0.7, 0.15, "#8D6E63", 4, active=False),
        win_star(1.4, 2.6),
    ]
    # Win: the fog over the dog; lose: the plant on the sill.
    puzzle("Level 0035", 35, "Wipe the foggy window to see who is knocking", objs, reveal=(0, 1.0, 1.1, 1.6), keep=(-1.6, -1.0, 0.9, 0.9),
           partHideAfterWin=["fog"], animWin=["winStar"], partShowLose=["wilted"])


def level_46():
    objs = backdrop("#FFE0B2") + [
        R("bed", 0, 0.6, 4.6, 0.5, "#8D6E63", -2),
        R("mattress", 0, 1.0, 4.4, 0.35, "#90CAF9", -2), R("pillow", -1.7, 1.3, 0.9, 0.35, "#FFFFFF", -1),
        R("headboard", -2.2, 1.2, 0.2, 1.6, "#6D4C41", -3),
        R("legL", -2.1, 0.05, 0.2, 0.8, "#6D4C41", -2),
        R("legR", 2.1, 0.05, 0.2, 0.8, "#6D4C41", -2),
        C("kitten", -1.25, -0.05, 0.8, 0.6, "#FF9800", -1),
        P("kittenEarL", -1.45, 0.25, [(-0.1, -0.1), (0.1, -0.1), (-0.06, 0.14)], "#FF9800", -1),
        P("kittenEarR", -1.05, 0.25, [(-0.1, -0.1), (0.1, -0.1), (0.06, 0.14)], "#FF9800", -1),
        C("kittenEyes", -1.25, 0.0, 0.36, 0.08, "#3B2F2F", 0),
        R("tail", -0.55, -0.25, 0.6, 0.12, "#FF9800", 4),
        P("trap", 1.25, -0.15, [(-0.45, -0.2), (0.45, -0.2), (0.45, 0.0), (0.0, 0.3), (-0.45, 0.0)], "#9E9E9E", -1),
        cover("shadowL", -1.2, 0.0, 1.7, 0.9, "#3E2723", 2),
        cover("shadowR", 1.2, 0.0, 1.7, 0.9, "#3E2723", 2),
        TEXT("ouch", 1.25, 0.9, "SNAP!", 0.35, "#D32F2FFF", 5, active=False),
        win_star(-1.2, 1.4),
    ]
    # Win: the shadow over the kitten; lose: the shadow over the trap.
    puzzle("Level 0046", 46, "Erase the shadow to find the kitten", objs, reveal=(-1.2, 0.0, 1.6, 0.8), keep=(1.25, -0.1, 1.1, 0.5),
           partHideAfterWin=["shadowL"], animWin=["winStar"], partShowLose=["ouch"], partHideLose=["shadowR"])


def level_49():
    objs = backdrop("#EFEBE9") + [
        R("frame", 0, 1.0, 3.0, 3.6, "#C8A060", -5),
        R("canvas", 0, 1.0, 2.5, 3.1, "#FFF8E1", -4),
        C("face", 0, 1.2, 1.5, 1.8, "#FFCC99", -3),
        C("eyes", 0, 1.45, 0.8, 0.15, "#3B2F2F", -2),
        C("smile", 0, 0.75, 0.6, 0.2, "#C62828", -2),
        R("hair", 0, 2.05, 1.6, 0.35, "#5D4037", -2),
        cover("paint", 0, 1.1, 2.0, 1.9, "#4CAF50", 2, "circle"),
        cover("plate", 0, -0.75, 1.4, 0.4, "#FFD54F", 2),
        TEXT("plateName", 0, -0.75, "MONA", 0.22, "#5D4037FF", 3),
        TEXT("curator", 1.3, -1.6, "Hey!", 0.35, "#D32F2FFF", 5, active=False),
        win_star(1.7, 2.6),
    ]
    # Win: the paint over the face; lose: the name plate of the frame.
    puzzle("Level 0049", 49, "Clean the paint off the portrait", objs, reveal=(0, 1.1, 1.2, 1.4), keep=(0, -0.75, 1.4, 0.4),
           partHideAfterWin=["paint"], animWin=["winStar"], partShowLose=["curator"], partHideLose=["plateName"])


def level_60():
    objs = backdrop("#E1F5FE") + [
        R("table", 0, -0.9, 4.6, 0.3, "#8D6E63", -6),
        C("water", 0, 0.2, 2.6, 2.0, "#4FC3F7", -5),
        C("fish", 0, 0.3, 0.9, 0.5, "#FF7043", -3),
        P("fin", 0.55, 0.3, [(-0.15, 0), (0.2, 0.25), (0.2, -0.25)], "#FF7043", -3),
        cover("ice", 0, 0.35, 1.6, 1.1, "#E0F7FA", 2),
        cover("glass", 0, -0.45, 2.2, 0.5, "#81D4FA", 3),
        R("puddle", 0, -0.95, 3.8, 0.2, "#29B6F6", 4, active=False),
        win_star(1.5, 1.6),
    ]
    # Win: the ice round the fish; lose: the bottom of the bowl.
    puzzle("Level 0060", 60, "Melt the ice to free the fish", objs, reveal=(0, 0.35, 1.6, 1.0), keep=(0, -0.45, 2.2, 0.5),
           partHideAfterWin=["ice"], animWin=["winStar"], partShowLose=["puddle"], partHideLose=["glass"])


def level_64():
    objs = backdrop("#B3E5FC", "#8D6E63") + [
        R("chest", -1.0, -1.4, 1.1, 0.7, "#FFB300", -3),
        R("chestBand", -1.0, -1.4, 1.1, 0.12, "#6D4C41", -2),
        C("mole", 1.2, -1.4, 0.9, 0.7, "#5D4037", -3),
        C("moleNose", 1.2, -1.35, 0.2, 0.15, "#F48FB1", -2),
        cover("soil", 0, -1.45, 5.0, 1.3, "#6D4C41", 2),
        P("mark", -1.0, -0.6, [(-0.3, 0.25), (-0.2, 0.3), (0.3, -0.25), (0.2, -0.3)], "#FFFFFF", 5),
        P("mark2", -1.0, -0.6, [(0.3, 0.25), (0.2, 0.3), (-0.3, -0.25), (-0.2, -0.3)], "#FFFFFF", 5),
        TEXT("grumpy", 1.2, -0.4, "Grr!", 0.35, "#D32F2FFF", 5, active=False),
        win_star(-1.0, 0.6),
    ]
    # Win: the soil under the cross; lose: the mole's burrow.
    puzzle("Level 0064", 64, "Dig up the buried treasure", objs, reveal=(-0.95, -1.45, 1.5, 0.9), keep=(1.2, -1.4, 1.0, 0.8),
           partHideAfterWin=["soil"], animWin=["winStar"], partShowLose=["grumpy"], partHideLose=["soil"])


def level_93():
    cups = []
    for i, x in enumerate((-1.5, 0.0, 1.5)):
        cups.append(P(f"cup{i}", x, 0.25, [(-0.55, -0.6), (0.55, -0.6), (0.35, 0.6), (-0.35, 0.6)], "#E53935", 2, "out", layer=8,
                      collider={"type": "box", "size": [t(1.1), t(1.2)], "trigger": True}))
    objs = backdrop("#FFF3E0") + [
        R("table", 0, -0.45, 5.0, 0.4, "#8D6E63", -6),
        C("ball", 0.0, 0.0, 0.5, 0.5, "#42A5F5", -2),
        C("spider", -1.5, 0.0, 0.5, 0.4, "#212121", -2),
        R("spiderLegs", -1.5, 0.0, 0.8, 0.06, "#212121", -2),
    ] + cups + [
        TEXT("mark0", -1.5, 1.25, "?", 0.5, "#5D4037FF", 6),
        TEXT("mark1", 0.0, 1.25, "?", 0.5, "#5D4037FF", 6),
        TEXT("mark2", 1.5, 1.25, "?", 0.5, "#5D4037FF", 6),
        TEXT("hintDown", 0.0, 1.8, "▼", 0.5, "#FFB300FF", 7, enabled=False),
        win_star(0.0, 2.4),
    ]
    # Win: the middle cup; lose: the left one, with the spider; the right one is empty.
    puzzle("Level 0093", 93, "Which cup hides the ball? Erase it", objs, reveal=(0, 0.25, 1.1, 1.0), keep=(-1.5, 0.25, 1.1, 1.0),
           partHideAfterWin=["cup1"], animWin=["winStar"], partHint=["hintDown"], partShowLose=["spider"], partHideLose=["cup0"],
           extra=[case("undone", "erase the right cup", serpentine(cells_in(1.5, 0.25, 1.1, 1.0)))])


def level_103():
    objs = backdrop("#C8E6C9") + [
        R("trunk", 0.8, -0.5, 0.5, 3.0, "#6D4C41", -6),
        C("crown", 0.8, 1.6, 3.0, 2.0, "#66BB6A", -5),
        C("chameleon", -0.8, 0.4, 1.0, 0.6, "#AED581", -3),
        C("eye", -0.5, 0.5, 0.2, 0.2, "#3B2F2F", -2),
        R("branch", -0.4, 0.0, 2.2, 0.2, "#6D4C41", -4),
        cover("leaves", -0.8, 0.45, 1.9, 1.3, "#43A047", 2, "circle"),
        # Camouflage: the chameleon's outline in the leaves' own green, drawn over them; the hint darkens it.
        obj("chameleonShape", -0.8, 0.4, skeleton={"color": "#FFFFFFFF", "bones": {"head": pt(0.3, 0.1), "tail": pt(-0.5, -0.1)}},
            children=[C("camo", 0, 0, 1.0, 0.6, "#43A047", 3, "out")]),
        cover("nest", 1.2, -1.0, 0.8, 0.6, "#8D6E63", 2, "circle"),
        C("egg", 1.2, -0.85, 0.25, 0.3, "#FFFFFF", 3, "out"),
        TEXT("tweet", 1.2, -0.3, "Tweet!", 0.3, "#D32F2FFF", 5, active=False),
        win_star(-0.8, 1.6),
    ]
    # Win: the leaves over the chameleon; lose: the nest on the trunk.
    puzzle("Level 0103", 103, "Erase the leaves to find the chameleon", objs, reveal=(-0.8, 0.4, 1.2, 0.6), keep=(1.2, -1.0, 0.8, 0.6),
           partHideAfterWin=["leaves"], animWin=["winStar"], partHint=["chameleonShape"],
           partShowLose=["tweet"], partHideLose=["egg"])


def level_133():
    objs = backdrop("#DCEDC8", "#8BC34A") + [
        C("hedgehog", -1.0, -0.8, 1.0, 0.7, "#8D6E63", -3),
        C("hedgehogNose", -0.55, -0.85, 0.15, 0.15, "#3B2F2F", -2),
        C("hive", 1.2, -0.6, 0.8, 1.0, "#FFB300", -3),
        cover("bushL", -1.0, -0.7, 1.8, 1.4, "#388E3C", 2, "circle"),
        cover("bushR", 1.2, -0.7, 1.8, 1.4, "#388E3C", 2, "circle"),
        TEXT("bees", 1.2, 0.4, "bzz bzz", 0.35, "#F57F17FF", 5, active=False),
        win_star(-1.0, 0.6),
    ]
    # Win: the bush over the hedgehog; lose: the bush over the beehive.
    puzzle("Level 0133", 133, "Erase the bush to find the hedgehog", objs, reveal=(-1.0, -0.75, 1.6, 1.0), keep=(1.2, -0.6, 0.8, 1.0),
           partHideAfterWin=["bushL"], animWin=["winStar"], partShowLose=["bees"], partHideLose=["bushR"])


def level_161():
    objs = backdrop("#81D4FA", "#FFE082") + [
        P("shell", 0.6, -1.3, [(-0.5, -0.3), (0.5, -0.3), (0.35, 0.1), (0, 0.35), (-0.35, 0.1)], "#F48FB1", -3),
        cover("sand", 0, -1.5, 5.0, 1.2, "#FFD54F", 2),
        C("crab", -1.6, -0.5, 0.6, 0.4, "#E64A19", 4),
        cover_poly("castle", -1.5, -1.4, [(-0.5, -0.45), (0.5, -0.45), (0.5, 0.2), (0.3, 0.2), (0.3, 0.45), (0.1, 0.45), (0.1, 0.2), (-0.1, 0.2), (-0.1, 0.45), (-0.3, 0.45), (-0.3, 0.2), (-0.5, 0.2)], "#FFCA28", 3),
        TEXT("sob", -1.5, -0.6, "My castle!", 0.3, "#D32F2FFF", 5, active=False),
        win_star(0.6, 0.0),
    ]
    # Win: the sand over the shell; lose: the crab's sandcastle.
    puzzle("Level 0161", 161, "Brush the sand off the seashell", objs, reveal=(0.6, -1.35, 1.6, 0.6), keep=(-1.5, -1.4, 1.0, 0.9),
           partHideAfterWin=["sand"], animWin=["winStar"], partShowLose=["sob"])


# ---- physics maps ----

def physics(rel, no, text, objects, multi=False, can_move=(), can_erase=(), win=(), lose=(), cap="",
            erase_moves=False, **fields):
    m = {"format": 1, "no": no, "gamePlay": "KAV", "PhysicalMap": True, "CanDrawMultiply": multi,
         "ObjEraseCanMove": erase_moves, "levelRequestENG": text, "dataMapWin": None,
         "dataCap": cap if cap else "",
         "ObjWin": list(win), "ObjLose": list(lose), "ObjCanMove": list(can_move), "ObjCanErase": list(can_erase),
         "objContain": "pieces", "objCheckErased": "erasedMark", "LoseEmoji": "emoji"}
    m.update(fields)
    m["objects"] = [erase_area()] + objects + [obj("erasedMark", active=False), emoji()]
    return m


def erasable(id, x, y, w, h, color, order=1, trigger=False):
    o = obj(id, x, y, tag="ObjectDel", layer=11, sprite=spr("rect", w, h, color, order),
            destructible={"pixelsPerUnit": 50}, collider={"type": "kit"}, body={"type": "Static"})
    if trigger: o["collider"]["trigger"] = True
    return o


def pieces(*children): return obj("pieces", children=list(children))


def ball(id, x, y, r, color="#FF7043", order=3, **kw):
    return obj(id, x, y, tag="ObjectTarget", sprite=spr("circle", 2 * r, 2 * r, color, order),
               collider={"type": "circle", "radius": t(r)}, body={"type": "Kinematic"}, **kw)


def wall(id, x, y, w, h, color="#795548", order=0):
    return obj(id, x, y, sprite=spr("rect", w, h, color, order), collider={"type": "box", "size": [t(w), t(h)]},
               body={"type": "Static"})


def check(id, x, y, w, h, color=None, order=-1, breaking=(), trigger=True, shape="rect"):
    o = obj(id, x, y, collider={"type": "box", "size": [t(w), t(h)], "trigger": trigger},
            objectCheck={"checkWinLoseObj": True, "breakingObjs": list(breaking)})
    if color: o["sprite"] = spr(shape, w, h, color, order)
    return o


def cup(prefix, x, y, w=1.2, color="#42A5F5"):
    """A cup: two walls and a floor with a trigger inside that decides."""
    return [wall(prefix + "L", x - w / 2, y + 0.25, 0.12, 0.7, color), wall(prefix + "R", x + w / 2, y + 0.25, 0.12, 0.7, color),
            wall(prefix + "B", x, y - 0.1, w, 0.12, color), check(prefix, x, y + 0.2, w - 0.3, 0.4, color + "55")]


def plank_on_posts(id, x0, x1, y, h=0.3, color="#A1887F", post="#795548"):
    """A plank resting on a post under each end: cut across, both pieces tip off their posts and fall."""
    top = y - h / 2
    return [wall(id + "PostL", x0 + 0.15, top - 0.4, 0.3, 0.8, post), wall(id + "PostR", x1 - 0.15, top - 0.4, 0.3, 0.8, post),
            pieces(erasable(id, (x0 + x1) / 2, y, x1 - x0, h, color))]


def rope(id, x, y, w, hook_l, hook_r, h=0.15, color="#BCAAA4"):
    """A rope tied to a hook at each end: whole it holds, cut it and each half hangs from its own hook."""
    o = erasable(id, x, y, w, h, color)
    o["hingeJoint"] = [{"connectedBody": hook_l, "anchor": [t(-w / 2 + 0.1), 0]}, {"connectedBody": hook_r, "anchor": [t(w / 2 - 0.1), 0]}]
    return o


def cut_across(x, y, h=0.3):
    """The swipe a player makes to cut a plank: straight down across it."""
    return [[x, y + h / 2 + 0.3], [x, y - h / 2 - 0.3]]


def nick(x, y, h=0.3):
    """A short stroke that only grazes the top of a plank: a notch, no cut."""
    return [[x, y + h / 2 + 0.12], [x + 0.15, y + h / 2 + 0.12]]


def near_miss(x, y):
    """What a near miss shows when the countdown runs out."""
    return TEXT("nearMiss", x, y, "So close!", 0.3, "#D32F2FFF", 6, active=False)


def cut_hint(x, y):
    """An arrow over the spot to cut, hidden until a hint."""
    return IMG("hintCut", x, y + 0.6, "hint_arrow", 0.5, 15, active=False)


def goal_cap(*rects):
    """Cap of a single-draw map: a stroke through the goal reloads; the top corners keep a stroke from going everywhere."""
    return pattern(ones=[cell(0, 0), cell(9, 0)], twos=sorted({i for r in rects for i in cells_in(*r)}))


def level_3():
    objs = backdrop("#E3F2FD", "#B0BEC5") + [
        wall("ledgeL", -1.9, 0.6, 1.2, 0.3, "#78909C"), wall("ledgeR", 1.9, 0.6, 1.2, 0.3, "#78909C"),
        pieces(erasable("ice", 0, 0.9, 3.0, 0.3, "#B3E5FC")),
        # The key is frozen in a snowball; only its tip glints out. It shows when the snowball lands in the chest.
        obj("key", -0.6, 1.3, tag="ObjectTarget",
            collider={"type": "circle", "radius": t(0.25)}, body={"type": "Kinematic"},
            children=[obj("keyPic", 0.08, 0.02, rot=20, sprite=spr("poly", 0.48, 0.2, "#FFB300", 3, points=[(-0.24, -0.1), (0.07, -0.1), (0.07, -0.03), (0.24, -0.03), (0.24, 0.03), (0.07, 0.03), (0.07, 0.1), (-0.24, 0.1)])),
                      C("snowball", 0, 0, 0.5, 0.5, "#FAFAFA", 4)]),
        wall("chestFloor", 0, -1.8, 1.6, 0.15, "#6D4C41"),
        R("chestBox", 0, -1.45, 1.6, 0.6, "#8D6E63", -1),
        check("chest", 0, -1.45, 1.3, 0.5),
        check("pitFloor", 0, -2.1, 4.0, 0.3, trigger=False),
        near_miss(-0.6, 2.0),
        win_star(0, 0.0),
    ]
    m = physics("Level 0003", 3, "Find the hidden key", objs, can_move=["key"], can_erase=["ice"], win=["chest"],
                erase_moves=True, animWin=["winStar"], partHideWin=["snowball"], partShowLose=["nearMiss"],
                cap=goal_cap((0, -1.45, 1.6, 0.8)))
    write("Level 0003", m, [
        case("win", "cut across the ice beside the snowball", cut_across(-0.25, 0.9)),
        case("lose", "graze the top of the ice", nick(0.8, 0.9)),
        case("reload", "slash from the ice into the chest", [[-0.25, 1.35], [0.0, -1.5]]),
    ], scrub="reload")


def level_5():
    objs = backdrop("#E8F5E9", "#A5D6A7") + [
    ] + plank_on_posts("plank", -1.9, 1.9, 1.4) + [
        ball("ball", 0, 1.8, 0.25),
        near_miss(0, 2.4), cut_hint(0.35, 1.4),
    ] + cup("goal", 0, -1.7) + [win_star(0, -0.6)]
    m = physics("Level 0005", 5, "Help the ball reach the goal", objs, can_move=["ball"], can_erase=["plank"], win=["goal"],
                erase_moves=True, cap=goal_cap((0, -1.6, 1.4, 0.9)), animWin=["winStar"], partShowLose=["nearMiss"],
                partHint=["hintCut"])
    write("Level 0005", m, [
        case("win", "cut across the plank beside the ball", cut_across(0.35, 1.4)),
        case("lose", "graze the top of the plank", nick(1.2, 1.4)),
        case("reload", "slash from the plank into the goal", [[0.35, 1.85], [0.0, -1.6]]),
    ], scrub="reload")


def level_6():
    objs = backdrop("#FFF8E1") + [
        wall("hookL", -2.05, 1.3, 0.2, 0.35, "#5D4037"), wall("hookR", 2.05, 1.3, 0.2, 0.35, "#5D4037"),
        pieces(rope("rope", 0, 1.25, 4.1, "hookL", "hookR")),
        ball("candy", 0, 1.575, 0.25, "#EC407A"),
        near_miss(0, 2.2), cut_hint(0.35, 1.25),
        C("bird", 0, -1.35, 1.3, 1.1, "#4FC3F7", -2),
        P("beak", 0, -0.75, [(-0.3, -0.15), (0.3, -0.15), (0, 0.2)], "#FFB300", -1),
        check("beakCheck", 0, -0.85, 0.9, 0.4),
        win_star(1.5, 0.0),
    ]
    cap = pattern(ones=[cell(0, 4), cell(9, 4)], twos=cells(3, 6, 9, 10))
    m = physics("Level 0006", 6, "Cut the rope to feed the bird", objs, can_move=["candy"], can_erase=["rope"], win=["beakCheck"],
                cap=cap, erase_moves=True, animWin=["winStar"], partShowLose=["nearMiss"], partHint=["hintCut"])
    write("Level 0006", m, [
        case("win", "cut across the rope beside the candy", cut_across(0.35, 1.25, 0.15)),
        case("lose", "graze the top of the rope", nick(1.2, 1.25, 0.15)),
        case("reload", "slash the whole rope", [[-2.2, 1.25], [2.2, 1.25]]),
        case("reload", "scribble on the bird", [[0.0, 1.25], [0.0, -1.2]]),
    ], scrub="reload")


def level_10():
    conf = [obj(f"confetti{i}", -2.1 + 0.6 * i, -0.9, sprite=spr("rect", 0.15, 0.15, c, 6),
                collider={"type": "box", "size": [t(0.15), t(0.15)], "trigger": True}, body={"type": "Kinematic"})
            for i, c in enumerate(("#E53935", "#FFD23F", "#43A047", "#1E88E5"))]
    objs = backdrop("#FFF3E0", "#FFCC80") + [
    ] + plank_on_posts("shelf", -2.3, 0.0, 1.6, 0.25, "#8D6E63") + [
        ball("ball", -1.2, 1.975, 0.25),
        near_miss(-1.2, 2.6),
        wall("basketL", -1.95, -0.95, 0.1, 0.7, "#A1887F"), wall("basketR", -0.45, -0.95, 0.1, 0.7, "#A1887F"),
        wall("basketB", -1.2, -1.3, 1.5, 0.1, "#A1887F"),
        check("basket", -1.2, -1.0, 1.3, 0.45, "#A1887F55", breaking=[c["id"] for c in conf]),
        check("floor", 0, -2.3, 5.0, 0.3),
    ] + conf + [
        IMG("hintCutL", -0.85, 2.2, "hint_arrow", 0.5, 15, active=False),
        win_star(0.8, 0.4),
    ]
    m = physics("Level 0010", 10, "Drop the ball into the basket", objs, can_move=["ball"], can_erase=["shelf"],
                win=["basket"], lose=["floor"], erase_moves=True, cap=goal_cap((-1.2, -1.0, 1.4, 0.6)), animWin=["winStar"],
                partHint=["hintCutL"], partShowLose=["nearMiss"])
    write("Level 0010", m, [
        case("win", "cut across the shelf beside the ball", cut_across(-0.85, 1.6, 0.25)),
        case("lose", "graze the top of the shelf", nick(-1.9, 1.6, 0.25)),
        case("reload", "slash from the shelf into the basket", [[-0.85, 2.0], [-1.2, -1.0]]),
    ], scrub="reload")


def level_11():
    # Each duck hangs in an open-topped cage; the ducks are let go only when both cage floors are cut
    # (one cap cell under each duck), and the pond decides. One cage alone runs out the countdown.
    ducks, cages = [], []
    for i, x in enumerate((-1.25, 1.25)):
        ducks.append(obj(f"duck{i}", x, 1.2, tag="ObjectTarget", sprite=spr("circle", 0.5, 0.4, "#FFEB3B", 3),
                         collider={"type": "circle", "radius": t(0.2)}, body={"type": "Kinematic"}, objectMove={},
                         children=[C(f"duckHead{i}", 0.18, 0.2, 0.26, 0.26, "#FFEB3B", 3), C(f"duckEye{i}", 0.22, 0.24, 0.05, 0.05, "#3B2F2F", 4),
                                   P(f"duckBeak{i}", 0.36, 0.18, [(-0.05, 0.04), (0.09, 0), (-0.05, -0.04)], "#FF9800", 4)]))
        cages.append(obj(f"cage{i}", x, 1.2, tag="ObjectDel", layer=11,
                         sprite=spr("poly", 1.1, 1.0, "#78909C", 4, points=[(-0.55, -0.5), (0.55, -0.5), (0.55, 0.5), (0.45, 0.5), (0.45, -0.38), (-0.45, -0.38), (-0.45, 0.5), (-0.55, 0.5)]),
                         destructible={"pixelsPerUnit": 50}, collider={"type": "kit", "trigger": True}, body={"type": "Static"}))
    objs = backdrop("#E0F7FA", "#81C784") + [
        R("beam", 0, 1.85, 4.6, 0.2, "#6D4C41", 1),
        R("ropeL", -1.25, 1.78, 0.05, 0.15, "#5D4037", 1), R("ropeR", 1.25, 1.78, 0.05, 0.15, "#5D4037", 1),
        pieces(*cages),
    ] + ducks + [
        C("pondWater", 0, -1.6, 4.6, 1.4, "#29B6F6", -2),
        check("pond", 0, -1.5, 4.6, 1.0),
        obj("pondBed", 0, -2.15, collider={"type": "box", "size": [t(4.6), t(0.2)]}, body={"type": "Static"}),
        TEXT("quack", 0, 0.2, "Quack?", 0.35, "#5D4037FF", 6, active=False),
        IMG("hintCutL", -1.25, 0.35, "hint_arrow", 0.45, 15, active=False), IMG("hintCutR", 1.25, 0.35, "hint_arrow", 0.45, 15, active=False),
        win_star(0, 0.0),
    ]
    cap = pattern(ones=[cell(2, 5), cell(7, 5)])
    m = physics("Level 0011", 11, "Open both cages so the ducks can swim", objs, multi=True, can_move=["duck0", "duck1"],
                can_erase=["cage0", "cage1"], cap=cap, win=["pond"], animWin=["winStar"], partHideWin=["cage0", "cage1"],
                partShowLose=["quack"], partHint=["hintCutL", "hintCutR"])
    floor = lambda x: [[x - 0.4, 0.75], [x + 0.4, 0.75]]
    write("Level 0011", m, [
        case("win", "open one cage, then the other", floor(-1.25), floor(1.25)),
        case("win", "open both in one sweep", [[-1.65, 0.75], [1.65, 0.75]]),
        case("lose", "open only one cage", floor(-1.25)),
    ], scrub="win", clear_all=["cage0", "cage1"])


def level_12():
    objs = backdrop("#F3E5F5", "#CE93D8") + [
    ] + plank_on_posts("plank", -2.3, -0.4, 2.1, 0.25) + [
        ball("ball", -1.4, 2.475, 0.25),
        wall("belt", -0.6, 0.0, 3.6, 0.2, "#616161"),
        obj("push", -0.6, 0.35, sprite=spr("rect", 3.4, 0.5, "#FFEB3B44", -1),
            collider={"type": "box", "size": [t(3.4), t(0.5)], "trigger": True}, pushing={"force": 3.0}),
        TEXT("beltArrows", -0.6, 0.0, "> > > > >", 0.25, "#FFEB3BFF", 2),
        obj("gateTop", 1.5, 0.55, sprite=spr("rect", 0.25, 0.35, "#E53935", 2),
            collider={"type": "box", "size": [t(0.25), t(0.35)]}, body={"type": "Static"}, cornerObj={"check": "gate"}),
        obj("gateLow", 1.5, 0.2, sprite=spr("rect", 0.25, 0.35, "#E53935", 2),
            collider={"type": "box", "size": [t(0.25), t(0.35)]}, body={"type": "Static"}, cornerObj={"check": "gate"}),
        obj("gateBar", 1.5, 0.9, sprite=spr("rect", 0.25, 0.35, "#B71C1C", 2),
            collider={"type": "box", "size": [t(0.25), t(0.35)]}, body={"type": "Static"}, cornerObj={}),
        obj("gate", checkCorners={"cornersCheck": ["gateTop", "gateLow"], "otherCorners": ["gateBar"]}),
        near_miss(-1.4, 2.9), IMG("hintGate", 1.5, 1.55, "hint_arrow", 0.5, 15, active=False),
    ] + cup("hoop", 1.9, -1.7, 1.0, "#26A69A") + [win_star(0, -0.8)]
    m = physics("Level 0012", 12, "In one stroke, cut the plank and open the red gate", objs, can_move=["ball"], can_erase=["plank"],
                win=["hoop"], erase_moves=True, cap=goal_cap((1.9, -1.6, 1.0, 0.8)), animWin=["winStar"], partShowLose=["nearMiss"], partHint=["hintGate"])
    write("Level 0012", m, [
        case("win", "cut across the plank, then rub the gate", cut_across(-1.05, 2.1, 0.25) + [[1.5, 0.9], [1.5, 0.2]]),
        case("lose", "cut across the plank, but leave the gate shut", cut_across(-1.05, 2.1, 0.25)),
        case("lose", "graze the top of the plank", nick(-2.0, 2.1, 0.25)),
        case("reload", "slash from the plank into the hoop", [[-1.4, 2.5], [-1.4, 1.8], [1.9, -1.6]]),
    ], scrub="reload")


def level_13():
    objs = backdrop("#E8EAF6", "#9FA8DA") + [
        wall("hook", 1.3, 2.7, 0.3, 0.2, "#455A64"),
        obj("lantern", 1.3, 2.1, sprite=spr("rect", 0.4, 0.6, "#FFCA28", 2), collider={"type": "box", "size": [t(0.4), t(0.6)], "trigger": True},
            body={"type": "Kinematic"}, hingeJoint={"connectedBody": "hook", "anchor": [0, t(0.3)]}, fixedJoint={"connectedBody": "hook"},
            checkObjectConnect={"objCheck": "lantern", "thisObj": "lantern"}),
        obj("branchBones", -1.2, 2.6, skeleton={"color": "#FFFFFFFF", "bones": {"tip": pt(0.6, 0.2)}}),
        obj("bird", -0.6, 2.8, sprite=spr("circle", 0.4, 0.3, "#42A5F5", 3), boneFollow={"boneFollow": "tip", "skeleton": "branchBones"}),
        R("branch", -1.2, 2.55, 1.6, 0.12, "#6D4C41", 1),
    ] + plank_on_posts("plank", -2.3, 0.3, 1.1, 0.25) + [
        ball("bucket", -1.0, 1.475, 0.25, "#78909C"),
        near_miss(-1.0, 2.1), cut_hint(-0.65, 1.1),
        R("wellStone", -1.0, -1.5, 1.6, 0.9, "#9E9E9E", -2),
    ] + cup("well", -1.0, -1.4, 1.2, "#616161") + [win_star(1.0, 0.0)]
    m = physics("Level 0013", 13, "Drop the bucket down the well", objs, can_move=["bucket"], can_erase=["plank"], win=["well"],
                needRecheckJoints=["lantern"], erase_moves=True, cap=goal_cap((-1.0, -1.4, 1.2, 0.8)), animWin=["winStar"],
                partShowLose=["nearMiss"], partHint=["hintCut"])
    write("Level 0013", m, [
        case("win", "cut across the plank beside the bucket", cut_across(-0.65, 1.1, 0.25)),
        case("lose", "graze the top of the plank", nick(-1.9, 1.1, 0.25)),
        case("reload", "slash from the plank into the well", [[-0.65, 1.5], [-1.0, -1.4]]),
    ], scrub="reload")


def level_16():
    objs = backdrop("#FFFDE7", "#C5E1A5") + [
    ] + plank_on_posts("plank", -2.2, 2.2, 1.25) + [
        near_miss(0, 2.3), cut_hint(0, 1.25),
        P("crack", 0.0, 1.25, [(-0.05, 0.15), (0.08, 0.0), (-0.05, -0.15), (0.05, -0.15), (0.18, 0.0), (0.05, 0.15)], "#3E2723", 4),
        ball("ball", 0, 1.65, 0.25),
        C("nest", 1.6, 1.6, 0.8, 0.4, "#8D6E63", 2), C("egg", 1.6, 1.75, 0.3, 0.35, "#FFFFFF", 1),
        wall("cupL", -0.6, -1.5, 0.1, 0.7, "#42A5F5"), wall("cupR", 0.6, -1.5, 0.1, 0.7, "#42A5F5"), wall("cupB", 0, -1.85, 1.2, 0.1, "#42A5F5"),
        check("cup", 0, -1.5, 0.9, 0.4, "#42A5F555"),
        win_star(0, -0.5),
    ]
    cap = pattern(ones=[cell(4, 4), cell(5, 4)], twos=cells(7, 8, 3))
    m = physics("Level 0016", 16, "Cut the plank right at its crack", objs, can_move=["ball"], can_erase=["plank"], cap=cap,
                erase_moves=True, win=["cup"], partShowLose=["nearMiss"], partHint=["hintCut"],
                animWin=["winStar"])
    write("Level 0016", m, [
        case("win", "cut across the crack", cut_across(0.0, 1.25)),
        case("lose", "graze the crack", nick(-0.2, 1.25)),
        case("reload", "cut away from the crack", cut_across(-1.6, 1.25)),
        case("reload", "cut through the nest", [[0.0, 1.25], [1.6, 1.25], [1.6, 1.6]]),
    ], scrub="reload")


def level_20():
    crates = []
    for i, x in enumerate((-0.5, 0.5)):
        crates.append(obj(f"crate{i}", x, 1.0, tag="ObjectTarget", sprite=spr("rect", 0.6, 0.6, "#FFB74D", 3),
                          collider={"type": "box", "size": [t(0.6), t(0.6)]}, body={"type": "Kinematic"},
                          children=[R(f"label{i}", 0, 0, 0.3, 0.3, "#E65100", 4)]
                          # The glued crate shows its glue: a white bead along its foot.
                          + ([R("glueBead", 0, -0.3, 0.66, 0.1, "#FAFAFA", 5)] if i == 1 else [])))
    objs = backdrop("#ECEFF1", "#B0BEC5") + [
        wall("ledgeL", -2.0, 0.45, 1.2, 0.3, "#78909C"), wall("ledgeR", 2.0, 0.45, 1.2, 0.3, "#78909C"),
        pieces(erasable("shelf", 0, 0.55, 3.4, 0.3, "#A1887F")),
    ] + crates + [
        obj("glue", 0.5, 0.75, fixtureJoint={"connectedFixture": "shelf"}),
        R("cartBody", 0, -1.7, 2.0, 0.6, "#5C6BC0", -1),
        check("cart", 0, -1.5, 1.8, 0.5),
        near_miss(0, 1.9), cut_hint(-0.5, 0.55),
        win_star(1.5, -0.4),
    ]
    m = physics("Level 0020", 20, "Drop the loose crate into the cart", objs, can_move=["crate0", "crate1"], can_erase=["shelf"],
                win=["cart"], erase_moves=True, jointObj="glue", animWin=["winStar"], partShowLose=["nearMiss"], partHint=["hintCut"])
    write("Level 0020", m, [
        case("win", "cut across the shelf between the crates", cut_across(0.0, 0.55)),
        case("lose", "chip the end of the shelf", [[1.45, 0.75], [1.6, 0.75]]),
    ], scrub="lose")


def level_26():
    objs = backdrop("#E8F5E9", "#81C784") + [
    ] + plank_on_posts("shelf", -2.3, 0.0, 1.5, 0.25) + [
        ball("mouse", -1.2, 1.825, 0.2, "#9E9E9E"),
        near_miss(-1.2, 2.4), cut_hint(-0.85, 1.5),
        C("hole", -1.2, -1.5, 1.0, 0.9, "#3E2723", -1),
        obj("holeMask", -1.2, -1.5, spriteMask={"shape": "circle", "size": [t(1.0), t(0.9)]}),
        check("holeCheck", -1.2, -1.5, 0.8, 0.6),
        wall("floor", 0, -2.05, 5.0, 0.2, "#558B2F"),
        win_star(0.5, 0.0),
    ]
    m = physics("Level 0026", 26, "Help the mouse get home", objs, can_move=["mouse"], can_erase=["shelf"], win=["holeCheck"],
                erase_moves=True, cap=goal_cap((-1.2, -1.5, 1.0, 0.8)), animWin=["winStar"], partShowLose=["nearMiss"], partHint=["hintCut"])
    write("Level 0026", m, [
        case("win", "cut across the shelf beside the mouse", cut_across(-0.85, 1.5, 0.25)),
        case("lose", "graze the top of the shelf", nick(-0.4, 1.5, 0.25)),
        case("reload", "slash from the shelf into the mouse hole", [[-0.85, 1.9], [-1.2, -1.5]]),
    ], scrub="reload")


def frost_map(rel, no, text, box_x, glass="#B3E5FC", frost="#FFFFFFCC"):
    objs = backdrop("#E1F5FE", "#B3E5FC") + [
        R("glass", 0, 1.3, 4.6, 2.6, glass, -4),
        cover("frost", 0, 1.3, 4.6, 2.6, frost, 5),
    ] + plank_on_posts("plank", -2.2, 2.2, 1.25) + [
        near_miss(box_x, 2.3),
        obj("box", box_x, 1.65, tag="ObjectTarget", sprite=spr("rect", 0.5, 0.5, "#FF7043", 3),
            collider={"type": "box", "size": [t(0.5), t(0.5)]}, body={"type": "Kinematic"}),
    ] + cup("basket", box_x, -1.7) + [
        IMG("hintCut", box_x, 1.95, "hint_arrow", 0.5, 15, active=False),
        win_star(-box_x, -0.6),
    ]
    m = physics(rel, no, text, objs, can_move=["box"], can_erase=["plank"], win=["basket"], animWin=["winStar"],
                erase_moves=True, cap=goal_cap((box_x, -1.6, 1.2, 0.8)), partHint=["hintCut"], partShowLose=["nearMiss"])
    # On map 31 pieces keep their rotation, so a piece held by one post stays: the cut goes round the box.
    win = ([[box_x - 0.4, 1.7], [box_x - 0.4, 0.85], [box_x + 0.4, 0.85], [box_x + 0.4, 1.7]] if no == 31
           else cut_across(box_x + (0.4 if box_x < 0 else -0.4), 1.25))
    write(rel, m, [
        case("win", "rub the frost and cut the plank by the box", win),
        case("lose", "graze the top of the plank", nick(-1.6 if box_x > 0 else 1.4, 1.25)),
        case("reload", "slash from the plank into the basket", [[box_x + 0.4, 1.7], [box_x, -1.6]]),
    ], scrub="reload")


def level_50():
    objs = backdrop("#FFEBEE", "#EF9A9A") + [
    ] + plank_on_posts("plank", -2.3, 0.4, 1.7, 0.25) + [
        ball("ball", -1.0, 2.075, 0.25),
        near_miss(-1.0, 2.7),
        P("spikes", 1.3, -1.9, [(-0.8, -0.15), (0.8, -0.15), (0.6, 0.2), (0.4, -0.05), (0.2, 0.2), (0, -0.05), (-0.2, 0.2), (-0.4, -0.05), (-0.6, 0.2)], "#9E9E9E", 1),
        check("spikeCheck", 1.3, -1.8, 1.6, 0.3),
        cut_hint(-0.65, 1.7),
    ] + cup("goal", -1.0, -1.7) + [win_star(0.5, 0.2)]
    m = physics("Level 0050", 50, "Get the ball off the shelf", objs, can_move=["ball"], can_erase=["plank"],
                win=["goal"], lose=["spikeCheck"], erase_moves=True, cap=goal_cap((-1.0, -1.6, 1.2, 0.8)), animWin=["winStar"],
                partHint=["hintCut"], partShowLose=["nearMiss"])
    write("Level 0050", m, [
        case("win", "cut across the plank beside the ball", cut_across(-0.65, 1.7, 0.25)),
        case("lose", "graze the top of the plank", nick(-1.9, 1.7, 0.25)),
        case("reload", "slash from the plank into the goal", [[-0.65, 2.1], [-1.0, -1.6]]),
    ], scrub="reload")


def level_55():
    objs = backdrop("#E0F2F1", "#80CBC4") + [
    ] + plank_on_posts("plank", -2.3, 0.4, 1.7, 0.25) + [
        ball("ball", -1.0, 2.005, 0.18),
        near_miss(-1.0, 2.7),
        wall("ramp", 0.2, -0.6, 3.0, 0.15, "#00897B"),
        R("pad", 1.5, -0.4, 0.8, 0.2, "#FFD23F", 1),
        check("padCheck", 1.5, -0.3, 0.7, 0.3),
        cut_hint(-1.0, 1.7),
        win_star(1.5, 0.6),
    ]
    objs[objs.index(next(o for o in objs if o["id"] == "ramp"))]["rot"] = -12
    m = physics("Level 0055", 55, "Stop the ball on the yellow pad", objs, can_move=["ball"], can_erase=["plank"], win=["padCheck"],
                cap=goal_cap((1.5, -0.35, 0.9, 0.4)), animWin=["winStar"], partHint=["hintCut"], partShowLose=["nearMiss"])
    # The pieces stay put here: a cut right under the small ball opens the gap it drops through onto the ramp.
    write("Level 0055", m, [
        case("win", "cut across the plank under the ball", cut_across(-1.0, 1.7, 0.25)),
        case("lose", "graze the top of the plank", nick(-1.9, 1.7, 0.25)),
        case("reload", "slash from the plank onto the pad", [[-1.0, 2.1], [-1.0, 1.4], [1.5, -0.35]]),
    ], scrub="reload")


def level_151():
    objs = backdrop("#EDE7F6", "#B39DDB") + [
        R("magnet", 0, -1.6, 0.9, 0.5, "#D32F2F", 1),
    ] + plank_on_posts("plank", -2.2, 2.2, 1.2) + [
        near_miss(0, 2.3), cut_hint(0.35, 1.2),
        obj("ball", 0, 1.6, tag="ObjectTarget", sprite=spr("circle", 0.5, 0.5, "#90A4AE", 3),
            collider={"type": "circle", "radius": t(0.25)}, body={"type": "Kinematic"},
            targetJoint={"target": [0, -1.2], "enabled": True}),
        check("catcher", 0, -1.1, 0.8, 0.4),
        win_star(1.2, -0.4),
    ]
    m = physics("Level 0151", 151, "Let the magnet catch the steel ball", objs, can_move=["ball"], can_erase=["plank"],
                win=["catcher"], erase_moves=True, cap=goal_cap((0, -1.4, 1.0, 0.8)), animWin=["winStar"], partHint=["hintCut"],
                partShowLose=["nearMiss"])
    write("Level 0151", m, [
        case("win", "cut across the plank beside the ball", cut_across(0.35, 1.2)),
        case("lose", "graze the top of the plank", nick(-1.6, 1.2)),
        case("reload", "slash from the plank into the magnet", [[0.35, 1.65], [0.0, -1.4]]),
    ], scrub="reload")


# ---- chapter steps ----

def garden():
    g = "#A5D6A7"
    # 1: go around the flower.
    objs = backdrop("#E3F2FD", "#8D6E63") + [
        stem_cover(),
        C("flower", X(4.5), Y(6), 0.8, 0.8, "#F06292", -1),
        C("flowerHeart", X(4.5), Y(6), 0.3, 0.3, "#FFEB3B", 0),
        cover("weedsL", X(2), Y(7.5), 1.5, 1.0, "#33691E", 2),
        cover("weedsR", X(7), Y(7.5), 1.5, 1.0, "#33691E", 2),
        C("wilted", X(4.5), Y(6), 0.8, 0.8, "#8D6E63", 3, active=False),
        win_star(X(4.5), Y(3)),
    ]
    objs += hint_parts(X(2), Y(8), clear=True)
    m = drawing("Bonus/Garden/Level 1", 1001, "Erase the weeds to save the flowers", objs,
                win1=cells(1, 3, 8) + cells(6, 8, 8), win2=cells(4, 5, 6, 8), lose1=cells(4, 5, 7),
                partHideAfterWin=["weedsL", "weedsR"], animWin=["winStar"], partShowLose=["wilted"],
                partHint=["hintRing", "hintArrow"])
    write("Bonus/Garden/Level 1", m, [
        case("win", "go under the flower", path((1, 8), (3, 8), (3, 9), (6, 9), (6, 8), (8, 8))),
        case("lose", "cut straight through the flower", hline(7, 4, 5)),
        case("undone", "clear only one side", hline(8, 1, 3)),
    ], scrub="lose")
    # 2: the snail's trail.
    objs = backdrop("#DCEDC8", "#AED581") + [
        R("trail", X(2), Y(9), 2.5, 0.08, "#ECEFF1", 1),
        C("snail", X(6.5), Y(9), 0.7, 0.6, "#FFB74D", -2),
        C("shell", X(6.5), Y(8.8), 0.5, 0.5, "#8D6E63", -1),
        cover("leaf", X(6.5), Y(8.8), 1.6, 1.3, "#43A047", 2, "circle"),
        C("ladybird", X(2.5), Y(4), 0.5, 0.4, "#E53935", -1),
        cover("leaf2", X(2.5), Y(4), 1.6, 1.3, "#43A047", 2, "circle"),
        TEXT("grumble", X(2.5), Y(2.5), "Let me sleep!", 0.3, "#D32F2FFF", 5, active=False),
        win_star(X(6.5), Y(6)),
    ]
    # Win: the leaf at the end of the trail, over the snail; lose: the leaf the ladybird sleeps under.
    puzzle("Bonus/Garden/Level 2", 1002, "Find the snail hiding in the garden", objs, reveal=(X(6.5), Y(8.8), 1.0, 1.3),
           keep=(X(2.5), Y(4), 1.0, 0.9), partHideAfterWin=["leaf"], animWin=["winStar"], partShowLose=["grumble"])
    # 3: leaves on the pond, a frog to leave alone.
    objs = backdrop("#C5E1A5") + [
        C("pond", 0, -0.2, 4.4, 3.0, "#4FC3F7", -5),
        C("goldfish", X(4.5), Y(7), 0.8, 0.45, "#FF7043", -3),
        cover("leaves", X(4.5), Y(7), 2.2, 1.2, "#A1887F", 2, "circle"),
        C("lily", X(8), Y(5), 1.0, 0.6, "#66BB6A", -2),
        cover("frog", X(8), Y(4.8), 0.6, 0.5, "#7CB342", 1, "circle"),
        TEXT("splash", X(8), Y(3.6), "Splash!", 0.3, "#0277BDFF", 6, active=False),
        win_star(X(4.5), Y(4.5)),
    ]
    # Win: the leaves over the goldfish; lose: the frog on its lily pad.
    puzzle("Bonus/Garden/Level 3", 1003, "Clear the leaves off the pond", objs, reveal=(X(4.5), Y(7), 2.0, 0.6),
           keep=(X(8), Y(4.8), 0.6, 0.5), partHideAfterWin=["leaves"], animWin=["winStar"], partShowLose=["splash"], partHideLose=["frog"])
    # 4: a fence between the bee and its flower.
    objs = backdrop("#E1F5FE", "#9CCC65") + [
        C("bee", X(1.5), Y(5), 0.5, 0.4, "#FFEB3B", 3), R("beeStripe", X(1.5), Y(5), 0.1, 0.4, "#3B2F2F", 4),
        C("tulip", X(8), Y(5.5), 0.7, 0.8, "#E91E63", 1), R("tulipStem", X(8), Y(7), 0.1, 1.6, "#388E3C", 0),
        cover("fence", X(4.5), Y(6), 1.0, 3.2, "#A1887F", 2),
        R("path", X(4.75), Y(5), 3.0, 0.06, "#FFB300", 3, active=False),
        cover("web", X(4.5), Y(8.5), 1.0, 0.6, "#ECEFF1", 3, "circle"),
        C("spider", X(4.5), Y(8.5), 0.25, 0.25, "#212121", 4, "out"),
        C("spiderLoose", X(6), Y(6), 0.3, 0.3, "#212121", 5, active=False),
        win_star(X(4.5), Y(2)),
    ]
    # Win: a gap in the fence on the bee's way; lose: the web at the fence's foot, with its spider.
    puzzle("Bonus/Garden/Level 4", 1004, "Help the bee find its flower", objs, reveal=(X(4.5), Y(5), 1.0, 1.2),
           keep=(X(4.5), Y(8.5), 1.0, 0.6), partHideAfterWin=["fence"], partShowWin=["path"], animWin=["winStar"],
           partShowLose=["spiderLoose"], partHideLose=["spider"])
    # 5: the ring under the glinting mound, tulips to spare.
    objs = backdrop("#E3F2FD", "#8D6E63") + [
        C("ring", X(2), Y(9), 0.45, 0.45, "#FFD23F", -2), C("ringHole", X(2), Y(9), 0.25, 0.25, "#8D6E63", -1),
        cover("mound", X(2), Y(9), 1.6, 1.0, "#6D4C41", 2, "circle"),
        P("glint", X(2.6), Y(8.2), [(0, 0.15), (0.04, 0.04), (0.15, 0), (0.04, -0.04), (0, -0.15), (-0.04, -0.04), (-0.15, 0), (-0.04, 0.04)], "#FFFFFF", 5),
        cover("tulips", X(7), Y(8.5), 1.8, 1.2, "#EC407A", 2),
        R("tulipsGone", X(7), Y(8.5), 1.8, 1.2, "#6D4C41", 3, active=False),
        win_star(X(2), Y(6)),
    ]
    # Win: the glinting mound over the ring; lose: the tulips.
    puzzle("Bonus/Garden/Level 5", 1005, "Uncover the gardener's lost ring", objs, reveal=(X(2), Y(9), 1.4, 0.6),
           keep=(X(7), Y(8.5), 1.2, 0.6), partHideAfterWin=["mound"], animWin=["winStar"], partShowLose=["tulipsGone"])


def christmas():
    night = "#1A237E"
    snow = "#FAFAFA"
    # 1: presents under the snow.
    objs = backdrop(night, "#FFFFFF") + [
        R("gift1", X(3), Y(9), 0.8, 0.7, "#E53935", -2), R("ribbon1", X(3), Y(9), 0.12, 0.7, "#FFD23F", -1),
        R("gift2", X(6), Y(9), 0.9, 0.8, "#43A047", -2), R("ribbon2", X(6), Y(9), 0.12, 0.8, "#FFD23F", -1),
        cover("drift", 0, Y(9), 4.6, 1.4, snow, 2, "circle"),
        C("moon", 1.7, 2.8, 0.6, 0.6, "#FFF9C4", -8),
        cover("snowman", 1.9, -0.2, 0.7, 1.0, "#E3F2FD", 2, "circle"),
        obj("snowmanNose", 1.75, 0.0, sprite=spr("poly", 0.3, 0.12, "#FF7043", 3, "out", [(0.0, 0.06), (0.0, -0.06), (-0.3, 0.0)])),
        R("puddle", 1.9, -0.7, 0.9, 0.15, "#90CAF9", 4, active=False),
        win_star(0, Y(5)),
    ]
    # Win: the drift over both presents; lose: the snowman beside them.
    puzzle("Bonus/Christmas/Level 1", 1201, "Erase the snow to find the presents", objs, reveal=(0, Y(9), 2.2, 0.8),
           keep=(1.9, -0.2, 0.7, 1.0), gameplay="Special", partHideAfterWin=["drift"], animWin=["winStar"],
           partShowLose=["puddle"], partHideLose=["snowmanNose"])
    # 2: the chimney plug.
    objs = backdrop(night) + [
        P("roof", 0, Y(7), [(-2.4, -0.8), (2.4, -0.8), (0, 1.0)], "#B71C1C", -4),
        R("house", 0, Y(9.5), 4.0, 2.2, "#8D6E63", -5),
        R("chimney", X(6.5), Y(4.5), 0.9, 1.5, "#6D4C41", -3),
        C("santaHat", X(6.5), Y(3.6), 0.5, 0.4, "#E53935", -2),
        cover("plug", X(6.5), 1.25, 0.9, 1.2, snow, 2),
        cover("wreath", -1.0, -1.3, 0.8, 0.8, "#2E7D32", 2, "circle"),
        C("bow", -1.0, -1.6, 0.25, 0.15, "#E53935", 3, "out"),
        TEXT("oops", -1.0, -0.6, "Oh no!", 0.3, "#FFEB3BFF", 5, active=False),
        win_star(X(2), Y(3)),
    ]
    # Win: the snow packed in the chimney; lose: the wreath on the house.
    puzzle("Bonus/Christmas/Level 2", 1202, "Help Santa down the chimney", objs, reveal=(X(6.5), 1.25, 0.9, 1.2),
           keep=(-1.0, -1.3, 0.8, 0.8), gameplay="Special", partHideAfterWin=["plug"], animWin=["winStar"],
           partShowLose=["oops"], partHideLose=["bow"])
    # 3: the reindeer's nose, antlers to spare.
    objs = backdrop("#283593", "#FFFFFF") + [
        C("head", X(4.5), Y(6), 1.6, 1.4, "#8D6E63", -3),
        C("nose", X(4.5), Y(7), 0.4, 0.35, "#E53935", -2),
        cover("snowNose", X(4.5), Y(7), 1.6, 0.8, snow, 2, "circle"),
        cover_poly("antlerL", X(3), Y(3.4), [(0.6, -0.45), (0.36, -0.45), (-0.12, 0.0), (-0.6, 0.05), (-0.6, 0.2), (-0.18, 0.2), (-0.36, 0.45), (-0.12, 0.45), (0.12, 0.1)], "#5D4037"),
        cover_poly("antlerR", X(6), Y(3.4), [(-0.6, -0.45), (-0.36, -0.45), (0.12, 0.0), (0.6, 0.05), (0.6, 0.2), (0.18, 0.2), (0.36, 0.45), (0.12, 0.45), (-0.12, 0.1)], "#5D4037"),
        C("earL", X(3.3), Y(4.9), 0.45, 0.25, "#8D6E63", -4), C("earR", X(5.7), Y(4.9), 0.45, 0.25, "#8D6E63", -4),
        C("eyes", X(4.5), Y(5.6), 0.8, 0.15, "#212121", -1),
        R("antlerStub", X(3), Y(3.8), 0.4, 0.2, "#8D6E63", 3, active=False),
        win_star(X(7.5), Y(3)),
    ]
    # Win: the snow over the muzzle and its nose; lose: an antler (the other one must stay too).
    puzzle("Bonus/Christmas/Level 3", 1203, "Find the reindeer's red nose", objs, reveal=(0, -0.3, 1.6, 0.6),
           keep=[(-1.0, 1.75, 0.8, 0.2), (1.0, 1.75, 0.8, 0.2)], gameplay="Special", partHideAfterWin=["snowNose"],
           animWin=["winStar"], partShowLose=["antlerStub"], partHideLose=["antlerL"])
    # 4: the tree's lights, and its plug.
    objs = backdrop(night, "#ECEFF1") + [
        P("tree", 0, Y(6), [(-1.5, -1.6), (1.5, -1.6), (0, 1.6)], "#2E7D32", -3),
        C("light1", -0.5, Y(6.5), 0.2, 0.2, "#FFEB3B", -2), C("light2", 0.4, Y(5.5), 0.2, 0.2, "#FF5252", -2),
        C("light3", -0.1, Y(4.5), 0.2, 0.2, "#40C4FF", -2), C("light4", 0.7, Y(7), 0.2, 0.2, "#FFEB3B", -2),
        cover("darkness", 0, Y(6), 2.4, 2.4, "#0D1442", 2, "circle"),
        R("cord", X(7), Y(9), 1.6, 0.1, "#212121", -1),
        cover("plug", X(8), Y(9), 0.5, 0.4, "#FFFFFF", 2),
        P("spark", X(8), Y(8), [(-0.15, 0.2), (0.1, 0.0), (-0.05, 0), (0.15, -0.2), (-0.1, 0), (0.05, 0)], "#FFEB3B", 5, active=False),
        win_star(0, Y(2.5)),
    ]
    # Win: the dark over the tree; lose: the plug of its lights.
    puzzle("Bonus/Christmas/Level 4", 1204, "Light up the Christmas tree", objs, reveal=(0, Y(6), 1.2, 1.6),
           keep=(X(8), Y(9), 0.5, 0.4), gameplay="Special", partHideAfterWin=["darkness"], animWin=["winStar"],
           partShowLose=["spark"], partHideLose=["plug"])
    # 5: the last gift behind the door.
    objs = backdrop(night, "#FFFFFF") + [
        R("houseFront", 0, Y(6.5), 4.0, 4.0, "#BCAAA4", -5),
        R("room", X(4.5), Y(7), 1.4, 2.2, "#FFE082", -4),
        C("child", X(4.5), Y(7), 0.7, 1.2, "#42A5F5", -3), C("childFace", X(4.5), Y(6), 0.5, 0.5, "#FFCC99", -2),
        R("gift", X(6.5), Y(8.5), 0.6, 0.6, "#E53935", 4), R("giftRibbon", X(6.5), Y(8.5), 0.1, 0.6, "#FFD23F", 5),
        cover("door", X(4.5), Y(7), 1.4, 2.2, "#5D4037", 2),
        C("parent", -1.4, 0.3, 0.5, 0.5, "#FFCC99", -3),
        cover("window", -1.4, 0.4, 0.8, 0.8, "#1A237E", 2),
        TEXT("whoIsThere", -1.4, 1.2, "Who's there?", 0.28, "#FFEB3BFF", 6, active=False),
        R("giftGiven", X(4.5), Y(8), 0.5, 0.5, "#E53935", 6, active=False),
        win_star(X(4.5), Y(3)),
    ]
    # Win: the door to the child; lose: the dark window the parents sleep behind.
    puzzle("Bonus/Christmas/Level 5", 1205, "Deliver the last gift", objs, reveal=(0, Y(7), 1.0, 1.4),
           keep=(-1.4, 0.4, 0.8, 0.8), gameplay="Special", partHideAfterWin=["door", "gift", "giftRibbon"],
           partShowWin=["giftGiven"], animWin=["winStar"], partShowLose=["whoIsThere"])


def story_animator(items, dests, win, walker=None):
    """The picked picture moves to its place (the walker along with it), then the heart or the dizzy face shows."""
    keys = {}
    for i, (item, dest) in enumerate(zip(items, dests), start=1):
        react = "happy" if "choose%d" % i == win else "sad"
        k = [{"t": 1.25, "target": react, "active": True}]
        if walker:
            # The walker goes to the picked place, which stays where it is.
            k += [{"t": 0, "target": walker["id"], "pos": walker["pos"]}, {"t": 1.2, "target": walker["id"], "pos": dest}]
        else:
            k += [{"t": 0, "target": item["id"], "pos": item["pos"]}, {"t": 1.2, "target": item["id"], "pos": dest}]
        keys[i] = k
    return {"initial": "intro",
            "states": {"intro": {"duration": 0.4, "next": "idle"},
                       "idle": {"loop": True, "duration": 1},
                       "pick1": {"duration": 1.5, "next": "Win Loop 1", "keys": keys[1]},
                       "pick2": {"duration": 1.5, "next": "Win Loop 2", "keys": keys[2]},
                       "Win Loop 1": {"loop": True, "duration": 1},
                       "Win Loop 2": {"loop": True, "duration": 1}},
            "triggers": {"Choose1": {"from": ["idle"], "to": "pick1"}, "Choose2": {"from": ["idle"], "to": "pick2"}}}


def story_steps():
    def picture(id, x, y, name, size=1.0):
        return IMG(id, x, y, name, size, 3)

    cat = [P("catEarL", -0.35, 1.1, [(-0.2, -0.2), (0.2, -0.2), (-0.12, 0.28)], "#FF9800", 0),
           P("catEarR", 0.35, 1.1, [(-0.2, -0.2), (0.2, -0.2), (0.12, 0.28)], "#FF9800", 0),
           C("cat", 0, 0.6, 1.2, 1.0, "#FF9800", 1), C("catEyeL", -0.22, 0.75, 0.12, 0.16, "#3B2F2F", 2),
           C("catEyeR", 0.22, 0.75, 0.12, 0.16, "#3B2F2F", 2), P("catNose", 0, 0.6, [(-0.07, 0.04), (0.07, 0.04), (0, -0.05)], "#F48FB1", 2),
           R("whiskersL", -0.45, 0.55, 0.4, 0.03, "#3B2F2F", 2), R("whiskersR", 0.45, 0.55, 0.4, 0.03, "#3B2F2F", 2),
           R("bowl", 0, -0.1, 1.2, 0.3, "#90A4AE", 2)]
    walker = C("walker", 0, -1.2, 0.6, 0.9, "#7E57C2", 4)
    home = [R("roadL", -0.8, -0.1, 0.5, 2.9, "#BCAAA4", -1, rot=34), R("roadR", 0.8, -0.1, 0.5, 2.9, "#BCAAA4", -1, rot=-34)]
    boy = [R("snowGround", 0, -0.6, 5.0, 0.5, "#FFFFFF", -1), C("boy", 0, 0.4, 0.8, 1.4, "#64B5F6", 1),
           C("boyFace", 0, 1.35, 0.6, 0.6, "#FFCC99", 2), TEXT("brr", 0.9, 1.6, "brrr", 0.3, "#1565C0FF", 4)]
    race = [R("track", 0, 0.5, 5.0, 2.2, "#A5D6A7", -1), R("finish", 2.1, 0.5, 0.15, 2.2, "#212121", 0),
            TEXT("zzz", 0.4, 1.9, "z z z", 0.3, "#5C6BC0FF", 5, active=False)]
    steps = [
        ("Bonus/Story/Level 2", 1102, "The cat is hungry. Pick its dinner", "choose2", cat,
         picture("pepper", -1.6, 2.3, "choice_pepper"), picture("fish", 1.6, 2.3, "choice_fish"), [(0, 0.1), (0, 0.1)], None),
        ("Bonus/Story/Level 3", 1103, "Which path leads home?", "choose2", home + [walker],
         picture("cave", -1.6, 1.5, "choice_cave", 1.3), picture("house", 1.6, 1.5, "choice_house", 1.3), [(-1.5, 0.6), (1.5, 0.6)], walker),
        ("Bonus/Story/Level 4", 1104, "The boy is cold. Help him", "choose1", boy,
         picture("scarf", -1.6, 2.4, "choice_scarf"), picture("icecream", 1.6, 2.4, "choice_icecream"), [(0, 1.0), (0.3, 0.6)], None),
        ("Bonus/Story/Level 5", 1105, "Who will win the race?", "choose2", race,
         picture("hare", -1.8, 1.1, "choice_hare", 1.0), picture("turtle", -1.8, -0.1, "choice_turtle", 1.0), [(0.4, 1.1), (1.6, -0.1)], None),
    ]
    react_at = {1102: (0.9, 1.4), 1103: (0, 2.5), 1104: (0.9, 0.6), 1105: (1.2, 2.0)}
    for rel, no, text, win, actors, it1, it2, dests, walk in steps:
        rx, ry = react_at[no]
        react = [IMG("happy", rx, ry, "win_heart", 0.7, 8, active=False), IMG("sad", rx, ry, "emoji_dizzy", 0.7, 8, active=False)]
        anim = story_animator([it1, it2], [pt(*d) for d in dests], win, walk)
        if no == 1105:
            # The hare naps halfway: its "z z z" shows with the dizzy face.
            anim["states"]["pick1"]["keys"].append({"t": 1.25, "target": "zzz", "active": True})
        m = {"format": 1, "no": no, "gamePlay": "Story", "levelRequestENG": text,
             "AnimMain": "scene", "Anim": ["scene"], "chooseWin": win,
             "choose1": {"image": it1["sprite"]["image"]}, "choose2": {"image": it2["sprite"]["image"]},
             "LoseEmoji": "emoji", "animWin": ["winStar"],
             "objects": backdrop("#FFF8E1") + [
                 obj("scene", animator=anim, children=[o for o in actors if o is not walk] + ([walk] if walk else []) + [it1, it2] + react),
                 win_star(0, 2.9), emoji()]}
        lose_choice = "choose2" if win == "choose1" else "choose1"
        # A story step is decided by its choice alone: strokes decide nothing.
        write(rel, m, [{"expect": "win", "name": "the right pick", "choose": win},
                       {"expect": "lose", "name": "the wrong pick", "choose": lose_choice}], scrub="undone")


if __name__ == "__main__":
    for f in (level_3, level_4, level_5, level_6, level_7, level_8, level_10, level_11, level_12, level_13, level_16, level_20,
              level_26, level_35, level_46, level_49, level_60, level_64, level_93, level_103, level_133, level_161, level_50,
              level_55, level_151, garden, christmas, story_steps):
        f()
    frost_map("Level 0031", 31, "Rub the frost off, then cut the plank", 0.6)
    frost_map("Level 0045", 45, "Wipe the steam and drop the box in the basket", -0.8, "#FFE0B2", "#ECEFF1DD")
    for rel in HAND_WRITTEN:
        dress_file(rel)
    print("\n".join(written))
