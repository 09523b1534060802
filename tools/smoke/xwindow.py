#!/usr/bin/env python3
"""Drives the game's real window on the X display from outside, as a user's hardware would.

  xwindow.py tap X Y [COUNT [GAP]]   zero-length clicks at a canvas point (1080x1920): press and release sent
                                     together, so both reach the window between two of its input polls
  xwindow.py close                   the window manager's close request (the title bar's close button); prints
                                     the time it was sent (seconds since the epoch)
"""
import ctypes, sys, time

x11 = ctypes.CDLL("libX11.so.6")
xtst = ctypes.CDLL("libXtst.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XInternAtom.restype = ctypes.c_ulong
x11.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x11.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong),
                           ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
x11.XFetchName.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_char_p)]
x11.XTranslateCoordinates.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                      ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_ulong)]
x11.XGetGeometry.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong)] + [ctypes.POINTER(ctypes.c_int)] * 2 \
    + [ctypes.POINTER(ctypes.c_uint)] * 4
x11.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x11.XFlush.argtypes = [ctypes.c_void_p]
xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]
xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]

d = x11.XOpenDisplay(None)
if not d:
    sys.exit("xwindow: no X display")
root = x11.XDefaultRootWindow(d)


def find(w, name):
    title = ctypes.c_char_p()
    if x11.XFetchName(d, w, ctypes.byref(title)) and title.value == name:
        return w
    r, p, kids, n = ctypes.c_ulong(), ctypes.c_ulong(), ctypes.POINTER(ctypes.c_ulong)(), ctypes.c_uint()
    if not x11.XQueryTree(d, w, ctypes.byref(r), ctypes.byref(p), ctypes.byref(kids), ctypes.byref(n)):
        return None
    for i in range(n.value):
        hit = find(kids[i], name)
        if hit:
            return hit
    return None


win = None
for _ in range(100):
    win = find(root, b"Kivora")
    if win:
        break
    time.sleep(0.1)
if not win:
    sys.exit("xwindow: no window named Kivora")

if sys.argv[1] == "close":
    # ClientMessage: type 33; long format; WM_PROTOCOLS carrying WM_DELETE_WINDOW.
    class ClientMessage(ctypes.Structure):
        _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int),
                    ("display", ctypes.c_void_p), ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong),
                    ("format", ctypes.c_int), ("data", ctypes.c_long * 5), ("pad", ctypes.c_long * 12)]
    ev = ClientMessage(type=33, window=win, message_type=x11.XInternAtom(d, b"WM_PROTOCOLS", 0), format=32)
    ev.data[0] = x11.XInternAtom(d, b"WM_DELETE_WINDOW", 0)
    x11.XSendEvent(d, win, 0, 0, ctypes.byref(ev))
    x11.XFlush(d)
    print(f"{time.time():.6f}")   # when the request left, for callers timing the exit
    sys.exit(0)

if sys.argv[1] != "tap":
    sys.exit(__doc__)
cx, cy = float(sys.argv[2]), float(sys.argv[3])
count = int(sys.argv[4]) if len(sys.argv) > 4 else 1
gap = float(sys.argv[5]) if len(sys.argv) > 5 else 0.3
rw, x, y, bw, depth = ctypes.c_ulong(), ctypes.c_int(), ctypes.c_int(), ctypes.c_uint(), ctypes.c_uint()
w, h = ctypes.c_uint(), ctypes.c_uint()
x11.XGetGeometry(d, win, ctypes.byref(rw), ctypes.byref(x), ctypes.byref(y), ctypes.byref(w), ctypes.byref(h), ctypes.byref(bw), ctypes.byref(depth))
ax, ay, child = ctypes.c_int(), ctypes.c_int(), ctypes.c_ulong()
x11.XTranslateCoordinates(d, win, root, 0, 0, ctypes.byref(ax), ctypes.byref(ay), ctypes.byref(child))
scale = min(w.value / 1080, h.value / 1920)   # the game's letterbox: the canvas fitted and centred
sx = ax.value + (w.value - 1080 * scale) / 2 + cx * scale
sy = ay.value + (h.value - 1920 * scale) / 2 + cy * scale
xtst.XTestFakeMotionEvent(d, -1, int(sx), int(sy), 0)
x11.XFlush(d)
time.sleep(0.2)
for i in range(count):
    xtst.XTestFakeButtonEvent(d, 1, 1, 0)
    xtst.XTestFakeButtonEvent(d, 1, 0, 0)
    x11.XFlush(d)
    time.sleep(gap)
