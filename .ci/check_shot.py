#!/usr/bin/env python3
"""Checks the showcase screenshot: not blank, sky at the top, the platform and the four team
colours where the scene puts them. The camera and object positions mirror ShowcaseScene.Layout
(src/Game/scenes/ShowcaseScene.cs); the expected pixels are projected here with the same maths
as Camera.WorldToScreenPoint, so a window of any size works."""
import math
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, w, h, depth, ctype = 8, b"", 0, 0, 0, 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
        pos += 12 + length
    if depth != 8 or ctype not in (2, 6):
        raise ValueError(f"unsupported PNG (bit depth {depth}, colour type {ctype})")
    bpp = 4 if ctype == 6 else 3
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        cur = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = cur[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1:
                cur[i] = (cur[i] + a) & 255
            elif f == 2:
                cur[i] = (cur[i] + b) & 255
            elif f == 3:
                cur[i] = (cur[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                cur[i] = (cur[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(cur)
        prev = cur
    return w, h, lambda x, y: tuple(rows[y][x * bpp:x * bpp + 3])


def sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])
def norm(a):
    l = math.sqrt(dot(a, a))
    return (a[0] / l, a[1] / l, a[2] / l)


# ShowcaseScene.Layout
CAMERA = (0.0, 8.5, -15.5)
TARGET = (0.0, 0.0, 4.5)
FOV = 60.0


def project(p, w, h):
    """Camera.WorldToScreenPoint (+X right, +Y up, +Z forward), turned into image rows from the top."""
    fwd = norm(sub(TARGET, CAMERA))
    right = norm(cross((0, 1, 0), fwd))
    up = cross(fwd, right)
    d = sub(p, CAMERA)
    x, y, z = dot(d, right), dot(d, up), dot(d, fwd)
    t = math.tan(math.radians(FOV) / 2)
    ndc_x, ndc_y = x / (z * t * (w / h)), y / (z * t)
    return int(round((ndc_x + 1) / 2 * w)), int(round((1 - ndc_y) / 2 * h))


def is_blue(c): return c[2] > c[0] + 60 and c[2] > c[1] + 30
def is_red(c): return c[0] > c[1] + 80 and c[0] > c[2] + 80
def is_yellow(c): return c[0] > 170 and c[1] > 140 and c[2] < c[1] - 70
def is_green(c): return c[1] > c[0] + 50 and c[1] > c[2] + 40
def is_platform(c): return min(c) > 170 and max(c) - min(c) < 45
def is_sky(c): return c[2] > c[0] + 40 and c[2] > 170


def main():
    if len(sys.argv) != 2:
        print("usage: check_shot.py SHOT.png")
        return 2
    w, h, px = read_png(sys.argv[1])
    failures = []

    colours = set()
    for y in range(0, h, 7):
        for x in range(0, w, 7):
            colours.add(px(x, y))
    if len(colours) < 200:
        failures.append(f"picture looks blank: only {len(colours)} distinct colours in a sparse sample")

    # The UI of the showcase sits over the scene: the sky is looked for at two places, one of
    # which may be under a label.
    left, right = (w // 4, h * 14 // 100), (w * 3 // 4, h * 14 // 100)
    sky = left if is_sky(px(*left)) or not is_sky(px(*right)) else right
    checks = [
        ("sky", sky, is_sky),
        # Front faces of the front row (world points a little in front of each object's centre).
        ("blue cube", project((-3.0, 0.45, -5.56), w, h), is_blue),
        ("red sphere", project((-1.0, 0.5, -5.55), w, h), is_red),
        ("yellow cylinder", project((1.0, 0.45, -5.5), w, h), is_yellow),
        ("green capsule", project((3.0, 0.5, -5.45), w, h), is_green),
        ("platform top", project((0.0, 0.0, -6.3), w, h), is_platform),
    ]
    for name, (x, y), test in checks:
        if not (0 <= x < w and 0 <= y < h):
            failures.append(f"{name}: pixel ({x}, {y}) is outside the {w} x {h} picture")
            continue
        # A 3 x 3 neighbourhood must agree, so one stray particle cannot pass or fail a check.
        votes = sum(1 for dx in (-2, 0, 2) for dy in (-2, 0, 2)
                    if 0 <= x + dx < w and 0 <= y + dy < h and test(px(x + dx, y + dy)))
        status = "ok" if votes >= 6 else "FAIL"
        print(f"  {status:4} {name:16} at ({x:4}, {y:4}): {px(x, y)}")
        if votes < 6:
            failures.append(f"{name}: colour {px(x, y)} at ({x}, {y}) is not what the scene puts there")

    if failures:
        print("screenshot check failed:")
        for f in failures:
            print("  - " + f)
        return 1
    print(f"screenshot check passed ({w} x {h}, {len(colours)} colours sampled)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
