'use strict';

const { roundEntry, amountFields, statusReply, winningEntry, briefBetReply } = require('../replies');

// The head and tail table: one coin toss a round; `winning` "0" head, "1" tail.

const KEYS = ['0', '1'];
const PAYS = { 0: '2', 1: '2' };

function parseFixed(spec) {
  if (!spec || typeof spec !== 'object' || Array.isArray(spec)) return { error: 'a result is an object' };
  const winning = spec.winning === undefined ? undefined : String(spec.winning);
  if (!KEYS.includes(winning)) return { error: '"winning" must be "0" (head) or "1" (tail)' };
  return { fixed: { winning } };
}

function deal(rng, fixed) {
  return { winning: fixed ? fixed.winning : String(rng.int(2)) };
}

function payouts(result) {
  return { [result.winning]: PAYS[result.winning] };
}

const ROBOT_KEYS = ['0', '1'];

// The game's own part of `HTRootObject`. `my_head_bet` and `my_tail_bet` are "0" here; the namespace fills them
// in per socket (`personalise`).
function statusFields(view) {
  const { closed, result, totals, lastWinning, online } = view;
  return statusReply(view, {
    entry: roundEntry(view, { main_card: '', winning: closed ? result.winning : '' }),
    cards: [],
    fields: {
      online_users: [],
      online,
      my_head_bet: '0',
      my_tail_bet: '0',
      ...amountFields(totals, { 0: 'head_bet', 1: 'tail_bet' }, { text: true }),
      last_winning: lastWinning,
    },
  });
}

function lastWinningEntry(round, result, money) {
  return winningEntry(round, money, { main_card: '', winning: result.winning });
}

// One socket's status: the sums of the account bound to it, in whole rupees, "0" for none.
function personalise(record, round, userId) {
  const list = (userId && round.bets.get(userId)) || [];
  const sum = (key) => String(Math.floor(list.filter((b) => b.key === key).reduce((s, b) => s + b.cents, 0) / 100));
  return { ...record, my_head_bet: sum('0'), my_tail_bet: sum('1') };
}

module.exports = {
  name: 'head_tail',
  historyKind: 'head_tails',
  namespace: '/head_tail',
  host: 'admin',
  routes: { bet: '//api/HeadTail/place_bet', result: '//api/HeadTail/get_result' },
  KEYS,
  PAYS,
  ROBOT_KEYS,
  parseFixed,
  deal,
  payouts,
  statusFields,
  lastWinningEntry,
  // `RBPutBetResponse`: message, wallet and code only.
  betReply: briefBetReply,
  personalise,
};
