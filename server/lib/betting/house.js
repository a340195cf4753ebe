'use strict';

const money = require('../money');
const ledger = require('../ledger');
const history = require('../history');
const { state } = require('../state');
const log = require('../log');
const { stream } = require('./rng');
const { Robots } = require('./robots');

// The house: one round loop that every betting table runs. A round opens with a
// new id, ticks once a second down to "1" with an open status after each tick,
// then closes: it settles every bet and sends the closing status with the
// result and the cards. A pause follows for the client's reveal, without
// ticks, and the next round opens. What is dealt, what pays and how the status
// reads is the table's game module (games/).

const DEFAULT_TIMING = { openSeconds: 20, tickMs: 1000, pauseMs: 12000 };
const ENV = { openSeconds: 'VANTORA_BETTING_OPEN_SECONDS', tickMs: 'VANTORA_BETTING_TICK_MS', pauseMs: 'VANTORA_BETTING_PAUSE_MS' };
const KEPT_RESULTS = 100; // settled rounds a result request can still ask for
const LAST_WINNING = 100;

// A table's lengths: the house's defaults, then the game's own, then the environment's.
function timingFromEnv(env = process.env, game = {}) {
  const out = { ...DEFAULT_TIMING, ...game.timing };
  for (const [name, variable] of Object.entries(ENV)) {
    const raw = env[variable];
    if (raw === undefined || raw === '') continue;
    const n = Number(raw);
    if (Number.isInteger(n) && n >= (name === 'openSeconds' ? 1 : 0)) out[name] = n;
    else log.warn(`${variable} is not a whole number; using ${out[name]}`);
  }
  return out;
}

// Checks a partial timing ({ openSeconds, tickMs, pauseMs }); returns an error text or null.
function timingError(values) {
  if (!values || typeof values !== 'object' || Array.isArray(values)) return '"set" must be an object';
  for (const [name, value] of Object.entries(values)) {
    if (!Object.hasOwn(DEFAULT_TIMING, name)) return `"${name}" is not a length (${Object.keys(DEFAULT_TIMING).join(', ')})`;
    const least = name === 'openSeconds' ? 1 : 0;
    if (!Number.isInteger(value) || value < least || value > 86_400_000) return `"${name}" must be a whole number from ${least}`;
  }
  return null;
}

const realClock = {
  now: () => Date.now(),
  setTimeout: (fn, ms) => {
    const t = setTimeout(fn, ms);
    if (t.unref) t.unref();
    return t;
  },
  clearTimeout: (t) => clearTimeout(t),
};

// Round ids are unique within the process and, being based on the start time,
// unlikely to meet an id a client stored in an earlier run.
let lastRoundId = Math.floor(Date.now() / 1000);
const nextRoundId = () => String(++lastRoundId);
let lastBetId = 0;

function pad(n) {
  return String(n).padStart(2, '0');
}

function stamp(ms) {
  const d = new Date(ms);
  return `${d.getFullYear()}-${pad(d.getMonth() + 1)}-${pad(d.getDate())} ${pad(d.getHours())}:${pad(d.getMinutes())}:${pad(d.getSeconds())}`;
}

// One player's stakes in a round by key, in whole rupees as the statuses carry them; none for no player.
function playerSums(round, userId) {
  const out = {};
  for (const b of (userId && round.bets.get(userId)) || []) out[b.key] = (out[b.key] ?? 0) + b.cents;
  for (const key of Object.keys(out)) out[key] = Math.floor(out[key] / 100);
  return out;
}

class Table {
  // game: a module of games/; emit(kind, value, round): kind "tick" (seconds as text) or "status" (the record,
  // with round.closed telling the closing one); online(): how many clients watch.
  constructor(game, { clock = realClock, timing = timingFromEnv(process.env, game), seed = process.env.VANTORA_BETTING_SEED, emit = () => {}, online = () => 0 } = {}) {
    this.game = game;
    this.clock = clock;
    this.timing = { ...timing };
    this.emit = emit;
    this.online = online;
    this.round = null;
    this.timer = null;
    this.running = false;
    this.lastWinning = [];
    this.settled = new Map(); // round id -> Map user id -> { staked, won, bets }
    this.fixed = []; // results a test asked for, next round first
    this.refusals = []; // { user, code, message, remaining }
    this.repeatRefusals = []; // the same, for repeat requests
    this.resultCodes = []; // { user, code, remaining }
    this.reseed(seed);
  }

  reseed(seed) {
    this.seed = seed === undefined || seed === null || seed === '' ? null : String(seed);
    this.dealRng = stream(this.seed, `${this.game.name} deal`);
    this.robots = new Robots(this.game, stream(this.seed, `${this.game.name} robots`));
  }

