'use strict';

/**
 * Tests the roulette module and the house table with it. The areas, pockets and pays are compared
 * with a data file; the players' keys are read in one of two numberings, chosen by a table mark
 * that is kept per user and set through a route. The house helper runs a table on its own queue of
 * timers, and each call of next fires the earliest one. Money is summed over an account's balances
 * in hundredths, so stakes, wins, cancels and repeats can be checked exactly.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const { Table } = require('../lib/betting/house');
const roulette = require('../lib/betting/games/roulette');
const { stream } = require('../lib/betting/rng');

// The roulette house: the bet table shared with the client, both numberings, exact pays, cancel and the limits.

const cases = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'data', 'roulette-bets.json'), 'utf8'));
/**
 * Copies the list before sorting, so the module's own arrays stay in their order, and compares as
 * numbers, since the default sort would put 10 before 9.
 */
const sorted = (list) => [...list].sort((a, b) => a - b);

test('the 97 areas, their values and covered pockets are those of the shared case table', () => {
  assert.deepEqual(roulette.MAPPING.map((m) => [m.name, m.value]), cases.mapping.map((c) => [c.name, c.value]));
  for (const row of [...cases.mapping, ...cases.straights]) {
    const covers = roulette.COVERS.get(String(row.value));
    assert.deepEqual(sorted(covers), sorted(row.covers), `value ${row.value}`);
    // The pay follows from the number of pockets covered: 1 gives 37, 12 give 3 and 18 give 2,
    // with the remainder dropped.
    assert.equal(Math.floor(37 / covers.length), row.pays);
  }
  assert.equal(roulette.KEYS.length, 97 + 37);
});

test('a key is read in the numbering of the player\u2019s table mark', () => {
  reset();
  for (const row of cases.keys2d) {
    // No mark has been posted for this user yet, so the keys are still read in the 3D numbering,
    // which is the default.
    const kept = roulette.betKey(String(row.key), 'two');
    assert.ok(kept, `3D reading of ${row.key}`);
  }
  const { controlRoutes } = roulette;
  const routes = {};
  // A bare object collects the handlers by path, so the route runs without a server. The second
  // argument supplies the table; with none there are no open bets to look at.
  controlRoutes({ post: (p, fn) => { routes[p] = fn; } }, () => null);
  const answer = (body) => { let out; routes['/roulette-table']({ body }, { json: (v) => { out = v; } }); return out; };
  assert.equal(answer({ user_id: 'two', table: '2d' }).code, 200);
  // A refused mark leaves the earlier one in force, as the 2D readings below depend on it.
  assert.equal(answer({ user_id: 'two', table: 'flat' }).code, 400);
  for (const row of cases.keys2d) {
    // A 2D key is turned into the value used by the 3D board, so the rest of the game works with a
    // single numbering.
    const kept = roulette.betKey(String(row.key), 'two');
    assert.deepEqual(sorted(roulette.COVERS.get(kept)), sorted(row.covers), `2D key ${row.key}`);
  }
  // The same text means different bets: 37 is 00 on the 2D board and "1st 12" on the 3D one.
  assert.equal(roulette.betKey('37', 'two'), '-1');
  assert.equal(roulette.betKey('37', 'three'), '37');
  assert.equal(roulette.betKey('38', 'two'), '37');
  // The text must be the plain number: leading zeros, spaces and fractions are refused. The 2D
  // keys stop below 50, and "-1" is refused although the 3D board uses it for 00.
  for (const bad of ['50', '-1', '007', '1.5', '', ' 3', 'red']) assert.equal(roulette.betKey(bad, 'two'), null, `2D ${bad}`);
  for (const bad of ['133', '-2', '01', 'x']) assert.equal(roulette.betKey(bad, 'three'), null, `3D ${bad}`);
});

