#!/usr/bin/env python3
"""Counts clicks in a 16-bit or float WAV: single-sample steps that stand out from the sound around them.

A step (the difference between two neighbouring samples of one channel) is a click when it is larger
than FLOOR of full scale, than FACTOR times the median step of the WINDOW samples around it, and than
ALONE times every other step within NEAR samples of it. The last test tells a click from a bright
sound: the steep swings of a bell or a wooden bar come in runs of large steps, while a cut, a jump
at a loop seam, a sound that starts at a peak or a gap in the stream is one step on its own.

A click that follows a held sample (the same value for at least HELD samples) is counted apart, as
a gap: the sound device ran dry because the whole machine stalled, and it held its last sample
until the game caught up. Gaps say nothing about the game's sound and are allowed up to --max-gaps.

    clicks.py <file.wav> [--factor 12] [--floor 0.03] [--window 64] [--alone 3] [--near 8]
              [--held 32] [--skip 0.5] [--max 0] [--max-gaps 0]

Prints the counts and the first few clicks (time, channel, the two samples, the local median step),
and exits 1 when there are more clicks than --max or more gaps than --max-gaps.
"""
import argparse
import struct
import sys


def read_wav(path):
    b = open(path, 'rb').read()
    if b[:4] != b'RIFF' or b[8:12] != b'WAVE':
        sys.exit('clicks: not a WAV file: ' + path)
    pos, fmt, data = 12, None, None
    while pos + 8 <= len(b):
        cid, size = b[pos:pos + 4], struct.unpack('<I', b[pos + 4:pos + 8])[0]
        body = pos + 8
        if cid == b'fmt ':
            tag, ch, rate = struct.unpack('<HHI', b[body:body + 8])
            bits = struct.unpack('<H', b[body + 14:body + 16])[0]
            if tag == 0xFFFE:
                tag = struct.unpack('<H', b[body + 24:body + 26])[0]
            fmt = (tag, ch, rate, bits)
        elif cid == b'data':
            # a writer stopped before closing leaves the size unset: take the rest of the file
            end = body + size if 0 < size <= len(b) - body else len(b)
            data = b[body:end]
            break
        pos = body + size + (size & 1)
    if fmt is None or data is None:
        sys.exit('clicks: no fmt or data chunk in ' + path)
    tag, ch, rate, bits = fmt
    if tag == 1 and bits == 16:
        n = len(data) // 2
        s = [v / 32768.0 for v in struct.unpack('<%dh' % n, data[:2 * n])]
    elif tag == 3 and bits == 32:
        n = len(data) // 4
        s = list(struct.unpack('<%df' % n, data[:4 * n]))
    else:
        sys.exit('clicks: unsupported WAV format %d with %d bits' % (tag, bits))
    return [s[c::ch] for c in range(ch)], rate


def clicks(channels, rate, factor, floor, window, skip, alone=3.0, near=8):
    found = []
    half = window // 2
    start = int(skip * rate)
    for c, x in enumerate(channels):
        steps = [abs(x[i + 1] - x[i]) for i in range(len(x) - 1)]
        for i in range(start, len(steps)):
            d = steps[i]
            if d <= floor:
                continue
            lo, hi = max(0, i - half), min(len(steps), i + half)
            around = sorted(steps[lo:hi])
            med = around[len(around) // 2]
            if d <= factor * med:
                continue
            others = steps[max(0, i - near):i] + steps[i + 1:i + 1 + near]
            if others and d <= alone * max(others):
                continue
            found.append((i / rate, c, x[i], x[i + 1], med, held_before(x, i)))
    found.sort()
    return found


def held_before(x, i):
    """How many samples up to i hold the value of sample i (within the device's dither of a few steps)."""
    n = 0
    while i - n - 1 >= 0 and abs(x[i - n - 1] - x[i]) <= 4.5 / 32768:
        n += 1
    return n


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('wav')
    ap.add_argument('--factor', type=float, default=12.0)
    ap.add_argument('--floor', type=float, default=0.03)
    ap.add_argument('--window', type=int, default=64)
    ap.add_argument('--alone', type=float, default=3.0)
    ap.add_argument('--near', type=int, default=8)
    ap.add_argument('--skip', type=float, default=0.5, help='seconds at the start left out (the device opening)')
    ap.add_argument('--held', type=int, default=32)
    ap.add_argument('--max', type=int, default=0)
    ap.add_argument('--max-gaps', type=int, default=0)
    ap.add_argument('--label', default='')
    a = ap.parse_args()
    channels, rate = read_wav(a.wav)
    secs = len(channels[0]) / rate if channels else 0
    found = clicks(channels, rate, a.factor, a.floor, a.window, a.skip, a.alone, a.near)
    gaps = [f for f in found if f[5] >= a.held]
    real = [f for f in found if f[5] < a.held]
    label = (a.label + ': ') if a.label else ''
    print('clicks: %s%d, and %d gaps where the device ran dry, in %.1f s (steps above %g x the local median and %g of full scale)'
          % (label, len(real), len(gaps), secs, a.factor, a.floor))
    for t, c, u, v, med, held in (real + gaps)[:8]:
        print('  %.4f s  %s  %6d -> %6d  (median step %d%s)'
              % (t, 'LR'[c] if c < 2 else c, round(u * 32768), round(v * 32768), round(med * 32768),
                 ', after %d held samples' % held if held >= a.held else ''))
    sys.exit(1 if len(real) > a.max or len(gaps) > a.max_gaps else 0)


if __name__ == '__main__':
    main()
