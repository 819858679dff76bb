#!/usr/bin/env python3
"""The loudness of what the game played (a wave file from OpenAL's wave writer): integrated loudness
(BS.1770, gated), the loudest 400 ms, and each channel's peak, from FROM to TO seconds (default all).
usage: python3 tools/sound/wav_loudness.py FILE [FROM TO]"""
import sys, os
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from bs1770 import read_wav, integrated, block_powers, to_lufs
import math
left, right, rate = read_wav(sys.argv[1])
a, b = (int(float(sys.argv[2]) * rate), int(float(sys.argv[3]) * rate)) if len(sys.argv) > 3 else (0, len(left))
left, right = left[a:b], right[a:b]
peak = lambda s: 20 * math.log10(max(max(abs(v) for v in s), 1e-9))
print(f'{sys.argv[1]}: {len(left) / rate:.1f} s, integrated {integrated(left, right, rate):.1f} LUFS, '
      f'loudest 400 ms {to_lufs(max(block_powers(left, right, rate))):.1f} LUFS, peak L {peak(left):.1f} dBFS R {peak(right):.1f} dBFS')
