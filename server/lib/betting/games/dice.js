'use strict';

const { gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The two symbol-dice tables: jhandi munda (six dice) and 3 dice (three). Each die shows one of six symbols,
// keys "1" heart, "2" spade, "3" diamond, "4" club, "5" face, "6" flag. A bet on a symbol pays by how many dice
// show it: the stake back plus the stake once per die (1 die 2x, 2 dice 3x, ... 6 dice 7x); none loses it.

const KEYS = ['1', '2', '3', '4', '5', '6'];
const ROBOT_KEYS = KEYS;
const AMOUNTS = { 1: 'heart_amount', 2: 'spade_amount', 3: 'diamond_amount', 4: 'club_amount', 5: 'face_amount', 6: 'flag_amount' };
const MOST_SYMBOLS = 8; // a fixed draw may show more (or fewer) symbols than there are dice

function countOf(cards) {
  const counts = {};
  for (const c of cards) counts[c] = (counts[c] ?? 0) + 1;
  return counts;
}

// The symbol shown most; the lowest key on a tie.
function winningOf(cards) {
  const counts = countOf(cards);
  let best = null;
  for (const key of KEYS) if (counts[key] && (best === null || counts[key] > counts[best])) best = key;
  return best ?? '';
}

function resultOf(cards) {
  return { cards, winning: winningOf(cards) };
}

// A fixed result a test asked for: { cards: ["2", "2", "5"] }, any number of symbols from 1 to 8.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const cards = Array.isArray(spec.cards) ? spec.cards.map(String) : null;
  if (!cards || cards.length < 1 || cards.length > MOST_SYMBOLS || cards.some((c) => !KEYS.includes(c))) {
    return { error: `"cards" must be 1 to ${MOST_SYMBOLS} symbols "1" to "6"` };
  }
  return { fixed: { cards } };
}

function payouts(result) {
  const out = {};
  for (const [key, n] of Object.entries(countOf(result.cards))) out[key] = String(1 + n);
  return out;
}

function makeGame({ name, namespace, dice, host, routes, idKey }) {
  function deal(rng, fixed) {
    if (fixed) return resultOf(fixed.cards.slice());
    return resultOf(Array.from({ length: dice }, () => KEYS[rng.int(KEYS.length)]));
  }

  // The game's own part of `JMRootObject`.
  function statusFields(view) {
    const { result, totals, lastWinning, online } = view;
    return statusReply(view, {
      // A die's card id counts from the round id times ten itself, not one past it.
      cards: gameCards(view, idKey, result.cards, { first: 0 }),
      fields: { online: String(online), online_users: [], ...amountFields(totals, AMOUNTS), last_winning: lastWinning },
    });
  }

  function lastWinningEntry(round, result, money) {
    return winningEntry(round, money, { main_card: result.cards.join(','), winning: result.winning });
  }

  return {
    name, namespace, host, routes, dice, KEYS, ROBOT_KEYS,
    parseFixed, deal, payouts, statusFields, lastWinningEntry,
  };
}

const GAMES = [
  // Bets and results on the admin host, multipart, the doubled slash as the client sends it.
  makeGame({
    name: 'jhandi_munda', namespace: '/jhandi_munda', dice: 6, host: 'admin', idKey: 'jhandi_munda_id',
    routes: { bet: '//api/JhandiMunda/place_bet', result: '//api/JhandiMunda/get_result' },
  }),
  // Bets and results on the socket host as JSON bodies.
  makeGame({
    name: 'three_dice', namespace: '/three_dice', dice: 3, host: 'socket', idKey: 'three_dice_id',
    routes: { bet: '/api/threeDice/place_bet', result: '/api/threeDice/get_result' },
  }),
];

module.exports = { GAMES, KEYS, winningOf, parseFixed, payouts, makeGame };
