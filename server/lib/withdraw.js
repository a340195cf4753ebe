'use strict';

/**
 * Turns the money of an account's `winning_wallet` into withdrawal requests and reports on them.
 * Both request routes pass through `judge`, which checks without changing anything, and then
 * `withdraw`, which debits the ledger and adds a log row with status "0". The control router later
 * settles that row as "1" or "2", and only "2" credits the amount back. Routes and control share
 * the rows in `state.withdraw`, while the statement is built from ledger movements and does not
 * read those rows.
 */
const { createRouter } = require('./http');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const money = require('./money');

// Withdrawals, their log and the wallet statement. A request is a pending log
// row whose amount has already left `winning_wallet` through the ledger; a
// rejected row gives it back. The statement is the ledger itself, newest first.

const OPTIONS = [
  { id: '1', img: 'redeem_100.png', title: 'Rs 100', coin: '100', amount: '100' },
  { id: '2', img: 'redeem_500.png', title: 'Rs 500', coin: '500', amount: '500' },
  { id: '3', img: 'redeem_1000.png', title: 'Rs 1000', coin: '1000', amount: '1000' },
];

/**
 * The members a log row shows to the client, in this order. `record` copies only these, so the
 * `type` that `withdraw` keeps on a row is not sent by the withdrawal log.
 */
const LOG_KEYS = [
  'id', 'user_id', 'redeem_id', 'coin', 'mobile', 'status', 'created_date', 'updated_date', 'isDeleted',
  'user_name', 'user_mobile', 'bank_detail', 'adhar_card', 'upi',
];

const STATEMENT_KEYS = ['id', 'user_id', 'source', 'source_id', 'amount', 'admin_commission', 'current_wallet', 'added_date', 'isDeleted'];

// Ledger sources as the statement names them; unknown ones pass as they are.
const SOURCE_NAMES = {
  deposit: 'Deposit',
  'deposit bonus': 'Deposit',
  welcome_bonus: 'Welcome Bonus',
  withdrawal: 'Withdrawal',
  'withdrawal refund': 'Withdrawal',
  point_rummy: 'Point Rummy',
  referral: 'Referral',
};

// Refusals, answered with code 406 (listed in server/README.md).
const MESSAGES = {
  amount: 'Please enter a valid amount',
  // The one entry that is a function: `judge` calls it with the formatted minimum, while the
  // others are used as plain text.
  minimum: (min) => `Minimum withdrawal amount is ${min}`,
  balance: 'Insufficient winning balance',
  bank: 'Please add your bank details first',
  crypto: 'Please add your crypto details first',
  type: 'Invalid withdrawal type',
  option: 'Invalid withdrawal option',
};

// Rows and counter are seeded together, so ids start again at "1" exactly when the log is empty.
addSeeder((s) => {
  s.withdraw = { logs: [], nextLog: 1 };
});

/**
 * UTC time cut to whole seconds: "2024-05-01T10:20:30.123Z" becomes "2024-05-01 10:20:30".
 */
function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

/**
 * Every listed key appears in the result as text. Null and undefined become an empty string, while
 * 0 stays "0" because the test is against null and not for falsiness.
 */
function record(keys, values) {
  const out = {};
  for (const key of keys) out[key] = values[key] == null ? '' : String(values[key]);
  return out;
}

// Everything but the last few characters hidden.
function mask(text) {
  const t = String(text ?? '');
  if (t.length === 0) return '';
  // At most a third of the text is shown, and never more than four characters: 10 characters show
  // 3, 12 or more show 4, and 1 or 2 show none.
  const shown = Math.min(4, Math.floor(t.length / 3));
  return '*'.repeat(t.length - shown) + t.slice(t.length - shown);
}

/**
 * One entry has to hold all three fields; a name in one entry and a number in another do not
 * count.
 */
const hasBank = (account) => (account.bank ?? []).some((b) => b.bank_name && b.acc_no && b.ifsc_code);
const hasCrypto = (account) => (account.bank ?? []).some((b) => b.crypto_address && b.crypto_wallet_type);

