#!/usr/bin/env python3
"""Writes the GIF fixtures whose exact byte streams matter, with Python's standard library only: LZW streams that
run on at 12 bits with a full table and no clear code, a clear code in mid-stream, codes defined by their own use,
a zero-width image descriptor, comment, application and plain-text extensions, a frame without a control block,
and a GIF87a file. Called by make_gif_fixtures.sh with the output folder."""
import os
import random
import struct
import sys


def lzw(pixels, min_size, clear_after=None, deferred=False):
    """GIF's LZW, least significant bit first. With deferred the encoder keeps sending 12-bit codes once the table
    is full instead of a clear code; clear_after sends a clear code after that many pixels."""
    clear, end = 1 << min_size, (1 << min_size) + 1
    codes = []
    table, next_code, width = {}, end + 1, min_size + 1
    codes.append((clear, width))
    current, count = None, 0
    for k in pixels:
        count += 1
        if current is None:
            current = k
        elif (current, k) in table:
            current = table[(current, k)]
        else:
            codes.append((current, width))
            if next_code < 4096:
                table[(current, k)] = next_code
                next_code += 1
                if next_code > (1 << width) and width < 12:
                    width += 1
            elif not deferred:
                codes.append((clear, width))
                table, next_code, width = {}, end + 1, min_size + 1
            current = k
        if clear_after and count == clear_after and current is not None:
            codes.append((current, width))
            current = None
            codes.append((clear, width))
            table, next_code, width = {}, end + 1, min_size + 1
    if current is not None:
        codes.append((current, width))
    codes.append((end, width))
    bits, n, data = 0, 0, bytearray()
    for code, w in codes:
        bits |= code << n
        n += w
        while n >= 8:
            data.append(bits & 255)
            bits >>= 8
            n -= 8
    if n:
        data.append(bits & 255)
    out = bytearray([min_size])
    for i in range(0, len(data), 255):
        chunk = data[i:i + 255]
        out.append(len(chunk))
        out += chunk
    out.append(0)
    return bytes(out)


def sub_blocks(payload):
    out = bytearray()
    for i in range(0, len(payload), 255):
        chunk = payload[i:i + 255]
        out.append(len(chunk))
        out += chunk
    return bytes(out + b"\0")


def screen(w, h, palette, version=b"GIF89a"):
    bits = max(1, (len(palette) - 1).bit_length())
    colours = list(palette) + [(0, 0, 0)] * ((1 << bits) - len(palette))
    return version + struct.pack("<HHBBB", w, h, 0x80 | (bits - 1), 0, 0) + b"".join(bytes(c) for c in colours)


def image(x, y, w, h, data, local=None):
    flags = 0
    table = b""
    if local:
        bits = max(1, (len(local) - 1).bit_length())
        flags = 0x80 | (bits - 1)
        table = b"".join(bytes(c) for c in list(local) + [(0, 0, 0)] * ((1 << bits) - len(local)))
    return b"\x2c" + struct.pack("<HHHHB", x, y, w, h, flags) + table + data


def control(delay_cs, transparent):
    return b"\x21\xf9\x04\x01" + struct.pack("<H", delay_cs) + bytes([transparent, 0])


def write(folder, name, data):
    with open(os.path.join(folder, name), "wb") as f:
        f.write(data)


def main(folder):
    rng = random.Random(63)
    palette = [(rng.randrange(256), rng.randrange(256), rng.randrange(256)) for _ in range(256)]

    # Noise fills the table within a few thousand codes; the rest of the frame is sent at 12 bits without a clear.
    w, h = 128, 96
    noise = [rng.randrange(1, 256) for _ in range(w * h)]
    write(folder, "deferred_clear.gif",
          screen(w, h, palette) + control(4, 0) + image(0, 0, w, h, lzw(noise, 8, deferred=True)) + b"\x3b")

    # Sixty-four colours (minimum code size 6) with an extra clear code part-way down the frame.
    w, h = 64, 40
    bands = [1 + ((x // 3 + y // 5 + rng.randrange(2)) % 63) for y in range(h) for x in range(w)]
    write(folder, "mid_clear.gif",
          screen(w, h, palette[:64]) + control(7, 0) + image(0, 0, w, h, lzw(bands, 6, clear_after=1001)) + b"\x3b")

    # Long runs of one colour, where each new code is first used before the decoder has defined it.
    w, h = 48, 32
    runs = [1 if (y * w + x) < 700 else 2 + (y // 8) % 2 for y in range(h) for x in range(w)]
    write(folder, "self_defined.gif",
          screen(w, h, palette[:4]) + control(9, 0) + image(0, 0, w, h, lzw(runs, 2)) + b"\x3b")

    # Extensions that are skipped, a zero-width descriptor among the frames, and frames without a control block of
    # their own, which keep the delay (and the transparent index, which these frames do not use) of the one before.
    w, h = 32, 24
    first = [1 + (x // 8 + y // 6) % 3 for y in range(h) for x in range(w)]
    patch = [1 if (x + y) % 3 == 0 else 3 for y in range(10) for x in range(12)]
    third = [0 if x % 2 else 2 for y in range(6) for x in range(8)]
    opaque = [3 if x % 2 else 2 for y in range(6) for x in range(8)]
    loop = b"\x21\xff\x0bNETSCAPE2.0\x03\x01\x00\x00\x00"
    comment = b"\x21\xfe" + sub_blocks(b"made for the decoder's tests")
    plain = b"\x21\x01\x0c" + struct.pack("<HHHHBBBB", 0, 0, 32, 8, 8, 8, 1, 0) + sub_blocks(b"hello")
    zero_width = image(4, 5, 0, 7, bytes([2]) + sub_blocks(b"\x44\x01"), local=palette[4:8])
    for name, skipped in (("extensions.gif", b""), ("zero_width.gif", zero_width)):
        write(folder, name,
              screen(w, h, palette[:4]) + loop + comment
              + control(12, 0) + image(0, 0, w, h, lzw(first, 2))
              + plain + skipped
              + image(3, 2, 12, 10, lzw(patch, 2))
              + control(33, 0) + image(20, 14, 8, 6, lzw(third, 2)) + image(1, 16, 8, 6, lzw(opaque, 2))
              + b"\x3b")

    # A frame without a control block keeps the transparent index of the frame before. ImageMagick reads such a
    # frame as opaque, so this file has no reference; its test checks the kept pixels.
    holes = [0 if (x + y) % 3 == 0 else 3 for y in range(10) for x in range(12)]
    write(folder, "no_control.gif",
          screen(w, h, palette[:4]) + control(12, 0) + image(0, 0, w, h, lzw(first, 2))
          + image(3, 2, 12, 10, lzw(holes, 2)) + b"\x3b")

    # The smallest file: GIF87a, a global table, one image, no extension.
    w, h = 5, 3
    write(folder, "minimal87a.gif",
          screen(w, h, palette[:2], b"GIF87a") + image(0, 0, w, h, lzw([0, 1, 1, 0, 1] * 3, 2)) + b"\x3b")


if __name__ == "__main__":
    main(sys.argv[1])
