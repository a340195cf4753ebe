'use strict';

const crypto = require('node:crypto');
const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const money = require('../money');
const seatedTables = require('../seated');
const rules = require('./rules');
const records = require('./records');
const { Table } = require('./table');

// The teen patti dealer: the namespace "/teenpatti" on the socket host, the list,
// private, custom and status routes under "/api/game/" on the admin host, and
// its clocks and switches under "/__control/teenpatti". Tables are public (one
// or more per listed boot), private (joined by their six-digit id) or custom (a
// boot of the player's own).

const CLOCKS = {
  turnMs: ['VANTORA_TEENPATTI_TURN_MS', 30000], // one turn, and a side show's answer window
  robotMs: ['VANTORA_TEENPATTI_ROBOT_MS', 1500], // a robot's think time (never above a third of a turn)
  nextHandMs: ['VANTORA_TEENPATTI_NEXT_HAND_MS', 15000], // from a hand's end to the next deal when nobody asks
};

const settings = seatedTables.createSettings(CLOCKS, () => ({
  robots: 2, // robots seated beside the first person at a table
  robotMoves: 'mixed', // "mixed", "chaal" (always a plain chaal) or "pack"
  sideShows: new Map(), // user id -> { remaining }: a robot asks that player for a side show
}));

const SEEDED_AT = '2026-01-01 00:00:00';
const BOOTS = [10, 50, 100, 500, 1000, 5000];
const ROWS = BOOTS.map((boot, i) => ({ id: String(i + 1), cents: boot * 100 }));

const MOVES = ['start-game', 'see-card', 'chaal', 'pack-game', 'show-game', 'slide-show', 'do-slide-show'];

const hub = seatedTables.createHub({ label: 'teenpatti', settings, pushed: ['trigger', 'timer'] });
const { seated, reply, actor } = hub;
const tables = new Map(); // table id -> Table
const madeLast = new Map(); // user id -> the private or custom table made or joined last, not sat at yet

addSeeder(() => {
  for (const table of [...tables.values()]) table.close();
  tables.clear();
  madeLast.clear();
  hub.reset();
  settings.reset();
});

function newTableId() {
  for (;;) {
    const id = String(crypto.randomInt(100000, 1000000));
    if (!tables.has(id)) return id;
  }
}

function openTable({ kind, rowId = null, bootCents, creator = null }) {
  const table = new Table({
    id: newTableId(), kind, rowId, bootCents, settings, creator,
    push: hub.pushTo,
    onClose: (t) => {
      tables.delete(t.id);
      for (const [user, held] of seated) if (held === t) seated.delete(user);
      for (const [user, held] of madeLast) if (held === t) madeLast.delete(user);
    },
  });
  table.pending = () => [...madeLast.values()].filter((t) => t === table).length;
  tables.set(table.id, table);
  return table;
}

// Room for one more person, counting those who made or joined it and are still to sit.
function hasRoomFor(table, userId) {
  const waiting = [...madeLast].filter(([u, t]) => t === table && u !== userId).length;
  return table.seats.length + waiting < rules.SEATS;
}

function walletCents(account) {
  return money.parse(account.wallet) ?? 0;
}

function online(rowId) {
  let n = 0;
  for (const t of tables.values()) if (t.kind === 'public' && t.rowId === rowId) n += t.seats.length;
  return n;
}

// The listed row of a boot, compared as an amount; an empty or unknown boot gets the lowest.
function rowFor(bootText) {
  const cents = money.parse(String(bootText ?? '').trim());
  return ROWS.find((r) => r.cents === cents) ?? ROWS[0];
}

function publicTable(row) {
  for (const t of tables.values()) if (t.kind === 'public' && t.rowId === row.id && hasRoomFor(t, null)) return t;
  return openTable({ kind: 'public', rowId: row.id, bootCents: row.cents });
}

const NOT_SEATED = {
  'start-game': { message: 'You are not at a table', game_id: 0, table_amount: '0', code: 403 },
};

// A refusal in the shape of the event's reply.
function refusalOf(event, message, code = 403) {
  if (event === 'get-table') return records.apiRefusal(message, code);
  return { ...(NOT_SEATED[event] ?? {}), message, code };
}

const ACTIONS = {
  'start-game': (t, u) => t.startGame(u),
  'see-card': (t, u) => t.see(u),
  chaal: (t, u, p) => t.chaal(u, p.plus === '1' || p.plus === 1),
  'pack-game': (t, u) => t.pack(u),
  'show-game': (t, u) => t.show(u),
  'slide-show': (t, u, p) => t.sideShow(u, String(p.prev_user_id ?? '')),
  'do-slide-show': (t, u, p) => t.answerSideShow(u, String(p.slide_id ?? ''), String(p.type ?? '')),
};

