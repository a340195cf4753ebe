'use strict';

const { state, addSeeder } = require('./state');
const accounts = require('./accounts');
const money = require('./money');

// The players' game histories: one list per (kind, user), newest first. The
// dealers and houses call record() when a game or bet settles; the history
// routes answer each kind's path with its list under the record's own key and
// entry fields, spelled as the client's records spell them. A kind is the
// lobby's name of the game ("andar_bahar", "point_rummy", "three_dice").

const AB = ['id', 'ander_baher_id', 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'added_date', 'room_id'];
const WALLET_SPLIT = ['minus_unutilized_wallet', 'minus_winning_wallet', 'minus_bonus_wallet'];
const betGame = (idField) => [
  'id', idField, 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', ...WALLET_SPLIT, 'added_date', 'room_id',
];
const SEVEN = ['id', 'seven_up_id', 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'added_date', 'room_id'];
const HEAD_TAIL = ['id', 'head_tail_id', 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'added_date', 'room_id'];
const COLOR = [
  'id', 'color_prediction_id', 'user_id', 'bet', 'amount', 'winning_amount', 'win_amount', 'user_amount', 'comission_amount',
  ...WALLET_SPLIT, 'added_date', 'room_id',
];
const JHANDI = [
  'id', 'jhandi_munda_id', 'user_id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', ...WALLET_SPLIT, 'added_date',
];
const NODE_BET = ['id', 'bet', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'added_date', 'room_id'];
const RUMMY = ['game_id', 'user_id', 'action', 'amount', 'user_amount', 'comission_amount', 'added_date'];
const POOL = ['game_id', 'user_id', 'action', 'amount', 'user_amount', 'winning_amount', 'commission_amount', 'added_date'];
const TEEN_PATTI = ['game_id', 'invest', 'winning_amount', 'admin_commission', 'added_date', 'table_type'];
const AVIATOR = [
  'id', 'dragon_tiger_id', 'user_id', 'bet', 'bet_status', 'amount', 'winning_amount', 'user_amount', 'comission_amount', 'added_date',
  'status', 'name', 'avatar',
];

// host: "admin" answers form posts, "socket" JSON posts with ISO dates. list: the
// reply's list key; minRedeem: whether the reply carries MinRedeem; noMessage:
// the aviator reply has no message.
const KINDS = {
  andar_bahar: { host: 'admin', path: '/api/User/wallet_history', list: 'GameLog', fields: AB, minRedeem: true },
  andar_bahar_plus: { host: 'admin', path: '/api/User/wallet_history_andar_bahar_plus', list: 'GameLog', fields: AB, minRedeem: true },
  dragon_tiger: { host: 'admin', path: '/api/User/wallet_history_dragon', list: 'GameLog', fields: betGame('dragon_tiger_id'), minRedeem: true },
  bacarate: { host: 'admin', path: '/api/User/wallet_history_baccarat', list: 'GameLog', fields: betGame('baccarat_id'), minRedeem: true },
  red_vs_black: { host: 'admin', path: '/api/User/wallet_history_red_black', list: 'GameLog', fields: betGame('baccarat_id'), minRedeem: true },
  seven_up_down: { host: 'admin', path: '/api/User/wallet_history_seven_up', list: 'GameLog', fields: SEVEN, minRedeem: true },
  head_tails: { host: 'admin', path: '/api/User/wallet_history_head_tail', list: 'GameLog', fields: HEAD_TAIL, minRedeem: true },
  jhandi_munda: { host: 'admin', path: '/api/User/jhandiMunda_gamelog_history', list: 'JhandiMundalog', fields: JHANDI },
  roulette: { host: 'admin', path: '/api/User/wallet_history_roulette', list: 'GameLog', fields: betGame('roulette_id'), minRedeem: true },
  animal_roulette: { host: 'admin', path: '/api/User/wallet_history_animal_roulette', list: 'GameLog', fields: betGame('animal_roulette_id'), minRedeem: true },
  car_roulette: { host: 'admin', path: '/api/User/wallet_history_car_roulette', list: 'GameLog', fields: AB, minRedeem: true },
  // Both colour-prediction screens share this one list.
  color_prediction: { host: 'admin', path: '/api/User/wallet_history_color_prediction', list: 'GameLog', fields: COLOR, minRedeem: true },
  Aviator: { host: 'admin', path: '/api/User/aviator_myHistory', list: 'game_data', fields: AVIATOR, noMessage: true },
  slot: { host: 'admin', path: '/api/User/wallet_history_slot', list: 'GameLog', fields: COLOR, minRedeem: true },
  teen_patti: { host: 'admin', path: '/api/User/teenpatti_gamelog_history', list: 'TeenPattiGameLog', fields: TEEN_PATTI },
  jackpot_teen_patti: { host: 'admin', path: '/api/User/wallet_history_jackpot', list: 'GameLog', fields: betGame('baccarat_id'), minRedeem: true },
  poker: { host: 'admin', path: '/api/User/poker_gamelog_history', list: 'Pokerlog', fields: RUMMY },
  point_rummy: { host: 'admin', path: '/api/User/rummy_gamelog_history', list: 'RummyGameLog', fields: RUMMY },
  ludo_old: { host: 'admin', path: '/api/LudoOld/gamelog_history', list: 'LudoGameLog', fields: RUMMY },
  pool_rummy: { host: 'admin', path: '/api/User/wallet_history_rummy_pool', list: 'GameLog', fields: POOL, minRedeem: true },
  deal_rummy: { host: 'admin', path: '/api/User/wallet_history_rummy_deal', list: 'GameLog', fields: POOL, minRedeem: true },
  three_dice: { host: 'socket', path: '/api/threeDice/wallet_history', list: 'ThreeDicelog', fields: NODE_BET, minRedeem: true },
  triple_fun: { host: 'socket', path: '/api/trippleFun/wallet_history', list: 'ThreeDicelog', fields: NODE_BET, minRedeem: true },
  fun_target: { host: 'socket', path: '/api/funTarget/wallet_history', list: 'ThreeDicelog', fields: NODE_BET, minRedeem: true },
};

