"""Writes content/server/files/CrossPromo/clip.mp4: a minimal ISO media file (an ftyp and an empty mdat box).

Nothing in the game decodes videos; the creative only has to be served as video/mp4 and cached.
Run: python3 tools/pictures/make_clip.py
"""
import pathlib
import struct

out = pathlib.Path(__file__).resolve().parents[2] / "content" / "server" / "files" / "CrossPromo" / "clip.mp4"
ftyp = b"isom" + struct.pack(">I", 512) + b"isomiso2mp41"
data = struct.pack(">I", 8 + len(ftyp)) + b"ftyp" + ftyp + struct.pack(">I", 8) + b"mdat"
out.parent.mkdir(parents=True, exist_ok=True)
out.write_bytes(data)
print(f"wrote {out} ({len(data)} bytes)")