  restart = () => this.openRound();

  start() {
    if (this.running) return;
    this.running = true;
    this.openRound();
  }

  stop() {
    this.running = false;
    if (this.timer) this.clock.clearTimeout(this.timer);
    this.timer = null;
  }

  later(ms, fn) {
    if (this.timer) this.clock.clearTimeout(this.timer);
    this.timer = this.clock.setTimeout(() => {
      this.timer = null;
      if (!this.running) return;
      try {
        fn();
      } catch (err) {
        // One broken round must not stop the table: start the next one after a pause.
        log.error(`${this.game.name} round:`, err);
        if (fn !== this.restart) this.later(this.timing.pauseMs, this.restart);
      }
    }, ms);
  }

  openRound() {
    const now = this.clock.now();
    const seconds = this.timing.openSeconds;
    const fixed = this.fixed.shift();
    this.round = {
      id: this.game.nextRoundId ? this.game.nextRoundId() : nextRoundId(),
      closed: false,
      secondsLeft: seconds,
      startedAt: now,
      endsAt: now + seconds * this.timing.tickMs,
      updatedAt: now,
      result: this.game.deal(this.dealRng, fixed),
      bets: new Map(), // user id -> [{ id, key, cents }]
      botBets: new Map(), // robot id -> [{ key, cents }]
      repeated: new Set(), // user ids whose last round's bets were placed again in this one
    };
    this.robots.refill();
    this.tick();
  }

  tick() {
    const round = this.round;
    round.updatedAt = this.clock.now();
    this.emit('tick', String(round.secondsLeft), round);
    if (this.game.robots !== false) this.robots.act(round);
    this.emit('status', this.status(), round);
    if (round.secondsLeft > 1) {
      this.later(this.timing.tickMs, () => {
        round.secondsLeft--;
        this.tick();
      });
    } else {
      this.later(this.timing.tickMs, () => this.close());
    }
  }

  close() {
    const round = this.round;
    // A table whose round ends with a pause first says so before the result.
    if (this.game.pausesBeforeClose) this.emit('status', this.status({ paused: true }), { ...round, closed: true, paused: true });
    round.closed = true;
    round.secondsLeft = 0;
    round.updatedAt = this.clock.now();
    const totals = this.settle(round);
    this.lastWinning.unshift(this.game.lastWinningEntry(round, round.result, {
      staked: money.format(totals.staked),
      won: money.format(totals.won),
      profit: money.format(totals.staked - totals.won),
      at: stamp(round.updatedAt),
    }));
    this.lastWinning.length = Math.min(this.lastWinning.length, LAST_WINNING);
    this.emit('status', this.status(), round);
    const pause = this.game.pauseAfter ? this.game.pauseAfter(round.result, this.timing.pauseMs) : this.timing.pauseMs;
    this.later(pause, () => this.openRound());
  }

  // Pays every winning stake at once, in hundredths rounded down per area.
  settle(round) {
    const pays = this.game.payouts(round.result);
    const winOf = (stakes) => {
      let won = 0;
      for (const [key, cents] of Object.entries(stakes)) if (pays[key]) won += money.multiply(cents, pays[key]);
      return won;
    };
    const byKey = (list) => {
      const out = {};
      for (const b of list) out[b.key] = (out[b.key] ?? 0) + b.cents;
      return out;
    };
    let staked = 0;
    let paid = 0;
    const results = new Map();
    for (const [userId, list] of round.bets) {
      const stakes = byKey(list);
      const total = list.reduce((sum, b) => sum + b.cents, 0);
      const won = winOf(stakes);
      staked += total;
      paid += won;
      results.set(userId, { staked: total, won, stakes });
      const account = state.users.get(userId);
      try {
        if (account && won > 0) ledger.credit(account, 'winning_wallet', won, `${this.game.name}_win`, round.id);
      } catch (err) {
        // A balance a test made unreadable: that player is not paid, the others are.
        log.error(`${this.game.name} win of ${userId} in ${round.id} not credited: ${err.message}`);
      }
      // One row per player and round in the game's history; the local house takes no commission.
      const entry = {
        round_id: String(round.id),
        bet: Object.keys(stakes).join(','),
        amount: money.format(total),
        winning_amount: money.format(won),
        user_amount: money.format(won - total),
        comission_amount: '0.00',
        added_date: history.adminDate(new Date(round.updatedAt)),
      };
      // A game whose list spells some amounts its own way fills them in from the entry.
      history.record(this.game.historyKind ?? this.game.name, userId, this.game.historyEntry ? this.game.historyEntry(entry) : entry);
    }
    for (const [botId, list] of round.botBets) {
      const stakes = byKey(list);
      const won = winOf(stakes);
      staked += list.reduce((sum, b) => sum + b.cents, 0);
      paid += won;
      this.robots.credit(botId, won);
    }
    this.settled.set(round.id, results);
    for (const id of this.settled.keys()) {
      if (this.settled.size <= KEPT_RESULTS) break;
      this.settled.delete(id);
    }
    return { staked, won: paid };
  }

