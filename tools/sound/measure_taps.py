#!/usr/bin/env python3
"""Measures a recording made by record_taps.py: press to first sample in the file, each tap place's left
and right level, how alike repeated taps of one bone are (best normalised correlation within 5 ms),
how fast each tap comes within 10 dB of its peak, and the loudness (BS.1770, gated) of the still
hold against the fast pull. usage: python3 tools/sound/measure_taps.py OUTDIR"""
import sys, os, json, math, statistics as st
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from bs1770 import layout, read_wav, integrated
out = sys.argv[1]
tl = json.load(open(os.path.join(out, 'timeline.json')))
L, R, rate = read_wav(os.path.join(out, 'out.wav'))
with open(os.path.join(out, 'out.wav'), 'rb') as f: ch, _, bits, header = layout(f.read(4096))
bytes_per_frame = ch * bits // 8
# when frame 0 was due: the wave writer renders a period once real time has passed it
start = min(t - (size - header) / bytes_per_frame / rate for t, size in tl['polls'] if size > header)
idx = lambda t: int((t - start) * rate)
def env(sig, a, b, win):
    return [max(abs(s) for s in sig[i:i + win]) for i in range(a, b, win)]
mono = [(l + r) / 2 for l, r in zip(L, R)]
lat, places = [], {}
win = rate // 2000
for name, t0, t1 in tl['taps']:
    p = idx(t1)
    before = env(mono, p - rate // 20, p - rate // 100, win)
    base = max(before) if before else 0
    e = env(mono, p - rate // 100, p + rate // 4, win)
    onset = next((p - rate // 100 + k * win for k, v in enumerate(e) if v > max(2.5 * base, 0.004)), None)
    if onset is None: continue
    lat.append((onset - p) / rate * 1000)
    seg = slice(onset, onset + int(0.3 * rate))
    rms = lambda s: math.sqrt(sum(v * v for v in s) / len(s))
    places.setdefault(name, []).append((20 * math.log10(rms(L[seg])), 20 * math.log10(rms(R[seg])), mono[seg]))
    ms = [max(abs(v) for v in mono[onset + k * rate // 1000: onset + (k + 1) * rate // 1000]) for k in range(300)]
    rise = next(k for k, v in enumerate(ms) if v >= max(ms) * 0.316)
    places[name][-1] += (rise,)
def corr(a, b):
    best = 0
    for lag in range(-220, 221, 11):
        x = a[max(0, lag):len(a) + min(0, lag)]; y = b[max(0, -lag):len(b) - max(0, lag)]
        n = min(len(x), len(y)); x, y = x[:n], y[:n]
        c = sum(p * q for p, q in zip(x, y)) / math.sqrt(sum(p * p for p in x) * sum(q * q for q in y) + 1e-20)
        best = max(best, c)
    return best
print(f'channels {ch}, {rate} Hz, load {tl["load"]} busy loops')
print(f'press to first sample in the file: median {st.median(lat):.1f} ms, range {min(lat):.1f}-{max(lat):.1f} over {len(lat)} taps')
for name, taps in places.items():
    corrs = [corr(taps[i][2], taps[j][2]) for i in range(len(taps)) for j in range(i + 1, len(taps))]
    print(f'{name:6s}: L {st.mean(t[0] for t in taps):6.1f} dB  R {st.mean(t[1] for t in taps):6.1f} dB  L-R {st.mean(t[0]-t[1] for t in taps):+5.1f} dB  '
          f'repeat correlation median {st.median(corrs):.2f} (max {max(corrs):.2f})  rise to within 10 dB of peak median {st.median(t[3] for t in taps):.0f} ms')
lufs = lambda a, b: integrated(L[a:b], R[a:b], rate)
h0, h1 = tl['hold']; p0, p1 = tl['pull']
still, pull = lufs(idx(h0) + 2 * rate, idx(h1)), lufs(idx(p0) + rate // 4, idx(p1))
print(f'still hold (2-10 s): {still:.1f} LUFS; fast pull: {pull:.1f} LUFS; still is {pull - still:.1f} LU under the pull')
log = open(os.path.join(out, 'game.log')).read().splitlines()
print('\n'.join(l for l in log if 'Sound:' in l))
