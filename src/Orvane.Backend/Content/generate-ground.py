#!/usr/bin/env python3
# Writes map.json and treasure-chests.json of the built-in event ground (run in this folder).
# The ground is fictional; edit the geometry here and run again rather than editing the JSON by hand.
import json, math, random
LAT0, LON0 = 24.6620, 121.7350
K = 111320.0
def ll(x, y): return [round(LAT0 + y / K, 7), round(LON0 + x / (K * math.cos(math.radians(LAT0))), 7)]
nodes = {}
def node(name, x, y):
    nodes[name] = ll(x, y); return name
def node_at(name, lat, lon):
    nodes[name] = [lat, lon]; return name
ways, areas, labels = [], [], []
def way(kind, name, pts): ways.append({"Kind": kind, "Name": name, "Nodes": pts})
def area(kind, name, ring): areas.append({"Kind": kind, "Name": name, "Ring": [ll(x, y) for x, y in ring]})
def label(text, x, y, kind, z): labels.append({"Text": text, "At": ll(x, y), "Kind": kind, "MinZoom": z})
def rect(cx, cy, w, h, a=0.0):
    c, s = math.cos(a), math.sin(a)
    return [(cx + dx * c - dy * s, cy + dx * s + dy * c) for dx, dy in [(-w/2,-h/2),(w/2,-h/2),(w/2,h/2),(-w/2,h/2)]]

def river_y(x): return -760 + 0.12 * max(-4000, min(4000, x)) + 70 * math.sin(x / 420.0) + (0 if abs(x) < 4000 else 300 * math.sin((abs(x) - 4000) / 2500.0))
# background farmland
for i in range(-22, 23):
    for j in range(-14, 15):
        if (abs(i) > 7 or abs(j) > 5) and random.Random(i*131+j*7).random() < 0.55: continue
        if random.Random(i*31+j).random() < 0.45:
            cx, cy = i*520 + 40, j*520 + 1100
            if -1800 < cx < 1800 and cy < 1300: continue
            r = random.Random(i * 97 + j)
            ring = [(x + r.uniform(-35, 35), y + r.uniform(-35, 35)) for x, y in rect(cx, cy, 380 + r.uniform(-60, 60), 300 + r.uniform(-50, 50), r.uniform(-0.12, 0.12))]
            area("Grass" if r.random() < 0.6 else "Sand" if r.random() < 0.1 else "Park", None, ring)
# river and banks
xs = list(range(-16000, 16001, 100))
area("Park", "河濱公園", [(x, river_y(x) + 190) for x in xs] + [(x, river_y(x) - 190) for x in reversed(xs)])
area("Sand", None, [(x, river_y(x) + 85) for x in xs] + [(x, river_y(x) - 85) for x in reversed(xs)])
area("Water", "霧溪", [(x, river_y(x) + 55) for x in xs] + [(x, river_y(x) - 55) for x in reversed(xs)])
# built-up areas and the event ground, what a visitor recognises from afar
area("Town", "霧溪村", rect(-1000, 910, 1720, 900))
area("Town", "光明里", rect(1025, 685, 1570, 450))
for (vx, vy, vname) in [(-9000, 1500, "東湖村"), (9000, -2600, "南興村")]:
    area("Town", vname, rect(vx + 60, vy + 50, 1320, 920))
area("Event", "霧溪河濱熱氣球草原", [(-1340,-340),(1340,-340),(1340,360),(-1340,360)])
# launch field and event area
area("Grass", "氣球升空草原", [(-520,-260),(520,-260),(560,240),(-560,240)])
area("Park", None, [(-900,-330),(-560,-300),(-560,240),(-900,260)])
area("Plaza", None, rect(0, 300, 300, 60))
area("Parking", "西停車場", rect(-1150, 120, 320, 220))
area("Parking", "東停車場", rect(1150, 120, 320, 220))
area("Water", "鏡湖", [(650+90*math.cos(t/10*math.pi*2), -40+60*math.sin(t/10*math.pi*2)) for t in range(10)])
# event buildings
for (cx, cy, w, h, name) in [(0, 300, 70, 24, "遊客服務中心"), (-300, 290, 60, 28, "主舞台"), (300, 292, 90, 16, None), (-100, 292, 22, 12, None), (700, 260, 30, 20, None)]:
    area("Building", name, rect(cx, cy, w, h))
