'use strict';

/**
 * Plays the two digit games on a real Table inside the test process, with a hand-driven clock in
 * place of real time. Bets go in through placeBet, the close draws a digit, result reports the
 * outcome, and the effects are then read from the account, the ledger and the history. Those
 * stores are shared by the whole process, so each test that moves money calls reset first and
 * looks up its account only afterwards.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const { Table } = require('../lib/betting/house');
const triple = require('../lib/betting/games/triple');

// The digit houses: consecutive ids in cycles of three, one digit a round paying 9 times, the per-number limit,
// panna bets refused, the chart's rows of six and exact hundredths.

const [tripleFun, funTarget] = triple.GAMES;

/**
 * Changes the live account in place. With the winning and bonus parts at zero, the wallet total
 * starts as exactly the amount given.
 */
function fund(id, unutilized) {
  const a = state.users.get(id);
  Object.assign(a, { unutilized_wallet: unutilized, winning_wallet: '0.00', bonus_wallet: '0.00' });
  return a;
}

/**
 * Builds a table whose timers fire only when next is called, so ten seconds of pause cost no real
 * time and the order of events is the same on every run.
 */
function house(game, timing = { openSeconds: 2, tickMs: 1000, pauseMs: 10000 }) {
  let now = Date.UTC(2026, 0, 1, 12);
  const timers = [];
  const clock = {
    now: () => now,
    // The timer object serves as its own handle. One that has already fired is gone from the list,
    // so clearing it does nothing.
    setTimeout: (fn, ms) => { const t = { at: now + ms, fn }; timers.push(t); return t; },
    clearTimeout: (t) => { const i = timers.indexOf(t); if (i >= 0) timers.splice(i, 1); },
  };
  const statuses = [];
  const t = new Table(game, { clock, timing, seed: 'digits', emit: (k, v) => (k === 'status' ? statuses.push(v) : null) });
  // Fires the earliest timer and moves the clock to its due time first, so that timers set inside
  // the callback count from that moment. It needs a pending timer, and so a started table.
  const next = () => {
    timers.sort((a, b) => a.at - b.at);
    const timer = timers.shift();
    now = timer.at;
    timer.fn();
  };
  // Plays the open round out: its ticks, then the close.
  const playOut = () => { while (!t.round.closed) next(); };
  return { t, statuses, next, playOut };
}

test('triple fun ids run on from 1 modulo 3 (1 modulo 6), each round one digit in 0 to 9', () => {
  reset();
  const { t, statuses, next, playOut } = house(tripleFun);
  t.start();
  const first = Number(t.round.id);
  assert.equal(first % 3, 1);
  // An id that is 1 modulo 6 also starts a new row of six in the chart.
  assert.equal(first % 6, 1);
  for (let i = 0; i < 4; i++) {
    assert.equal(Number(t.round.id), first + i);
    playOut();
    const closing = statuses.at(-1);
    assert.equal(closing.game_data[0].status, '1');
    assert.ok(Number.isInteger(closing.game_data[0].winning) && closing.game_data[0].winning >= 0 && closing.game_data[0].winning <= 9);
    // The same digit is a number in game_data but text in last_winning.
    assert.equal(closing.last_winning[0].winning, String(closing.game_data[0].winning));
    next(); // the pause ends, the next round opens
  }
  // Zero is a drawable digit too, so only the status tells an open round from one that drew 0.
  assert.equal(statuses.at(-1).game_data[0].winning, 0, 'an open round shows no digit');
  t.stop();
});

