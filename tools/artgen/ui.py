from common import *
def doc(rel, w, h, pcs, defs="", pre=""):
    body = pre + "".join(render_piece(p) if isinstance(p, Piece) else p for p in pcs)
    write(rel, svg_doc(w, h, body, defs))

# lock
pc = Piece()
pc.part(D(U(R(27, 8, 56, 72, 28)), R(41, 22, 28, 60, 14)), "#b8c0d8")
pc.part(R(12, 54, 86, 70, 18), "#ffc93a")
pc.det(U(C(55, 82, 11), P([(49, 86), (61, 86), (64, 108), (46, 108)], 3)), OUT)
pc.det(C(26, 66, 4), "#ffffff", op=0.7)
doc("ui/lock.svg", 110, 130, [pc])

# glow
defs = ('<radialGradient id="g" cx="210" cy="210" r="210" gradientUnits="userSpaceOnUse">'
        '<stop offset="0" stop-color="#fff6a0" stop-opacity="0"/><stop offset="0.28" stop-color="#fff6a0" stop-opacity="0.25"/>'
        '<stop offset="0.5" stop-color="#ffe55a" stop-opacity="0.75"/><stop offset="0.8" stop-color="#ffd23f" stop-opacity="0.35"/>'
        '<stop offset="1" stop-color="#ffd23f" stop-opacity="0"/></radialGradient>'
        '<radialGradient id="h" cx="210" cy="210" r="200" gradientUnits="userSpaceOnUse">'
        '<stop offset="0" stop-color="#fffbd0" stop-opacity="0"/><stop offset="0.45" stop-color="#fff3a0" stop-opacity="0.45"/>'
        '<stop offset="0.7" stop-color="#fff3a0" stop-opacity="0.15"/><stop offset="1" stop-color="#fff3a0" stop-opacity="0"/></radialGradient>')
rays = []
for k in range(16):
    a = math.radians(k * 22.5); da = math.radians(6.5 if k % 2 == 0 else 4.5)
    ro = 210 if k % 2 == 0 else 180
    rays.append(P([(210, 210), (210 + ro * math.cos(a - da), 210 + ro * math.sin(a - da)), (210 + ro * math.cos(a + da), 210 + ro * math.sin(a + da))]))
write("ui/glow.svg", svg_doc(420, 420, f'<circle cx="210" cy="210" r="200" fill="url(#h)"/><path d="{dstr(U(rays))}" fill="url(#g)"/>', defs))

# round buttons
def button(name, col, icon):
    pcs = ['<circle cx="60" cy="64" r="54" fill="#2a1840" opacity="0.22"/>']
    b = Piece()
    b.part(C(60, 58, 52), col)
    b.det(ring(60, 58, 40, 44), "#ffffff", op=0.35)
    pcs.append(b)
    ic = Piece(); icon(ic); pcs.append(ic)
    doc(f"ui/{name}.svg", 120, 120, pcs)
def i_rate(p):
    p.part(U(C(47, 50, 15), C(73, 50, 15), P([(33.5, 57), (86.5, 57), (60, 84)], 2)), "#ff5d8f", sw=5)
    p.det(E(45, 47, 5, 4, -30), "#ffffff", op=0.8)
def i_site(p):
    p.part(C(60, 58, 28), "#5ec8f2", sw=5)
    p.det(PP("M44 42 Q56 38 58 50 Q50 58 56 66 Q46 72 40 62 Q36 52 44 42 Z"), "#7ccf4a", stroke=OUT, sw=3)
    p.det(PP("M66 40 Q80 44 84 58 Q74 60 70 72 Q62 64 66 52 Z"), "#7ccf4a", stroke=OUT, sw=3)
    p.det(U(ring(60, 58, 11, 15).intersection(E(60, 58, 15, 30)), L([(60, 31), (60, 85)], 4), L([(33, 58), (87, 58)], 4)), "#ffffff", op=0.8)
def i_quit(p):
    p.part(R(36, 30, 34, 56, 6), "#b8743a", sw=5)
    p.det(C(63, 60, 3.5), "#ffd23f")
    p.part(U(L([(64, 58), (88, 58)], 9), P([(82, 46), (96, 58), (82, 70)], 2)), "#ffffff", sw=4, shade=False)
def i_back(p):
    p.part(U(P([(30, 58), (58, 32), (58, 84)], 5), R(50, 46, 38, 24, 6)), "#ffffff", sw=5)
def i_refresh(p):
    a = ARC(60, 58, 24, -200, 90, 11)
    head = P([(60 + 24 * math.cos(math.radians(90)) - 2, 58 + 24 - 15), (60 - 18, 58 + 24), (60 - 2, 58 + 24 + 15)])
    head = P([(58, 67), (42, 82), (60, 96)], 2)
    p.part(U(a, ROT(head, 0, (60, 58))), "#ffffff", sw=5, shade=False)