  status({ paused = false } = {}) {
    const round = this.round;
    const totals = {};
    for (const list of [...round.bets.values(), ...round.botBets.values()]) {
      for (const b of list) totals[b.key] = (totals[b.key] ?? 0) + b.cents;
    }
    // The status carries whole rupees per area.
    for (const key of Object.keys(totals)) totals[key] = Math.floor(totals[key] / 100);
    return this.game.statusFields({
      round,
      closed: round.closed || paused,
      paused,
      result: round.result,
      totals,
      lastWinning: this.lastWinning.slice(),
      bots: this.robots.seats(),
      online: this.online(),
      stamp,
    });
  }

  // Test switches: end the open round now, or the pause.
  closeNow() {
    if (!this.running || !this.round || this.round.closed) return false;
    this.close();
    return true;
  }

  openNow() {
    if (!this.running || !this.round || !this.round.closed) return false;
    this.openRound();
    return true;
  }

  // The seconds a timer request is answered with: the last tick while the
  // round is open, nothing while it is closed.
  timerText() {
    return this.round && !this.round.closed && this.running ? String(this.round.secondsLeft) : null;
  }

  takeSwitch(list, userId) {
    const i = list.findIndex((s) => s.user === undefined || s.user === userId);
    if (i < 0) return null;
    const s = list[i];
    if (--s.remaining <= 0) list.splice(i, 1);
    return s;
  }

  // The bet rules; `account` holds a checked session.
  placeBet(account, body) {
    const round = this.round;
    const refused = this.takeSwitch(this.refusals, account.id);
    if (refused) return { message: refused.message, code: refused.code };
    if (!round || round.closed || !this.running || String(body.game_id ?? '') !== round.id) {
      return { message: 'Betting is closed for this game', code: 406 };
    }
    // A table whose players number their bets differently reads the key in the player's numbering.
    const raw = String(body.bet ?? '');
    const key = this.game.betKey ? this.game.betKey(raw, account.id) : raw;
    if (key === null || !this.game.KEYS.includes(key)) return { message: 'Invalid bet', code: 406 };
    const cents = money.parse(typeof body.amount === 'string' ? body.amount : String(body.amount ?? ''));
    if (cents === null || cents <= 0) return { message: 'Invalid amount', code: 406 };
    // A table's own limits on what a player may add to this round's bets.
    const ruled = this.game.betRule ? this.game.betRule(key, round.bets.get(account.id) ?? [], cents) : null;
    if (ruled) return ruled;
    // The ledger's three balances are what can be spent; `wallet` is their sum.
    let spendable = 0;
    try {
      for (const sub of ledger.SUB_BALANCES) spendable += ledger.balanceOf(account, sub);
    } catch (err) {
      log.warn(`${this.game.name} bet of ${account.id}: ${err.message}`);
      return { message: 'Insufficient wallet balance', code: 402 };
    }
    if (cents > spendable) return { message: 'Insufficient wallet balance', code: 402 };
    const id = ++lastBetId;
    // What each balance gave is kept, so that a cancelled bet goes back where it came from.
    const taken = ledger.debitWallet(account, cents, `${this.game.name}_bet`, round.id)
      .map((e) => ({ sub: e.balance, cents: -money.parse(e.amount) }));
    if (!round.bets.has(account.id)) round.bets.set(account.id, []);
    round.bets.get(account.id).push({ id, key, cents, taken });
    const reply = { message: 'Bet placed successfully', bet_id: id, wallet: account.wallet, code: 200 };
    // A table whose bet reply reads otherwise shapes it in its module.
    return this.game.betReply ? this.game.betReply(reply, { account, round }) : reply;
  }

