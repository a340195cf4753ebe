'use strict';

/**
 * Calls the head and tail module directly, with a seeded stream and a hand-built round, so no
 * table, clock or ledger takes part.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const headtail = require('../lib/betting/games/headtail');
const { stream } = require('../lib/betting/rng');

// The head and tail game module: the toss, its fixed draws and each socket's own sums.

test('a toss is head or tail; a fixed one lands as asked and a bad one is refused', () => {
  const rng = stream('s', 'deal');
  const seen = new Set();
  // The seed is fixed, so these fifty tosses are the same on each run and seeing both sides does
  // not depend on luck.
  for (let i = 0; i < 50; i++) seen.add(headtail.deal(rng).winning);
  assert.deepEqual([...seen].sort(), ['0', '1']);
  assert.equal(headtail.deal(rng, headtail.parseFixed({ winning: '1' }).fixed).winning, '1');
  for (const bad of [{ winning: '2' }, {}, null, []]) assert.ok(headtail.parseFixed(bad).error);
});

test("each socket's status carries only its account's sums, in whole rupees, and \"0\" for nobody", () => {
  // For 1001, key 0 holds 1000 + 5050 = 6050 hundredths and must read "60": the half rupee is cut,
  // not rounded.
  const round = { bets: new Map([['1001', [{ key: '0', cents: 1000 }, { key: '0', cents: 5050 }, { key: '1', cents: 2000 }]], ['1002', [{ key: '1', cents: 900 }]]]) };
  const record = { my_head_bet: '0', my_tail_bet: '0', online_users: [] };
  const pick = (r) => [r.my_head_bet, r.my_tail_bet];
  assert.deepEqual(pick(headtail.personalise(record, round, '1001')), ['60', '20']);
  assert.deepEqual(pick(headtail.personalise(record, round, '1002')), ['0', '9']);
  assert.deepEqual(pick(headtail.personalise(record, round, undefined)), ['0', '0']);
  assert.deepEqual(pick(record), ['0', '0']);
});
