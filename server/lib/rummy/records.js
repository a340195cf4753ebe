'use strict';

// The records the points table answers with, keys in the order the client's
// records declare them. Ids, amounts and flags are text.

const TABLE_USER_KEYS = [
  'id', 'table_id', 'user_id', 'seat_position', 'added_date', 'updated_date', 'isDeleted', 'name', 'mobile',
  'total_points', 'profile_pic', 'wallet', 'user_type', 'no_of_players',
];
const TABLE_KEYS = [
  'id', 'table_id', 'user_id', 'seat_position', 'added_date', 'updated_date', 'isDeleted', 'name', 'mobile',
  'profile_pic', 'wallet', 'user_type', 'no_of_players',
];
const LAST_CARD_KEYS = ['id', 'game_id', 'user_id', 'card', 'packed', 'is_drop_card', 'added_date', 'updated_date', 'isDeleted'];

function pick(keys, values) {
  const out = {};
  for (const k of keys) out[k] = values[k] === undefined || values[k] === null ? '' : String(values[k]);
  return out;
}

function seatValues(table, seat) {
  const wallet = seat.account ? seat.account.wallet : seat.wallet;
  return {
    ...seat,
    name: seat.account ? seat.account.name : seat.name,
    profile_pic: seat.account ? seat.account.profile_pic : seat.profile_pic,
    wallet,
    total_points: String(table.totals.get(seat.user_id) ?? 0),
    no_of_players: table.row.no_of_players,
  };
}

// "get-table" and "leave-table" replies.
function socketResponse(table, message = 'Success', code = 200) {
  return {
    message,
    table_data: table ? table.seats.map((s) => pick(TABLE_KEYS, seatValues(table, s))) : [],
    code,
  };
}

function gameUser(table, p, withCards) {
  const g = table.game;
  const out = {
    user_id: p.user_id,
    packed: p.packed ? '1' : '0',
    name: p.seat.account ? p.seat.account.name : p.seat.name,
    win: g.status === 2 ? p.win ?? '0.00' : '0.00',
    result: g.status !== 2 ? '' : p.user_id === g.winner ? 'Won' : p.packed ? 'Dropped' : 'Lost',
    score: String(p.score ?? 0),
    total: String(table.totals.get(p.user_id) ?? 0),
    profile_pic: p.seat.account ? p.seat.account.profile_pic : p.seat.profile_pic,
  };
  if (withCards) {
    const groups = p.groups && p.groups.flat().length === p.hand.length ? p.groups : [p.hand];
    out.cards = groups.filter((gr) => gr.length > 0).map((gr) => ({ card_group: '0', cards: gr.slice() }));
  }
  return out;
}

// The status reply: the table state, and the results once the game is over.
function statusReply(table) {
  const g = table.game;
  const seats = table.seats.map((s) => pick(TABLE_USER_KEYS, seatValues(table, s)));
  const running = g !== null && (g.status === 1 || g.status === 2);
  const detail = {
    id: table.id,
    boot_value: table.row.boot_value,
    no_of_players: table.row.no_of_players,
    maximum_blind: '0',
    chaal_limit: '0',
    pot_limit: '0',
    private_value: '0',
    code: '',
    added_date: table.createdAt,
    updated_date: table.createdAt,
    isDeleted: '0',
  };
  const finished = running && g.status === 2;
  return {
    table_users: seats,
    table_detail: detail,
    active_game_id: running ? g.id : '0',
    game_status: running ? g.status : 0,
    table_amount: table.row.boot_value,
    points: [],
    game_log: [],
    all_users: seats,
    declare: running ? g.declare : false,
    declare_user_id: running ? g.declareUserId : '',
    game_users: running ? g.players.map((p) => gameUser(table, p, false)) : [],
    chaal: running && !finished ? g.turn : '',
    game_amount: '0',
    last_card: pick(LAST_CARD_KEYS, running && g.lastCard ? g.lastCard : {}),
    discarded_card: [],
    cut_point: 0,
    round: 0,
    drop_card: running ? g.open.map((card) => ({ card })) : [],
    joker: running ? g.joker : '',
    message: 'Success',
    game_users_cards: finished ? g.players.map((p) => ({ user: gameUser(table, p, true) })) : [],
    winner_user_id: finished ? g.winner : '',
    code: 200,
  };
}

// An empty seat as the clients read one: user id "0" at its seat position.
function freeSeatRows(table) {
  const taken = new Set(table.seats.map((s) => String(s.seat_position)));
  const rows = [];
  for (let n = 1; n <= table.seatCount; n++) {
    if (!taken.has(String(n))) rows.push(pick(TABLE_USER_KEYS, { user_id: '0', seat_position: n, table_id: table.id, isDeleted: '0', total_points: 0, no_of_players: table.row.no_of_players }));
  }
  return rows;
}

// A kind's records: the shared replies, with the kind's own fields added to the
// status reply's table detail (`detail(table)`) where its tables differ, and,
// for a kind whose seats free up (`freeSeats`), a row for every empty seat so
// that a player who left is no longer shown there.
function builder({ detail, freeSeats = false } = {}) {
  return {
    socketResponse,
    statusReply(table) {
      const reply = statusReply(table);
      if (detail) Object.assign(reply.table_detail, detail(table));
      if (freeSeats) {
        const rows = reply.table_users.concat(freeSeatRows(table)).sort((a, b) => Number(a.seat_position) - Number(b.seat_position));
        reply.table_users = rows;
        reply.all_users = rows;
      }
      return reply;
    },
  };
}

const points = builder();

module.exports = { socketResponse, statusReply, builder, points, pick, TABLE_USER_KEYS };
