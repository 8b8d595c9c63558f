#!/usr/bin/env python3
"""Compose the 40 officer portraits (content/art/portrait/officer_NN.svg) from parts.

Standard library only and fully deterministic: every portrait is one row of the fixed
CAST table below, a combination of face shape, skin tone, hair style and colour, facial
hair, glasses, mouth, uniform, headwear, extra and background. The script checks that no
two rows are the same combination (and that any two differ in several visible parts)
before it writes anything.

    python3 tools/art/portraits.py            # writes into content/art/portrait/
    python3 tools/art/portraits.py --out DIR  # writes elsewhere
    python3 tools/art/portraits.py --table    # prints the cast and the part counts

Drawing rules shared with the rest of the game's art: flat shapes with soft gradients,
one outline colour (#1E2A44) of one weight (3), no text, no filters, no external refs.
"""

import argparse
import math
import os
import sys
from collections import Counter

NAVY = "#1E2A44"
SW = 3
SIZE = 192
CX = 96.0          # centre of the head, x
CY = 86.0          # centre of the head, y
DISC = 80          # radius of the inner background disc (the figure is clipped to it)
RIM = 88           # radius of the outer rim

# --------------------------------------------------------------------------- part tables

# face shapes: half width, half height, superellipse exponent (2 = ellipse)
FACES = {
    "round":  dict(w=35.0, h=36.0, n=2.0),
    "oval":   dict(w=31.0, h=39.0, n=2.0),
    "square": dict(w=33.0, h=37.0, n=3.4),
    "wide":   dict(w=38.0, h=35.0, n=2.4),
}

# skin tones, light to deep: (light, base, shade)
SKINS = {
    1: ("#FFEFE2", "#FCE1CC", "#E9BFA0"),
    2: ("#FBDDC0", "#F2C9A0", "#DDA77C"),
    3: ("#F3CBA4", "#E6B088", "#CA8E64"),
    4: ("#E2AE80", "#D0955F", "#B07646"),
    5: ("#C99468", "#B57A4B", "#935D34"),
    6: ("#A8744C", "#8E5A36", "#6F4326"),
    7: ("#85593A", "#6A4229", "#51301C"),
}

# hair colours: (light, base, brow)
HAIR_COLOURS = {
    "black":  ("#4A4456", "#2A2633", "#2A2633"),
    "dark":   ("#6A4A36", "#4A3124", "#3A261C"),
    "brown":  ("#A8774C", "#855A36", "#5E3D22"),
    "blonde": ("#FFF0A8", "#F2CC62", "#B98F35"),
    "red":    ("#F08A54", "#D25E30", "#A4431F"),
    "grey":   ("#C9CCD3", "#9DA2AC", "#6E737E"),
    "white":  ("#FFFFFF", "#E9E7E2", "#A9A59C"),
}

HAIR_STYLES = ["short", "side_part", "buzz", "bald", "horseshoe", "curly",
               "long", "bob", "ponytail", "bun", "quiff"]
FACIAL = ["none", "mustache", "beard", "goatee", "stubble"]
GLASSES = ["none", "round", "square", "shades"]
MOUTHS = ["smile", "grin", "soft"]
UNIFORMS = ["patrol", "summer", "chief", "swat", "detective", "detective_grey",
            "medic", "pilot", "traffic"]
HEADWEAR = ["none", "police_cap", "ball_cap", "helmet", "fedora", "headset"]
EXTRAS = ["none", "freckles", "earrings"]

# background disc colours: (centre, edge, rim)
BACKGROUNDS = {
    "sky":      ("#E6F6FF", "#B9E4FF", "#7FC3EE"),
    "mint":     ("#E8FAEE", "#BFEBCB", "#82CC98"),
    "butter":   ("#FFF9DC", "#FFEBA0", "#F0C95A"),
    "peach":    ("#FFEEE4", "#FFD2BC", "#F0A07E"),
    "lavender": ("#F1EEFF", "#D6CFF5", "#A89BDF"),
    "rose":     ("#FFEEF2", "#FFD0DB", "#EE95AA"),
    "sand":     ("#F7F3EC", "#E8E2D6", "#BFB5A3"),
    "aqua":     ("#E6FBF8", "#BDEDE6", "#6FCFC2"),
}

# The cast. g: f/m (to keep the genders balanced); every other column names a part above.
CAST_COLUMNS = ("g", "face", "skin", "hair", "hair_colour", "facial", "glasses",
                "mouth", "uniform", "headwear", "extra", "bg")
CAST = [
    # g    face      skin hair         colour    facial      glasses   mouth    uniform           headwear      extra       bg
    ("m", "round",   2, "short",      "brown",  "none",     "none",   "smile", "patrol",         "police_cap", "none",     "sky"),
    ("f", "oval",    5, "bun",        "black",  "none",     "none",   "grin",  "patrol",         "none",       "earrings", "peach"),
    ("m", "square",  7, "buzz",       "black",  "beard",    "none",   "grin",  "swat",           "none",       "none",     "mint"),
    ("f", "round",   1, "ponytail",   "red",    "none",     "round",  "smile", "detective",      "none",       "freckles", "lavender"),
    ("m", "wide",    4, "bald",       "black",  "mustache", "none",   "smile", "chief",          "none",       "none",     "butter"),
    ("f", "oval",    3, "long",       "blonde", "none",     "none",   "smile", "medic",          "none",       "none",     "rose"),
    ("m", "oval",    6, "curly",      "black",  "goatee",   "none",   "grin",  "detective_grey", "none",       "none",     "aqua"),
    ("f", "square",  2, "bob",        "dark",   "none",     "square", "soft",  "summer",         "police_cap", "none",     "mint"),
    ("m", "round",   5, "side_part",  "dark",   "none",     "none",   "grin",  "pilot",          "headset",    "none",     "sky"),
    ("f", "wide",    6, "curly",      "black",  "none",     "none",   "grin",  "traffic",        "none",       "earrings", "butter"),
    ("m", "square",  1, "short",      "blonde", "stubble",  "none",   "smile", "swat",           "helmet",     "none",     "sand"),
    ("f", "round",   4, "long",       "brown",  "none",     "none",   "grin",  "patrol",         "ball_cap",   "none",     "lavender"),
    ("m", "oval",    3, "horseshoe",  "grey",   "beard",    "round",  "smile", "detective",      "none",       "none",     "peach"),
    ("f", "oval",    7, "ponytail",   "black",  "none",     "none",   "grin",  "swat",           "ball_cap",   "none",     "sky"),
    ("m", "round",   6, "buzz",       "black",  "none",     "none",   "soft",  "patrol",         "police_cap", "none",     "rose"),
    ("f", "square",  5, "bun",        "dark",   "none",     "square", "smile", "chief",          "none",       "none",     "aqua"),
    ("m", "wide",    2, "quiff",      "red",    "none",     "none",   "grin",  "summer",         "none",       "freckles", "mint"),
    ("f", "round",   3, "curly",      "red",    "none",     "none",   "smile", "medic",          "none",       "freckles", "butter"),
    ("m", "oval",    4, "short",      "black",  "mustache", "shades", "smile", "pilot",          "headset",    "none",     "aqua"),
    ("f", "wide",    1, "bob",        "white",  "none",     "round",  "soft",  "detective",      "fedora",     "earrings", "lavender"),
    ("m", "square",  6, "bald",       "black",  "beard",    "none",   "smile", "traffic",           "none",       "none",     "sand"),
    ("f", "oval",    2, "ponytail",   "blonde", "none",     "none",   "grin",  "traffic",        "police_cap", "none",     "rose"),
    ("m", "round",   7, "curly",      "dark",   "none",     "square", "smile", "medic",          "none",       "none",     "sky"),
    ("f", "round",   6, "long",       "black",  "none",     "none",   "smile", "pilot",          "headset",    "earrings", "peach"),
    ("m", "wide",    3, "side_part",  "brown",  "beard",    "none",   "smile", "detective",      "fedora",     "none",     "mint"),
    ("f", "square",  4, "buzz",       "black",  "none",     "none",   "grin",  "swat",           "none",       "earrings", "butter"),
    ("m", "oval",    1, "side_part",  "grey",   "mustache", "square", "soft",  "chief",          "police_cap", "none",     "rose"),
    ("f", "wide",    7, "bun",        "black",  "none",     "none",   "smile", "medic",          "none",       "earrings", "lavender"),
    ("m", "round",   4, "quiff",      "black",  "none",     "none",   "grin",  "traffic",        "none",       "none",     "aqua"),
    ("f", "oval",    5, "bob",        "brown",  "none",     "none",   "smile", "detective_grey", "none",       "none",     "sky"),
    ("m", "square",  2, "short",      "dark",   "goatee",   "none",   "grin",  "patrol",         "ball_cap",   "none",     "peach"),
    ("f", "round",   2, "bun",        "grey",   "none",     "round",  "smile", "detective_grey", "none",       "earrings", "mint"),
    ("m", "wide",    5, "buzz",       "dark",   "stubble",  "none",   "smile", "pilot",          "none",       "none",     "butter"),
    ("f", "square",  3, "long",       "red",    "none",     "none",   "grin",  "summer",         "none",       "freckles", "sand"),
    ("m", "oval",    7, "short",      "grey",   "beard",    "none",   "smile", "detective",      "none",       "none",     "lavender"),
    ("f", "wide",    4, "ponytail",   "brown",  "none",     "square", "smile", "patrol",         "none",       "none",     "aqua"),
    ("m", "round",   3, "curly",      "brown",  "none",     "none",   "grin",  "swat",           "helmet",     "none",     "rose"),
    ("f", "oval",    6, "bob",        "black",  "none",     "none",   "grin",  "medic",          "none",       "none",     "sand"),
    ("m", "square",  5, "horseshoe",  "white",  "mustache", "round",  "smile", "medic",          "none",       "none",     "butter"),
    ("f", "oval",    7, "curly",      "black",  "none",     "none",   "smile", "chief",          "police_cap", "earrings", "peach"),
]

