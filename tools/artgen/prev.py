import sys, re, subprocess, os, glob
# usage: prev.py L  -> contact sheet of items for location L, plus per-piece sheets
L = sys.argv[1]
ART = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "assets", "art")
os.makedirs("/tmp/prev", exist_ok=True)
files = sorted(glob.glob(f"{ART}/items/loc{L}_item*.svg"))
tiles = []
for f in files:
    name = os.path.basename(f)[:-4]
    s = open(f).read()
    png = f"/tmp/prev/{name}.png"
    subprocess.run(["rsvg-convert", "-b", "#e8f4ff", "-o", png, f], check=True)
    tiles.append(png)
    # silhouette: all fills dark, strokes dark
    sil = re.sub(r'fill="#[0-9a-fA-F]+"', 'fill="#332244"', s)
    sil = re.sub(r'opacity="[0-9.]+"', '', sil)
    open("/tmp/prev/sil.svg", "w").write(sil)
    subprocess.run(["rsvg-convert", "-b", "#e8f4ff", "-w", "240", "-o", f"/tmp/prev/{name}_sil.png", "/tmp/prev/sil.svg"], check=True)
    groups = re.findall(r'<g id="p\d+">.*?</g>', s)
    head = s[:s.index('<g id="p0">')]
    ptiles = [f"/tmp/prev/{name}_sil.png"]
    for k, g in enumerate(groups):
        open("/tmp/prev/one.svg", "w").write(head + g + "</svg>")
        out = f"/tmp/prev/{name}_p{k}.png"
        subprocess.run(["rsvg-convert", "-b", "#e8f4ff", "-w", "240", "-o", out, "/tmp/prev/one.svg"], check=True)
        ptiles.append(out)
    subprocess.run(["montage"] + ptiles + ["-tile", "9x1", "-geometry", "+4+4", f"/tmp/prev/{name}_pieces.png"], check=True)
subprocess.run(["montage"] + tiles + ["-tile", "3x2", "-geometry", "320x320+6+6", f"/tmp/prev/loc{L}_sheet.png"], check=True)
print("ok")
