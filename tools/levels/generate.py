#!/usr/bin/env python3
"""Writes the Forest levels (content/Resources/Levels/Forest*.json) and the skillshot levels from the course kit.

Each level is a chain of 4 x 4 kit tiles; the generator places them, closes the open ends, puts six spawn points on
the first tile, a catch floor under everything, the level's elements, and an AI zone graph with one zone per tile.
Baked lighting is not written here: run the baker afterwards (see README.md). A level file that already holds a bake
keeps it only while its geometry is unchanged; the validator says when to bake again.

    python3 tools/levels/generate.py
"""
import json
import math
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
LEVELS = os.path.join(ROOT, "content", "Resources", "Levels")
CANYON_LEVELS = os.path.join(ROOT, "content", "Packs", "arena-canyon", "Resources", "Levels")
KIT = "Resources/Course/"

CONFIG = os.path.join(ROOT, "content", "Resources", "Core", "config.json")
INTRO_PATHS = os.path.join(ROOT, "content", "Resources", "Configs", "IntroCameraPathsConfig.json")
CAMERAS = []

# The spawns' row on the first tile.
SPAWN_Z = -1.5

# How far Forest01's sliding block travels either side of the lane's middle.
BLOCK_X = 0.9

# The ball's radius: its centre's height over the ground at rest.
BALL_RADIUS = 0.15

# Flag bits of the zone types.
RAMP, MOVING, ROTATING, HOLE = 1, 2, 4, 8


def yaw_vec(yaw, x, z):
    """A local (x, z) offset of a piece turned by yaw degrees, in level space."""
    r = math.radians(yaw)
    return (round(x * math.cos(r) + z * math.sin(r), 4), round(-x * math.sin(r) + z * math.cos(r), 4))


