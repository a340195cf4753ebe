'use strict';

const crypto = require('node:crypto');
const { createRouter } = require('./http');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const money = require('./money');
const { paint, SIGNATURE } = require('./png');

// Deposits: the payment methods with their plans, the UPI gateway order with a
// local payment page, manual, USDT and agent proofs, the crypto order and the
// purchase history. Every request is a pending purchase row until it is
// completed or decided; only then does money move, through the ledger.

// The largest custom amount a UPI order or a proof may name, in rupees.
const MAX_CUSTOM_AMOUNT = 100000;

// A USDT receiving address and a crypto deposit address look like this.
const USDT_ADDRESS = 'TVantoraUsdtTrc20Demo7Q1x9F3kLm2Pq8';

const PURCHASE_KEYS = [
  'id', 'user_id', 'plan_id', 'coin', 'price', 'payment', 'transaction_id', 'transaction_type', 'photo', 'status',
  'utr', 'extra', 'razor_payment_id', 'json_response', 'added_date', 'updated_date', 'isDeleted',
];

// Plans are listed out of coin order: the client sorts them.
function defaultMethods() {
  return [
    {
      id: '1',
      name: 'UPI',
      status: '1',
      image: 'upi_qr.png',
      address: 'vantora.deposits@upi',
      chips: [
        { id: '15', coin: '1100', price: '1000', title: 'Gold' },
        { id: '11', coin: '100', price: '100', title: 'Starter' },
        { id: '14', coin: '1000', price: '900', title: 'Silver' },
        { id: '12', coin: '550', price: '500', title: 'Bronze' },
        { id: '13', coin: '900', price: '1000', title: 'Fee' },
      ],
    },
    {
      id: '2',
      name: 'Bank Transfer',
      status: '1',
      image: 'bank_qr.png',
      address: 'Vantora Games Pvt Ltd, A/C 50200011223344, IFSC VNTR0000042',
      chips: [
        { id: '21', coin: '500', price: '500', title: 'Bank 500' },
        { id: '22', coin: '2200', price: '2000', title: 'Bank 2000' },
      ],
    },
  ];
}

const AGENTS = [
  { id: '31', name: 'Ravi Deposits', image: 'agent_1.png' },
  { id: '32', name: 'Neha Cash Point', image: 'agent_2.png' },
];

addSeeder((s) => {
  s.deposit = {
    methods: null, // a list set by control replaces the default one
    intentData: null, // a link set by control replaces the local payment page's
    orders: new Map(),
    purchases: [],
    usedUtrs: new Set(),
    nextOrder: 7001,
    nextPurchase: 1,
  };
});

const methodsOf = () => state.deposit.methods ?? defaultMethods();

function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

// A whole number of rupees written as plain digits, from 1 to the cap; else null.
function wholeAmount(text) {
  const t = String(text ?? '');
  if (!/^\d{1,9}$/.test(t)) return null;
  const n = Number(t);
  return n >= 1 && n <= MAX_CUSTOM_AMOUNT ? n : null;
}

function findPlan(planId) {
  for (const method of methodsOf()) {
    for (const chip of method.chips ?? []) if (String(chip.id) === String(planId)) return chip;
  }
  return null;
}

// Checks a plan id against the price sent: the plan must exist and cost that.
// An empty plan id is a custom amount. Returns { plan, price } or { error }.
function planAndPrice(planId, priceText) {
  const price = wholeAmount(priceText);
  if (price === null) return { error: `The amount must be a whole number from 1 to ${MAX_CUSTOM_AMOUNT}` };
  if (planId === undefined || planId === '') return { plan: null, price };
  const plan = findPlan(planId);
  if (!plan) return { error: 'No such plan' };
  if (Number(plan.price) !== price) return { error: 'The amount does not match the plan' };
  return { plan, price };
}

// A Base64 text whose bytes start like a PNG or a JPEG.
function isPicture(base64) {
  const text = String(base64 ?? '').trim();
  if (text.length < 8 || !/^[A-Za-z0-9+/=\r\n]+$/.test(text)) return false;
  const bytes = Buffer.from(text.slice(0, 64), 'base64');
  const png = bytes.length >= 8 && bytes.subarray(0, 8).equals(SIGNATURE);
  const jpeg = bytes.length >= 3 && bytes[0] === 0xff && bytes[1] === 0xd8 && bytes[2] === 0xff;
  return png || jpeg;
}

function addPurchase(account, values) {
  const row = {
    id: String(state.deposit.nextPurchase++),
    user_id: account.id,
    plan_id: '',
    coin: '',
    price: '',
    payment: '0',
    transaction_id: '',
    transaction_type: '',
    photo: '',
    status: '0',
    utr: '',
    extra: '',
    razor_payment_id: '',
    json_response: '',
    added_date: now(),
    updated_date: now(),
    isDeleted: '0',
    ...values,
  };
  state.deposit.purchases.push(row);
  return row;
}

