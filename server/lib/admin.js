'use strict';

const path = require('node:path');
const { staticDir, fieldNames } = require('./http');

const PUBLIC = path.join(__dirname, '..', 'public', 'admin');

// Routes of the admin REST host. The /api/ key check and body parsing are
// already in front of every /api/ route (see index.js).
module.exports = function registerAdmin(app, ctx) {
  app.get('/terms-conditions', (req, res) => res.sendFile('terms-conditions.html', { root: PUBLIC }));
  app.get('/privacy-policy', (req, res) => res.sendFile('privacy-policy.html', { root: PUBLIC }));

  // Pictures the client downloads by URL: post images, lobby banners, avatars.
  for (const dir of ['/data/post', '/uploads/banner', '/uploads/images']) {
    app.use(dir, staticDir(path.join(PUBLIC, dir)));
  }

  app.post('/api/ping', (req, res) => {
    res.json({ code: 200, message: 'pong', fields: fieldNames(req) });
  });

  return ctx;
};
