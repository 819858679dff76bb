#!/usr/bin/env python3
"""Draws the add-in pictures whose shapes are laid out by numbers: glitter (the tray's picture and
the flecks it scatters into on the slime), sprinkles and the flower.

The other add-ins (foam beads, star, heart, fish) and the two-row tray are written by hand. Every add-in wears a
white sticker rim under its dark outline, so it stands out on every slime colour. Run from the
repository's top folder: python3 tools/art/draw_addins.py
"""
import math
import os

OUT = os.path.join("assets", "art", "addins")

# Under the dark outline: a white rim, so an add-in reads as a sticker on any slime colour.
RIM = 'stroke="#FFFFFF" stroke-linejoin="round" stroke-linecap="round" fill="#FFFFFF"'

# The flecks glitter scatters into: one sparkle each, gold, pink, sky and white.
FLECKS = (("#FFF6C2", "#FFD23F"), ("#FFD6EA", "#FF4FA0"), ("#DDF3FF", "#3FB2FF"), ("#FFFFFF", "#E6E0FF"))


def sparkle(cx, cy, r):
    k = r * 0.2
    return (f"M {cx} {cy - r} Q {cx + k} {cy - k} {cx + r} {cy} Q {cx + k} {cy + k} {cx} {cy + r} "
            f"Q {cx - k} {cy + k} {cx - r} {cy} Q {cx - k} {cy - k} {cx} {cy - r} Z")


def glitter():
    a, b, c = sparkle(38, 40, 24), sparkle(70, 62, 17), sparkle(30, 74, 12)
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
  <defs>
    <linearGradient id="gold" x1="0" y1="16" x2="0" y2="64" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="#FFF6C2"/><stop offset="0.5" stop-color="#FFE066"/><stop offset="1" stop-color="#F5BE2E"/>
    </linearGradient>
    <linearGradient id="pink" x1="0" y1="45" x2="0" y2="79" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="#FFC2E0"/><stop offset="1" stop-color="#FF6FB5"/>
    </linearGradient>
    <linearGradient id="sky" x1="0" y1="62" x2="0" y2="86" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="#C8ECFF"/><stop offset="1" stop-color="#6CC6FF"/>
    </linearGradient>
  </defs>
  <ellipse cx="52" cy="88" rx="34" ry="6" fill="#4A2545" opacity="0.15"/>
  <g {RIM} stroke-width="18">
    <path d="{a}"/><path d="{b}"/><path d="{c}"/>
    <circle cx="66" cy="26" r="7"/><circle cx="84" cy="40" r="5.5"/><circle cx="52" cy="80" r="5.5"/><circle cx="14" cy="56" r="5"/>
  </g>
  <g fill="#4A2545" stroke="#4A2545" stroke-width="8" stroke-linejoin="round">
    <path d="{a}"/><path d="{b}"/><path d="{c}"/>
    <circle cx="66" cy="26" r="7"/><circle cx="84" cy="40" r="5.5"/><circle cx="52" cy="80" r="5.5"/><circle cx="14" cy="56" r="5"/>
  </g>
  <path d="{a}" fill="url(#gold)"/>
  <path d="{b}" fill="url(#pink)"/>
  <path d="{c}" fill="url(#sky)"/>
  <circle cx="66" cy="26" r="7" fill="#B58CFF"/><circle cx="84" cy="40" r="5.5" fill="#FFE066"/>
  <circle cx="52" cy="80" r="5.5" fill="#5FE0B7"/><circle cx="14" cy="56" r="5" fill="#FF6FB5"/>
  <circle cx="38" cy="40" r="4.5" fill="#FFFFFF"/>
  <ellipse cx="33" cy="30" rx="2" ry="5" fill="#FFFFFF" opacity="0.7"/>
  <circle cx="64" cy="24" r="2.2" fill="#FFFFFF" opacity="0.6"/>
  <circle cx="68" cy="58" r="2.2" fill="#FFFFFF" opacity="0.6"/>
