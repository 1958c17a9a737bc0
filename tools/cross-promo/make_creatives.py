#!/usr/bin/env python3
"""Draws the house-ad creatives of the maker's four promoted apps into content/server/files/CrossPromo/ and writes
the title data that serves them, content/server/title-data/cross-promo.json ("CrossPromoWaterfalls").

Per app, in its own colour (mixed from tools/ui-art/palette.sh): interstitial videos 1280x720 and 720x1280 (6 s) and
rewarded ones (10 s), each with its host page in both orientations; banners as animated GIFs 640x100 and 320x50; an
embedded square video 512x512 (5 s); an animated GIF icon 128x128 whose frames have different delays and PNG icons of
192 and 96 pixels; the game's placement pictures placements/<app>_<view>.png with their "_sd" variants. Also a
split-screen interstitial page for two apps, templates/banner-container.html, pages/more-games.html (every picture
inline, so the page needs nothing else) and manifest.json, which lists every file with its kind, size, duration,
frames, delays and its app's colour. Flat colours and shapes keep the folder small.

Needs Python 3, ImageMagick 6 (convert), ffmpeg (its built-in mpeg4 encoder) and gifsicle; nothing else needs them:
the output is committed. Run it again after a change:

    python3 tools/cross-promo/make_creatives.py
"""
import base64
import json
import os
import re
import shutil
import subprocess
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUT = os.path.join(ROOT, "content", "server", "files", "CrossPromo")
TITLE_DATA = os.path.join(ROOT, "content", "server", "title-data", "cross-promo.json")
FONT = os.path.join(ROOT, "content", "Resources", "Fonts", "DejaVuSans-Bold.ttf")
PALETTE = os.path.join(ROOT, "tools", "ui-art", "palette.sh")
# Files of the folder that this tool does not make: the download tests use them.
KEPT = {"clip.mp4", "more_games.html"}

TITLE_ID = "com.nembrik.halvessa"
TRACK = "/CrossPromo/Track/"
STORE = "https://play.google.com/store/apps/details?id="
# Every macro the client fills, each in a parameter of its own.
MACROS = "src={SOURCE_APP_ID}&c={CAMPAIGN_ID}&cr={CREATIVE_ID}&name={CREATIVE_NAME}&model={DEVICE_MODEL}&region={REGION}&gaid={GAID}&os={OS_VERSION}"
VIEWS = {"start": (1024, 576), "menu": (640, 320)}


def palette():
    colours = dict(re.findall(r"^([A-Z]+)='(#[0-9A-Fa-f]{6})'", open(PALETTE).read(), re.M))
    return {name.lower(): value.upper() for name, value in colours.items()}


