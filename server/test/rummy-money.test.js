'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { Table } = require('../lib/rummy/table');
const tableList = require('../lib/rummy/tables');
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const { reset } = require('../lib/state');

// A finished game settled by hand: the seats' scores are set, so only the money rule runs.
function settled(pointValue, scores, accounts) {
  reset();
  const row = { ...tableList.ROWS.find((r) => r.point_value === pointValue && r.no_of_players === '2'), no_of_players: String(scores.length) };
  const table = new Table(row, { push: () => {}, random: () => 0 });
  const players = scores.map((score, i) => {
    const id = String(1001 + i);
    const seat = { user_id: id, wallet: '0.00' };
    if (accounts[i]) seat.account = { id, ...accounts[i] };
    return { user_id: id, seat, score, packed: true, hand: [] };
  });
  table.game = { id: 77, players, joker: null };
  table.settle('1001');
  return players;
}

test('a points result moves exact hundredths through the ledger and never below zero', () => {
  const rich = { wallet: '10.00', unutilized_wallet: '1.00', winning_wallet: '9.00', bonus_wallet: '0.00' };
  const poor = { wallet: '0.30', unutilized_wallet: '0.10', winning_wallet: '0.00', bonus_wallet: '0.20' };
  // 0.05 a point: 37 points is 1.85 (a float sum gives 1.8500000000000003).
  const [winner, loser, robot] = settled('0.05', [0, 37, 20], [rich, poor, null]);
  assert.deepEqual([winner.win, loser.win, robot.win], ['2.85', '-1.85', '-1.00']);
  assert.equal(winner.seat.account.winning_wallet, '11.85');
  assert.equal(winner.seat.account.wallet, '12.85');
  // The loser held only 0.30 of the 1.85: the unutilized part first, then the bonus, and the table stops at zero.
  assert.equal(loser.seat.account.wallet, '0.00');
  assert.deepEqual(ledger.movementsOf('1002').map((m) => [m.balance, m.amount, m.source]),
    [['unutilized_wallet', '-0.10', 'point_rummy'], ['bonus_wallet', '-0.20', 'point_rummy']]);
  assert.equal(robot.seat.wallet, '-1.00', 'a robot keeps its seat wallet');
  assert.equal(history.rowsOf('point_rummy', '1001')[0].user_amount, '2.85');
});
