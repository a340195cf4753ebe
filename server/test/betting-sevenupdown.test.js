'use strict';

/**
 * Exercises the 7 up-down module directly, with no table or server around it. Rolls come from a
 * seeded stream, fixed draws pass through parseFixed before deal, and a dealt result then feeds
 * statusFields and payouts. Zones travel as text: '0' for totals 2 to 6, '2' for 7 and '1' for 8
 * to 12.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const seven = require('../lib/betting/games/sevenupdown');
const { stream } = require('../lib/betting/rng');

// The 7 up-down game module: its zones, fixed draws, pay table and status.

test('every total falls in its zone, and a random roll is a total of two dice', () => {
  const zones = [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12].map(seven.zoneOf).join('');
  assert.equal(zones, '00000' + '2' + '11111');
  const rng = stream('s', 'deal');
  for (let i = 0; i < 200; i++) {
    const r = seven.deal(rng);
    const total = Number(r.total);
    assert.ok(total >= 2 && total <= 12);
    assert.equal(r.winning, seven.zoneOf(total));
    assert.equal(r.dice[0] + r.dice[1], total);
  }
});

test('fixed draws: dice, a total or a zone; bad ones are refused', () => {
  const rng = stream('s', 'deal');
  const cases = [
    [{ total: 7 }, '7', '2'],
    [{ total: 2 }, '2', '0'],
    [{ total: 12 }, '12', '1'],
    [{ dice: [6, 5] }, '11', '1'],
  ];
  for (const [spec, total, winning] of cases) {
    const { fixed } = seven.parseFixed(spec);
    const r = seven.deal(rng, fixed);
    assert.deepEqual([r.total, r.winning], [total, winning], JSON.stringify(spec));
  }
  // Zone '2' holds the single total 7, so a draw fixed by zone can be compared with an exact total
  // here; the other two zones hold five totals each.
  assert.equal(seven.deal(rng, seven.parseFixed({ winning: '2' }).fixed).total, '7');
  for (const bad of [{ total: 1 }, { total: 13 }, { dice: [0, 3] }, { winning: '3' }, {}, [], null]) {
    assert.ok(seven.parseFixed(bad).error, JSON.stringify(bad));
  }
});

test('the status carries the total as the one card only once the round is closed, and seven pays 5', () => {
  const round = { id: '100', secondsLeft: 0, startedAt: 0, endsAt: 0, updatedAt: 0 };
  const result = seven.deal(stream('s', 'deal'), { total: 7 });
  // Both views carry the same result and differ only in closed, so the empty card list of the open
  // view shows that the result is withheld, not absent.
  const view = (closed) => ({ round, closed, result, totals: { 2: 30 }, lastWinning: [], bots: [], online: 1, stamp: () => 't' });
  assert.deepEqual(seven.statusFields(view(false)).game_cards, []);
  const closed = seven.statusFields(view(true));
  assert.equal(closed.game_cards[0].card, '7');
  assert.equal(closed.game_data[0].winning, '2');
  assert.equal(closed.tie_bet, 30);
  assert.deepEqual(seven.payouts(result), { 2: '5' });
  // The bet_id given in is left out of the reply, and the comparison also fixes the order of the
  // keys.
  assert.deepEqual(Object.keys(seven.betReply({ message: 'm', bet_id: 3, wallet: '1.00', code: 200 })), ['message', 'wallet', 'code']);
});
