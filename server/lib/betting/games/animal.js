'use strict';

// The animal roulette table: a ring of 24 cells showing the eight animals in
// turn (cell c shows animal ((c - 1) mod 8) + 1). The house picks the cell the
// light stops on (`card`); its animal wins (`winning`).

const { gameCards, amountFields, statusReply, winningEntry, briefBetReply } = require('../replies');

const KEYS = ['1', '2', '3', '4', '5', '6', '7', '8'];
const CELLS = 24;

// Bet key -> the area's name in the status totals (the client keeps its own).
const TOTALS = {
  1: 'tiger_amount',
  2: 'snake_amount',
  3: 'shark_amount',
  4: 'fox_amount',
  5: 'cheetah_amount',
  6: 'bear_amount',
  7: 'whale_amount',
  8: 'lion_amount',
};

// Every animal wins one draw in eight; a winning stake returns 8 times itself, stake included.
const PAYS = Object.fromEntries(KEYS.map((k) => [k, '8']));

const animalOf = (cell) => String(((cell - 1) % 8) + 1);

// A fixed result a test asked for: { card: 1..24 }.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const card = Number(spec.card);
  if (!Number.isInteger(card) || card < 1 || card > CELLS) return { error: `"card" must be 1 to ${CELLS}` };
  return { fixed: { card } };
}

function deal(rng, fixed) {
  const card = fixed ? fixed.card : 1 + rng.int(CELLS);
  return { card: String(card), winning: animalOf(card) };
}

function payouts(result) {
  return KEYS.includes(result.winning) ? { [result.winning]: PAYS[result.winning] } : {};
}

const ROBOT_KEYS = KEYS;

// The game's own part of the status record `ARRootObject`, its fields in order.
function statusFields(view) {
  const { result, totals, lastWinning, online } = view;
  return statusReply(view, {
    cards: gameCards(view, 'animal_roulette_id', [result.card]),
    fields: { online: String(online), online_users: [], last_bet: [], ...amountFields(totals, TOTALS), last_winning: lastWinning },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { card1: result.card, card2: '', card3: '', winning: result.winning });
}

module.exports = {
  name: 'animal_roulette',
  namespace: '/animal_roulette',
  host: 'admin',
  routes: { bet: '//api/AnimalRoulette/place_bet', result: '//api/AnimalRoulette/get_result' },
  timing: { pauseMs: 22000 },
  KEYS,
  PAYS,
  CELLS,
  ROBOT_KEYS,
  animalOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  // The bet reply is `SevenUPPutBetResponse`: message, wallet, code.
  betReply: briefBetReply,
};