def mix(a, b, p):
    """a moved p per cent of the way to b, as palette.sh's mix."""
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5)]
    return "#" + "".join("%02X" % ((x * (100 - p) + y * p) // 100) for x, y in zip(ca, cb))


P = palette()
APPS = [
    # id, name, colour name, colour (mixed from the palette)
    ("tidewatertiles", "Tidewater Tiles", "teal", mix(mix(P["cyan"], P["green"], 40), "#000000", 35)),
    ("orbitbakery", "Orbit Bakery", "orange", mix(P["gold"], P["red"], 45)),
    ("mosskart", "Moss Kart", "green", P["green"]),
    ("glintquarry", "Glint Quarry", "violet", mix(P["blue"], P["red"], 45)),
]


def package(app):
    return "com.nembrik." + app


def tool(*names):
    for name in names:
        for folder in os.environ.get("PATH", "").split(os.pathsep) + ["/usr/bin"]:
            path = os.path.join(folder, name)
            if os.access(path, os.X_OK):
                try:
                    version = subprocess.run([path, "-version"], capture_output=True, text=True).stdout
                except OSError:
                    continue
                # A stand-in named convert prints a sentence about ImageMagick, not its version.
                if name != "convert" or version.startswith("Version: ImageMagick"):
                    return path
    sys.exit("needs %s: apt-get install imagemagick ffmpeg gifsicle" % " or ".join(names))


CONVERT = tool("convert")
FFMPEG = tool("ffmpeg")
GIFSICLE = shutil.which("gifsicle") or sys.exit("needs gifsicle: apt-get install gifsicle")
STRIP = ["-strip", "-define", "png:exclude-chunks=date,time"]
manifest = []


def run(*args):
    subprocess.run(list(args), check=True, capture_output=True)


def out(rel):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    return path


def record(rel, kind, app=None, **extra):
    entry = {"file": rel, "kind": kind, "app": package(app[0]) if app else None, "colour": app[3] if app else None,
             "size": os.path.getsize(os.path.join(OUT, rel))}
    entry.update(extra)
    manifest.append(entry)


def ffhex(colour):
    return "0x" + colour[1:]


def video(rel, app, width, height, seconds, kind):
    """The app's colour, its name, a navy bar sweeping across and a cream disc bouncing: flat shapes that compress well."""
    _, name, _, colour = app
    size = max(24, min(width, height) // 10)
    vf = ",".join([
        "drawbox=x='mod(t*%d\\,%d)':y=%d:w=%d:h=%d:color=%s:t=fill" % (width // 3, width, height * 3 // 4, width // 5, height // 20, ffhex(P["navy"])),
        "drawbox=x=%d:y='%d+%d*abs(sin(t*2))':w=%d:h=%d:color=%s:t=fill" % (width // 2 - size // 2, height // 12, height // 8, size, size, ffhex(P["cream"])),
        "drawtext=fontfile=%s:text='%s':fontcolor=%s:fontsize=%d:x=(w-text_w)/2:y=h/2-text_h" % (FONT, name, ffhex(P["cream"]), size),
        "drawtext=fontfile=%s:text='%%{eif\\:%d-t\\:d}':fontcolor=%s:fontsize=%d:x=w-text_w-%d:y=%d" % (FONT, seconds, ffhex(P["navy"]), size // 2, size // 2, size // 2),
    ])
    run(FFMPEG, "-y", "-loglevel", "error", "-f", "lavfi", "-i", "color=c=%s:s=%dx%d:r=24:d=%d" % (ffhex(colour), width, height, seconds),
        "-vf", vf, "-c:v", "mpeg4", "-q:v", "6", "-pix_fmt", "yuv420p", "-an", "-map_metadata", "-1",
        "-fflags", "+bitexact", "-flags:v", "+bitexact", out(rel))
    record(rel, kind, app, width=width, height=height, duration=seconds, frames=seconds * 24, fps=24)


def picture(rel, app, width, height, kind, label=True):
    """A flat picture: the app's colour, a navy band, a cream disc and the app's name."""
    _, name, _, colour = app
    r = min(width, height) // 5
    cx = width // 16 + r
    args = [CONVERT, "-size", "%dx%d" % (width, height), "xc:" + colour,
            "-fill", P["navy"], "-draw", "rectangle 0,%d %d,%d" % (height * 4 // 5, width, height),
            "-fill", P["cream"], "-draw", "circle %d,%d %d,%d" % (cx, height * 2 // 5, cx + r, height * 2 // 5)]
    if label:
        args += ["-font", FONT, "-fill", P["cream"], "-pointsize", str(max(10, height // 9)), "-gravity", "east",
                 "-annotate", "+%d-%d" % (width // 14, height // 10), name]
    run(*(args + STRIP + ["PNG32:" + out(rel)]))
    record(rel, kind, app, width=width, height=height)


def icon_png(rel, app, size):
    _, name, _, colour = app
    run(CONVERT, "-size", "%dx%d" % (size, size), "xc:" + colour,
        "-fill", P["cream"], "-draw", "roundrectangle %d,%d %d,%d %d,%d" % (size // 4, size // 4, size * 3 // 4, size * 3 // 4, size // 10, size // 10),
        "-fill", colour, "-font", FONT, "-pointsize", str(size // 3), "-gravity", "center", "-annotate", "+0+0", name[0],
        *STRIP, "PNG32:" + out(rel))
    record(rel, "icon", app, width=size, height=size)


def gif(rel, app, width, height, delays, kind, frame):
    """An animated GIF of len(delays) frames (delays in hundredths of a second), each drawn by frame(i)."""
    args = [CONVERT]
    for i, delay in enumerate(delays):
        args += ["-delay", str(delay), "("] + frame(i) + [")"]
    tmp = out(rel) + ".tmp.gif"
    run(*(args + ["-loop", "0", tmp]))
    run(GIFSICLE, "-O2", "--colors", "32", tmp, "-o", out(rel))
    os.remove(tmp)
    record(rel, kind, app, width=width, height=height, frames=len(delays), delays=[d * 10 for d in delays])


def banner(rel, app, width, height, kind):
    _, name, _, colour = app
    def frame(i):
        x = (width // 6) * i
        return ["-size", "%dx%d" % (width, height), "xc:" + colour, "-fill", P["navy"],
                "-draw", "rectangle %d,0 %d,%d" % (x, x + width // 8, height),
                "-font", FONT, "-fill", P["cream"], "-pointsize", str(height * 2 // 5), "-gravity", "center", "-annotate", "+0+0", name]
    gif(rel, app, width, height, [25] * 6, kind, frame)


def icon_gif(rel, app, size):
    _, name, _, colour = app
    def frame(i):
        inset = size // 4 + (i % 2) * size // 16
        return ["-size", "%dx%d" % (size, size), "xc:" + colour, "-fill", [P["cream"], P["navy"], P["cream"], P["gold"]][i],
                "-draw", "roundrectangle %d,%d %d,%d 8,8" % (inset, inset, size - inset, size - inset)]
    gif(rel, app, size, size, [60, 15, 30, 90], "icon", frame)


def data_uri(rel):
    return "data:image/png;base64," + base64.b64encode(open(os.path.join(OUT, rel), "rb").read()).decode("ascii")


def write(rel, text, kind, app=None, **extra):
    with open(out(rel), "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    record(rel, kind, app, **extra)


HOST_PAGE = """<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>{name}</title>
<style>
  html, body {{ margin: 0; height: 100%; background: {navy}; }}
  video {{ width: 100%; height: 100%; object-fit: contain; }}
</style>
</head>
<body data-close-after="{close}" data-reward-after="{reward}" data-orientation="{orientation}">
<video id="main_video" src="$asset_path_0$" autoplay muted playsinline></video>
<script>
  // The player removes this call when it shows the page, so the video plays on.
  function pauseMain() {{ document.getElementById('main_video').pause(); }}
  document.addEventListener('visibilitychange', function () {{ if (document.hidden) pauseMain(); }});
</script>
</body>
</html>
"""


def host_page(rel, app, orientation, close, reward, kind):
    write(rel, HOST_PAGE.format(name=app[1], navy=P["navy"], close=close, reward=reward, orientation=orientation), kind, app,
          closeAfter=close, rewardAfter=reward)


def split_page(rel, first, second):
    halves = "\n".join(
        '<a class="half" data-platform-id="{id}" data-links="{store}" style="background: {colour}"><img alt="{name}" src="{pic}"><span>{name}</span></a>'.format(
            id=package(app[0]), store=STORE + package(app[0]), colour=app[3], name=app[1], pic=data_uri("icons/%s_192.png" % app[0]))
        for app in (first, second))
    write(rel, """<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>{a} and {b}</title>
<style>
  html, body {{ margin: 0; height: 100%; display: flex; font-family: sans-serif; }}
  .half {{ flex: 1; display: flex; flex-direction: column; align-items: center; justify-content: center; color: {cream}; text-decoration: none; }}
</style>
</head>
<body data-close-after="3" data-reward-after="0">
{halves}
</body>
</html>
""".format(a=first[1], b=second[1], cream=P["cream"], halves=halves), "split-page", None, apps=[package(first[0]), package(second[0])])


def more_games(rel):
    items = "\n".join(
        '  <li data-platform-id="{id}" style="background: {colour}"><img alt="" src="{pic}"><span>{name}</span></li>'.format(
            id=package(app[0]), colour=app[3], name=app[1], pic=data_uri("icons/%s_96.png" % app[0]))
        for app in APPS)
    write(rel, """<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<title>More games</title>
<style>
  body {{ margin: 0; font-family: sans-serif; background: {navy}; color: {cream}; }}
  ul {{ list-style: none; margin: 0; padding: 1em; }}
  li {{ display: flex; align-items: center; gap: 1em; margin: 0.5em 0; padding: 0.5em; border-radius: 12px; }}
</style>
</head>
<body>
<ul>
{items}
</ul>
</body>
</html>
""".format(navy=P["navy"], cream=P["cream"], items=items), "more-games-page", None, apps=[package(a[0]) for a in APPS])


def banner_container(rel):
    write(rel, """<!DOCTYPE html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<style>
  html, body { margin: 0; height: 100%; overflow: hidden; }
  #main_video { width: 100%; height: 100%; object-fit: contain; }
</style>
</head>
<body>
<img id="main_video" src="$asset_path_0$" alt="">
</body>
</html>
""", "template")


def draw():
    for name in os.listdir(OUT) if os.path.isdir(OUT) else []:
        if name not in KEPT:
            path = os.path.join(OUT, name)
            shutil.rmtree(path) if os.path.isdir(path) else os.remove(path)
    for app in APPS:
        a = app[0]
        icon_png("icons/%s_192.png" % a, app, 192)
        icon_png("icons/%s_96.png" % a, app, 96)
        icon_gif("icons/%s_icon.gif" % a, app, 128)
        banner("banners/%s_hd.gif" % a, app, 640, 100, "banner")
        banner("banners/%s_sd.gif" % a, app, 320, 50, "banner")
        video("videos/%s_square.mp4" % a, app, 512, 512, 5, "embedded-video")
        for unit, seconds, close, reward in (("interstitial", 6, 3, 0), ("rewarded", 10, 10, 10)):
            for orientation, (w, h) in (("landscape", (1280, 720)), ("portrait", (720, 1280))):
                video("videos/%s_%s_%s.mp4" % (a, unit, orientation), app, w, h, seconds, unit + "-video")
                host_page("pages/%s_%s_%s.html" % (a, unit, orientation), app, orientation, close, reward, unit + "-page")
        for view, (w, h) in VIEWS.items():
            picture("placements/%s_%s.png" % (a, view), app, w, h, "placement")
            picture("placements/%s_%s_sd.png" % (a, view), app, w // 2, h // 2, "placement")
    split_page("pages/split_%s_%s.html" % (APPS[0][0], APPS[1][0]), APPS[0], APPS[1])
    banner_container("templates/banner-container.html")
    more_games("pages/more-games.html")
    for name in sorted(KEPT):
        record(name, "download-test")
    manifest.sort(key=lambda e: e["file"])
    with open(out("manifest.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump({"apps": [{"productId": package(a), "productName": n, "colourName": c, "colour": v} for a, n, c, v in APPS],
                   "files": manifest}, f, indent=1)
        f.write("\n")


# ---- The title data that serves them.

def track(kind, creative):
    return {"uri": "%s%s/%s?%s" % (TRACK, kind, creative, MACROS), "method": "GET", "openInForeground": False}


def tracking(creative):
    return {"onClick": [track("click", creative)], "onImpression": [track("impression", creative)]}


def asset(rel, fmt, asset_id, original, split=False):
    return {"url": "CrossPromo/" + rel, "adUnitFormat": fmt, "assetId": asset_id, "originalName": original,
            "isSplitScreen": split, "isMoreGames": False}


def item(app, unit, assets):
    creative = "%s_%s" % (app[0], unit)
    return {"productId": package(app[0]), "creativeId": creative, "creativeName": "%s %s" % (app[1], unit),
            "deeplink": "", "assets": assets, "analytics": tracking(creative)}


def unit_items(unit, app):
    a, name = app[0], app[1]
    if unit == "banner":
        return item(app, unit, [asset("banners/%s_hd.gif" % a, "hdBannerFormat", a + "_banner_hd", name + " banner.gif"),
                                asset("banners/%s_sd.gif" % a, "sdBannerFormat", a + "_banner_sd", name + " banner sd.gif")])
    if unit == "embedded":
        return item(app, unit, [asset("videos/%s_square.mp4" % a, "hdEmbeddedFormat", a + "_square", name + " square.mp4")])
    if unit == "interactiveIcons":
        return item(app, unit, [asset("icons/%s_icon.gif" % a, "gifInteractiveIconFormat", a + "_icon", name + " icon.gif"),
                                asset("icons/%s_192.png" % a, "bigInteractiveIconsFormat", a + "_icon_192", name + " icon 192.png"),
                                asset("icons/%s_96.png" % a, "smallInteractiveIconsFormat", a + "_icon_96", name + " icon 96.png")])
    html, vid = ("htmlInterstitialFormat", "videoInterstitialFormat") if unit == "interstitial" else ("htmlRewardedFormat", "videoRewardedFormat")
    assets = []
    for orientation, suffix in (("landscape", "Landscape"), ("portrait", "")):
        assets.append(asset("pages/%s_%s_%s.html" % (a, unit, orientation), html + suffix, "%s_%s_page_%s" % (a, unit, orientation), "%s %s page.html" % (name, orientation)))
        assets.append(asset("videos/%s_%s_%s.mp4" % (a, unit, orientation), vid + suffix, "%s_%s_%s" % (a, unit, orientation), "%s %s.mp4" % (name, orientation)))
    return item(app, unit, assets)


def split_item():
    first, second = APPS[0], APPS[1]
    rel = "pages/split_%s_%s.html" % (first[0], second[0])
    creative = "split_%s_%s" % (first[0], second[0])
    return {"productId": package(first[0]), "creativeId": creative, "creativeName": "%s and %s" % (first[1], second[1]), "deeplink": "",
            "assets": [asset(rel, "htmlInterstitialFormatLandscape", creative + "_landscape", "split landscape.html", split=True),
                       asset(rel, "htmlInterstitialFormat", creative + "_portrait", "split portrait.html", split=True)],
            "analytics": tracking(creative)}


SELECTORS = {
    "interstitial": {"defaultPattern": "cm", "timeoutMs": 15000},
    "rewarded": {"defaultPattern": "mcm", "timeoutMs": 15000},
    "banner": {"defaultPattern": "m", "timeoutMs": 15000},
}


def queue(units, extra=None):
    result = []
    for unit in units:
        entries = [unit_items(unit, app) for app in APPS] + (extra or {}).get(unit, [])
        result.append({"adUnit": unit, "selectorData": SELECTORS.get(unit), "queue": entries})
    return result


def title_data():
    every = ["banner", "embedded", "interstitial", "rewarded", "interactiveIcons"]
    apps = [{"productId": package(a), "productName": n,
             "googlePlay": {"url": STORE + package(a), "bundleId": package(a), "utmSource": "halvessa_house_ads", "useDefaultPage": False, "ignoreWhitelist": False},
             "web": "https://nembrik.example/%s" % a} for a, n, _, _ in APPS]
    title = {
        "productId": TITLE_ID, "productName": "Halvessa", "waterfallId": "halvessa-house-ads-1", "apps": apps,
        "queues": {
            "default": queue(every, {"interstitial": [split_item()]}),
            "offline": queue(every),
            "menu": queue(["embedded", "interactiveIcons"]),
        },
        "moreGames": {"htmlUrl": "CrossPromo/pages/more-games.html",
                      "apps": [{"productId": package(a), "creativeId": "moregames_" + a, "analytics": tracking("moregames_" + a)} for a, _, _, _ in APPS]},
    }
    with open(TITLE_DATA, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"CrossPromoWaterfalls": title}, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    draw()
    title_data()
    total = sum(e["size"] for e in manifest)
    print("%d files, %.1f MB in %s; title data in %s" % (len(manifest), total / 1e6, OUT, TITLE_DATA))
