'use strict';

const zlib = require('node:zlib');

// A minimal PNG writer: the server makes its pictures in memory, and some
// faults need PNG files that are valid in form but not in substance.

const SIGNATURE = Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]);

const CRC_TABLE = Array.from({ length: 256 }, (_, n) => {
  let c = n;
  for (let k = 0; k < 8; k++) c = c & 1 ? 0xedb88320 ^ (c >>> 1) : c >>> 1;
  return c >>> 0;
});

function crc32(...bufs) {
  let c = 0xffffffff;
  for (const buf of bufs) for (const b of buf) c = CRC_TABLE[(c ^ b) & 0xff] ^ (c >>> 8);
  return (c ^ 0xffffffff) >>> 0;
}

function chunk(type, data) {
  const name = Buffer.from(type, 'ascii');
  const len = Buffer.alloc(4);
  len.writeUInt32BE(data.length);
  const crc = Buffer.alloc(4);
  crc.writeUInt32BE(crc32(name, data));
  return Buffer.concat([len, name, data, crc]);
}

// 8-bit RGB header.
function ihdr(width, height) {
  const data = Buffer.alloc(13);
  data.writeUInt32BE(width, 0);
  data.writeUInt32BE(height, 4);
  data[8] = 8; // bit depth
  data[9] = 2; // colour type: RGB
  return chunk('IHDR', data);
}

function assemble(width, height, idat, extra = []) {
  return Buffer.concat([SIGNATURE, ihdr(width, height), chunk('IDAT', idat), ...extra, chunk('IEND', Buffer.alloc(0))]);
}

// An RGB picture whose row y is filled by rowColour(y) -> [r, g, b].
function rows(width, height, rowColour) {
  const lines = [];
  for (let y = 0; y < height; y++) {
    const rgb = rowColour(y);
    lines.push(Buffer.concat([Buffer.from([0]), Buffer.alloc(width * 3).map((_, i) => rgb[i % 3])]));
  }
  return assemble(width, height, zlib.deflateSync(Buffer.concat(lines)));
}

// An RGB picture whose pixel (x, y) is paint(x, y) -> [r, g, b], y counting down from the top row.
function paint(width, height, pixel) {
  const lines = [];
  for (let y = 0; y < height; y++) {
    const line = Buffer.alloc(1 + width * 3);
    for (let x = 0; x < width; x++) {
      const [r, g, b] = pixel(x, y);
      line[1 + x * 3] = r;
      line[2 + x * 3] = g;
      line[3 + x * 3] = b;
    }
    lines.push(line);
  }
  return assemble(width, height, zlib.deflateSync(Buffer.concat(lines)));
}

function solid(width, height, rgb) {
  return rows(width, height, () => rgb);
}

// Top half one colour, bottom half another: a reader that flips rows shows it.
function twoTone(width, height, top, bottom) {
  return rows(width, height, (y) => (y < height / 2 ? top : bottom));
}

// A well-formed header that declares width x height, followed by a few bytes
// of pixel data: a reader that trusts the header allocates for the full size.
function declaredOnly(width, height) {
  return assemble(width, height, zlib.deflateSync(Buffer.alloc(16)));
}

// The same picture grown to exactly `size` bytes by an ancillary private chunk
// ("vaNt", which readers must skip), so it is still a valid PNG.
function paddedTo(picture, size) {
  const room = size - picture.length - 12;
  if (room < 0) throw new RangeError(`a PNG of ${size} bytes cannot hold ${picture.length} bytes`);
  const iend = picture.length - 12;
  return Buffer.concat([picture.subarray(0, iend), chunk('vaNt', Buffer.alloc(room)), picture.subarray(iend)]);
}

module.exports = { SIGNATURE, paint, solid, twoTone, declaredOnly, paddedTo };