class Level:
    def __init__(self, name):
        self.name = name
        self.children = []
        self.zones = []
        self.ids = set()

    def piece(self, template, ident, pos, yaw=0, name=None, overrides=None, components=None):
        assert ident not in self.ids, ident
        self.ids.add(ident)
        child = {"template": KIT + template, "id": ident}
        if name:
            child["name"] = name
        child["transform"] = {"position": list(pos)}
        if yaw:
            child["transform"]["rotation"] = [0, yaw, 0]
        if overrides:
            child["overrides"] = overrides
        if components:
            child["components"] = components
        self.children.append(child)
        return child

    def cap(self, ident, pos, yaw):
        """A border closing an open end of the track; yaw 90 runs it across x."""
        self.piece("Border", ident, pos, yaw, name="End " + ident)

    def zone(self, zid, centre, points, kind=0, to=(), obstacle=None, carried=()):
        """carried: zones a course element takes the ball to (a shortcut, which the bots' look-ahead never follows)."""
        node = {
            "id": zid,
            "centerPosition": list(centre),
            "levelElementType": kind,
            # Where the ball's centre passes: a line of sight from a ball to a point on the ground ends on the
            # ground, and the physics may count that as a hit and hide the point.
            "availablePositions": [[p[0], round(p[1] + BALL_RADIUS, 4), p[2]] for p in points],
            "neighbors": [{"neighborId": n, "cost": 1, "connectionType": "Forward"} for n in to]
            + [{"neighborId": n, "cost": 1, "connectionType": "Shortcut"} for n in carried],
        }
        if obstacle:
            node["dynamicObstacle"] = {"$ref": obstacle[0], "type": obstacle[1]}
        self.zones.append(node)

    def tile_zone(self, zid, cx, cz, across_x=True, kind=0, to=(), obstacle=None, y=0.0):
        """A zone over a tile with candidate points across it."""
        pts = [(cx + d, y, cz) if across_x else (cx, y, cz + d) for d in (-1.0, 0.0, 1.0)]
        self.zone(zid, (cx, y, cz), pts, kind, to, obstacle)

    def camera(self):
        """The level's camera focus set (one box per zone, looking at its centre) and its intro flight."""
        focus = []
        for z in self.zones:
            cx, cy, cz = z["centerPosition"]
            focus.append({"CameraFocusPosition": {"X": cx, "Y": cy, "Z": cz}, "LimitX": True, "MinX": round(cx - 2.2, 3), "MaxX": round(cx + 2.2, 3),
                          "LimitY": False, "MinY": 0, "MaxY": 0, "LimitZ": True, "MinZ": round(cz - 2.2, 3), "MaxZ": round(cz + 2.2, 3)})
        hole = next(z for z in self.zones if z["levelElementType"] == HOLE)["centerPosition"]
        xs = [z["centerPosition"][0] for z in self.zones]
        zs = [z["centerPosition"][2] for z in self.zones]
        middle = ((min(xs) + max(xs)) / 2, 0, (min(zs) + max(zs)) / 2)

        def look(frm, at):
            dx, dy, dz = at[0] - frm[0], at[1] - frm[1], at[2] - frm[2]
            yaw = math.degrees(math.atan2(dx, dz))
            pitch = math.degrees(math.atan2(-dy, math.hypot(dx, dz)))
            return [round(pitch, 2), round(yaw, 2), 0]

        above_hole = (hole[0] + 3, hole[1] + 6, hole[2] + 4)
        above_middle = (middle[0] - 4, 8, middle[2])
        behind_start = (0, 4, -5)
        points = [(above_hole, hole, 50, "InOutSine", 0.6), (above_middle, middle, 55, "InOutSine", 0), (behind_start, (0, 0, 4), 60, "Linear", 0)]
        path = {"Name": self.name + "_Intro", "CameraSpeedPerDistance": 8, "initialWait": 0.3, "finalEase": "InOutSine", "finalDurationMultiplier": 1.2,
                "CameraWaypoints": [{"Position": [round(v, 2) for v in p], "Rotation": look(p, at), "FieldOfView": fov, "Ease": ease,
                                     "PauseAfterTween": pause, "DurationMultiplier": 1} for p, at, fov, ease, pause in points]}
        return {"Name": self.name, "CameraFocusData": focus}, path

    def write(self, hole_ref="cup/trigger", skillshot_target=False, folder=LEVELS):
        spawns = {"name": "Spawns", "id": "spawns", "children": [
            {"name": f"Spawn{i}", "id": f"spawn{i}", "transform": {"position": [round(-1.25 + 0.5 * i, 2), 0.15, SPAWN_Z]}}
            for i in range(6)]}
        root = {
            "name": self.name,
            "id": "level",
            "components": [
                {"type": "Game.Match.Level", "fields": {
                    "showGizmos": True,
                    "spawnTransforms": [{"$ref": f"spawn{i}"} for i in range(6)],
                    "hole": {"$ref": hole_ref, "type": "Game.Match.Hole"},
                    "levelZoneGraph": {"levelName": self.name, "nodes": self.zones},
                    "templateLightmapData": {"$ref": "level", "type": "Game.Match.TemplateLightmapData"},
                    "DebugAI": False,
                    "DebugObjectsToHide": False,
                    "spawnPositions": [],
                }},
            ],
            "children": self.children + [spawns],
        }
        if skillshot_target:
            root["components"][0]["fields"]["skillshotTarget"] = True
        path = os.path.join(folder, self.name + ".json")
        bake = None
        if os.path.exists(path):
            old = json.load(open(path))
            comps = old["root"].get("components", [])
            bake = [c for c in comps if c["type"] in ("Game.Match.TemplateLightmapData", "Game.Match.LightmapBakeInfo")]
        root["components"] += bake or [{"type": "Game.Match.TemplateLightmapData", "fields": {"releaseShaders": True}}]
        with open(path, "w") as f:
            json.dump({"kind": "template", "format": 1, "root": root}, f, indent=2)
            f.write("\n")
        CAMERAS.append(self.camera())


def start(level):
    level.piece("Straight", "start", (0, 0, 0), name="Start")
    level.cap("back", (0, 0, -1.9), 90)
    level.tile_zone(1, 0, 0.5, to=(2,))


def catch_floor(level, x, z):
    level.piece("CatchFloor", "catch", (x, -3, z))


def waypoint(x, y, z, pause=0.0, move=0.0, clear=False):
    return {"position": [x, y, z], "pauseDuration": pause, "moveDuration": move, "moveAvailable": clear}


def tutorial():
    lv = Level("ForestTutorial")
    start(lv)
    lv.piece("Straight", "straight", (0, 0, 4), name="Straight")
    lv.piece("Corner", "corner", (0, 0, 8), name="Corner")
    lv.piece("Cup", "cup", (4, 0, 8), 90, name="Cup")
    lv.cap("end", (5.9, 0, 8), 0)
    catch_floor(lv, 2, 4)
    lv.tile_zone(2, 0, 4, to=(3,))
    lv.zone(3, (0, 0, 8), [(-0.8, 0, 8), (0, 0, 8.8), (0.6, 0, 7.4)], to=(4,))
    lv.zone(4, (4, 0, 8), [(4, 0, 8), (3.5, 0, 8), (4.4, 0, 8)], HOLE)
    lv.write()


