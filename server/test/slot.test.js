'use strict';

/**
 * Drives the slot's spin and payout functions directly, with no server in between, and reads the
 * results back from shared state, the ledger and the history rows. A spin takes its stake at once
 * but leaves its win pending; the win reaches the wallet through a payout call or, failing that,
 * through the next spin. Wins queued in state.slot.wins, in hundredths, replace the random draw,
 * so a test must queue them before it spins. Each test takes its account from a fresh reset, which
 * keeps earlier balances and spins out of its sums.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const money = require('../lib/money');
const slot = require('../lib/slot');

// The server-paid slot's spin and payout, on the in-memory state.

function player(id = '1001') {
  // The reset has to come before the lookup, because the tests compare against the seeded
  // balances, such as 125.50 for player 1001.
  reset();
  return state.users.get(id);
}

/**
 * The amount is sent as text, and extra is spread last so that a caller can override either field.
 */
const spin = (account, amount, max = '90', extra = {}) => slot.spin(account, { amount: String(amount), max_amount: max, ...extra });

test('a spin takes the whole stake, answers its own slot id and records the spin for the slot tab', () => {
  const account = player();
  state.slot.wins = [1500];
  const reply = spin(account, 10);
  assert.equal(reply.code, 200);
  assert.equal(reply.win_amount, 15);
  // 125.50 less the stake of 10.00 is 115.50; the win of 15.00 is reported but not yet in the
  // wallet.
  assert.equal(reply.wallet, 115.5);
  assert.notEqual(reply.slot_id, '1008');
  assert.equal(typeof reply.slot_id, 'string');
  const moves = ledger.movementsOf('1001').filter((m) => m.source === 'slot_spin');
  assert.deepEqual(moves.map((m) => m.amount), ['-10.00']);
  const row = history.rowsOf('slot', '1001')[0];
  // user_amount is the net result: 15.00 won less 10.00 staked gives 5.00.
  assert.deepEqual([row.amount, row.win_amount, row.user_amount, row.color_prediction_id], ['10.00', '15.00', '5.00', reply.slot_id]);
});

test('refusals: missing fields 404, bad ones 406, more than the wallet 402; nothing moves', () => {
  const cases = [
    [{ max_amount: '90' }, 404],
    [{ amount: '10' }, 404],
    [{ amount: '10.5', max_amount: '90' }, 406],
    [{ amount: '0', max_amount: '90' }, 406],
    [{ amount: '-5', max_amount: '90' }, 406],
    [{ amount: 'ten', max_amount: '90' }, 406],
    [{ amount: '10', max_amount: 'x' }, 406],
    [{ amount: '10', max_amount: '1e3' }, 406],
    [{ amount: '126', max_amount: '900' }, 402],
  ];
  for (const [body, code] of cases) {
    // A new player for each case means that the wallet and spin checks below speak for that case
    // alone.
    const account = player();
    const reply = slot.spin(account, body);
    assert.equal(reply.code, code, JSON.stringify(body));
    assert.ok(reply.message, JSON.stringify(body));
    assert.equal(account.wallet, '125.50');
    assert.equal(state.slot.spins.size, 0);
  }
  assert.equal(spin(player(), 126).message, 'Insufficient balance');
});

test('the first payout credits the spin\'s own win whatever it claims; a second, an unknown id or a bad amount is 406', () => {
  const account = player();
  state.slot.wins = [2000];
  const { slot_id: id } = spin(account, 10);
  assert.equal(account.wallet, '115.50');
  // The claim of 3.33 is only recorded. The credit is the spin's own 20.00, so 115.50 becomes
  // 135.50.
  const first = slot.payout(account, { payout: '3.33', slot_id: id });
  assert.equal(first.code, 200);
  assert.equal(first.wallet, 135.5);
  assert.equal(account.wallet, '135.50');
  assert.equal(state.slot.spins.get(id).claimed, '3.33');
  for (const body of [{ payout: '20.00', slot_id: id }, { payout: '5.00', slot_id: '1008' }, { payout: 'lots', slot_id: id }]) {
    const again = slot.payout(account, body);
    assert.equal(again.code, 406, JSON.stringify(body));
    assert.ok(again.message);
  }
  assert.equal(slot.payout(account, { slot_id: id }).code, 404);
  assert.equal(account.wallet, '135.50');
  // Another player cannot claim it.
  assert.equal(slot.payout(state.users.get('1002'), { payout: '1', slot_id: id }).code, 406);
});

