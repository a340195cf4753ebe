'use strict';

const fs = require('node:fs/promises');
const path = require('node:path');

const PUBLIC = path.join(__dirname, '..', 'public', 'web');

// The version file keeps package links root-relative ("/Vantora-1.0.apk") so it
// does not depend on the port; they are made absolute against the host that
// serves the request, because the client downloads the link as given.
function absoluteLinks(doc, origin) {
  for (const entry of Object.values(doc)) {
    if (entry && typeof entry.url === 'string' && entry.url.startsWith('/')) entry.url = origin + entry.url;
  }
  return doc;
}

// Routes of the public web site.
module.exports = function registerWeb(app, ctx) {
  app.get('/app-version.json', async (req, res) => {
    // Read on every request so the file can be changed while the server runs.
    const doc = JSON.parse(await fs.readFile(path.join(PUBLIC, 'app-version.json'), 'utf8'));
    res.set('Cache-Control', 'no-store');
    res.json(absoluteLinks(doc, `http://127.0.0.1:${req.socket.localPort}`));
  });

  app.get('/privacy-policy', (req, res) => res.sendFile('privacy-policy.html', { root: PUBLIC }));

  return ctx;
};
