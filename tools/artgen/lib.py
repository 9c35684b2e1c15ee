import math, re, os
from shapely.geometry import Polygon, Point, box, MultiPolygon, LineString, GeometryCollection
from shapely.ops import unary_union
from shapely import affinity

OUT = "#3b2a50"
# The drawings are written into the checkout's assets/art (ARTGEN_OUT names another folder).
ROOT = os.environ.get("ARTGEN_OUT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "art")

def C(cx, cy, r): return Point(cx, cy).buffer(r, resolution=40)
def E(cx, cy, rx, ry, rot=0):
    g = affinity.scale(Point(cx, cy).buffer(1, resolution=64), rx, ry, origin=(cx, cy))
    return affinity.rotate(g, rot, origin=(cx, cy)) if rot else g
def R(x, y, w, h, r=0):
    if r <= 0: return box(x, y, x + w, y + h)
    r = min(r, w / 2 - 0.01, h / 2 - 0.01)
    return box(x + r, y + r, x + w - r, y + h - r).buffer(r, resolution=20)
def P(pts, r=0):
    g = Polygon(pts).buffer(0)
    return soft(g, r) if r else g
def soft(g, r): return g.buffer(-r, resolution=16).buffer(r, resolution=16)
def U(*gs):
    fl = []
    for g in gs:
        if isinstance(g, (list, tuple)): fl.extend(g)
        else: fl.append(g)
    return unary_union(fl)
def D(a, *bs): return a.difference(U(*bs)) if bs else a
def I(a, b): return a.intersection(b)
def L(pts, w, cap=1): return LineString(pts).buffer(w / 2, cap_style=cap, join_style=1, resolution=16)
def T(g, dx=0, dy=0): return affinity.translate(g, dx, dy)
def ROT(g, a, o): return affinity.rotate(g, a, origin=o)
def SC(g, sx, sy=None, o="center"): return affinity.scale(g, sx, sy if sy is not None else sx, origin=o)
def MIR(g, x): return affinity.scale(g, -1, 1, origin=(x, 0))
def arcpts(cx, cy, rx, a0, a1, n=40, ry=None):
    ry = rx if ry is None else ry
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]
def ARC(cx, cy, r, a0, a1, w, ry=None): return L(arcpts(cx, cy, r, a0, a1, ry=ry), w)
def ring(cx, cy, r1, r2): return D(C(cx, cy, r2), C(cx, cy, r1))
def star(cx, cy, ro, ri, n=5, rot=-90, r=0):
    pts = []
    for i in range(2 * n):
        a = math.radians(rot + i * 180 / n); rr = ro if i % 2 == 0 else ri
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return P(pts, r)

def path(d, n=20):
    """Polygon from an absolute path of M L Q C Z commands."""
    toks = re.findall(r"[MLQCZ]|-?\d*\.?\d+", d)
    pts = []; i = 0; cmd = None; cur = (0, 0)
    def num():
        nonlocal i; v = float(toks[i]); i += 1; return v
    while i < len(toks):
        t = toks[i]
        if t in "MLQCZ": cmd = t; i += 1
        if cmd == "Z": continue
        if cmd in "ML": cur = (num(), num()); pts.append(cur)
        elif cmd == "Q":
            c1 = (num(), num()); e = (num(), num())
            for k in range(1, n + 1):
                s = k / n
                pts.append(((1-s)**2*cur[0] + 2*(1-s)*s*c1[0] + s*s*e[0], (1-s)**2*cur[1] + 2*(1-s)*s*c1[1] + s*s*e[1]))
            cur = e
        elif cmd == "C":
            c1 = (num(), num()); c2 = (num(), num()); e = (num(), num())
            for k in range(1, n + 1):
                s = k / n; m = 1 - s
                pts.append((m**3*cur[0] + 3*m*m*s*c1[0] + 3*m*s*s*c2[0] + s**3*e[0], m**3*cur[1] + 3*m*m*s*c1[1] + 3*m*s*s*c2[1] + s**3*e[1]))
            cur = e
    return pts
def PP(d, r=0): return P(path(d), r)

def polys(g):
    if g.is_empty: return []
    if g.geom_type == "Polygon": return [g]
    if hasattr(g, "geoms"):
        out = []
        for x in g.geoms: out += polys(x)
        return out
    return []
def dstr(g, minarea=12):
    out = []
    for p in polys(g.simplify(0.25)):
        if p.area < minarea: continue
        for ring_ in [p.exterior] + list(p.interiors):
            cs = list(ring_.coords)[:-1]
            if len(cs) < 3: continue
            out.append("M" + " ".join(f"{x:.1f} {y:.1f}" for x, y in cs) + "Z")
    return "".join(out)
def fillp(g, fill, op=1, stroke=None, sw=6, extra=""):
    d = dstr(g)
    if not d: return ""
    s = f'<path d="{d}" fill="{fill}" fill-rule="evenodd"'
    if op != 1: s += f' opacity="{op}"'
    if stroke: s += f' stroke="{stroke}" stroke-width="{sw}" stroke-linejoin="round"'
    return s + extra + "/>"

