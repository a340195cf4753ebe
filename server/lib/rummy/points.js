'use strict';

const { state } = require('../state');
const accounts = require('../accounts');
const config = require('./config');
const tableList = require('./tables');
const records = require('./records');
const { Table } = require('./table');

// The points-rummy dealer: the "/rummy" namespace, its list route and how a
// get-table finds its row: by boot and seat count, or the private table the
// player created or joined with that boot.

function privateRowOf(account, boot) {
  for (const [code, t] of state.privateTables ?? new Map()) {
    if (t.seats.includes(account.id) && tableList.sameAmount(t.boot, boot)) return tableList.privateRow(code, t.boot, t.players);
  }
  return null;
}

function findRow(p, account) {
  return tableList.findRow(p.boot_value, p.no_of_players) ?? privateRowOf(account, p.boot_value);
}

function registerRoutes(app, { seated, online }) {
  app.post('/api/rummy/get_table_master', accounts.requireSession(), (req, res) => {
    const table = seated.get(req.account.id);
    if (table) {
      const seat = table.seatOf(req.account.id);
      const row = records.pick(
        ['id', 'table_id', 'user_id', 'seat_position', 'added_date', 'updated_date', 'isDeleted', 'name', 'mobile',
          'profile_pic', 'wallet', 'user_type', 'no_of_players', 'boot_value'],
        { ...seat, name: req.account.name, wallet: req.account.wallet, no_of_players: table.row.no_of_players, boot_value: table.row.boot_value },
      );
      return res.json({ message: 'You are already at a table', table_data: [row], no_of_players: table.row.no_of_players, code: 205 });
    }
    res.json({ message: 'Success', table_data: tableList.listRows(req.body.no_of_players, online), code: 200 });
  });
}

module.exports = {
  kind: {
    namespace: '/rummy', Table, findRow, registerRoutes,
    statusPath: '/api/rummy/status', notSeated: 'You are not on this table', records: records.points,
    // The set a table made without one uses, so the points clocks also follow the server's environment as before.
    settings: config.defaults,
  },
};
