'use strict';

const crypto = require('node:crypto');

// Random streams for the house. With a seed every stream is a small
// deterministic generator keyed by the seed and the stream's name, so the deal
// of a table does not shift when its robots bet differently; without one each
// draw comes from the system's generator.

function sfc32(a, b, c, d) {
  return function next() {
    a >>>= 0; b >>>= 0; c >>>= 0; d >>>= 0;
    const t = (((a + b) | 0) + d) | 0;
    d = (d + 1) | 0;
    a = b ^ (b >>> 9);
    b = (c + (c << 3)) | 0;
    c = (c << 21) | (c >>> 11);
    c = (c + t) | 0;
    return (t >>> 0) / 4294967296;
  };
}

// A stream: int(n) is a whole number from 0 to n - 1, chance(p) true with probability p.
function stream(seed, name) {
  if (seed === null || seed === undefined || seed === '') {
    return { int: (n) => crypto.randomInt(n), chance: (p) => crypto.randomInt(1_000_000) < p * 1_000_000 };
  }
  const h = crypto.createHash('sha256').update(`${seed}|${name}`).digest();
  const next = sfc32(h.readUInt32LE(0), h.readUInt32LE(4), h.readUInt32LE(8), h.readUInt32LE(12));
  for (let i = 0; i < 15; i++) next();
  return { int: (n) => Math.floor(next() * n), chance: (p) => next() < p };
}

function shuffle(items, rng) {
  const out = items.slice();
  for (let i = out.length - 1; i > 0; i--) {
    const j = rng.int(i + 1);
    [out[i], out[j]] = [out[j], out[i]];
  }
  return out;
}

module.exports = { stream, shuffle };
