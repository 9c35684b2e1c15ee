from common import *
W, H = 1400, 760
def lin(id_, stops, x2=0, y2=1):
    return f'<linearGradient id="{id_}" x1="0" y1="0" x2="{x2}" y2="{y2}">' + "".join(f'<stop offset="{o}" stop-color="{c}"/>' for o, c in stops) + "</linearGradient>"
def rad(id_, cx, cy, r, stops):
    return f'<radialGradient id="{id_}" cx="{cx}" cy="{cy}" r="{r}" gradientUnits="userSpaceOnUse">' + "".join(f'<stop offset="{o}" stop-color="{c}" stop-opacity="{a}"/>' for o, c, a in stops) + "</radialGradient>"
def hill(y0, amp, per, ph, bottom=H, x0=-20, x1=W + 20):
    pts = [(x, y0 + amp * math.sin((x + ph) / per)) for x in range(x0, x1 + 1, 10)]
    return P(pts + [(x1, bottom + 20), (x0, bottom + 20)])
def fp(g, fill, op=1, stroke=None, sw=5): return fillp(g, fill, op, stroke, sw)
def cloud(x, y, s=1):
    return U(C(x, y, 40 * s), C(x + 45 * s, y - 18 * s, 50 * s), C(x + 95 * s, y, 38 * s), R(x - 10 * s, y - 5 * s, 110 * s, 40 * s, 20 * s))
def cloud_svg(x, y, s=1, op=0.95):
    g = cloud(x, y, s)
    return fp(T(g, 0, 8), "#a9c8ef", 0.5) + fp(g, "#ffffff", op, "#d5e6fa", 5)
def sun_svg(cx, cy, r):
    rays = U([ROT(P([(cx - 12, cy - r - 8), (cx + 12, cy - r - 8), (cx, cy - r - 44)], 4), k * 30, (cx, cy)) for k in range(12)])
    out = fp(C(cx, cy, r + 60), "#fff6b0", 0.35) + fp(rays, "#ffd23f", 1, OUT, 5)
    pc = Piece(); pc.part(C(cx, cy, r), "#ffd23f")
    eye(pc, cx - r * 0.32, cy - r * 0.12, r * 0.16, white=False); eye(pc, cx + r * 0.32, cy - r * 0.12, r * 0.16, white=False)
    smile(pc, cx, cy + r * 0.22, r * 0.55, r * 0.18); cheek(pc, cx - r * 0.55, cy + r * 0.22, r * 0.15); cheek(pc, cx + r * 0.55, cy + r * 0.22, r * 0.15)
    return out + render_piece(pc)
def flower(x, y, col, s=1):
    g = U([C(x + 11 * s * math.cos(math.radians(a)), y + 11 * s * math.sin(math.radians(a)), 8 * s) for a in range(0, 360, 72)])
    return fp(L([(x, y), (x, y + 30 * s)], 5 * s), "#3f9a3a") + fp(g, col, 1, OUT, 3) + fp(C(x, y, 6 * s), "#ffd23f", 1, OUT, 3)
def tree_svg(x, y, s=1, col="#5cc24a"):
    pc = Piece()
    pc.part(R(x - 14 * s, y - 10 * s, 28 * s, 80 * s, 6 * s), "#a3683c")
    pc.part(U(C(x, y - 50 * s, 55 * s), C(x - 40 * s, y - 20 * s, 40 * s), C(x + 40 * s, y - 20 * s, 40 * s)), col, sw=5)
    return render_piece(pc)
def fence(y, x0, x1):
    out = ""
    g = U([R(x, y, 26, 70, 8) for x in range(x0, x1, 60)] + [R(x0 - 10, y + 18, x1 - x0, 14, 6), R(x0 - 10, y + 44, x1 - x0, 14, 6)])
    return fp(g, "#fff1d6", 1, OUT, 5)

# ---------------- menu background
defs = lin("sky", [(0, "#6ccdf7"), (0.6, "#b9ebff"), (1, "#e6f9ff")]) + rad("sg", 700, 120, 700, [(0, "#ffffff", 0.55), (1, "#ffffff", 0)])
b = f'<rect width="{W}" height="{H}" fill="url(#sky)"/><rect width="{W}" height="{H}" fill="url(#sg)"/>'
for k in range(14):
    a = math.radians(-180 + k * 13)
b += cloud_svg(80, 140, 1.1) + cloud_svg(1130, 110, 1.2) + cloud_svg(330, 70, 0.7) + cloud_svg(920, 220, 0.6) + cloud_svg(40, 420, 0.6) + cloud_svg(1250, 380, 0.7)
b += fp(hill(560, 30, 160, 0), "#9be27a", 1, "#6fbf55", 6) + fp(hill(610, 26, 120, 300), "#7ccf4a", 1, "#5aae3c", 6) + fp(hill(680, 18, 90, 80), "#5cb83e", 1, "#46992f", 6)
for (x, y, c) in [(150, 650, "#ff7eb6"), (230, 680, "#ffffff"), (420, 700, "#ffd23f"), (980, 700, "#ff7eb6"), (1080, 660, "#9b6bdc"), (1190, 690, "#ffffff"), (640, 720, "#ff5d8f"), (780, 715, "#ffd23f")]:
    b += flower(x, y, c, 1.0)