</svg>
'''


def sprinkles():
    rods = [(30, 30, -30, "#FF6FB5"), (62, 24, 20, "#6CC6FF"), (78, 50, -60, "#FFE066"), (44, 54, 70, "#5FE0B7"),
            (22, 66, 15, "#B58CFF"), (62, 74, -20, "#FFB38A"), (46, 30, 85, "#FFFFFF")]
    out = ['<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">',
           '  <ellipse cx="50" cy="90" rx="36" ry="6" fill="#4A2545" opacity="0.15"/>']
    for x, y, a, _ in rods:
        out.append(f'  <line x1="-11" y1="0" x2="11" y2="0" transform="translate({x} {y}) rotate({a})" {RIM} stroke-width="23"/>')
    for x, y, a, colour in rods:
        out += [f'  <g transform="translate({x} {y}) rotate({a})">',
                '    <line x1="-11" y1="0" x2="11" y2="0" stroke="#4A2545" stroke-width="13" stroke-linecap="round"/>',
                f'    <line x1="-11" y1="0" x2="11" y2="0" stroke="{colour}" stroke-width="6" stroke-linecap="round"/>',
                '    <line x1="-8" y1="-1.2" x2="3" y2="-1.2" stroke="#FFFFFF" stroke-width="1.8" stroke-linecap="round" opacity="0.55"/>',
                '  </g>']
    out.append('</svg>')
    return '\n'.join(out) + '\n'


def flower():
    petals = []
    for i in range(5):
        a = math.radians(-90 + i * 72)
        petals.append((round(50 + 22 * math.cos(a), 2), round(48 + 22 * math.sin(a), 2), round(math.degrees(a) + 90, 1)))
    out = ['<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">',
           '  <defs>',
           '    <radialGradient id="petal" cx="0.5" cy="0.8" r="0.9"><stop offset="0" stop-color="#FF7A9C"/><stop offset="0.45" stop-color="#FFC2D4"/><stop offset="1" stop-color="#FFFFFF"/></radialGradient>',
           '    <radialGradient id="heart" cx="0.4" cy="0.35" r="0.7"><stop offset="0" stop-color="#FFF6C8"/><stop offset="1" stop-color="#FFD23F"/></radialGradient>',
           '  </defs>',
           '  <ellipse cx="50" cy="90" rx="28" ry="5.5" fill="#4A2545" opacity="0.15"/>']
    for cx, cy, r in petals:
        out.append(f'  <ellipse cx="{cx}" cy="{cy}" rx="15" ry="19" transform="rotate({r} {cx} {cy})" {RIM} stroke-width="12"/>')
    for cx, cy, r in petals:
        out.append(f'  <ellipse cx="{cx}" cy="{cy}" rx="15" ry="19" transform="rotate({r} {cx} {cy})" fill="url(#petal)" stroke="#4A2545" stroke-width="4"/>')
    for cx, cy, r in petals[:2] + petals[4:]:
        out.append(f'  <ellipse cx="{cx}" cy="{cy}" rx="3.5" ry="7" transform="rotate({r} {cx} {cy}) translate(-4 -5)" fill="#FFFFFF" opacity="0.5"/>')
    out += ['  <circle cx="50" cy="48" r="13" fill="url(#heart)" stroke="#4A2545" stroke-width="4"/>',
            '  <circle cx="45.5" cy="46" r="2.4" fill="#4A2545"/><circle cx="54.5" cy="46" r="2.4" fill="#4A2545"/>',
            '  <path d="M 46 52 Q 50 55 54 52" fill="none" stroke="#4A2545" stroke-width="2.2" stroke-linecap="round"/>',
            '  <ellipse cx="44" cy="41" rx="3.5" ry="2" fill="#FFFFFF" opacity="0.6" transform="rotate(-30 44 41)"/>',
            '</svg>']
    return '\n'.join(out) + '\n'


def fleck(light, deep):
    star = sparkle(50, 50, 40)
    return f'''<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
  <defs>
    <linearGradient id="shine" x1="0" y1="10" x2="0" y2="90" gradientUnits="userSpaceOnUse">
      <stop offset="0" stop-color="{light}"/><stop offset="1" stop-color="{deep}"/>
    </linearGradient>
  </defs>
  <path d="{star}" {RIM} stroke-width="22"/>
  <path d="{star}" fill="url(#shine)" stroke="#4A2545" stroke-width="8" stroke-linejoin="round"/>
  <ellipse cx="44" cy="40" rx="4" ry="8" fill="#FFFFFF" opacity="0.7" transform="rotate(-30 44 40)"/>
</svg>
'''


for name, draw in (("glitter", glitter), ("sprinkles", sprinkles), ("flower", flower)):
    with open(os.path.join(OUT, name + ".svg"), "w") as f:
        f.write(draw())
for i, (light, deep) in enumerate(FLECKS, 1):
    with open(os.path.join(OUT, f"glitter_fleck_{i}.svg"), "w") as f:
        f.write(fleck(light, deep))