def forest01():
    """Two straights crossed by a sliding block and a turning bar."""
    lv = Level("Forest01")
    start(lv)
    lv.piece("Straight", "lane1", (0, 0, 4), name="Lane 1")
    # The block stops 0.4 short of the rails, more than a ball: a ball resting by a rail is never pinched. Both
    # obstacles leave the bots' line of sight alone: a bot plans its shot before it waits, so where an obstacle stands
    # at the plan says nothing about where it stands when the ball passes. Their passable moments are when to shoot,
    # not when the way is clear: a ball needs up to two seconds to reach them. The block rests 2.4 s on the left,
    # out of the way of the zone's points, and only its first 0.8 s are passable.
    lv.piece("MovingBlock", "block", (-BLOCK_X, 0, 4), name="Block", overrides=[{"components": [{"type": "Game.Match.MovingObject", "fields": {
        "waypoints": [waypoint(-BLOCK_X, 0, 4, pause=0.8, move=1.4, clear=True), waypoint(-BLOCK_X, 0, 4, pause=1.6), waypoint(-BLOCK_X, 0, 4),
                      waypoint(BLOCK_X, 0, 4, pause=0.6, move=1.4), waypoint(BLOCK_X, 0, 4)],
        "ignoreCollision": True}}]}])
    lv.piece("Straight", "lane2", (0, 0, 8), name="Lane 2")
    # The bar leaves a ball beside it alone while it lies within about 30 degrees of the lane (90 degrees); shot 15 to
    # 45 degrees before that, at 30 degrees a second, a ball crosses its sweep in that span.
    lv.piece("RotatingBar", "bar", (0, 0, 8.6), name="Bar", overrides=[{"components": [{"type": "Game.Match.RotatingObject", "fields": {
        "continuousRotation": True, "continuousSpeed": 30, "rotationAxis": "Y", "ignoreCollision": True,
        "angleSegments": [{"minAngle": 60, "maxAngle": 90, "moveAvailable": True}, {"minAngle": -120, "maxAngle": -90, "moveAvailable": True}]}}]}])
    lv.piece("Cup", "cup", (0, 0, 12), name="Cup")
    lv.cap("end", (0, 0, 13.9), 90)
    catch_floor(lv, 0, 6)
    # A zone crossed by an obstacle holds its points beyond it: the bot waits for the passable moment and shoots
    # through. Points on the obstacle's own path would leave the ball where the obstacle pushes it again and again,
    # and so would centres there (a bot that sees no free point aims at its zone's centre). Past the block the lane
    # has two zones, one a side: the bar, passable when it lies along the lane, then covers only the middle, so a
    # ball beside it aims beyond the bar on its own side and never across the pivot, which the bar covers always.
    # Short of the block a ball aims past it, waiting for it.
    lv.zone(7, (0, 0.0, 3.0), [(0, 0.0, 3.0)], to=(2,))
    lv.zone(2, (1, 0.0, 5.6), [(x, 0.0, 5.4) for x in (0.4, 0.9, 1.3)], MOVING, to=(3,), obstacle=("block", "Game.Match.MovingObject"))
    lv.zone(5, (-1, 0.0, 5.6), [(x, 0.0, 5.4) for x in (-0.4, -0.9, -1.3)], to=(6,))
    # Beyond the bar's sweep (radius 1.5 about z 8.6).
    for zid, side in ((3, 1), (6, -1)):
        lv.zone(zid, (side, 0.0, 10.8), [(side * x, 0.0, 11.1) for x in (0.9, 1.3)], ROTATING, to=(4,), obstacle=("bar", "Game.Match.RotatingObject"))
    lv.zone(4, (0, 0, 12), [(0, 0, 12), (0, 0, 11.6), (0.3, 0, 12)], HOLE)
    lv.write()


