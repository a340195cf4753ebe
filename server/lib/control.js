'use strict';

const crypto = require('node:crypto');
const { createRouter } = require('./http');
const { requireApiKey } = require('./auth');
const { bodyParser } = require('./body');
const { reset: resetState, state } = require('./state');
const accounts = require('./accounts');
const png = require('./png');
const web = require('./web');

// Test control: faults to answer a path with, request counters and the last
// request seen per path. It is mounted only when VANTORA_CONTROL=1 and every
// control route needs the API key, so a server started for other uses has none.

const MIB = 1024 * 1024;
const SECRET_FIELD = /token|password|secret|^otp$/i;

const faults = new Map(); // "<host> <path>" or "* <path>" -> fault
const hits = new Map(); // "<host> <path>" -> count
const last = new Map(); // "<host> <path>" -> recorded request
let sequence = 0;

function clear() {
  faults.clear();
  hits.clear();
  last.clear();
}

// The path exactly as sent: req.path is relative to a mount point and would
// fold "//api/x" and "/api//x" into other paths.
function rawPath(req) {
  const url = req.originalUrl || req.url;
  const q = url.indexOf('?');
  return q < 0 ? url : url.slice(0, q);
}

function keyMatches(key, given) {
  if (given === undefined) return 'absent';
  const a = crypto.createHash('sha256').update(String(given)).digest();
  const b = crypto.createHash('sha256').update(String(key)).digest();
  return crypto.timingSafeEqual(a, b) ? 'match' : 'mismatch';
}

// ---- observing -------------------------------------------------------------

// Counts every request and keeps the last one per path. Runs before the key
// check, so refused requests count too.
function observe(role, key) {
  return function observeRequest(req, res, next) {
    const path = rawPath(req);
    const id = `${role} ${path}`;
    hits.set(id, (hits.get(id) || 0) + 1);

    const headers = {};
    for (const [name, value] of Object.entries(req.headers)) headers[name] = Array.isArray(value) ? value.join(', ') : value;
    // Only whether the key was right, never its value.
    if (headers.token !== undefined) headers.token = keyMatches(key, headers.token);

    const entry = {
      seq: ++sequence,
      host: role,
      method: req.method,
      path,
      query: req.originalUrl.slice(path.length),
      contentType: headers['content-type'] ?? '',
      headers,
      apiKey: keyMatches(key, req.headers.token),
      fields: [],
      values: {},
      items: [],
      session: 'none',
      status: null,
    };
    last.set(id, entry);
    req.controlEntry = entry;

    // Set when the status goes out, before the client can see the reply.
    const writeHead = res.writeHead;
    res.writeHead = function recordStatus(status, ...rest) {
      entry.status = status;
      return writeHead.call(this, status, ...rest);
    };
    next();
  };
}

// Copies what the body parser found into the record of this request.
function recordBody(req) {
  const entry = req.controlEntry;
  if (!entry || !req.fields) return;
  entry.fields = req.fields.map(([name]) => name);
  const values = {};
  for (const [name, value] of req.fields) values[name] = SECRET_FIELD.test(name) ? '***' : value;
  entry.values = values;
  entry.items = (req.parts || []).map((p) =>
    p.kind === 'field'
      ? { kind: 'field', name: p.name }
      : { kind: 'file', name: p.name, filename: p.filename ?? '', mimeType: p.mimeType ?? '', size: p.data.length },
  );
  const pair = accounts.pairOf(req.body || {});
  entry.session = !pair.given ? 'none' : accounts.sessionOf(req.body) ? 'match' : 'mismatch';
}

// ---- faults ----------------------------------------------------------------

const MODES = new Set([
  'delay',
  'status',
  'not-json',
  'missing-fields',
  'mistyped',
  'patch',
  'not-modified',
  'hang-up',
  'not-image',
  'oversized',
  'huge-dimensions',
  'stall',
  'truncate',
  'reply',
]);

// A fault may name the user whose requests it answers (the form's user_id or
// id), so that other players on the same server cannot use it up.
function takeFault(role, path, req) {
  const body = req.body && typeof req.body === 'object' ? req.body : {};
  const user = String(body.user_id ?? body.id ?? '');
  for (const id of [`${role} ${path}`, `* ${path}`]) {
    const fault = faults.get(id);
    if (!fault) continue;
    if (fault.user !== undefined && fault.user !== user) continue;
    if (fault.remaining !== null) {
      fault.remaining--;
      if (fault.remaining <= 0) faults.delete(id);
    }
    fault.applied++;
    return fault;
  }
  return null;
}

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