for (x, y, r, c) in [(260, 300, 10, "#ffffff"), (1160, 280, 12, "#ffffff"), (560, 200, 8, "#ffffff"), (860, 160, 9, "#ffffff")]:
    b += fp(star(x, y, r * 2, r, r=2), "#fff6a0", 0.9)
write("menu/bg.svg", svg_doc(W, H, b, defs))

# ---------------- assembly background: a calm veil over the location's own picture, which stays shown behind the
# assembly screen, so each place keeps its sky, sea or stars while the puzzle sits on a quiet ground
defs = ('<linearGradient id="eq" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fffaf0" stop-opacity="0.5"/>'
        '<stop offset="0.6" stop-color="#fffaf0" stop-opacity="0.6"/><stop offset="1" stop-color="#fff4f8" stop-opacity="0.7"/></linearGradient>')
b = f'<rect width="{W}" height="{H}" fill="url(#eq)"/>'
dots = U([C(x + (35 if (y // 70) % 2 else 0), y, 9) for y in range(20, H + 40, 70) for x in range(0, W + 70, 70)])
b += fp(dots, "#ffffff", 0.35)
write("ui/equip_bg.svg", svg_doc(W, H, b, defs))

# ---------------- farm
defs = lin("sky", [(0, "#63c6f5"), (0.7, "#c6efff"), (1, "#e9fbff")])
b = f'<rect width="{W}" height="{H}" fill="url(#sky)"/>'
b += sun_svg(1080, 128, 52) + cloud_svg(330, 90, 0.9) + cloud_svg(680, 50, 0.6) + cloud_svg(1220, 220, 0.6)
b += fp(hill(300, 26, 200, 100), "#a8e88a", 1, "#82c867", 6)
b += tree_svg(90, 300, 1.1) + tree_svg(1320, 290, 1.2, "#4aa93e") + tree_svg(1220, 315, 0.8)
bn = Piece(); bn.part(R(30, 230, 80, 90, 4), "#e8473f", sw=5); bn.part(P([(20, 236), (70, 190), (120, 236)], 4), "#b8362f", sw=5)
b += fp(hill(380, 22, 170, 500), "#8fdb6a", 1, "#6fbf55", 6)
b += fp(hill(640, 16, 140, 0), "#6cc24a", 1, "#4fa53a", 6)
b += fence(600, 20, 240) + fence(600, 1170, 1390)
for (x, y, c) in [(300, 700, "#ff7eb6"), (420, 712, "#ffffff"), (980, 708, "#ffd23f"), (1100, 700, "#ffffff"), (700, 712, "#ff5d8f"), (60, 708, "#ffd23f"), (1330, 710, "#ff7eb6")]:
    b += flower(x, y, c)
write("locations/loc0_bg.svg", svg_doc(W, H, b, defs))

# ---------------- sea
defs = lin("sea", [(0, "#4fc3f0"), (0.5, "#2f96de"), (1, "#1f6fc0")]) + lin("sky", [(0, "#9fe3ff"), (1, "#dff6ff")]) + rad("lt", 700, 0, 900, [(0, "#ffffff", 0.35), (1, "#ffffff", 0)])
b = f'<rect width="{W}" height="{H}" fill="url(#sea)"/><rect width="{W}" height="{H}" fill="url(#lt)"/>'
for k in range(7):
    x = 120 + k * 200
    b += fp(P([(x - 30, -10), (x + 40, -10), (x + 160, 760), (x + 20, 760)]), "#ffffff", 0.06)
b += fp(hill(80, 10, 40, 0, bottom=-60), "#8fdcff", 0.6)
b += fp(hill(650, 20, 150, 0), "#f6d58e", 1, "#e0b566", 6)
for (x, h, c) in [(40, 210, "#3fbf6a"), (90, 150, "#6cd67a"), (1330, 230, "#3fbf6a"), (1280, 160, "#6cd67a"), (1370, 120, "#2ea85a")]:
    pts = [(x + 18 * math.sin(t / 25), 700 - t) for t in range(0, h, 8)]
    b += fp(L(pts, 26), c, 1, OUT, 5)
for (x, y, r) in [(160, 380, 14), (185, 330, 9), (170, 290, 6), (1230, 420, 16), (1250, 360, 10), (1240, 320, 7), (700, 690, 8), (600, 120, 8)]:
    b += fp(C(x, y, r), "#ffffff", 0.35, "#ffffff", 3) + fp(C(x - r * 0.3, y - r * 0.3, r * 0.3), "#ffffff", 0.8)
for (x, y, c) in [(260, 705, "#ff7eb6"), (1100, 700, "#ffd23f")]:
    b += fp(star(x, y, 28, 13, r=4), c, 1, OUT, 5)
for (x, y) in [(480, 720), (900, 715)]:
    b += fp(D(E(x, y, 30, 22), box(0, y + 6, W, H)), "#ffb3c7", 1, OUT, 4)
write("locations/loc1_bg.svg", svg_doc(W, H, b, defs))

# ---------------- space
defs = lin("sp", [(0, "#1d1345"), (0.6, "#3b2370"), (1, "#5a3190")]) + rad("nb", 300, 560, 420, [(0, "#ff7eb6", 0.35), (1, "#ff7eb6", 0)]) + rad("nb2", 1150, 200, 420, [(0, "#5ec8f2", 0.3), (1, "#5ec8f2", 0)])
b = f'<rect width="{W}" height="{H}" fill="url(#sp)"/><rect width="{W}" height="{H}" fill="url(#nb)"/><rect width="{W}" height="{H}" fill="url(#nb2)"/>'
import random
rnd = random.Random(7)
dots = []
for _ in range(140):
    x, y = rnd.uniform(0, W), rnd.uniform(8, H - 8); dots.append(C(x, y, rnd.choice([1.5, 2, 2.5, 3])))
b += fp(U(dots), "#ffffff", 0.85)
for (x, y, r, c) in [(250, 160, 14, "#fff38a"), (1150, 500, 12, "#fff38a"), (640, 60, 10, "#ffffff"), (90, 560, 12, "#ffb3d0"), (1320, 660, 10, "#bdf2ff"), (760, 700, 9, "#ffffff"), (980, 40, 11, "#fff38a")]:
    b += fp(star(x, y, r * 2, r * 0.8, r=1), c, 1, OUT, 3)
pl = Piece(); pl.part(C(1290, 620, 110), "#ff8fb8"); pl.det(L([(1170, 590), (1400, 560)], 22), "#ff6fa0"); pl.det(C(1260, 660, 18), "#ffb3d0")
b += render_piece(pl)
mo = Piece(); mo.part(C(470, 58, 40), "#d8d4ec"); mo.det(C(458, 46, 10), "#b8b2d8"); mo.det(C(484, 72, 8), "#b8b2d8"); mo.det(C(488, 40, 5), "#b8b2d8")
b += render_piece(mo)
pl2 = Piece(); pl2.part(C(60, 690, 60), "#5ef2c8"); pl2.det(L([(0, 680), (120, 700)], 14), "#3fd0a8")
b += render_piece(pl2)
b += fp(ROT(D(E(60, 690, 100, 24), E(60, 690, 76, 14), box(0, 660, 200, 690)), -8, (60, 690)), "#ffd23f", 1, OUT, 5)
write("locations/loc2_bg.svg", svg_doc(W, H, b, defs))

# ---------------- town
defs = lin("tw", [(0, "#ffc58a"), (0.55, "#ffe2b8"), (1, "#fff3de")])
b = f'<rect width="{W}" height="{H}" fill="url(#tw)"/>'
b += sun_svg(700, 112, 40)
b += cloud_svg(300, 100, 0.8) + cloud_svg(1000, 140, 0.7)
rnd = random.Random(3)
x = -20; cols = ["#ff9ec0", "#ffd98a", "#9fd8ff", "#c9a8f0", "#a8e88a", "#ffb38a"]
sky = ""
while x < W + 20:
    w = rnd.randint(90, 150); h = rnd.randint(170, 300); col = rnd.choice(cols)
    g = R(x, 560 - h, w, h + 40, 8)
    if rnd.random() < 0.5: g = U(g, P([(x - 8, 560 - h + 2), (x + w / 2, 560 - h - 60), (x + w + 8, 560 - h + 2)], 4))
    sky += fp(g, col, 1, OUT, 5)
    for wy in range(560 - h + 30, 540, 56):
        for wx in range(int(x + 18), int(x + w - 30), 42):
            sky += fp(R(wx, wy, 24, 30, 6), "#fff6c8", 1, OUT, 3)
    x += w + rnd.randint(4, 20)
b += '<g opacity="0.82">' + sky + '</g>'
b += fp(R(-10, 580, W + 20, 50), "#e6d2c0", 1, OUT, 5)
b += fp(R(-10, 628, W + 20, 150), "#8a86a0", 1, OUT, 5)
for x in range(20, W, 150):
    b += fp(R(x, 690, 80, 12, 6), "#ffffff", 0.9)
for x in (160, 1240):
    b += fp(R(x - 6, 440, 12, 140, 5), "#5d5474", 1, OUT, 4) + fp(C(x, 436, 20), "#fff38a", 1, OUT, 4)
write("locations/loc3_bg.svg", svg_doc(W, H, b, defs))
