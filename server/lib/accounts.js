'use strict';

const crypto = require('node:crypto');
const fs = require('node:fs');
const path = require('node:path');
const { state, addSeeder } = require('./state');
const { AVATARS, BANNERS, WELCOME_BANNER } = require('./pictures');

// The demo accounts, their sessions and the records the account endpoints
// answer with. Key order in every record is the order the client's records
// declare, as some readers of the wire depend on it.

const USER_DATUM_KEYS = [
  'id', 'name', 'user_type', 'bank_detail', 'adhar_card', 'upi', 'password', 'mobile', 'email', 'source',
  'gender', 'profile_pic', 'referral_code', 'referred_by', 'wallet', 'unutilized_wallet', 'winning_wallet',
  'bonus_wallet', 'spin_remaining', 'fcm', 'table_id', 'poker_table_id', 'head_tail_room_id', 'rummy_table_id',
  'ander_bahar_room_id', 'dragon_tiger_room_id', 'jackpot_room_id', 'seven_up_room_id', 'rummy_pool_table_id',
  'rummy_deal_table_id', 'color_prediction_room_id', 'color_prediction_1_min_room_id',
  'color_prediction_3_min_room_id', 'car_roulette_room_id', 'animal_roulette_room_id', 'ludo_table_id',
  'red_black_id', 'baccarat_id', 'jhandi_munda_id', 'roulette_id', 'rummy_tournament_table_id', 'target_room_id',
  'ander_bahar_plus_room_id', 'golden_wheel_room_id', 'golden_wheel_star', 'game_played', 'token', 'status',
  'premium', 'app_version', 'user_category_id', 'unique_token', 'added_date', 'updated_date', 'isDeleted',
  'user_category',
];

const USER_KYC_KEYS = [
  'id', 'user_id', 'pan_no', 'pan_img', 'aadhar_no', 'aadhar_img', 'status', 'reason', 'added_date', 'updated_date',
  'isDeleted',
];

const USER_BANK_DETAIL_KEYS = [
  'id', 'user_id', 'bank_name', 'ifsc_code', 'acc_holder_name', 'acc_no', 'passbook_img', 'crypto_address',
  'crypto_wallet_type', 'crypto_qr', 'added_date', 'updated_date', 'isDeleted',
];

// `setting` of the sign-in and profile replies.
const LOGIN_SETTING_KEYS = [
  'min_redeem', 'referral_amount', 'contact_us', 'terms', 'privacy_policy', 'help_support', 'app_version',
  'app_url', 'share_text', 'dollar', 'referral_link', 'referral_id',
];

// `setting` of the settings reply.
const SETTING_KEYS = [
  'id', 'first_name', 'last_name', 'email_id', 'mobile', 'role', 'status', 'password', 'sw_password',
  'min_redeem', 'referral_amount', 'game_referral_percent', 'referral_id', 'referral_link', 'level_1', 'level_2',
  'level_3', 'level_4', 'level_5', 'contact_us', 'about_us', 'refund_policy', 'terms', 'privacy_policy',
  'help_support', 'admin_coin', 'jackpot_coin', 'jackpot_status', 'default_otp', 'game_for_private',
  'app_version', 'app_url', 'logo', 'server_key', 'sms_url', 'joining_amount', 'admin_commission', 'whats_no',
  'bonus', 'bonus_amount', 'payment_gateway', 'neokred_client_secret', 'neokred_project_id', 'upi_id', 'symbol',
  'upi_merchant_id', 'upi_secret_key', 'razor_api_key', 'razor_secret_key', 'cashfree_client_id',
  'cashfree_client_secret', 'cashfree_stage', 'paytm_mercent_id', 'paytm_mercent_key', 'payumoney_key',
  'payumoney_salt', 'share_text', 'bank_detail_field', 'adhar_card_field', 'upi_field', 'ban_states',
  'app_message', 'robot_teenpatti', 'robot_rummy', 'extra_spinner', 'ander_bahar_random', 'dragon_tiger_random',
  'jackpot_random', 'up_down_random', 'car_roulette_random', 'animal_roulette_random', 'color_prediction_random',
  'color_prediction_1_min_random', 'color_prediction_3_min_random', 'head_tail_random', 'red_black_random',
  'bacarate_random', 'jhandi_munda_random', 'roulette_random', 'ander_bahar_plus_random', 'target_random',
  'golden_wheel_random', 'created_date', 'updated_date', 'isDeleted',
];