# --------------------------------------------------------------------------- helpers


def f(v):
    s = "%.1f" % v
    if s.endswith(".0"):
        s = s[:-2]
    return "0" if s == "-0" else s


def pts_line(points):
    return " ".join("%s %s" % (f(x), f(y)) for x, y in points)


def smooth(points, closed=True):
    """A smooth path through-ish the points: quadratic curves between midpoints."""
    n = len(points)
    mid = lambda a, b: ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2)
    if closed:
        m0 = mid(points[-1], points[0])
        d = ["M%s %s" % (f(m0[0]), f(m0[1]))]
        for i in range(n):
            p = points[i]
            m = mid(points[i], points[(i + 1) % n])
            d.append("Q%s %s %s %s" % (f(p[0]), f(p[1]), f(m[0]), f(m[1])))
        d.append("Z")
    else:
        d = ["M%s %s" % (f(points[0][0]), f(points[0][1]))]
        for i in range(1, n - 1):
            p = points[i]
            m = mid(points[i], points[i + 1])
            d.append("Q%s %s %s %s" % (f(p[0]), f(p[1]), f(m[0]), f(m[1])))
        d.append("L%s %s" % (f(points[-1][0]), f(points[-1][1])))
    return " ".join(d)


def stroke_attrs(width=SW):
    return 'stroke="%s" stroke-width="%d" stroke-linejoin="round"' % (NAVY, width)


def path(d, fill, stroke=True, extra=""):
    s = ' ' + stroke_attrs() if stroke else ''
    e = ' ' + extra if extra else ''
    return '<path d="%s" fill="%s"%s%s/>' % (d, fill, s, e)


def line(d, colour=NAVY, width=SW, extra=""):
    e = ' ' + extra if extra else ''
    return ('<path d="%s" fill="none" stroke="%s" stroke-width="%s" stroke-linecap="round" '
            'stroke-linejoin="round"%s/>' % (d, colour, f(width), e))


def circle(x, y, r, fill, stroke=True, extra=""):
    s = ' ' + stroke_attrs() if stroke else ''
    e = ' ' + extra if extra else ''
    return '<circle cx="%s" cy="%s" r="%s" fill="%s"%s%s/>' % (f(x), f(y), f(r), fill, s, e)


def ellipse(x, y, rx, ry, fill, stroke=True, extra=""):
    s = ' ' + stroke_attrs() if stroke else ''
    e = ' ' + extra if extra else ''
    return '<ellipse cx="%s" cy="%s" rx="%s" ry="%s" fill="%s"%s%s/>' % (
        f(x), f(y), f(rx), f(ry), fill, s, e)


def rect(x, y, w, h, rx, fill, stroke=True, extra=""):
    s = ' ' + stroke_attrs() if stroke else ''
    e = ' ' + extra if extra else ''
    return '<rect x="%s" y="%s" width="%s" height="%s" rx="%s" fill="%s"%s%s/>' % (
        f(x), f(y), f(w), f(h), f(rx), fill, s, e)


def lin_grad(gid, top, bottom, x2=0, y2=1):
    return ('<linearGradient id="%s" x1="0" y1="0" x2="%s" y2="%s"><stop offset="0" stop-color="%s"/>'
            '<stop offset="1" stop-color="%s"/></linearGradient>' % (gid, x2, y2, top, bottom))


def rad_grad(gid, stops, cx=0.4, cy=0.35, r=0.75):
    s = "".join('<stop offset="%s" stop-color="%s"/>' % (o, c) for o, c in stops)
    return '<radialGradient id="%s" cx="%s" cy="%s" r="%s">%s</radialGradient>' % (gid, cx, cy, r, s)


def mirror(points):
    return [(2 * CX - x, y) for x, y in points]


# --------------------------------------------------------------------------- the face


