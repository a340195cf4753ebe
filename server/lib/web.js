'use strict';

const crypto = require('node:crypto');
const fs = require('node:fs/promises');
const path = require('node:path');
const { addSeeder, state } = require('./state');

const PUBLIC = path.join(__dirname, '..', 'public', 'web');

// The update package: deterministic bytes (a SHA-256 chain), so a test can
// check what arrived against the digest the version file publishes.
const PACKAGE_SIZE = 300 * 1024;
const PACKAGE = (() => {
  const out = Buffer.alloc(PACKAGE_SIZE);
  for (let at = 0, i = 0; at < PACKAGE_SIZE; at += 32, i++) {
    crypto.createHash('sha256').update(`vantora-package:${i}`).digest().copy(out, at);
  }
  return out;
})();
const PACKAGE_SHA256 = crypto.createHash('sha256').update(PACKAGE).digest('hex');
const WRONG_SHA256 = crypto.createHash('sha256').update('not the package').digest('hex');
const PACKAGE_PATH = /^\/Vantora-[0-9A-Za-z._-]+\.apk$/;

const DOWNLOADS = ['normal', 'slow', 'stall', 'truncate', 'fail'];
const DIGESTS = ['right', 'wrong', 'none'];
const PLATFORMS = ['android', 'web', 'ios'];

// Entries the version file carries besides the one a test controls; the client
// reads one of them only.
const OTHER_ENTRIES = {
  web: { version: '1.0', url: '/', force: false },
  ios: { version: '1.0', url: '/Vantora-1.0.ipa', force: false },
};

// The version text as a file name the package route serves ("../../x" gives
// "Vantora-.._.._x.apk").
const packageLink = (version) => `/Vantora-${String(version).replace(/[^0-9A-Za-z._-]/g, '_') || '0'}.apk`;

// No control switch set: the version file is public/web/app-version.json.
addSeeder((s) => {
  s.update = null;
});

// Validates a control body and makes it the served update; omitted members take
// their defaults. Answers an error text, or null when it was taken.
function setUpdate(body) {
  const b = body ?? {};
  const version = b.version ?? '2.0';
  if (typeof version !== 'string') return '"version" must be text';
  if (b.force !== undefined && b.force !== null && typeof b.force !== 'boolean') return '"force" must be true, false or null';
  if (b.url !== undefined && typeof b.url !== 'string') return '"url" must be text';
  const platform = b.platform ?? 'android';
  if (!PLATFORMS.includes(platform)) return `"platform" must be one of: ${PLATFORMS.join(', ')}`;
  const digest = b.sha256 ?? 'right';
  if (!DIGESTS.includes(digest)) return `"sha256" must be one of: ${DIGESTS.join(', ')}`;
  const download = b.download ?? 'normal';
  if (!DOWNLOADS.includes(download)) return `"download" must be one of: ${DOWNLOADS.join(', ')}`;
  const whole = (v, fallback) => (v === undefined ? fallback : Number.isInteger(v) && v >= 0 ? v : NaN);
  const ms = whole(b.ms, 40);
  const stallAt = whole(b.stallAt, PACKAGE_SIZE / 4);
  if (Number.isNaN(ms) || Number.isNaN(stallAt) || stallAt > PACKAGE_SIZE) return '"ms" and "stallAt" must be whole numbers (stallAt at most the package size)';
  state.update = {
    platform,
    version,
    // null leaves "force" out, which the client reads as forced.
    force: b.force === undefined ? true : b.force,
    url: b.url ?? packageLink(version),
    digest,
    download,
    chunked: b.chunked === true,
    ms,
    stallAt,
  };
  return null;
}

// The version file keeps package links root-relative ("/Vantora-1.0.apk") so it
// does not depend on the port; they are made absolute against the host that
// serves the request, because the client downloads the link as given.
function absoluteLinks(doc, origin) {
  for (const entry of Object.values(doc)) {
    if (entry && typeof entry.url === 'string' && entry.url.startsWith('/')) entry.url = origin + entry.url;
  }
  return doc;
}

async function versionFile() {
  const u = state.update;
  // Read on every request so the file can be changed while the server runs.
  const doc = u ? {} : JSON.parse(await fs.readFile(path.join(PUBLIC, 'app-version.json'), 'utf8'));
  for (const [name, entry] of Object.entries(OTHER_ENTRIES)) if (!(name in doc)) doc[name] = { ...entry };
  if (!u) {
    const android = doc.android;
    if (android && typeof android.url === 'string' && PACKAGE_PATH.test(android.url) && !('sha256' in android)) {
      android.sha256 = PACKAGE_SHA256;
    }
    return doc;
  }
  const entry = { version: u.version, url: u.url };
  if (u.force !== null) entry.force = u.force;
  if (u.digest !== 'none') entry.sha256 = u.digest === 'right' ? PACKAGE_SHA256 : WRONG_SHA256;
  if (!doc.android) doc.android = { version: '1.0', url: '/Vantora-1.0.apk', force: false };
  doc[u.platform] = entry;
  return { android: doc.android, web: doc.web, ios: doc.ios };
}

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

// Sends the package in the way the control switch asks: all at once, in slow
// chunks, stalled after `stallAt` bytes, cut off halfway, or refused.
async function sendPackage(req, res) {
  const u = state.update ?? { download: 'normal', chunked: false, ms: 40, stallAt: PACKAGE_SIZE / 4 };
  if (u.download === 'fail') return res.status(500).json({ code: 500, message: 'Internal Server Error' });
  const headers = { 'Content-Type': 'application/vnd.android.package-archive', 'Cache-Control': 'no-store' };
  if (!u.chunked) headers['Content-Length'] = String(PACKAGE_SIZE);
  res.writeHead(200, headers);
  const gone = () => req.socket.destroyed || res.destroyed;
  switch (u.download) {
    case 'slow':
      for (let at = 0; at < PACKAGE_SIZE && !gone(); at += 16 * 1024) {
        res.write(PACKAGE.subarray(at, at + 16 * 1024));
        await sleep(u.ms);
      }
      return res.end();
    case 'stall': {
      res.write(PACKAGE.subarray(0, u.stallAt));
      // Holds the connection without a byte more until the client gives up; a
      // client that never does is cut off after two minutes.
      const timer = setTimeout(() => req.socket.destroy(), 120000);
      req.socket.once('close', () => clearTimeout(timer));
      return undefined;
    }
    case 'truncate':
      // Half of what Content-Length promises, then the connection ends cleanly,
      // so exactly that half arrives.
      return res.write(PACKAGE.subarray(0, PACKAGE_SIZE / 2), () => req.socket.end());
    default:
      return res.end(PACKAGE);
  }
}

// Routes of the public web site.
function registerWeb(app, ctx) {
  app.get('/app-version.json', async (req, res) => {
    const doc = await versionFile();
    res.set('Cache-Control', 'no-store');
    res.json(absoluteLinks(doc, `http://127.0.0.1:${req.socket.localPort}`));
  });

  app.get(PACKAGE_PATH, sendPackage);

  app.get('/privacy-policy', (req, res) => res.sendFile('privacy-policy.html', { root: PUBLIC }));

  return ctx;
}

module.exports = registerWeb;
module.exports.setUpdate = setUpdate;
module.exports.PACKAGE_SIZE = PACKAGE_SIZE;
module.exports.PACKAGE_SHA256 = PACKAGE_SHA256;
