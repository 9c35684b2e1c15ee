from common import *
L_ = 1
def fish():
    tail = Piece()
    tail.part(PP("M140 250 Q90 190 40 150 Q62 250 40 350 Q90 310 140 250 Z", 6), "#ffd23f")
    for y in (215, 250, 285):
        tail.det(L([(60, 250 + (y - 250) * 1.6), (120, 250)], 5), "#f5a623", op=0.7)
    fin = Piece()
    fin.part(PP("M170 160 Q210 70 330 80 Q300 110 330 165 Z", 6), "#ff5d8f")
    body = Piece()
    body.part(PP("M215 330 Q230 400 300 400 Q285 370 300 330 Z", 6), "#ff5d8f")
    body.part(E(270, 245, 150, 112), "#ff8a2a")
    for (x, w) in [(205, 30), (300, 28)]:
        body.det(PP(f"M{x} 120 Q{x-30} 245 {x} 370 L{x+w} 370 Q{x+w-30} 245 {x+w} 120 Z"), "#ffffff", stroke=OUT, sw=4)
    body.det(PP("M215 265 Q180 250 160 290 Q195 305 225 285 Z"), "#ffd23f", stroke=OUT, sw=4, clip=False)
    eye(body, 360, 215, 22)
    body.det(ARC(402, 280, 16, 110, 230, 6), OUT)
    cheek(body, 372, 262, 12)
    return [tail, fin, body]

def sailboat():
    flag = Piece()
    flag.part(PP("M246 20 Q300 14 345 40 Q305 52 318 92 Q280 74 246 84 Z", 5), "#ff5d8f")
    main = Piece()
    main.part(R(236, 50, 14, 282, 6), "#b8743a", hl=False)
    main.part(PP("M238 70 Q150 170 96 310 L238 310 Z", 6), "#ffffff")
    main.det(L([(150, 230), (228, 230)], 10), "#5ec8f2")
    main.det(L([(118, 275), (228, 275)], 10), "#5ec8f2")
    jib = Piece()
    jib.part(PP("M258 96 Q350 200 394 310 L258 310 Z", 6), "#ffd23f")
    jib.det(C(320, 255, 18), "#ff8a2a")
    hull = Piece()
    hull.part(PP("M78 322 L408 322 Q392 420 330 430 L150 430 Q96 420 78 322 Z", 6), "#ef4b4b")
    hull.det(L([(70, 350), (420, 350)], 12), "#ffffff")
    for x in (160, 240, 320):
        hull.det(C(x, 390, 15), "#9fe3ff", stroke=OUT, sw=4, clip=False)
    return [flag, main, jib, hull]

def turtle():
    back = Piece(); back.part(PP("M150 330 Q110 390 60 410 Q130 430 190 350 Z", 6), "#2f9a4a")
    front = Piece(); front.part(PP("M300 335 Q330 420 410 445 Q400 380 350 330 Z", 6), "#7ccf4a")
    head = Piece()
    head.part(U(E(410, 250, 58, 50), R(355, 258, 60, 52, 20)), "#8fdc5a")
    eye(head, 420, 238, 14); smile(head, 432, 270, 24, 8); cheek(head, 400, 272, 10)
    belly = Piece()
    belly.part(D(E(230, 292, 150, 72), box(0, 0, 480, 292)), "#ffe08a")
    for x in (150, 230, 310):
        belly.det(L([(x, 300), (x, 360)], 5), "#e8b84a")
    shell = Piece()
    sh = D(E(230, 300, 150, 160), box(0, 294, 480, 480))
    shell.part(sh, "#3fae5a")
    for (x, y) in [(230, 205), (160, 250), (300, 250)]:
        shell.det(P([(x + 34 * math.cos(math.radians(a)), y + 34 * math.sin(math.radians(a))) for a in range(0, 360, 60)], 6), "#7ddc7a", stroke=OUT, sw=4)
    shell.det(P([(230 + 26 * math.cos(math.radians(a)), 268 + 22 * math.sin(math.radians(a))) for a in range(30, 390, 60)], 4), "#7ddc7a", stroke=OUT, sw=4)
    return [back, front, head, belly, shell]

def octopus():
    cols = ["#ff7eb6", "#5ec8f2", "#ffd23f", "#7ccf4a"]
    tents = []
    tentacle_paths = ["M70 430 Q40 400 60 370 Q90 330 120 300 L190 300 Q160 360 120 400 Q100 420 110 440 Q85 450 70 430 Z",
             "M192 300 L240 300 Q235 370 215 410 Q195 445 160 440 Q145 425 168 415 Q190 390 192 300 Z",
             "M242 300 L290 300 Q290 390 312 415 Q335 425 320 440 Q285 445 265 410 Q245 370 242 300 Z",
             "M292 300 L362 300 Q392 330 420 370 Q440 400 410 430 Q395 450 370 440 Q380 420 360 400 Q320 360 292 300 Z"]
    for k, d in enumerate(tentacle_paths):
        pc = Piece(); g = PP(d, 4)
        pc.part(g, cols[k])
        c = g.centroid
        for j in range(3):
            pc.det(C(c.x + (j - 1) * 6, c.y + (j - 1) * 30, 7), "#ffd2f0", stroke=OUT, sw=3)
        tents.append(pc)
    head = Piece()
    head.part(U(D(E(240, 190, 140, 160), box(0, 300, 480, 480)), R(100, 260, 280, 50, 25)), "#9b59d0")
    for (x, y, r) in [(170, 110, 14), (320, 130, 10), (300, 80, 8)]:
        head.det(C(x, y, r), "#c08be8")
    eye(head, 195, 200, 24); eye(head, 285, 200, 24)
    smile(head, 240, 250, 40, 12); cheek(head, 160, 240, 14); cheek(head, 320, 240, 14)
    return tents + [head]