for k in range(8):
    area("Building", None, rect(380 + k * 22, 200, 16, 12))
# village north of the main road
for gx in range(-1700, -250, 150):
    for gy in range(470, 1350, 130):
        r = random.Random(gx * 7 + gy)
        for q in range(2):
            bx0, bw = gx + 40 + q * 62, 40 + r.uniform(-8, 10)
            if any(abs(bx0 - sx) < bw / 2 + 12 for sx in (-1800, -1400, -1000, -600, -200)): continue
            if r.random() < 0.8:
                area("Building", None, rect(bx0, gy + 35 + r.uniform(-6, 6), bw, 28 + r.uniform(-6, 6)))
area("Park", "村民公園", rect(-850, 925, 120, 100))
area("Building", None, rect(-460, 1195, 90, 50))  # school
area("Grass", None, rect(-460, 1080, 120, 80))
# town blocks east
for gx in range(300, 1700, 140):
    for gy in range(470, 900, 120):
        r = random.Random(gx * 13 + gy)
        bw, bh = 80 + r.uniform(-20, 20), 60 + r.uniform(-15, 15)
        if any(abs(gx + 70 - sx) < bw / 2 + 12 for sx in (200, 1000, 1800)) or any(abs(gy + 60 - sy) < bh / 2 + 12 for sy in (560, 800)): continue
        if r.random() < 0.7:
            area("Building", None, rect(gx + 70, gy + 60, bw, bh))

# roads
main = [node(f"m{i}", x, 400) for i, x in enumerate(range(-3800, 3801, 200))]
main = [node("mw2", -16000, 300), node("mw1", -9000, 380)] + main + [node("me1", 9000, 420), node("me2", 16000, 600)]
way("Primary", "霧溪大道", main)
def mx(x): return f"m{(x + 3800) // 200}"
# riverside road on the north bank
bank = [node(f"b{i}", x, river_y(x) + 230) for i, x in enumerate(range(-3800, 3801, 200))]
way("Road", "河濱路", bank)
def bx(x): return f"b{(x + 3800) // 200}"
# north-south connectors
for x, name in [(-1400, "草原一路"), (-600, "草原二路"), (600, "草原三路"), (1400, "草原四路")]:
    mid = node(f"c{x}", x, (400 + river_y(x) + 230) / 2)
    way("Road", name, [bx(x), mid, mx(x)])
# village streets
for y, name in [(600, "中正街"), (860, "和平街"), (1120, "文化街")]:
    pts = [node(f"v{y}_{x}", x, y) for x in range(-1800, -199, 200)]
    way("Road", name, pts)
for x, name in [(-1800, None), (-1400, "廟前路"), (-1000, None), (-600, "學府路"), (-200, None)]:
    pts = ([mx(x)] if (x + 3800) % 200 == 0 else []) + [f"v{y}_{x}" for y in (600, 860, 1120)]
    way("Road", name, pts)
way("Road", "北環路", [node("n1", -2200, 1400), node("n2", -200, 1400), node("n3", 1800, 1400)])
way("Road", None, ["v1120_-200", "n2"])
way("Road", None, [mx(-2200), node("w1", -2200, 900), "n1"])
way("Road", None, [mx(1800), node("e1", 1800, 900), "n3"])
for y, name in [(560, "光明路"), (800, "復興路")]:
    pts = [node(f"t{y}_{x}", x, y) for x in range(200, 1801, 200)]
    way("Road", name, pts)
for x in (200, 1000, 1800):
    way("Road", None, [mx(x), f"t560_{x}", f"t800_{x}"])
# service roads into parking lots
way("Service", None, [mx(-1200), node("pw1", -1200, 230), node("pw2", -1150, 20)])
way("Service", None, [mx(1200), node("pe1", 1200, 230), node("pe2", 1150, 20)])
# footpaths around and across the launch field
loop = [node("f0", -560, 260), node("f1", 0, 270), node("f2", 560, 260), node("f3", 620, 0), node("f4", 560, -280),
        node("f5", 0, -300), node("f6", -560, -280), node("f7", -620, 0)]
