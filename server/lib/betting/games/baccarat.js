'use strict';

const cards3 = require('./cards3');
const { shuffle } = require('../rng');
const { roundEntry, gameCards, amountFields, statusReply, winningEntry } = require('../replies');

// The baccarat table, a stand-in deal: three cards to the player and three to
// the banker from one shuffled deck; a side's points are its card values added
// up, mod 10 (ace 1, tens and courts 0). More points win, equal points tie. A
// side whose first two cards share a rank holds a pair.

const KEYS = ['0', '1', '2', '3', '4'];
const AMOUNTS = { 0: 'player_amount', 1: 'banker_amount', 2: 'tie_amount', 3: 'player_pair_amount', 4: 'banker_pair_amount' };
const WINNING = { PLAYER: '0', BANKER: '1', TIE: '2' };

// What a winning stake returns, the stake included; on a tie the player and
// banker stakes are lost.
const PAYS = { 0: '2', 1: '1.95', 2: '9', 3: '12', 4: '12' };

function pointsOf(three) {
  return three.reduce((sum, code) => {
    const v = cards3.parseCard(code).value;
    return sum + (v === 14 ? 1 : v >= 10 ? 0 : v);
  }, 0) % 10;
}

const rankOf = (code) => cards3.parseCard(code).code.slice(2);
const pairOf = (three) => (rankOf(three[0]) === rankOf(three[1]) ? '1' : '0');

function resultOf(six) {
  const player = six.slice(0, 3);
  const banker = six.slice(3);
  const p = pointsOf(player);
  const b = pointsOf(banker);
  return {
    cards: six,
    winning: p > b ? WINNING.PLAYER : p < b ? WINNING.BANKER : WINNING.TIE,
    player_pair: pairOf(player),
    banker_pair: pairOf(banker),
    points: [p, b],
  };
}

// A fixed result: { cards: [six codes, the player's first] }, or any of
// { winning, player_pair, banker_pair } dealt until it fits.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.cards !== undefined) {
    const codes = Array.isArray(spec.cards) ? spec.cards.map((c) => cards3.parseCard(c)) : [];
    if (codes.length !== 6 || codes.some((c) => c === null)) return { error: '"cards" must be six card codes' };
    if (new Set(codes.map((c) => c.code)).size !== 6) return { error: '"cards" must be six different cards' };
    return { fixed: { cards: codes.map((c) => c.code) } };
  }
  const fixed = {};
  if (spec.winning !== undefined) {
    if (!['0', '1', '2'].includes(String(spec.winning))) return { error: '"winning" must be "0", "1" or "2"' };
    fixed.winning = String(spec.winning);
  }
  for (const pair of ['player_pair', 'banker_pair']) {
    if (spec[pair] === undefined) continue;
    if (!['0', '1'].includes(String(spec[pair]))) return { error: `"${pair}" must be "0" or "1"` };
    fixed[pair] = String(spec[pair]);
  }
  if (Object.keys(fixed).length === 0) return { error: 'give "cards", "winning", "player_pair" or "banker_pair"' };
  return { fixed };
}

function deal(rng, fixed) {
  if (fixed && fixed.cards) return resultOf(fixed.cards);
  for (let tries = 0; ; tries++) {
    const result = resultOf(shuffle(cards3.deck(), rng).slice(0, 6));
    const fits = !fixed || Object.entries(fixed).every(([k, v]) => result[k] === v);
    if (fits || tries > 200000) return result;
  }
}

function payouts(result) {
  const out = { [result.winning]: PAYS[result.winning] };
  if (result.player_pair === '1') out['3'] = PAYS['3'];
  if (result.banker_pair === '1') out['4'] = PAYS['4'];
  return out;
}

const ROBOT_KEYS = ['0', '0', '0', '1', '1', '1', '2', '3', '4'];

// The game's own part of `BacRoot`.
function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  const shown = (value) => (closed ? value : '');
  return statusReply(view, {
    entry: roundEntry(view, { winning: shown(result.winning), player_pair: shown(result.player_pair), banker_pair: shown(result.banker_pair) }),
    cards: gameCards(view, 'baccarat_id', result.cards),
    fields: { online, ...amountFields(totals, AMOUNTS), last_bet: [], last_winning: lastWinning },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, {
    main_card: result.cards[0],
    winning: result.winning,
    player_pair: result.player_pair,
    banker_pair: result.banker_pair,
  });
}

module.exports = {
  name: 'baccarat',
  historyKind: 'bacarate',
  namespace: '/baccarat',
  host: 'admin',
  // The result's lower-case "b" as the client sends it.
  routes: { bet: '//api/Baccarat/place_bet', result: '//api/baccarat/get_result' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  pointsOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
};