// The amount in hundredths, or a refusal message. Decimal text above 0 with at
// most two decimals, at least the minimum and at most the winning balance.
function judge(account, amountText, type) {
  if (type !== '0' && type !== '1') return { error: MESSAGES.type };
  const text = String(amountText ?? '');
  // The pattern refuses signs, spaces, exponents and more than nine whole digits before parsing.
  // "0.00" passes it and is refused by the `cents <= 0` test.
  const cents = /^\d{1,9}(\.\d{1,2})?$/.test(text) ? money.parse(text) : null;
  if (cents == null || cents <= 0) return { error: MESSAGES.amount };
  // A missing or unparsable setting counts as no minimum.
  const min = money.parse(String(state.setting?.min_redeem ?? '0')) ?? 0;
  if (cents < min) return { error: MESSAGES.minimum(money.shortest(min)) };
  if (cents > ledger.balanceOf(account, 'winning_wallet')) return { error: MESSAGES.balance };
  if (type === '0' && !hasBank(account)) return { error: MESSAGES.bank };
  if (type === '1' && !hasCrypto(account)) return { error: MESSAGES.crypto };
  return { cents };
}

/**
 * Expects `cents` and `type` already accepted by `judge`; it repeats none of those checks.
 */
function withdraw(account, cents, redeemId, type) {
  const id = String(state.withdraw.nextLog++);
  // The debit comes before the row is pushed, so a debit that throws leaves no request in the log.
  // The row id is the ledger's source id, which ties the movement to its request.
  ledger.debit(account, 'winning_wallet', cents, 'withdrawal', id);
  const bank = (account.bank ?? [])[0] ?? {};
  const row = {
    id, user_id: account.id, redeem_id: redeemId, coin: money.shortest(cents), mobile: '', status: '0',
    created_date: now(), updated_date: now(), isDeleted: '0', user_name: account.name,
    user_mobile: mask(account.mobile),
    bank_detail: type === '1' ? mask(bank.crypto_address) : mask(bank.acc_no),
    adhar_card: mask((account.kyc ?? [])[0]?.aadhar_no ?? ''),
    upi: mask(account.upi ?? ''),
    type,
  };
  state.withdraw.logs.push(row);
  saveQuietly();
  return row;
}

function saveQuietly() {
  // A failed save does not undo the request: the debit and the row stay in memory.
  try { accounts.saveUsers(); } catch { /* the users file is optional */ }
}

function refuse(res, message) {
  res.json({ code: 406, message });
}

function statementOf(account) {
  const moves = ledger.movementsOf(account.id);
  // `map` builds a new array, so `reverse` leaves the ledger's own list in its order.
  return moves
    .map((e) => record(STATEMENT_KEYS, {
      id: e.id,
      user_id: e.user_id,
      source: SOURCE_NAMES[e.source] ?? e.source,
      source_id: e.source_id,
      amount: e.amount,
      admin_commission: '0.00',
      current_wallet: e.wallet_after,
      added_date: e.at.slice(0, 19).replace('T', ' '),
      isDeleted: '0',
    }))
    .reverse();
}

