from common import *
L_ = 2
def planet():
    cx, cy = 228, 258
    pl = C(cx, cy, 112)
    rg = ROT(D(E(cx, cy, 170, 56), E(cx, cy, 136, 36)), -18, (cx, cy))
    front = I(rg, ROT(box(0, cy, 480, 480), -18, (cx, cy)))
    back = D(rg, front, pl)
    p_pl = Piece()
    p_pl.part(pl, "#ff8fb8")
    for (y, w) in [(200, 18), (300, 14)]:
        p_pl.det(L([(cx - 120, y), (cx + 120, y - 10)], w), "#ff6fa0")
    p_pl.det(C(180, 230, 16), "#ffb3d0"); p_pl.det(C(280, 300, 11), "#ffb3d0")
    eye(p_pl, 200, 260, 13); eye(p_pl, 256, 260, 13); smile(p_pl, 228, 290, 24, 8); cheek(p_pl, 178, 288, 10); cheek(p_pl, 278, 288, 10)
    p_rg = Piece(); p_rg.part(U(front, back), "#ffd23f")
    p_rg.det(ROT(D(E(cx, cy, 158, 48), E(cx, cy, 148, 42)), -18, (cx, cy)), "#ff9a3c", op=0.8)
    moon = Piece()
    moon.part(C(392, 92, 48), "#b9f0ff")
    moon.det(C(376, 80, 11), "#8fd8f0"); moon.det(C(405, 110, 8), "#8fd8f0"); moon.det(C(410, 76, 6), "#8fd8f0")
    return [moon, p_pl, p_rg]

def ufo():
    beam = Piece()
    beam.part(P([(196, 330), (284, 330), (350, 456), (130, 456)], 6), "#fff38a", shade=False)
    for y in (360, 400, 436):
        beam.det(L([(100, y), (380, y)], 6), "#ffe14a", op=0.9)
    dome = Piece()
    domeg = D(E(240, 215, 90, 100), box(0, 215, 480, 480))
    dome.part(domeg, "#bdf2ff")
    dome.det(U(C(240, 175, 34), R(214, 180, 52, 60, 18)), "#8fe36a", stroke=OUT, sw=4)
    dome.det(U(L([(222, 146), (212, 118)], 5), C(212, 116, 7), L([(258, 146), (268, 118)], 5), C(268, 116, 7)), "#8fe36a", stroke=OUT, sw=3)
    eye(dome, 240, 172, 13); smile(dome, 240, 196, 16, 5, 4)
    dome.det(E(200, 150, 12, 24, 30), "#ffffff", op=0.7)
    bottom = Piece()
    bottom.part(D(E(240, 270, 100, 86), box(0, 0, 480, 270)), "#ff8fb8")
    for x in (200, 240, 280):
        bottom.det(C(x, 322 if x == 240 else 314, 9), "#fff38a", stroke=OUT, sw=3)
    saucer = Piece()
    saucer.part(E(240, 252, 162, 48), "#9b6bdc")
    saucer.det(L([(82, 258), (398, 258)], 8), "#7a4cc0")
    for k, x in enumerate((122, 181, 240, 299, 358)):
        saucer.det(C(x, 244, 11), ["#ffd23f", "#5ef2c8", "#ff7eb6", "#5ef2c8", "#ffd23f"][k], stroke=OUT, sw=3)
    return [beam, dome, bottom, saucer]

def rocket():
    lf = Piece(); lf.part(PP("M186 270 Q120 300 108 390 L186 360 Z", 6), "#e8578a")
    lf.det(L([(120, 350), (190, 322)], 12), "#ffffff", op=0.9)
    rf = Piece(); rf.part(PP("M294 270 Q360 300 372 390 L294 360 Z", 6), "#3a8de0")
    rf.det(C(330, 330, 13), "#ffd23f", stroke=OUT, sw=3)
    flame = Piece()
    flame.part(PP("M196 372 L284 372 Q300 420 240 462 Q180 420 196 372 Z", 6), "#ff9a3c", shade=False)
    flame.det(PP("M214 372 L266 372 Q272 408 240 436 Q208 408 214 372 Z"), "#ffe14a")
    body = Piece()
    body.part(PP("M186 130 L294 130 Q312 250 288 372 L192 372 Q168 250 186 130 Z", 4), "#f2f4ff")
    body.det(C(240, 225, 36), "#9b6bdc", stroke=OUT, sw=5)
    body.det(C(240, 225, 24), "#bdf2ff", stroke=OUT, sw=4)
    body.det(E(232, 216, 7, 10, 30), "#ffffff")
    body.det(L([(180, 320), (300, 320)], 14), "#5ec8f2")
    nose = Piece()
    nose.part(PP("M240 22 Q300 70 300 132 L180 132 Q180 70 240 22 Z", 4), "#ef4b4b")
    return [flame, lf, rf, body, nose]