function registerNamespace(io, ctx) {
  hub.attach(io, ctx, {
    namespace: '/teenpatti',
    joins: ['get-table'],
    refuse: (socket, event) => reply(socket, event, refusalOf(event, 'Your session has ended')),
    connected: (socket, on) => {
      on('get-table', (p) => {
        const account = accounts.sessionOf({ user_id: p.user_id, token: p.token });
        if (!account) return reply(socket, 'get-table', records.apiRefusal('Invalid user id or token'));
        let table = seated.get(account.id);
        if (!table) {
          const made = madeLast.get(account.id);
          const chosen = made && !made.closed && hasRoomFor(made, account.id) ? made : publicTable(rowFor(p.boot_value));
          if (walletCents(account) < chosen.limits.boot) {
            if (chosen.seats.length === 0 && chosen.kind === 'public') chosen.close();
            return reply(socket, 'get-table', records.apiRefusal("Your wallet is below this table's boot value"));
          }
          madeLast.delete(account.id);
          table = chosen;
          seated.set(account.id, table);
          table.seat(account);
        }
        hub.bind(socket, account, p.token);
        // A rejoining client resynchronises from the status this asks for.
        reply(socket, 'get-table', records.joined(table, account.id), () =>
          socket.emit('trigger', hub.shaped('trigger', table.hand ? table.hand.id : 'call_status')),
        );
      });

      for (const [event, act] of Object.entries(ACTIONS)) {
        on(event, (p) => {
          const who = actor(socket, p);
          if (!who) return reply(socket, event, NOT_SEATED[event] ?? { message: 'You are not at a table', code: 403 });
          const refused = hub.refusedBySwitch(socket, event);
          if (refused) return reply(socket, event, refusalOf(event, refused.message, refused.code));
          reply(socket, event, act(who.table, who.userId, p));
        });
      }

      on('leave-table', (p) => {
        const who = actor(socket, p);
        if (who) {
          seated.delete(who.userId);
          who.table.leave(who.userId);
        }
        reply(socket, 'leave-table', { message: 'Success', code: 200 });
      });
    },
  });
}

// ---- the admin host's routes --------------------------------------------------------

function listRow(row) {
  const limits = rules.limitsOf(row.cents);
  return {
    id: row.id, boot_value: money.format(row.cents), maximum_blind: money.format(limits.maxBlind),
    chaal_limit: money.format(limits.chaalLimit), pot_limit: money.format(limits.potLimit),
    added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', online_members: String(online(row.id)),
    min_amount: money.format(row.cents),
  };
}

// The creator's seat as the create replies show it, before the player sits.
function seatPreview(table, account) {
  return {
    id: '0', table_id: table.id, user_id: account.id, seat_position: '0', added_date: table.createdAt,
    updated_date: table.createdAt, isDeleted: '0', user_type: '0', name: account.name ?? '', mobile: '',
    profile_pic: account.profile_pic ?? '', wallet: account.wallet,
  };
}

const BAD_SESSION = { message: 'Invalid user id or token', code: 401 };

// A typed boot: a whole number from 1 to the wallet, else the refusal.
function bootRefusal(body, account) {
  const cents = rules.bootOf(body.boot_value);
  if (cents === null) return { refusal: { message: 'The boot value must be a whole number of at least 1', code: 400 } };
  if (walletCents(account) < cents) return { refusal: { message: 'Your wallet is below the boot value', code: 402 } };
  return { cents };
}

// The table of this kind and boot the player sits at or is still to sit at.
function heldTable(account, kind, cents) {
  for (const t of [seated.get(account.id), madeLast.get(account.id)]) {
    if (t && !t.closed && t.kind === kind && (cents === null || t.limits.boot === cents)) return t;
  }
  return null;
}

const ELSEWHERE = { message: 'You are already seated at another table', code: 409 };

