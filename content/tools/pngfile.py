"""Writes an RGBA picture as a PNG with the standard library only; rows are given from the bottom up, as the art
tools draw them (texture pixels from the bottom-left)."""
import struct
import zlib


def write(path, pixels, width, height):
    raw = b"".join(b"\x00" + bytes(v for c in pixels[height - 1 - r] for v in c) for r in range(height))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)