  // Places again, in the open round, every stake of the last settled round the player bet in, in whole rupees per
  // key, all or nothing, once per round. Returns { code: 200, bets: [{ id, key, cents, taken }], cents } or
  // { code, message }.
  repeatBets(account, body) {
    const round = this.round;
    const refused = this.takeSwitch(this.repeatRefusals, account.id);
    if (refused) return { message: refused.message, code: refused.code };
    const none = { message: 'No bets to be placed', code: 406 };
    if (!round || round.closed || !this.running || String(body.game_id ?? '') !== round.id) return none;
    if (round.repeated.has(account.id)) return none;
    let last;
    for (const results of [...this.settled.values()].reverse()) {
      const mine = results.get(account.id);
      if (mine && mine.staked > 0) {
        last = mine;
        break;
      }
    }
    if (!last) return none;
    const stakes = Object.entries(last.stakes)
      .map(([key, cents]) => [key, Math.floor(cents / 100) * 100])
      .filter(([, cents]) => cents > 0);
    if (stakes.length === 0) return none;
    const earlier = round.bets.get(account.id) ?? [];
    if (this.game.betRule && stakes.some(([key, cents]) => this.game.betRule(key, earlier, cents))) return none;
    const total = stakes.reduce((sum, [, cents]) => sum + cents, 0);
    let spendable = 0;
    try {
      for (const sub of ledger.SUB_BALANCES) spendable += ledger.balanceOf(account, sub);
    } catch (err) {
      log.warn(`${this.game.name} repeat of ${account.id}: ${err.message}`);
      return none;
    }
    if (total > spendable) return none;
    round.repeated.add(account.id);
    if (!round.bets.has(account.id)) round.bets.set(account.id, []);
    const placed = stakes.map(([key, cents]) => {
      const taken = ledger.debitWallet(account, cents, `${this.game.name}_bet`, round.id)
        .map((e) => ({ sub: e.balance, cents: -money.parse(e.amount) }));
      const bet = { id: ++lastBetId, key, cents, taken };
      round.bets.get(account.id).push(bet);
      return bet;
    });
    return { code: 200, bets: placed, cents: total, round, at: stamp(this.clock.now()) };
  }

  // Gives back every bet the player has in the open round, each to the balances it came from.
  cancelBets(account, body) {
    const round = this.round;
    const open = round && !round.closed && this.running && String(body.game_id ?? '') === round.id;
    const list = open ? round.bets.get(account.id) : undefined;
    if (!list || list.length === 0) return { message: 'No bet to cancel', code: 406 };
    round.bets.delete(account.id);
    for (const bet of list) {
      for (const part of bet.taken ?? [{ sub: 'unutilized_wallet', cents: bet.cents }]) {
        try {
          ledger.credit(account, part.sub, part.cents, `${this.game.name}_cancel`, round.id);
        } catch (err) {
          // A balance a test made unreadable: that part is not given back, the rest are.
          log.error(`${this.game.name} cancel of ${account.id} in ${round.id}: ${err.message}`);
        }
      }
    }
    return { message: 'Bet cancelled successfully', wallet: account.wallet, code: 200 };
  }

  // The same answer however often it is asked, once the round is settled.
  result(account, body) {
    const gameId = String(body.game_id ?? '');
    const settled = this.settled.get(gameId);
    const mine = settled ? settled.get(account.id) : undefined;
    const forced = this.takeSwitch(this.resultCodes, account.id);
    const shape = (reply) => (this.game.resultReply ? this.game.resultReply(reply, { account, settled: mine }) : reply);
    if (!mine) {
      const message = settled ? 'You have not placed a bet in this game' : 'Result not declared yet';
      // A table whose reply carries the balance sends it with every answer.
      return shape({ message, win_amount: 0, bet_amount: 0, diff_amount: 0, code: forced ? forced.code : 101 });
    }
    const won = mine.won > 0;
    const reply = {
      message: won ? 'Congratulations, you won' : 'Better luck next time',
      win_amount: money.toNumber(mine.won),
      bet_amount: money.toNumber(mine.staked),
      diff_amount: money.toNumber(Math.abs(mine.won - mine.staked)),
      code: won ? 102 : 103,
    };
    if (forced) reply.code = forced.code;
    return shape(reply);
  }

  snapshot() {
    const r = this.round;
    return {
      namespace: this.game.namespace,
      running: this.running,
      seed: this.seed,
      timing: { ...this.timing },
      round: r && {
        id: r.id,
        closed: r.closed,
        seconds_left: r.secondsLeft,
        result: r.closed ? r.result : null,
        bets: Object.fromEntries([...r.bets].map(([u, list]) => [u, list.map((b) => ({ bet_id: b.id, bet: b.key, amount: money.format(b.cents) }))])),
      },
      fixed: this.fixed.length,
      last_winning: this.lastWinning.slice(0, 10).map((e) => e.winning),
    };
  }
}

module.exports = { Table, timingFromEnv, timingError, DEFAULT_TIMING, stamp, playerSums };
