'use strict';

const { createRouter } = require('./http');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const money = require('./money');
const ledger = require('./ledger');
const history = require('./history');
const log = require('./log');
const { stream } = require('./betting/rng');

// The aviator house: its own crash cycle on "/aviator" of the socket host.
//
// A round waits while the countdown runs ("aviator_timer" "10" ... "1", a tick every tickMs), takes off ("Game"
// {time, game_id, sec}), and crashes at a point drawn when it takes off:
//   m = 0.97 / (1 - u) floored to hundredths, u uniform in [0, 1) from the seeded stream, held to 1.00 .. 100.00
// (about a 3% house edge; a fixed list of points, set through the control route, comes first). The flight lasts
// ln(m) / 0.1 s and the multiplier t seconds in is e^(0.1 t) floored to hundredths. At the crash the next round
// opens: its id goes out ("next_game_id") just before the crash ("Blast" "<id>?=<m>x"), so a bet made on the
// crash carries the open id; its countdown starts pauseMs later.
//
// Money is in hundredths. A cash-out pays stake x the house's own multiplier at the request's arrival (floored to
// hundredths), whatever amount the client sends; after the crash it is refused, and a bet pays once.

const DEFAULT_TIMING = { countdownSeconds: 10, tickMs: 1000, pauseMs: 3000 };
const ENV = { countdownSeconds: 'VANTORA_AVIATOR_COUNTDOWN_SECONDS', tickMs: 'VANTORA_AVIATOR_TICK_MS', pauseMs: 'VANTORA_AVIATOR_PAUSE_MS' };
const MIN_CRASH = 100;
const MAX_CRASH = 10000;
const KEPT_ROUNDS = 100;
const ROBOTS = [['Rohit', '2'], ['Priya', '1'], ['Amit', '3'], ['Sneha', '4']];

const realClock = {
  now: () => Date.now(),
  setTimeout: (fn, ms) => {
    const t = setTimeout(fn, ms);
    if (t.unref) t.unref();
    return t;
  },
  clearTimeout: (t) => clearTimeout(t),
};

function timingFromEnv(env = process.env) {
  const out = { ...DEFAULT_TIMING };
  for (const [name, variable] of Object.entries(ENV)) {
    const raw = env[variable];
    if (raw === undefined || raw === '') continue;
    const n = Number(raw);
    if (Number.isInteger(n) && n >= (name === 'countdownSeconds' ? 1 : 0)) out[name] = n;
    else log.warn(`${variable} is not a whole number; using ${out[name]}`);
  }
  return out;
}

function timingError(values) {
  if (!values || typeof values !== 'object' || Array.isArray(values)) return '"set" must be an object';
  for (const [name, value] of Object.entries(values)) {
    if (!Object.hasOwn(DEFAULT_TIMING, name)) return `"${name}" is not a length (${Object.keys(DEFAULT_TIMING).join(', ')})`;
    const least = name === 'countdownSeconds' ? 1 : 0;
    if (!Number.isInteger(value) || value < least || value > 86_400_000) return `"${name}" must be a whole number from ${least}`;
  }
  return null;
}

const DRAWS = 1_000_000_000;

// The crash point in hundredths for a draw k of 0 .. DRAWS - 1 (u = k / DRAWS), in whole numbers so that no
// point lands a hundredth low.
function crashFromDraw(k) {
  if (!Number.isInteger(k) || k < 0 || k >= DRAWS) return MIN_CRASH;
  const m = Math.floor((97 * DRAWS) / (DRAWS - k));
  return Math.min(MAX_CRASH, Math.max(MIN_CRASH, m));
}

// The multiplier in hundredths t ms into a flight.
function multiplierAt(ms) {
  return Math.max(MIN_CRASH, Math.floor(Math.exp((0.1 * Math.max(0, ms)) / 1000) * 100 + 1e-9));
}

// How long a flight to `crash` hundredths lasts, in ms.
function flightMs(crash) {
  return Math.ceil((Math.log(crash / 100) / 0.1) * 1000);
}

