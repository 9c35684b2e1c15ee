from bgs import *
def jig(x, y, s, knobs):
    """Jigsaw piece: square of side s at x,y; knobs per side (top,right,bottom,left): 1 out, -1 in, 0 flat."""
    g = R(x, y, s, s, s * 0.12)
    kr = s * 0.17
    centers = [(x + s / 2, y), (x + s, y + s / 2), (x + s / 2, y + s), (x, y + s / 2)]
    dirs = [(0, -1), (1, 0), (0, 1), (-1, 0)]
    for k, (cx, cy) in enumerate(centers):
        if knobs[k] == 1: g = U(g, C(cx + dirs[k][0] * kr * 0.8, cy + dirs[k][1] * kr * 0.8, kr))
        elif knobs[k] == -1: g = D(g, C(cx - dirs[k][0] * kr * 0.8, cy - dirs[k][1] * kr * 0.8, kr))
    return g
# icon 520x220
pcs = []
badges = [(58, 52, 100, (1, 0, 0, 1), "#ff5d8f", -12), (362, 52, 100, (1, 1, 0, 0), "#5ec8f2", 12), (130, 104, 90, (0, 0, 1, 1), "#7ccf4a", -8), (300, 104, 90, (0, 1, 1, 0), "#9b6bdc", 8)]
rays = U([ROT(P([(248, 26), (272, 26), (260, 2)], 3), k * 30, (260, 110)) for k in range(12)])
body = fp(rays, "#ffd23f", 1, OUT, 5)
for (x, y, s, kn, col, rot) in badges:
    pc = Piece(); g = ROT(jig(x, y, s, kn), rot, (x + s / 2, y + s / 2)); pc.part(g, col)
    body += render_piece(pc)
sun = Piece()
sun.part(C(260, 110, 76), "#ffd23f")
eye(sun, 234, 98, 13); eye(sun, 286, 98, 13); smile(sun, 260, 130, 44, 14, 6); cheek(sun, 214, 132, 12); cheek(sun, 306, 132, 12)
body += render_piece(sun)
for (x, y, r, c) in [(40, 40, 16, "#ffd23f"), (480, 36, 14, "#ff7eb6"), (474, 196, 12, "#5ec8f2"), (52, 196, 12, "#7ccf4a")]:
    body += fp(star(x, y, r, r * 0.45, r=1.5), c, 1, OUT, 4)
write("menu/icon.svg", svg_doc(520, 220, '<g transform="translate(26 2) scale(0.9)">' + body + "</g>"))

# location badges
def badge(k, defs, scene):
    cx = cy = 150
    inner = C(cx, cy, 128)
    body = '<circle cx="150" cy="156" r="142" fill="#2a1840" opacity="0.22"/>'
    body += fp(C(cx, cy, 142), "#ffffff", 1, OUT, 7)
    body += f'<circle cx="150" cy="150" r="128" fill="url(#bg{k})"/>'
    for g, fill, stroke in scene:
        g = I(g, inner)
        body += fp(g, fill, 1, OUT if stroke else None, 5)
    body += fp(D(C(cx, cy, 128), T(C(cx, cy, 128), 10, 12)), "#ffffff", 0.3)
    body += f'<circle cx="150" cy="150" r="128" fill="none" stroke="{OUT}" stroke-width="6"/>'
    write(f"menu/loc{k}.svg", svg_doc(300, 300, body, defs))
def eyes(x, y, d, r):
    return [(C(x - d, y, r), OUT, False), (C(x + d, y, r), OUT, False), (C(x - d + r * 0.3, y - r * 0.3, r * 0.35), "#ffffff", False), (C(x + d + r * 0.3, y - r * 0.3, r * 0.35), "#ffffff", False)]
# farm
sc = [(C(215, 85, 30), "#ffd23f", True),
      (cloud(60, 80, 0.55), "#ffffff", True),
      (hill(190, 12, 60, 0, bottom=320, x0=0, x1=300), "#8fdb6a", True),
      (R(80, 140, 110, 100, 4), "#e8473f", True), (P([(68, 146), (135, 92), (202, 146)], 4), "#b8362f", True),
      (R(115, 180, 40, 60, 4), "#fff1c9", True), (C(135, 125, 11), "#ffd23f", True),
      (hill(236, 8, 40, 30, bottom=320, x0=0, x1=300), "#6cc24a", True)]
