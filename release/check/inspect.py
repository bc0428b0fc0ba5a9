#!/usr/bin/env python3
"""Reads what the release checks need to know of a built file, without the system it is for.

    inspect.py pe FILE       the Windows subsystem, whether there is an icon, the file version
    inspect.py macho FILE    the processor, whether the code is signed, the oldest macOS it runs on
    inspect.py plist FILE    the keys and values of an Info.plist (it fails if the file does not parse)
    inspect.py png FILE      the picture's size and how many colours it holds

Each prints lines of "key value" for the shell scripts beside it to read.
"""
import plistlib
import struct
import sys
import zlib


def pe(data):
    offset = struct.unpack_from("<I", data, 0x3C)[0]
    if data[offset:offset + 4] != b"PE\0\0":
        raise SystemExit("not a Windows executable")
    sections = struct.unpack_from("<H", data, offset + 6)[0]
    optional_size = struct.unpack_from("<H", data, offset + 20)[0]
    optional = offset + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    print("subsystem", {2: "windows", 3: "console"}.get(struct.unpack_from("<H", data, optional + 68)[0], "other"))
    # The resource table is the third data directory; its address is relative to the image.
    directories = optional + (112 if magic == 0x20B else 96)
    rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = optional + optional_size
    start = None
    for i in range(sections):
        name, _, virtual, raw_size, raw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if virtual <= rva < virtual + raw_size:
            start = raw + rva - virtual
    types = set()
    if start is not None:
        count = sum(struct.unpack_from("<HH", data, start + 12))
        for i in range(count):
            types.add(struct.unpack_from("<I", data, start + 16 + 8 * i)[0])
    print("icon", "yes" if 14 in types else "no")  # 14: a group of icons
    for key in ("FileVersion", "ProductVersion"):
        marker = (key + "\0").encode("utf-16-le")
        at = data.find(marker)
        if at < 0:
            print(key, "none")
            continue
        at += len(marker)
        at += (4 - at % 4) % 4  # values start on a 32-bit boundary
        end = at
        while data[end:end + 2] != b"\0\0":
            end += 2
        print(key, data[at:end].decode("utf-16-le"))


def macho(data):
    magic, cpu = struct.unpack_from("<II", data, 0)
    if magic != 0xFEEDFACF:
        raise SystemExit("not a 64-bit Mach-O file")
    print("cpu", {0x0100000C: "arm64", 0x01000007: "x64"}.get(cpu, hex(cpu)))
    commands = struct.unpack_from("<I", data, 16)[0]
    at = 32
    signed = False
    oldest = "unknown"
    for _ in range(commands):
        command, size = struct.unpack_from("<II", data, at)
        if command == 0x1D:  # LC_CODE_SIGNATURE
            signed = True
        elif command == 0x32:  # LC_BUILD_VERSION: the platform, then the version as xxxx.yy.zz
            version = struct.unpack_from("<I", data, at + 12)[0]
            oldest = f"{version >> 16}.{(version >> 8) & 0xFF}"
        elif command == 0x24:  # LC_VERSION_MIN_MACOSX
            version = struct.unpack_from("<I", data, at + 8)[0]
            oldest = f"{version >> 16}.{(version >> 8) & 0xFF}"
        at += size
    print("signed", "yes" if signed else "no")
    print("minimum-macos", oldest)


def plist(data):
    for key, value in sorted(plistlib.loads(data).items()):
        print(key, value if not isinstance(value, (list, dict)) else ",".join(map(str, value)))


def png(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit("not a PNG picture")
    at = 8
    packed = b""
    while at < len(data):
        size, kind = struct.unpack_from(">I4s", data, at)
        body = data[at + 8:at + 8 + size]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack_from(">IIBB", body)
        elif kind == b"IDAT":
            packed += body
        at += 12 + size
    channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour)
    if depth != 8 or channels is None:
        raise SystemExit("only 8-bit pictures without a palette are read")
    raw = zlib.decompress(packed)
    stride = width * channels
    previous = bytearray(stride)
    colours = set()
    for row in range(height):
        line = raw[row * (stride + 1):(row + 1) * (stride + 1)]
        kind, current = line[0], bytearray(line[1:])
        for i in range(stride):
            left = current[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                current[i] = (current[i] + left) & 0xFF
            elif kind == 2:
                current[i] = (current[i] + up) & 0xFF
            elif kind == 3:
                current[i] = (current[i] + (left + up) // 2) & 0xFF
            elif kind == 4:
                guess = left + up - corner
                best = min((abs(guess - left), 0, left), (abs(guess - up), 1, up), (abs(guess - corner), 2, corner))[2]
                current[i] = (current[i] + best) & 0xFF
        for x in range(0, stride, channels * 4):  # every fourth pixel is plenty to tell a picture from a blank
            colours.add(bytes(current[x:x + channels]))
        previous = current
    print("size", f"{width}x{height}")
    print("colours", len(colours))


if __name__ == "__main__":
    if len(sys.argv) != 3 or sys.argv[1] not in ("pe", "macho", "plist", "png"):
        raise SystemExit(__doc__)
    with open(sys.argv[2], "rb") as f:
        globals()[sys.argv[1]](f.read())
