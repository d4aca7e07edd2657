#!/usr/bin/env python3
"""Writes data/scenes/level_3.json .. level_10.json from the level plans below.

Run from the repository root: python3 tools/make_levels.py
The layouts come from a fixed seed per level, so a run writes the same files again. Changing a
plan changes that level's rows, which sets aside saved maps of it (see data/README.md, Levels).
"""
import json, random, os

S = 8  # cells along a chunk's side

# Each plan adds one thing (or a few) to the one before; see data/README.md for the story of each.
PLANS = {
    3: dict(first=150, good=381, gems=3, w=3, l=3, ores="rR", extra=["Cstr_RedGemMine", "Cstr_DefendCenter"], turrets=1, graves=1,
            kinds=["Minion", "Warrior", "Archer", "Shield"], waves=4, hp0=200, grow=1.4, interval=85,
            price=110, steel=1, grass=6),
    4: dict(first=120, good=418, gems=4, w=3, l=4, ores="rRgG", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_DefendCenter"], turrets=2, graves=1,
            kinds=["Minion", "Warrior", "Archer", "Shield", "Golem"], waves=5, hp0=210, grow=1.4, interval=85,
            price=140, steel=2, grass=6),
    5: dict(good=341, gems=6, tough=True, w=4, l=4, ores="rRgGi", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation"], turrets=2, graves=2,
            kinds=["Minion", "Warrior", "Archer", "Shield", "Golem", "Mage"], waves=5, hp0=600, grow=1.55, interval=90,
            price=170, steel=3, grass=8),
    6: dict(good=447, gems=6, w=4, l=4, ores="rRgGiD", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation", "portals"], turrets=2, graves=2,
            kinds=["Minion", "Warrior", "Archer", "Shield", "Golem", "Mage", "Necromancer"], waves=6, hp0=450, grow=1.5, interval=90,
            price=200, steel=4, grass=8),
    7: dict(good=390, gems=7, w=4, l=5, ores="rRgGiD", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation", "portals", "Cstr_BombDummy"], turrets=3, graves=2,
            kinds=["Warrior", "Archer", "Shield", "Golem", "Mage", "Necromancer", "DevilMinion", "DevilWarrior", "DevilArcher"], waves=6, hp0=360, grow=1.55, interval=95,
            price=240, steel=5, grass=10),
    8: dict(first=10, good=300, gems=7, w=5, l=5, ores="rRgGiD", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation", "Cstr_PostStation", "portals", "Cstr_BombDummy", "Cstr_StoneMine"], turrets=3, graves=3,
            kinds=["Archer", "Shield", "Golem", "Mage", "Necromancer", "DevilMinion", "DevilWarrior", "DevilArcher", "DevilShield", "DevilMage", "DevilGolem"], waves=7, hp0=360, grow=1.48, interval=95,
            price=280, steel=6, grass=10),
    9: dict(first=195, good=376, gems=8, w=5, l=5, ores="rRgGiD", extra=["Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation", "Cstr_PostStation", "portals", "Cstr_BombDummy", "Cstr_BombDummy"], turrets=4, graves=3,
            kinds=["Golem", "Mage", "Necromancer", "DevilMinion", "DevilWarrior", "DevilArcher", "DevilShield", "DevilMage", "DevilGolem", "DevilNecromancer"], waves=7, hp0=300, grow=1.42, interval=100,
            price=320, steel=7, grass=12, bosses=["BossGolem"]),
    10: dict(first=220, good=426, gems=8, w=5, l=6, ores="rRgGiD", extra=["Cstr_RedGemMine", "Cstr_RedGemMine", "Cstr_GoldMine", "Cstr_GoldMine", "Cstr_DefendCenter", "Cstr_PostStation", "Cstr_PostStation", "portals", "portals", "Cstr_BombDummy", "Cstr_BombDummy"], turrets=4, graves=4,
            kinds=["DevilMinion", "DevilWarrior", "DevilArcher", "DevilShield", "DevilMage", "DevilGolem", "DevilNecromancer", "Golem", "Necromancer"], waves=8, hp0=300, grow=1.38, interval=100,
            price=360, steel=8, grass=12, bosses=["BossGolem", "BossPlayer"]),
}

