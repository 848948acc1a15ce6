#!/usr/bin/env python3
"""Zero-length clicks on SUMMON in a packaged game's window, sent through the X server (XTest).

A laptop's tap-to-click sends its press and release back to back; the game must count every one.
Usage: quick-taps.py DATA_DIR TAPS -- COMMAND...  (the command starts the game; this adds its options;
paths given to a command starting with 'wine' are written as Windows paths on drive Z:).
Prints the run's JSON line; exits 1 when a tap was lost, 2 when the check could not be made.
"""
import ctypes
import json
import os
import shutil
import subprocess
import sys
import time

# The summon button in a 540 x 960 window, and a point of its orange body beside the caption.
SUMMON = (315, 885)
BODY = (230, 855)


def fail(message, code=2):
    print(f"quick taps: {message}", file=sys.stderr)
    sys.exit(code)


def content_for_taps(shipped, folder):
    """The shipped data with energy for every summon at one price and no wave for ten minutes."""
    shutil.copytree(shipped, folder)
    match = os.path.join(folder, "match.json")
    with open(match, encoding="utf-8-sig") as f:
        m = json.load(f)
    m["GameStartEnergyCount"] = 10000
    m["needEnergyIncrease"] = 0
    with open(match, "w", encoding="utf-8") as f:
        json.dump(m, f)
    level = os.path.join(folder, "levels", "level01.json")
    with open(level, encoding="utf-8-sig") as f:
        lv = json.load(f)
    lv["waves"][0]["waveStartDelay"] = 600
    with open(level, "w", encoding="utf-8") as f:
        json.dump(lv, f)


class X:
    def __init__(self):
        self.x11 = ctypes.CDLL("libX11.so.6")
        try:
            self.xtst = ctypes.CDLL("libXtst.so.6")
        except OSError:
            fail("libXtst.so.6 is missing (Debian: apt-get install libxtst6)")
        x = self.x11
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XDefaultRootWindow.restype = ctypes.c_ulong
        x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
        x.XInternAtom.restype = ctypes.c_ulong
        x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
        x.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong),
                                 ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
        x.XGetWindowProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_long, ctypes.c_long, ctypes.c_int,
                                         ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_int),
                                         ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_void_p)]
        x.XFetchName.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_char_p)]
        x.XFree.argtypes = [ctypes.c_void_p]
        x.XMoveWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int]
        x.XRaiseWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
        x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
        x.XTranslateCoordinates.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                            ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_ulong)]
        x.XGetImage.restype = ctypes.c_void_p
        x.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
        x.XGetPixel.restype = ctypes.c_ulong
        x.XGetPixel.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int]
        x.XDestroyImage.argtypes = [ctypes.c_void_p]
        x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
        self.xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
        self.xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]
        # Xlib's own handler ends the process on any error (a window not yet shown, say).
        self.handler = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)(lambda d, e: 0)
        x.XSetErrorHandler(self.handler)
        self.d = x.XOpenDisplay(None)
        if not self.d:
            fail("the X display cannot be opened")
        self.root = x.XDefaultRootWindow(self.d)

    def windows(self):
        root, parent, children, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.POINTER(ctypes.c_ulong)(), ctypes.c_uint()
        if not self.x11.XQueryTree(self.d, self.root, root, parent, children, n):
            return []
        found = [children[i] for i in range(n.value)]
        if n.value:
            self.x11.XFree(children)
        return found

    def pid(self, w):
        atom = self.x11.XInternAtom(self.d, b"_NET_WM_PID", 0)
        t, fmt, items, after, data = ctypes.c_ulong(), ctypes.c_int(), ctypes.c_ulong(), ctypes.c_ulong(), ctypes.c_void_p()
        if self.x11.XGetWindowProperty(self.d, w, atom, 0, 1, 0, 6, t, fmt, items, after, data) != 0 or not data.value:
            return -1
        value = ctypes.cast(data, ctypes.POINTER(ctypes.c_long))[0] if fmt.value == 32 and items.value == 1 else -1
        self.x11.XFree(data)
        return value

    def name(self, w):
        name = ctypes.c_char_p()
        if not self.x11.XFetchName(self.d, w, ctypes.byref(name)) or not name.value:
            return ""
        return name.value.decode("utf-8", "replace")

    def to_screen(self, w, x, y):
        sx, sy, child = ctypes.c_int(), ctypes.c_int(), ctypes.c_ulong()
        self.x11.XTranslateCoordinates(self.d, w, self.root, x, y, sx, sy, child)
        return sx.value, sy.value

    def pixel(self, w, x, y):
        sx, sy = self.to_screen(w, x, y)
        image = self.x11.XGetImage(self.d, self.root, sx, sy, 1, 1, 0xFFFFFFFF, 2)
        if not image:
            return None
        p = self.x11.XGetPixel(image, 0, 0)
        self.x11.XDestroyImage(image)
        return (p >> 16) & 255, (p >> 8) & 255, p & 255

    def tap(self, w, x, y):
        sx, sy = self.to_screen(w, x, y)
        self.x11.XRaiseWindow(self.d, w)
        self.xtst.XTestFakeMotionEvent(self.d, -1, sx, sy, 0)
        self.xtst.XTestFakeButtonEvent(self.d, 1, 1, 0)
        self.xtst.XTestFakeButtonEvent(self.d, 1, 0, 0)
        self.x11.XSync(self.d, 0)

    def close(self, w):
        # A ClientMessage asking the window to close, as its close button does.
        event = XEvent()
        m = event.message
        m.type, m.display, m.window, m.format = 33, self.d, w, 32
        m.message_type = self.x11.XInternAtom(self.d, b"WM_PROTOCOLS", 0)
        m.data[0] = self.x11.XInternAtom(self.d, b"WM_DELETE_WINDOW", 0)
        self.x11.XSendEvent(self.d, w, 0, 0, ctypes.byref(event))
        self.x11.XSync(self.d, 0)


