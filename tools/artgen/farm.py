from common import *
L_ = 0
# 0 apple tree: trunk, canopy, basket
def tree():
    trunk = Piece()
    trunk.part(E(235, 440, 100, 22), "#7ccf4a")
    trunk.part(PP("M205 445 Q215 380 212 300 L188 250 L215 250 L240 285 L262 245 L290 250 L268 300 Q262 380 275 445 Z"), "#a3683c")
    trunk.det(L([(230, 340), (236, 400)], 5), "#7a4a2a")
    trunk.det(E(250, 320, 9, 12), "#6e4226")
    can = Piece()
    g = U(C(240, 135, 105), C(152, 185, 72), C(328, 185, 72), C(180, 102, 70), C(300, 102, 70), C(240, 212, 82))
    can.part(g, "#5cc24a")
    for (x, y, r) in [(200, 140, 30), (290, 170, 34), (230, 70, 24), (150, 200, 24)]:
        can.det(C(x, y, r), "#4aa93e", op=0.8)
    for (x, y) in [(170, 150), (260, 115), (320, 200), (215, 225), (300, 75), (125, 205), (250, 175)]:
        can.det(C(x, y, 17), "#ef4040", stroke=OUT, sw=4, clip=False)
        can.det(C(x - 6, y - 6, 5), "#ffffff", op=0.8, clip=False)
        can.det(E(x + 5, y - 18, 7, 4, -30), "#3f9a3a", clip=False)
    bas = Piece()
    bas.part(C(372, 368, 20), "#ef4040", shade=False); bas.part(C(410, 365, 20), "#ff5a4a", shade=False); bas.part(C(392, 352, 19), "#ef4040", shade=False)
    bas.part(PP("M330 372 L455 372 L440 452 L345 452 Z", 6), "#9a601a")
    for y in (395, 420):
        bas.det(L([(335, y), (450, y)], 5), "#7f4f18")
    for x in (365, 392, 420):
        bas.det(L([(x, 374), (x - 2 if x < 392 else x + 2, 450)], 4), "#7f4f18")
    bas.det(E(380, 400, 18, 5), "#ffffff", op=0.3)
    return [trunk, can, bas]

# 1 chicken: tail, legs, body, head
def chicken():
    tail = Piece()
    tail.part(E(88, 205, 30, 62, -30), "#ff6b4a")
    tail.part(E(62, 250, 28, 56, -60), "#ffd23f")
    tail.part(E(72, 300, 26, 48, -95), "#ff9a3c")
    legs = Piece()
    for x in (200, 280):
        legs.part(U(L([(x, 360), (x - 4, 445)], 14), L([(x - 4, 445), (x - 28, 458)], 12), L([(x - 4, 445), (x + 22, 458)], 12), L([(x - 4, 445), (x - 4, 462)], 12)), "#ff9a3c", hl=False)
    body = Piece()
    body.part(E(238, 282, 140, 102), "#ffc23f")
    body.det(PP("M170 260 Q240 230 300 270 Q290 340 220 345 Q185 330 170 300 Z"), "#f29a2e", stroke=OUT, sw=4, clip=False)
    for k in range(3):
        body.det(ARC(215 + k * 28, 318, 14, 10, 170, 4), OUT, op=0.5)
    head = Piece()
    head.part(U(C(318, 74, 20), C(347, 64, 23), C(376, 78, 19)), "#ef3b4a", shade=False)
    head.part(P([(398, 132), (452, 152), (398, 172)], 4), "#ff9a2a", shade=False)
    head.part(E(400, 196, 13, 20), "#ef3b4a", shade=False)
    head.part(C(345, 150, 66), "#ffd95a")
    eye(head, 362, 134, 13); cheek(head, 375, 172, 11)
    return [tail, legs, body, head]

