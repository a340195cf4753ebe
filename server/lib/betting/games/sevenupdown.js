'use strict';

const { roundEntry, gameCards, amountFields, statusReply, winningEntry, briefBetReply } = require('../replies');

// The 7 up-down table: two dice; the bet is on their total being below seven
// ("0", 2 to 6), above it ("1", 8 to 12) or seven itself ("2").

const KEYS = ['0', '1', '2'];

// What a winning stake returns, the stake included.
const PAYS = { 0: '2', 1: '2', 2: '5' };

const zoneOf = (total) => (total < 7 ? '0' : total > 7 ? '1' : '2');

function resultOf(dice) {
  const total = dice[0] + dice[1];
  return { dice, total: String(total), winning: zoneOf(total) };
}

// A fixed result a test asked for: { dice: [a, b] }, { total: 2..12 } or { winning: "0" | "1" | "2" }.
function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  if (spec.dice !== undefined) {
    const dice = Array.isArray(spec.dice) ? spec.dice.map(Number) : [];
    if (dice.length !== 2 || dice.some((d) => !Number.isInteger(d) || d < 1 || d > 6)) return { error: '"dice" must be two numbers 1 to 6' };
    return { fixed: { dice } };
  }
  if (spec.total !== undefined) {
    const total = Number(spec.total);
    if (!Number.isInteger(total) || total < 2 || total > 12) return { error: '"total" must be 2 to 12' };
    return { fixed: { total } };
  }
  if (spec.winning !== undefined) {
    const winning = String(spec.winning);
    if (!KEYS.includes(winning)) return { error: '"winning" must be "0", "1" or "2"' };
    return { fixed: { winning } };
  }
  return { error: 'give "dice", "total" or "winning"' };
}

function deal(rng, fixed) {
  const roll = () => [1 + rng.int(6), 1 + rng.int(6)];
  if (fixed && fixed.dice) return resultOf(fixed.dice);
  if (fixed && fixed.total !== undefined) {
    // The first die as low as needed, the second the rest.
    const a = Math.max(1, fixed.total - 6);
    return resultOf([a, fixed.total - a]);
  }
  for (;;) {
    const result = resultOf(roll());
    if (!fixed || fixed.winning === result.winning) return result;
  }
}

function payouts(result) {
  return { [result.winning]: PAYS[result.winning] };
}

const ROBOT_KEYS = ['0', '0', '0', '1', '1', '1', '2'];

// The game's own part of the status record `sevenupdownRootObject`.
function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  return statusReply(view, {
    entry: roundEntry(view, { main_card: closed ? result.total : '', winning: closed ? result.winning : '' }),
    cards: gameCards(view, 'seven_up_id', [result.total]),
    fields: {
      online: String(online),
      online_users: [],
      last_bet: [],
      last_winning: lastWinning,
      ...amountFields(totals, { 0: 'down_bet', 1: 'up_bet', 2: 'tie_bet' }),
    },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { main_card: result.total, winning: result.winning });
}

module.exports = {
  name: 'seven_up_down',
  namespace: '/seven_up_down',
  host: 'admin',
  routes: { bet: '/api/SevenUp/place_bet', result: '//api/SevenUp/get_result' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  zoneOf,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  // `SevenUPPutBetResponse` is only message, wallet and code.
  betReply: briefBetReply,
};