class XClientMessageEvent(ctypes.Structure):
    _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int), ("data", ctypes.c_long * 5)]


class XEvent(ctypes.Union):
    # Every XEvent is 24 longs long.
    _fields_ = [("message", XClientMessageEvent), ("pad", ctypes.c_long * 24)]


def parent_of(pid):
    try:
        with open(f"/proc/{pid}/stat") as f:
            stat = f.read()
        return int(stat[stat.rindex(")") + 2:].split()[1])
    except (OSError, ValueError):
        return -1


def main():
    if len(sys.argv) < 5 or sys.argv[3] != "--":
        fail("usage: quick-taps.py DATA_DIR TAPS -- COMMAND...")
    data, taps, command = sys.argv[1], int(sys.argv[2]), sys.argv[4:]
    wine = os.path.basename(command[0]) == "wine"
    program_dir = os.path.dirname(os.path.abspath(command[-1]))
    content = os.path.join(data, "content")
    content_for_taps(os.path.join(program_dir, "Content", "Data"), content)

    def path(p):
        return "Z:" + p.replace("/", "\\") if wine else p

    args = command + ["--seed", "5", "--level", "1", "--frames", "1000000", "--window-size", "540x960",
                      "--data-dir", path(os.path.join(data, "saved")), "--content-dir", path(content)]
    x = X()
    game = subprocess.Popen(args, cwd=program_dir, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    try:
        window, deadline = None, time.time() + 90
        while window is None and time.time() < deadline and game.poll() is None:
            x.x11.XSync(x.d, 0)
            for w in x.windows():
                p = x.pid(w)
                if (p == game.pid or parent_of(p) == game.pid) and x.name(w).startswith("Merge Battery"):
                    window = w
            time.sleep(0.05)
        if window is None:
            fail("the game's window did not come up")
        x.x11.XMoveWindow(x.d, window, 0, 0)
        x.x11.XRaiseWindow(x.d, window)
        x.x11.XSync(x.d, 0)
        while True:
            px = x.pixel(window, *BODY)
            if px and px[0] > 150 and 0.25 < px[1] / max(px[0], 1) < 0.85 and px[2] < 110:
                break
            if time.time() > deadline or game.poll() is not None:
                fail(f"the summon button was never drawn (last pixel {px})")
            time.sleep(0.05)
        for _ in range(taps):
            x.tap(window, *SUMMON)
            time.sleep(0.15)
        # The pointer takes one edge a frame: time for the last taps to go through.
        time.sleep(0.5)
        x.close(window)
        out, err = game.communicate(timeout=60)
    finally:
        if game.poll() is None:
            game.kill()
    if game.returncode != 0:
        fail(f"the game exited {game.returncode}: {err.strip()}")
    line = out.replace("\r", "").strip().splitlines()[-1]
    print(line)
    units = json.loads(line).get("units")
    if units != taps:
        fail(f"{units} units from {taps} zero-length taps on SUMMON", 1)


if __name__ == "__main__":
    main()