// Dotted paths into a reply: "user_data.0.wallet".
function walk(obj, dotted, visit) {
  const steps = dotted.split('.');
  let node = obj;
  for (const step of steps.slice(0, -1)) {
    if (node === null || typeof node !== 'object') return;
    node = node[step];
  }
  if (node !== null && typeof node === 'object') visit(node, steps[steps.length - 1]);
}

const NUMERIC = /^-?\d+(\.\d+)?$/;

// Numbers become text and numeric text becomes numbers: "code" arrives as
// "200", money as 125.5.
function swapTypes(value) {
  if (typeof value === 'number') return String(value);
  if (typeof value === 'string' && NUMERIC.test(value) && Number.isFinite(Number(value))) return Number(value);
  if (Array.isArray(value)) return value.map(swapTypes);
  if (value !== null && typeof value === 'object') {
    const out = {};
    for (const [k, v] of Object.entries(value)) out[k] = swapTypes(v);
    return out;
  }
  return value;
}

function transformer(fault) {
  switch (fault.mode) {
    case 'missing-fields':
      return (body) => {
        if (body === null || typeof body !== 'object') return body;
        const drop = fault.fields ?? Object.keys(body).filter((k) => k !== 'code');
        for (const dotted of drop) walk(body, dotted, (node, name) => delete node[name]);
        return body;
      };
    case 'mistyped':
      return (body) => {
        if (!fault.fields) return swapTypes(body);
        for (const dotted of fault.fields) walk(body, dotted, (node, name) => (node[name] = swapTypes(node[name])));
        return body;
      };
    case 'patch':
      return (body) => {
        for (const [dotted, value] of Object.entries(fault.set ?? {})) walk(body, dotted, (node, name) => (node[name] = value));
        return body;
      };
    default:
      return null;
  }
}

let oversizedCache = null;
function oversized(size) {
  if (!oversizedCache || oversizedCache.length !== size) oversizedCache = png.paddedTo(png.solid(4, 4, [200, 40, 40]), size);
  return oversizedCache;
}

function sendPicture(res, data, chunked) {
  res.status(200);
  res.type('png');
  if (!chunked) return res.send(data);
  // No Content-Length: the reader only learns the size by reading.
  res.removeHeader('Content-Length');
  for (let at = 0; at < data.length; at += 64 * 1024) res.write(data.subarray(at, at + 64 * 1024));
  res.end();
}

// Lets the first `size` bytes of the normal answer through, then waits `ms`
// and sends the rest ("stall") or closes the connection ("truncate"). The
// answer is gathered first, so its headers (and Content-Length) are the normal
// ones and the client sees a transfer that stops mid-way.
function cutAnswer(req, res, fault) {
  const write = res.write.bind(res);
  const end = res.end.bind(res);
  const chunks = [];
  const keep = (chunk, encoding) => {
    if (chunk === undefined || chunk === null || typeof chunk === 'function') return;
    chunks.push(Buffer.isBuffer(chunk) ? chunk : Buffer.from(chunk, typeof encoding === 'string' ? encoding : 'utf8'));
  };
  res.write = (chunk, encoding) => {
    keep(chunk, encoding);
    return true;
  };
  res.end = (chunk, encoding) => {
    keep(chunk, encoding);
    const body = Buffer.concat(chunks);
    if (req.method === 'HEAD' || body.length <= fault.size) return end(body);
    write(body.subarray(0, fault.size), () => {
      if (fault.mode === 'truncate') return req.socket.destroy();
      setTimeout(() => {
        if (!req.socket.destroyed) end(body.subarray(fault.size));
      }, fault.ms);
    });
    return res;
  };
}

// Applies the fault set for this path, if any. Runs after the key check and the
// body parser, so a faulted request is still recorded with its fields.
function applyFaults(role) {
  return async function faulted(req, res, next) {
    recordBody(req);
    const fault = takeFault(role, rawPath(req), req);
    if (!fault) return next();
    if (fault.ms > 0 && fault.mode !== 'stall') await sleep(fault.ms);
    if (req.socket.destroyed) return;

    const transform = transformer(fault);
    if (transform) {
      const json = res.json.bind(res);
      res.json = (body) => json(transform(structuredClone(body)));
      return next();
    }
    switch (fault.mode) {
      case 'delay':
        return next();
      case 'stall':
      case 'truncate':
        cutAnswer(req, res, fault);
        return next();
      case 'status':
        return res.status(fault.status).json({ code: fault.status, message: 'Internal Server Error' });
      case 'not-json':
        return res
          .status(200)
          .type('html')
          .send('<html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>');
      case 'not-modified':
        return res.status(304).end();
      case 'reply':
        // HTTP 200 with the body given in "set", in place of the route's own answer.
        return res.status(200).json(fault.set ?? {});
      case 'hang-up':
        return req.socket.destroy();
      case 'not-image':
        return res.status(200).type('png').send('This is not a picture.\n');
      case 'oversized':
        return sendPicture(res, oversized(fault.size), fault.chunked);
      case 'huge-dimensions':
        return sendPicture(res, png.declaredOnly(fault.width, fault.height), false);
      default:
        return next();
    }
  };
}