class Face:
    def __init__(self, kind):
        p = FACES[kind]
        self.kind = kind
        self.w, self.h, self.n = p["w"], p["h"], p["n"]
        self.top = CY - self.h
        self.chin = CY + self.h

    def pt(self, deg):
        t = math.radians(deg)
        c, s = math.cos(t), math.sin(t)
        e = 2.0 / self.n
        x = CX + self.w * math.copysign(abs(c) ** e, c)
        y = CY + self.h * math.copysign(abs(s) ** e, s)
        return x, y

    def normal(self, deg):
        a, b = self.pt(deg - 0.5), self.pt(deg + 0.5)
        tx, ty = b[0] - a[0], b[1] - a[1]
        ln = math.hypot(tx, ty) or 1.0
        nx, ny = ty / ln, -tx / ln
        p = self.pt(deg)
        if nx * (p[0] - CX) + ny * (p[1] - CY) < 0:
            nx, ny = -nx, -ny
        return nx, ny

    def off(self, deg, d):
        p, nrm = self.pt(deg), self.normal(deg)
        return p[0] + nrm[0] * d, p[1] + nrm[1] * d

    def arc(self, a0, a1, d, step=5.0):
        """Points along the outline offset by d(deg) (a number or a function), a0 -> a1."""
        out = []
        count = max(2, int(abs(a1 - a0) / step) + 1)
        for i in range(count + 1):
            deg = a0 + (a1 - a0) * i / count
            dd = d(deg) if callable(d) else d
            out.append(self.off(deg, dd))
        return out

    def outline(self):
        return smooth(self.arc(0, 360, 0, step=4)[:-1])

    def half_width_at(self, y):
        """Half width of the face at height y (searching the outline)."""
        best = 0.0
        for i in range(0, 721):
            x, yy = self.pt(i / 2.0)
            if abs(yy - y) < 1.0:
                best = max(best, abs(x - CX))
        return best

    def u(self, uu, v):
        """A point given as a fraction of the half width and pixels below the top."""
        return CX + uu * self.w, self.top + v


# --------------------------------------------------------------------------- hair


def bump(deg, centre, width):
    x = (deg - centre) / width
    return math.exp(-x * x)


def top_weight(deg):
    return max(0.0, -math.sin(math.radians(deg)))


def hair_cap(face, a0, a1, thick, side_in, t_right, t_left, fringe):
    """The hair on the head: outline offset outwards from a0 to a1 (through the top), then
    back inside the face: right sideburn up to t_right, the fringe (u, v) points right to
    left, and the left sideburn from t_left down to a0."""
    pts = face.arc(a0, a1, thick)
    pts += face.arc(a1, t_right, -side_in)
    pts += [face.u(uu, v) for uu, v in fringe]
    pts += face.arc(t_left, a0, -side_in)
    return pts


