"""shelf_data.py FOLDER: a shelf of 200 kept slimes, each with a thumbnail of its own so every jar is a texture of its own."""
import json, sys, uuid, zlib, struct, datetime
folder = sys.argv[1]
def png(r, g, b):
    raw = b"".join(b"\0" + bytes([r, g, b, 255]) * 192 for _ in range(192))
    chunk = lambda kind, body: struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", 192, 192, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw)) + chunk(b"IEND", b"")
made = datetime.datetime(2026, 12, 24, 10, 0, tzinfo=datetime.timezone.utc)
slimes = []
for i in range(200):
    slime = {"id": uuid.uuid4().hex, "bowl": 1 + i % 4, "colour": 1 + i % 5, "mould": 1 + i % 6, "addIns": [],
             "made": (made - datetime.timedelta(minutes=i)).isoformat()}
    slimes.append(slime)
    json.dump(slime, open(f"{folder}/{slime['id']}.json", "w"))
    open(f"{folder}/{slime['id']}.png", "wb").write(png(255 - i, 100 + i % 150, 180))
json.dump({"slimes": slimes}, open(f"{folder}/index.json", "w"))