def forest02():
    """A pond across the fairway, crossed by a teleporter pad."""
    lv = Level("Forest02")
    start(lv)
    lv.piece("Straight", "lane1", (0, 0, 4), name="Lane 1")
    lv.piece("Teleporter", "teleporter", (0, 0, 5.2), name="Teleporter", overrides=[{"target": "target", "transform": {"position": [0, 0.16, 7]}}])
    lv.piece("Water", "pond", (0, 0, 8), name="Pond")
    lv.piece("Straight", "lane2", (0, 0, 12), name="Lane 2")
    lv.piece("Corner", "corner", (0, 0, 16), name="Corner")
    lv.piece("Cup", "cup", (4, 0, 16), 90, name="Cup")
    lv.cap("end", (5.9, 0, 16), 0)
    catch_floor(lv, 2, 8)
    # The pond is crossed by the teleporter only: the approach leads to its pad, and the pad's zone leads on by a
    # shortcut alone, so a ball short of the pad aims at it and never over the water.
    lv.zone(2, (0, 0.0, 3.4), [(x, 0.0, 3.4) for x in (-0.6, 0.0, 0.6)], to=(6,))
    lv.zone(6, (0, 0.0, 5.2), [(0, 0, 5.2), (-0.15, 0, 5.2), (0.15, 0, 5.2)], carried=(3,))
    lv.tile_zone(3, 0, 12.4, to=(4,))
    lv.zone(4, (0, 0, 16), [(-0.8, 0, 16), (0, 0, 16.8), (0.6, 0, 15.4)], to=(5,))
    lv.zone(5, (4, 0, 16), [(4, 0, 16), (3.5, 0, 16), (4.4, 0, 16)], HOLE)
    lv.write()


def forest03():
    """A cannon on the first lane shoots balls over a pond."""
    lv = Level("Forest03")
    start(lv)
    lv.piece("Straight", "lane1", (0, 0, 4), name="Lane 1")
    lv.piece("Cannon", "cannon", (0, 0, 4.8), name="Cannon")
    lv.piece("Water", "pond", (0, 0, 8), name="Pond")
    lv.piece("Straight", "lane2", (0, 0, 12), name="Lane 2")
    lv.piece("Cup", "cup", (0, 0, 16), name="Cup")
    lv.cap("end", (0, 0, 17.9), 90)
    # Behind the tee, between the ball camera and the spawns: the camera looks through it at every round start.
    lv.piece("Arch", "arch", (0, 0, SPAWN_Z - 1.5), name="Arch")
    catch_floor(lv, 0, 8)
    # The pond is crossed by the cannon only: the approach leads to its trigger, whose zone leads on by a shortcut.
    lv.zone(2, (0, 0.0, 3.2), [(x, 0.0, 3.2) for x in (-0.6, 0.0, 0.6)], to=(5,))
    lv.zone(5, (0, 0.0, 4.8), [(0, 0, 4.8), (-0.3, 0, 4.8), (0.3, 0, 4.8)], carried=(3,))
    lv.tile_zone(3, 0, 12, to=(4,))
    lv.zone(4, (0, 0, 16), [(0, 0, 16), (0, 0, 15.6), (0.3, 0, 16)], HOLE)
    lv.write()


def forest04():
    """A wind tunnel carries balls up a ramp to a raised cup beside a lift."""
    lv = Level("Forest04")
    start(lv)
    lv.piece("Straight", "lane1", (0, 0, 4), name="Lane 1")
    lv.piece("WindTunnel", "tunnel", (0, 0, 4), name="Wind Tunnel")
    lv.piece("Slope", "slope", (0, 0, 8), name="Slope")
    lv.piece("Cup", "cup", (0, 0.6, 12), name="Cup")
    lv.cap("end", (0, 0.6, 13.9), 90)
    catch_floor(lv, 0, 6)
    lv.tile_zone(2, 0, 4, to=(3,))
    # The wind carries most balls up the slope (which rises 0.6 from z 6 to z 10), where they come to rest. The
    # ramp's zone lies at its crest, so a ball resting low on the slope is still in the zone before it and takes the
    # ramp again at full power, while one high on it putts at the cup. Points float a ball's width above the ground
    # here: a line of sight to points lower runs into the slope below the crest, and a bot that sees no point would
    # shoot at its zone's centre at full power, off the end of the course.
    lv.zone(3, (0, 0.6, 10.8), [(x, 0.75, 10.6) for x in (-0.8, 0.0, 0.8)], RAMP, to=(4,))
    lv.zone(4, (0, 0.6, 12), [(0, 0.75, 12), (0, 0.75, 11.6), (0.3, 0.75, 12)], HOLE)
    lv.write()


def target(level, ident, pos, yaw=0):
    """The skillshot target: a flat green with the scoring rings painted round a hole that takes no ball."""
    level.piece("Target", ident, pos, yaw, name="Target")


