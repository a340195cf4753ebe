'use strict';

const { createRouter } = require('../http');
const { addSeeder } = require('../state');
const accounts = require('../accounts');
const log = require('../log');
const { Table, timingError, timingFromEnv } = require('./house');

// The house tables on the wire: one Socket.IO namespace per table on the socket
// host, the bet and result posts on the admin host, and the test switches.

// A game module names its table (`name`, `namespace`, `host`, `routes`, optional `timing`) and gives `KEYS`,
// `ROBOT_KEYS`, `deal`, `parseFixed`, `payouts`, `statusFields` and `lastWinningEntry`; `betReply` and
// `resultReply` may reshape the replies, `betRule` refuse a bet by the player's earlier ones, `robots: false` seats
// none, `betKey` read a posted key in the player's numbering, `routes.cancel` take back a player's bets,
// `statusOnConnect` greet each socket with the status, `controlRoutes` add switches, `ownRoutes` serve the bet and
// result through `extraRoutes` alone, `statusAtOpenAndClose` push the status only when a round opens or closes,
// `tickToZero` send the tick "0" before the closing status, `nextRoundId` number the rounds. A table with several
// namespaces lists one module per namespace.
// `replies.js` holds the parts of the status, the `last_winning` entry and the bet reply that the modules share.
const GAMES = [
  require('./games/redblack'), require('./games/sevenupdown'), require('./games/headtail'),
  require('./games/jackpot'), require('./games/animal'), require('./games/car'),
  require('./games/dragontiger'), require('./games/baccarat'), require('./games/andarbahar'), require('./games/andarbaharplus'),
  require('./games/roulette'), require('./games/slot'),
  ...require('./games/colour').GAMES, ...require('./games/dice').GAMES, ...require('./games/triple').GAMES,
];

const entries = new Map(); // namespace -> { game, table, nsp, wire }
let io = null;

function freshWire() {
  return {
    pushAs: 'text', // how ticks and statuses travel: text, number or object
    pushEvents: null, // which kinds ("timer", "status") the shape applies to; null: both
    drops: [], // ticks left out: { text, remaining }
    repeats: [], // closing statuses sent more than once: { times, remaining }
    malformed: [], // statuses sent broken: { kind, value, when, remaining }
    joinClosed: 0, // sockets still to be greeted with a closed status, as a player joining mid-round sees
    holds: [], // result replies held back: { user, ms, remaining }
  };
}

// Gives the entry a new table and wire switches.
function makeTable(entry) {
  const { game, nsp } = entry;
  entry.wire = freshWire();
  entry.lastBettor = undefined;
  entry.timerRequests = 0; // timer requests heard, for tests that time them
  entry.table = new Table(game, {
    timing: timingFromEnv(process.env, game),
    emit: (kind, value, round) => send(entry, kind, value, round),
    online: () => (nsp ? nsp.sockets.size : 0),
  });
  return entry;
}

addSeeder(() => {
  for (const entry of entries.values()) {
    entry.table.stop();
    makeTable(entry).table.start();
  }
});

function shapeTick(wire, text) {
  if (wire.pushEvents && !wire.pushEvents.includes('timer')) return text;
  if (wire.pushAs === 'number') return Number(text);
  if (wire.pushAs === 'object') return { value: text };
  return text;
}

function shapeStatus(wire, record) {
  if (wire.pushAs === 'object' && (!wire.pushEvents || wire.pushEvents.includes('status'))) return record;
  return JSON.stringify(record);
}

function take(list, match) {
  const i = list.findIndex(match);
  if (i < 0) return null;
  const s = list[i];
  if (--s.remaining <= 0) list.splice(i, 1);
  return s;
}