const APP_BANNER_KEYS = ['id', 'banner', 'createdDate', 'updatedDate', 'isDeleted'];

const SEEDED_AT = '2024-05-01 10:15:00';

// Every member a string, in `keys` order; members not given are empty text.
function record(keys, values) {
  const out = {};
  for (const key of keys) out[key] = values[key] === undefined || values[key] === null ? '' : String(values[key]);
  return out;
}

// Table and room ids read "0" while the player sits at no table.
const ZERO_IDS = Object.fromEntries(
  USER_DATUM_KEYS.filter((k) => /_id$/.test(k) && k !== 'id').map((k) => [k, '0']).concat([
    ['spin_remaining', '0'], ['golden_wheel_star', '0'], ['status', '0'], ['premium', '0'], ['isDeleted', '0'],
    ['source', 'app'],
  ]),
);

// The demo accounts live in data/demo-users.json; members the file leaves out
// take the values of an account that sits at no table.
const DEMO_USERS_FILE = path.join(__dirname, '..', 'data', 'demo-users.json');

function fillAccount(a) {
  return {
    ...ZERO_IDS,
    token: '',
    fcm: '',
    app_version: '1',
    added_date: SEEDED_AT,
    updated_date: SEEDED_AT,
    kyc: [],
    bank: [],
    ...a,
    id: String(a.id),
  };
}

function demoAccounts() {
  const list = JSON.parse(fs.readFileSync(DEMO_USERS_FILE, 'utf8'));
  // Seeded accounts start signed out, whatever the file says.
  return list.map((a) => ({ ...fillAccount(a), token: '' }));
}

function demoSetting() {
  return {
    id: '1',
    first_name: 'Vantora',
    last_name: 'Admin',
    email_id: 'support@example.com',
    mobile: '9000000000',
    role: '1',
    status: '1',
    min_redeem: '100',
    referral_amount: '50',
    game_referral_percent: '5',
    referral_id: '',
    level_1: '5', level_2: '3', level_3: '2', level_4: '1', level_5: '1',
    contact_us: 'Write to support@example.com',
    about_us: 'Vantora local test server.',
    refund_policy: 'Refunds are not offered on the local test server.',
    terms: 'Local test terms.',
    privacy_policy: 'Local test privacy policy.',
    help_support: 'Help is at support@example.com',
    admin_coin: '0', jackpot_coin: '0', jackpot_status: '0', default_otp: '', game_for_private: '1',
    app_version: '16',
    logo: 'logo.png',
    joining_amount: '0', admin_commission: '5', whats_no: '9000000000', bonus: '1', bonus_amount: '50',
    payment_gateway: '1', symbol: '₹',
    share_text: 'Play with me on Vantora:',
    bank_detail_field: '1', adhar_card_field: '1', upi_field: '1', ban_states: '', app_message: '',
    robot_teenpatti: '1', robot_rummy: '1', extra_spinner: '0',
    dollar: '84.50',
    created_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0',
  };
}

// ---- passwords -------------------------------------------------------------

// Passwords are kept only as salted scrypt hashes. The demo accounts share one
// hash of VANTORA_DEMO_PASSWORD made at start; an account that registered or
// reset its password carries its own `passwordHash`, which no reply includes.
const SCRYPT_KEYLEN = 32;

function scrypt(text, salt) {
  return new Promise((resolve, reject) =>
    crypto.scrypt(String(text), salt, SCRYPT_KEYLEN, (err, key) => (err ? reject(err) : resolve(key))),
  );
}

async function hashPassword(text) {
  const salt = crypto.randomBytes(16);
  return { salt: salt.toString('hex'), hash: (await scrypt(text, salt)).toString('hex') };
}

async function hashMatches(given, stored) {
  const key = await scrypt(given, Buffer.from(stored.salt, 'hex'));
  const want = Buffer.from(stored.hash, 'hex');
  return key.length === want.length && crypto.timingSafeEqual(key, want);
}

