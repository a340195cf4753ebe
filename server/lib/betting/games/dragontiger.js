'use strict';

const cards3 = require('./cards3');
const { roundEntry, gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The dragon tiger table: one card to the dragon, one to the tiger; the higher
// rank wins, ace low, equal ranks are a tie. The round closes with a paused
// status "2" before the closing "1".

const KEYS = ['0', '1', '2'];
const WINNING = { DRAGON: '0', TIGER: '1', TIE: '2' };

// What a winning stake returns, the stake included; on a tie the dragon and
// tiger stakes are lost.
const PAYS = { 0: '2', 1: '2', 2: '9' };

// Ace low: A 1, 2 to 10, J 11, Q 12, K 13.
function rankOf(code) {
  const card = cards3.parseCard(code);
  if (!card) return null;
  return card.value === 14 ? 1 : card.value;
}

function resultOf(two) {
  const [dragon, tiger] = two.map(rankOf);
  const winning = dragon > tiger ? WINNING.DRAGON : dragon < tiger ? WINNING.TIGER : WINNING.TIE;
  return { cards: two, winning };
}

function drawTwo(rng) {
  const deck = cards3.deck();
  const a = rng.int(deck.length);
  let b = rng.int(deck.length - 1);
  if (b >= a) b++;
  return [deck[a], deck[b]];
}

// A fixed result: { cards: [dragon, tiger] } or { winning } dealt until it fits.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.cards !== undefined) {
    const codes = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    if (codes.length !== 2 || codes.some((c) => c === null)) return { error: '"cards" must be two card codes' };
    if (codes[0].code === codes[1].code) return { error: '"cards" must be two different cards' };
    return { fixed: { cards: codes.map((c) => c.code) } };
  }
  const winning = spec.winning === undefined ? undefined : String(spec.winning);
  if (!KEYS.includes(winning)) return { error: '"winning" must be "0", "1" or "2"' };
  return { fixed: { winning } };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.cards);
  for (let tries = 0; ; tries++) {
    const result = resultOf(drawTwo(rng));
    if (!fixed || fixed.winning === result.winning || tries > 100000) return result;
  }
}

function payouts(result) {
  return { [result.winning]: PAYS[result.winning] };
}

const ROBOT_KEYS = ['0', '0', '0', '1', '1', '1', '2'];

// The game's own part of `DTSocketResponse`. `paused`: the closed status "2"
// that goes out before the closing "1", with no result yet.
function statusFields(view) {
  const { closed, paused, result, totals, lastWinning } = view;
  const revealed = closed && !paused;
  return statusReply(view, {
    entry: roundEntry(view, { main_card: revealed ? result.cards[0] : '', winning: revealed ? result.winning : '' }, paused ? '2' : closed ? '1' : '0'),
    cards: gameCards(view, 'dragon_tiger_id', result.cards, { shown: revealed }),
    fields: {
      my_dragon_bet: '0',
      my_tiger_bet: '0',
      my_tie_bet: '0',
      ...amountFields(totals, { 0: 'dragon_bet', 1: 'tiger_bet', 2: 'tie_bet' }),
      last_winning: lastWinning,
    },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { main_card: result.cards[0], winning: result.winning });
}

module.exports = {
  name: 'dragon_tiger',
  namespace: '/dragon_tiger',
  host: 'admin',
  // Single-slashed, as the client sends them.
  routes: { bet: '/api/DragonTiger/place_bet', result: '/api/DragonTiger/get_result' },
  // The round closes with a paused status first.
  pausesBeforeClose: true,
  KEYS,
  PAYS,
  ROBOT_KEYS,
  rankOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
};