TEMPLATE = {
    "Cstr_Home": "Home", "Cstr_Turret": "Turret", "Cstr_Smithy": "Smithy", "Cstr_MineralHome": "MinerHouse",
    "Cstr_StoneMine": "StoneMine", "Cstr_DefendCenter": "DefenseCenter", "Cstr_GoldMine": "GoldMine",
    "Cstr_RedGemMine": "RedGemMine", "Cstr_PostStation": "PostStation", "Cstr_BombDummy": "BombDummy",
    "Cstr_Portal": "Portal", "Cstr_Grave": "Grave",
}
HP = {"Minion": 20, "Warrior": 60, "Archer": 35, "Shield": 120, "Golem": 220, "Mage": 45, "Necromancer": 90,
      "DevilMinion": 45, "DevilWarrior": 140, "DevilArcher": 80, "DevilShield": 260, "DevilMage": 100,
      "DevilGolem": 480, "DevilNecromancer": 200, "BossGolem": 1500, "BossPlayer": 1200}
# Ore of a vein, and the half ore around it.
HALF = {"R": "r", "G": "g", "D": "i", "r": "s", "g": "s", "i": "s"}


def build(n, p):
    rnd = random.Random(1000 + n)
    W, L = p["w"], p["l"]
    X, Z = W * S, L * S
    sx, sz = W // 2, L // 2          # the start chunk
    far = lambda cx, cz: abs(cx - sx) + abs(cz - sz)
    maxfar = max(far(cx, cz) for cx in range(W) for cz in range(L))
    cells = [["s"] * Z for _ in range(X)]
    # Ground: dirt near the start, stone further out, ore richer with distance.
    for x in range(X):
        for z in range(Z):
            d = far(x // S, z // S)
            cells[x][z] = "d" if (d == 0 and rnd.random() < 0.6) or rnd.random() < 0.25 / (1 + d) else "s"
    ores = p["ores"]
    for cx in range(W):
        for cz in range(L):
            d = far(cx, cz)
            if d == 0:
                continue
            # Better ores in farther chunks: the last ores of the list only far out.
            reach = max(1, round(len(ores) * d / maxfar))
            for _ in range(1 + d):
                ore = rnd.choice(ores[:reach])
                ox, oz = cx * S + rnd.randrange(1, S - 1), cz * S + rnd.randrange(1, S - 1)
                for ax in (-1, 0, 1):
                    for az in (-1, 0, 1):
                        x, z = ox + ax, oz + az
                        if (ax, az) == (0, 0):
                            cells[x][z] = ore
                        elif rnd.random() < 0.5 and ore in HALF and cells[x][z] in "ds":
                            cells[x][z] = HALF[ore] if ore.isupper() else ore
    # Steel caps over a few of the richest veins, grass tufts (walkable) here and there.
    rich = [(x, z) for x in range(X) for z in range(Z) if cells[x][z] in "DRG"]
    rnd.shuffle(rich)
    for (x, z) in rich[:p["steel"]]:
        for ax, az in ((1, 0), (-1, 0), (0, 1), (0, -1)):
            if cells[x + ax][z + az] in "ds":
                cells[x + ax][z + az] = "S"
    # The start chunk: a 4 x 4 clearing in a ring of dirt with the base buildings buried around it.
    bx, bz = sx * S, sz * S
    for x in range(bx + 1, bx + 7):
        for z in range(bz + 1, bz + 8):
            cells[x][z] = "d"
    for x in range(bx + 2, bx + 6):
        for z in range(bz + 2, bz + 6):
            cells[x][z] = "."
    cells[bx + 1][bz + 5] = "C"           # the opening chest
    # Red gems in the start chunk's outer cells: the first war coins come from the ground, not only
    # from the wave chests. Drawn from a random stream of their own, so the rest of the layout keeps
    # its seed.
    gem_rnd = random.Random(2000 + n)
    outer = [(bx, z) for z in range(bz, bz + 8)] + [(bx + 7, z) for z in range(bz, bz + 8)] + \
        [(x, bz) for x in range(bx + 1, bx + 7)]
    for i, (x, z) in enumerate(gem_rnd.sample(outer, p.get("gems", 0))):
        cells[x][z] = "R" if i % 3 == 0 else "r"
    cons = [
        ("Cstr_Home", (bx + 2, bz + 6)),
        ("Cstr_StoneMine", (bx + 6, bz + 3)),
        ("Cstr_MineralHome", (bx + 1, bz + 3)),
        ("Cstr_Smithy", (bx + 5, bz + 7)),
        ("Cstr_Turret", (bx + 6, bz + 5)),
    ]
    for name, (x, z) in cons:
        if cells[x][z] == ".":
            cells[x][z] = "d"
    # Chunks by distance: the nearer ones get the new buildings, the farthest the graves.
    others = sorted([(cx, cz) for cx in range(W) for cz in range(L) if (cx, cz) != (sx, sz)],
                    key=lambda c: (far(*c), rnd.random()))
    graves = others[-p["graves"]:]
    free = others[:-p["graves"]]
    slots = iter(free)

    def place(kind, chunk, lx=4, lz=4):
        x, z = chunk[0] * S + lx, chunk[1] * S + lz
        if cells[x][z] in ".#,":
            cells[x][z] = "d"
        cons.append((kind, (x, z)))
        return len(cons) - 1

    for kind in p["extra"]:
        if kind == "portals":
            a, b = next(slots), next(slots)
            ia = place("Cstr_Portal", a, 3, 3)
            ib = place("Cstr_Portal", b, 3, 3)
            cons[ia] = cons[ia] + (ib,)
            cons[ib] = cons[ib] + (ia,)
        else:
            place(kind, next(slots))
    # Further turrets in the nearest chunks, at another spot of the chunk.
    for i in range(p["turrets"] - 1):
        place("Cstr_Turret", free[i], 5, 2)
    # Grass tufts on dirt and stone cells of the far chunks.
    for _ in range(p["grass"]):
        cx, cz = rnd.choice(free)
        x, z = cx * S + rnd.randrange(1, S - 1), cz * S + rnd.randrange(1, S - 1)
        if cells[x][z] in "ds" and all((x, z) != c[1] for c in cons):
            cells[x][z] = ","
    # Graves stand in an open clearing of their own chunk, kept in sight.
    gl = []
    for (cx, cz) in graves:
        gx, gz = cx * S + 4, cz * S + 4
        for x in range(gx - 1, gx + 2):
            for z in range(gz - 1, gz + 2):
                cells[x][z] = "."
        gl.append((gx, gz))
    # The wall.
    for x in range(X):
        for z in range(Z):
            if x in (0, X - 1) or z in (0, Z - 1):
                cells[x][z] = "#"
    rows = ["".join(r) for r in cells]

    chunk_grid = []
    for cx in range(W):
        for cz in range(L):
            if (cx, cz) == (sx, sz) or (cx, cz) in graves:
                chunk_grid.append({"available": True, "cost": 0})
            else:
                d = far(cx, cz)
                chunk_grid.append({"available": False, "cost": int(p["price"] * (0.7 + 0.45 * d) // 10 * 10)})

    # Waves: a hit-point budget growing wave by wave, spent on the kinds the level knows (newer
    # kinds join later waves); bosses lead the last waves.
    kinds = p["kinds"]
    waves = []
    weights_total = 0
    for i in range(p["waves"]):
        budget = p["hp0"] * p["grow"] ** i
        pool = kinds[: max(2, round(len(kinds) * (i + 1) / p["waves"]))]
        subs = []
        last = i == p["waves"] - 1
        bosses = p.get("bosses", [])
        if bosses and i >= p["waves"] - len(bosses):
            boss = bosses[i - (p["waves"] - len(bosses))] if not last else bosses[-1]
            if last and len(bosses) > 1:
                for bi, b in enumerate(bosses):
                    subs.append({"grave": bi % len(gl), "startTime": 8 + 6 * bi, "interval": 1, "type": b, "num": 1})
                    budget -= HP[b] * 0.5
            else:
                subs.append({"grave": 0, "startTime": 8, "interval": 1, "type": boss, "num": 1})
                budget -= HP[boss] * 0.5
        newest = pool[-1]
        picks = [newest] + rnd.sample(pool[:-1], min(len(pool) - 1, 2))
        if p.get("tough") and len(pool) > 2:
            # A level that tests the upgrades: each wave also brings the toughest kind it knows.
            toughest = max(pool[:-1], key=lambda k: HP[k])
            if toughest not in picks:
                picks[-1] = toughest
        for j, k in enumerate(picks):
            share = budget / len(picks)
            num = max(1, min(16, round(share / HP[k])))
            subs.append({"grave": (i + j) % len(gl), "startTime": 1 + 3 * j, "interval": round(max(1.2, 6.0 - num * 0.4), 1),
                         "type": k, "num": num})
        weight = 1 if i < p["waves"] - 2 else 2
        weights_total += weight
        value = int(40 + 20 * i + 8 * n)
        war = int(50 + 30 * i + 10 * n)
        reward = [] if last else ([{"resType": "COIN", "minAmount": value, "maxAmount": value}] if i % 2 == 0 else []) + \
            [{"resType": "WARCOIN", "minAmount": war, "maxAmount": war}]
        waves.append({"onlyManually": False, "waveInterval": p["interval"] + (p.get("first", 30) if i == 0 else 0), "weight": weight,
                      "timeScore": int(80 + 15 * i + 10 * n), "reward": reward,
                      "overallValue": value, "overallWarValue": war, "subWaves": subs})

    # A kind of the level that no wave has drawn joins the last wave in a small group.
    used = {s["type"] for w in waves for s in w["subWaves"]}
    for k in kinds:
        if k not in used:
            waves[-1]["subWaves"].append({"grave": len(waves[-1]["subWaves"]) % len(gl), "startTime": 12,
                                          "interval": 3, "type": k, "num": 2})

    # Score: integrity dominates (200 points for buildings kept whole through every counted wave, the
    # last wave's share is never counted), then the time score and the coins; war coins are for
    # spending and count little. "good" is the score of a good run on this level (the scripted player's,
    # less a twentieth): it earns 3 stars; a win with half the integrity and half the time score earns 1.
    good = p["good"]
    mp = {
        "type": "Map", "length": L, "width": W, "sideLen": S,
        "chunkGo": {"template": "Chunk"}, "darkBlock": {"template": "DarkBlock"},
        "playerLoc": [bx + 3, 0, bz + 3], "floorMat1": "floorLight", "floorMat2": "floorDark",
        "SightPoint": [[x, 0, z] for (x, z) in gl], "totalIntegrity": 0,
        "integrityParam": round(200 / (weights_total - waves[-1]["weight"]), 2), "advanceTimeParam": 0.5,
        "coinExp": 0.5, "coinFactor": 2, "warCoinExp": 0.5, "warCoinFactor": 1,
        "Score2Star": round(3 / good, 5),
    }
    constructions = []
    for c in cons:
        o = {"kind": c[0], "template": TEMPLATE[c[0]], "location": [c[1][0], 0, c[1][1]]}
        if len(c) > 2:
            o["pair"] = c[2]
        constructions.append(o)
    lf = {
        "type": "LevelFile", "floorTemplate": {"template": "Floor"}, "blockTemplate": {"template": "Block"},
        "chestTemplate": {"template": "PreChest"}, "hintTemplate": {"template": "ChunkHint"},
        "chunkGrid": chunk_grid, "rows": rows, "blockOverrides": {},
        "constructions": constructions,
        "graves": [{"kind": "Cstr_Grave", "template": "Grave", "location": [x, 0, z]} for (x, z) in gl],
    }
    return {"name": f"level_{n}", "objects": [
        {"name": "Map", "components": [mp, lf]},
        {"name": "EnemyManager", "components": [{"type": "EnemyManager", "waves": waves}]},
        {"template": "CstrUnlockManager"},
    ]}


# ---- The map view's camera limits (kept apart from the level plans above) ----
# The map camera looks down at the pitch and through the field of view of the main scene's map
# camera; the limits frame a landscape screen (16:9, the framing the desktop camera backs away from
# on narrower screens). A map that fits in one view may be panned only while all of it stays in
# view; a larger one may be panned until the view's edge passes the map's edge by one cell, so
# every part of it can be looked at and the view never drifts off it.
CAM_ASPECT = 16 / 9
CAM_MAX_HEIGHT = 72   # higher, and a cell shrinks to a few pixels: larger maps are panned instead
CAM_FIT_SLACK = 1.15  # a map that fits is seen with a little ground around it


def _read_jsonc(path):
    with open(path, encoding="utf-8") as f:
        text = "\n".join(line for line in f.read().splitlines() if not line.lstrip().startswith("//"))
    return json.loads(text)


def camera_view():
    """(pitch, vertical field of view) of the map camera in degrees, and the world units of a cell."""
    main = _read_jsonc(os.path.join("data", "scenes", "main.json"))
    cam = next(c["mapCam"] for o in main["objects"] for c in o.get("components", []) if c.get("type") == "MainCamera")
    manager = _read_jsonc(os.path.join("data", "templates", "managers", "GameManager.json"))
    unit = next(c["lenUnit"] for c in manager["components"] if c.get("type") == "LevelManager")
    return cam["eulerAngles"][0], cam["fieldOfView"], unit


def map_camera(cells_x, cells_z, view=None):
    """The mapCamera limits of a map of cells_x by cells_z cells whose first cell's corner is at the origin."""
    import math
    pitch, fov, unit = view or camera_view()
    half = math.radians(fov / 2)
    low, high = math.radians(pitch + fov / 2), math.radians(pitch - fov / 2)
    size_x, size_z = cells_x * unit, cells_z * unit
    # Per unit of height: how far ahead the near and far edges of the view meet the ground, and the
    # half width of the view along its near edge (its narrowest).
    near, far = 1 / math.tan(low), 1 / math.tan(high)
    half_w = math.sin(half) * CAM_ASPECT / math.sin(low)
    fit = max(size_x / (2 * half_w), size_z / (far - near))
    h = min(CAM_MAX_HEIGHT, math.ceil(fit * CAM_FIT_SLACK))
    hw, n, f = half_w * h, near * h, far * h

    def span(lo_fit, hi_fit, lo_pan, hi_pan, fits):
        lo, hi = (lo_fit, hi_fit) if fits else (lo_pan, hi_pan)
        # Rounded inwards to half units, so the rounding never lets the view past what was worked out.
        lo, hi = math.ceil(lo * 2) / 2, math.floor(hi * 2) / 2
        if lo > hi:
            lo = hi = round((lo + hi) / 2 * 2) / 2
        return lo, hi

    x0, x1 = span(size_x - hw, hw, hw - unit, size_x - hw + unit, 2 * hw >= size_x)
    z0, z1 = span(size_z - f, -n, -n - unit, size_z - f + unit, f - n >= size_z)
    return {"xMin": x0, "xMax": x1, "zMin": z0, "zMax": z1, "height": h}


def with_map_camera(scene):
    """Gives the scene's level file the map camera limits that fit its map."""
    comps = scene["objects"][0]["components"]
    mp = next(c for c in comps if c["type"] == "Map")
    lf = next(c for c in comps if c["type"] == "LevelFile")
    lf["mapCamera"] = map_camera(mp["width"] * mp["sideLen"], mp["length"] * mp["sideLen"])
    return scene


def dump(scene):
    # One row of the map per line, so that the layout reads as a picture in the file.
    text = json.dumps(scene, ensure_ascii=False, indent=1)
    return text + "\n"


if __name__ == "__main__":
    for n, p in PLANS.items():
        path = os.path.join("data", "scenes", f"level_{n}.json")
        with open(path, "w", encoding="utf-8") as f:
            f.write(dump(with_map_camera(build(n, p))))
        print("wrote", path)
