"""Prints the oldest macOS a Mach-O file was built for (its LC_BUILD_VERSION or LC_VERSION_MIN_MACOSX)."""
import struct, sys

def minos(path):
    with open(path, "rb") as f:
        data = f.read(65536)
    magic = struct.unpack_from("<I", data, 0)[0]
    if magic != 0xFEEDFACF:
        sys.exit(f"{path}: not a 64-bit Mach-O file")
    ncmds = struct.unpack_from("<I", data, 16)[0]
    pos = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, pos)
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos
            version = struct.unpack_from("<I", data, pos + 12)[0]
            break
        if cmd == 0x24:  # LC_VERSION_MIN_MACOSX: version
            version = struct.unpack_from("<I", data, pos + 8)[0]
            break
        pos += size
    else:
        sys.exit(f"{path}: no minimum macOS version recorded")
    major, minor = version >> 16, (version >> 8) & 0xFF
    return f"{major}.{minor}"

print(minos(sys.argv[1]))
