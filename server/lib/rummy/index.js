'use strict';

const crypto = require('node:crypto');
const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const log = require('../log');
const records = require('./records');
const config = require('./config');

// The rummy tables: each kind (points, pool, ...) has its namespace on the
// socket host, its own maps of tables, seats and sockets, its list and status
// routes on the admin host, its records, and its own clocks and test switches
// under the control routes. A kind names what differs: the table class, how
// get-table finds a row, its routes, its status reply.

const PUSHED = ['trigger', 'wait_timer', 'rummy_timer'];
let engine = null; // the socket host's engine.io server, for the ping switch
const DEFAULT_PING = { pingInterval: 25000, pingTimeout: 20000 };

function keyMatches(key, given) {
  const a = crypto.createHash('sha256').update(String(given)).digest();
  const b = crypto.createHash('sha256').update(String(key)).digest();
  return crypto.timingSafeEqual(a, b);
}

// A load run: with VANTORA_LOAD_ROBOTS set, socket robots of tools/load.js play
// on this server from its start (VANTORA_LOAD_SECONDS long, VANTORA_LOAD_REPORT
// for their figures). They stop with the server, as their stdin closes.
function startLoad(ctx) {
  const robots = Number(process.env.VANTORA_LOAD_ROBOTS);
  if (!Number.isInteger(robots) || robots <= 0) return;
  const wait = setInterval(() => {
    if (!ctx.ports) return;
    clearInterval(wait);
    const { spawn } = require('node:child_process');
    const path = require('node:path');
    const argv = [path.join(__dirname, '..', '..', 'tools', 'load.js'), '--admin', String(ctx.ports.admin),
      '--socket', String(ctx.ports.socket), '--key', ctx.apiKey, '--robots', String(robots),
      '--seconds', process.env.VANTORA_LOAD_SECONDS || '600'];
    if (process.env.VANTORA_LOAD_REPORT) argv.push('--report', process.env.VANTORA_LOAD_REPORT);
    const child = spawn(process.execPath, argv, { stdio: ['pipe', 'ignore', 'inherit'] });
    log.info(`load: ${robots} socket robots started`);
    process.on('exit', () => child.kill());
  }, 50);
  wait.unref();
}