test('a win nobody claims is credited with the next spin, before its stake is checked, and cannot be claimed after', () => {
  const account = player();
  // The three balances and their sum are set together, since the wallet has to equal its parts.
  account.unutilized_wallet = '10.00';
  account.winning_wallet = '0.00';
  account.bonus_wallet = '0.00';
  account.wallet = '10.00';
  state.slot.wins = [5000, 0];
  const first = spin(account, 10, '90');
  assert.equal(first.wallet, 0);
  // The stake emptied the wallet; the unclaimed 50 lets the next spin go.
  const second = spin(account, 10, '90');
  assert.equal(second.code, 200);
  // The pending 50.00 comes in first, then the stake of 10.00 goes out, which leaves 40.00. With
  // the balance check first, an empty wallet would have been refused.
  assert.equal(second.wallet, 40);
  assert.equal(slot.payout(account, { payout: '50.00', slot_id: first.slot_id }).code, 406);
  assert.equal(state.slot.spins.get(first.slot_id).paidBy, 'next_spin');
});

test('a win is never above max_amount, and drawn wins are the table\'s multiples of the stake', () => {
  const account = player();
  state.slot.wins = [100000];
  assert.equal(spin(account, 10, '90').win_amount, 90);
  account.unutilized_wallet = '100000.00';
  // Changing one balance does not update the total, so it is worked out again here in hundredths.
  account.wallet = money.format(money.parse(account.unutilized_wallet) + 4000 + 1000);
  // With a stake of 20 and a cap of 1000, multiples up to 50 come through uncut and can be matched
  // exactly.
  const allowed = new Set(slot.WIN_TABLE.map((r) => Number(r.times) * 20));
  const seen = new Set();
  for (let i = 0; i < 400; i++) {
    const reply = spin(account, 20, '1000');
    assert.ok(allowed.has(reply.win_amount), String(reply.win_amount));
    seen.add(reply.win_amount);
  }
  assert.equal(seen.size, slot.WIN_TABLE.length);
  const weights = slot.WIN_TABLE.reduce((s, r) => s + r.weight, 0);
  assert.equal(weights, 100);
});

test('money stays exact over many spins and payouts: the wallet is the start less the stakes plus the wins', () => {
  const account = player();
  account.unutilized_wallet = '1000.10';
  // The start is 1050.10, enough for 301 stakes of 3.00 (903.00) even if no spin wins.
  account.wallet = money.format(money.parse('1000.10') + 4000 + 1000);
  const start = money.parse(account.wallet);
  let stakes = 0;
  let wins = 0;
  for (let i = 0; i < 300; i++) {
    const reply = spin(account, 3, '27');
    if (reply.code !== 200) break;
    stakes += 300;
    wins += money.parse(String(reply.win_amount));
    // Even-numbered spins are claimed, with a deliberately wrong amount; odd ones are left for the
    // following spin to credit, so both ways of paying are mixed.
    if (i % 2 === 0) slot.payout(account, { payout: '0.1', slot_id: reply.slot_id });
  }
  // One more spin credits every win left unclaimed.
  state.slot.wins = [0];
  spin(account, 3, '27');
  stakes += 300;
  assert.equal(money.parse(account.wallet), start - stakes + wins);
  const sum = ledger.movementsOf('1001').filter((m) => m.source.startsWith('slot')).reduce((s, m) => s + money.parse(m.amount), 0);
  assert.equal(sum, wins - stakes);
});