function hashSync(text) {
  const salt = crypto.randomBytes(16);
  return { salt: salt.toString('hex'), hash: crypto.scryptSync(String(text), salt, SCRYPT_KEYLEN).toString('hex') };
}

let demoHash = hashSync(crypto.randomBytes(32).toString('hex'));
// Compared against when no account matches, so that an unknown number costs
// as much time as a wrong password.
const decoyHash = hashSync(crypto.randomBytes(32).toString('hex'));

// ---- persistence -----------------------------------------------------------

// VANTORA_USERS_FILE: the accounts are loaded from this file at start (when it
// exists) and written back after every change of the store, so that they
// survive restarts.
let usersFile = null;

function saveUsers(s = state) {
  if (!usersFile || !s.users) return;
  const tmp = `${usersFile}.${process.pid}.tmp`;
  fs.writeFileSync(tmp, JSON.stringify([...s.users.values()], null, 2) + '\n', { mode: 0o600 });
  fs.renameSync(tmp, usersFile);
}

function loadUsers(file) {
  const list = JSON.parse(fs.readFileSync(file, 'utf8'));
  if (!Array.isArray(list)) throw new Error(`${file} does not hold a list of accounts`);
  state.users = new Map(list.map((a) => fillAccount(a)).map((a) => [a.id, a]));
}

function configure({ password, usersFile: file = process.env.VANTORA_USERS_FILE }) {
  if (password) demoHash = hashSync(password);
  if (file) {
    usersFile = path.resolve(file);
    if (fs.existsSync(usersFile)) loadUsers(usersFile);
    else saveUsers();
  }
}

addSeeder((s) => {
  s.users = new Map(demoAccounts().map((a) => [a.id, a]));
  s.setting = demoSetting();
  // A reset puts the demo accounts back in the file too (it only ever runs
  // under test control).
  saveUsers(s);
});

// Whether `given` is the account's password; `account` may be null (always false).
async function checkPassword(account, given) {
  const stored = account ? account.passwordHash || demoHash : decoyHash;
  const ok = await hashMatches(String(given ?? ''), stored);
  return ok && account !== null;
}

async function setPassword(account, text) {
  account.passwordHash = await hashPassword(text);
}

function digest(text) {
  return crypto.createHash('sha256').update(String(text), 'utf8').digest();
}

function sameText(a, b) {
  const x = digest(a);
  const y = digest(b);
  return crypto.timingSafeEqual(x, y);
}

function find(idOrMobile) {
  const key = String(idOrMobile ?? '');
  if (key === '') return null;
  if (state.users.has(key)) return state.users.get(key);
  for (const account of state.users.values()) if (account.mobile !== '' && account.mobile === key) return account;
  return null;
}

function findByMobile(mobile) {
  const key = String(mobile ?? '');
  if (key === '') return null;
  for (const account of state.users.values()) if (account.mobile === key) return account;
  return null;
}

function findGuest(uniqueToken) {
  const key = String(uniqueToken ?? '');
  if (key === '') return null;
  for (const account of state.users.values()) if (account.user_type === '1' && account.unique_token === key) return account;
  return null;
}

function findByReferralCode(code) {
  const key = String(code ?? '').trim().replace(/^777-/, '').toUpperCase();
  if (key === '') return null;
  for (const account of state.users.values()) if (account.referral_code.toUpperCase() === key) return account;
  return null;
}

function now() {
  return new Date().toISOString().slice(0, 19).replace('T', ' ');
}

// A new account: the next free numeric id and a referral code of its own.
// `name` may be a function of the id (guests are named after theirs).
function createAccount(values) {
  let next = 1001;
  for (const id of state.users.keys()) if (/^\d+$/.test(id) && Number(id) >= next) next = Number(id) + 1;
  const id = String(next);
  const name = typeof values.name === 'function' ? values.name(id) : values.name;
  const account = fillAccount({
    user_type: '0',
    mobile: '',
    email: '',
    gender: 'm',
    profile_pic: AVATARS[next % AVATARS.length],
    referral_code: `${crypto.randomBytes(3).toString('hex').toUpperCase()}${id}`,
    referred_by: '',
    wallet: '0.00',
    unutilized_wallet: '0.00',
    winning_wallet: '0.00',
    bonus_wallet: '0.00',
    game_played: '0',
    added_date: now(),
    updated_date: now(),
    ...values,
    name,
    id,
  });
  state.users.set(id, account);
  return account;
}