// "1.50": a multiplier in hundredths as text.
const multText = (h) => money.format(h);

// Crash points a test fixes: "1.50", 1.5 or "1.5x"; null when not a point from 1.00 to 100.00.
function parseCrash(value) {
  const text = typeof value === 'number' ? String(value) : typeof value === 'string' ? value.trim().replace(/x$/i, '') : null;
  const h = text === null ? null : money.parse(text);
  return h !== null && h >= MIN_CRASH && h <= MAX_CRASH ? h : null;
}

// A whole positive amount in hundredths from a number or digits; null otherwise.
function wholeAmount(value) {
  const text = typeof value === 'number' ? (Number.isSafeInteger(value) ? String(value) : '') : typeof value === 'string' ? value.trim() : '';
  if (!/^\d{1,9}$/.test(text)) return null;
  const n = Number(text);
  return n > 0 ? n * 100 : null;
}

const pad = (n) => String(n).padStart(2, '0');
function stamp(ms) {
  const d = new Date(ms);
  return `${d.getUTCFullYear()}-${pad(d.getUTCMonth() + 1)}-${pad(d.getUTCDate())} ${pad(d.getUTCHours())}:${pad(d.getUTCMinutes())}:${pad(d.getUTCSeconds())}`;
}

let lastRoundId = 0;
let lastBetId = 0;

class House {
  constructor({ clock = realClock, timing = timingFromEnv(), seed = process.env.VANTORA_AVIATOR_SEED, emit = () => {} } = {}) {
    this.clock = clock;
    this.timing = { ...timing };
    this.emit = emit; // (event, value, socket?) broadcast when no socket
    this.commission = 0; // hundredths of a percent of a cash-out kept by the house
    this.rng = stream(seed, 'aviator crash');
    this.robotRng = stream(seed, 'aviator robots');
    this.fixed = []; // crash points in hundredths, next flight first
    this.refusals = []; // { which, code, message, remaining }
    this.holds = []; // { which, ms, remaining }
    this.brokenGame = []; // { value, remaining }
    this.rounds = new Map(); // id -> round
    this.bets = new Map(); // bet id -> bet
    this.finished = []; // newest first
    this.waiting = null;
    this.flying = null;
    this.timer = null;
    this.running = false;
  }

  start() {
    if (this.running) return;
    this.running = true;
    this.openRound();
    this.schedule(this.timing.pauseMs, () => this.countdown());
  }

  stop() {
    this.running = false;
    if (this.timer) this.clock.clearTimeout(this.timer);
    this.timer = null;
  }

  schedule(ms, fn) {
    if (this.timer) this.clock.clearTimeout(this.timer);
    this.timer = this.clock.setTimeout(() => {
      this.timer = null;
      if (this.running) fn();
    }, ms);
  }

  openRound() {
    const id = String(++lastRoundId);
    const round = { id, phase: 'waiting', crash: null, startedAt: null, secondsLeft: null, bets: [], robots: this.robotBets(id), endedAt: null };
    this.rounds.set(id, round);
    this.waiting = round;
    this.emit('next_game_id', id);
    return round;
  }

  robotBets(roundId) {
    const count = 2 + this.robotRng.int(3);
    return ROBOTS.slice(0, count).map(([name, avatar], i) => ({
      id: `r${roundId}-${i}`, user_id: String(9001 + i), name, avatar,
      cents: (1 + this.robotRng.int(20)) * 1000, cashAt: this.robotRng.chance(0.5) ? 110 + this.robotRng.int(150) : null,
    }));
  }

  countdown() {
    const round = this.waiting;
    if (!round) return;
    round.secondsLeft = this.timing.countdownSeconds;
    const tick = () => {
      if (round.secondsLeft <= 0) return this.takeOff();
      this.emit('aviator_timer', String(round.secondsLeft));
      round.secondsLeft--;
      this.schedule(this.timing.tickMs, tick);
    };
    tick();
  }