test('the draw covers all 38 pockets and writes 00 as -1; a fixed number is kept', () => {
  const rng = stream('rl', 'deal');
  const seen = new Set();
  for (let i = 0; i < 2000; i++) {
    const r = roulette.deal(rng);
    seen.add(r.winning);
    // Pocket 37 is 00. It is written as "-1" because "37" is already the value of "1st 12".
    assert.equal(r.winning, r.pocket === 37 ? '-1' : String(r.pocket));
  }
  assert.equal(seen.size, 38);
  for (const [number, pocket] of [['00', 37], ['-1', 37], ['0', 0], ['17', 17], [36, 36]]) {
    assert.equal(roulette.deal(rng, roulette.parseFixed({ number }).fixed).pocket, pocket);
  }
  // "37" is refused as a fixed number because it is only the inner index of 00, which has to be
  // asked for as "00" or "-1".
  for (const bad of [null, {}, { number: '37' }, { number: '01' }, { number: 'x' }, { number: -2 }]) assert.ok(roulette.parseFixed(bad).error, JSON.stringify(bad));
});

// A demo account with known balances.
function fund(id, unutilized, winning) {
  const a = state.users.get(id);
  // Writes the balances straight into the live account and leaves the wallet text as it was, so
  // the tests add up the balances themselves.
  Object.assign(a, { unutilized_wallet: unutilized, winning_wallet: winning, bonus_wallet: '0.00' });
  return a;
}

/**
 * With two open seconds the calls of next after an opening are, in order, the second tick, the
 * close and the opening of the next round. The tests below count on this.
 */
function house(timing = { openSeconds: 2, tickMs: 1000, pauseMs: 18000 }) {
  let now = Date.UTC(2026, 0, 1, 12);
  const timers = [];
  const clock = {
    now: () => now,
    // The timer object is its own handle, which lets clearTimeout find it by identity.
    setTimeout: (fn, ms) => { const t = { at: now + ms, fn }; timers.push(t); return t; },
    clearTimeout: (t) => { const i = timers.indexOf(t); if (i >= 0) timers.splice(i, 1); },
  };
  const statuses = [];
  const ticks = [];
  const t = new Table(roulette, { clock, timing, seed: 'rl', emit: (k, v) => (k === 'status' ? statuses.push(v) : ticks.push(v)) });
  const next = () => {
    timers.sort((a, b) => a.at - b.at);
    // The timer is taken out of the queue and the time moved to its due moment before it runs, so
    // a timer set inside the callback is counted from the right time and lands in a clean queue.
    const timer = timers.shift();
    now = timer.at;
    timer.fn();
  };
  return { t, statuses, ticks, next };
}

test('winning bets return stake x (37 div count) exactly, in both numberings; the result reply is idempotent', () => {
  reset();
  const { controlRoutes } = roulette;
  let post;
  controlRoutes({ post: (p, fn) => { post = fn; } }, () => null);
  // Marks 1002 as a 2D player; 1001 has posted no mark in this test and plays with the 3D
  // numbering.
  post({ body: { user_id: '1002', table: '2d' } }, { json: () => {} });
  const { t, statuses, next } = house();
  t.fixed = [roulette.parseFixed({ number: '00' }).fixed, roulette.parseFixed({ number: '5' }).fixed];
  t.start();
  const three = fund('1001', '500.00', '20.00');
  const two = fund('1002', '500.00', '0.00');
  const bet = (account, key, amount) => t.placeBet(account, { game_id: t.round.id, bet: key, amount });
  const wallet = (a) => ledger.SUB_BALANCES.reduce((s, k) => s + ledger.balanceOf(a, k), 0);
  const twoBefore = wallet(two);
  const threeBefore = wallet(three);
  // The bet runs before the expected object is built, so two.wallet here is the text after the
  // debit.
  assert.deepEqual(bet(two, '37', '10.25'), { message: 'Bet placed successfully', wallet: two.wallet, code: 200 });
  assert.equal(bet(two, '38', '10').code, 200); // 1st 12: loses on 00
  assert.equal(bet(three, '37', '10').code, 200); // 1st 12 for the 3D player
  assert.equal(bet(three, '-1', '3').code, 200);
  // The result is fixed before the start, yet the open status must not show it.
  assert.equal(statuses.at(-1).game_data[0].winning, '');
  next();
  next(); // closes
  const closing = statuses.at(-1);
  assert.equal(closing.game_data[0].status, '1');
  assert.equal(closing.game_data[0].winning, '-1');
  assert.equal(closing.last_winning[0].winning, '-1');
  // 00 returns 10.25 x 37 = 379.25, less both stakes of 10.25 and 10.
  assert.equal(wallet(two) - twoBefore, 37925 - 1025 - 1000);
  // The 3 on "-1" return 3 x 37 = 111, and the 10 on "1st 12" are lost because 00 is not among its
  // pockets.
  assert.equal(wallet(three) - threeBefore, 11100 - 1300);
  const first = t.result(two, { game_id: t.round.id });
  // The stake is shown in whole rupees, 20 for 20.25, but the difference is taken from the exact
  // sum: 379.25 - 20.25 = 359.
  assert.deepEqual(first, { message: 'Congratulations, you won', win_amount: 379.25, bet_amount: 20, diff_amount: 359.0, code: 102 });
  assert.deepEqual(t.result(two, { game_id: t.round.id }), first);
  const mixed = t.result(three, { game_id: t.round.id });
  assert.equal(mixed.code, 102);
  assert.equal(mixed.win_amount, 111);
  next(); // the next round opens: 5 wins; key 38 (1st 12) pays 3 times
  const round2 = t.round.id;
  assert.equal(bet(two, '38', '10').code, 200);
  assert.equal(bet(two, '5', '1').code, 200);
  assert.equal(bet(three, '41', '10').code, 200); // 19to36 loses
  next();
  next();
  assert.equal(t.result(two, { game_id: round2 }).win_amount, 30 + 37);
  assert.deepEqual(t.result(three, { game_id: round2 }), { message: 'Better luck next time', win_amount: 0, bet_amount: 10, diff_amount: 10, code: 103 });
  t.stop();
});

