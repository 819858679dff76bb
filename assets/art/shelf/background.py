#!/usr/bin/env python3
"""Draws background.svg: the shelf unit's back wall, cream with soft hearts and dots, wooden sides."""
import os

W, H = 720, 1080


def pattern():
    marks = []
    for row in range(0, 24):
        for col in range(0, 9):
            x = 40 + col * 80 + (40 if row % 2 else 0)
            y = 20 + row * 46
            if (row + col) % 3 == 0:
                marks.append(f'    <path d="M {x} {y + 6} c -8 -8 -14 -2 -14 3 c 0 6 8 10 14 15 c 6 -5 14 -9 14 -15 c 0 -5 -6 -11 -14 -3 z" fill="#FFB3D6" opacity="0.35"/>')
            else:
                marks.append(f'    <circle cx="{x}" cy="{y + 8}" r="5" fill="#B58CFF" opacity="0.18"/>')
    return "\n".join(marks)


SVG = f'''<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">
  <!-- Drawn by assets/art/shelf/background.py -->
  <defs>
    <linearGradient id="wall" x1="0" y1="0" x2="0" y2="1">
      <stop offset="0" stop-color="#FFF4E8"/>
      <stop offset="1" stop-color="#F7E6F4"/>
    </linearGradient>
    <linearGradient id="side" x1="0" y1="0" x2="1" y2="0">
      <stop offset="0" stop-color="#DFA874"/>
      <stop offset="0.5" stop-color="#F2C9A0"/>
      <stop offset="1" stop-color="#DFA874"/>
    </linearGradient>
  </defs>
  <rect x="0" y="0" width="{W}" height="{H}" fill="url(#wall)"/>
  <g>
{pattern()}
  </g>
  <rect x="-6" y="-6" width="22" height="{H + 12}" fill="url(#side)" stroke="#4A2545" stroke-width="5"/>
  <rect x="{W - 16}" y="-6" width="22" height="{H + 12}" fill="url(#side)" stroke="#4A2545" stroke-width="5"/>
  <rect x="16" y="0" width="14" height="{H}" fill="#4A2545" opacity="0.08"/>
</svg>
'''

if __name__ == "__main__":
    with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "background.svg"), "w") as f:
        f.write(SVG)