  takeOff() {
    const round = this.waiting;
    if (!round) return;
    this.waiting = null;
    round.phase = 'flying';
    round.secondsLeft = null;
    round.crash = this.fixed.length ? this.fixed.shift() : crashFromDraw(this.rng.int(DRAWS));
    round.startedAt = this.clock.now();
    this.flying = round;
    this.emit('Game', this.gameRecord(round));
    this.schedule(flightMs(round.crash), () => this.crash());
  }

  gameRecord(round) {
    const broken = this.brokenGame[0];
    if (broken) {
      if (--broken.remaining <= 0) this.brokenGame.shift();
      return broken.value;
    }
    const sec = round.startedAt === null ? 0 : Math.floor((this.clock.now() - round.startedAt) / 1000);
    return { time: this.timing.countdownSeconds, game_id: Number(round.id), sec };
  }

  crash() {
    const round = this.flying;
    if (!round) return;
    this.flying = null;
    round.phase = 'over';
    round.endedAt = this.clock.now();
    for (const bet of round.bets) {
      if (bet.cancelled || bet.paid) continue;
      bet.lost = true;
      this.record(bet, 0, 0);
    }
    this.finished.unshift(round);
    for (const old of this.finished.splice(KEPT_ROUNDS)) {
      this.rounds.delete(old.id);
      for (const bet of old.bets) this.bets.delete(bet.id);
    }
    this.openRound();
    this.emit('Blast', `${round.id}?=${multText(round.crash)}x`);
    this.schedule(this.timing.pauseMs, () => this.countdown());
  }

  // The test switches' hooks: takes the next refusal or hold of a kind.
  take(list, which) {
    const i = list.findIndex((s) => s.which === which);
    if (i < 0) return null;
    const s = list[i];
    if (--s.remaining <= 0) list.splice(i, 1);
    return s;
  }

  refused(which) {
    const r = this.take(this.refusals, which);
    return r ? { code: r.code, message: r.message } : null;
  }

  placeBet(account, body) {
    const refusal = this.refused('place');
    if (refusal) return refusal;
    const gameId = body.game_id === undefined || body.game_id === null ? '' : String(body.game_id).trim();
    const round = this.rounds.get(gameId);
    if (round && round.phase !== 'waiting') {
      return { result: { id: 0 }, code: 200, message: 'Please wait for the next round' };
    }
    if (!round) return { code: 406, message: 'Invalid game id' };
    const cents = wholeAmount(body.amount);
    if (cents === null) return { code: 406, message: 'Invalid amount' };
    let taken;
    try {
      taken = ledger.debitWallet(account, cents, 'aviator bet', round.id);
    } catch (e) {
      if (e instanceof ledger.LedgerError) return { code: 406, message: 'Insufficient wallet amount' };
      throw e;
    }
    const bet = {
      id: ++lastBetId, round, user_id: account.id, name: account.name || '', cents,
      taken: taken.map((t) => ({ sub: t.balance, cents: -money.parse(t.amount) })),
      added: stamp(this.clock.now()), cancelled: false, paid: false, lost: false, claimed: null,
    };
    round.bets.push(bet);
    this.bets.set(bet.id, bet);
    return {
      result: {
        id: bet.id, dragon_tiger_id: round.id, user_id: account.id, bet: 0, amount: cents / 100,
        winning_amount: 0, user_amount: 0, comission_amount: 0, added_date: bet.added,
      },
      code: 200,
      message: 'Bet Placed Successfully',
    };
  }

  betOf(account, body) {
    const bet = this.bets.get(Number(String(body.bet_id ?? '').trim()));
    return bet && bet.user_id === account.id ? bet : null;
  }