test('3000 per key and round; a short wallet is 402; cancel gives every bet back to the balance it came from', () => {
  reset();
  const { t, next } = house();
  t.start();
  const a = fund('1001', '2990.00', '4000.00');
  const before = Object.fromEntries(ledger.SUB_BALANCES.map((k) => [k, ledger.balanceOf(a, k)]));
  const bet = (key, amount, gameId = t.round.id) => t.placeBet(a, { game_id: gameId, bet: key, amount });
  assert.equal(bet('17', '2999').code, 200); // takes all the unutilized balance and 9 of the winning one
  // 2999 + 1.01 would make 3000.01 on this key; the next bet brings it to exactly 3000, which is
  // allowed. The limit is per key, so 18 can take another 3000.
  assert.equal(bet('17', '1.01').code, 406);
  assert.equal(bet('17', '1').code, 200);
  assert.equal(bet('18', '3000').code, 200);
  assert.equal(bet('17', '0').code, 406);
  assert.equal(bet('16', '1', 'old').code, 406);
  assert.equal(bet('200', '1').code, 406);
  // 6990 - 3000 - 3000 leaves 990, so the amount is valid for the key but one rupee more than the
  // wallet holds.
  assert.equal(bet('16', '991').code, 402);
  const cancel = t.cancelBets(a, { game_id: t.round.id });
  assert.deepEqual(cancel, { message: 'Bet cancelled successfully', wallet: '6990.00', code: 200 });
  // Checked balance by balance, because a refund paid into a single one would give the right total
  // and still be wrong.
  for (const k of ledger.SUB_BALANCES) assert.equal(ledger.balanceOf(a, k), before[k], k);
  assert.deepEqual(t.cancelBets(a, { game_id: t.round.id }), { message: 'No bet to cancel', code: 406 });
  // Puts a new bet down, so that the refusal after the close comes from the closed round and not
  // from an empty list.
  assert.equal(bet('3', '5').code, 200);
  next();
  next(); // closed: nothing to cancel any more
  assert.equal(t.cancelBets(a, { game_id: t.round.id }).code, 406);
  t.stop();
});

