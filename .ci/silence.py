#!/usr/bin/env python3
"""The longest silent stretch of a WAV capture, and a failure when it is longer than allowed.

    silence.py <file.wav> --max <seconds> [--skip <seconds>] [--until <seconds>] [--label <text>]

The mix is cut into 50 ms windows; a window is silent when its RMS is below -60 dBFS. A level is
never silent for long while it plays: its piano theme runs from one variant straight into the next.
"""
import argparse, math, struct, sys

ap = argparse.ArgumentParser()
ap.add_argument("wav")
ap.add_argument("--max", type=float, required=True, help="the longest silence allowed, seconds")
ap.add_argument("--skip", type=float, default=2.0, help="seconds at the start not looked at (the window opening)")
ap.add_argument("--until", type=float, default=None, help="look no further than this many seconds")
ap.add_argument("--label", default="")
a = ap.parse_args()

b = open(a.wav, "rb").read()
pos, fmt, data = 12, None, None
while pos + 8 <= len(b):
    cid, size = b[pos:pos + 4], struct.unpack("<I", b[pos + 4:pos + 8])[0]
    body = pos + 8
    if cid == b"fmt ":
        tag, ch, rate = struct.unpack("<HHI", b[body:body + 8])
        bits = struct.unpack("<H", b[body + 14:body + 16])[0]
        fmt = (tag, ch, rate, bits)
    elif cid == b"data":
        end = body + size if 0 < size <= len(b) - body else len(b)
        data = b[body:end]
        break
    pos = body + size + (size & 1)
if fmt is None or data is None or fmt[3] != 16:
    sys.exit("silence: expected a 16-bit PCM WAV")
tag, ch, rate, bits = fmt
n = len(data) // 2
samples = struct.unpack("<%dh" % n, data[:2 * n])
win = int(rate * 0.05) * ch
limit = 10 ** (-60 / 20) * 32768
longest, start, run_from = 0.0, None, None
first = int(a.skip / 0.05)
count = n // win
last = count if a.until is None else min(count, int(a.until / 0.05))
for w in range(first, last):
    chunk = samples[w * win:(w + 1) * win]
    rms = math.sqrt(sum(x * x for x in chunk) / len(chunk))
    if rms < limit:
        if run_from is None: run_from = w
        length = (w + 1 - run_from) * 0.05
        if length > longest: longest, start = length, run_from * 0.05
    else:
        run_from = None
where = f" from {start:.2f} s" if start is not None else ""
print(f"silence: {a.label + ': ' if a.label else ''}longest silent stretch {longest:.2f} s{where} "
      f"(looked at {a.skip:.0f}..{last * 0.05:.1f} s of {count * 0.05:.1f} s)")
if longest > a.max:
    sys.exit(f"silence: {longest:.2f} s of silence{where}, more than the {a.max:.2f} s allowed")