def draw_hair_front(face, style, hc, ids):
    light, base, brow = hc
    fill = "url(#%s)" % ids["hair"]
    out = []
    if style == "short":
        thick = lambda d: 2.5 + 5 * top_weight(d) ** 0.8
        fr = [(0.78, 17), (0.6, 15), (0.46, 20), (0.3, 14), (0.14, 19), (-0.04, 13),
              (-0.22, 18), (-0.4, 13), (-0.56, 17), (-0.76, 16)]
        out.append(path(smooth(hair_cap(face, 168, 372, thick, 5, 318, 222, fr)), fill))
    elif style == "side_part":
        thick = lambda d: 2.5 + 5 * top_weight(d) ** 0.8 + 4 * bump(d, 300, 30)
        fr = [(0.8, 21), (0.55, 16), (0.3, 10), (0.0, 7), (-0.3, 5), (-0.34, 9),
              (-0.5, 13), (-0.76, 17)]
        out.append(path(smooth(hair_cap(face, 168, 372, thick, 5, 322, 222, fr)), fill))
        px, py = face.u(-0.32, 6)
        tx, ty = face.u(-0.22, -4)
        out.append(line("M%s %s Q%s %s %s %s" % (f(px), f(py), f(px + 1), f(py - 5), f(tx), f(ty)),
                        colour=brow, width=3))
    elif style == "buzz":
        fr = [(0.78, 16), (0.55, 13), (0.2, 12), (-0.2, 12), (-0.55, 13), (-0.78, 16)]
        out.append(path(smooth(hair_cap(face, 172, 368, 1.5, 4, 318, 222, fr)), fill))
    elif style == "bald":
        x, y = face.u(-0.38, 12)
        out.append(ellipse(x, y, 10, 6, "#FFFFFF", stroke=False,
                           extra='opacity="0.45" transform="rotate(-30 %s %s)"' % (f(x), f(y))))
    elif style == "horseshoe":
        tufts = []
        for sgn in (1, -1):
            for dy, r in ((7, 6.5), (-1, 7.5), (-9, 6.5)):
                x = CX - face.half_width_at(CY + dy) - 1.5
                tufts.append((x if sgn > 0 else 2 * CX - x, CY + dy, r))
        for x, y, r in tufts:
            out.append('<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="6"/>'
                       % (f(x), f(y), f(r), base, NAVY))
        for x, y, r in tufts:
            out.append('<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(x), f(y), f(r), fill))
        x, y = face.u(-0.3, 10)
        out.append(ellipse(x, y, 10, 6, "#FFFFFF", stroke=False,
                           extra='opacity="0.45" transform="rotate(-30 %s %s)"' % (f(x), f(y))))
    elif style == "curly":
        circles = []
        for i in range(0, 16):
            deg = 158 + (382 - 158) * i / 15.0
            x, y = face.off(deg, 6 + 2 * top_weight(deg))
            circles.append((x, y, 10.5))
        for i in range(7):
            uu = -0.66 + 1.32 * i / 6.0
            x, y = face.u(uu, 11 + 3 * abs(uu))
            circles.append((x, y, 8))
        base_pts = hair_cap(face, 160, 380, 6, 6, 320, 220,
                            [(0.66, 16), (0.0, 13), (-0.66, 16)])
        d = smooth(base_pts)
        out.append('<path d="%s" fill="%s" stroke="%s" stroke-width="6" stroke-linejoin="round"/>'
                   % (d, base, NAVY))
        for x, y, r in circles:
            out.append('<circle cx="%s" cy="%s" r="%s" fill="%s" stroke="%s" stroke-width="6"/>'
                       % (f(x), f(y), f(r), base, NAVY))
        out.append('<path d="%s" fill="%s"/>' % (d, fill))
        for x, y, r in circles:
            out.append('<circle cx="%s" cy="%s" r="%s" fill="%s"/>' % (f(x), f(y), f(r), fill))
        for i, (x, y, r) in enumerate(circles):
            if i % 2 == 0 and i < 16:
                out.append(line("M%s %s A%s %s 0 0 1 %s %s" % (f(x - r * 0.45), f(y + r * 0.1), f(r * 0.5), f(r * 0.5),
                                                                f(x + r * 0.1), f(y - r * 0.45)),
                                colour=light, width=3, extra='opacity="0.55"'))
    elif style == "long":
        thick = lambda d: 3 + 4 * top_weight(d)
        fr = [(0.8, 24), (0.55, 15), (0.25, 8), (0.04, 5), (-0.04, 5), (-0.25, 8),
              (-0.55, 15), (-0.8, 24)]
        out.append(path(smooth(hair_cap(face, 150, 390, thick, 4, 330, 210, fr)), fill))
    elif style == "bob":
        thick = lambda d: 5 + 3 * top_weight(d)
        fr = [(0.82, 22), (0.6, 19), (0.3, 18), (0.0, 18), (-0.3, 18), (-0.6, 19), (-0.82, 22)]
        out.append(path(smooth(hair_cap(face, 155, 385, thick, 4, 330, 210, fr)), fill))
    elif style in ("ponytail", "bun"):
        thick = lambda d: 2 + 3 * top_weight(d)
        fr = [(0.78, 17), (0.45, 14), (0.15, 12), (-0.1, 12), (-0.45, 14), (-0.78, 17)]
        out.append(path(smooth(hair_cap(face, 172, 368, thick, 4, 320, 220, fr)), fill))
        out.append(line(smooth([face.u(0.1, 12), face.u(0.3, 6), face.u(0.55, 4)], closed=False),
                        colour=light, width=3, extra='opacity="0.8"'))
    elif style == "quiff":
        thick = lambda d: 2.5 + 4 * top_weight(d) + 9 * bump(d, 248, 24)
        fr = [(0.8, 18), (0.5, 12), (0.2, 8), (-0.1, 9), (-0.3, 14), (-0.45, 17),
              (-0.62, 13), (-0.78, 16)]
        out.append(path(smooth(hair_cap(face, 168, 372, thick, 5, 318, 222, fr)), fill))
        a = face.off(238, 7)
        out.append(line(smooth([face.u(-0.3, 11), (a[0] + 6, a[1] + 4), face.u(0.1, -2)], closed=False),
                        colour=light, width=3, extra='opacity="0.8"'))
    if style not in ("bald", "curly", "horseshoe"):
        # a soft shine line on the hair
        hx, hy = face.off(235, 1)
        gx, gy = face.off(262, 1)
        out.append(line("M%s %s Q%s %s %s %s" % (f(hx + 3), f(hy + 3), f(CX - 10), f(face.top + 1),
                                                    f(gx + 2), f(gy + 3)),
                        colour="#FFFFFF", width=3, extra='opacity="0.35"'))
    return out


def draw_hair_back(face, style, hc, ids):
    light, base, brow = hc
    fill = "url(#%s)" % ids["hair"]
    out = []
    if style == "long":
        pts = face.arc(150, 390, lambda d: 6 + 3 * top_weight(d))
        bot = face.chin + 34
        pts += [(CX + face.w + 13, CY + 26), (CX + face.w + 13, bot - 10), (CX + face.w + 6, bot),
                (CX + face.w - 8, bot - 2), (CX - face.w + 8, bot - 2), (CX - face.w - 6, bot),
                (CX - face.w - 13, bot - 10), (CX - face.w - 13, CY + 26)]
        out.append(path(smooth(pts), fill))
    elif style == "bob":
        pts = face.arc(155, 385, lambda d: 7 + 3 * top_weight(d))
        bot = face.chin - 2
        pts += [(CX + face.w + 9, CY + 6), (CX + face.w + 9, bot - 5), (CX + face.w + 6, bot + 1),
                (CX + face.w - 4, bot + 1), (CX - face.w + 4, bot + 1), (CX - face.w - 6, bot + 1),
                (CX - face.w - 9, bot - 5), (CX - face.w - 9, CY + 6)]
        out.append(path(smooth(pts), fill))
    elif style == "ponytail":
        x0, y0 = face.off(322, 2)
        pts = [(x0 - 6, y0 - 2), (x0 + 10, y0 - 12), (x0 + 22, y0 + 2), (x0 + 24, y0 + 26),
               (x0 + 18, y0 + 48), (x0 + 12, y0 + 58), (x0 + 10, y0 + 40), (x0 + 6, y0 + 18)]
        out.append(path(smooth(pts), fill))
        out.append(line(smooth([(x0 + 14, y0 + 4), (x0 + 18, y0 + 24), (x0 + 14, y0 + 44)], closed=False),
                        colour=light, width=3, extra='opacity="0.7"'))
        out.append('<rect x="%s" y="%s" width="10" height="14" rx="4" fill="#E5484D" %s '
                   'transform="rotate(-50 %s %s)"/>' % (f(x0 + 2), f(y0 - 8), stroke_attrs(),
                                                        f(x0 + 7), f(y0 - 1)))
    elif style == "bun":
        bx, by = CX, face.top - 9
        out.append(circle(bx, by, 14, fill))
        out.append(line("M%s %s Q%s %s %s %s" % (f(bx - 8), f(by - 2), f(bx - 4), f(by - 9),
                                                    f(bx + 3), f(by - 10)),
                        colour=light, width=3, extra='opacity="0.8"'))
        out.append(rect(bx - 12, by + 7, 24, 7, 3.5, "#E5484D"))
    return out


# --------------------------------------------------------------------------- face features


def draw_features(face, row, skin, hc, ids):
    light, base, shade = skin
    out = []
    ey = CY + 3
    ex = 13
    # blush
    for s in (-1, 1):
        out.append(ellipse(CX + s * 21, CY + 15, 6.5, 4, "#FF7E7E", stroke=False, extra='opacity="0.3"'))
    if row["extra"] == "freckles":
        for s in (-1, 1):
            for dx, dy in ((-4, -2), (1, -4), (4, 1), (-1, 2)):
                out.append(circle(CX + s * (21 + dx), CY + 13 + dy, 1.3, "#A8643A", stroke=False,
                                  extra='opacity="0.75"'))
    # eyes: dots with a tiny light
    for s in (-1, 1):
        out.append(circle(CX + s * ex, ey, 4.2, NAVY, stroke=False))
        out.append(circle(CX + s * ex - 1.3, ey - 1.4, 1.4, "#FFFFFF", stroke=False))
    if row["g"] == "f":
        for s in (-1, 1):
            x = CX + s * (ex + 3.4)
            out.append(line("M%s %s L%s %s" % (f(x), f(ey - 2.4), f(x + s * 2.6), f(ey - 4.4)), width=2.5))
    # brows
    brow = hc[2] if row["hair"] not in ("bald",) else shade
    if row["hair"] == "bald" and row["facial"] != "none":
        brow = hc[2]
    by = CY - 8 if row["glasses"] == "none" else CY - 10
    for s in (-1, 1):
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX + s * 7.5), f(by + 1), f(CX + s * 13), f(by - 2.5),
                                                    f(CX + s * 18.5), f(by + 0.5)),
                        colour=brow, width=3))
    # nose
    out.append(line("M%s %s Q%s %s %s %s" % (f(CX - 3.5), f(CY + 12), f(CX), f(CY + 15),
                                                f(CX + 3.5), f(CY + 12)), colour=shade, width=3))
    return out


def draw_mouth(face, row):
    out = []
    my = CY + 20 + (2 if row["facial"] in ("beard", "mustache") else 0)
    m = row["mouth"]
    if m == "smile":
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - 9), f(my), f(CX), f(my + 8), f(CX + 9), f(my))))
    elif m == "soft":
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - 6), f(my + 1), f(CX), f(my + 6), f(CX + 6), f(my + 1))))
    else:
        d = "M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - 10), f(my - 1), f(CX), f(my + 1), f(CX + 10), f(my - 1),
            f(CX + 9), f(my + 10), f(CX), f(my + 10), f(CX - 9), f(my + 10), f(CX - 10), f(my - 1))
        out.append(path(d, NAVY))
        out.append(ellipse(CX, my + 7, 5, 2.4, "#F0747A", stroke=False))
        out.append(path("M%s %s Q%s %s %s %s L%s %s Q%s %s %s %s Z" % (
            f(CX - 7.5), f(my + 0.6), f(CX), f(my + 1.8), f(CX + 7.5), f(my + 0.6),
            f(CX + 7), f(my + 3.2), f(CX), f(my + 4.2), f(CX - 7), f(my + 3.2)), "#FFFFFF", stroke=False))
    return out