function positiveInt(value, fallback) {
  if (value === undefined || value === null) return fallback;
  const n = Number(value);
  return Number.isInteger(n) && n >= 0 ? n : NaN;
}

function parseFault(body) {
  const path = body.path;
  if (typeof path !== 'string' || !path.startsWith('/')) return { error: '"path" must be a path beginning with "/"' };
  const host = body.host ?? '*';
  if (!['*', 'admin', 'socket', 'web'].includes(host)) return { error: '"host" must be admin, socket or web' };
  const mode = body.mode;
  if (mode === 'none') return { id: `${host} ${path}`, clear: true };
  if (!MODES.has(mode)) return { error: `"mode" must be one of: none, ${[...MODES].join(', ')}` };
  const fault = {
    path,
    host,
    mode,
    count: positiveInt(body.count, 0),
    ms: positiveInt(body.ms, mode === 'delay' ? 1000 : 0),
    status: positiveInt(body.status, 500),
    size: positiveInt(body.size, 10 * MIB + 1),
    width: positiveInt(body.width, 30000),
    height: positiveInt(body.height, 30000),
    chunked: body.chunked === true,
    fields: body.fields,
    set: body.set,
    user: body.user === undefined || body.user === null ? undefined : String(body.user),
    applied: 0,
  };
  for (const name of ['count', 'ms', 'status', 'size', 'width', 'height']) {
    if (Number.isNaN(fault[name])) return { error: `"${name}" must be a whole number` };
  }
  // A count of 0 (or none) keeps the fault until it is cleared or reset.
  fault.remaining = fault.count || null;
  delete fault.count;
  if (fault.status < 100 || fault.status > 599) return { error: '"status" must be an HTTP status' };
  if (fault.size < 1024) return { error: '"size" must be at least 1024' };
  if (fault.fields !== undefined && !(Array.isArray(fault.fields) && fault.fields.every((f) => typeof f === 'string'))) {
    return { error: '"fields" must be a list of member paths' };
  }
  if (fault.set !== undefined && (fault.set === null || typeof fault.set !== 'object' || Array.isArray(fault.set))) {
    return { error: '"set" must be an object of member paths and values' };
  }
  return { id: `${host} ${path}`, fault };
}

// The options each mode uses; the rest are left out of the echo.
const OPTIONS = {
  status: ['status'],
  'missing-fields': ['fields'],
  mistyped: ['fields'],
  patch: ['set'],
  reply: ['set'],
  oversized: ['size', 'chunked'],
  'huge-dimensions': ['width', 'height'],
  stall: ['size'],
  truncate: ['size'],
};

function publicFault(f) {
  const out = { path: f.path, host: f.host, mode: f.mode, ms: f.ms };
  if (f.user !== undefined) out.user = f.user;
  for (const name of OPTIONS[f.mode] ?? []) if (f[name] !== undefined) out[name] = f[name];
  return { ...out, count: f.remaining ?? 0, applied: f.applied };
}

// ---- control routes --------------------------------------------------------