// The per-game id field of each bet entry ("ander_baher_id", "roulette_id", ...).
function gameIdField(fields) {
  return fields[1] !== 'user_id' && fields[1].endsWith('_id') ? fields[1] : null;
}

const pad = (n) => String(n).padStart(2, '0');

// "yyyy-MM-dd HH:mm:ss" as the admin host writes it (in UTC, like every other date of this server).
function adminDate(date) {
  return `${date.getUTCFullYear()}-${pad(date.getUTCMonth() + 1)}-${pad(date.getUTCDate())} ` +
    `${pad(date.getUTCHours())}:${pad(date.getUTCMinutes())}:${pad(date.getUTCSeconds())}`;
}

function keyOf(kind, userId) {
  return `${kind} ${userId}`;
}

function listOf(kind, userId) {
  const key = keyOf(kind, userId);
  if (!state.history.rows.has(key)) state.history.rows.set(key, []);
  return state.history.rows.get(key);
}

// Adds one settled game or bet to the front of the user's list of that kind. The
// entry gives what it knows; the rest is filled in: a row id, the user, the date
// (now, in the host's own form) and "0.00" for an amount left out.
function record(kind, userId, entry = {}) {
  const spec = KINDS[kind];
  if (!spec) throw new Error(`no history kind "${kind}"`);
  const row = {};
  const id = String(state.history.nextId++);
  const idField = gameIdField(spec.fields);
  for (const field of spec.fields) {
    if (entry[field] !== undefined) row[field] = entry[field];
    // A house names its round by round_id; each game's list calls it by its own key.
    else if (field === idField && entry.round_id !== undefined) row[field] = String(entry.round_id);
    else if (field === 'id') row.id = id;
    else if (field === 'user_id') row.user_id = String(userId);
    else if (field === 'added_date') row.added_date = spec.host === 'socket' ? new Date().toISOString() : adminDate(new Date());
    else if (field === idField) row[field] = id;
    else if (/amount|commission|comission|invest|minus_/.test(field)) row[field] = '0.00';
    else row[field] = '';
  }
  listOf(kind, userId).unshift(row);
  return row;
}

// ---- seed rows -------------------------------------------------------------------