function registerWithdraw(app) {
  const session = accounts.requireSession();

  app.post('/api/Redeem/list', session, (req, res) => {
    // Each option is copied, so the added members do not end up in `OPTIONS`.
    const list = OPTIONS.map((o) => ({ ...o, isDeleted: '0', created_date: '2024-01-01 00:00:00', updated_date: '2024-01-01 00:00:00' }));
    res.json({ List: list, message: 'Success', code: 200 });
  });

  app.post('/api/Redeem/Withdraw', session, (req, res) => {
    const option = OPTIONS.find((o) => o.id === String(req.body.redeem_id ?? ''));
    if (!option) return refuse(res, MESSAGES.option);
    const type = String(req.body.type ?? '');
    // The amount comes from the chosen option, and one sent in the body is ignored.
    const { cents, error } = judge(req.account, option.amount, type);
    if (error) return refuse(res, error);
    withdraw(req.account, cents, option.id, type);
    res.json({ message: 'Withdrawal request sent', code: 200 });
  });

  app.post('/api/Redeem/Withdraw_custom', session, (req, res) => {
    const type = String(req.body.type ?? '');
    const { cents, error } = judge(req.account, req.body.amount, type);
    if (error) return refuse(res, error);
    // An empty `redeem_id` marks a request that was not made from an option.
    withdraw(req.account, cents, '', type);
    res.json({ message: 'Withdrawal request sent', code: 200 });
  });

  app.post('/api/User/withdrawal_log', session, (req, res) => {
    const data = state.withdraw.logs.filter((r) => r.user_id === req.account.id).map((r) => record(LOG_KEYS, r));
    res.json({ message: data.length ? 'Success' : 'No data', data, code: 200 });
  });

  app.post('/api/User/getStatement', session, (req, res) => {
    res.json({ message: 'Success', statement: statementOf(req.account), code: 200 });
  });
}

// ---- test control ------------------------------------------------------------

// { id, status: "1" | "2" } decides a pending log row; a rejected row refunds
// its amount to winning_wallet. { user, credit: { balance, amount, source } }
// moves money through the ledger (a game won, say); { user, bank: {...} }
// replaces the payout fields of the account's bank entry. Every call answers
// with all rows.
function controlRouter() {
  const router = createRouter();
  router.post('/', (req, res) => {
    const b = req.body;
    // The account part and the row part below are independent, so one body can credit a user and
    // also decide a row.
    if (b.credit !== undefined || b.bank !== undefined) {
      const account = accounts.find(b.user);
      if (!account) return res.json({ code: 404, message: 'No such account' });
      if (b.credit !== undefined) {
        const c = b.credit ?? {};
        const cents = money.parse(String(c.amount ?? ''));
        if (cents == null || !ledger.SUB_BALANCES.includes(c.balance)) return res.json({ code: 400, message: '"credit" needs a balance and an amount' });
        try {
          ledger.move(account, c.balance, cents, String(c.source ?? 'point_rummy'), String(c.source_id ?? ''));
        } catch (e) {
          return res.json({ code: 400, message: e.message });
        }
      }
      if (b.bank !== undefined) {
        // Null is tested first because `typeof null` is "object". It empties the list, after which
        // `judge` refuses both withdrawal types.
        if (b.bank === null) account.bank = [];
        else if (typeof b.bank !== 'object') return res.json({ code: 400, message: '"bank" must be an object or null' });
        else account.bank = [{ ...(account.bank?.[0] ?? { id: '1', user_id: account.id }), ...b.bank }];
      }
    }
    if (b.id !== undefined) {
      const row = state.withdraw.logs.find((r) => r.id === String(b.id));
      if (!row) return res.json({ code: 400, message: 'No such withdrawal' });
      const status = String(b.status ?? '');
      if (status !== '1' && status !== '2') return res.json({ code: 400, message: '"status" must be "1" or "2"' });
      // A row is decided once only, which keeps a repeated rejection from refunding twice.
      if (row.status !== '0') return res.json({ code: 400, message: 'The withdrawal is already decided' });
      if (status === '2') {
        const account = accounts.find(row.user_id);
        // `coin` is the text `withdraw` made from the debited cents, parsed back here. The status
        // changes afterwards, so a credit that throws leaves the row pending.
        if (account) ledger.credit(account, 'winning_wallet', money.parse(row.coin), 'withdrawal refund', row.id);
      }
      row.status = status;
      row.updated_date = now();
    }
    res.json({ code: 200, message: 'OK', logs: state.withdraw.logs });
  });
  return router;
}

module.exports = { registerWithdraw, controlRouter, judge, statementOf, mask, MESSAGES, SOURCE_NAMES, LOG_KEYS };
