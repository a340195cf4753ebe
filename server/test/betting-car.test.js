'use strict';

/**
 * The car module's draws and fixed results are checked directly, then two rounds are played on the
 * shared Table with a manual clock. The first round has a normal winner and follows one account
 * through bet, close, result and history. The second closes on a make that cannot be bet on, to
 * show that the table still finishes the round and pays nobody.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const { Table } = require('../lib/betting/house');
const car = require('../lib/betting/games/car');
const { stream } = require('../lib/betting/rng');
const { manualClock } = require('./support/clock');

// The car game: a make 1 to 8 as both winning and card, fixed and broken results, the result reply's wallet.

test('the draw: every make, card the same as winning', () => {
  const rng = stream('cr', 'deal');
  const seen = new Set();
  for (let i = 0; i < 400; i++) {
    const r = car.deal(rng);
    assert.ok(car.KEYS.includes(r.winning));
    assert.equal(r.card, r.winning);
    seen.add(r.winning);
  }
  assert.equal(seen.size, 8);
});

test('fixed results: a make, or a winning and card sent as they stand; bad shapes refused', () => {
  const cases = [
    [{ winning: 3 }, { winning: '3', card: '3' }],
    [{ winning: '8' }, { winning: '8', card: '8' }],
    [{ winning: 2, card: 5 }, { winning: '2', card: '5' }],
    [{ winning: 3, card: '' }, { winning: '3', card: '' }],
    [{ winning: 4, card: '9' }, { winning: '4', card: '9' }],
    [{ winning: '9', card: '3' }, { winning: '9', card: '3' }],
    [{ winning: '' }, { winning: '', card: '' }],
  ];
  // Without a card, winning must be a make from 1 to 8 or empty, and is copied to card. With a
  // card, both are kept as given, even outside the range: 9 alone is refused below, but 9 with
  // card 3 passes here.
  for (const [spec, expected] of cases) {
    const parsed = car.parseFixed(spec);
    assert.equal(parsed.error, undefined, JSON.stringify(spec));
    // A fixed result needs no random stream, so null will do.
    assert.deepEqual(car.deal(null, parsed.fixed), expected, JSON.stringify(spec));
  }
  for (const bad of [null, [], {}, { winning: 0 }, { winning: 9 }, { winning: 2.5 }, { winning: true }, { winning: 1, card: {} }]) {
    assert.ok(car.parseFixed(bad).error, JSON.stringify(bad));
  }
});

test('a stake on the winning make returns 8 times itself; the result carries the wallet, a make outside 1..8 pays none', () => {
  reset();
  const clock = manualClock();
  const statuses = [];
  const t = new Table(car, { clock, timing: { openSeconds: 1, tickMs: 1000, pauseMs: 11000 }, seed: 'cr', emit: (k, v) => k === 'status' && statuses.push(v) });
  // The rounds take these in order: the first closes on 6, the second on 9 with an empty card.
  t.fixed = [car.parseFixed({ winning: 6 }).fixed, car.parseFixed({ winning: '9', card: '' }).fixed];
  t.start();
  const account = state.users.get('1001');
  const before = ledger.balanceOf(account, 'winning_wallet');
  // Code 101 is the answer while the round is open; after the close it is 102 for a win and 103
  // for a loss.
  const early = t.result(account, { game_id: t.round.id });
  assert.deepEqual(Object.keys(early), ['win_amount', 'bet_amount', 'diff_amount', 'wallet', 'message', 'code']);
  assert.equal(early.code, 101);
  assert.equal(early.wallet, account.wallet);
  const reply = t.placeBet(account, { game_id: t.round.id, bet: '6', amount: '12.34' });
  assert.deepEqual(Object.keys(reply), ['message', 'bet_id', 'wallet', 'code']);
  assert.equal(reply.code, 200);
  assert.equal(t.placeBet(account, { game_id: t.round.id, bet: '1', amount: '0.66' }).code, 200);
  for (const bet of ['0', '9', '']) assert.equal(t.placeBet(account, { game_id: t.round.id, bet, amount: '10' }).code, 406);
  clock.next(); // the close
  const closing = statuses.at(-1);
  assert.equal(closing.game_data[0].status, '1');
  assert.equal(closing.game_data[0].winning, '6');
  assert.equal(closing.game_cards[0].card, '6');
  assert.equal(closing.game_cards[0].car_roulette_id, closing.game_data[0].id);
  // Only the stake on 6 pays: 12.34 x 8 = 98.72. The 0.66 on make 1 is lost.
  assert.equal(ledger.balanceOf(account, 'winning_wallet') - before, 9872);
  const result = t.result(account, { game_id: t.round.id });
  assert.equal(result.code, 102);
  assert.equal(result.win_amount, 98.72);
  assert.equal(result.bet_amount, 13);
  assert.equal(result.wallet, account.wallet);
  // Both bets of the round share one history row: the keys are joined as 1,6 although 6 was staked
  // first, and the amount is 12.34 + 0.66 = 13.00.
  const [row] = history.rowsOf('car_roulette', '1001');
  assert.equal(row.ander_baher_id, closing.game_data[0].id);
  assert.equal(row.bet, '1,6');
  assert.equal(row.amount, '13.00');
  assert.equal(row.winning_amount, '98.72');

  clock.next(); // the pause ends: the round with no make
  const id = t.round.id;
  assert.equal(t.placeBet(account, { game_id: id, bet: '3', amount: '5' }).code, 200);
  // Read after the bet is placed, so a difference later could come only from the close.
  const paid = ledger.balanceOf(account, 'winning_wallet');
  clock.next();
  const broken = statuses.at(-1);
  assert.equal(broken.game_data[0].winning, '9');
  assert.equal(broken.game_cards[0].card, '');
  assert.equal(ledger.balanceOf(account, 'winning_wallet'), paid);
  assert.equal(t.result(account, { game_id: id }).code, 103);
  // The newest result stands first, and the make outside the range is listed like the others.
  assert.deepEqual(broken.last_winning.map((e) => e.winning), ['9', '6']);
  t.stop();
});