function createKind(kind) {
const settings = kind.settings ?? config.createSettings();
const kindRecords = kind.records ?? records.points;
const tables = new Map(); // table id -> Table
const seated = new Map(); // user id -> Table
const sockets = new Map(); // user id -> the user's newest socket

addSeeder(() => {
  for (const table of [...tables.values()]) table.close();
  tables.clear();
  seated.clear();
  for (const socket of sockets.values()) socket.disconnect(true);
  sockets.clear();
  settings.reset();
  if (engine) Object.assign(engine.opts, DEFAULT_PING);
});

function shaped(event, value) {
  const { pushAs, pushEvents } = settings.switches;
  if (pushAs === 'text' || (pushEvents ? !pushEvents.includes(event) : !PUSHED.includes(event))) return value;
  if (pushAs === 'number') return /^-?\d+$/.test(value) ? Number(value) : value;
  return { value };
}

function pushTo(userId, event, value) {
  const socket = sockets.get(userId);
  if (socket && socket.connected) socket.emit(event, shaped(event, value));
}

function openTable(row) {
  const table = new kind.Table(row, {
    settings,
    push: pushTo,
    onClose: (t) => {
      tables.delete(t.id);
      for (const [user, held] of seated) if (held === t) seated.delete(user);
    },
  });
  tables.set(table.id, table);
  return table;
}

function online(rowId) {
  let n = 0;
  for (const t of tables.values()) if (t.row.id === rowId) n += t.seats.length;
  return n;
}

// One object per emit; a client may also send it as JSON text.
function payloadOf(arg) {
  if (typeof arg === 'string') {
    try {
      arg = JSON.parse(arg);
    } catch {
      return {};
    }
  }
  return arg !== null && typeof arg === 'object' && !Array.isArray(arg) ? arg : {};
}

// A switch set for one user ("<user> <event>") or for every socket ("<event>"):
// with a load run on the same server, a test names its own player so that
// another table's reply cannot use its switch up.
function switchKey(user, event) {
  return user === undefined || user === null || user === '' ? event : `${user} ${event}`;
}

function takeSwitch(map, socket, event) {
  const own = switchKey(socket.data.userId, event);
  if (socket.data.userId && map.has(own)) return [own, map.get(own)];
  return map.has(event) ? [event, map.get(event)] : [null, undefined];
}

// What a test switch makes of the next reply to an event: the texts to send in
// its place (none for "drop", the same text several times for "repeat").
function answered(socket, event, text) {
  const [key, answer] = takeSwitch(settings.switches.answers, socket, event);
  if (!answer) return [text];
  if (--answer.remaining <= 0) settings.switches.answers.delete(key);
  if (answer.mode === 'drop') return [];
  if (answer.mode === 'repeat') return Array(answer.times).fill(text);
  return [typeof answer.value === 'string' ? answer.value : JSON.stringify(answer.value)];
}

// Replies travel as JSON text; a test may hold some back for a while.
function reply(socket, event, record, then) {
  const send = () => {
    if (!socket.connected) return log.trace(`rummy ${socket.data.userId ?? '-'} reply ${event} dropped: not connected`);
    log.trace(`rummy ${socket.data.userId ?? '-'} reply ${event} ${record.code ?? ''} ${record.message ?? ''}`);
    for (const text of answered(socket, event, JSON.stringify(record))) socket.emit(event, text);
    if (then) then();
  };
  const [key, delay] = takeSwitch(settings.switches.delays, socket, event);
  if (!delay) return send();
  if (delay.remaining !== null && --delay.remaining <= 0) settings.switches.delays.delete(key);
  setTimeout(send, delay.ms);
}

// The seated user behind a socket: bound at "get-table"; a payload that names
// another user, or a token that is no longer that user's, acts for nobody.
function actor(socket, payload) {
  const userId = socket.data.userId;
  if (!userId) return null;
  if (payload.user_id !== undefined && String(payload.user_id) !== userId) return null;
  if (payload.token !== undefined && accounts.sessionOf({ user_id: userId, token: payload.token }) === null) return null;
  const table = seated.get(userId);
  return table ? { userId, table } : null;
}

const MOVES = {
  'my-card': (t, u) => t.myCards(u),
  'get-card': (t, u) => t.getCard(u),
  'get-drop-card': (t, u) => t.getDropCard(u),
  'drop-card': (t, u, p) => t.dropCard(u, p.card, p.json),
  'pack-game': (t, u, p) => t.pack(u, p.json),
  declare: (t, u, p) => t.declare(u, p.json, false),
  'wrong-delclare': (t, u, p) => t.declare(u, p.json, true),
  'declare-back': (t, u, p) => t.declareBack(u, p.json),
  'start-game': (t, u) => t.startGame(u),
};

const NOT_SEATED = {
  'my-card': { cards: [], message: 'You are not at a table', code: 403 },
  'get-card': { message: 'You are not at a table', code: 403, card: [] },
  'get-drop-card': { message: 'You are not at a table', code: 403, card: [] },
  'start-game': { message: 'You are not at a table', game_id: 0, table_amount: '0', code: 403 },
};

function refusalOf(event, message) {
  return { ...(NOT_SEATED[event] ?? { code: 403 }), message };
}

function registerNamespace(io, ctx) {
  const nsp = io.of(kind.namespace);
  engine = io.engine;
  // Installed before the namespace's own handlers, so it sees each socket first.
  require('../socket').guardSessions(nsp, {
    joins: ['get-table'],
    refuse: (socket, event) => {
      log.trace(`rummy ${socket.data.userId} ${event} refused: the session was replaced`);
      reply(socket, event, refusalOf(event, 'Your session has ended'));
    },
  });
  // The handshake's key header is optional; a wrong one is refused.
  nsp.use((socket, next) => {
    const given = socket.handshake.headers.token;
    if (given !== undefined && !(ctx.apiKey && keyMatches(ctx.apiKey, given))) return next(new Error('Unauthorized'));
    next();
  });

  nsp.on('connection', (socket) => {
    const on = (event, handle) =>
      socket.on(event, (arg) => {
        log.trace(`rummy ${socket.data.userId ?? '-'} got ${event}`);
        try {
          handle(payloadOf(arg));
        } catch (err) {
          log.error(`rummy ${event}:`, err);
          reply(socket, event, { message: 'Internal Server Error', code: 500 });
        }
      });

    on('get-table', (p) => {
      const account = accounts.sessionOf({ user_id: p.user_id, token: p.token });
      if (!account) return reply(socket, 'get-table', kindRecords.socketResponse(null, 'Invalid user id or token', 406));
      let table = seated.get(account.id);
      // A kind may move a seated player on to another table (a tournament's next round).
      if (table && kind.released?.(table, p)) {
        seated.delete(account.id);
        table.leave(account.id);
        table = null;
      }
      if (!table) {
        const row = kind.findRow(p, account);
        if (!row) return reply(socket, 'get-table', kindRecords.socketResponse(null, 'No such table', 406));
        const short = kind.refuseSeat?.(account, row);
        if (short) return reply(socket, 'get-table', kindRecords.socketResponse(null, short, 406));
        table = (kind.joinable?.(tables, row)) ?? openTable(row);
        seated.set(account.id, table);
      }
      socket.data.userId = account.id;
      socket.data.token = String(p.token);
      sockets.set(account.id, socket);
      table.seat(account);
      // A rejoining client resynchronises from the status this asks for.
      reply(socket, 'get-table', kindRecords.socketResponse(table), () =>
        socket.emit('trigger', shaped('trigger', table.game ? table.game.id : 'call_status')),
      );
    });

    for (const [event, move] of Object.entries(MOVES)) {
      on(event, (p) => {
        const who = actor(socket, p);
        if (!who) return reply(socket, event, NOT_SEATED[event] ?? { message: 'You are not at a table', code: 403 });
        const [key, refused] = takeSwitch(settings.switches.refusals, socket, event);
        if (refused && refused.remaining > 0) {
          if (--refused.remaining <= 0) settings.switches.refusals.delete(key);
          return reply(socket, event, { message: 'Refused by the test switch', code: 406 });
        }
        reply(socket, event, move(who.table, who.userId, p));
      });
    }

    on('leave-table', (p) => {
      const who = actor(socket, p);
      if (who) {
        seated.delete(who.userId);
        who.table.leave(who.userId);
      }
      reply(socket, 'leave-table', kindRecords.socketResponse(null, 'Success', 200));
    });

    // Not a leave: the seat stays for the user's next socket.
    socket.on('disconnect', (reason) => {
      log.trace(`rummy ${socket.data.userId ?? '-'} disconnect ${reason}`);
      const userId = socket.data.userId;
      if (userId && sockets.get(userId) === socket) sockets.delete(userId);
    });
  });
}

function registerRoutes(app) {
  kind.registerRoutes(app, { seated, online });
  // Answers the current state whatever game id it is asked for.
  app.post(kind.statusPath, (req, res) => {
    const account = accounts.sessionOf(req.body);
    const table = account ? seated.get(account.id) : null;
    if (!table) return res.json({ message: kind.notSeated, code: 403 });
    res.json(kindRecords.statusReply(table, account));
  });
}

function snapshot(table) {
  const g = table.game;
  return {
    table_id: table.id,
    row_id: table.row.id,
    phase: table.phase,
    seats: table.seats.map((s) => ({ user_id: s.user_id, seat_position: s.seat_position, user_type: s.user_type, name: s.name })),
    game: g && {
      id: g.id,
      status: g.status,
      turn: g.turn,
      joker: g.joker,
      open: g.open.slice(),
      closed: g.closed.length,
      winner: g.winner,
      players: g.players.map((p) => ({ user_id: p.user_id, hand: p.hand.slice(), packed: p.packed, score: p.score })),
    },
  };
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });

  router.post('/timing', (req, res) => {
    const error = settings.setTiming(req.body.set);
    if (error) return refuse(res, error);
    ok(res, { timing: { ...settings.timing } });
  });

  // "transport" drops the connection as a network fault would (the client
  // reconnects by itself); "disconnect" is the server's own disconnect, which
  // the client library never retries.
  router.post('/socket', (req, res) => {
    const socket = sockets.get(String(req.body.user ?? ''));
    if (!socket) return res.json({ code: 404, message: 'That user has no socket' });
    if (req.body.mode === 'transport') socket.conn.close();
    else if (req.body.mode === 'disconnect') socket.disconnect(true);
    else return refuse(res, '"mode" must be transport or disconnect');
    ok(res);
  });

  router.post('/delay', (req, res) => {
    const { event, ms, count } = req.body;
    if (typeof event !== 'string' || event === '') return refuse(res, '"event" must be an event name');
    if (ms === 0 || ms === null) {
      settings.switches.delays.delete(switchKey(req.body.user, event));
      return ok(res);
    }
    if (!Number.isInteger(ms) || ms < 0) return refuse(res, '"ms" must be a whole number');
    if (count !== undefined && !(Number.isInteger(count) && count >= 0)) return refuse(res, '"count" must be a whole number');
    settings.switches.delays.set(switchKey(req.body.user, event), { ms, remaining: count ? count : null });
    ok(res);
  });

  router.post('/push', (req, res) => {
    const as = req.body.as ?? 'text';
    if (!['text', 'number', 'object'].includes(as)) return refuse(res, '"as" must be text, number or object');
    const events = req.body.events;
    if (events !== undefined && events !== null && !(Array.isArray(events) && events.every((e) => typeof e === 'string'))) {
      return refuse(res, '"events" must be a list of event names');
    }
    settings.switches.pushAs = as;
    settings.switches.pushEvents = events ?? null;
    ok(res);
  });

  // The next answer to an event is a refusal ({ event, count }), whatever the move.
  router.post('/refuse', (req, res) => {
    const { event, count } = req.body;
    if (typeof event !== 'string' || !(event in MOVES)) return refuse(res, '"event" must be a move');
    settings.switches.refusals.set(switchKey(req.body.user, event), { remaining: Number.isInteger(count) && count > 0 ? count : 1 });
    ok(res);
  });

  // The user's next deal ({ user, hand: [13 card codes] }; other hands are dealt from what is left),
  // optionally the user's first card off the closed pile ("draw") and the wild card ("joker").
  router.post('/hand', (req, res) => {
    const { user, hand, draw, joker } = req.body;
    if (typeof user !== 'string' || !Array.isArray(hand) || hand.length !== 13 || !hand.every((c) => typeof c === 'string')) {
      return refuse(res, '"user" and a "hand" of 13 card codes are needed');
    }
    for (const [name, value] of [['draw', draw], ['joker', joker]]) {
      if (value !== undefined && (typeof value !== 'string' || value === '')) return refuse(res, `"${name}" must be a card code`);
    }
    settings.switches.hands.set(user, {
      user,
      hand: hand.map((c) => c.toUpperCase()),
      draw: draw?.toUpperCase(),
      joker: joker?.toUpperCase(),
    });
    ok(res);
  });

  // The next replies to an event ({ event, mode, value, times, count }): "replace" sends `value` instead
  // (a string as it is, anything else as JSON text), "repeat" sends the real reply `times` times, "drop" sends
  // nothing. The move itself still happens.
  router.post('/answer', (req, res) => {
    const { event, mode, value, times, count } = req.body;
    if (typeof event !== 'string' || event === '') return refuse(res, '"event" must be an event name');
    if (!['replace', 'repeat', 'drop'].includes(mode)) return refuse(res, '"mode" must be replace, repeat or drop');
    if (mode === 'replace' && value === undefined) return refuse(res, '"value" is needed to replace a reply');
    if (mode === 'repeat' && !(Number.isInteger(times) && times > 0 && times <= 100)) return refuse(res, '"times" must be 1 to 100');
    if (count !== undefined && !(Number.isInteger(count) && count > 0)) return refuse(res, '"count" must be a whole number');
    settings.switches.answers.set(switchKey(req.body.user, event), { mode, value, times, remaining: count ?? 1 });
    ok(res);
  });

  // The next answer to an event is this raw text ({ event, text }), e.g. a leave-table "ok".
  router.post('/reply', (req, res) => {
    const { event, text } = req.body;
    if (typeof event !== 'string' || event === '' || typeof text !== 'string') return refuse(res, '"event" and "text" are needed');
    settings.switches.answers.set(switchKey(req.body.user, event), { mode: 'replace', value: text, remaining: 1 });
    ok(res);
  });

  // One raw Socket.IO packet to the user's socket ({ user, packet }), as a broken server would send it:
  // "2/rummy,not-json" arrives as the frame "42/rummy,not-json".
  router.post('/frame', (req, res) => {
    const socket = sockets.get(String(req.body.user ?? ''));
    if (!socket) return res.json({ code: 404, message: 'That user has no socket' });
    if (typeof req.body.packet !== 'string' || req.body.packet === '') return refuse(res, '"packet" must be text');
    socket.conn.write(req.body.packet);
    ok(res);
  });

  // The socket host's heartbeat for sockets opened from now on ({ interval, timeout } in ms); a reset restores it.
  router.post('/ping', (req, res) => {
    const { interval, timeout } = req.body;
    for (const v of [interval, timeout]) if (!(Number.isInteger(v) && v >= 100)) return refuse(res, '"interval" and "timeout" must be at least 100 ms');
    engine.opts.pingInterval = interval;
    engine.opts.pingTimeout = timeout;
    ok(res);
  });

  router.get('/table', (req, res) => {
    const table = seated.get(String(req.query.user ?? ''));
    ok(res, { table: table ? snapshot(table) : null });
  });

  if (kind.controlRoutes) kind.controlRoutes(router, { seated, ok, refuse, settings });
  return router;
}