class Piece:
    def __init__(self): self.parts = []; self.dets = []; self.ops = []
    def part(self, g, fill, shade=True, sw=6, hl=True):
        self.ops.append(("part", g, fill, shade, sw, hl)); self.parts.append(g); return self
    def det(self, g, fill, op=1, stroke=None, sw=4, clip=True):
        self.ops.append(("det", g, fill, op, stroke, sw, clip)); return self
    def raw(self, s): self.ops.append(("raw", s)); return self
    def geom(self): return U(self.parts)

def render_piece(pc, front=None):
    out = []
    vis_all = pc.geom()
    if front is not None and not front.is_empty: vis_all = D(vis_all, front)
    for op in pc.ops:
        if op[0] == "part":
            _, g, fill, shade, sw, hl = op
            if front is not None and not front.is_empty: g = D(g, front)
            if g.is_empty: continue
            out.append(fillp(g, fill))
            if shade:
                sh = D(g, T(g, -9, -11)); out.append(fillp(sh, "#2a1840", 0.16))
            if hl:
                g2 = g.buffer(-10)
                if not g2.is_empty:
                    h = D(g2, T(g2, 8, 10)); out.append(fillp(h, "#ffffff", 0.38))
            out.append(f'<path d="{dstr(g)}" fill="none" stroke="{OUT}" stroke-width="{sw}" stroke-linejoin="round"/>' if sw else "")
        elif op[0] == "det":
            _, g, fill, o, stroke, sw, clip = op
            if clip: g = I(g, vis_all)
            if front is not None and not front.is_empty: g = D(g, front)
            out.append(fillp(g, fill, o, stroke, sw))
        else:
            out.append(op[1])
    return "".join(x for x in out if x)

def svg_doc(w, h, body, defs=""):
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">'
            + (f"<defs>{defs}</defs>" if defs else "") + body + "</svg>\n")
def write(rel, text):
    p = os.path.join(ROOT, rel); os.makedirs(os.path.dirname(p), exist_ok=True)
    open(p, "w").write(text)

def item(L_, I_, pieces, notes=""):
    """pieces back-to-front; each piece is cut by every piece in front of it."""
    b = U([pc.geom() for pc in pieces]).buffer(3).bounds
    lo, hi = 20, 460
    if b[0] < lo or b[1] < lo or b[2] > hi or b[3] > hi:
        s = min(1, (hi - lo) / (b[2] - b[0]), (hi - lo) / (b[3] - b[1]))
        cx, cy = (b[0] + b[2]) / 2, (b[1] + b[3]) / 2
        w2, h2 = (b[2] - b[0]) * s / 2, (b[3] - b[1]) * s / 2
        nx = min(max(cx, lo + w2), hi - w2); ny = min(max(cy, lo + h2), hi - h2)
        def tf(g): return T(SC(g, s, s, (cx, cy)), nx - cx, ny - cy)
        for pc in pieces:
            pc.parts = [tf(g) for g in pc.parts]
            pc.ops = [(o[0], tf(o[1])) + tuple(o[2:]) if o[0] != "raw" else o for o in pc.ops]
    geoms = [pc.geom() for pc in pieces]
    body = []
    vis = []
    for k, pc in enumerate(pieces):
        front = U(geoms[k + 1:]) if k + 1 < len(pieces) else None
        v = D(geoms[k], front) if front is not None else geoms[k]
        comps = [p for p in polys(v) if p.area >= 900] or sorted(polys(v), key=lambda p: -p.area)[:1]
        kept = U(comps)
        lost = [p.area for p in polys(v) if p.area > 150 and not any(p.equals(c) for c in comps)]
        if lost: print(f"  !! piece {k} dropped fragments {[round(a) for a in lost]}")
        cut = D(geoms[k], kept).buffer(1)
        front = U(front, cut) if front is not None else (cut if not cut.is_empty else None)
        v = kept
        vis.append(v)
        body.append(f'<g id="p{k}">' + render_piece(pc, front) + "</g>")
    write(f"items/loc{L_}_item{I_}.svg", svg_doc(480, 480, "".join(body)))
    allg = U(vis); b = allg.bounds
    rep = [f"loc{L_}_item{I_}: {len(pieces)} pcs, bbox {b[0]:.0f},{b[1]:.0f}-{b[2]:.0f},{b[3]:.0f}"]
    for k, v in enumerate(vis):
        bb = v.buffer(3).bounds; w, h = bb[2] - bb[0], bb[3] - bb[1]
        flag = " <<SMALL" if min(w, h) < 70 else (" <<BIG" if max(w, h) > 330 else "")
        npar = len([p for p in polys(v) if p.area > 60])
        rep.append(f"  p{k}: {w:.0f}x{h:.0f} parts={npar}{flag}")
    print("\n".join(rep))
