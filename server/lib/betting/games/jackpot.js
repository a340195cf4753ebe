'use strict';

const cards3 = require('./cards3');
const { shuffle } = require('../rng');
const { gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The jackpot teen patti table: the house deals one three-card hand, and the
// bets on its class win. The bet keys are the classes as cards3 names them:
// "1" high card, "2" pair, "3" colour, "4" sequence, "5" pure sequence, "6" set.

const KEYS = ['1', '2', '3', '4', '5', '6'];

// Bet key -> the area's name in the status totals.
const TOTALS = {
  1: 'high_card_amount',
  2: 'pair_amount',
  3: 'color_amount',
  4: 'sequence_amount',
  5: 'pure_sequence_amount',
  6: 'set_amount',
};

// What a winning stake returns, the stake included: about 0.95 divided by the
// class's chance in a fair deal of three from 52 (22100 hands: high card
// 16440, pair 3744, colour 1096, sequence 720, pure sequence 48, set 52).
const PAYS = { 1: '1.25', 2: '5.5', 3: '19', 4: '29', 5: '430', 6: '400' };

function resultOf(three) {
  return { cards: three, winning: cards3.classify(three).rule };
}

// A fixed result a test asked for: { cards: [three codes] }, or { winning } to
// be dealt until the hand makes that class.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.cards !== undefined) {
    const codes = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    if (codes.length !== 3 || codes.some((c) => c === null)) return { error: '"cards" must be three card codes' };
    if (new Set(codes.map((c) => c.code)).size !== 3) return { error: '"cards" must be three different cards' };
    return { fixed: { cards: codes.map((c) => c.code) } };
  }
  if (spec.winning === undefined) return { error: 'give "cards" or "winning"' };
  const winning = String(spec.winning);
  if (!KEYS.includes(winning)) return { error: '"winning" must be "1" to "6"' };
  return { fixed: { winning } };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.cards);
  for (let tries = 0; ; tries++) {
    const result = resultOf(shuffle(cards3.deck(), rng).slice(0, 3));
    // A pure sequence comes about once in 460 deals; this many tries finds any class.
    if (!fixed || fixed.winning === result.winning || tries > 200000) return result;
  }
}

function payouts(result) {
  return KEYS.includes(result.winning) ? { [result.winning]: PAYS[result.winning] } : {};
}

// Robots bet mostly on the likely classes.
const ROBOT_KEYS = ['1', '1', '1', '1', '2', '2', '2', '3', '4', '5', '6'];

// The game's own part of the status record `jktRoot`, its fields in order.
function statusFields(view) {
  const { result, totals, lastWinning, online } = view;
  return statusReply(view, {
    cards: gameCards(view, 'jackpot_id', result.cards),
    fields: {
      online: String(online),
      online_users: [],
      ...amountFields(totals, TOTALS, { text: true }),
      last_bet: [],
      jackpot_amount: '0',
      last_winning: lastWinning,
      big_winner: [],
    },
  });
}

// One entry of `last_winning` for a closed round.
function lastWinningEntry(round, result, money) {
  const [card1 = '', card2 = '', card3 = ''] = result.cards;
  return winningEntry(round, money, { card1, card2, card3, winning: result.winning });
}

module.exports = {
  name: 'jackpot',
  historyKind: 'jackpot_teen_patti',
  namespace: '/jackpot',
  host: 'admin',
  routes: { bet: '//api/jackpot/place_bet', result: '//api/jackpot/get_result' },
  timing: { pauseMs: 12000 },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  classify: cards3.classify,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
};
