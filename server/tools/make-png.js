'use strict';

// Writes the small placeholder pictures under public/admin/. Run again only to
// change them: node tools/make-png.js

const fs = require('node:fs');
const path = require('node:path');
const { solid } = require('../lib/png');

const root = path.join(__dirname, '..', 'public', 'admin');
const pictures = [
  ['data/post/post.png', 4, 4, [200, 40, 40]],
  ['uploads/banner/banner.png', 8, 4, [40, 120, 200]],
  ['uploads/images/avatar.png', 4, 4, [40, 160, 80]],
];
for (const [file, w, h, colour] of pictures) {
  const target = path.join(root, file);
  fs.mkdirSync(path.dirname(target), { recursive: true });
  fs.writeFileSync(target, solid(w, h, colour));
}
