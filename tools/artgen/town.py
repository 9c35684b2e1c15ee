from common import *
L_ = 3
def window(pc, x, y, w, h, glass="#9fe3ff", frame="#ffffff"):
    pc.det(R(x, y, w, h, 8), glass, stroke=OUT, sw=5, clip=False)
    pc.det(L([(x + w / 2, y + 3), (x + w / 2, y + h - 3)], 6), frame, clip=False)
    pc.det(L([(x + 3, y + h / 2), (x + w - 3, y + h / 2)], 6), frame, clip=False)

def house():
    walls = Piece()
    walls.part(D(R(90, 215, 300, 240, 10), R(196, 318, 88, 137, 30)), "#ffd98a")
    window(walls, 118, 260, 62, 62); window(walls, 300, 260, 62, 62)
    walls.det(R(100, 420, 70, 30, 12), "#7ccf4a", stroke=OUT, sw=4, clip=False); walls.det(R(310, 420, 70, 30, 12), "#7ccf4a", stroke=OUT, sw=4, clip=False)
    for (x, c) in [(120, "#ff5d8f"), (150, "#ffd23f"), (330, "#ff5d8f"), (360, "#9b6bdc")]:
        walls.det(C(x, 420, 9), c, stroke=OUT, sw=3, clip=False)
    roof = Piece()
    roof.part(R(300, 60, 50, 100, 6), "#b8743a")
    roof.det(R(294, 56, 62, 16, 6), "#9a5a2e", stroke=OUT, sw=4, clip=False)
    roof.part(P([(60, 228), (240, 44), (420, 228)], 14), "#ef4b4b")
    roof.det(C(240, 160, 26), "#9fe3ff", stroke=OUT, sw=5)
    for y in (190, 210):
        roof.det(L([(100 + (210 - y), y), (380 - (210 - y), y)], 4), "#c23535", op=0.0)
    door = Piece()
    door.part(R(196, 318, 88, 137, 30), "#5ec8f2")
    door.det(C(266, 392, 7), "#ffd23f", stroke=OUT, sw=3)
    door.det(R(214, 340, 52, 36, 12), "#bdf2ff", stroke=OUT, sw=4)
    return [walls, roof, door]

def balloon():
    bal = U(C(240, 178, 142), P([(116, 250), (364, 250), (290, 364), (190, 364)], 10))
    mid = I(bal, E(240, 210, 62, 240))
    left = I(D(bal, mid), box(0, 0, 240, 480))
    right = I(D(bal, mid), box(240, 0, 480, 480))
    pcs = []
    for g, col, col2 in [(left, "#ff5d8f", "#ff8fb8"), (mid, "#ffd23f", "#fff08a"), (right, "#1ec4fa", "#8fe0ff")]:
        pc = Piece(); pc.part(g, col)
        pc.det(I(g, R(0, 300, 480, 26)), col2)
        pcs.append(pc)
    pcs[1].det(star(240, 176, 34, 15, r=3), "#ffffff", stroke=OUT, sw=4)
    bas = Piece()
    bas.part(U(L([(200, 358), (206, 396)], 6), L([(280, 358), (274, 396)], 6), L([(228, 362), (230, 396)], 6), L([(252, 362), (250, 396)], 6)), "#8f6a4a", shade=False, hl=False, sw=3)
    bas.part(R(186, 392, 108, 68, 14), "#c98a4a")
    bas.det(L([(186, 414), (294, 414)], 6), "#9a5a2e")
    bas.det(L([(186, 438), (294, 438)], 4), "#9a5a2e", op=0.6)
    return pcs + [bas]

def icecream():
    umb = Piece()
    umb.part(R(234, 110, 12, 130, 5), "#d8d4ec", hl=False)
    can = PP("M92 132 Q110 40 240 32 Q370 40 388 132 Q362 114 336 132 Q310 114 288 132 Q264 114 240 132 Q216 114 192 132 Q170 114 144 132 Q118 114 92 132 Z", 4)
    umb.part(can, "#ff5d8f")
    for k, x in enumerate((144, 240, 336)):
        umb.det(P([(240, 32), (x - 26, 140), (x + 26, 140)]), "#ffffff", op=0.9)
    umb.part(C(240, 30, 10), "#ffd23f", shade=False, sw=4)
    cone = Piece()
    cone.part(P([(118, 212), (198, 212), (158, 262)], 4), "#f0b45a")
    cone.part(U(C(158, 184, 36), E(134, 205, 22, 14), E(182, 205, 22, 14)), "#ff9ec0")
    cone.part(C(158, 144, 14), "#ef4b4b", shade=False, sw=4)
    cone.det(L([(140, 228), (170, 240)], 4), "#c98a2a"); cone.det(L([(176, 228), (150, 246)], 4), "#c98a2a")
    cart = Piece()
    cart.part(R(92, 250, 296, 132, 20), "#5ec8f2")
    cart.det(R(92, 250, 296, 30, 12), "#ffffff", op=0.9)
    for k in range(6):
        cart.det(C(118 + k * 49, 265, 9), ["#ff5d8f", "#ffd23f", "#7ccf4a"][k % 3], stroke=OUT, sw=3)
    cart.det(C(240, 330, 30), "#ffffff", stroke=OUT, sw=4)
    cart.det(U(P([(226, 336), (254, 336), (240, 356)]), C(240, 326, 14)), "#ff9ec0", stroke=OUT, sw=3)
    cart.det(U(L([(388, 300), (432, 270)], 12), C(434, 266, 10)), "#8f8aa8", stroke=OUT, sw=4, clip=False)
    wl = Piece(); wheel(wl, 150, 400, 50, hub="#ff86c4", spokes=6, hubr=0.78, tyre=None)
    wr = Piece(); wheel(wr, 330, 400, 50, hub="#7ccf4a", spokes=6, hubr=0.78, tyre=None)
    return [umb, cone, cart, wl, wr]

