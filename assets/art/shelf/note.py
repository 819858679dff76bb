#!/usr/bin/env python3
"""Draws note.svg: a wide card for short messages, with the dotted band of the parents' note."""
import os

W, H = 600, 190
X0, Y0, X1, Y1, R, STEP = 24, 22, W - 24, H - 24, 50, 30


def dots():
    out = []
    x = X0 + R
    while x <= X1 - R:
        out += [(x, Y0 + 4), (x, Y1 - 4)]
        x += STEP
    y = Y0 + R
    while y <= Y1 - R:
        out += [(X0 + 4, y), (X1 - 4, y)]
        y += STEP
    return "\n".join(f'    <circle cx="{x:.1f}" cy="{y:.1f}" r="4"/>' for x, y in out)


SVG = f'''<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">
  <!-- Drawn by assets/art/shelf/note.py -->
  <defs>
    <linearGradient id="band" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="#DCCBFF"/>
      <stop offset="0.45" stop-color="#B58CFF"/>
      <stop offset="1" stop-color="#8D62E0"/>
    </linearGradient>
    <linearGradient id="card" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="#FFFEFB"/>
      <stop offset="0.8" stop-color="#FFF4E8"/>
      <stop offset="1" stop-color="#F9E4D3"/>
    </linearGradient>
  </defs>
  <rect x="10" y="16" width="{W - 16}" height="{H - 20}" rx="56" fill="#4A2545" opacity="0.15"/>
  <rect x="6" y="6" width="{W - 16}" height="{H - 20}" rx="56" fill="url(#band)" stroke="#4A2545" stroke-width="6"/>
  <g fill="#FFFFFF" opacity="0.5">
{dots()}
  </g>
  <rect x="34" y="32" width="{W - 72}" height="{H - 72}" rx="34" fill="url(#card)" stroke="#4A2545" stroke-width="4"/>
  <ellipse cx="90" cy="48" rx="34" ry="7" fill="#FFFFFF" opacity="0.55"/>
</svg>
'''

if __name__ == "__main__":
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "note.svg"), "w") as f:
        f.write(SVG)
