'use strict';

// The server-paid slot: the spin decides the win (a multiple of the stake from a
// small table), debits the stake and hands out a slot_id; the client then builds a
// board that shows the win and asks for it with slot_payout. The payout it sends
// is recorded, never trusted: the first payout for a spin credits that spin's own
// win, and a win no payout claims is credited with the player's next spin.

const { createRouter } = require('./http');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const money = require('./money');
const history = require('./history');
const { stream } = require('./betting/rng');

// The win of a spin as a multiple of its stake, by weight out of 100.
const WIN_TABLE = [
  { times: '0', weight: 55 },
  { times: '0.5', weight: 15 },
  { times: '1', weight: 12 },
  { times: '2', weight: 10 },
  { times: '5', weight: 6 },
  { times: '10', weight: 2 },
];

// Spin ids start well away from "1008", the id a client sends before any spin.
const FIRST_SLOT_ID = 30001;

function fresh(seed = process.env.VANTORA_SLOT_SEED) {
  return {
    seed: seed ?? null,
    rng: stream(seed, 'slot'),
    spins: new Map(), // slot_id -> { user, stake, win, paid, claimed, bet_id }
    nextId: FIRST_SLOT_ID,
    nextBetId: 1,
    wins: [], // fixed wins of the next spins, in hundredths
    refusals: [], // { code, message, remaining }
    delays: [], // { path, ms, remaining }
  };
}

addSeeder((s) => {
  s.slot = fresh();
});

const WHOLE = /^\s*\d{1,9}\s*$/;

function drawTimes(rng) {
  let r = rng.int(100);
  for (const row of WIN_TABLE) {
    if (r < row.weight) return row.times;
    r -= row.weight;
  }
  return '0';
}

function take(list) {
  const item = list[0];
  if (!item) return null;
  if (--item.remaining <= 0) list.shift();
  return item;
}

function reply(account, spin, slotId, message = 'Success') {
  return {
    win_amount: money.toNumber(spin ? spin.win : 0),
    message,
    bet_id: spin ? spin.bet_id : 0,
    wallet: money.toNumber(money.parse(account.wallet)),
    slot_id: slotId,
    code: 200,
  };
}

// Credits the win of a spin once, whoever claims it first.
function settle(account, slotId, spin, how) {
  spin.paid = true;
  spin.paidBy = how;
  if (spin.win > 0) ledger.credit(account, 'winning_wallet', spin.win, 'slot_win', slotId);
}

function spin(account, body) {
  const s = state.slot;
  for (const name of ['amount', 'max_amount']) {
    if (body[name] === undefined || body[name] === '') return { code: 404, message: `${name} is required` };
  }
  if (!WHOLE.test(String(body.amount)) || Number(body.amount) <= 0) {
    return { code: 406, message: 'amount must be a whole number above 0' };
  }
  const max = money.parse(String(body.max_amount));
  if (max === null || max <= 0) return { code: 406, message: 'max_amount must be an amount above 0' };
  const refusal = take(s.refusals);
  if (refusal) return { code: refusal.code, message: refusal.message };

  // Wins the player never asked for are theirs before the next stake is taken.
  for (const [id, earlier] of s.spins) {
    if (earlier.user === account.id && !earlier.paid) settle(account, id, earlier, 'next_spin');
  }
  const stake = Number(body.amount) * 100;
  if (stake > money.parse(account.wallet)) return { code: 402, message: 'Insufficient balance' };

  const slotId = String(s.nextId++);
  const fixed = s.wins.shift();
  const times = fixed === undefined ? drawTimes(s.rng) : null;
  let win = fixed === undefined ? money.multiply(stake, times) : fixed;
  if (win > max) win = max;
  ledger.debitWallet(account, stake, 'slot_spin', slotId);
  const entry = { user: account.id, stake, win, paid: false, claimed: null, bet_id: s.nextBetId++ };
  s.spins.set(slotId, entry);
  history.record('slot', account.id, {
    bet: '',
    color_prediction_id: slotId,
    amount: money.format(stake),
    winning_amount: money.format(win),
    win_amount: money.format(win),
    user_amount: money.format(win - stake),
    minus_unutilized_wallet: money.format(stake),
    room_id: '1',
  });
  return reply(account, entry, slotId);
}

function payout(account, body) {
  const s = state.slot;
  if (body.payout === undefined || body.payout === '' || body.slot_id === undefined || body.slot_id === '') {
    return { code: 404, message: 'payout and slot_id are required' };
  }
  const claimed = Number(String(body.payout).trim());
  if (String(body.payout).trim() === '' || !Number.isFinite(claimed) || claimed < 0) {
    return { code: 406, message: 'payout must be a number' };
  }
  const slotId = String(body.slot_id);
  const entry = s.spins.get(slotId);
  if (!entry || entry.user !== account.id) return { code: 406, message: 'Unknown slot_id' };
  if (entry.paid) return { code: 406, message: 'Payout already made' };
  entry.claimed = String(body.payout);
  settle(account, slotId, entry, 'payout');
  return reply(account, entry, slotId);
}

