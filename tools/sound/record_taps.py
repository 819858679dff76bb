#!/usr/bin/env python3
"""Records the playing screen as a child plays it: the real game under a private X server, its sound
through OpenAL's wave driver into OUTDIR/out.wav, while the pointer taps the left, middle and right
bones of the slime six times each, then rests on the slime for 10 s, then pulls it fast for 3 s. The
wave file's growth is sampled alongside, so measure_taps.py can tell which sample was being made at
the moment of each press. --load N runs N busy loops meanwhile, to hear the game on a loaded machine.
usage: python3 tools/sound/record_taps.py src/Gloop.Desktop/bin/Release/net10.0/Gloop.Desktop.dll OUTDIR [--load N]"""
import os, sys, time, subprocess, threading, struct, math, random, array, json
dll, out = sys.argv[1], sys.argv[2]
load = int(sys.argv[sys.argv.index('--load') + 1]) if '--load' in sys.argv else 0
os.makedirs(out, exist_ok=True)
wav = os.path.join(out, 'out.wav')
if os.path.exists(wav): os.remove(wav)
conf = os.path.join(out, 'alsoft.conf')
open(conf, 'w').write(f'[general]\ndrivers=wave\n[wave]\nfile={wav}\n')
data = os.path.join(out, 'data'); os.makedirs(data, exist_ok=True)
open(os.path.join(data, 'settings.json'), 'w').write('{"ints":{"IS_PRIVACY_SHOW":1},"texts":{}}')
r, w = os.pipe()
xvfb = subprocess.Popen(['Xvfb', '-displayfd', str(w), '-screen', '0', '1280x1024x24', '-nolisten', 'tcp'], pass_fds=[w], stderr=subprocess.DEVNULL)
os.close(w)
display = ':' + os.read(r, 64).decode().strip()
env = dict(os.environ, DISPLAY=display, ALSOFT_CONF=conf)
log = open(os.path.join(out, 'game.log'), 'w')
game = subprocess.Popen(['dotnet', dll, '--scene', 'PlayingScene', '--window', '480x720', '--data-dir', data, '--verbose'], env=env, stdout=log, stderr=subprocess.STDOUT)
busy = []
try:
    for _ in range(200):
        if 'First frame drawn' in open(os.path.join(out, 'game.log')).read(): break
        time.sleep(0.1)
    wid = subprocess.check_output(['xdotool', 'search', '--sync', '--name', '^Gloop$'], env=env).split()[0]
    geo = dict(l.split('=') for l in subprocess.check_output(['xdotool', 'getwindowgeometry', '--shell', wid], env=env).decode().split())
    ox, oy = int(geo['X']), int(geo['Y'])
    time.sleep(2.5)
    for _ in range(load):
        busy.append(subprocess.Popen(['sh', '-c', 'while :; do :; done']))
    polls = []
    stop = False
    def poll():
        while not stop:
            try: polls.append((time.monotonic(), os.path.getsize(wav)))
            except OSError: pass
            time.sleep(0.0003)
    th = threading.Thread(target=poll); th.start()
    def x(cmd): subprocess.run(['xdotool'] + cmd, env=env, check=True)
    def screen(wx, wy): return ox + round((wx / 7.2 + 0.5) * 480), oy + round((0.5 - wy / 10.8) * 720)
    # world points on the left, middle and right bones of the first mould's middle row
    bones = {'left': (-0.8, 1.8), 'centre': (0, 1.8), 'right': (0.8, 1.8)}
    taps = []
    rnd = random.Random(5)
    order = ['left', 'centre', 'right'] * 6
    for name in order:
        sx, sy = screen(*bones[name])
        x(['mousemove', str(sx), str(sy)]); time.sleep(0.05)
        t0 = time.monotonic(); x(['mousedown', '1']); t1 = time.monotonic()
        taps.append((name, t0, t1))
        time.sleep(0.06); x(['mouseup', '1'])
        time.sleep(1.3 + 0.2 * rnd.random())
    # a finger resting on the slime, then a fast pull
    sx, sy = screen(*bones['centre'])
    x(['mousemove', str(sx), str(sy)]); time.sleep(0.05)
    hold0 = time.monotonic(); x(['mousedown', '1']); time.sleep(10); hold1 = time.monotonic()
    pull0 = time.monotonic()
    while time.monotonic() - pull0 < 3:
        k = time.monotonic() - pull0
        x(['mousemove', str(sx + round(120 * math.sin(k * 2 * math.pi * 2))), str(sy + round(60 * math.cos(k * 2 * math.pi * 2.5)))])
        time.sleep(0.008)
    pull1 = time.monotonic()
    x(['mouseup', '1']); time.sleep(1)
    stop = True; th.join()
finally:
    for b in busy: b.kill()
    game.terminate()
    try: game.wait(10)
    except subprocess.TimeoutExpired: game.kill()
    xvfb.kill()
    log.close()
json.dump({'polls': polls, 'taps': taps, 'hold': [hold0, hold1], 'pull': [pull0, pull1], 'load': load}, open(os.path.join(out, 'timeline.json'), 'w'))
print('recorded', out)