way("Path", "草原環道", loop + ["f0"])
way("Path", None, ["f1", node("g1", 0, 330), mx(0)])
way("Path", None, ["f7", node("g2", -900, 0), "pw2"])
way("Path", None, ["f3", node("g3", 900, 0), "pe2"])
way("Path", None, ["f1", node("x0", 0, 0), "f5"])
way("Path", None, ["f7", "x0", "f3"])
way("Path", None, ["f0", mx(-600)])
way("Path", None, ["f2", mx(600)])
way("Path", None, ["f5", bx(0)])
way("Path", None, ["f6", bx(-600)])
way("Path", None, ["f4", bx(600)])
# riverside trail down at the water and a footbridge
trail = [node(f"rt{i}", x, river_y(x) + 120) for i, x in enumerate(range(-3000, 3001, 250))]
way("Path", "親水步道", trail)
for x in (-2000, -1000, 0, 1000, 2000):
    way("Path", None, [f"rt{(x + 3000) // 250}", bx(x)])
way("Bridge", "霧溪橋", ["rt12", node("br1", 0, river_y(0) - 120)])
south = [node(f"s{i}", x, river_y(x) - 120) for i, x in enumerate(range(-2000, 2001, 250))]
way("Path", "南岸步道", south)
way("Path", None, ["br1", "s8"])
way("Path", None, ["s0", node("sf1", -2000, -1450), node("sf2", 0, -1550), node("sf3", 2000, -1450), "s16"])
way("Path", None, ["sf2", node("sf4", 0, -2050)])
way("Path", "森林步道", ["s8", node("sf5", 0, -1150), "sf2"])
area("Park", "南岸森林", [(-1800, -1150), (1800, -1150), (1800, -1950), (-1800, -1950)])

# neighbouring villages out on the plain
for (vx, vy, vname, pre) in [(-9000, 1500, "東湖村", "w"), (9000, -2600, "南興村", "e")]:
    for gx in range(-600, 600, 150):
        for gy in range(-400, 400, 130):
            r = random.Random(gx * 3 + gy + vx)
            if r.random() < 0.75:
                area("Building", None, rect(vx + gx + 60, vy + gy + 50, 40 + r.uniform(-8, 10), 28 + r.uniform(-6, 6)))
    for k, gy in enumerate(range(-400, 401, 260)):
        # each cross-street meets the village road where they cross
        way("Road", None, [node(f"{pre}h{k}a", vx - 650, vy + gy), f"{pre}v{k}", node(f"{pre}h{k}b", vx + 650, vy + gy)])
    way("Road", vname + "路", [node(f"{pre}v0", vx, vy - 400)] + [node(f"{pre}v{k}", vx, vy + gy) for k, gy in enumerate(range(-140, 401, 260), 1)])
    label(vname, vx, vy, "Place", 12)