function controlRouter(key) {
  const router = createRouter();
  router.use(requireApiKey(key), bodyParser());
  const ok = (extra = {}) => ({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });
  const lookup = (map, req) => {
    const path = String(req.query.path ?? '');
    if (req.query.host) return map.get(`${req.query.host} ${path}`);
    let best;
    for (const [id, value] of map) if (id.slice(id.indexOf(' ') + 1) === path && (!best || value.seq > best.seq)) best = value;
    return best;
  };

  router.post('/reset', (req, res) => {
    clear();
    resetState();
    res.json(ok());
  });

  router.post('/fault', (req, res) => {
    const parsed = parseFault(req.body);
    if (parsed.error) return refuse(res, parsed.error);
    if (parsed.clear) {
      faults.delete(parsed.id);
      return res.json(ok());
    }
    faults.set(parsed.id, parsed.fault);
    res.json(ok({ fault: publicFault(parsed.fault) }));
  });

  router.get('/faults', (req, res) => res.json(ok({ faults: [...faults.values()].map(publicFault) })));

  router.get('/hits', (req, res) => {
    if (req.query.path === undefined) return res.json(ok({ hits: Object.fromEntries(hits) }));
    const path = String(req.query.path);
    let count = 0;
    for (const [id, n] of hits) {
      const [host, ...rest] = id.split(' ');
      if (rest.join(' ') === path && (!req.query.host || req.query.host === host)) count += n;
    }
    res.json(ok({ path, hits: count }));
  });

  router.get('/last', (req, res) => {
    if (req.query.path === undefined) return refuse(res, '"path" is required');
    const entry = lookup(last, req);
    res.json(ok({ request: entry ?? null }));
  });

  // Signs an account in without its password, as a second device would.
  router.post('/signin', (req, res) => {
    const account = accounts.find(req.body.user ?? req.body.id ?? req.body.mobile);
    if (!account) return res.json({ code: 404, message: 'No such account' });
    const token = accounts.signIn(account);
    res.json(ok({ id: account.id, token }));
  });

  router.get('/accounts', (req, res) => {
    res.json(ok({ accounts: [...state.users.values()].map((a) => ({ id: a.id, mobile: a.mobile, name: a.name, wallet: a.wallet })) }));
  });

  // Changes stored values of one account or of the settings, e.g. a balance or
  // the offered app version, until the next reset.
  router.post('/account', (req, res) => {
    const account = accounts.find(req.body.id);
    if (!account) return res.json({ code: 404, message: 'No such account' });
    const set = req.body.set;
    if (!set || typeof set !== 'object') return refuse(res, '"set" must be an object');
    for (const [name, value] of Object.entries(set)) {
      if (!accounts.USER_DATUM_KEYS.includes(name) || ['id', 'token', 'password'].includes(name)) {
        return refuse(res, `"${name}" cannot be set`);
      }
      account[name] = String(value);
    }
    res.json(ok());
  });

  // The update the web host offers: the version entry and how its package
  // downloads (lib/web.js), until the next reset.
  router.post('/update', (req, res) => {
    const error = web.setUpdate(req.body);
    if (error) return refuse(res, error);
    res.json(ok());
  });

  router.post('/game_switches', (req, res) => {
    const error = require('./lobby').controlGameSwitches(req.body);
    if (error) return refuse(res, error);
    res.json(ok());
  });

  router.post('/history', (req, res) => {
    const error = require('./history').control(req.body);
    if (error) return refuse(res, error);
    res.json(ok());
  });

  router.post('/setting', (req, res) => {
    const set = req.body.set;
    if (!set || typeof set !== 'object') return refuse(res, '"set" must be an object');
    for (const [name, value] of Object.entries(set)) state.setting[name] = String(value);
    res.json(ok());
  });

  // The inbox, a ticket's status and reply, the welcome bonus (lib/support.js).
  for (const [route, name] of [['/notifications', 'controlNotifications'], ['/tickets', 'controlTickets'], ['/bonus', 'controlBonus']]) {
    router.post(route, (req, res) => {
      const support = require('./support');
      const error = support[name](req.body);
      if (error) return refuse(res, error);
      const account = req.body.user === undefined ? null : accounts.find(req.body.user);
      res.json(ok(account ? support.controlState(account.id) : {}));
    });
  }
  router.get('/support', (req, res) => {
    const account = accounts.find(req.query.user);
    if (!account) return res.json({ code: 404, message: 'No such account' });
    res.json(ok(require('./support').controlState(account.id)));
  });

  router.use('/rummy', require('./rummy').controlRouter());
  router.use('/teenpatti', require('./teenpatti').controlRouter());
  router.use('/ludo', require('./ludo').controlRouter());
  router.use('/betting', require('./betting').controlRouter());
  router.use('/slot', require('./slot').controlRouter());
  router.use('/aviator', require('./aviator').controlRouter());
  router.use('/poker', require('./poker').controlRouter());
  router.use('/deposit', require('./deposit').controlRouter());
  router.use('/withdraw', require('./withdraw').controlRouter());
  router.use('/referral', require('./referral').controlRouter());

  return router;
}

module.exports = { observe, applyFaults, controlRouter, recordBody, rawPath, swapTypes };
