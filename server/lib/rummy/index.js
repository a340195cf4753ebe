'use strict';

const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const log = require('../log');
const records = require('./records');
const config = require('./config');
const { createHub } = require('../seated');

// The rummy tables: each kind (points, pool, ...) has its namespace on the
// socket host, its own maps of tables, seats and sockets, its list and status
// routes on the admin host, its records, and its own clocks and test switches
// under the control routes. A kind names what differs: the table class, how
// get-table finds a row, its routes, its status reply.

const PUSHED = ['trigger', 'wait_timer', 'rummy_timer'];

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
const hub = createHub({ label: 'rummy', settings, pushed: PUSHED });
const { seated, sockets, reply, actor } = hub;

addSeeder(() => {
  for (const table of [...tables.values()]) table.close();
  tables.clear();
  hub.reset();
  settings.reset();
});

function openTable(row) {
  const table = new kind.Table(row, {
    settings,
    push: hub.pushTo,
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
  hub.attach(io, ctx, {
    namespace: kind.namespace,
    joins: ['get-table'],
    refuse: (socket, event) => reply(socket, event, refusalOf(event, 'Your session has ended')),
    connected: (socket, on) => {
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
        hub.bind(socket, account, p.token);
        table.seat(account);
        // A rejoining client resynchronises from the status this asks for.
        reply(socket, 'get-table', kindRecords.socketResponse(table), () =>
          socket.emit('trigger', hub.shaped('trigger', table.game ? table.game.id : 'call_status')),
        );
      });

      for (const [event, move] of Object.entries(MOVES)) {
        on(event, (p) => {
          const who = actor(socket, p);
          if (!who) return reply(socket, event, NOT_SEATED[event] ?? { message: 'You are not at a table', code: 403 });
          const refused = hub.refusedBySwitch(socket, event);
          if (refused) return reply(socket, event, refused);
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
    },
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

  hub.registerControls(router, { ok, refuse, moves: Object.keys(MOVES) });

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
