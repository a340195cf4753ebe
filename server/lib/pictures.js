'use strict';

const { twoTone } = require('./png');
const { addSeeder } = require('./state');

// The pictures the demo accounts and settings name, made at start so that no
// binary files need to be kept. Each is two colours, top half and bottom half,
// so a client that turns pictures upside down can be caught.
//   [folder, file name, width, height, top colour, bottom colour]
const PICTURES = [
  ['/data/post/', 'profile_1001.png', 96, 96, [230, 120, 30], [30, 60, 140]],
  ['/data/post/', 'passbook_1001.png', 120, 80, [240, 240, 220], [60, 60, 60]],
  ['/data/post/', 'crypto_qr_1001.png', 64, 64, [0, 0, 0], [255, 255, 255]],
  ['/data/post/', 'aadhar_1001.png', 120, 76, [250, 200, 60], [20, 120, 60]],
  ['/data/post/', 'pan_1001.png', 120, 76, [60, 120, 220], [240, 240, 240]],
  ['/data/post/', 'avatar_1.png', 64, 64, [200, 40, 40], [250, 220, 200]],
  ['/data/post/', 'avatar_2.png', 64, 64, [40, 160, 80], [250, 220, 200]],
  ['/data/post/', 'avatar_3.png', 64, 64, [40, 90, 200], [250, 220, 200]],
  ['/data/post/', 'avatar_4.png', 64, 64, [150, 60, 180], [250, 220, 200]],
  ['/data/post/', 'poker_table_1.png', 160, 100, [20, 110, 70], [240, 200, 80]],
  ['/data/post/', 'poker_table_2.png', 160, 100, [30, 70, 150], [240, 200, 80]],
  ['/data/post/', 'poker_table_3.png', 160, 100, [130, 30, 50], [240, 200, 80]],
  ['/data/post/', 'poker_table_4.png', 160, 100, [40, 40, 40], [240, 200, 80]],
  ['/uploads/banner/', 'banner_1.png', 360, 120, [220, 30, 60], [250, 190, 20]],
  ['/uploads/banner/', 'banner_2.png', 360, 120, [20, 130, 90], [240, 240, 240]],
  ['/uploads/banner/', 'banner_3.png', 360, 120, [30, 40, 120], [90, 200, 250]],
  ['/uploads/images/', 'welcome_banner.png', 300, 200, [120, 20, 160], [250, 210, 60]],
  ['/uploads/images/', 'tournament_1.png', 128, 128, [242, 182, 50], [23, 96, 63]],
  ['/uploads/images/', 'tournament_2.png', 128, 128, [211, 58, 58], [26, 34, 54]],
  ['/uploads/images/', 'tournament_3.png', 128, 128, [47, 111, 214], [242, 182, 50]],
];

const files = new Map();
for (const [folder, name, width, height, top, bottom] of PICTURES) {
  files.set(folder + name, twoTone(width, height, top, bottom));
}
// The lobby's promotional pictures look like the real thing.
for (const [name, data] of Object.entries(require('./banners').bannerPictures())) {
  files.set((name.startsWith('banner_') ? '/uploads/banner/' : '/uploads/images/') + name, data);
}

const AVATARS = ['avatar_1.png', 'avatar_2.png', 'avatar_3.png', 'avatar_4.png'];
const BANNERS = ['banner_1.png', 'banner_2.png', 'banner_3.png'];
const WELCOME_BANNER = 'welcome_banner.png';
const TOURNAMENT_ICONS = ['tournament_1.png', 'tournament_2.png', 'tournament_3.png'];

// Pictures the players uploaded, until the next reset.
const uploaded = new Map();
addSeeder(() => uploaded.clear());

function add(folder, name, data) {
  uploaded.set(folder + name, data);
}

// Serves the generated pictures like static files; the picture folders need no
// key, as the client fetches them with a plain GET.
function servePictures(req, res, next) {
  if (req.method !== 'GET' && req.method !== 'HEAD') return next();
  const data = files.get(req.path) ?? uploaded.get(req.path);
  if (!data) return next();
  res.type(req.path.endsWith('.jpg') ? 'jpeg' : 'png');
  res.set('Cache-Control', 'no-cache');
  res.send(data);
}

module.exports = { servePictures, AVATARS, BANNERS, WELCOME_BANNER, TOURNAMENT_ICONS, add, has: (path) => files.has(path) || uploaded.has(path) };
