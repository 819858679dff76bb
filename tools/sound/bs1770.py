"""Reading OpenAL's wave files and measuring loudness as ITU-R BS.1770 does (K-weighting, 400 ms
blocks every 100 ms, -70 LUFS absolute and -10 LU relative gates, both channels summed)."""
import math, struct, array

def layout(raw):
    """(channels, rate, bits, where the samples start) of a wave file's bytes."""
    pos, fmt = 12, None
    while pos < len(raw):
        cid, size = raw[pos:pos + 4], struct.unpack('<I', raw[pos + 4:pos + 8])[0]
        if cid == b'fmt ': fmt = struct.unpack('<HHIIHH', raw[pos + 8:pos + 24])
        if cid == b'data': return fmt[1], fmt[2], fmt[5], pos + 8
        pos += 8 + size
    raise ValueError('no samples in the file')

def read_wav(path):
    """(left, right, rate) of a 16-bit or float wave file, samples in -1..1; a mono file gives the same list twice."""
    raw = open(path, 'rb').read()
    ch, rate, bits, header = layout(raw)
    kind, scale = ('f', 1.0) if bits == 32 else ('h', 32768.0)
    width = bits // 8
    pcm = array.array(kind); pcm.frombytes(raw[header:header + (len(raw) - header) // width * width])
    frames = len(pcm) // ch
    left = [pcm[i * ch] / scale for i in range(frames)]
    right = [pcm[i * ch + 1] / scale for i in range(frames)] if ch > 1 else left
    return left, right, rate

def kweight(x, rate):
    def biquad(x, b, a):
        y = [0.0] * len(x); x1 = x2 = y1 = y2 = 0.0
        for i, v in enumerate(x):
            o = b[0] * v + b[1] * x1 + b[2] * x2 - a[1] * y1 - a[2] * y2
            x2, x1, y2, y1 = x1, v, y1, o; y[i] = o
        return y
    f0, G, Q = 1681.974450955533, 3.999843853973347, 0.7071752369554196
    K = math.tan(math.pi * f0 / rate); Vh = 10 ** (G / 20); Vb = Vh ** 0.4996667741545416
    a0 = 1 + K / Q + K * K
    b = [(Vh + Vb * K / Q + K * K) / a0, 2 * (K * K - Vh) / a0, (Vh - Vb * K / Q + K * K) / a0]; a = [1, 2 * (K * K - 1) / a0, (1 - K / Q + K * K) / a0]
    x = biquad(x, b, a)
    f0, Q = 38.13547087602444, 0.5003270373238773
    K = math.tan(math.pi * f0 / rate)
    a = [1, 2 * (K * K - 1) / (1 + K / Q + K * K), (1 - K / Q + K * K) / (1 + K / Q + K * K)]
    return biquad(x, [1, -2, 1], a)

def block_powers(left, right, rate):
    """Each 400 ms block's mean square, K-weighted, both channels summed, one every 100 ms."""
    kl, kr = kweight(left, rate), kweight(right, rate)
    block, step = int(0.4 * rate), int(0.1 * rate)
    return [sum(v * v for v in kl[i:i + block]) / block + sum(v * v for v in kr[i:i + block]) / block for i in range(0, len(kl) - block, step)]

def to_lufs(power):
    return -0.691 + 10 * math.log10(power) if power > 0 else float('-inf')

def integrated(left, right, rate):
    zs = [z for z in block_powers(left, right, rate) if to_lufs(z) > -70]
    if not zs: return float('-inf')
    rel = to_lufs(sum(zs) / len(zs)) - 10
    zs = [z for z in zs if to_lufs(z) > rel]
    return to_lufs(sum(zs) / len(zs))
