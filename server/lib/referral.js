'use strict';

const { createRouter } = require('./http');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const money = require('./money');

// The player's own referral code, link, program and pop-up, the list of what
// referred players earned them, and the reward itself: a referred account's
// first approved deposit of at least `min_deposit` pays the referrer once,
// through the ledger into bonus_wallet.

const EARN_KEYS = ['id', 'user_id', 'referred_user_id', 'coin', 'added_date', 'name', 'refer_count', 'level'];

function defaultProgram() {
  return { enabled: 1, reward_type: 'percent', reward_amount: '50', reward_percent: '10', max_reward: 500, min_deposit: 100 };
}

addSeeder((s) => {
  s.referral = {
    program: defaultProgram(),
    popup: { enabled: 1, hours: 24, image: '' },
    link: null, // a text set by control replaces the web host's link; "" means not ready
    stats: null, // an object set by control replaces the counted one
    earnings: [], // { id, user_id, referred_user_id, coin (hundredths), added_date }
    paid: new Set(), // referred account ids already rewarded
    nextId: 1,
  };
});

function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

// Decimal text ("10", "2.5") in hundredths, or null.
const decimal = (value) => (value == null ? null : money.parse(String(value)));

// The reward for a deposit of `cents`, in hundredths: a percent capped at
// max_reward, or the fixed amount.
function rewardFor(program, cents) {
  if (!program || Number(program.enabled) !== 1) return 0;
  const minimum = (Number(program.min_deposit) || 0) * 100;
  if (cents < minimum) return 0;
  if (program.reward_type === 'percent') {
    const percent = decimal(program.reward_percent) ?? 0; // hundredths of a percent
    let reward = Math.floor((cents * percent) / 10000);
    const cap = (Number(program.max_reward) || 0) * 100;
    if (cap > 0) reward = Math.min(reward, cap);
    return reward;
  }
  return decimal(program.reward_amount) ?? 0;
}

// Called once a deposit row is approved; the account's first approved deposit
// that reaches the minimum pays, and no later one.
function onApprovedDeposit(account, priceRupees) {
  const r = state.referral;
  if (!account || !account.referred_by || r.paid.has(account.id)) return null;
  const referrer = accounts.find(account.referred_by);
  if (!referrer) return null;
  const reward = rewardFor(r.program, priceRupees * 100);
  if (reward <= 0) return null;
  r.paid.add(account.id);
  const id = String(r.nextId++);
  ledger.credit(referrer, 'bonus_wallet', reward, 'referral', id);
  const row = { id, user_id: referrer.id, referred_user_id: account.id, coin: reward, added_date: now() };
  r.earnings.push(row);
  return row;
}

function referredOf(account) {
  return [...state.users.values()].filter((a) => a.referred_by === account.id);
}

function statsOf(account) {
  if (state.referral.stats) return state.referral.stats;
  const referred = referredOf(account);
  const earned = state.referral.earnings.filter((e) => e.user_id === account.id).reduce((sum, e) => sum + e.coin, 0);
  const rewarded = referred.filter((a) => state.referral.paid.has(a.id)
    && state.referral.earnings.some((e) => e.referred_user_id === a.id)).length;
  return { joined: referred.length, pending: referred.length - rewarded, rewarded, rejected: 0, earned_coins: money.toNumber(earned) };
}

// Decimal program fields go as JSON numbers in their shortest form.
function programReply(program) {
  return {
    enabled: Number(program.enabled) || 0,
    reward_type: String(program.reward_type ?? ''),
    reward_amount: Number(money.shortest(decimal(program.reward_amount) ?? 0)),
    reward_percent: Number(money.shortest(decimal(program.reward_percent) ?? 0)),
    max_reward: Number(program.max_reward) || 0,
    min_deposit: Number(program.min_deposit) || 0,
  };
}

function linkOf(account, ctx) {
  if (state.referral.link !== null) return state.referral.link;
  return `http://127.0.0.1:${ctx.ports?.web ?? 0}/?ref=777-${account.referral_code}`;
}

function register(app, ctx) {
  const session = accounts.requireSession();

  app.post('/api/User/referral_info', session, (req, res) => {
    const a = req.account;
    res.json({
      message: 'Success',
      code: 200,
      referral_code: a.referral_code,
      referral_link: linkOf(a, ctx),
      share_text: String(state.setting?.share_text ?? ''),
      program: programReply(state.referral.program),
      popup: { ...state.referral.popup },
      stats: statsOf(a),
    });
  });

  // URL-encoded, like every direct post; level "0" lists every referred account.
  app.post('/api/User/reffer_level', session, (req, res) => {
    const referred = referredOf(req.account);
    const rows = referred.map((friend, i) => {
      const earned = state.referral.earnings.filter((e) => e.user_id === req.account.id && e.referred_user_id === friend.id)
        .reduce((sum, e) => sum + e.coin, 0);
      const first = state.referral.earnings.find((e) => e.referred_user_id === friend.id);
      const out = {};
      const values = {
        id: String(i + 1), user_id: req.account.id, referred_user_id: friend.id, coin: money.shortest(earned),
        added_date: first ? first.added_date : friend.added_date, name: friend.name, refer_count: String(referred.length), level: '1',
      };
      for (const key of EARN_KEYS) out[key] = String(values[key] ?? '');
      return out;
    });
    res.json({ refferearnlog: rows, message: rows.length ? 'Success' : 'No data', code: 200 });
  });
}

// ---- test control ------------------------------------------------------------

// { program, popup, link, stats } replace what referral_info answers; a null
// stats goes back to counting, a null link to the web host's link.
function controlRouter() {
  const router = createRouter();
  router.post('/', (req, res) => {
    const b = req.body;
    const r = state.referral;
    for (const key of ['program', 'popup', 'stats']) {
      if (b[key] === undefined) continue;
      if (b[key] !== null && typeof b[key] !== 'object') return res.json({ code: 400, message: `"${key}" must be an object or null` });
    }
    if (b.program !== undefined) r.program = b.program === null ? defaultProgram() : { ...defaultProgram(), ...b.program };
    if (b.popup !== undefined) r.popup = b.popup === null ? { enabled: 1, hours: 24, image: '' } : { ...r.popup, ...b.popup };
    if (b.stats !== undefined) r.stats = b.stats;
    if (b.link !== undefined) r.link = b.link === null ? null : String(b.link);
    res.json({ code: 200, message: 'OK', earnings: r.earnings, program: r.program, popup: r.popup });
  });
  return router;
}

module.exports = { register, controlRouter, rewardFor, onApprovedDeposit };