function delayed(path, handler) {
  return (req, res) => {
    const answer = handler(req.account, req.body);
    const d = state.slot.delays.find((x) => x.path === path);
    if (!d) return res.json(answer);
    if (--d.remaining <= 0) state.slot.delays.splice(state.slot.delays.indexOf(d), 1);
    const timer = setTimeout(() => res.json(answer), d.ms);
    if (timer.unref) timer.unref();
  };
}

function timedBet(account, body) {
  const table = require('./betting').entries.get('/slot_game')?.table;
  return table ? table.placeBet(account, body) : { code: 406, message: 'No slot round to bet on' };
}

function registerRoutes(app) {
  // With a game_id the post is a bet on the server-timed slot's round (the house table on "/slot_game").
  const spinRoute = delayed('spin', (account, body) => (body.game_id !== undefined ? timedBet(account, body) : spin(account, body)));
  app.post('/api/user/slot_spin', accounts.requireSession(406), spinRoute);
  app.post('/api/user/slot_payout', accounts.requireSession(406), delayed('payout', payout));
}

// "/slot_game" takes connections; this slot uses nothing of it and nothing is pushed.
let nsp = null;
function registerNamespace(io) {
  nsp = io.of('/slot_game');
  nsp.on('connection', () => {});
}

// ---- test switches (/__control/slot/...) ------------------------------------------

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });
  const count = (value) => (value === undefined ? 1 : Number.isInteger(value) && value > 0 ? value : NaN);

  // { wins: ["10.00", 0, ...] }: the wins of the next spins, in order (still capped by max_amount).
  router.post('/wins', (req, res) => {
    const list = req.body.wins;
    if (!Array.isArray(list)) return refuse(res, '"wins" must be a list');
    const parsed = list.map((w) => money.parse(typeof w === 'number' ? String(w) : w));
    if (parsed.some((c) => c === null || c < 0)) return refuse(res, '"wins" must be amounts of at least 0');
    state.slot.wins = parsed;
    ok(res);
  });

  // { code: 402 | 404 | 406, message?, count? }: the next spins are refused, no money moved.
  router.post('/refuse', (req, res) => {
    const { code = 406, message = 'Spin refused' } = req.body;
    const remaining = count(req.body.count);
    if (![402, 404, 406].includes(code)) return refuse(res, '"code" must be 402, 404 or 406');
    if (typeof message !== 'string') return refuse(res, '"message" must be text');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    state.slot.refusals.push({ code, message, remaining });
    ok(res);
  });

  // { path: "spin" | "payout", ms, count? }: the next replies of that route come late.
  router.post('/delay', (req, res) => {
    const { path, ms } = req.body;
    const remaining = count(req.body.count);
    if (!['spin', 'payout'].includes(path)) return refuse(res, '"path" must be spin or payout');
    if (!Number.isInteger(ms) || ms < 0 || ms > 600000) return refuse(res, '"ms" must be 0 to 600000');
    if (Number.isNaN(remaining)) return refuse(res, '"count" must be a whole number above 0');
    state.slot.delays.push({ path, ms, remaining });
    ok(res);
  });

  // { seed }: the drawn wins start again from this seed (null: random).
  router.post('/seed', (req, res) => {
    const { seed } = req.body;
    if (seed !== null && typeof seed !== 'string' && typeof seed !== 'number') return refuse(res, '"seed" must be text or a number');
    const keep = state.slot;
    state.slot = { ...fresh(seed === null ? null : String(seed)), spins: keep.spins, nextId: keep.nextId, nextBetId: keep.nextBetId };
    ok(res);
  });

  // ?user=: that player's spins (id, stake, win, paid, how, the payout the client sent) and the sockets on "/slot_game".
  router.get('/state', (req, res) => {
    const user = String(req.query.user ?? '');
    const spins = [...state.slot.spins]
      .filter(([, e]) => !user || e.user === user)
      .map(([id, e]) => ({
        slot_id: id, user: e.user, stake: money.format(e.stake), win: money.format(e.win), paid: e.paid, paid_by: e.paidBy ?? null, claimed: e.claimed,
      }));
    ok(res, { spins, sockets: nsp ? nsp.sockets.size : 0 });
  });

  return router;
}

module.exports = { registerRoutes, registerNamespace, controlRouter, WIN_TABLE, spin, payout, FIRST_SLOT_ID };