def bus():
    back = Piece()
    back.part(R(42, 120, 236, 250, 30), "#ffc83a")
    for x in (66, 152):
        window(back, x, 150, 70, 70)
    back.det(L([(42, 260), (278, 260)], 14), "#ff8a2a")
    front = Piece()
    front.part(D(PP("M270 120 L380 120 Q438 120 442 190 L446 370 L270 370 Z", 10), R(286, 196, 70, 150, 10)), "#ffd23f")
    front.det(R(370, 150, 60, 90, 12), "#9fe3ff", stroke=OUT, sw=5)
    front.det(R(290, 150, 62, 34, 10), "#9fe3ff", stroke=OUT, sw=4)
    front.det(L([(356, 260), (446, 260)], 14), "#ff8a2a")
    front.det(C(426, 320, 14), "#fff38a", stroke=OUT, sw=4)
    door = Piece()
    door.part(R(286, 196, 70, 150, 10), "#ff8a2a")
    door.det(R(296, 206, 50, 56, 6), "#bdf2ff", stroke=OUT, sw=4); door.det(R(296, 274, 50, 60, 6), "#bdf2ff", stroke=OUT, sw=4)
    w1 = Piece(); wheel(w1, 124, 372, 56, hub="#3a8de0", hubr=0.78, tyre=None)
    w2 = Piece(); wheel(w2, 372, 372, 56, hub="#ef4b4b", hubr=0.78, tyre=None)
    return [back, front, door, w1, w2]

def firetruck():
    lad = Piece()
    ladg = ROT(R(40, 118, 290, 56, 8), -12, (320, 150))
    lad.part(ladg, "#d8d4ec")
    for k in range(7):
        lad.det(ROT(R(56 + k * 38, 132, 24, 28, 4), -12, (320, 150)), "#8f8aa8", stroke=OUT, sw=3)
    body = Piece()
    body.part(R(36, 186, 270, 180, 14), "#ef3b3b")
    body.det(R(60, 214, 100, 70, 10), "#ffffff", stroke=OUT, sw=4)
    body.det(U(ring(110, 249, 16, 26)), "#8f8aa8")
    body.det(R(180, 214, 100, 70, 10), "#ffd23f", stroke=OUT, sw=4)
    body.det(L([(36, 310), (306, 310)], 12), "#ffffff")
    cab = Piece()
    cab.part(PP("M300 150 L380 150 Q410 150 420 190 L446 260 L446 366 L300 366 Z", 10), "#ff5a4a")
    cab.det(PP("M322 172 L378 172 Q392 172 398 190 L416 246 L322 246 Z", 6), "#9fe3ff", stroke=OUT, sw=5)
    cab.det(L([(300, 310), (446, 310)], 12), "#ffffff")
    cab.det(C(430, 290, 12), "#fff38a", stroke=OUT, sw=4)
    siren = Piece()
    siren.part(R(322, 132, 76, 22, 8), "#8f8aa8")
    siren.part(D(E(360, 134, 30, 52), box(0, 134, 480, 480)), "#5ec8f2")
    siren.det(E(350, 112, 6, 12), "#ffffff", op=0.8)
    w1 = Piece(); wheel(w1, 116, 370, 58, hub="#ffd23f", hubr=0.78, tyre=None)
    w2 = Piece(); wheel(w2, 370, 370, 58, hub="#5ec8f2", hubr=0.78, tyre=None)
    return [lad, body, cab, siren, w1, w2]

def train():
    chim = Piece()
    chim.part(U(C(350, 64, 26), C(382, 48, 30), C(408, 76, 24), C(370, 82, 26)), "#eef2f8", shade=False)
    chim.part(U(R(340, 118, 44, 80, 6), P([(326, 100), (398, 100), (384, 124), (340, 124)], 4)), "#3d3550")
    boiler = Piece()
    boiler.part(R(180, 188, 232, 134, 44), "#3a8de0")
    for x in (250, 320):
        boiler.det(L([(x, 188), (x, 322)], 10), "#ffd23f")
    boiler.det(C(300, 176, 0.1), "#ffffff")
    boiler.det(R(180, 290, 232, 32, 10), "#2a6cc0", op=0.7)
    cab = Piece()
    cab.part(U(R(40, 90, 160, 30, 12), R(56, 110, 130, 220, 8)), "#ef4b4b")
    cab.det(R(80, 138, 82, 70, 12), "#9fe3ff", stroke=OUT, sw=5)
    cab.det(R(40, 90, 160, 30, 12), "#c23535")
    cab.det(L([(56, 260), (186, 260)], 10), "#ffd23f")
    cow = Piece()
    cow.part(P([(392, 290), (400, 290), (464, 400), (392, 400)], 6), "#ffd23f")
    for y in (320, 350, 376):
        cow.det(L([(396, y), (396 + (y - 290) * 0.58, y)], 5), OUT, op=0.5)
    wb = Piece(); wheel(wb, 116, 370, 82, tyre="#3d3550", hub="#ef4b4b", spokes=8)
    w1 = Piece(); wheel(w1, 248, 396, 54, hub="#ffd23f", spokes=6, hubr=0.78, tyre=None)
    w2 = Piece(); wheel(w2, 358, 396, 54, hub="#3a8de0", spokes=6, hubr=0.78, tyre=None)
    return [chim, boiler, cab, cow, wb, w1, w2]

for i, f in enumerate([house, balloon, icecream, bus, firetruck, train]):
    item(L_, i, f())
