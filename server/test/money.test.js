'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const money = require('../lib/money');
const ledger = require('../lib/ledger');
const { reset } = require('../lib/state');

test('amounts are read and written as exact hundredths', () => {
  // Text and numbers are both taken, and outer spaces are dropped. A third decimal, an exponent or
  // a missing leading digit gives null, so no amount is silently rounded.
  const cases = [
    ['0.10', 10], ['0.2', 20], ['12', 1200], ['12.30', 1230], [' 7.05 ', 705], ['-3.50', -350], [5, 500], [2.5, 250],
    ['0.001', null], ['1e3', null], ['abc', null], ['', null], [null, null], [NaN, null], ['.5', null],
  ];
  for (const [input, cents] of cases) assert.equal(money.parse(input), cents, `parse(${JSON.stringify(input)})`);
  // As cents this is 10 + 20 = 30, while the floating-point sum of 0.1 and 0.2 is not exactly 0.3.
  assert.equal(money.format(money.parse('0.10') + money.parse('0.20')), '0.30');
  assert.equal(money.format(-5), '-0.05');
  assert.deepEqual([2000, 1250, 5, 0].map(money.shortest), ['20', '12.5', '0.05', '0']);
  assert.equal(money.multiply(1001, '1.96'), 1961); // 19.6196 rounds down
  assert.equal(money.multiply(1000, '2'), 2000);
});

test('the ledger keeps the wallet the sum of its parts and never goes below zero', () => {
  reset();
  const account = { id: '7', wallet: '1.00', unutilized_wallet: '0.40', winning_wallet: '0.60', bonus_wallet: '0.00' };
  ledger.credit(account, 'bonus_wallet', 10, 'bonus', 'd1');
  ledger.credit(account, 'bonus_wallet', 20, 'bonus', 'd2');
  assert.equal(account.bonus_wallet, '0.30');
  assert.equal(account.wallet, '1.30');
  // The part holds 40 cents, so 41 is refused although the whole wallet has 1.30. The next line
  // checks that the refusal left the part untouched.
  assert.throws(() => ledger.debit(account, 'unutilized_wallet', 41, 'bet', 'b1'), ledger.LedgerError);
  assert.equal(account.unutilized_wallet, '0.40');
  const entries = ledger.debitWallet(account, 90, 'bet', 'r1');
  // The 90 cents take all 40 of the unutilized part and then 50 of the 60 winnings. That leaves 10
  // of winnings and 30 of bonus, the 0.40 checked next.
  assert.deepEqual(entries.map((e) => [e.balance, e.amount]), [['unutilized_wallet', '-0.40'], ['winning_wallet', '-0.50']]);
  assert.equal(account.wallet, '0.40');
  assert.throws(() => ledger.debitWallet(account, 41, 'bet', 'r2'), ledger.LedgerError);
  assert.equal(account.wallet, '0.40');
  // Two credits and the two halves of the split debit make four. The refused debits add no
  // movement.
  assert.equal(ledger.movementsOf('7').length, 4);
  assert.equal(ledger.movementsOf('7').at(-1).wallet_after, '0.40');
});