  cancelBet(account, body) {
    const refusal = this.refused('cancel');
    if (refusal) return refusal;
    const bet = this.betOf(account, body);
    if (!bet || bet.cancelled) return { code: 406, message: 'No such bet' };
    if (bet.round.phase !== 'waiting') return { code: 406, message: 'Round already started' };
    bet.cancelled = true;
    for (const t of bet.taken) ledger.credit(account, t.sub, t.cents, 'aviator cancel', bet.round.id);
    bet.round.bets = bet.round.bets.filter((b) => b !== bet);
    this.bets.delete(bet.id);
    return { message: 'Bet Cancelled', data: { id: Number(account.id), wallet: account.wallet }, code: 200 };
  }

  redeem(account, body) {
    const refusal = this.refused('redeem');
    if (refusal) return refusal;
    const bet = this.betOf(account, body);
    if (!bet || bet.cancelled) return { code: 406, message: 'No such bet' };
    if (bet.paid) return { code: 406, message: 'Already redeemed' };
    const round = bet.round;
    if (round.phase === 'waiting') return { code: 406, message: 'Round not started' };
    if (round.phase !== 'flying') return { code: 406, message: 'Round over' };
    const mult = multiplierAt(this.clock.now() - round.startedAt);
    if (mult >= round.crash) return { code: 406, message: 'Round over' };
    const gross = money.multiply(bet.cents, multText(mult));
    const commission = Math.floor((gross * this.commission) / 10000);
    const share = gross - commission;
    bet.paid = true;
    bet.claimed = body.amount === undefined ? null : String(body.amount);
    bet.at = mult;
    if (share > 0) ledger.credit(account, 'winning_wallet', share, 'aviator win', round.id);
    this.record(bet, gross, commission);
    return {
      code: 200,
      data: { id: Number(account.id), wallet: account.wallet },
      user_winning_amt: money.toNumber(share),
      admin_winning_amt: money.toNumber(commission),
      message: 'Redeemed at ' + multText(mult) + 'x',
    };
  }

  record(bet, gross, commission) {
    history.record('Aviator', bet.user_id, {
      round_id: bet.round.id,
      bet: String(bet.id),
      bet_status: gross > 0 ? '1' : '0',
      amount: money.format(bet.cents),
      winning_amount: money.format(gross),
      user_amount: money.format(gross - commission),
      comission_amount: money.format(commission),
      status: '1',
      name: bet.name,
      avatar: '',
    });
  }

  // The socket's "Game": what the phase is now, to that socket alone.
  phaseFor(send) {
    const round = this.flying || this.waiting;
    if (!round) return;
    send('next_game_id', round.id);
    if (round.phase === 'flying') send('Game', this.gameRecord(round));
    else if (round.secondsLeft !== null && round.secondsLeft >= 0) send('aviator_timer', String(round.secondsLeft + 1));
  }

  blastRows(limit) {
    return this.finished.slice(0, limit).map((r) => ({
      id: r.id, dragon_tiger_id: r.id, aviator_id: r.id, user_id: '', bet: '', bet_status: '', amount: '0.00',
      winning_amount: '0.00', user_amount: '0.00', comission_amount: '0.00', minus_unutilized_wallet: '0.00',
      minus_winning_wallet: '0.00', minus_bonus_wallet: '0.00', added_date: stamp(r.endedAt), status: '1',
      blast_time: `${multText(r.crash)}x`, name: '',
    }));
  }

  // The bets of the round in play (the flying one, else the last crashed, else the waiting one).
  gameRows() {
    const round = this.flying || this.finished[0] || this.waiting;
    if (!round) return [];
    const rows = round.bets.map((b) => ({
      id: String(b.id), dragon_tiger_id: round.id, user_id: b.user_id, bet: '0', bet_status: b.paid ? '1' : b.lost ? '2' : '0',
      amount: money.format(b.cents), winning_amount: money.format(b.paid ? money.multiply(b.cents, multText(b.at)) : 0),
      user_amount: '0.00', comission_amount: '0.00', added_date: b.added, status: round.phase === 'over' ? '1' : '0', name: b.name, avatar: '',
    }));
    for (const r of round.robots) {
      const won = r.cashAt !== null && round.phase !== 'waiting' && round.crash !== null && r.cashAt < round.crash;
      rows.push({
        id: r.id, dragon_tiger_id: round.id, user_id: r.user_id, bet: '0', bet_status: won ? '1' : '0', amount: money.format(r.cents),
        winning_amount: money.format(won ? money.multiply(r.cents, multText(r.cashAt)) : 0), user_amount: '0.00',
        comission_amount: '0.00', added_date: stamp(this.clock.now()), status: '0', name: r.name, avatar: r.avatar,
      });
    }
    return rows;
  }