def draw_facial_hair(face, row, hc, ids):
    light, base, brow = hc
    fill = "url(#%s)" % ids["hair"]
    kind = row["facial"]
    out = []
    if kind == "none":
        return out
    mustache = ("M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
        f(CX - 15), f(CY + 22), f(CX - 9), f(CY + 13), f(CX), f(CY + 16),
        f(CX + 9), f(CY + 13), f(CX + 15), f(CY + 22),
        f(CX + 8), f(CY + 19), f(CX), f(CY + 20.5),
        f(CX - 8), f(CY + 19), f(CX - 15), f(CY + 22)))
    if kind in ("beard", "stubble"):
        pts = face.arc(186, -6, 2.5, step=5)
        inner = [(CX + face.w - 6, CY + 2), (CX + face.w - 11, CY + 14), (CX + 15, CY + 17),
                 (CX + 13, CY + 28), (CX, CY + 33), (CX - 13, CY + 28), (CX - 15, CY + 17),
                 (CX - face.w + 11, CY + 14), (CX - face.w + 6, CY + 2)]
        d = smooth(pts + inner)
        if kind == "beard":
            out.append(path(d, fill))
            out.append(path(mustache, fill))
        else:
            out.append(path(d, brow, stroke=False, extra='opacity="0.28"'))
            out.append(path(mustache, brow, stroke=False, extra='opacity="0.28"'))
    elif kind == "mustache":
        out.append(path(mustache, fill))
    elif kind == "goatee":
        c = face.chin
        d = "M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - 9), f(c - 7), f(CX), f(c - 10), f(CX + 9), f(c - 7),
            f(CX + 8), f(c + 4), f(CX), f(c + 5), f(CX - 8), f(c + 4), f(CX - 9), f(c - 7))
        out.append(path(d, fill))
        out.append(path(mustache, fill))
    return out


def draw_glasses(face, row):
    g = row["glasses"]
    out = []
    if g == "none":
        return out
    ey = CY + 3
    hw = face.half_width_at(ey)
    for s in (-1, 1):
        out.append(line("M%s %s L%s %s" % (f(CX + s * 22), f(ey - 1), f(CX + s * (hw - 1)), f(ey - 3))))
    if g == "round":
        for s in (-1, 1):
            out.append(circle(CX + s * 13, ey, 9.5, "#FFFFFF", extra='fill-opacity="0.3"'))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - 3.5), f(ey - 1), f(CX), f(ey - 4), f(CX + 3.5), f(ey - 1))))
    elif g == "square":
        for s in (-1, 1):
            out.append(rect(CX + s * 13 - 10, ey - 7.5, 20, 15, 4.5, "#FFFFFF", extra='fill-opacity="0.3"'))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - 3), f(ey - 2), f(CX), f(ey - 4), f(CX + 3), f(ey - 2))))
    elif g == "shades":
        for s in (-1, 1):
            x0 = CX + s * 3
            x1 = CX + s * 23
            d = "M%s %s L%s %s Q%s %s %s %s Q%s %s %s %s Z" % (
                f(x0), f(ey - 6), f(x1), f(ey - 6), f(x1 + s * 1), f(ey + 8), f(CX + s * 14), f(ey + 9),
                f(x0 - s * 1), f(ey + 9), f(x0), f(ey - 6))
            out.append(path(d, "url(#shade)"))
            out.append(line("M%s %s L%s %s" % (f(CX + s * 8), f(ey - 2), f(CX + s * 12), f(ey - 2)),
                            colour="#FFFFFF", width=2.5, extra='opacity="0.7"'))
        out.append(line("M%s %s L%s %s" % (f(CX - 3), f(ey - 5), f(CX + 3), f(ey - 5))))
    return out


# --------------------------------------------------------------------------- headwear


