'use strict';

const { paint } = require('./png');

// Promotional pictures for the lobby: a diagonal gradient, soft discs like
// scattered chips and a light sweep, made at start so no binary files are kept.

const mix = (a, b, t) => a.map((v, i) => Math.round(v + (b[i] - v) * t));
const clamp = (v) => Math.max(0, Math.min(1, v));

// discs: [cx, cy, r, colour, strength] in units of the height.
function promo(width, height, from, to, discs, glow = [255, 255, 255]) {
  return paint(width, height, (x, y) => {
    const u = x / height;
    const v = y / height;
    let c = mix(from, to, clamp((x / width) * 0.7 + (y / height) * 0.3));
    // A soft diagonal sweep of light.
    const sweep = Math.exp(-(((u - v * 0.6 - width / height * 0.35) / 0.35) ** 2)) * 0.18;
    c = mix(c, glow, sweep);
    for (const [cx, cy, r, colour, strength] of discs) {
      const d = Math.hypot(u - cx, v - cy);
      if (d < r) {
        const edge = clamp((r - d) / 0.02);
        const shade = 0.75 + 0.25 * clamp(1 - d / r);
        c = mix(c, colour.map((k) => k * shade), edge * strength);
        const rim = Math.abs(d - r * 0.78) < 0.025 ? 0.5 * edge : 0;
        c = mix(c, [255, 240, 200], rim * strength);
      }
    }
    // A darker band at the bottom keeps the picture from ending abruptly.
    return mix(c, [10, 14, 26], clamp((v - 0.82) / 0.18) * 0.5);
  });
}

const GOLD = [242, 182, 50];
const RED = [211, 58, 58];
const BLUE = [47, 111, 214];
const GREEN = [46, 158, 91];

function bannerPictures() {
  return {
    'banner_1.png': promo(720, 240, [120, 18, 40], [214, 60, 40], [[2.2, 0.45, 0.32, GOLD, 1], [2.55, 0.7, 0.22, [250, 250, 245], 0.9], [0.35, 0.25, 0.12, GOLD, 0.6]]),
    'banner_2.png': promo(720, 240, [12, 70, 52], [40, 150, 90], [[2.3, 0.5, 0.34, GOLD, 1], [1.95, 0.3, 0.16, RED, 0.9], [0.4, 0.8, 0.1, GOLD, 0.5]]),
    'banner_3.png': promo(720, 240, [20, 26, 80], [60, 110, 220], [[2.25, 0.48, 0.33, [250, 250, 245], 0.95], [2.62, 0.28, 0.14, GOLD, 1], [0.3, 0.3, 0.08, BLUE, 0.6]]),
    'welcome_banner.png': promo(600, 400, [70, 16, 110], [214, 60, 120], [[0.75, 0.5, 0.3, GOLD, 1], [1.05, 0.62, 0.2, GREEN, 0.9], [0.48, 0.7, 0.16, RED, 0.9]], [255, 230, 160]),
  };
}

module.exports = { bannerPictures };