# 2 cow: tail, back legs, front legs, body, head
def cow():
    tail = Piece()
    tail.part(U(L(path("M115 200 Q70 200 62 250 Q56 290 60 300", 12), 12), E(58, 312, 18, 26)), "#ffffff")
    tail.det(E(58, 318, 18, 22), "#3b2a50")
    back = Piece()
    front = Piece()
    back.part(U(R(120, 280, 40, 160, 16), R(168, 280, 40, 160, 16), E(164, 300, 62, 36)), "#ffffff")
    back.det(E(140, 330, 22, 34), "#d0903a"); back.det(E(190, 370, 18, 26), "#d0903a"); back.det(E(150, 395, 12, 14), "#d0903a")
    for x in (120, 168):
        back.det(R(x - 5, 416, 50, 44, 10), "#e8a24a")
    for x in (282, 330):
        front.part(R(x, 280, 40, 160, 16), "#ffffff")
        front.det(R(x - 5, 420, 50, 40, 10), "#5b4a6a")
    body = Piece()
    body.part(R(100, 160, 275, 160, 70), "#ffffff")
    for (x, y, rx, ry) in [(160, 200, 40, 30), (260, 270, 45, 32), (330, 190, 30, 22), (120, 290, 30, 24)]:
        body.det(PP(f"M{x-rx} {y} Q{x-rx} {y-ry} {x} {y-ry} Q{x+rx*1.2} {y-ry*0.8} {x+rx} {y+ry*0.2} Q{x+rx*0.6} {y+ry} {x} {y+ry*0.9} Q{x-rx*1.2} {y+ry} {x-rx} {y} Z"), OUT)
    body.det(E(235, 325, 30, 16), "#ff9ec0", stroke=OUT, sw=4, clip=False)
    head = Piece()
    head.part(P([(335, 105), (323, 70), (350, 92)], 3), "#ffe08a", shade=False)
    head.part(P([(435, 105), (447, 70), (420, 92)], 3), "#ffe08a", shade=False)
    head.part(E(327, 128, 26, 14, 20), "#ffffff", shade=False)
    head.part(E(443, 128, 26, 14, -20), "#ffffff", shade=False)
    head.part(E(385, 165, 60, 70), "#ffffff")
    head.det(PP("M340 110 Q365 95 390 110 Q380 140 350 140 Z"), OUT)
    head.part(E(388, 222, 52, 34), "#ff9ec0")
    head.det(E(370, 222, 8, 10), OUT); head.det(E(406, 222, 8, 10), OUT)
    eye(head, 362, 160, 12); eye(head, 410, 160, 12)
    return [tail, back, front, body, head]

# 3 barn: silo, walls, roof, door, loft window
def barn():
    silo = Piece()
    silo.part(U(R(345, 190, 105, 260, 8), E(397.5, 190, 52.5, 55)), "#a9c4e0")
    silo.det(D(E(397.5, 190, 52.5, 55), box(0, 190, 480, 480)), "#7b97c4")
    for y in (250, 315, 380):
        silo.det(L([(345, y), (450, y)], 6), "#7b97c4")
    walls = Piece()
    walls.part(D(R(50, 215, 260, 237, 4), R(122, 300, 116, 152)), "#e8473f")
    for x in (75, 285):
        walls.det(L([(x, 230), (x, 445)], 8), "#ffffff", op=0.8)
    roof = Piece()
    roof.part(D(P([(28, 236), (68, 140), (180, 56), (292, 140), (332, 236)], 6), C(180, 152, 42)), "#b8362f")
    roof.det(D(P([(48, 226), (82, 146), (180, 76), (278, 146), (312, 226)], 4), P([(68, 216), (96, 152), (180, 96), (264, 152), (292, 216)], 2)), "#ffffff", op=0.85)
    door = Piece()
    door.part(R(122, 300, 116, 152), "#fff1c9")
    door.det(R(136, 314, 88, 124), "#f0a23c")
    door.det(L([(136, 314), (224, 438)], 10), "#fff1c9"); door.det(L([(224, 314), (136, 438)], 10), "#fff1c9")
    door.det(L([(180, 300), (180, 452)], 5), OUT)
    win = Piece()
    win.part(C(180, 152, 42), "#fff1c9")
    win.part(C(180, 152, 30), "#ffd23f", shade=False, sw=4)
    for k in range(5):
        win.det(L([(160 + k * 10, 170), (165 + k * 9, 138)], 3), "#d9a42a")
    return [silo, walls, roof, door, win]