// A few rows of every kind for each demo account, on fixed dates a day apart,
// so that every tab of the panel has something of its own to show.
function seedRows(s, userId) {
  const base = Date.UTC(2026, 11, 20, 9, 30, 0);
  for (const [kind, spec] of Object.entries(KINDS)) {
    const rows = [];
    for (let k = 0; k < 3; k++) {
      const when = new Date(base - k * 86400000 - k * 3600000 * 5);
      const cents = 1000 * (k + 1);
      const stake = money.format(cents);
      const won = k % 2 === 0;
      const row = {};
      for (const field of spec.fields) row[field] = '';
      // A win pays twice the stake less a tenth of the stake in commission.
      Object.assign(row, {
        id: String(900 + k),
        user_id: userId,
        bet: String(k % 3),
        amount: stake,
        winning_amount: won ? money.format(2 * cents) : '0.00',
        user_amount: won ? money.format((cents * 19) / 10) : money.format(-cents),
        comission_amount: won ? money.format(cents / 10) : '0.00',
        room_id: '1',
      });
      const idField = gameIdField(spec.fields);
      if (idField) row[idField] = String(5000 + k);
      for (const field of WALLET_SPLIT) if (spec.fields.includes(field)) row[field] = field === 'minus_unutilized_wallet' ? stake : '0.00';
      if (spec.fields.includes('win_amount')) row.win_amount = row.winning_amount;
      if (spec.fields.includes('game_id')) {
        // Rummy rows: the points in amount and no commission, as the local dealer records them.
        Object.assign(row, { game_id: String(7100 + k), action: won ? 'won' : 'lost', amount: String(20 + k * 15), comission_amount: '0.00' });
        if (spec.fields.includes('commission_amount')) row.commission_amount = '0.00';
      }
      if (kind === 'teen_patti') Object.assign(row, { invest: stake, admin_commission: row.comission_amount, table_type: '0' });
      if (kind === 'Aviator') Object.assign(row, { bet_status: won ? '1' : '0', status: '1', name: '', avatar: '' });
      row.added_date = spec.host === 'socket'
        // The socket host writes ISO text: one row in UTC, the others with an offset.
        ? (k === 1 ? isoWithOffset(when, 120) : when.toISOString().replace('.000', ''))
        : adminDate(when);
      const out = {};
      for (const field of spec.fields) out[field] = row[field];
      rows.push(out);
    }
    s.history.rows.set(keyOf(kind, userId), rows);
  }
}

function isoWithOffset(date, minutes) {
  const local = new Date(date.getTime() + minutes * 60000);
  const sign = minutes < 0 ? '-' : '+';
  const abs = Math.abs(minutes);
  return `${local.toISOString().slice(0, 19)}${sign}${pad(Math.floor(abs / 60))}:${pad(abs % 60)}`;
}

addSeeder((s) => {
  s.history = { rows: new Map(), switches: new Map(), nextId: 1 };
  for (const id of s.users.keys()) seedRows(s, id);
});

// ---- routes ------------------------------------------------------------------------

function reply(kind, userId) {
  const spec = KINDS[kind];
  const sw = state.history.switches.get(keyOf(kind, userId)) ?? {};
  const rows = listOf(kind, userId);
  const out = {};
  if (!sw.omitList) {
    if (sw.asGameLog) {
      // An empty list under the socket host's own key, the rows under the other.
      out.ThreeDicelog = [];
      out.GameLog = rows;
    } else out[spec.list] = rows;
  }
  if (spec.minRedeem) out.MinRedeem = state.setting.min_redeem ?? '';
  if (!spec.noMessage) out.message = sw.code !== undefined && sw.code !== 200 ? 'No Data Found' : 'Success';
  out.code = sw.code ?? 200;
  return out;
}

function register(app, host) {
  for (const [kind, spec] of Object.entries(KINDS)) {
    if (spec.host !== host) continue;
    app.post(spec.path, accounts.requireSession(), (req, res) => res.json(reply(kind, req.account.id)));
  }
}

// Test control: { user, kind, rows?, code?, omitList?, asGameLog? }. rows replaces
// the user's list of that kind as given (null entries, missing fields, numbers and
// bad dates included); code answers with that code; omitList leaves the list key
// out; asGameLog (socket kinds) sends an empty ThreeDicelog and the rows as GameLog.
function control(body) {
  const user = String(body.user ?? '');
  const kind = String(body.kind ?? '');
  if (!KINDS[kind]) return `"kind" must be one of ${Object.keys(KINDS).join(', ')}`;
  if (!state.users.has(user)) return `no account "${user}"`;
  if (body.rows !== undefined) {
    if (!Array.isArray(body.rows)) return '"rows" must be a list';
    state.history.rows.set(keyOf(kind, user), structuredClone(body.rows));
  }
  const sw = { ...(state.history.switches.get(keyOf(kind, user)) ?? {}) };
  if (body.code !== undefined) {
    if (body.code !== null && !Number.isInteger(body.code)) return '"code" must be a whole number';
    if (body.code === null) delete sw.code;
    else sw.code = body.code;
  }
  if (body.omitList !== undefined) sw.omitList = body.omitList === true;
  if (body.asGameLog !== undefined) sw.asGameLog = body.asGameLog === true;
  state.history.switches.set(keyOf(kind, user), sw);
  return null;
}

function rowsOf(kind, userId) {
  return listOf(kind, userId);
}

module.exports = { record, register, control, reply, rowsOf, KINDS, adminDate };