// A new sign-in replaces the account's session token, so whoever held the old
// one is now "signed in elsewhere".
function signIn(account) {
  account.token = crypto.randomBytes(32).toString('hex');
  return account.token;
}

// The pair a post names: `user_id`, or `id` where the client sends that instead.
function pairOf(body) {
  const id = body.user_id !== undefined ? body.user_id : body.id;
  return { id, token: body.token, given: id !== undefined || body.token !== undefined };
}

function sessionOf(body) {
  const { id, token } = pairOf(body);
  const account = id === undefined ? null : state.users.get(String(id));
  if (!account || account.token === '' || token === undefined) return null;
  return sameText(token, account.token) ? account : null;
}

// Route guard for posts that act for a player: the user id and token must be
// the pair of the account's latest sign-in. A refusal is HTTP 200 with the
// endpoint's own code, as the client reads only the code.
function requireSession(code = 406, message = 'Invalid user id or token') {
  return function checkSession(req, res, next) {
    const account = sessionOf(req.body);
    if (!account) return res.json({ code, message });
    req.account = account;
    next();
  };
}

function webOrigin(ctx) {
  return `http://127.0.0.1:${ctx.ports?.web ?? 0}`;
}

function userDatum(account) {
  // The password is never sent back.
  return record(USER_DATUM_KEYS, { ...account, password: '' });
}

function appBanners() {
  return BANNERS.map((banner, i) =>
    record(APP_BANNER_KEYS, { id: String(i + 1), banner, createdDate: SEEDED_AT, updatedDate: SEEDED_AT, isDeleted: '0' }),
  );
}

function referralLink(account, ctx) {
  return `${webOrigin(ctx)}/?ref=777-${account.referral_code}`;
}

// newLogInOutputs: the sign-in and profile reply.
function loginReply(account, ctx, message) {
  const setting = state.setting;
  return {
    message,
    user_data: [userDatum(account)],
    user_kyc: account.kyc.map((k) => record(USER_KYC_KEYS, { added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', ...k })),
    user_bank_details: account.bank.map((b) =>
      record(USER_BANK_DETAIL_KEYS, { added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0', ...b }),
    ),
    avatar: [...AVATARS],
    setting: record(LOGIN_SETTING_KEYS, {
      ...setting,
      app_url: setting.app_url || `${webOrigin(ctx)}/Vantora-1.0.apk`,
      referral_link: referralLink(account, ctx),
      referral_id: account.referral_code,
    }),
    notification_image: WELCOME_BANNER,
    app_banner: appBanners(),
    code: 200,
  };
}

// UserSettingOutPuts: the settings reply.
function settingsReply(account, ctx) {
  const setting = state.setting;
  return {
    message: 'Success',
    notification_image: WELCOME_BANNER,
    app_banner: appBanners(),
    avatar: [...AVATARS],
    setting: record(SETTING_KEYS, {
      ...setting,
      app_url: setting.app_url || `${webOrigin(ctx)}/Vantora-1.0.apk`,
      referral_link: referralLink(account, ctx),
      referral_id: account.referral_code,
    }),
    code: 200,
  };
}

function walletReply(account) {
  return {
    message: 'Success',
    wallet: account.wallet,
    winning_wallet: account.winning_wallet,
    unutilized_wallet: account.unutilized_wallet,
    bonus_wallet: account.bonus_wallet,
    code: 200,
  };
}

module.exports = {
  configure,
  checkPassword,
  setPassword,
  hashPassword,
  saveUsers,
  find,
  findByMobile,
  findGuest,
  findByReferralCode,
  createAccount,
  signIn,
  pairOf,
  sessionOf,
  requireSession,
  loginReply,
  settingsReply,
  walletReply,
  USER_DATUM_KEYS,
  SETTING_KEYS,
};