def draw_headwear(face, row):
    hw = row["headwear"]
    T, w = face.top, face.w
    out = []
    if hw == "police_cap":
        crown = "M%s %s C%s %s %s %s %s %s C%s %s %s %s %s %s Z" % (
            f(CX - w - 7), f(T + 10), f(CX - w - 16), f(T - 12), f(CX - w + 4), f(T - 24), f(CX), f(T - 25),
            f(CX + w - 4), f(T - 24), f(CX + w + 16), f(T - 12), f(CX + w + 7), f(T + 10))
        out.append(path(crown, "url(#capcrown)"))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w + 2), f(T - 10), f(CX - 14), f(T - 20), f(CX + 2), f(T - 21)),
                        colour="#FFFFFF", width=3, extra='opacity="0.3"'))
        out.append(rect(CX - w - 4, T + 1, 2 * w + 8, 12, 3, NAVY))
        out.append(rect(CX - w - 2, T + 5.5, 2 * w + 4, 3, 0, "#8FD3FF", stroke=False))
        visor = "M%s %s L%s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - w - 1), f(T + 12), f(CX + w + 1), f(T + 12), f(CX + w - 6), f(T + 22), f(CX), f(T + 22),
            f(CX - w + 6), f(T + 22), f(CX - w - 1), f(T + 12))
        out.append(path(visor, NAVY))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w + 8), f(T + 16), f(CX), f(T + 19), f(CX + w - 8), f(T + 16)),
                        colour="#5C6578", width=3))
        out.append(path("M%s %s L%s %s L%s %s L%s %s L%s %s L%s %s Z" % (
            f(CX), f(T - 17), f(CX + 7), f(T - 13), f(CX + 6), f(T - 5), f(CX), f(T - 1),
            f(CX - 6), f(T - 5), f(CX - 7), f(T - 13)), "url(#gold)"))
    elif hw == "ball_cap":
        dome = "M%s %s C%s %s %s %s %s %s Z" % (
            f(CX - w - 3), f(T + 14), f(CX - w - 4), f(T - 18), f(CX + w + 4), f(T - 18), f(CX + w + 3), f(T + 14))
        out.append(path(dome, "url(#ballcap)"))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX), f(T - 10), f(CX - 2), f(T + 2), f(CX), f(T + 12)),
                        colour="#1E2A44", width=3, extra='opacity="0.45"'))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w + 3), f(T - 0), f(CX - w + 8), f(T - 10), f(CX - 12), f(T - 12)),
                        colour="#FFFFFF", width=3, extra='opacity="0.35"'))
        brim = "M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - w - 4), f(T + 14), f(CX), f(T + 8), f(CX + w + 4), f(T + 14),
            f(CX + w + 2), f(T + 25), f(CX), f(T + 24), f(CX - w - 2), f(T + 25), f(CX - w - 4), f(T + 14))
        out.append(path(brim, "#245BB8"))
        out.append(circle(CX, T - 12, 3.5, "#2F6FD6"))
        # a gold star patch
        sx, sy = CX, T + 1
        star = []
        for i in range(10):
            r = 7 if i % 2 == 0 else 3.2
            a = math.radians(-90 + 36 * i)
            star.append((sx + r * math.cos(a), sy + r * math.sin(a)))
        out.append(path("M" + " L".join("%s %s" % (f(x), f(y)) for x, y in star) + " Z", "url(#gold)"))
    elif hw == "helmet":
        dome = "M%s %s C%s %s %s %s %s %s L%s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - w - 8), f(T + 24), f(CX - w - 10), f(T - 22), f(CX + w + 10), f(T - 22), f(CX + w + 8), f(T + 24),
            f(CX + w - 2), f(T + 24), f(CX + w - 4), f(T + 14), f(CX), f(T + 13),
            f(CX - w + 4), f(T + 14), f(CX - w + 2), f(T + 24))
        out.append(path(dome, "url(#helmet)"))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w - 3), f(T + 6), f(CX), f(T + 1), f(CX + w + 3), f(T + 6)),
                        colour="#5C6A8A", width=3))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w + 1), f(T - 4), f(CX - w + 8), f(T - 14), f(CX - 10), f(T - 16)),
                        colour="#FFFFFF", width=4, extra='opacity="0.3"'))
        # goggles pushed up on the helmet
        out.append(rect(CX - 20, T - 6, 40, 12, 6, "#8FD3FF"))
        out.append(line("M%s %s L%s %s" % (f(CX), f(T - 6), f(CX), f(T + 6))))
        out.append(line("M%s %s L%s %s" % (f(CX - 14), f(T - 2), f(CX - 8), f(T - 2)),
                        colour="#FFFFFF", width=2.5, extra='opacity="0.8"'))
    elif hw == "fedora":
        crown = ("M%s %s L%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s L%s %s Z" % (
            f(CX - w + 1), f(T + 8), f(CX - w + 3), f(T - 12), f(CX - w + 6), f(T - 22), f(CX - 10), f(T - 20),
            f(CX), f(T - 14), f(CX + 10), f(T - 20), f(CX + w - 6), f(T - 22), f(CX + w - 3), f(T - 12),
            f(CX + w - 1), f(T + 8)))
        out.append(path(crown, "url(#fedora)"))
        out.append(path("M%s %s L%s %s L%s %s L%s %s Z" % (
            f(CX - w + 2.5), f(T - 4), f(CX + w - 2.5), f(T - 4), f(CX + w - 1.5), f(T + 5), f(CX - w + 1.5), f(T + 5)),
            "#3A2A22"))
        brim = "M%s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Q%s %s %s %s Z" % (
            f(CX - w - 20), f(T + 10), f(CX - w), f(T), f(CX), f(T + 3),
            f(CX + w), f(T), f(CX + w + 20), f(T + 10),
            f(CX + w + 8), f(T + 18), f(CX), f(T + 16), f(CX - w - 8), f(T + 18), f(CX - w - 20), f(T + 10))
        out.append(path(brim, "url(#fedora)"))
        out.append(line("M%s %s Q%s %s %s %s" % (f(CX - w + 6), f(T - 8), f(CX - w + 8), f(T - 18), f(CX - 12), f(T - 17)),
                        colour="#FFFFFF", width=3, extra='opacity="0.3"'))
    elif hw == "headset":
        band = "M%s %s C%s %s %s %s %s %s" % (
            f(CX - w - 6), f(CY - 2), f(CX - w - 10), f(T - 24), f(CX + w + 10), f(T - 24), f(CX + w + 6), f(CY - 2))
        out.append('<path d="%s" fill="none" stroke="%s" stroke-width="11" stroke-linecap="round"/>' % (band, NAVY))
        out.append('<path d="%s" fill="none" stroke="#5C6A8A" stroke-width="5" stroke-linecap="round"/>' % band)
        # mic boom from the left cup to the mouth corner
        out.append('<path d="M%s %s Q%s %s %s %s" fill="none" stroke="%s" stroke-width="7" stroke-linecap="round"/>' % (
            f(CX - w - 4), f(CY + 12), f(CX - w + 2), f(CY + 28), f(CX - 14), f(CY + 27), NAVY))
        out.append('<path d="M%s %s Q%s %s %s %s" fill="none" stroke="#5C6A8A" stroke-width="2" stroke-linecap="round"/>' % (
            f(CX - w - 4), f(CY + 12), f(CX - w + 2), f(CY + 28), f(CX - 14), f(CY + 27)))
        out.append(rect(CX - 19, CY + 23, 9, 8, 4, "#1E2A44"))
        for s in (-1, 1):
            out.append(rect(CX + s * (w + 3) - 8, CY - 10, 16, 26, 7, "url(#cup)"))
            out.append(rect(CX + s * (w + 3) - 3, CY - 5, 6, 16, 3, "#E5484D", stroke=False))
    return out


# --------------------------------------------------------------------------- uniforms

BODY = "M12 200 L12 176 C14 150 44 137 76 133 L116 133 C148 137 178 150 180 176 L180 200 Z"


def badge(x, y, scale=1.0):
    s = scale
    d = "M%s %s L%s %s L%s %s Q%s %s %s %s Q%s %s %s %s L%s %s Z" % (
        f(x), f(y - 10 * s), f(x + 8 * s), f(y - 7 * s), f(x + 8 * s), f(y + 1 * s),
        f(x + 7 * s), f(y + 7 * s), f(x), f(y + 11 * s), f(x - 7 * s), f(y + 7 * s), f(x - 8 * s), f(y + 1 * s),
        f(x - 8 * s), f(y - 7 * s))
    return [path(d, "url(#gold)"), circle(x, y + 0.5 * s, 2.6 * s, "#E0A521", stroke=False)]


def collar_v(fill, depth=150):
    # a V of skin/shirt in the neck opening
    return path("M%s %s L%s %s L%s %s Z" % (f(CX - 13), f(131), f(CX), f(depth), f(CX + 13), f(131)), fill)


def tie(colour, y0=142):
    out = [path("M%s %s L%s %s L%s %s L%s %s Z" % (f(CX - 5), f(y0), f(CX + 5), f(y0), f(CX + 3.5), f(y0 + 8),
                                                 f(CX - 3.5), f(y0 + 8)), colour)]
    out.append(path("M%s %s L%s %s L%s %s L%s %s L%s %s Z" % (f(CX - 3.5), f(y0 + 8), f(CX + 3.5), f(y0 + 8),
                                                            f(CX + 7), f(y0 + 36), f(CX), f(y0 + 44),
                                                            f(CX - 7), f(y0 + 36)), colour))
    return out


def shirt_collar(fill):
    out = []
    for s in (-1, 1):
        pts = [(CX + s * 2, 143), (CX + s * 17, 127), (CX + s * 22, 134), (CX + s * 15, 152)]
        out.append(path("M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z", fill))
    return out


def lapels(fill, depth=176):
    out = []
    for s in (-1, 1):
        pts = [(CX + s * 14, 131), (CX + s * 26, 134), (CX + s * 22, 146), (CX + s * 28, 151),
               (CX + s * 4, depth)]
        out.append(path("M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z", fill))
    return out


