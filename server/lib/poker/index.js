'use strict';

const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const log = require('../log');
const money = require('../money');
const { PokerTable, SEATS, UNIT } = require('./table');
const hands = require('./hands');

// The hold'em tables: the list and status routes on the admin host, the
// "/poker" namespace on the socket host and the test switches under
// /__control/poker. One table per blind level is filled before another opens.

const SEEDED_AT = '2026-01-01 00:00:00';
const LEVELS = [
  ['1', '1', '2', '100', 'Goa', 'poker_table_1.png'],
  ['2', '5', '10', '500', 'Macau', 'poker_table_2.png'],
  ['3', '25', '50', '2500', 'Monaco', 'poker_table_3.png'],
  ['4', '100', '200', '10000', 'Las Vegas', 'poker_table_4.png'],
].map(([id, blind1, blind2, boot, city, image]) => ({
  id, boot_value: boot, city, image, image_bg: image, blind_1: blind1, blind_2: blind2,
  maximum_blind: String(Number(blind2) * 64), chaal_limit: String(Number(boot) * 10), pot_limit: String(Number(boot) * 100),
  added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', online_members: '0',
}));

const CLOCKS = { turnMs: 30000, robotMs: 1500 };
const DEFAULT_ROBOTS = { count: 2, wallet: 500 };

const settings = { timing: { ...CLOCKS }, switches: {} };
function resetSettings() {
  Object.assign(settings.timing, CLOCKS);
  // holes: per seat position a pair of codes; board: the five board cards, in dealing order.
  settings.switches = { robots: { ...DEFAULT_ROBOTS }, holes: null, board: null, delays: new Map() };
}

const tables = new Map(); // table id -> PokerTable
const seated = new Map(); // user id -> PokerTable
const sockets = new Map(); // user id -> newest socket
let nextTableId = 301;

function push(userId, event, text) {
  const socket = sockets.get(userId);
  if (socket && socket.connected) socket.emit(event, text);
}

addSeeder(() => {
  for (const t of tables.values()) t.close();
  tables.clear();
  seated.clear();
  for (const socket of sockets.values()) socket.disconnect(true);
  sockets.clear();
  resetSettings();
});

const levelOf = (blind) => LEVELS.find((l) => l.blind_1 === String(blind ?? '').trim()) ?? null;

function tableFor(level) {
  for (const t of tables.values()) if (t.level === level && t.seats.includes(null) && t.humans().length > 0) return t;
  const table = new PokerTable(nextTableId++, level, {
    settings,
    push,
    onEmpty: (t) => tables.delete(t.id),
  });
  const { count, wallet } = settings.switches.robots;
  table.seatRobots(Math.min(count, SEATS - 1), wallet * UNIT);
  tables.set(table.id, table);
  return table;
}

function online(level) {
  let n = 0;
  for (const t of tables.values()) if (t.level === level) n += t.seated().length;
  return String(n);
}

function seatRecords(table) {
  return table.seated().map((s) => table.allUser(s));
}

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

// Replies go as JSON text; a test may hold one back for a while.
function reply(socket, event, record) {
  const send = () => socket.connected && socket.emit(event, JSON.stringify(record));
  const delay = settings.switches.delays.get(event);
  if (!delay) return send();
  settings.switches.delays.delete(event);
  setTimeout(send, delay);
}

// The user bound to this socket, if the payload does not name someone else and the session still holds.
function actor(socket, p) {
  const userId = socket.data.userId;
  if (!userId) return null;
  if (p.user_id !== undefined && String(p.user_id) !== userId) return null;
  if (accounts.sessionOf({ user_id: userId, token: p.token ?? socket.data.token }) === null) return null;
  const table = seated.get(userId);
  return table ? { userId, table } : null;
}

function registerNamespace(io) {
  const nsp = io.of('/poker');
  nsp.on('connection', (socket) => {
    const on = (event, handle) =>
      socket.on(event, (arg) => {
        try {
          handle(payloadOf(arg));
        } catch (err) {
          log.error(`poker ${event}:`, err);
          reply(socket, event, { message: 'Internal Server Error', code: 500 });
        }
      });

    on('table-users', (p) => {
      const refuse = (message) => reply(socket, 'table-users', { message, table_data: [], code: 406 });
      const account = accounts.sessionOf({ user_id: p.user_id, token: p.token });
      if (!account) return refuse('Invalid user id or token');
      let table = seated.get(account.id);
      if (!table) {
        const level = levelOf(p.blind_1);
        if (!level) return refuse('No poker table has that blind');
        const wallet = money.parse(account.wallet) ?? 0;
        if (wallet < Number(level.boot_value) * UNIT) return refuse(`You need at least ${level.boot_value} in your wallet to sit at this table`);
        table = tableFor(level);
        if (!table.seatPlayer(account)) return refuse('The table is full');
        seated.set(account.id, table);
      }
      socket.data.userId = account.id;
      socket.data.token = String(p.token);
      sockets.set(account.id, socket);
      reply(socket, 'table-users', { message: 'Success', table_data: seatRecords(table), code: 200 });
      table.trigger();
    });

    on('start-game', (p) => {
      const who = actor(socket, p);
      if (!who) return reply(socket, 'start-game', { message: 'You are not at a table', code: 403 });
      reply(socket, 'start-game', who.table.startGame(who.userId));
    });

    on('chaal', (p) => {
      const who = actor(socket, p);
      if (!who) return reply(socket, 'chaal', { message: 'You are not at a table', code: 403 });
      reply(socket, 'chaal', who.table.act(who.userId, p));
    });

    on('pack-game', (p) => {
      const who = actor(socket, p);
      if (!who) return reply(socket, 'pack-game', { message: 'You are not at a table', code: 403 });
      reply(socket, 'pack-game', who.table.pack(who.userId));
    });

    on('leave-table', (p) => {
      const who = actor(socket, p);
      if (who) {
        seated.delete(who.userId);
        who.table.leave(who.userId);
      }
      reply(socket, 'leave-table', { message: 'Success', table_data: [], code: 200 });
    });

    // Not a leave: the seat stays for the user's next socket.
    socket.on('disconnect', () => {
      const userId = socket.data.userId;
      if (userId && sockets.get(userId) === socket) sockets.delete(userId);
    });
  });
}