# The menu's link buttons (rate, the makers' site, quit) are for the parent: a calm cream disc with a soft rim,
# smaller than the bright play buttons, and a plain picture: a heart, a house, a door.
def calm_button(name, icon, size=96):
    k = size / 120
    pcs = ['<circle cx="60" cy="64" r="52" fill="#2a1840" opacity="0.14"/>',
           '<circle cx="60" cy="58" r="50" fill="#fffaf0" stroke="#b9aed6" stroke-width="6"/>',
           '<circle cx="60" cy="58" r="41" fill="none" stroke="#efe8fb" stroke-width="4"/>']
    ic = Piece(); icon(ic); pcs.append(ic)
    body = "".join(render_piece(p) if isinstance(p, Piece) else p for p in pcs)
    write(f"ui/{name}.svg", svg_doc(size, size, f'<g transform="scale({k:.4f})">{body}</g>'))
def c_rate(p):
    p.part(U(C(47, 51, 15), C(73, 51, 15), P([(33.5, 58), (86.5, 58), (60, 85)], 2)), "#e8799a", sw=5)
    p.det(E(45, 48, 5, 4, -30), "#ffffff", op=0.8)
def c_site(p):
    p.part(R(38, 54, 44, 32, 3), "#9cc3e6", sw=5)
    p.part(P([(30, 58), (60, 30), (90, 58)], 4), "#d9827e", sw=5)
    p.det(R(54, 66, 13, 20, 3), "#b8865a", stroke=OUT, sw=3, clip=False)
    p.det(R(43, 62, 8, 8, 1), "#fff6d6", stroke=OUT, sw=2, clip=False)
    p.det(R(71, 62, 8, 8, 1), "#fff6d6", stroke=OUT, sw=2, clip=False)
def c_quit(p):
    p.part(R(36, 30, 34, 56, 6), "#c79a6e", sw=5)
    p.det(R(42, 36, 22, 44, 3), "#b3865c")
    p.det(C(62, 60, 3.5), "#f2d27a", clip=False)
    p.part(U(L([(66, 58), (86, 58)], 8), P([(80, 47), (93, 58), (80, 69)], 2)), "#8fc7a0", sw=4, shade=False)
calm_button("btn_rate", c_rate)
calm_button("btn_site", c_site)
calm_button("btn_quit", c_quit)
button("btn_back", "#7ccf4a", i_back)
button("btn_refresh", "#9b6bdc", i_refresh)

# stars
for k, col in enumerate(["#ffd23f", "#ff7eb6", "#5ec8f2"]):
    s = Piece(); s.part(star(32, 34, 28, 13, r=3), col, sw=4)
    s.det(E(24, 24, 4, 6, 35), "#ffffff", op=0.85)
    doc(f"ui/star{k}.svg", 64, 64, [s])

# card
defs = ('<linearGradient id="c" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#f1ecff"/></linearGradient>')
write("ui/card.svg", svg_doc(520, 520,
    '<rect x="14" y="22" width="496" height="492" rx="64" fill="#2a1840" opacity="0.16"/>'
    '<rect x="10" y="10" width="496" height="492" rx="64" fill="url(#c)" stroke="#c9b8ee" stroke-width="10"/>'
    '<rect x="34" y="34" width="448" height="444" rx="44" fill="none" stroke="#e4daf8" stroke-width="5" stroke-dasharray="18 14" stroke-linecap="round"/>', defs))

# panel
defs = ('<linearGradient id="p" x1="0" y1="0" x2="1" y2="0"><stop offset="0" stop-color="#fff9ec"/><stop offset="1" stop-color="#ffeec8"/></linearGradient>')
# A closed frame with rounded corners all round, clear of the picture's edges, so it shows whole at the window's edge.
pd = "M350 6 L70 6 Q10 6 10 66 L10 654 Q10 714 70 714 L350 714 Q410 714 410 654 L410 66 Q410 6 350 6 Z"
body = f'<path d="{pd}" fill="url(#p)" stroke="#e8b84a" stroke-width="10" stroke-linejoin="round"/>'
body += '<path d="M344 26 L76 26 Q30 26 30 72 L30 648 Q30 694 76 694 L344 694 Q390 694 390 648 L390 72 Q390 26 344 26 Z" fill="none" stroke="#ffffff" stroke-width="6" opacity="0.8"/>'
for y in (105, 275, 445, 615):
    for x in (115, 305):
        body += f'<circle cx="{x}" cy="{y}" r="75" fill="#f6dca0" opacity="0.45"/><circle cx="{x}" cy="{y}" r="72" fill="none" stroke="#e8c070" stroke-width="5" stroke-dasharray="14 10" opacity="0.7"/>'
write("ui/panel.svg", svg_doc(420, 720, body, defs))