way("Road", "東湖路", ["mw1", node("wl1", -9000, 1100), "wv0"])
way("Road", "霧溪大橋", ["me1", node("el1", 9000, river_y(9000) + 300), node("el2", 9000, river_y(9000) - 300), "ev0"])
way("Road", "縣道七號", [node("k1", -16000, -4200), node("k2", -6000, -3500), node("k3", 2000, -3300), node("k5", 9000, -3150), node("k4", 16000, -3000)])
way("Road", None, ["ev0", "k5"])
# regional roads out to the distant chests, so that every chest lies on the network
way("Road", "霧溪北線", ["mw2", node("rn1", -21000, 14000), node("rn2", -25500, 30000), node_at("rn3", 25.0120, 121.4650)])
way("Road", "霧溪西線", ["mw2", node("rw1", -40000, 6000), node_at("rw2", 24.8050, 120.9700), node("rw3", -95000, -20000), node_at("rw4", 24.1500, 120.6700)])
way("Road", "霧溪南線", ["k1", node("rs1", -17500, -30000), node("rs2", -12500, -55000), node_at("rs3", 23.9900, 121.6000)])
label("霧溪", -7000, river_y(-7000) - 5, "Water", 12)
label("霧溪", 7000, river_y(7000) - 5, "Water", 12)
# labels
label("氣球升空草原", 0, 120, "Park", 14)
label("霧溪", -1400, river_y(-1400) - 5, "Water", 12)
label("霧溪", 1600, river_y(1600) - 5, "Water", 13)
label("霧溪村", -1000, 990, "Place", 12)
label("光明里", 1000, 680, "Place", 13)
label("河濱公園", -2600, river_y(-2600) + 160, "Park", 14)
label("南岸森林", 0, -1350, "Park", 14)
label("鏡湖", 650, -40, "Water", 16)
label("遊客服務中心", 0, 340, "Poi", 16)
label("主舞台", -300, 325, "Poi", 16)
label("美食市集", 450, 170, "Poi", 17)
label("西停車場", -1150, 120, "Poi", 16)
label("東停車場", 1150, 120, "Poi", 16)
label("霧溪國小", -460, 1240, "Poi", 16)
label("村民公園", -850, 925, "Park", 16)
label("觀景平台", -730, -10, "Poi", 17)
label("熱氣球繫留區", 280, -150, "Poi", 17)
label("醫護站", -100, 275, "Poi", 18)
label("洗手間", 700, 245, "Poi", 18)
label("霧溪橋", 0, river_y(0) + 20, "Poi", 17)
label("親水步道", -1800, river_y(-1800) + 135, "Park", 17)
json.dump({"Nodes": nodes, "Ways": ways, "Areas": areas, "Labels": labels}, open("map.json", "w"), ensure_ascii=False, separators=(",", ":"))

# chests
chests = []
def chest(name, x, y, trig=30, search=4000, limit=1):
    la, lo = ll(x, y)
    chests.append({"SerialNumber": len(chests) + 1, "PlaceName": name, "Latitude": la, "Longitude": lo,
                   "TriggerDistance": trig, "SearchDistance": search, "LimitTime": limit})
near = [("升空草原中央", 0, 0, 0), ("遊客服務中心", 0, 330, 1), ("主舞台前", -300, 260, 1), ("美食市集", 450, 180, 0.5),
        ("鏡湖畔", 650, 40, 2), ("觀景平台", -730, 0, 1), ("草原環道北", -300, 265, 0), ("草原環道東", 620, -100, 1),
        ("草原環道南", 200, -300, 2), ("草原環道西", -620, 150, 1), ("熱氣球繫留區", 280, -120, 0.5), ("西停車場", -1150, 100, 1)]
for n, x, y, l in near: chest(n, x, y, 30, 3000, l)
far = [("東停車場", 1150, 100, 1), ("霧溪橋頭", 0, river_y(0) + 110, 2), ("霧溪橋南", 0, river_y(0) - 120, 2),
       ("親水步道西", -1500, river_y(-1500) + 120, 1), ("親水步道東", 1500, river_y(1500) + 120, 1),
       ("河濱公園", -2600, river_y(-2600) + 150, 3), ("霧溪村廟口", -1400, 860, 1), ("霧溪國小", -460, 1150, 6),
       ("村民公園", -850, 925, 1), ("光明路口", 1000, 560, 1), ("復興路尾", 1800, 800, 2), ("北環路觀景點", -200, 1400, 4),
       ("南岸森林入口", 0, -1150, 2), ("南岸森林深處", 0, -2050, 6), ("河濱路東段", 2600, river_y(2600) + 230, 1),
       ("河濱路西段", -3000, river_y(-3000) + 230, 1), ("草原四路", 1400, 100, 0)]
for n, x, y, l in far: chest(n, x, y, 40, 8000, l)
for n, la, lo in [("北境驛站", 25.0120, 121.4650), ("風城寶箱", 24.8050, 120.9700), ("山海之門", 23.9900, 121.6000), ("中部市集", 24.1500, 120.6700)]:
    chests.append({"SerialNumber": len(chests) + 1, "PlaceName": n, "Latitude": la, "Longitude": lo,
                   "TriggerDistance": 50, "SearchDistance": 300000, "LimitTime": 24})
json.dump(chests, open("treasure-chests.json", "w"), ensure_ascii=False, indent=1)
print(len(chests), len(ways), len(areas), len(nodes))