// What a deposit of `coin` bought for `price` credits: the price to the
// unutilized balance, what the plan adds on top to the bonus balance.
function credit(row, coinRupees, priceRupees) {
  const account = accounts.find(row.user_id);
  if (!account) throw new ledger.LedgerError(`no account ${row.user_id}`);
  const main = Math.min(coinRupees, priceRupees);
  if (main > 0) ledger.credit(account, 'unutilized_wallet', main * 100, 'deposit', row.id);
  if (coinRupees > main) ledger.credit(account, 'bonus_wallet', (coinRupees - main) * 100, 'deposit bonus', row.id);
}

// Marks a pending row done and credits it. `amount` is for rows that name none
// (agent proofs). Returns an error text or null.
function settle(row, status, amount) {
  if (row.status !== '0') return 'The purchase is already decided';
  if (status === '2') {
    row.status = '2';
    row.updated_date = now();
    return null;
  }
  let coin = Number(row.coin);
  let price = Number(row.price);
  if (row.coin === '' || row.price === '') {
    const given = wholeAmount(amount);
    if (given === null) return '"amount" must be a whole number of rupees for a purchase that names none';
    coin = price = given;
    row.coin = row.price = String(given);
  }
  credit(row, coin, price);
  require('./referral').onApprovedDeposit(accounts.find(row.user_id), price);
  row.status = '1';
  row.updated_date = now();
  return null;
}

function adminOrigin(ctx) {
  return `http://127.0.0.1:${ctx.ports?.admin ?? 0}`;
}

// Rupees over the rate, to 8 decimals, rounded down: integer arithmetic on
// hundredths, so the value is exact to the digit the reply carries.
function dollars(rupeesText, rateText) {
  const rupees = money.parse(String(rupeesText ?? ''));
  const rate = money.parse(String(rateText ?? ''));
  if (rupees === null || rupees <= 0 || rate === null || rate <= 0) return null;
  const scaled = (BigInt(rupees) * 100000000n) / BigInt(rate);
  const whole = scaled / 100000000n;
  const fraction = String(scaled % 100000000n).padStart(8, '0');
  return `${whole}.${fraction}`;
}

// ---- pictures ----------------------------------------------------------------

// A picture that reads as a square code: three corner marks and a scatter of
// modules from a seed, on a white margin.
function codePicture(seed, dark) {
  const modules = 25;
  const scale = 8;
  const margin = 2;
  const side = (modules + 2 * margin) * scale;
  const bits = [];
  for (let i = 0; bits.length < modules * modules; i++) {
    const block = crypto.createHash('sha256').update(`${seed}:${i}`).digest();
    for (const byte of block) for (let b = 0; b < 8; b++) bits.push((byte >> b) & 1);
  }
  const finder = (mx, my) => {
    for (const [ox, oy] of [[0, 0], [modules - 7, 0], [0, modules - 7]]) {
      const x = mx - ox;
      const y = my - oy;
      if (x >= 0 && x < 7 && y >= 0 && y < 7) {
        const ring = Math.min(x, y, 6 - x, 6 - y);
        return ring === 0 || ring >= 2 ? 1 : 0;
      }
      if (x >= -1 && x <= 7 && y >= -1 && y <= 7) return 0;
    }
    return null;
  };
  return paint(side, side, (px, py) => {
    const mx = Math.floor(px / scale) - margin;
    const my = Math.floor(py / scale) - margin;
    if (mx < 0 || my < 0 || mx >= modules || my >= modules) return [255, 255, 255];
    const f = finder(mx, my);
    const on = f === null ? bits[my * modules + mx] : f;
    return on ? dark : [255, 255, 255];
  });
}

const PICTURES = new Map([
  ['/uploads/images/upi_qr.png', codePicture('upi', [20, 20, 20])],
  ['/uploads/images/bank_qr.png', codePicture('bank', [16, 40, 90])],
  ['/uploads/images/usdt_qr.png', codePicture('usdt', [10, 90, 70])],
  ['/uploads/banner/agent_1.png', codePicture('agent 1', [60, 20, 90])],
  ['/uploads/banner/agent_2.png', codePicture('agent 2', [110, 40, 20])],
]);

// ---- the local payment page ----------------------------------------------------