function brokenStatus(broken, record) {
  switch (broken.kind) {
    case 'not-json':
      return JSON.stringify(record).slice(0, 40);
    case 'empty-game-data':
      return JSON.stringify({ ...record, game_data: [] });
    case 'no-game-data': {
      const { game_data: _, ...rest } = record;
      return JSON.stringify(rest);
    }
    case 'mistyped':
      return JSON.stringify(require('../control').swapTypes(record));
    case 'null':
      return null;
    default: // replace
      return typeof broken.value === 'string' ? broken.value : JSON.stringify(broken.value);
  }
}

function send(entry, kind, value, round) {
  const { nsp, game, wire } = entry;
  if (!nsp) return;
  if (kind === 'tick') {
    if (take(wire.drops, (d) => d.text === value)) return log.trace(`${game.name} tick ${value} left out`);
    nsp.emit(`${game.name}_timer`, shapeTick(wire, value));
    return;
  }
  if (game.statusAtOpenAndClose && !round.closed) {
    if (round.openStatusSent) return;
    round.openStatusSent = true;
  }
  if (game.tickToZero && round.closed && !round.paused && !round.zeroSent) {
    round.zeroSent = true;
    nsp.emit(`${game.name}_timer`, shapeTick(wire, '0'));
  }
  const phase = round.paused ? 'paused' : round.closed ? 'closing' : 'open';
  const broken = take(wire.malformed, (m) => m.when === 'any' || m.when === phase);
  const repeat = phase === 'closing' ? take(wire.repeats, () => true) : null;
  if (game.personalise && !broken) {
    // The status carries the player's own sums: each socket gets those of the account bound to it.
    for (const socket of nsp.sockets.values()) {
      const payload = shapeStatus(wire, game.personalise(value, round, socket.data.boundUser ?? entry.lastBettor));
      for (let i = 0; i < (repeat ? repeat.times : 1); i++) socket.emit(`${game.name}_status`, payload);
    }
    return;
  }
  const payload = broken ? brokenStatus(broken, value) : shapeStatus(wire, value);
  for (let i = 0; i < (repeat ? repeat.times : 1); i++) nsp.emit(`${game.name}_status`, payload);
}

function registerNamespaces(server) {
  io = server;
  for (const game of GAMES) {
    const nsp = io.of(game.namespace);
    const entry = makeTable({ game, nsp });
    entries.set(game.namespace, entry);
    nsp.on('connection', (socket) => {
      const joined = entries.get(game.namespace);
      if (joined.wire.joinClosed > 0 && joined.table.round) {
        joined.wire.joinClosed--;
        const record = joined.table.status();
        record.game_data = record.game_data.map((g) => ({ ...g, status: '1' }));
        socket.emit(`${game.name}_status`, shapeStatus(joined.wire, record));
      } else if (game.statusOnConnect && joined.table.round) {
        socket.emit(`${game.name}_status`, shapeStatus(joined.wire, joined.table.status()));
      }
      // The timer request is answered to the asker only, and only while the
      // round is open: a client that asks on every status cannot start a loop.
      socket.on(`${game.name}_timer`, () => {
        const current = entries.get(game.namespace);
        current.timerRequests++;
        const text = current.table.timerText();
        if (text !== null) socket.emit(`${game.name}_timer`, shapeTick(current.wire, text));
      });
    });
    entry.table.start();
  }
}

