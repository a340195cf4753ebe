'use strict';

/**
 * These tests drive the crash game's rounds on a clock that stands still until a test advances it,
 * so countdown ticks, take-offs and crashes fall at known milliseconds. The tests that need a
 * house begin with setup(), which resets the shared state, queues crash points and starts the
 * rounds; they then move the clock and check replies, emitted events, wallet and history. With its
 * timings the first take-off comes 3500 ms after the start: the 500 ms pause and three ticks of
 * 1000 ms. The later advances are sums built on that figure.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts');
const history = require('../lib/history');
const { House, crashFromDraw, DRAWS, multiplierAt, flightMs, parseCrash } = require('../lib/aviator');
const { manualClock } = require('./support/clock');

// The crash cycle on a manual clock, the bets and the cash-outs in exact hundredths.

function setup(crashes = ['1.50']) {
  // The reset must come before the house is built and the account looked up, so that both work on
  // the fresh state and no wallet or history row carries over from the test before.
  reset();
  const clock = manualClock();
  const events = [];
  const house = new House({ clock, timing: { countdownSeconds: 3, tickMs: 1000, pauseMs: 500 }, seed: 'av', emit: (e, v) => events.push([e, v]) });
  // One entry serves one round, in order, and is held in hundredths: '1.50' is queued as 150.
  house.fixed = crashes.map(parseCrash);
  house.start();
  const account = state.users.get('1001');
  return { clock, events, house, account };
}

test('crash points: the formula floors to hundredths and holds to 1.00 .. 100.00', () => {
  // u is the draw as a fraction of DRAWS. The expected values fit 97 / (1 - u) in hundredths: 0.5
  // gives 194 and 0.9 gives 970, while 0.999 would give 97000 and is cut to 10000. At 0.01 the
  // result is 97.9, so the floor of 100 applies, as it does for -1 and 1, which lie outside the
  // range.
  for (const [u, h] of [[0, 100], [0.5, 194], [0.9, 970], [0.99, 9700], [0.999, 10000], [0.01, 100], [-1, 100], [1, 100]]) {
    assert.equal(crashFromDraw(Math.round(u * DRAWS)), h, `u ${u}`);
  }
  // Text, numbers and a trailing x are accepted; a value outside the range gives null and is not
  // pulled back to the nearest limit.
  for (const [text, h] of [['1.50', 150], [2, 200], ['3.2x', 320], ['0.99', null], ['100.01', null], ['abc', null], [null, null]]) {
    assert.equal(parseCrash(text), h, String(text));
  }
  assert.equal(multiplierAt(0), 100);
  assert.equal(multiplierAt(6931), 199); // e^0.6931 = 1.99998...
  assert.equal(multiplierAt(10000), 271);
  // 10000 x ln 1.5 is 4054.65, rounded up: at 4054 ms the multiplier still floors to 149.
  assert.equal(flightMs(150), 4055);
});

test('a round: countdown ticks, take-off, next id before the crash, the crash text', () => {
  const { clock, events, house } = setup(['1.50']);
  clock.advance(500 + 3000);
  const first = events[0];
  assert.equal(first[0], 'next_game_id');
  assert.deepEqual(events.filter((e) => e[0] === 'aviator_timer').map((e) => e[1]), ['3', '2', '1']);
  const game = events.find((e) => e[0] === 'Game')[1];
  // The id is a number in this event but a string in next_game_id, hence the conversion.
  assert.deepEqual(game, { time: 3, game_id: Number(first[1]), sec: 0 });
  assert.equal(house.flying.id, first[1]);
  // This is flightMs(150), so the clock stops on the crash itself. The next pause has not run out,
  // and the last two events are still the new id and the crash.
  clock.advance(4055);
  const tail = events.slice(-2);
  assert.equal(tail[0][0], 'next_game_id');
  assert.equal(tail[0][1], String(Number(first[1]) + 1));
  assert.deepEqual(tail[1], ['Blast', `${first[1]}?=1.50x`]);
  assert.deepEqual(house.blastRows(20).map((r) => r.blast_time), ['1.50x']);
});

test('bets: the waiting round debits, a flying one answers id 0, the rest is refused', () => {
  const { clock, house, account } = setup(['2.00']);
  const open = house.waiting.id;
  const before = account.wallet;
  for (const [body, code, id] of [
    [{ game_id: open, amount: '0' }, 406],
    [{ game_id: open, amount: '1.5' }, 406],
    [{ game_id: open, amount: -5 }, 406],
    [{ game_id: open, amount: '99999999' }, 406],
    [{ game_id: 'nope', amount: '10' }, 406],
  ]) {
    const r = house.placeBet(account, body);
    assert.equal(r.code, code, JSON.stringify(body));
    // The refused cases list no third element, so id is undefined here: a refusal must not carry a
    // bet id.
    assert.equal(r.result?.id, id);
  }
  assert.equal(account.wallet, before);
  const ok = house.placeBet(account, { game_id: open, amount: '10' });
  assert.equal(ok.code, 200);
  assert.ok(ok.result.id > 0);
  clock.advance(3500);
  assert.equal(house.flying.id, open);
  // A bet on the round already in flight is answered with code 200, so the code alone doesn't show
  // that it was taken. Only the id of 0 does, and the wallet below has paid for the first bet
  // alone.
  const late = house.placeBet(account, { game_id: open, amount: 10 });
  assert.deepEqual([late.code, late.result.id], [200, 0]);
  assert.equal(Number(account.wallet), Number(before) - 10);
});

test('cancel refunds before take-off only; its reply holds id and wallet and nothing else of the account', () => {
  const { clock, house, account } = setup(['2.00']);
  const before = account.wallet;
  const bet = house.placeBet(account, { game_id: house.waiting.id, amount: '25' }).result.id;
  const r = house.cancelBet(account, { bet_id: String(bet) });
  assert.equal(r.code, 200);
  assert.deepEqual(Object.keys(r.data), ['id', 'wallet']);
  assert.equal(r.data.wallet, before);
  // The refund is given once; a second cancel of the same id would otherwise credit the stake
  // again.
  assert.equal(house.cancelBet(account, { bet_id: bet }).code, 406); // not twice
  const second = house.placeBet(account, { game_id: house.waiting.id, amount: '25' }).result.id;
  clock.advance(3500);
  const late = house.cancelBet(account, { bet_id: second });
  assert.equal(late.code, 406);
  assert.equal(late.data, undefined);
});

test('cash-out: the house pays its own multiplier once, floored, and refuses after the crash', () => {
  const { clock, house, account } = setup(['2.00', '2.00']);
  // The commission is in hundredths of a percent and is taken from the whole win, stake included.
  house.commission = 1000; // 10%
  const before = Number(account.wallet);
  const id = house.placeBet(account, { game_id: house.waiting.id, amount: '15' }).result.id;
  clock.advance(3500 + 5000); // 5 s into the flight: 1.64x
  // The amount and game_id sent along have no effect: the payout comes from the house's clock and
  // the stored stake.
  const r = house.redeem(account, { bet_id: id, amount: 9999, game_id: 'whatever' });
  assert.equal(r.code, 200);
  // 15 x 1.64 = 24.60: 2.46 kept, 22.14 paid.
  assert.deepEqual([r.user_winning_amt, r.admin_winning_amt], [22.14, 2.46]);
  assert.equal(account.wallet, (before - 15 + 22.14).toFixed(2));
  assert.deepEqual(Object.keys(r.data), ['id', 'wallet']);
  assert.equal(house.redeem(account, { bet_id: id }).message, 'Already redeemed');
  const row = history.rowsOf('Aviator', account.id)[0];
  assert.deepEqual([row.amount, row.winning_amount, row.user_amount, row.comission_amount], ['15.00', '24.60', '22.14', '2.46']);
  assert.match(row.added_date, /^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$/);

  clock.advance(2000); // crash at 6.94 s
  const next = house.placeBet(account, { game_id: house.waiting.id, amount: '10' }).result.id;
  // The second round runs through its pause, its countdown and a flight to 2.00, which takes 6932
  // ms, so 7000 ms is enough to pass the crash.
  clock.advance(500 + 3000 + 7000);
  assert.equal(house.redeem(account, { bet_id: next }).message, 'Round over');
  // Rows come newest first, so index 0 is now the lost bet and no longer the one cashed out above.
  assert.equal(history.rowsOf('Aviator', account.id)[0].winning_amount, '0.00');
});

test('a late socket gets the phase: the id, and the flight with its seconds flown', () => {
  const { clock, house } = setup(['3.00']);
  const sent = [];
  clock.advance(1500);
  house.phaseFor((e, v) => sent.push([e, v]));
  assert.deepEqual(sent.map((s) => s[0]), ['next_game_id', 'aviator_timer']);
  sent.length = 0;
  // The clock now stands at 7700 ms, 4200 ms after take-off, and sec counts whole seconds only. A
  // crash at 3.00 is almost 11 s into the flight, so the round is still flying.
  clock.advance(2000 + 4200);
  house.phaseFor((e, v) => sent.push([e, v]));
  assert.equal(sent[1][0], 'Game');
  assert.equal(sent[1][1].sec, 4);
});

test('the round list carries the players and a few robots', () => {
  const { clock, house, account } = setup(['1.20']);
  house.placeBet(account, { game_id: house.waiting.id, amount: '10' });
  clock.advance(3500);
  const rows = house.gameRows();
  assert.ok(rows.length >= 3);
  assert.equal(rows[0].user_id, account.id);
  assert.ok(rows.slice(1).every((r) => r.user_id.startsWith('900')));
});
