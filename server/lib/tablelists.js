'use strict';

/**
 * Serves the ludo boot list and keeps private rummy tables that players create and join by a
 * six-digit code. The three routes run behind accounts.requireSession(), and the two rummy ones
 * take the player from req.account. Creating stores a table in state.privateTables under a fresh
 * code; joining finds it there by that code and appends the account id to its seats. Refusals
 * travel as a code and message in the JSON body.
 */
const crypto = require('node:crypto');
const { state, addSeeder } = require('./state');
const accounts = require('./accounts');

// Table lists other than the points and pool lists (which the rummy dealers serve
// with their tables) and private points tables. Private tables are kept by their
// share code; whoever creates or joins one is remembered as seated there.

const SEEDED_AT = '2026-01-01 00:00:00';

const LUDO_TABLES = [['21', '10.00'], ['22', '50.00'], ['23', '100.00']];

addSeeder((s) => {
  s.privateTables = new Map();
});

/**
 * Only the text "6" gives six players; a number 6, a missing field or any other value falls back
 * to "2".
 */
function players(body) {
  return body.no_of_players === '6' ? '6' : '2';
}

function newCode() {
  for (;;) {
    // The upper bound is exclusive, so codes run from 100000 to 999999: no leading zero is lost in
    // Number(code), and join_table's six-digit pattern matches each one.
    const code = String(crypto.randomInt(100000, 1000000));
    if (!state.privateTables.has(code)) return code;
  }
}

/**
 * The account must already be in table.seats, since its index gives the position: the second id in
 * the list has index 1 and gets seat "2".
 */
function seatOf(account, table, code) {
  return {
    id: String(table.seats.indexOf(account.id) + 1), table_id: code, user_id: account.id,
    seat_position: String(table.seats.indexOf(account.id) + 1), added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0',
    name: account.name, mobile: '', profile_pic: account.profile_pic, wallet: account.wallet, user_type: '0',
    no_of_players: table.players, boot_value: table.boot,
  };
}

function registerTableLists(app) {
  app.post('/api/ludo/get_table_master', accounts.requireSession(), (req, res) => {
    res.json({
      message: 'Success',
      table_data: LUDO_TABLES.map(([id, boot]) => ({
        id, point_value: '0', boot_value: boot, added_date: SEEDED_AT, updated_date: SEEDED_AT, isDeleted: '0',
        online_members: '0', no_of_players: players(req.body),
      })),
      code: 200,
    });
  });

  // The boot must be a whole number from 1 to the creator's wallet.
  app.post('/api/rummy/get_private_table', accounts.requireSession(), (req, res) => {
    const text = String(req.body.boot_value ?? '');
    // Text that is not one to nine digits becomes NaN, which fails every comparison, so the
    // negated test below refuses it along with "0".
    const boot = /^\d{1,9}$/.test(text) ? Number(text) : NaN;
    const wallet = Number(req.account.wallet);
    if (!(boot >= 1)) return res.json({ code: 406, message: 'The boot value must be a whole number of at least 1' });
    if (!(boot <= wallet)) return res.json({ code: 406, message: 'The boot value cannot be more than your wallet' });
    const code = newCode();
    const table = { boot: boot.toFixed(2), players: '2', seats: [req.account.id], creator: req.account.id };
    state.privateTables.set(code, table);
    res.json({ message: 'Success', table_id: Number(code), table_data: [seatOf(req.account, table, code)], table_code: code, code: 200 });
  });

  app.post('/api/rummy/join_table', accounts.requireSession(), (req, res) => {
    const code = String(req.body.table_id ?? '').trim();
    const table = /^\d{6}$/.test(code) ? state.privateTables.get(code) : undefined;
    if (!table) return res.json({ code: 404, message: 'There is no table with this code' });
    // Tested before the full check, so a player seated at a full table gets 406 and not 403.
    if (table.seats.includes(req.account.id)) return res.json({ code: 406, message: 'You are already at this table' });
    if (table.seats.length >= Number(table.players)) return res.json({ code: 403, message: 'This table is full' });
    if (Number(req.account.wallet) < Number(table.boot)) return res.json({ code: 402, message: 'Insufficient Balance' });
    // The push comes before seatOf, which needs the id in the list. No await separates it from the
    // checks above, so two joins cannot both take the last seat.
    table.seats.push(req.account.id);
    res.json({ message: 'Success', table_data: [seatOf(req.account, table, code)], code: 200 });
  });
}

module.exports = { registerTableLists };
