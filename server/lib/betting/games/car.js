'use strict';

// The car roulette table: eight car makes round a race track. The house draws
// the winning make (`winning`); the lamps stop on the same make (`card`).

const { gameCards, amountFields, statusReply, winningEntry } = require('../replies');

const KEYS = ['1', '2', '3', '4', '5', '6', '7', '8'];
const AMOUNTS = Object.fromEntries(KEYS.map((k) => [k, `make${k}_amount`]));

// Every make wins one draw in eight; a winning stake returns 8 times itself, stake included.
const PAYS = Object.fromEntries(KEYS.map((k) => [k, '8']));

// A value a test sends as it stands: a whole number is written as text, text is kept.
const asText = (v) => (typeof v === 'number' && Number.isInteger(v) ? String(v) : typeof v === 'string' ? v : null);

// A fixed result a test asked for: { winning: 1..8 }, or { winning, card } where either may be any text ("",
// "0", "9") for a round whose status names no make or no lamp.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const winning = asText(spec.winning);
  if (winning === null) return { error: '"winning" must be 1 to 8 (or text, sent as it is)' };
  if (typeof spec.winning === 'number' && !KEYS.includes(winning)) return { error: '"winning" must be 1 to 8' };
  const card = spec.card === undefined ? winning : asText(spec.card);
  if (card === null) return { error: '"card" must be a whole number or text' };
  return { fixed: { winning, card } };
}

function deal(rng, fixed) {
  if (fixed) return { winning: fixed.winning, card: fixed.card };
  const winning = KEYS[rng.int(KEYS.length)];
  return { winning, card: winning };
}

function payouts(result) {
  return KEYS.includes(result.winning) ? { [result.winning]: PAYS[result.winning] } : {};
}

const ROBOT_KEYS = KEYS;

// The game's own part of the status record `CRRootObject`, its fields in order.
function statusFields(view) {
  const { result, totals, lastWinning, online } = view;
  return statusReply(view, {
    cards: gameCards(view, 'car_roulette_id', [result.card]),
    fields: { online: String(online), online_users: [], last_bet: [], ...amountFields(totals, AMOUNTS), last_winning: lastWinning },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { card1: result.card, card2: '', card3: '', winning: result.winning });
}

// `CarRouletteBetResult`: the amounts, then the balance after the round, as every answer carries it.
function resultReply(reply, { account }) {
  return {
    win_amount: reply.win_amount,
    bet_amount: reply.bet_amount,
    diff_amount: reply.diff_amount,
    wallet: account.wallet,
    message: reply.message,
    code: reply.code,
  };
}

module.exports = {
  name: 'car_roulette',
  namespace: '/car_roulette',
  host: 'admin',
  historyKind: 'car_roulette',
  routes: { bet: '/api/CarRoulette/place_bet', result: '/api/CarRoulette/get_result' },
  timing: { pauseMs: 11000 },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  resultReply,
};