def robot():
    legs = Piece()
    legs.part(U(R(178, 330, 124, 26, 8), R(184, 340, 40, 100, 10), R(256, 340, 40, 100, 10)), "#8f8aa8")
    legs.part(R(172, 420, 62, 38, 14), "#5ec8f2"); legs.part(R(246, 420, 62, 38, 14), "#5ec8f2")
    la = Piece()
    la.part(U(R(92, 190, 54, 110, 20), C(96, 318, 30)), "#ffd23f")
    la.det(D(C(96, 318, 30), C(96, 336, 16)), "#ffd23f"); la.det(C(96, 338, 14), "#e8f4ff", clip=True)
    ra = Piece()
    ra.part(U(R(334, 190, 54, 110, 20), C(384, 318, 30)), "#2f8f1a")
    ra.det(C(384, 338, 14), "#e8f4ff")
    body = Piece()
    body.part(R(144, 178, 192, 156, 24), "#5ec8f2")
    body.part(R(180, 204, 120, 86, 14), "#eaf6ff", shade=False, sw=5)
    for k, col in enumerate(["#ef4b4b", "#ffd23f", "#7ccf4a"]):
        body.det(C(206 + k * 34, 228, 11), col, stroke=OUT, sw=3)
    body.det(R(196, 256, 88, 16, 8), "#9b6bdc", stroke=OUT, sw=3)
    head = Piece()
    head.part(U(L([(240, 70), (240, 32)], 8), C(240, 30, 14)), "#ff5d8f", shade=False)
    head.part(R(160, 68, 160, 108, 30), "#d8d4ec")
    head.part(R(140, 100, 24, 46, 8), "#ff8fb8", shade=False); head.part(R(316, 100, 24, 46, 8), "#ff8fb8", shade=False)
    eye(head, 206, 116, 20); eye(head, 274, 116, 20); smile(head, 240, 148, 40, 8)
    return [legs, la, ra, body, head]

def satellite():
    def panel(x0, col):
        pc = Piece()
        pc.part(R(x0, 214, 30 if x0 < 240 else 30, 18, 6) if False else R(min(x0, x0), 0, 0, 0), col) if False else None
        return pc
    lp = Piece()
    lp.part(R(136, 216, 40, 18, 6), "#b8743a", hl=False, shade=False)
    lp.part(R(30, 160, 112, 130, 12), "#2f7fd8")
    for x in (67, 104):
        lp.det(L([(x, 160), (x, 290)], 5), "#bdf2ff", op=0.8)
    lp.det(L([(30, 225), (142, 225)], 5), "#bdf2ff", op=0.8)
    rp = Piece()
    rp.part(R(304, 216, 40, 18, 6), "#b8743a", hl=False, shade=False)
    rp.part(R(338, 160, 112, 130, 12), "#ff849c")
    for x in (375, 412):
        rp.det(L([(x, 160), (x, 290)], 5), "#e2cfff", op=0.8)
    rp.det(L([(338, 225), (450, 225)], 5), "#e2cfff", op=0.8)
    thr = Piece()
    thr.part(P([(208, 320), (272, 320), (292, 392), (188, 392)], 6), "#8f8aa8")
    thr.part(PP("M200 392 L280 392 Q270 440 240 452 Q210 440 200 392 Z", 5), "#ff9a3c", shade=False)
    dish = Piece()
    dish.part(R(232, 86, 16, 74, 6), "#8f8aa8", hl=False)
    dish.part(PP("M160 60 Q240 140 320 60 Z", 4), "#f2f4ff")
    dish.part(U(L([(240, 90), (240, 40)], 6), C(240, 36, 11)), "#ef4b4b", shade=False, sw=4)
    body = Piece()
    body.part(D(R(170, 150, 140, 176, 20), C(240, 236, 38)), "#ffd23f")
    for (x, y) in [(188, 168), (292, 168), (188, 308), (292, 308)]:
        bolt(body, x, y, 6)
    lens = Piece()
    lens.part(C(240, 236, 38), "#5d5474")
    lens.part(C(240, 236, 24), "#5ef2c8", shade=False, sw=4)
    lens.det(C(232, 228, 7), "#ffffff")
    return [lp, rp, thr, dish, body, lens]

def rover():
    ant = Piece()
    ant.part(R(124, 100, 14, 86, 5), "#8f8aa8", hl=False)
    ant.part(ROT(PP("M84 60 Q131 130 178 60 Z", 4), -20, (131, 90)), "#f2f4ff")
    ant.part(U(ROT(L([(131, 95), (131, 50)], 5), -20, (131, 90)), C(115, 48, 9)), "#ef4b4b", shade=False, sw=4)
    sol = Piece()
    sol.part(R(356, 110, 14, 76, 5), "#8f8aa8", hl=False)
    sol.part(ROT(R(300, 70, 130, 64, 10), -12, (362, 100)), "#3a8de0")
    sol.det(ROT(L([(343, 70), (343, 134)], 4), -12, (362, 100)), "#bdf2ff"); sol.det(ROT(L([(386, 70), (386, 134)], 4), -12, (362, 100)), "#bdf2ff")
    dome = Piece()
    dome.part(D(E(230, 180, 92, 86), box(0, 180, 480, 480)), "#bdf2ff")
    dome.det(C(230, 150, 34), "#ffffff", stroke=OUT, sw=4)
    dome.det(R(208, 136, 44, 26, 12), "#9b6bdc", stroke=OUT, sw=3)
    dome.det(E(194, 130, 10, 20, 30), "#ffffff", op=0.7)
    body = Piece()
    body.part(PP("M96 180 L384 180 Q404 180 406 210 L412 290 L82 290 L86 210 Q88 180 96 180 Z", 6), "#ff8a2a")
    body.det(L([(70, 215), (420, 215)], 10), "#ffd23f")
    for x in (124, 360):
        body.det(C(x, 255, 14), "#fff38a", stroke=OUT, sw=4)
    body.det(R(190, 238, 100, 30, 10), "#ffb35a", stroke=OUT, sw=4)
    wheels = []
    for x, hub in ((134, "#98221f"), (240, "#f4f1ff"), (346, "#3a8de0")):
        pc = Piece()
        pc.part(U([ROT(R(x + 44, 344, 12, 16, 4), k * 30, (x, 352)) for k in range(12)]), mix(hub, "#2a1840", 0.4), shade=False, hl=False)
        wheel(pc, x, 352, 50, hub=hub, tyre=None, spokes=4, hubr=0.78)
        wheels.append(pc)
    return [ant, sol, dome, body] + wheels

for i, f in enumerate([planet, ufo, rocket, robot, satellite, rover]):
    item(L_, i, f())