// Each game names its bet and result paths and the host that serves them:
// red-black's are "//api/RedBlack/place_bet" and "//api/RedBlack/get_result"
// on the admin host, the doubled slash as the client sends them
// ("/api/RedBlack/..." is unknown). The key check and the body parser run in
// front of "//api" as of "/api" (index.js); every post checks the session.
function registerRoutes(app, role) {
  for (const game of GAMES) {
    const tableOf = () => entries.get(game.namespace)?.table;
    // A table's own routes on either host (the colour tables' histories).
    if (game.extraRoutes) game.extraRoutes(app, role, tableOf, accounts.requireSession);
    if (game.ownRoutes) continue;
    // A game may serve its bet and its result on different hosts (`hosts`).
    const hostOf = (kind) => (game.hosts && game.hosts[kind]) || game.host;
    if (hostOf('bet') !== role && hostOf('result') !== role) continue;
    const handle = (answer, kind = 'bet') => (req, res) => {
      const table = tableOf();
      if (!table) return res.json({ message: 'No such game', code: 406 });
      const reply = answer(table, req);
      // A bet reply held back by a switch arrives late, its money already moved.
      const entry = entries.get(game.namespace);
      const hold = take(entry.wire.holds, (h) => h.kind === kind && (h.user === undefined || h.user === req.account.id));
      if (!hold) return res.json(reply);
      const timer = setTimeout(() => res.json(reply), hold.ms);
      if (timer.unref) timer.unref();
    };
    if (hostOf('bet') === role) {
      app.post(game.routes.bet, accounts.requireSession(406), handle((t, req) => {
        const reply = t.placeBet(req.account, req.body);
        // Without a bound socket, a table whose status carries the player's sums shows the last bettor's.
        if (reply.code === 200) entries.get(game.namespace).lastBettor = req.account.id;
        return reply;
      }));
      if (game.routes.cancel) app.post(game.routes.cancel, accounts.requireSession(406), handle((t, req) => t.cancelBets(req.account, req.body)));
      // The table's repeat of a player's last round, `repeatReply` its reply.
      if (game.routes.repeat) {
        app.post(game.routes.repeat, accounts.requireSession(406), handle((t, req) => game.repeatReply(t.repeatBets(req.account, req.body), req.account), 'repeat'));
      }
    }
    if (hostOf('result') === role) {
      app.post(game.routes.result, accounts.requireSession(406), (req, res) => {
        const entry = entries.get(game.namespace);
        if (!entry) return res.json({ message: 'No such game', code: 406 });
        // The answer is the one due now; a held-back reply only arrives late.
        const answer = entry.table.result(req.account, req.body);
        const hold = take(entry.wire.holds, (h) => h.kind === 'result' && (h.user === undefined || h.user === req.account.id));
        if (!hold) return res.json(answer);
        const timer = setTimeout(() => res.json(answer), hold.ms);
        if (timer.unref) timer.unref();
      });
    }
  }
}