def draw_uniform(row, skin, ids):
    u = row["uniform"]
    out = []
    body = lambda grad: out.append(path(BODY, "url(#%s)" % grad))
    if u == "patrol":
        body("u_main")
        out.append(collar_v(skin[2], 140))
        out += tie("#2B3A5C")
        out += shirt_collar("#5B97EE")
        out.append(rect(61, 148, 21, 13, 3, "#3F7DDC"))
        out.append(circle(71.5, 154.5, 2.2, NAVY, stroke=False))
        out += badge(121, 154)
        for s in (-1, 1):
            out.append(line("M%s %s Q%s %s %s %s" % (f(CX + s * 30), f(138), f(CX + s * 46), f(141), f(CX + s * 58), f(149)),
                            colour=NAVY, width=7))
    elif u == "summer":
        body("u_main")
        out.append(collar_v(skin[2], 152))
        out += shirt_collar("#B9E6FF")
        for y in (156, 167):
            out.append(circle(CX + 0.5, y, 2.2, NAVY, stroke=False))
        out += badge(121, 154)
        out.append(circle(50, 152, 8, "#2F6FD6"))
        out.append(circle(50, 152, 3, "#FFE678", stroke=False))
    elif u == "chief":
        body("u_main")
        out.append(collar_v("#F4F1EA", 168))
        out += tie("#2F6FD6", 141)
        out += lapels("#26355A", 178)
        for y in (158, 170):
            out.append(circle(CX - 15, y, 3, "url(#gold)"))
        out += badge(122, 155, 0.9)
        for i, c in enumerate(("#E5484D", "#4CC46A", "#8FD3FF")):
            out.append(rect(58 + i * 7, 149, 7, 6, 0, c, stroke=False))
        out.append(rect(58, 149, 21, 6, 1, "none"))
        for s in (-1, 1):
            out.append(line("M%s %s Q%s %s %s %s" % (f(CX + s * 32), f(138), f(CX + s * 46), f(141), f(CX + s * 58), f(149)),
                            colour=NAVY, width=10))
            out.append(line("M%s %s Q%s %s %s %s" % (f(CX + s * 32), f(138), f(CX + s * 46), f(141), f(CX + s * 58), f(149)),
                            colour="#FFE678", width=4))
    elif u == "swat":
        body("u_shirt")
        out.append(path("M%s 128 L%s 128 L%s 140 L%s 140 Z" % (f(CX - 15), f(CX + 15), f(CX + 19), f(CX - 19)),
                        "#3A4766"))
        vest = "M22 200 L24 168 C26 152 40 142 56 139 L70 150 Q96 160 122 150 L136 139 C152 142 166 152 168 168 L170 200 Z"
        out.append(path(vest, "url(#u_vest)"))
        for s in (-1, 1):
            out.append(rect(CX + s * 25 - 9, 154, 18, 17, 4, "#45527A"))
            out.append(line("M%s 159 L%s 159" % (f(CX + s * 25 - 9), f(CX + s * 25 + 9))))
        out.append(rect(CX - 11, 155, 22, 10, 3, "#8FD3FF"))
        out.append(rect(CX - 7, 158, 14, 4, 2, "#FFFFFF", stroke=False))
        for s in (-1, 1):
            out.append(line("M%s %s L%s %s" % (f(CX + s * 40), 140, f(CX + s * 32), 154), colour="#5C6A8A", width=3))
    elif u in ("detective", "detective_grey"):
        body("u_main")
        out.append(collar_v("#F4F1EA", 172))
        out += tie("#E5484D" if u == "detective" else "#2F6FD6", 140)
        for s in (-1, 1):
            pts = [(CX + s * 2, 140), (CX + s * 13, 130), (CX + s * 16, 139), (CX + s * 9, 146)]
            out.append(path("M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z", "#FFFFFF"))
        out += lapels("url(#u_lapel)", 180)
        out.append(line("M118 156 L136 153", colour=NAVY))
        out += badge(66, 156, 0.8)
    elif u == "medic":
        body("u_main")
        out.append(path("M%s 131 L%s 154 L%s 131 Z" % (f(CX - 15), f(CX), f(CX + 15)), "#4CC46A"))
        out.append(collar_v(skin[2], 141))
        out += lapels("#F4F1EA", 182)
        # stethoscope
        out.append(line("M%s 134 Q%s 154 %s 162" % (f(CX - 20), f(CX - 24), f(CX - 16)), colour=NAVY, width=5))
        out.append(line("M%s 134 Q%s 146 %s 150" % (f(CX + 20), f(CX + 22), f(CX + 18)), colour=NAVY, width=5))
        out.append(circle(CX + 18, 154, 5, "#D9DEE8"))
        # red cross patch
        out.append(circle(126, 156, 10, "#FFFFFF"))
        out.append(path("M123 149 L129 149 L129 153 L133 153 L133 159 L129 159 L129 163 L123 163 L123 159 "
                        "L119 159 L119 153 L123 153 Z", "#E5484D", stroke=False))
    elif u == "pilot":
        body("u_main")
        out.append(collar_v("#2B3A5C", 150))
        out.append(line("M%s 150 L%s 200" % (f(CX), f(CX)), colour=NAVY, width=3))
        for s in (-1, 1):
            pts = [(CX + s * 4, 151), (CX + s * 12, 130), (CX + s * 30, 133), (CX + s * 40, 143),
                   (CX + s * 30, 152), (CX + s * 14, 158)]
            out.append(path(smooth(pts), "url(#u_fur)"))
        # wings
        wx, wy = 124, 160
        for s in (-1, 1):
            pts = [(wx, wy - 3), (wx + s * 16, wy - 7), (wx + s * 12, wy - 1), (wx + s * 14, wy), (wx + s * 6, wy + 4), (wx, wy + 3)]
            out.append(path("M" + " L".join("%s %s" % (f(x), f(y)) for x, y in pts) + " Z", "url(#gold)"))
        out.append(circle(wx, wy, 4.5, "#E5484D"))
        out.append(rect(57, 156, 18, 10, 3, "#7A5233"))
    elif u == "traffic":
        body("u_main")
        out.append(collar_v(skin[2], 140))
        out += tie("#2B3A5C")
        vest = "M30 200 L32 168 C34 154 46 144 62 140 L72 142 L88 176 L104 176 L120 142 L130 140 C146 144 158 154 160 168 L162 200 Z"
        out.append(path(vest, "url(#u_vest)"))
        out += shirt_collar("#5B97EE")
        for s in (-1, 1):
            out.append(path("M%s 154 L%s 154 L%s 162 L%s 162 Z" % (
                f(CX + s * 18.5), f(CX + s * 56), f(CX + s * 58), f(CX + s * 14.8)), "#E8F6FF"))
        out += badge(121, 146, 0.7)
    return out


def uniform_grads(u):
    g = {
        "patrol": (("u_main", "#4A8BEA", "#2A5FC0"),),
        "summer": (("u_main", "#B3E4FF", "#74C2F2"),),
        "chief": (("u_main", "#3E5482", "#26355A"),),
        "swat": (("u_shirt", "#3A4766", "#2B3A5C"), ("u_vest", "#4A5878", "#2E3A58")),
        "detective": (("u_main", "#C48C5A", "#9A6A3E"), ("u_lapel", "#A8744A", "#85593A")),
        "detective_grey": (("u_main", "#A9A08E", "#857B68"), ("u_lapel", "#948A77", "#766C5A")),
        "medic": (("u_main", "#FFFFFF", "#E2DCCF"),),
        "pilot": (("u_main", "#9C6A40", "#6E4A2C"), ("u_fur", "#F4F0E8", "#D9D0C0")),
        "traffic": (("u_main", "#4A8BEA", "#2A5FC0"), ("u_vest", "#FFEE8A", "#F2C443")),
    }[u]
    return [lin_grad(a, b, c) for a, b, c in g]


# --------------------------------------------------------------------------- assembly