test('the table mark is refused while the player has bets in the open round, and allowed again once the round is over', () => {
  reset();
  const { t, next } = house();
  t.start();
  const routes = {};
  // This time the route gets the live table, so it can see whether the player has bets in the open
  // round.
  roulette.controlRoutes({ post: (p, fn) => { routes[p] = fn; } }, () => t);
  const mark = (body) => { let out; routes['/roulette-table']({ body }, { json: (v) => { out = v; } }); return out; };
  const a = fund('1001', '100.00', '0.00');
  assert.equal(t.placeBet(a, { game_id: t.round.id, bet: '37', amount: '10' }).code, 200);
  // A change of mark here would give "37" another meaning while a bet made under the old one is
  // still open.
  assert.equal(mark({ user_id: '1001', table: '2d' }).code, 409);
  assert.equal(mark({ user_id: '1001', table: '3d' }).code, 200); // the same numbering changes nothing
  assert.equal(roulette.markOf('1001'), '3d');
  assert.deepEqual(t.round.bets.get('1001').map((b) => b.key), ['37']); // "1st 12" in the 3D numbering
  next();
  next();
  // The close is enough to free the mark; the next round need not have opened.
  assert.equal(mark({ user_id: '1001', table: '2d' }).code, 200);
  assert.equal(roulette.markOf('1001'), '2d');
  t.stop();
});

test('a repeat places the last bet-in round again, whole rupees per value, once per round; otherwise 406', () => {
  reset();
  const { t, next } = house();
  t.start();
  const a = fund('1001', '40.00', '5.00');
  // The default is worked out at each call, so it follows whichever round the table is in.
  const repeat = (gameId = t.round.id) => roulette.repeatReply(t.repeatBets(a, { game_id: gameId }), a);
  const none = (reply) => [reply.code, reply.message, reply.bet.length];
  assert.deepEqual(none(repeat()), [406, 'No bets to be placed', 0]); // nothing to repeat yet
  assert.equal(t.placeBet(a, { game_id: t.round.id, bet: '17', amount: '10' }).code, 200);
  assert.equal(t.placeBet(a, { game_id: t.round.id, bet: '17', amount: '2.50' }).code, 200);
  assert.equal(t.placeBet(a, { game_id: t.round.id, bet: '-1', amount: '5' }).code, 200);
  next();
  next(); // closed and settled
  assert.deepEqual(none(repeat()), [406, 'No bets to be placed', 0]); // the round is closed
  // The repeat has to reach back past an empty round, so the bets it copies are two rounds old.
  next(); // a round where the player stays out, then the next one
  next();
  next();
  next();
  const walletBefore = ledger.SUB_BALANCES.reduce((s, k) => s + ledger.balanceOf(a, k), 0);
  // In spite of its name this is the id of the round now open, so the check below shows that the
  // copies belong to the new round and not to the one they were taken from.
  const oldRound = t.round.id;
  assert.deepEqual(none(repeat('old')), [406, 'No bets to be placed', 0]);
  const reply = repeat();
  assert.equal(reply.code, 200);
  assert.equal(reply.amount, 17); // 12.50 on 17 repeats as 12
  assert.equal(reply.wallet, a.wallet);
  // The two bets on 17 come back as one, 10 + 2.50 = 12.50 cut to 12, so the total is 12 + 5 = 17.
  assert.deepEqual(reply.bet.map((b) => [b.bet, b.amount]), [['17', '12'], ['-1', '5']]);
  for (const b of reply.bet) {
    assert.deepEqual(Object.keys(b), ['id', 'roulette_id', 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'minus_unutilized_wallet', 'minus_winning_wallet', 'minus_bonus_wallet', 'added_date']);
    assert.ok(Object.values(b).every((v) => typeof v === 'string' && v !== ''), JSON.stringify(b));
    assert.equal(b.roulette_id, oldRound);
  }
  assert.equal(walletBefore - ledger.SUB_BALANCES.reduce((s, k) => s + ledger.balanceOf(a, k), 0), 1700); // debited at once
  assert.deepEqual(t.round.bets.get('1001').map((b) => [b.key, b.cents]), [['17', 1200], ['-1', 500]]);
  assert.deepEqual(none(repeat()), [406, 'No bets to be placed', 0]); // once per round
  // A short wallet repeats nothing, and moves nothing.
  next();
  next();
  next();
  // 16 would cover the 12 on 17 but not the whole 17, so this shows that a repeat is placed
  // entirely or not at all.
  fund('1001', '16.00', '0.00');
  assert.deepEqual(none(repeat()), [406, 'No bets to be placed', 0]);
  assert.equal(ledger.SUB_BALANCES.reduce((s, k) => s + ledger.balanceOf(a, k), 0), 1600);
  t.stop();
});