def skillshot01(name="ForestSkillshot01", folder=LEVELS):
    """A skillshot up a slope onto a raised target."""
    lv = Level(name)
    start(lv)
    lv.piece("Slope", "slope", (0, 0, 4), name="Slope")
    target(lv, "target", (0, 0.6, 8))
    lv.cap("end", (0, 0.6, 9.9), 90)
    catch_floor(lv, 0, 4)
    lv.zone(2, (0, 0.6, 6.8), [(x, 0.6, 6.8) for x in (-0.6, 0.0, 0.6)], RAMP, to=(3,))
    lv.zone(3, (0, 0.6, 8), [(0, 0.6, 8), (0, 0.6, 7.6), (0.3, 0.6, 8)], HOLE)
    lv.write("target/target", skillshot_target=True, folder=folder)


def skillshot02():
    """A skillshot round a bend: the ball runs off the corner's back rail onto the target."""
    lv = Level("ForestSkillshot02")
    start(lv)
    lv.piece("Corner", "corner", (0, 0, 4), name="Corner")
    target(lv, "target", (4, 0, 4), 90)
    lv.cap("end", (5.9, 0, 4), 0)
    catch_floor(lv, 2, 2)
    lv.zone(2, (0, 0, 4), [(-0.8, 0, 4), (0, 0, 4.8), (0.6, 0, 3.4)], to=(3,))
    lv.zone(3, (4, 0, 4), [(4, 0, 4), (3.5, 0, 4), (4.4, 0, 4)], HOLE)
    lv.write("target/target", skillshot_target=True)


def skillshot03():
    """A skillshot down a lane to a real cup: the one skillshot whose ball can drop in, which scores best."""
    lv = Level("ForestSkillshot03")
    start(lv)
    lv.piece("Straight", "lane", (0, 0, 4), name="Lane")
    lv.piece("Cup", "cup", (0, 0, 8), name="Cup")
    lv.cap("end", (0, 0, 9.9), 90)
    catch_floor(lv, 0, 4)
    lv.tile_zone(2, 0, 4, to=(3,))
    lv.zone(3, (0, 0, 8), [(0, 0, 8), (0, 0, 7.6), (0.3, 0, 8)], HOLE)
    lv.write()


def _elements(text, begin):
    """The spans of the top-level elements of the JSON array whose "[" is at text[begin], and the index of its "]"."""
    spans, depth, quoted, escape, first = [], 0, False, False, None
    for i in range(begin, len(text)):
        c = text[i]
        if quoted:
            quoted = not (c == '"' and not escape)
            escape = c == "\\" and not escape
            continue
        if c == '"':
            quoted = True
            first = i if first is None and depth == 1 else first
        elif c in "[{":
            depth += 1
            if depth == 2 and first is None:
                first = i
        elif c in "]}":
            if depth == 1:
                if first is not None:
                    spans.append((first, i))
                return spans, i
            depth -= 1
        elif c == "," and depth == 1:
            spans.append((first, i))
            first = None
        elif depth == 1 and first is None and not c.isspace():
            first = i


def _replace_entries(path, key, entries):
    """Replaces, in the JSON array under the first "key" of the file, the entries named like the given ones and adds
    the rest at its end, leaving the other entries and the rest of the file as they are."""
    names = {e["Name"] for e in entries}
    with open(path) as f:
        text = f.read()
    at = text.index('"' + key + '"')
    begin = text.index("[", at)
    spans, close = _elements(text, begin)
    kept = [text[a:b].rstrip().rstrip(",").rstrip() for a, b in spans]
    kept = [k for k in kept if json.loads(k)["Name"] not in names]
    line = text[text.rindex("\n", 0, at) + 1:at]
    unit = "\t" if line.startswith("\t") else "  "
    indent = line + unit
    fresh = [json.dumps(e, indent=unit).replace("\n", "\n" + indent) for e in entries]
    text = text[:begin] + "[\n" + indent + (",\n" + indent).join(kept + fresh) + "\n" + line + text[close:]
    json.loads(text)
    with open(path, "w") as f:
        f.write(text)


def write_cameras():
    """Puts the levels' focus sets into the "CameraFocusConfig" node and their intro flights into the intro paths asset."""
    _replace_entries(CONFIG, "CameraFocusDatas", [focus for focus, _ in CAMERAS])
    _replace_entries(INTRO_PATHS, "CameraPaths", [path for _, path in CAMERAS])


if __name__ == "__main__":
    for make in (tutorial, forest01, forest02, forest03, forest04, skillshot01, skillshot02, skillshot03):
        make()
    # The premium stake's level comes with the canyon's pack, so its tab needs the download first.
    skillshot01("CanyonSkillshot01", CANYON_LEVELS)
    if os.path.exists(INTRO_PATHS):
        write_cameras()