def render(row):
    face = Face(row["face"])
    skin = SKINS[row["skin"]]
    hc = HAIR_COLOURS[row["hair_colour"]]
    bg = BACKGROUNDS[row["bg"]]
    ids = {"hair": "hair"}
    defs = [
        rad_grad("bg", [("0", bg[0]), ("1", bg[1])], cx=0.45, cy=0.35, r=0.7),
        rad_grad("skin", [("0", skin[0]), ("0.55", skin[1]), ("1", skin[1])], cx=0.42, cy=0.35, r=0.75),
        '<linearGradient id="hair" gradientUnits="userSpaceOnUse" x1="0" y1="%s" x2="0" y2="%s">'
        '<stop offset="0" stop-color="%s"/><stop offset="1" stop-color="%s"/></linearGradient>' % (
            f(face.top - 20), f(face.chin + 20), hc[0], hc[1]),
        rad_grad("gold", [("0", "#FFF6BE"), ("1", "#F2C443")]),
        lin_grad("shade", "#3E5482", "#1E2A44"),
        lin_grad("capcrown", "#3E5482", "#26355A"),
        lin_grad("ballcap", "#4A8BEA", "#2F6FD6"),
        lin_grad("helmet", "#56668A", "#2B3A5C"),
        lin_grad("fedora", "#8E8574" if row["uniform"] == "detective" else "#9C6A40",
                 "#6E6656" if row["uniform"] == "detective" else "#6E4A2C"),
        lin_grad("cup", "#3E5482", "#1E2A44"),
        '<clipPath id="disc"><circle cx="96" cy="96" r="%d"/></clipPath>' % DISC,
    ]
    defs += uniform_grads(row["uniform"])

    fig = []
    fig += draw_hair_back(face, row["hair"], hc, ids)
    # neck
    fig.append(path("M%s %s L%s 140 L%s 140 L%s %s Z" % (
        f(CX - 12), f(face.chin - 14), f(CX - 12), f(CX + 12), f(CX + 12), f(face.chin - 14)), skin[2]))
    fig += draw_uniform(row, skin, ids)
    # ears
    ear_y = CY + 5
    hwe = face.half_width_at(ear_y)
    for s in (-1, 1):
        ex = CX + s * (hwe + 1)
        fig.append(circle(ex, ear_y, 7.5, "url(#skin)"))
        fig.append(line("M%s %s Q%s %s %s %s" % (f(ex + s * 1), f(ear_y - 3), f(ex + s * 3.5), f(ear_y), f(ex + s * 0.5), f(ear_y + 3)),
                        colour=skin[2], width=2.5))
        if row["extra"] == "earrings":
            fig.append(circle(ex, ear_y + 9, 3.2, "url(#gold)"))
    # head
    fig.append(path(face.outline(), "url(#skin)"))
    fig += draw_features(face, row, skin, hc, ids)
    fig += draw_facial_hair(face, row, hc, ids)
    fig += draw_mouth(face, row)
    fig += draw_hair_front(face, row["hair"], hc, ids)
    fig += draw_glasses(face, row)
    fig += draw_headwear(face, row)

    out = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">' % (SIZE, SIZE, SIZE, SIZE)]
    out.append("  <!-- generated by tools/art/portraits.py: %s -->" % ", ".join(
        "%s=%s" % (k, row[k]) for k in CAST_COLUMNS))
    out.append("  <defs>")
    out += ["    " + d for d in defs]
    out.append("  </defs>")
    out.append('  <circle cx="96" cy="96" r="%d" fill="%s" %s/>' % (RIM, bg[2], stroke_attrs()))
    out.append('  <circle cx="96" cy="96" r="%d" fill="url(#bg)"/>' % DISC)
    out.append('  <g clip-path="url(#disc)">')
    out += ["    " + e for e in fig]
    out.append("  </g>")
    out.append('  <circle cx="96" cy="96" r="%d" fill="none" %s/>' % (DISC, stroke_attrs()))
    out.append('  <path d="M%s %s A84 84 0 0 1 %s %s" fill="none" stroke="#FFFFFF" stroke-width="3" '
               'stroke-linecap="round" opacity="0.55"/>' % (
                   f(96 + 84 * math.cos(math.radians(200))), f(96 + 84 * math.sin(math.radians(200))),
                   f(96 + 84 * math.cos(math.radians(250))), f(96 + 84 * math.sin(math.radians(250)))))
    out.append("</svg>")
    return "\n".join(out) + "\n"


# --------------------------------------------------------------------------- checks


def rows():
    return [dict(zip(CAST_COLUMNS, r)) for r in CAST]


def visible_key(r):
    """The parts a viewer can tell apart (hair hidden by a cap still shows at the sides)."""
    return tuple(r[k] for k in CAST_COLUMNS if k != "g")


def check(cast):
    problems = []
    if len(cast) != 40:
        problems.append("expected 40 rows, got %d" % len(cast))
    tables = dict(face=FACES, skin=SKINS, hair=HAIR_STYLES, hair_colour=HAIR_COLOURS, facial=FACIAL,
                  glasses=GLASSES, mouth=MOUTHS, uniform=UNIFORMS, headwear=HEADWEAR, extra=EXTRAS,
                  bg=BACKGROUNDS)
    for i, r in enumerate(cast, 1):
        for k, t in tables.items():
            if r[k] not in t:
                problems.append("row %d: unknown %s %r" % (i, k, r[k]))
        if r["g"] not in ("f", "m"):
            problems.append("row %d: g must be f or m" % i)
    keys = [visible_key(r) for r in cast]
    if len(set(keys)) != len(keys):
        problems.append("two rows are the same combination")
    # any two portraits differ in at least 4 parts, and never share face+skin+hair+colour
    for i in range(len(cast)):
        for j in range(i + 1, len(cast)):
            a, b = keys[i], keys[j]
            diff = sum(1 for x, y in zip(a, b) if x != y)
            if diff < 4:
                problems.append("rows %d and %d differ in only %d parts" % (i + 1, j + 1, diff))
            core = ("face", "skin", "hair", "hair_colour")
            if all(cast[i][k] == cast[j][k] for k in core):
                problems.append("rows %d and %d share face, skin and hair" % (i + 1, j + 1))
    g = Counter(r["g"] for r in cast)
    if abs(g["f"] - g["m"]) > 2:
        problems.append("genders unbalanced: %s" % dict(g))
    skins = Counter(r["skin"] for r in cast)
    if len(skins) < 6 or max(skins.values()) - min(skins.values()) > 3:
        problems.append("skin tones unbalanced: %s" % dict(skins))
    return problems


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    here = os.path.dirname(os.path.abspath(__file__))
    ap.add_argument("--out", default=os.path.normpath(os.path.join(here, "..", "..", "content", "art", "portrait")))
    ap.add_argument("--table", action="store_true", help="print the cast and the part counts")
    a = ap.parse_args()
    cast = rows()
    problems = check(cast)
    if problems:
        for p in problems:
            print("portraits.py:", p, file=sys.stderr)
        return 1
    if a.table:
        for i, r in enumerate(cast, 1):
            print("officer_%02d  " % i + "  ".join("%s" % r[k] for k in CAST_COLUMNS))
        for k in CAST_COLUMNS:
            print("%-12s %s" % (k, dict(sorted(Counter(r[k] for r in cast).items(), key=lambda kv: str(kv[0])))))
        return 0
    os.makedirs(a.out, exist_ok=True)
    for i, r in enumerate(cast, 1):
        with open(os.path.join(a.out, "officer_%02d.svg" % i), "w", newline="\n") as fh:
            fh.write(render(r))
    print("wrote %d portraits to %s" % (len(cast), a.out))
    return 0


if __name__ == "__main__":
    sys.exit(main())