  snapshot() {
    const round = this.flying || this.waiting;
    return {
      phase: round ? round.phase : 'none',
      game_id: round ? round.id : null,
      seconds_left: round ? round.secondsLeft : null,
      crash: this.flying ? multText(this.flying.crash) : null,
      multiplier: this.flying ? multText(multiplierAt(this.clock.now() - this.flying.startedAt)) : null,
      fixed: this.fixed.map(multText),
      last_crashes: this.finished.slice(0, 10).map((r) => multText(r.crash)),
      bets: [...this.bets.values()].map((b) => ({
        bet_id: b.id, game_id: b.round.id, user_id: b.user_id, amount: money.format(b.cents), paid: b.paid, lost: b.lost, claimed: b.claimed,
      })),
      timing: { ...this.timing },
      commission: this.commission,
    };
  }
}

// ---- on the wire ---------------------------------------------------------------

let nsp = null;
let house = null;
let gameRequests = 0;

function makeHouse() {
  if (house) house.stop();
  house = new House({ emit: (event, value) => nsp && nsp.emit(event, value) });
  gameRequests = 0;
  return house;
}

addSeeder(() => {
  if (!nsp) return;
  makeHouse().start();
});

function registerNamespace(io) {
  nsp = io.of('/aviator');
  nsp.on('connection', (socket) => {
    socket.on('Game', () => {
      gameRequests++;
      house.phaseFor((event, value) => socket.emit(event, value));
    });
  });
  makeHouse().start();
}

// A reply, late when a hold of its kind was asked for.
function answer(res, which, reply) {
  const hold = house.take(house.holds, which);
  if (!hold) return res.json(reply);
  const timer = setTimeout(() => res.json(reply), hold.ms);
  if (timer.unref) timer.unref();
}

// The bet routes: JSON posts on the socket host.
function registerSocketRoutes(app) {
  const route = (path, which, act) =>
    app.post(path, accounts.requireSession(406), (req, res) => {
      if (!house) return res.json({ code: 406, message: 'No game' });
      answer(res, which, act(req.account, req.body || {}));
    });
  route('/api/aviator/place_bet', 'place', (a, b) => house.placeBet(a, b));
  route('/api/aviator/cancelBet', 'cancel', (a, b) => house.cancelBet(a, b));
  route('/api/aviator/redeem', 'redeem', (a, b) => house.redeem(a, b));
}