test('bets: one digit, whole positive amounts, 5000 per number, 402 when short; a win pays 9 times once, idempotent', () => {
  reset();
  const { t, next, playOut } = house(funTarget);
  // The queue is set before the start, and each round takes one entry: 3 for the first, 5 for the
  // second.
  t.fixed = [triple.parseFixed({ digit: 3 }).fixed, triple.parseFixed({ digit: 5 }).fixed];
  t.start();
  const a = fund('1001', '6000.00');
  // The default id is read at each call, so the same helper bets in whichever round is open.
  const bet = (key, amount, gameId = t.round.id) => t.placeBet(a, { game_id: gameId, bet: key, amount });
  // The cases build on each other. 20 + 4980 puts exactly 5000 on number 3, which is allowed, and
  // one more is over the limit. With the 50 on 7 the stakes come to 5050, which leaves 950 of
  // 6000, so 951 is one too many.
  const cases = [
    ['3', '20', 200, null],
    ['7', '50', 200, null],
    ['3', '4980', 200, null],
    ['3', '1', 406, 'Limit reached'],
    ['12', '5', 406, 'Panna bets are not available right now'],
    ['123', '5', 406, 'Panna bets are not available right now'],
    ['x', '5', 406, null],
    ['5', '1.50', 406, 'Invalid amount'],
    ['5', '0', 406, null],
    ['5', '-5', 406, null],
    ['5', '951', 402, null],
  ];
  for (const [key, amount, code, message] of cases) {
    const reply = bet(key, amount);
    assert.equal(reply.code, code, `${key}: ${amount}`);
    if (message) assert.equal(reply.message, message);
    if (code === 200) assert.deepEqual(Object.keys(reply), ['message', 'wallet', 'code']);
  }
  assert.equal(bet('5', '5', String(Number(t.round.id) - 1)).code, 406, 'not the open round');
  assert.equal(a.wallet, '950.00');
  assert.equal(t.result(a, { game_id: t.round.id }).code, 101, 'while open');
  playOut();
  const won = t.result(a, { game_id: t.round.id });
  // 5000 x 9 = 45000, and 45000 - 5050 = 39950.
  assert.deepEqual(won, { message: 'Congratulations, you won', win_amount: 45000, bet_amount: 5050, diff_amount: 39950, code: 102 });
  assert.deepEqual(t.result(a, { game_id: t.round.id }), won);
  // 950 + 45000, credited once although the result was asked for twice.
  assert.equal(a.wallet, '45950.00');
  assert.equal(t.result(state.users.get('1002'), { game_id: t.round.id }).code, 101, 'without a bet');
  const rows = history.rowsOf('fun_target', '1001');
  assert.equal(rows[0].amount, '5050.00');
  assert.equal(rows[0].winning_amount, '45000.00');
  next();
  assert.equal(bet('4', '10').code, 200);
  playOut();
  // Every debit and the one credit are ledger movements of the round.
  const moves = ledger.movementsOf('1001').filter((m) => m.source.startsWith('fun_target'));
  assert.deepEqual(moves.filter((m) => m.source === 'fun_target_win').map((m) => m.amount), ['45000.00']);
  // The four debits are 20, 50 and 4980 in the first round and 10 in the second; refused bets
  // leave no movement.
  assert.equal(moves.filter((m) => m.source === 'fun_target_bet').length, 4);
  t.stop();
});

test('a lost bet answers 103 with the stake as the difference', () => {
  reset();
  const { t, playOut } = house(tripleFun);
  t.fixed = [triple.parseFixed({ digit: 8 }).fixed];
  t.start();
  const a = fund('1001', '100.00');
  assert.equal(t.placeBet(a, { game_id: t.round.id, bet: '2', amount: '25' }).code, 200);
  playOut();
  assert.deepEqual(t.result(a, { game_id: t.round.id }), { message: 'Better luck next time', win_amount: 0, bet_amount: 25, diff_amount: 25, code: 103 });
  assert.equal(a.wallet, '75.00');
  t.stop();
});

test('fixed digits take 0 to 9 as numbers or text and refuse the rest', () => {
  // The digit may come under digit or number, or as a bare value.
  for (const good of [{ digit: 0 }, { digit: '9' }, { number: 4 }, 7]) assert.ok(triple.parseFixed(good).fixed, JSON.stringify(good));
  for (const bad of [{ digit: 10 }, { digit: '12' }, { digit: -1 }, {}, null, [], { digit: 'a' }]) assert.ok(triple.parseFixed(bad).error, JSON.stringify(bad));
});

test('the chart: the newest round\u2019s row is being filled, earlier whole rows follow newest first', () => {
  const entry = (id, winning) => ({ id, winning: String(winning) });
  // Rounds 7 to 15 closed (newest first as the house keeps them); rows start at 1, 7, 13.
  const kept = [];
  // Starts at 5 so that the row 1 to 6 is left incomplete. Each round wins the last digit of its
  // id, so 10 gives 0.
  for (let id = 5; id <= 15; id++) kept.unshift(entry(id, id % 10));
  const order = triple.winningOrder(kept);
  // The newest id, 15, falls in the row 13 to 18, which holds three rounds so far, listed oldest
  // first.
  assert.deepEqual(order.lastBox.map((b) => b.winning), [3, 4, 5]);
  // Row 7-12 is whole; row 1-6 has only 5 and 6 kept, so it is left out.
  assert.deepEqual(order.otherBox.map((b) => b.winning), [7, 8, 9, 0, 1, 2]);
  assert.deepEqual(triple.winningOrder([]), { lastBox: [], otherBox: [] });
  const two = [];
  for (let id = 1; id <= 12; id++) two.unshift(entry(id, id % 10));
  assert.deepEqual(triple.winningOrder(two).otherBox.map((b) => b.winning), [1, 2, 3, 4, 5, 6]);
  // A row that has just been completed by round 12 stays in lastBox; it has not moved to the
  // earlier rows yet.
  assert.deepEqual(triple.winningOrder(two).lastBox.map((b) => b.winning), [7, 8, 9, 0, 1, 2]);
});