return { registerNamespace, registerRoutes, controlRouter, tables, seated, sockets, settings, host: kind.host ?? 'admin' };
}

// One line per kind.
const KINDS = {
  points: createKind(require('./points').kind),
  pool: createKind(require('./pool').kind),
  deals: createKind(require('./deals').kind),
  tournament: createKind(require('./tournament').kind),
};

// Kinds whose dealers are still to come: their namespace, routes and control
// switches answer a clear refusal rather than nothing. A kind listed above is
// served by its dealer instead.
const PLANNED = {
  deals: { title: 'Deals rummy', namespace: '/rummy_deal', routes: ['/api/RummyDeal/status', '/api/RummyDeal/get_table_master'] },
  tournament: { title: 'Tournament rummy', namespace: '/rummy_tournament', routes: [] },
};
const VARIANTS = [...new Set([...Object.keys(KINDS), ...Object.keys(PLANNED)])];
const NOT_YET = 501;
const notYet = (name) => ({ code: NOT_YET, message: `${PLANNED[name].title} is not open on this server yet` });
const planned = () => Object.keys(PLANNED).filter((name) => !KINDS[name]);

function registerNamespace(io, ctx) {
  for (const k of Object.values(KINDS)) k.registerNamespace(io, ctx);
  for (const name of planned()) {
    io.of(PLANNED[name].namespace).on('connection', (socket) =>
      socket.on('get-table', () => socket.emit('get-table', JSON.stringify({ ...notYet(name), table_data: [] }))),
    );
  }
  startLoad(ctx);
}

// Each kind's REST routes on its host ("admin" unless the kind names the socket host).
function registerRoutes(app, host = 'admin') {
  for (const k of Object.values(KINDS)) if (k.host === host) k.registerRoutes(app);
  if (host !== 'admin') return;
  for (const name of planned()) for (const route of PLANNED[name].routes) app.post(route, (req, res) => res.json(notYet(name)));
}

// Control routes take "variant" in the body or the query: "points" unless named.
function controlRouter() {
  const routers = Object.fromEntries(Object.entries(KINDS).map(([name, k]) => [name, k.controlRouter()]));
  const router = createRouter();
  router.use((req, res, next) => {
    const variant = String(req.body?.variant ?? req.query?.variant ?? 'points');
    const chosen = routers[variant];
    if (chosen) return chosen(req, res, next);
    if (PLANNED[variant]) return res.json(notYet(variant));
    res.json({ code: 400, message: `"variant" must be ${VARIANTS.join(', ')}` });
  });
  return router;
}

const points = KINDS.points;
module.exports = {
  registerNamespace, registerRoutes, controlRouter, kinds: KINDS,
  tables: points.tables, seated: points.seated, sockets: points.sockets,
};