function registerRoutes(app) {
  app.post('/api/poker/get_table_master', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json({ table_data: [], message: 'Invalid user id or token', code: 406 });
    if (seated.has(account.id)) return res.json({ table_data: [], message: 'You are already at a table', code: 205 });
    res.json({ table_data: LEVELS.map((l) => ({ ...l, online_members: online(l) })), code: 200 });
  });

  app.post('/api/poker/status', (req, res) => {
    const account = accounts.sessionOf(req.body);
    const askedId = String(req.body.user_id ?? '');
    const table = seated.get(askedId) ?? tables.get(String(req.body.poker_table_id ?? ''));
    if (!table) return res.json({ table_users: [], message: 'You are not at a table', code: 403 });
    res.json(table.status(account && seated.get(account.id) === table ? account : null, askedId));
  });
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });

  // { set: { turnMs, robotMs } }
  router.post('/timing', (req, res) => {
    const values = req.body.set;
    if (!values || typeof values !== 'object') return refuse(res, '"set" must be an object');
    for (const [name, value] of Object.entries(values)) {
      if (!Object.hasOwn(CLOCKS, name)) return refuse(res, `"${name}" is not a clock (${Object.keys(CLOCKS).join(', ')})`);
      if (!Number.isInteger(value) || value < 1) return refuse(res, `"${name}" must be a whole number of milliseconds`);
    }
    Object.assign(settings.timing, values);
    ok(res, { timing: { ...settings.timing } });
  });

  // { count, wallet }: robots seated at each table opened from now on, and their money in whole units.
  router.post('/robots', (req, res) => {
    const { count, wallet } = req.body;
    if (!(Number.isInteger(count) && count >= 0 && count < SEATS)) return refuse(res, `"count" must be 0 to ${SEATS - 1}`);
    if (wallet !== undefined && !(Number.isInteger(wallet) && wallet > 0)) return refuse(res, '"wallet" must be a whole number of units');
    settings.switches.robots = { count, wallet: wallet ?? DEFAULT_ROBOTS.wallet };
    ok(res);
  });

  // { holes: [[c1, c2] or null per seat position], board: [five codes] } for every deal from now on; {} clears.
  router.post('/cards', (req, res) => {
    const { holes, board } = req.body;
    const valid = (c) => {
      try {
        hands.parse(c);
        return hands.SUITS.includes(String(c).slice(0, 2));
      } catch {
        return false;
      }
    };
    if (holes != null && !(Array.isArray(holes) && holes.every((h) => h === null || (Array.isArray(h) && h.length === 2 && h.every(valid))))) {
      return refuse(res, '"holes" must list a pair of card codes (or null) per seat');
    }
    if (board != null && !(Array.isArray(board) && board.length <= 5 && board.every(valid))) return refuse(res, '"board" must be up to five card codes');
    const all = [...(holes ?? []).flat().filter(Boolean), ...(board ?? [])];
    if (new Set(all).size !== all.length) return refuse(res, 'a card is named twice');
    settings.switches.holes = holes ?? null;
    settings.switches.board = board ?? null;
    ok(res);
  });

  // { event, ms }: the next reply to that event waits.
  router.post('/delay', (req, res) => {
    const { event, ms } = req.body;
    if (typeof event !== 'string' || !(Number.isInteger(ms) && ms >= 0)) return refuse(res, '"event" and "ms" are needed');
    settings.switches.delays.set(event, ms);
    ok(res);
  });

  router.get('/table', (req, res) => {
    const table = seated.get(String(req.query.user ?? ''));
    if (!table) return ok(res, { table: null });
    const g = table.game;
    ok(res, {
      table: {
        id: table.id, button: table.button,
        seats: table.seated().map((s) => ({ user_id: s.user_id, seat_position: s.seat_position, user_type: s.user_type, wallet: table.stackOf(s) / UNIT })),
        game: g && { id: g.id, status: g.status, round: g.round, to_act: g.toAct?.user_id ?? '', pot: money.format(g.pot),
          players: g.players.map((p) => ({ user_id: p.user_id, cards: p.cards, put: money.format(p.put), won: money.format(p.won), packed: p.packed, all_in: p.allIn })) },
      },
    });
  });
  return router;
}

resetSettings();
module.exports = { registerNamespace, registerRoutes, controlRouter, tables, seated, LEVELS };