sc.insert(4, (U(C(235, 150, 34), C(215, 170, 24), C(255, 170, 24)), "#5cc24a", True))
sc.insert(4, (R(228, 160, 16, 60, 4), "#a3683c", True))
badge(0, lin("bg0", [(0, "#63c6f5"), (1, "#d6f4ff")]), sc)
# sea
fishg = U(E(160, 160, 56, 40), P([(110, 160), (72, 126), (72, 194)], 4))
sc = [(hill(60, 8, 30, 0, bottom=-10, x0=0, x1=300), "#8fdcff", False),
      (hill(240, 10, 50, 0, bottom=320, x0=0, x1=300), "#f6d58e", True),
      (L([(70 + 10 * math.sin(t / 12), 250 - t) for t in range(0, 110, 6)], 18), "#3fbf6a", True),
      (L([(250 + 10 * math.sin(t / 12), 250 - t) for t in range(0, 90, 6)], 16), "#6cd67a", True),
      (fishg, "#ff8a2a", True), (D(R(150, 120, 22, 80), T(fishg, 0, 0).symmetric_difference(fishg)), "#ffffff", True)]
sc += [(C(180, 150, 11), "#ffffff", True), (C(183, 152, 6), OUT, False)]
sc += [(C(222, 108, 10), "#bdf2ff", True), (C(238, 82, 7), "#bdf2ff", True), (star(120, 250, 18, 8, r=2), "#ff7eb6", True)]
badge(1, lin("bg1", [(0, "#4fc3f0"), (1, "#1f6fc0")]), sc)
# space
rng = ROT(D(E(150, 160, 100, 28), E(150, 160, 76, 16)), -15, (150, 160))
frontr = I(rng, ROT(box(0, 160, 300, 300), -15, (150, 160)))
sc = [(U([C(x, y, 2.5) for (x, y) in [(60, 80), (90, 220), (240, 70), (250, 230), (200, 40), (40, 150), (130, 260), (270, 150)]]), "#ffffff", False),
      (star(80, 100, 16, 7, r=1), "#fff38a", True), (star(232, 230, 13, 6, r=1), "#ffb3d0", True),
      (D(rng, frontr, C(150, 160, 62)), "#ffd23f", True), (C(150, 160, 62), "#ff8fb8", True),
      (I(C(150, 160, 62), L([(80, 140), (220, 120)], 14)), "#ff6fa0", False), (frontr, "#ffd23f", True)]
sc += [(x, c, s) for (x, c, s) in eyes(150, 158, 16, 7)]
badge(2, lin("bg2", [(0, "#1d1345"), (1, "#5a3190")]), sc)
# town
sc = [(C(150, 62, 22), "#ffd23f", True)]
for (x, w, h, col) in [(20, 66, 120, "#9fd8ff"), (90, 60, 130, "#c9a8f0"), (178, 54, 104, "#a8e88a"), (236, 62, 124, "#ffd98a")]:
    sc.append((R(x, 220 - h, w, h + 20, 6), col, True))
    for wy in range(220 - h + 16, 210, 34):
        sc.append((R(x + 12, wy, 14, 18, 4), "#fff6c8", True)); sc.append((R(x + w - 26, wy, 14, 18, 4), "#fff6c8", True))
sc += [(R(0, 228, 300, 80), "#8a86a0", True), (R(0, 220, 300, 14), "#e6d2c0", True), (R(60, 262, 40, 8, 4), "#ffffff", False), (R(160, 262, 40, 8, 4), "#ffffff", False)]
sc += [(R(96, 192, 124, 52, 12), "#ef4b4b", True), (R(112, 202, 30, 20, 5), "#9fe3ff", True), (R(152, 202, 30, 20, 5), "#9fe3ff", True), (R(192, 202, 22, 20, 5), "#9fe3ff", True), (C(124, 246, 13), "#3d3550", True), (C(192, 246, 13), "#3d3550", True)]
badge(3, lin("bg3", [(0, "#ffc58a"), (1, "#fff3de")]), sc)

# menu title emblem preview is menu/icon.svg; location buttons are menu/locN.svg