// The histories: form posts on the admin host (the player's own bets are the history store's "Aviator" list).
function registerAdminRoutes(app) {
  app.post('/api/User/aviatorHistory', accounts.requireSession(), (req, res) => {
    const raw = String(req.body.limit ?? '').trim();
    const limit = /^\d{1,3}$/.test(raw) && Number(raw) > 0 ? Number(raw) : 20;
    res.json({ game_data: house ? house.blastRows(limit) : [], code: 200 });
  });
  app.post('/api/User/aviator_GameHistory', accounts.requireSession(), (req, res) => {
    res.json({ game_data: house ? house.gameRows() : [], code: 200 });
  });
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });
  const count = (value) => (value === undefined ? 1 : Number.isInteger(value) && value > 0 ? value : NaN);
  const KINDS = ['place', 'cancel', 'redeem'];

  // { set: { countdownSeconds, tickMs, pauseMs } }: from the next wait on.
  router.post('/timing', (req, res) => {
    const error = timingError(req.body.set);
    if (error) return refuse(res, error);
    Object.assign(house.timing, req.body.set);
    ok(res, { timing: house.timing });
  });

  // { crashes: ["1.50", ...] }: the next flights crash at these points.
  router.post('/crash', (req, res) => {
    const list = req.body.crashes;
    if (!Array.isArray(list) || list.length === 0) return refuse(res, '"crashes" must be a list');
    const parsed = list.map(parseCrash);
    if (parsed.includes(null)) return refuse(res, 'a crash point must be 1.00 to 100.00');
    house.fixed = parsed;
    ok(res);
  });

  // { which: place | cancel | redeem, code, message, count }: the next such requests are refused.
  router.post('/refuse', (req, res) => {
    const { which, code = 406, message = 'Refused' } = req.body;
    const remaining = count(req.body.count);
    if (!KINDS.includes(which)) return refuse(res, '"which" must be place, cancel or redeem');
    if (!Number.isInteger(code) || typeof message !== 'string') return refuse(res, '"code" must be a whole number and "message" text');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    house.refusals.push({ which, code, message, remaining });
    ok(res);
  });

  // { which, ms, count }: the next such replies are sent ms late.
  router.post('/hold', (req, res) => {
    const { which, ms = 3000 } = req.body;
    const remaining = count(req.body.count);
    if (!KINDS.includes(which)) return refuse(res, '"which" must be place, cancel or redeem');
    if (!Number.isInteger(ms) || ms < 0 || ms > 600000) return refuse(res, '"ms" must be 0 to 600000');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    house.holds.push({ which, ms, remaining });
    ok(res);
  });

  // { value, count }: the next "Game" records go out as this value instead.
  router.post('/malformed_game', (req, res) => {
    const remaining = count(req.body.count);
    if (!Object.hasOwn(req.body, 'value')) return refuse(res, '"value" is needed');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    house.brokenGame.push({ value: req.body.value, remaining });
    ok(res);
  });

  // { text }: sends this timer text now.
  router.post('/timer_text', (req, res) => {
    if (typeof req.body.text !== 'string') return refuse(res, '"text" must be text');
    nsp.emit('aviator_timer', req.body.text);
    ok(res);
  });

  // { percent }: the house keeps this share of each cash-out ("2.5").
  router.post('/commission', (req, res) => {
    const h = money.parse(String(req.body.percent ?? ''));
    if (h === null || h < 0 || h > 10000) return refuse(res, '"percent" must be 0 to 100');
    house.commission = h;
    ok(res);
  });

  // { to: takeoff | crash }: ends the countdown or the flight now.
  router.post('/skip', (req, res) => {
    const to = req.body.to;
    if (to === 'takeoff' && house.waiting) house.takeOff();
    else if (to === 'crash' && house.flying) house.crash();
    else return refuse(res, 'nothing to skip');
    ok(res);
  });

  // { mode: transport | disconnect }: drops every socket as a network fault would, or disconnects it from the server.
  router.post('/socket', (req, res) => {
    const { mode } = req.body;
    if (!['transport', 'disconnect'].includes(mode)) return refuse(res, '"mode" must be transport or disconnect');
    const sockets = [...nsp.sockets.values()];
    for (const s of sockets) {
      if (mode === 'transport') s.conn.close();
      else s.disconnect(true);
    }
    ok(res, { closed: sockets.length });
  });

  // ?user=ID adds that account's wallet.
  router.get('/state', (req, res) => {
    const user = req.query.user ? state.users.get(String(req.query.user)) : null;
    ok(res, { house: house.snapshot(), sockets: nsp.sockets.size, game_requests: gameRequests, wallet: user ? user.wallet : null });
  });

  return router;
}

module.exports = {
  House, crashFromDraw, DRAWS, multiplierAt, flightMs, parseCrash, timingFromEnv, timingError, DEFAULT_TIMING,
  registerNamespace, registerSocketRoutes, registerAdminRoutes, controlRouter, state,
};
