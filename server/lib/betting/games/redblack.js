'use strict';

const cards3 = require('./cards3');
const { shuffle } = require('../rng');
const { roundEntry, gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The red-black table: a red and a black three-card hand; the better hand's
// colour wins, and its class wins the pattern areas.

const KEYS = ['1', '2', '3', '4', '5', '6', '7'];

// Bet key -> the area name in the status totals, and when the area wins.
const AREAS = {
  1: { total: 'red_amount', wins: (r) => r.winning === '1' },
  2: { total: 'black_amount', wins: (r) => r.winning === '2' },
  3: { total: 'pair_amount', wins: (r) => r.winning_rule === cards3.CLASS.PAIR },
  4: { total: 'color_amount', wins: (r) => r.winning_rule === cards3.CLASS.COLOUR },
  5: { total: 'sequence_amount', wins: (r) => r.winning_rule === cards3.CLASS.SEQUENCE },
  6: { total: 'pure_sequence_amount', wins: (r) => r.winning_rule === cards3.CLASS.PURE_SEQUENCE },
  7: { total: 'set_amount', wins: (r) => r.winning_rule === cards3.CLASS.SET },
};

const TOTAL_FIELDS = Object.fromEntries(Object.entries(AREAS).map(([k, a]) => [k, a.total]));

// What a winning stake returns, the stake included (it was taken at the bet).
const PAYS = { 1: '2', 2: '2', 3: '3.5', 4: '10', 5: '15', 6: '100', 7: '100' };

// Two hands from a shuffled deck; an exact tie is dealt again.
function dealHands(rng) {
  for (;;) {
    const six = shuffle(cards3.deck(), rng).slice(0, 6);
    const order = cards3.compare(six.slice(0, 3), six.slice(3));
    if (order !== 0) return six;
  }
}

function resultOf(six) {
  const red = six.slice(0, 3);
  const black = six.slice(3);
  const redWins = cards3.compare(red, black) > 0;
  return {
    cards: six,
    winning: redWins ? '1' : '2',
    winning_rule: cards3.classify(redWins ? red : black).rule,
  };
}

// A fixed result a test asked for: { cards: [six codes, red hand first] }, or
// { winning, winning_rule } to be dealt until the deal matches. Null when it
// cannot be dealt.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.cards !== undefined) {
    const codes = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    if (codes.length !== 6 || codes.some((c) => c === null)) return { error: '"cards" must be six card codes' };
    if (new Set(codes.map((c) => c.code)).size !== 6) return { error: '"cards" must be six different cards' };
    const six = codes.map((c) => c.code);
    if (cards3.compare(six.slice(0, 3), six.slice(3)) === 0) return { error: 'the two hands tie' };
    return { fixed: { cards: six } };
  }
  const winning = spec.winning === undefined ? undefined : String(spec.winning);
  const rule = spec.winning_rule === undefined ? undefined : String(spec.winning_rule);
  if (winning !== undefined && !['1', '2'].includes(winning)) return { error: '"winning" must be "1" or "2"' };
  if (rule !== undefined && !Object.values(cards3.CLASS).includes(rule)) return { error: '"winning_rule" must be "1" to "6"' };
  if (winning === undefined && rule === undefined) return { error: 'give "cards", "winning" or "winning_rule"' };
  return { fixed: { winning, winning_rule: rule } };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.cards);
  for (let tries = 0; ; tries++) {
    const result = resultOf(dealHands(rng));
    if (!fixed) return result;
    const fits = (fixed.winning === undefined || fixed.winning === result.winning)
      && (fixed.winning_rule === undefined || fixed.winning_rule === result.winning_rule);
    // A set or pure sequence wins about one deal in two hundred; this many
    // tries finds one with near certainty.
    if (fits || tries > 200000) return result;
  }
}

// The multiplier of each key that wins.
function payouts(result) {
  const out = {};
  for (const key of KEYS) if (AREAS[key].wins(result)) out[key] = PAYS[key];
  return out;
}

// Robots bet mostly on a colour.
const ROBOT_KEYS = ['1', '1', '1', '2', '2', '2', '3', '3', '4', '5', '6', '7'];

// The game's own part of the status record `RBRootObject`.
function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  return statusReply(view, {
    entry: roundEntry(view, { winning: closed ? result.winning : '', winning_rule: closed ? result.winning_rule : '' }),
    cards: gameCards(view, 'red_black_id', result.cards),
    fields: { online: String(online), online_users: [], ...amountFields(totals, TOTAL_FIELDS), last_bet: [], last_winning: lastWinning },
  });
}

// One entry of `last_winning` for a closed round.
function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { main_card: result.cards[0], winning: result.winning, winning_rule: result.winning_rule });
}

module.exports = {
  name: 'red_black',
  // The lobby's name of the game, under which its rounds go in the players' histories.
  historyKind: 'red_vs_black',
  namespace: '/red_black',
  host: 'admin',
  routes: { bet: '//api/RedBlack/place_bet', result: '//api/RedBlack/get_result' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  classify: cards3.classify,
  compare: cards3.compare,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
};
