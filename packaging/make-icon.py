#!/usr/bin/env python3
"""Draws packaging/strandbridge.png (256 x 256): a long pink plait over a bridge on a sky disc. Standard library only."""
import math, struct, zlib, os

N = 256
px = bytearray(N * N * 4)

def blend(x, y, rgb, a):
    if a <= 0 or not (0 <= x < N and 0 <= y < N):
        return
    i = (y * N + x) * 4
    oa = px[i + 3] / 255.0
    na = a + oa * (1 - a)
    for k in range(3):
        c = (rgb[k] * a + px[i + k] * oa * (1 - a)) / na if na > 0 else 0
        px[i + k] = int(round(c))
    px[i + 3] = int(round(na * 255))

def disc(cx, cy, r, rgb, a=1.0):
    for y in range(int(cy - r - 2), int(cy + r + 3)):
        for x in range(int(cx - r - 2), int(cx + r + 3)):
            d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
            blend(x, y, rgb, a * max(0.0, min(1.0, r - d + 0.5)))

def rect(x0, y0, x1, y1, rgb, clip=None):
    for y in range(y0, y1):
        for x in range(x0, x1):
            if clip is None or clip(x, y):
                blend(x, y, rgb, 1.0)

c = N / 2
inside = lambda x, y: math.hypot(x + 0.5 - c, y + 0.5 - c) <= 118
# sky disc with a darker rim
disc(c, c, 122, (40, 48, 96))
disc(c, c, 116, (120, 190, 240))
# sea at the bottom
rect(0, 170, N, N, (60, 130, 200), inside)
# two stages and the bridge between them
rect(20, 150, 86, 176, (250, 214, 140), inside)
rect(170, 150, 240, 176, (250, 214, 140), inside)
rect(80, 156, 176, 166, (170, 110, 70), inside)
# the plait: beads of pink hair swinging from the head on the left stage to the far stage
for i in range(60):
    t = i / 59
    x = 62 + t * 140
    y = 104 + math.sin(t * math.pi) * -40 + t * 40
    disc(x, y, 11 - 3 * t, (235, 70, 150))
    disc(x - 2, y - 3, 4 - t, (255, 160, 205), 0.7)
# the head
disc(58, 112, 22, (250, 205, 170))
disc(58, 98, 20, (235, 70, 150))
disc(52, 116, 2.5, (40, 40, 60))
disc(66, 116, 2.5, (40, 40, 60))

raw = b"".join(b"\x00" + bytes(px[y * N * 4:(y + 1) * N * 4]) for y in range(N))
def chunk(tag, data):
    return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "strandbridge.png")
with open(out, "wb") as f:
    f.write(png)
print(out)
