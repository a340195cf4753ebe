'use strict';

/**
 * Exercises withdrawal checks, referral rewards and the ledger statement by calling the library
 * modules directly, without an HTTP server. Account wallets are decimal strings such as '300.00',
 * while the ledger calls and the expected rewards use whole hundredths, so 2050 means 20.50. The
 * tests that set a setting or write ledger entries call reset() first, because that state is
 * shared within the process.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
const withdraw = require('../lib/withdraw');
const referral = require('../lib/referral');
const ledger = require('../lib/ledger');

/**
 * Overrides replace whole fields and wallet is not recomputed, so a test that changes
 * winning_wallet must set wallet to match.
 */
function account(values = {}) {
  return { id: '9001', name: 'Asha', winning_wallet: '300.00', unutilized_wallet: '0.00', bonus_wallet: '0.00', wallet: '300.00',
    bank: [{ bank_name: 'B', acc_no: '123456789', ifsc_code: 'X0001', crypto_address: '', crypto_wallet_type: '' }], ...values };
}

test('a withdrawal amount is judged on the server: decimal, two places, minimum, winning balance and payout details', () => {
  reset();
  state.setting = { ...state.setting, min_redeem: '100' };
  const M = withdraw.MESSAGES;
  // Each row is amount, payout type and expected error, with null for accepted. 300.01 is one
  // hundredth above the winning balance, while exactly 300 passes. Type '1' fails because the
  // default account has an empty crypto_address.
  const cases = [
    ['abc', '0', M.amount], ['', '0', M.amount], ['0', '0', M.amount], ['-5', '0', M.amount], ['100.001', '0', M.amount],
    ['1e3', '0', M.amount], ['99.99', '0', M.minimum('100')], ['300.01', '0', M.balance], ['150', '1', M.crypto],
    ['150', '2', M.type], ['150.5', '0', null], ['300', '0', null],
  ];
  for (const [amount, type, error] of cases) {
    const result = withdraw.judge(account(), amount, type);
    assert.equal(result.error ?? null, error, `${amount} by ${type}`);
  }
  assert.equal(withdraw.judge(account({ bank: [] }), '150', '0').error, M.bank);
});

test('the referral reward is a capped percent or a fixed amount, from the minimum deposit up', () => {
  const percent = { enabled: 1, reward_type: 'percent', reward_percent: '10', max_reward: 500, min_deposit: 100 };
  const fixed = { enabled: 1, reward_type: 'fixed', reward_amount: '2.5', min_deposit: 0 };
  // Deposits are in rupees, rewards in hundredths: 2.5% of 333 is 8.325, cut to 832, and 10% of
  // 6000 is 600, capped at 500, hence 50000.
  const cases = [
    [percent, 99, 0], [percent, 100, 1000], [percent, 1234, 12340], [percent, 10000, 50000], [percent, 6000, 50000],
    [{ ...percent, reward_percent: '2.5' }, 333, 832], [fixed, 1, 250], [{ ...fixed, enabled: 0 }, 500, 0],
  ];
  for (const [program, rupees, cents] of cases) assert.equal(referral.rewardFor(program, rupees * 100), cents, `${JSON.stringify(program)} on ${rupees}`);
});

test('the statement is the ledger newest first, with the source names and the wallet after each movement', () => {
  reset();
  const a = account({ id: '9002', winning_wallet: '0.00', wallet: '0.00' });
  // The order of these calls fixes the running totals: 100.00, 150.00, 170.50, then 160.50 after
  // the debit.
  ledger.credit(a, 'unutilized_wallet', 10000, 'deposit', '7');
  ledger.credit(a, 'bonus_wallet', 5000, 'welcome_bonus', 'day_1');
  ledger.credit(a, 'winning_wallet', 2050, 'point_rummy', 't1');
  ledger.debit(a, 'winning_wallet', 1000, 'withdrawal', '1');
  const rows = withdraw.statementOf(a);
  assert.deepEqual(rows.map((r) => [r.source, r.amount, r.current_wallet]),
    [['Withdrawal', '-10.00', '160.50'], ['Point Rummy', '20.50', '170.50'], ['Welcome Bonus', '50.00', '150.00'], ['Deposit', '100.00', '100.00']]);
  assert.ok(rows.every((r) => r.admin_commission === '0.00'));
});

test('withdrawal log rows carry the payout details masked', () => {
  assert.equal(withdraw.mask('123456789'), '******789');
  assert.equal(withdraw.mask(''), '');
  assert.ok(!withdraw.mask('9876543210').includes('98765'));
});