function escapeHtml(text) {
  return String(text).replace(/[&<>"']/g, (c) => `&#${c.charCodeAt(0)};`);
}

function payPage(order, note) {
  const done = order.status !== '0';
  return `<!doctype html><html><head><meta charset="utf-8"><title>Vantora payment ${order.order_id}</title>
<style>body{font-family:sans-serif;background:#10141c;color:#eee;display:flex;justify-content:center;padding-top:60px}
main{background:#1c2230;border-radius:16px;padding:32px 48px;text-align:center}button{font-size:20px;padding:12px 40px;border-radius:24px;border:0;background:#f2b632}</style>
</head><body><main><h1>Pay &#8377;${escapeHtml(order.price)}</h1><p>Order ${order.order_id}</p>
${done ? `<p>${escapeHtml(note || 'This order is paid.')}</p>` : `<form method="post" action="/pay/${order.order_id}"><button type="submit">Pay</button></form>`}
</main></body></html>`;
}

// Completes a pending UPI order: its row becomes a success and the wallet is credited.
function completeOrder(order) {
  if (order.status !== '0') return 'The order is already completed';
  const row = state.deposit.purchases.find((r) => r.id === order.purchase_id);
  const error = settle(row, '1');
  if (error) return error;
  order.status = '1';
  return null;
}

// ---- routes ------------------------------------------------------------------

function registerDeposit(app, ctx) {
  const session = accounts.requireSession();

  app.get(/^\/uploads\/(images|banner)\/(upi|bank|usdt|agent)_/, (req, res, next) => {
    const data = PICTURES.get(req.path);
    if (!data) return next();
    res.type('png');
    res.set('Cache-Control', 'no-cache');
    res.send(data);
  });

  app.post('/api/PaymentMethod', session, (req, res) => {
    res.json({ code: 200, message: 'Success', data: methodsOf() });
  });

  app.post('/api/Plan/Place_Order_Upi_Gateway', session, (req, res) => {
    const { plan, price, error } = planAndPrice(req.body.plan_id, req.body.amount);
    if (error) return res.json({ code: 400, message: error });
    const orderId = state.deposit.nextOrder++;
    const row = addPurchase(req.account, {
      plan_id: plan ? String(plan.id) : '',
      coin: plan ? String(plan.coin) : String(price),
      price: String(price),
      transaction_id: String(orderId),
      transaction_type: 'UPI',
    });
    const order = { order_id: orderId, user_id: req.account.id, price: String(price), status: '0', purchase_id: row.id };
    state.deposit.orders.set(orderId, order);
    const page = `${adminOrigin(ctx)}/pay/${orderId}`;
    res.json({
      order_id: orderId,
      Total_Amount: String(price),
      intent_url: page,
      intentData: state.deposit.intentData ?? page,
      message: 'Order placed',
      code: 200,
    });
  });

  // The payment page the order's link opens; its button completes the order.
  app.get('/pay/:id', (req, res) => {
    const order = state.deposit.orders.get(Number(req.params.id));
    if (!order) return res.status(404).type('html').send('<p>No such order.</p>');
    res.type('html').send(payPage(order));
  });
  app.post('/pay/:id', (req, res) => {
    const order = state.deposit.orders.get(Number(req.params.id));
    if (!order) return res.status(404).type('html').send('<p>No such order.</p>');
    const error = completeOrder(order);
    res.type('html').send(payPage(order, error ?? 'Payment received. You can return to the app.'));
  });

  // Manual ("0") and USDT proofs of a payment made outside the app.
  app.post('/api/Plan/addcash', session, (req, res) => {
    const b = req.body;
    const refuse = (message) => res.json({ message, Utr: '', code: 400 });
    const type = String(b.type ?? '');
    if (type !== '0' && type !== 'USDT') return refuse('Unknown payment type');
    const utr = String(b.utr ?? '').trim();
    if (utr === '') return refuse('Please enter the UTR of your payment');
    if (state.deposit.usedUtrs.has(utr)) return refuse('This UTR has already been used');
    const { plan, price, error } = planAndPrice(type === '0' ? b.plan_id : '', b.price);
    if (error) return refuse(error);
    let method = null;
    if (type === '0') {
      method = methodsOf().find((m) => String(m.id) === String(b.payment_method_id ?? ''));
      if (!method) return refuse('No such payment method');
    }
    if (!isPicture(b.ss_image)) return refuse('The screenshot must be a picture');
    state.deposit.usedUtrs.add(utr);
    addPurchase(req.account, {
      plan_id: plan ? String(plan.id) : '',
      coin: plan ? String(plan.coin) : String(price),
      price: String(price),
      transaction_type: type === '0' ? 'MANUAL' : 'USDT',
      payment: method ? String(method.id) : '',
      photo: 'proof.png',
      utr,
    });
    res.json({ message: 'Payment proof received', Utr: utr, code: 200 });
  });

  app.post('/api/User/purchase_history', session, (req, res) => {
    const rows = state.deposit.purchases.filter((r) => r.user_id === req.account.id).slice().reverse();
    res.json({
      message: 'Success',
      purchase_history: rows.map((r) => Object.fromEntries(PURCHASE_KEYS.map((k) => [k, r[k]]))),
      code: 200,
    });
  });

  app.post('/api/Plan/get_usdt_qr', session, (req, res) => {
    res.json({
      code: 200,
      message: 'Success',
      qr_image: `${adminOrigin(ctx)}/uploads/images/usdt_qr.png`,
      upi_id: '',
      usdt_address: USDT_ADDRESS,
    });
  });

  // The client's dollar `amount` is only what it showed; the order is priced
  // here from the rupees typed (`coin`) and the server's own rate.
  app.post('/api/Plan/Place_Order_NowPayment', session, (req, res) => {
    const coin = String(req.body.coin ?? '').trim();
    const rupees = wholeAmount(coin);
    if (rupees === null) return res.json({ code: 400, message: `Enter a whole amount from 1 to ${MAX_CUSTOM_AMOUNT}` });
    const pay = dollars(String(rupees), state.setting.dollar);
    if (pay === null) return res.json({ code: 400, message: 'Crypto deposits are not available now' });
    const orderId = state.deposit.nextOrder++;
    const address = `T${crypto.createHash('sha256').update(`${req.account.id}:${orderId}`).digest('hex').slice(0, 33)}`;
    res.json({
      order_id: orderId,
      Total_Amount: String(rupees),
      payment_id: `np_${orderId}`,
      pay_address: address,
      pay_amount: Number(pay),
      coin_type: 'usdttrc20',
      message: 'Success',
      code: 200,
    });
  });

  app.post('/api/User/get_payment_method_by_user_id', session, (req, res) => {
    res.json({
      message: 'Success',
      code: 200,
      agent_name: 'Vantora agents',
      data: AGENTS.map((a) => ({
        id: a.id, user_id: req.account.id, name: a.name, image: a.image,
        created_at: '2026-01-01 00:00:00', updated_at: '2026-01-01 00:00:00', isDeleted: '0',
      })),
    });
  });

  app.post('/api/User/addPaymentProof', session, (req, res) => {
    const b = req.body;
    const refuse = (message) => res.json({ message, Utr: '', code: 400 });
    const txn = String(b.txn_id ?? '').trim();
    if (txn === '') return refuse('Please enter the transaction id');
    if (state.deposit.usedUtrs.has(txn)) return refuse('This transaction id has already been used');
    if (!AGENTS.some((a) => a.id === String(b.agent_id ?? ''))) return refuse('No such agent');
    if (!isPicture(b.image)) return refuse('The screenshot must be a picture');
    state.deposit.usedUtrs.add(txn);
    addPurchase(req.account, { transaction_type: 'AGENT', payment: String(b.agent_id), photo: 'proof.png', utr: txn });
    res.json({ message: 'Payment proof sent to the agent', Utr: txn, code: 200 });
  });
}

// ---- test control ------------------------------------------------------------

// { methods: [...] | null, intentData: "..." | null } replace the methods list
// and the link a UPI order answers with; { purchases: true } lists every row.
function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });

  router.post('/', (req, res) => {
    const b = req.body;
    if (b.methods !== undefined) {
      if (b.methods !== null && !Array.isArray(b.methods)) return refuse(res, '"methods" must be a list or null');
      state.deposit.methods = b.methods;
    }
    if (b.intentData !== undefined) state.deposit.intentData = b.intentData === null ? null : String(b.intentData);
    ok(res, { purchases: state.deposit.purchases, orders: [...state.deposit.orders.values()] });
  });

  // { id, status: "1" | "2", amount } decides a pending proof or order row.
  router.post('/decide', (req, res) => {
    const row = state.deposit.purchases.find((r) => r.id === String(req.body.id ?? ''));
    if (!row) return refuse(res, 'No such purchase');
    const status = String(req.body.status ?? '');
    if (status !== '1' && status !== '2') return refuse(res, '"status" must be "1" or "2"');
    const error = settle(row, status, req.body.amount);
    if (error) return refuse(res, error);
    ok(res, { purchase: row });
  });

  router.post('/complete', (req, res) => {
    const order = state.deposit.orders.get(Number(req.body.order_id));
    if (!order) return refuse(res, 'No such order');
    const error = completeOrder(order);
    if (error) return refuse(res, error);
    ok(res, { order });
  });

  return router;
}

module.exports = { registerDeposit, controlRouter, dollars, wholeAmount, MAX_CUSTOM_AMOUNT, PURCHASE_KEYS };