def lighthouse():
    rock = Piece()
    rock.part(PP("M82 460 Q86 405 130 392 Q160 362 200 385 L290 385 Q325 362 355 392 Q398 405 402 460 Z", 8), "#a9a3c4")
    rock.det(C(130, 430, 14), "#8c86aa"); rock.det(C(360, 425, 12), "#8c86aa"); rock.det(E(300, 440, 18, 10), "#8c86aa")
    low = Piece()
    low.part(D(P([(170, 260), (310, 260), (330, 392), (150, 392)], 4), R(205, 300, 70, 92, 35)), "#ffffff")
    low.det(L([(150, 340), (330, 340)], 26), "#ef4b4b")
    door = Piece(); door.part(R(205, 300, 70, 92, 35), "#b8743a"); door.det(C(258, 350, 5), "#ffd23f")
    up = Piece()
    up.part(P([(186, 150), (294, 150), (308, 262), (172, 262)], 4), "#ef4b4b")
    up.det(L([(170, 200), (310, 200)], 24), "#ffffff")
    up.det(C(240, 232, 13), "#9fe3ff", stroke=OUT, sw=4)
    lamp = Piece()
    lamp.part(R(160, 135, 160, 20, 8), "#3b8de0")
    lamp.part(R(190, 72, 100, 66, 8), "#fff38a")
    lamp.det(C(240, 105, 22), "#ffd23f")
    lamp.det(L([(215, 72), (215, 138)], 5), OUT); lamp.det(L([(265, 72), (265, 138)], 5), OUT)
    roof = Piece()
    roof.part(U(D(E(240, 76, 66, 56), box(0, 76, 480, 480)), R(170, 64, 140, 14, 7)), "#ef4b4b")
    roof.part(C(240, 20, 10), "#ffd23f", shade=False, sw=5)
    rays = Piece()
    rays.part(P([(300, 95), (455, 40), (455, 150)], 6), "#fff38a", shade=False, hl=False, sw=0)
    return [rock, low, door, up, lamp, roof]

def submarine():
    peri = Piece()
    peri.part(U(R(262, 40, 16, 110, 6), R(262, 36, 70, 20, 8)), "#8f8aa8")
    peri.det(R(316, 32, 22, 28, 8), "#5ec8f2", stroke=OUT, sw=4, clip=False)
    tower = Piece()
    tower.part(R(200, 110, 130, 110, 28), "#ffb23f")
    tower.det(C(265, 160, 20), "#9fe3ff", stroke=OUT, sw=5)
    tail = Piece()
    tail.part(U(P([(40, 180), (110, 230), (110, 330), (40, 380)], 10), R(20, 255, 60, 50, 14)), "#ef4b4b")
    tail.det(L([(40, 280), (80, 280)], 5), OUT, op=0.4)
    hull = Piece()
    hullg = U(E(250, 288, 160, 95))
    hull.part(D(hullg, C(215, 285, 44), box(330, 0, 480, 480)), "#ffd23f")
    for x in (140, 295):
        hull.det(C(x, 285, 16), "#9fe3ff", stroke=OUT, sw=4)
    for x in (120, 170, 260, 330):
        bolt(hull, x, 345, 6)
    win = Piece()
    win.part(C(215, 285, 44), "#cfd8e6")
    win.part(C(215, 285, 30), "#5ec8f2", shade=False, sw=4)
    win.det(PP("M198 288 Q215 270 232 288 Q215 304 198 288 Z"), "#ff8a2a"); win.det(P([(232, 288), (244, 278), (244, 298)]), "#ff8a2a")
    nose = Piece()
    nose.part(I(E(250, 288, 160, 95), box(330, 0, 480, 480)), "#ff8a2a")
    nose.det(C(372, 300, 10), '#ffd23f', stroke=OUT, sw=3)
    lamp = Piece()
    lamp.part(R(392, 246, 72, 84, 26), "#c04a30")
    lamp.part(R(428, 262, 30, 52, 14), "#fff38a", shade=False, sw=4)
    return [peri, tower, tail, hull, win, nose, lamp]

for i, f in enumerate([fish, sailboat, turtle, octopus, lighthouse, submarine]):
    item(L_, i, f())
