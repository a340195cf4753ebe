'use strict';

/**
 * The game module is tested first by itself, through its draws and fixed results, and then in one
 * round on the shared Table. That round runs on a small hand-made clock: timers go into a list and
 * fire only when the test takes one out and calls it. The fixed cell 13 makes the outcome known,
 * so the payout can be checked to the hundredth.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const { Table } = require('../lib/betting/house');
const animal = require('../lib/betting/games/animal');
const { stream } = require('../lib/betting/rng');

// The animal game: a cell of 24 and its animal, the bet reply's shape, a win of 8 times the stake.

test('the draw: a cell 1 to 24 as card and its animal as winning; a fixed cell as asked', () => {
  const rng = stream('ar', 'deal');
  const seen = new Set();
  for (let i = 0; i < 500; i++) {
    const r = animal.deal(rng);
    const cell = Number(r.card);
    assert.ok(cell >= 1 && cell <= 24);
    // The animals repeat every 8 cells: cell 13 gives (12 % 8) + 1 = 5, and cells 5 and 21 give
    // the same.
    assert.equal(r.winning, String(((cell - 1) % 8) + 1));
    seen.add(cell);
  }
  assert.equal(seen.size, 24);
  for (const [card, winning] of [[1, '1'], [5, '5'], [8, '8'], [9, '1'], [24, '8']]) {
    assert.deepEqual(animal.deal(rng, animal.parseFixed({ card }).fixed), { card: String(card), winning });
  }
  for (const bad of [null, {}, { card: 0 }, { card: 25 }, { card: 'x' }, { card: 2.5 }]) assert.ok(animal.parseFixed(bad).error, JSON.stringify(bad));
});

test('a bet replies as SevenUPPutBetResponse and a stake on the animal returns 8 times itself', () => {
  reset();
  let now = Date.UTC(2026, 0, 1, 12);
  const timers = [];
  const clock = {
    now: () => now,
    setTimeout: (fn, ms) => { const t = { at: now + ms, fn }; timers.push(t); return t; },
    clearTimeout: (t) => { const i = timers.indexOf(t); if (i >= 0) timers.splice(i, 1); },
  };
  const statuses = [];
  const t = new Table(animal, { clock, timing: { openSeconds: 1, tickMs: 1000, pauseMs: 22000 }, seed: 'ar', emit: (k, v) => k === 'status' && statuses.push(v) });
  t.fixed = [animal.parseFixed({ card: 13 }).fixed];
  t.start();
  const account = state.users.get('1001');
  const before = ledger.balanceOf(account, 'winning_wallet');
  const reply = t.placeBet(account, { game_id: t.round.id, bet: '5', amount: '12.34' });
  assert.deepEqual(Object.keys(reply), ['message', 'wallet', 'code']);
  assert.equal(reply.code, 200);
  // Bets name an animal and not a cell, so 9 is refused although it is a valid card.
  assert.equal(t.placeBet(account, { game_id: t.round.id, bet: '9', amount: '10' }).code, 406);
  timers.sort((a, b) => a.at - b.at);
  const close = timers.shift();
  // The time must move before the callback runs, or the table would close the round at its opening
  // time.
  now = close.at;
  close.fn();
  const closing = statuses.at(-1);
  assert.equal(closing.game_data[0].winning, '5');
  assert.equal(closing.game_cards[0].card, '13');
  // 12.34 x 8 = 98.72, or 9872 hundredths. The balance was read before the bet, so the full figure
  // also shows that the stake was not taken from winning_wallet.
  assert.equal(ledger.balanceOf(account, 'winning_wallet') - before, 9872);
  assert.equal(t.result(account, { game_id: t.round.id }).code, 102);
  t.stop();
});
