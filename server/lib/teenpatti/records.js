'use strict';

/**
 * Builds the plain reply objects for a table and its current hand, reading both and changing
 * neither. status assembles the full picture from the seat, table, player and side show builders,
 * while joined sends seats alone and noTable and apiRefusal send refusals with empty lists.
 * Amounts pass through money.format and flags become "1" or "0". Which cards are revealed depends
 * on the hand's status, on whether the requester has seen, and on the side show's outcome.
 */
const money = require('../money');

// The teen patti records as the client reads them, every key in its order. Every
// value is text but the few int fields; `mobile` is always empty.

function seatRecord(table, seat) {
  return {
    id: seat.rowId, table_id: table.id, user_id: seat.user_id, seat_position: String(seat.position),
    added_date: seat.added, updated_date: seat.added, isDeleted: '0', user_type: seat.user_type,
    name: seat.name, mobile: '', profile_pic: seat.profile_pic, wallet: table.walletText(seat),
  };
}

function emptySeat(table, position) {
  return {
    id: '0', table_id: table.id, user_id: '0', seat_position: String(position), added_date: '', updated_date: '',
    isDeleted: '0', user_type: '0', name: '', mobile: '', profile_pic: '', wallet: '0.00',
  };
}

// Every seat position, a free one with user_id "0".
function tableUsers(table) {
  const out = [];
  // Counts positions, not seats, so the reply has five entries in position order, with position 3
  // at index 2 even when earlier seats are free.
  for (let p = 1; p <= 5; p++) {
    const seat = table.seats.find((s) => s.position === p);
    out.push(seat ? seatRecord(table, seat) : emptySeat(table, p));
  }
  return out;
}

function tableDetail(table) {
  const { boot, maxBlind, chaalLimit, potLimit } = table.limits;
  // Only a private table carries its id as the code to join by; for a public or custom one
  // private_value is "0" and code is empty.
  return {
    id: table.id, boot_value: money.format(boot), no_of_players: '5', maximum_blind: money.format(maxBlind),
    chaal_limit: money.format(chaalLimit), pot_limit: money.format(potLimit),
    private_value: table.kind === 'private' ? '1' : '0', code: table.kind === 'private' ? table.id : '',
    added_date: table.createdAt, updated_date: table.createdAt, isDeleted: '0',
  };
}

function cardsOf(player, shown) {
  return shown ? player.cards : ['', '', ''];
}

function gameUser(table, h, p) {
  // Cards stay blank here until status 2, even the requester's own, which status sends separately
  // in `cards`. While the hand runs, updated_date falls back to its start.
  const [card1, card2, card3] = cardsOf(p, h.status === 2);
  return {
    id: p.rowId, game_id: h.id, user_id: p.user_id, card1, card2, card3, packed: p.packed ? '1' : '0', seen: p.seen ? '1' : '0',
    added_date: h.started, updated_date: h.ended ?? h.started, name: p.name, mobile: '', profile_pic: p.profile_pic,
    wallet: table.walletText(p.seat),
  };
}

/**
 * Unlike gameUser this fills in the cards unconditionally, so the caller must first decide that
 * the requester may see them.
 */
function slideCard(h, p) {
  const [card1, card2, card3] = p.cards;
  return {
    id: p.rowId, game_id: h.id, user_id: p.user_id, card1, card2, card3, packed: p.packed ? '1' : '0', seen: p.seen ? '1' : '0',
    added_date: h.started, updated_date: h.ended ?? h.started, name: p.name,
  };
}

function slideItem(s) {
  return {
    id: s.id, user_id: s.user_id, prev_id: s.prev_id, game_id: s.game_id, status: s.status,
    added_date: s.added, updated_date: s.updated, name: s.name,
  };
}

// The status reply for `userId`: own cards once seen, an accepted side show's
// cards to its two players only, everybody's cards once the hand is over.
function status(table, userId, message = 'Success', code = 200) {
  const h = table.hand;
  // Null without a hand, and also for someone at the table who is not among the hand's players;
  // such a requester gets no cards and the blind amount.
  const me = h ? h.players.find((p) => p.user_id === String(userId)) : null;
  // The pending request, or else the hand's latest.
  const slide = h ? (h.pending ?? h.slides[h.slides.length - 1] ?? null) : null;
  // Follows the one slide chosen above, so once a newer request takes its place, the cards of an
  // earlier accepted one are no longer sent.
  const sideShown = slide && slide.status === '1' && (slide.user_id === String(userId) || slide.prev_id === String(userId));
  // Called only when sideShown is truthy, which implies a hand, so h is never null here.
  const by = (id) => h.players.find((p) => p.user_id === id);
  // Before any hand the boot stands in for the stake. With a stake of 1000 hundredths,
  // table_amount is 1000 for a blind player and 2000 for one who has seen.
  const stake = h ? h.stake : table.limits.boot;
  return {
    table_users: tableUsers(table),
    table_detail: tableDetail(table),
    active_game_id: h ? h.id : '0',
    game_status: h ? h.status : 0,
    table_amount: money.format(me && me.seen ? stake * 2 : stake),
    game_log: h ? h.log.map((e) => ({ ...e })) : [],
    all_users: [...table.seats].sort((a, b) => a.position - b.position).map((s) => seatRecord(table, s)),
    game_users: h ? h.players.map((p) => gameUser(table, h, p)) : [],
    chaal: h && h.status === 1 ? h.players[h.turn].user_id : '',
    game_amount: money.format(h ? h.pot : 0),
    cards: me && me.seen ? [{ card1: me.cards[0], card2: me.cards[1], card3: me.cards[2] }] : [],
    slide_show: slide ? [slideItem(slide)] : [],
    slide_show_from_cards: sideShown ? [slideCard(h, by(slide.user_id))] : [],
    slide_show_to_cards: sideShown ? [slideCard(h, by(slide.prev_id))] : [],
    game_gifts: [],
    message,
    winner_user_id: h && h.status === 2 ? h.winner : '',
    code,
  };
}

/**
 * One object shared by all noTable replies, hence frozen. It has the same keys as tableDetail, so
 * a key added there belongs here too.
 */
const NO_DETAIL = Object.freeze({
  id: '', boot_value: '', no_of_players: '', maximum_blind: '', chaal_limit: '', pot_limit: '', private_value: '', code: '',
  added_date: '', updated_date: '', isDeleted: '',
});

// What a bad session or a player who sits nowhere gets: no seats, so the client goes home.
function noTable(message, code) {
  return {
    table_users: [], table_detail: NO_DETAIL, active_game_id: '0', game_status: 0, table_amount: '0.00', game_log: [],
    all_users: [], game_users: [], chaal: '', game_amount: '0.00', cards: [], slide_show: [], slide_show_from_cards: [],
    slide_show_to_cards: [], game_gifts: [], message, winner_user_id: '', code,
  };
}

// The "get-table" reply: the player's own seat first, then the others.
function joined(table, userId) {
  // If the user has no seat, filter(Boolean) below drops the empty entry and the others are still
  // listed. The sort works on a copy, leaving table.seats in its own order.
  const own = table.seatOf(userId);
  const others = [...table.seats].filter((s) => s !== own).sort((a, b) => a.position - b.position);
  return { message: 'Success', table_data: [own, ...others].filter(Boolean).map((s) => seatRecord(table, s)), code: 200 };
}

/**
 * Keeps the keys of joined with an empty table_data, so the client reads a refusal and a success
 * the same way.
 */
function apiRefusal(message, code = 406) {
  return { message, table_data: [], code };
}

module.exports = { seatRecord, tableUsers, tableDetail, status, noTable, joined, apiRefusal };
