from lib import *
WHITE = "#ffffff"
def eye(pc, cx, cy, r=14, white=True):
    if white:
        pc.det(C(cx, cy, r), "#ffffff", stroke=OUT, sw=4, clip=False)
        pc.det(C(cx + r * 0.15, cy + r * 0.1, r * 0.6), OUT, clip=False)
        pc.det(C(cx + r * 0.35, cy - r * 0.2, r * 0.22), "#ffffff", clip=False)
    else:
        pc.det(C(cx, cy, r), OUT, clip=False)
        pc.det(C(cx + r * 0.3, cy - r * 0.3, r * 0.35), "#ffffff", clip=False)
def smile(pc, cx, cy, w=30, d=14, sw=5):
    pc.det(L(path(f"M{cx-w/2} {cy} Q{cx} {cy+d*2} {cx+w/2} {cy}", 12), sw), OUT, clip=False)
def cheek(pc, cx, cy, r=10):
    pc.det(E(cx, cy, r, r * 0.7), "#ff7aa8", op=0.7, clip=False)
def bolt(pc, cx, cy, r=7, col="#cfd8e6"):
    pc.det(C(cx, cy, r), col, stroke=OUT, sw=3, clip=False)
def mix(a, b, t):
    """Colour a moved by t towards b (both "#rrggbb")."""
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]; cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join(f"{round(x + (y - x) * t):02x}" for x, y in zip(ca, cb))
def wheel(pc, cx, cy, r, tyre="#3d3550", hub="#ffd23f", spokes=0, hubr=0.55):
    """tyre=None: a dark tyre in the hub's own colour, so wheels of one vehicle differ all over."""
    own = tyre is None
    if own: tyre = mix(hub, "#2a1840", 0.4)
    pc.part(C(cx, cy, r), tyre, hl=False)
    if not own: pc.det(ring(cx, cy, r * max(0.78, hubr + 0.06), r * max(0.84, hubr + 0.12)), "#5d5474")
    pc.part(C(cx, cy, r * hubr), hub, shade=False, sw=5)
    for k in range(spokes):
        a = math.radians(k * 360 / spokes)
        pc.det(L([(cx, cy), (cx + r * (hubr - 0.05) * math.cos(a), cy + r * (hubr - 0.05) * math.sin(a))], 6), OUT, op=0.5)
    pc.det(C(cx, cy, r * 0.2), "#ffffff", stroke=OUT, sw=4, clip=False)