function registerRoutes(app) {
  app.post('/api/game/get_table_master', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json({ ...BAD_SESSION, table_data: [] });
    if (seated.has(account.id)) return res.json({ message: 'You are already at a table', table_data: [], code: 205 });
    res.json({ message: 'Success', table_data: ROWS.map(listRow), code: 200 });
  });

  app.post('/api/game/get_private_table', (req, res) => {
    const account = accounts.sessionOf(req.body);
    const empty = { table_id: 0, table_data: [] };
    if (!account) return res.json({ message: BAD_SESSION.message, ...empty, code: BAD_SESSION.code });
    const { cents, refusal } = bootRefusal(req.body, account);
    if (refusal) return res.json({ message: refusal.message, ...empty, code: refusal.code });
    const held = heldTable(account, 'private', cents);
    if (held && held.creator === account.id) {
      return res.json({ message: 'You are already at this table', table_id: Number(held.id), table_data: [seatPreview(held, account)], code: 406 });
    }
    if (seated.has(account.id)) return res.json({ message: ELSEWHERE.message, ...empty, code: ELSEWHERE.code });
    const table = openTable({ kind: 'private', bootCents: cents, creator: account.id });
    madeLast.set(account.id, table);
    res.json({ message: 'Success', table_id: Number(table.id), table_data: [seatPreview(table, account)], code: 200 });
  });

  app.post('/api/game/join_table', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json(BAD_SESSION);
    const code = String(req.body.table_id ?? '').trim();
    const table = /^\d{6}$/.test(code) ? tables.get(code) : undefined;
    if (!table || table.kind !== 'private') return res.json({ message: 'There is no table with this code', code: 404 });
    if (seated.get(account.id) === table || madeLast.get(account.id) === table) {
      return res.json({ message: 'You are already at this table', code: 406 });
    }
    if (seated.has(account.id)) return res.json(ELSEWHERE);
    if (!hasRoomFor(table, account.id)) return res.json({ message: 'This table is full', code: 403 });
    if (walletCents(account) < table.limits.boot) return res.json({ message: 'Your wallet is below the boot value', code: 402 });
    madeLast.set(account.id, table);
    res.json({ message: 'Success', code: 200 });
  });

  app.post('/api/game/get_customise_table', (req, res) => {
    const account = accounts.sessionOf(req.body);
    const empty = { table_id: 0, table_data: [], table_code: '' };
    if (!account) return res.json({ message: BAD_SESSION.message, ...empty, code: BAD_SESSION.code });
    const { cents, refusal } = bootRefusal(req.body, account);
    if (refusal) return res.json({ message: refusal.message, ...empty, code: refusal.code });
    const held = heldTable(account, 'custom', cents);
    const reply = (table, message, code) =>
      res.json({ message, table_id: Number(table.id), table_data: [seatPreview(table, account)], table_code: table.id, code });
    if (held) return reply(held, 'You are already at this table', 406);
    if (seated.has(account.id)) return res.json({ message: ELSEWHERE.message, ...empty, code: ELSEWHERE.code });
    const table = openTable({ kind: 'custom', bootCents: cents, creator: account.id });
    madeLast.set(account.id, table);
    reply(table, 'Success', 200);
  });

  // The state of the requester's table, whatever table and game ids it names.
  app.post('/api/game/status', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json(records.noTable('Invalid user id or token', 406));
    const table = seated.get(account.id);
    if (!table) return res.json(records.noTable('You are not at a table', 403));
    res.json(records.status(table, account.id));
  });
}

// ---- control ------------------------------------------------------------------------

function snapshot(table) {
  const h = table.hand;
  return {
    table_id: table.id, kind: table.kind, boot: money.format(table.limits.boot),
    seats: table.seats.map((s) => ({ user_id: s.user_id, seat_position: String(s.position), user_type: s.user_type, name: s.name, wallet: table.walletText(s) })),
    hand: h && {
      id: h.id, status: h.status, stake: money.format(h.stake), pot: money.format(h.pot), turn: h.status === 1 ? h.players[h.turn].user_id : '',
      winner: h.winner, pending: h.pending ? h.pending.id : '',
      players: h.players.map((p) => ({ user_id: p.user_id, cards: p.cards.slice(), packed: p.packed, seen: p.seen, invest: money.format(p.invest) })),
    },
  };
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });

  hub.registerControls(router, { ok, refuse, moves: MOVES });

  // The user's next three cards ({ user, cards }); the others are dealt from what is left.
  router.post('/hand', (req, res) => {
    const { user, cards } = req.body;
    const parsed = Array.isArray(cards) && cards.length === 3 ? cards.map((c) => rules.parseCard(c)) : null;
    if (typeof user !== 'string' || user === '' || !parsed || parsed.some((c) => c === null)) {
      return refuse(res, '"user" and "cards", three card codes, are needed');
    }
    if (new Set(parsed.map((c) => c.code)).size !== 3) return refuse(res, '"cards" must be three different cards');
    settings.switches.hands.set(user, parsed.map((c) => c.code));
    ok(res);
  });

  // How many robots sit beside the first person at a table from now on ({ count } 0 to 4).
  router.post('/robots', (req, res) => {
    const { count } = req.body;
    if (!(Number.isInteger(count) && count >= 0 && count < rules.SEATS)) return refuse(res, '"count" must be 0 to 4');
    settings.switches.robots = count;
    ok(res);
  });

  // How robots play ({ mode }): "mixed", "chaal" (always a plain chaal) or "pack".
  router.post('/robot-moves', (req, res) => {
    if (!['mixed', 'chaal', 'pack'].includes(req.body.mode)) return refuse(res, '"mode" must be mixed, chaal or pack');
    settings.switches.robotMoves = req.body.mode;
    ok(res);
  });

  // The next robot to act while the user has seen and three or more are in asks the user for a side show ({ user, count? }).
  router.post('/sideshow', (req, res) => {
    const { user, count } = req.body;
    if (typeof user !== 'string' || user === '') return refuse(res, '"user" is needed');
    if (count !== undefined && !(Number.isInteger(count) && count > 0)) return refuse(res, '"count" must be a whole number');
    settings.switches.sideShows.set(user, { remaining: count ?? 1 });
    ok(res);
  });

  router.get('/table', (req, res) => {
    const table = seated.get(String(req.query.user ?? ''));
    ok(res, { table: table ? snapshot(table) : null });
  });

  return router;
}

module.exports = { registerNamespace, registerRoutes, controlRouter, tables, seated, settings, ROWS };