# 4 windmill: tower, four sails, cap (with hub)
def windmill():
    hub = (240, 184)
    tower = Piece()
    tower.part(P([(200, 200), (280, 200), (332, 458), (148, 458)], 6), "#ffe2b0")
    tower.det(R(212, 372, 56, 84, 28), "#b8743a", stroke=OUT, sw=5)
    tower.det(C(240, 300, 17), "#7fd0ff", stroke=OUT, sw=5)
    for (x, y) in [(190, 350), (296, 330), (205, 420), (285, 410), (265, 250)]:
        tower.det(R(x - 12, y - 6, 24, 12, 5), "#f2c48a")
    sails = []
    # Told apart by every eye: yellow, white, light and dark blue differ in lightness as well as in hue.
    cols = ["#ffd23f", "#f2f4ff", "#4aa0e8", "#1f4fa8"]
    for k, ang in enumerate([-135, -45, 45, 135]):
        pc = Piece()
        arm = L([(hub[0], hub[1]), (hub[0] + 190, hub[1])], 12)
        sail = R(hub[0] + 60, hub[1] - 6, 130, 50, 8)
        pc.part(ROT(arm, ang, hub), "#b8743a", hl=False)
        pc.part(ROT(sail, ang, hub), cols[k])
        for t in (100, 140):
            pc.det(ROT(L([(hub[0] + t, hub[1] - 6), (hub[0] + t, hub[1] + 44)], 4), ang, hub), OUT, op=0.45)
        pc.det(ROT(L([(hub[0] + 60, hub[1] + 19), (hub[0] + 190, hub[1] + 19)], 4), ang, hub), OUT, op=0.45)
        sails.append(pc)
    cap = Piece()
    cap.part(U(D(E(240, 202, 78, 80), box(0, 208, 480, 480)), R(158, 198, 164, 22, 10)), "#e8473f")
    cap.det(R(158, 198, 164, 22, 10), "#b8362f", op=0.6)
    cap.part(C(hub[0], hub[1], 24), "#ffd23f", sw=5)
    cap.det(C(hub[0], hub[1], 8), OUT)
    return [tower] + sails + [cap]

# 5 tractor: rear fender... back to front
def tractor():
    exh = Piece()
    exh.part(U(C(360, 70, 26), C(392, 52, 30), C(420, 80, 24), C(385, 92, 24)), "#eef2f8", shade=False)
    exh.part(R(366, 112, 22, 128, 6), "#7d7890", hl=False)
    exh.det(R(362, 112, 30, 14, 5), "#5d5474", stroke=OUT, sw=4, clip=False)
    cab = Piece()
    cab.part(D(U(R(80, 62, 170, 26, 12), R(92, 80, 20, 180), R(222, 80, 20, 180), R(92, 170, 150, 90)), R(0, 0, 0, 0)), "#ffd23f")
    cab.part(R(112, 92, 110, 70, 8), "#9fe3ff", shade=False, sw=5)
    cab.det(L([(130, 150), (160, 105)], 8), "#ffffff", op=0.6)
    hood = Piece()
    hood.part(R(230, 215, 150, 115, 6), "#e8473f")
    hood.det(C(300, 262, 14), "#ffd23f", stroke=OUT, sw=4)
    hood.det(L([(250, 240), (350, 240)], 5), "#b8362f")
    gr = Piece()
    gr.part(PP("M372 215 L400 215 Q436 215 440 250 L450 330 L372 330 Z", 8), "#8f8aa8")
    for y in (240, 262, 284):
        gr.det(L([(384, y), (426, y)], 7), OUT, op=0.5)
    gr.det(C(430, 305, 14), "#fff38a", stroke=OUT, sw=4)
    fr = Piece()
    wheel(fr, 376, 388, 64, spokes=5, hubr=0.78, tyre=None)
    fend = Piece()
    fend.part(U(D(C(150, 350, 128), C(150, 350, 104), box(0, 338, 480, 480)), R(20, 330, 40, 26, 8), R(240, 330, 40, 26, 8)), "#ffd23f")
    rear = Piece()
    tread = U([ROT(R(150 + 80, 341, 24, 30, 5), k * 30, (150, 356)) for k in range(12)])
    rear.part(tread, "#3d3550", shade=False, hl=False)
    wheel(rear, 150, 356, 92, hub="#e8473f", spokes=6, hubr=0.68)
    return [exh, cab, hood, gr, fr, fend, rear]

for i, f in enumerate([tree, chicken, cow, barn, windmill, tractor]):
    item(L_, i, f())