// ---- test switches -----------------------------------------------------------

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });
  const count = (value, fallback = 1) => (value === undefined ? fallback : Number.isInteger(value) && value > 0 ? value : NaN);

  // The tables a switch acts on: the one of `namespace`, or every table.
  function targets(req, res) {
    const ns = req.body.namespace ?? req.query.namespace;
    if (ns === undefined || ns === null || ns === '') return [...entries.values()];
    const entry = entries.get(String(ns));
    if (!entry) {
      res.json({ code: 404, message: `No table on ${ns}` });
      return null;
    }
    return [entry];
  }

  // { set: { openSeconds, tickMs, pauseMs } }: from the next tick, pause or round on.
  router.post('/timing', (req, res) => {
    const error = timingError(req.body.set);
    if (error) return refuse(res, error);
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) Object.assign(e.table.timing, req.body.set);
    ok(res, { timing: list.map((e) => ({ namespace: e.game.namespace, ...e.table.timing })) });
  });

  // { seed }: the deal and the robots start again from this seed (null: unseeded).
  router.post('/seed', (req, res) => {
    const seed = req.body.seed;
    if (seed !== null && seed !== undefined && typeof seed !== 'string' && typeof seed !== 'number') return refuse(res, '"seed" must be text or a number');
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) e.table.reseed(seed);
    ok(res);
  });

  // { results: [...], now }: the next rounds' results, in order, in the game's own terms (games/); with
  // `now` the first one also replaces the result of the round that is open.
  router.post('/results', (req, res) => {
    const list = targets(req, res);
    if (!list) return;
    if (!Array.isArray(req.body.results) || req.body.results.length === 0) return refuse(res, '"results" must be a list');
    for (const e of list) {
      const parsed = req.body.results.map((r) => e.game.parseFixed(r));
      const bad = parsed.find((p) => p.error);
      if (bad) return refuse(res, bad.error);
      e.table.fixed = parsed.map((p) => p.fixed);
      const round = e.table.round;
      if (req.body.now === true && round && !round.closed) round.result = e.game.deal(e.table.dealRng, e.table.fixed.shift());
    }
    ok(res);
  });

  // { user, code, message, count, kind }: the next bets (kind "repeat": repeats) are refused with this code and message.
  router.post('/refuse', (req, res) => {
    const { code = 406, message = 'Bet refused', kind = 'bet' } = req.body;
    if (kind !== 'bet' && kind !== 'repeat') return refuse(res, '"kind" must be bet or repeat');
    const remaining = count(req.body.count);
    if (!Number.isInteger(code)) return refuse(res, '"code" must be a whole number');
    if (typeof message !== 'string') return refuse(res, '"message" must be text');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    const user = req.body.user === undefined || req.body.user === null ? undefined : String(req.body.user);
    for (const e of list) (kind === 'repeat' ? e.table.repeatRefusals : e.table.refusals).push({ user, code, message, remaining });
    ok(res);
  });

  // { user, code, count }: the next result replies carry this code (101 whatever happened; 103 also with a win).
  router.post('/result_code', (req, res) => {
    const { code } = req.body;
    const remaining = count(req.body.count);
    if (!Number.isInteger(code)) return refuse(res, '"code" must be a whole number');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    const user = req.body.user === undefined || req.body.user === null ? undefined : String(req.body.user);
    for (const e of list) e.table.resultCodes.push({ user, code, remaining });
    ok(res);
  });

  // { user, ms, count, kind }: the next result replies (of `user`) are sent `ms` late; kind "bet" holds the
  // bet and cancel replies instead, "repeat" the repeat replies.
  router.post('/hold_result', (req, res) => {
    const ms = req.body.ms ?? 6000;
    const kind = req.body.kind ?? 'result';
    if (!['result', 'bet', 'repeat'].includes(kind)) return refuse(res, '"kind" must be result, bet or repeat');
    const remaining = count(req.body.count);
    if (!Number.isInteger(ms) || ms < 0 || ms > 600000) return refuse(res, '"ms" must be 0 to 600000');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    const user = req.body.user === undefined || req.body.user === null ? undefined : String(req.body.user);
    for (const e of list) e.wire.holds.push({ user, ms, remaining, kind });
    ok(res);
  });

  // { tick: "1", rounds }: that tick is not sent in the next rounds.
  router.post('/drop_tick', (req, res) => {
    const tick = String(req.body.tick ?? '1');
    const remaining = count(req.body.rounds);
    if (Number.isNaN(remaining)) return refuse(res, '"rounds" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) e.wire.drops.push({ text: tick, remaining });
    ok(res);
  });

  // { times, rounds }: the closing status goes out `times` times in the next rounds.
  router.post('/repeat_closing', (req, res) => {
    const times = req.body.times ?? 2;
    const remaining = count(req.body.rounds);
    if (!Number.isInteger(times) || times < 1 || times > 100) return refuse(res, '"times" must be 1 to 100');
    if (Number.isNaN(remaining)) return refuse(res, '"rounds" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) e.wire.repeats.push({ times, remaining });
    ok(res);
  });

  // { as: text | number | object, events: ["timer", "status"] }: how pushed values travel until a reset.
  router.post('/push', (req, res) => {
    const as = req.body.as ?? 'text';
    if (!['text', 'number', 'object'].includes(as)) return refuse(res, '"as" must be text, number or object');
    const events = req.body.events ?? null;
    if (events !== null && !(Array.isArray(events) && events.every((e) => e === 'timer' || e === 'status'))) {
      return refuse(res, '"events" must be a list of "timer" and "status"');
    }
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) Object.assign(e.wire, { pushAs: as, pushEvents: events });
    ok(res);
  });

  // { kind, value, when, count }: the next statuses go out broken. kind: not-json, empty-game-data,
  // no-game-data, mistyped, null, replace (sends `value`); when: open, closing or any.
  router.post('/malformed', (req, res) => {
    const { kind, value, when = 'any' } = req.body;
    const remaining = count(req.body.count);
    if (!['not-json', 'empty-game-data', 'no-game-data', 'mistyped', 'null', 'replace'].includes(kind)) {
      return refuse(res, '"kind" must be not-json, empty-game-data, no-game-data, mistyped, null or replace');
    }
    if (kind === 'replace' && value === undefined) return refuse(res, '"value" is needed to replace a status');
    if (!['open', 'closing', 'any'].includes(when)) return refuse(res, '"when" must be open, closing or any');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) e.wire.malformed.push({ kind, value, when, remaining });
    ok(res);
  });

  // { mode: transport | disconnect, which: all | newest }: "transport" drops the connection as a network
  // fault would (the client reconnects by itself); "disconnect" is the server's own, never retried.
  // The namespaces carry no identity, so a test picks its socket as the newest one.
  router.post('/socket', (req, res) => {
    const { mode, which = 'all' } = req.body;
    if (!['transport', 'disconnect'].includes(mode)) return refuse(res, '"mode" must be transport or disconnect');
    if (!['all', 'newest'].includes(which)) return refuse(res, '"which" must be all or newest');
    const list = targets(req, res);
    if (!list) return;
    let closed = 0;
    for (const e of list) {
      let sockets = [...e.nsp.sockets.values()];
      if (which === 'newest') sockets = sockets.slice(-1);
      for (const s of sockets) {
        if (mode === 'transport') s.conn.close();
        else s.disconnect(true);
        closed++;
      }
    }
    if (closed === 0) return res.json({ code: 404, message: 'No socket to close' });
    ok(res, { closed });
  });

  // { user, which: newest | all }: the socket(s) carry this account's own sums in the status (null unbinds).
  router.post('/bind', (req, res) => {
    const { which = 'newest' } = req.body;
    if (!['all', 'newest'].includes(which)) return refuse(res, '"which" must be all or newest');
    const user = req.body.user === undefined || req.body.user === null ? undefined : String(req.body.user);
    const list = targets(req, res);
    if (!list) return;
    let bound = 0;
    for (const e of list) {
      let sockets = [...e.nsp.sockets.values()];
      if (which === 'newest') sockets = sockets.slice(-1);
      for (const s of sockets) {
        s.data.boundUser = user;
        bound++;
      }
    }
    if (bound === 0) return res.json({ code: 404, message: 'No socket to bind' });
    ok(res, { bound });
  });

  // { count }: the next sockets to join are first sent the round's status marked closed.
  router.post('/join_closed', (req, res) => {
    const remaining = count(req.body.count);
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    const list = targets(req, res);
    if (!list) return;
    for (const e of list) e.wire.joinClosed = remaining;
    ok(res);
  });

  // { to: close | open }: ends the open round now (it settles as usual) or the pause.
  router.post('/skip', (req, res) => {
    const to = req.body.to;
    if (!['close', 'open'].includes(to)) return refuse(res, '"to" must be close or open');
    const list = targets(req, res);
    if (!list) return;
    const done = list.filter((e) => (to === 'close' ? e.table.closeNow() : e.table.openNow())).length;
    ok(res, { skipped: done });
  });

  // A game's own switches.
  for (const game of GAMES) if (game.controlRoutes) game.controlRoutes(router, () => entries.get(game.namespace)?.table);

  router.get('/table', (req, res) => {
    const list = targets(req, res);
    if (!list) return;
    ok(res, { tables: list.map((e) => ({ ...e.table.snapshot(), sockets: e.nsp ? e.nsp.sockets.size : 0, timer_requests: e.timerRequests })) });
  });

  return router;
}

module.exports = { registerNamespaces, registerRoutes, controlRouter, entries, GAMES };
