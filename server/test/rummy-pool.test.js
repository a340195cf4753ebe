'use strict';

/**
 * Drives pool tables directly in this process, from finding a row and checking a balance to
 * seating, dealing, elimination and payout. Tests shape a game by writing into table.totals and
 * then packing the player in turn, which adds 20 points and ends a two-player game at once. Timers
 * do the rest, so the tests poll with waitFor until the table reaches the expected state. Pushes
 * are collected in an array instead of going to a socket.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { reset, state } = require('../lib/state');
const config = require('../lib/rummy/config');
const records = require('../lib/rummy/records');
const { PoolTable, findRow, kind } = require('../lib/rummy/pool');

/**
 * Clocks a test waits for are 150 ms or less, while turnMs and robotMs are so long that no turn
 * times out and no robot moves during a test.
 */
const FAST = { waitMs: 60, turnMs: 100000, declareMs: 100, declareBackMs: 150, nextGameMs: 60, robotMs: 100000, poolRobotMs: 80 };

function account(id, wallet = '100.00') {
  return { id, name: `Player ${id}`, wallet, unutilized_wallet: wallet, winning_wallet: '0.00', bonus_wallet: '0.00', profile_pic: '' };
}

/**
 * The order matters: the shared config is put back first, and the fast clocks and the caller's
 * switches are laid over it before the table is built. Since no settings are passed, the table
 * runs on that shared config.
 */
function pool(switches = {}) {
  reset();
  config.resetSwitches();
  Object.assign(config.timing, FAST);
  Object.assign(config.switches, switches);
  const pushes = [];
  const row = findRow({ id: '11', no_of_players: '2', boot_value: '10' });
  const table = new PoolTable(row, { push: (user, event, value) => pushes.push({ user, event, value }) });
  return { table, pushes };
}

/**
 * The condition is tested before the deadline, so one that already holds returns without a pause.
 * A timeout throws with the given name, which tells which stage was not reached.
 */
async function waitFor(what, cond, ms = 3000) {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
}

test('get-table finds a pool row by id, seat count and boot as a number', () => {
  assert.equal(findRow({ id: '11', no_of_players: ' 2 ', boot_value: '10' })?.id, '11');
  assert.equal(findRow({ id: '13', no_of_players: '6', boot_value: '100.00' })?.pool_point, '201');
  for (const wrong of [{ id: '11', no_of_players: '3', boot_value: '10' }, { id: '11', no_of_players: '2', boot_value: '50' },
    { id: '99', no_of_players: '2', boot_value: '10' }, { id: '11', no_of_players: '2', boot_value: 'ten' }, {}]) {
    assert.equal(findRow(wrong), null, JSON.stringify(wrong));
  }
  const row = findRow({ id: '14', no_of_players: '2', boot_value: '500' });
  assert.equal(kind.refuseSeat(account('1', '499.99'), row), 'Insufficient Balance');
  assert.equal(kind.refuseSeat(account('1', '500.00'), row), null);
});

test('people sit as they come and robots only after the wait, never while switched off', async (t) => {
  const { table } = pool({ robots: false });
  t.after(() => table.close());
  table.seat(account('1001'));
  // 150 ms covers both the 60 ms wait and the 80 ms robot delay, so a robot that ignored the
  // switch would be seated by now.
  await new Promise((r) => setTimeout(r, 150));
  assert.equal(table.seats.length, 1);
  assert.equal(records.statusReply(table).active_game_id, '0');

  const withRobots = pool();
  t.after(() => withRobots.table.close());
  withRobots.table.seat(account('1001'));
  // Checked straight after seat() with no await between, so a robot seated at once instead of by a
  // timer would be caught here.
  assert.equal(withRobots.table.seats.length, 1);
  await waitFor('the robot', () => withRobots.table.seats.length === 2);
  assert.equal(withRobots.table.seats[1].user_type, '1');
});

test('two players start the wait clock; "wait_timer" is pushed only while its switch is on', async (t) => {
  for (const waitTimer of [true, false]) {
    const { table, pushes } = pool({ robots: false, waitTimer });
    t.after(() => table.close());
    table.seat(account('1001'));
    assert.equal(table.phase, 'idle');
    table.seat(account('1002'));
    await waitFor('the deal', () => table.game !== null);
    assert.equal(pushes.some((p) => p.event === 'wait_timer'), waitTimer);
    assert.ok(pushes.some((p) => p.user === '1001' && p.event === 'trigger'), 'the first player hears the second arrive');
  }
});

test('a set score eliminates one player and the pot of both boots lands in the last one\'s wallet', async (t) => {
  const { table } = pool({ robots: false, waitTimer: false });
  t.after(() => table.close());
  const a = account('1001');
  const b = account('1002');
  table.seat(a);
  table.seat(b);
  await waitFor('the deal', () => table.game !== null);
  // The boot of 10 leaves each wallet at the deal: 100.00 becomes 90.00. The winner later gets
  // both boots, 90.00 + 20.00 = 110.00, and the loser stays at 90.00.
  assert.equal(a.wallet, '90.00');
  assert.equal(b.wallet, '90.00');
  table.totals.set('1002', 100);
  const turn = table.game.turn;
  const other = turn === '1001' ? '1002' : '1001';
  // The player in turn packs: 20 points; with 100 already that is out at 101.
  table.totals.set(turn, 100);
  table.totals.set(other, 0);
  assert.equal(table.pack(turn, '[]').code, 200);
  assert.equal(table.game.status, 2);
  assert.ok(table.out.has(turn));
  const winner = other === '1001' ? a : b;
  const loser = other === '1001' ? b : a;
  assert.equal(winner.wallet, '110.00');
  assert.equal(loser.wallet, '90.00');
  const reply = records.statusReply(table);
  assert.equal(reply.table_users.find((u) => u.user_id === turn).total_points, '120');
  // The history keys are matched by prefix and their rows flattened into one list, so the check
  // finds the win without knowing the full key.
  const recorded = [...state.history.rows.entries()].filter(([key]) => key.startsWith('pool_rummy')).flatMap(([, rows]) => rows);
  assert.ok(recorded.some((r) => r.action === 'won' && r.winning_amount === '20.00'), JSON.stringify(recorded));
  await waitFor('a new pool', () => table.game === null || table.game.status === 1);
});

test('a pool that goes on deals only the players who are not out', async (t) => {
  const { table } = pool({ robots: false, waitTimer: false });
  t.after(() => table.close());
  // The row found is for two seats, so a copy with six replaces it to let three people sit; the
  // spread leaves the shared row unchanged.
  table.row = { ...table.row, no_of_players: '6' };
  for (const id of ['1001', '1002', '1003']) table.seat(account(id));
  await waitFor('the deal', () => table.game !== null);
  const turn = table.game.turn;
  // The first to pack goes from 95 to 115 and is out. The second packs from 0 to 20 and stays in,
  // and with one player left in the game it ends, while two remain in the pool for the next deal.
  table.totals.set(turn, 95);
  table.pack(turn, '[]');
  const second = table.game.turn;
  table.pack(second, '[]');
  assert.equal(table.game.status, 2);
  assert.ok(table.out.has(turn));
  assert.ok(!table.out.has(second));
  await waitFor('the next game', () => table.game.status === 1);
  assert.deepEqual(table.game.players.map((p) => p.user_id).sort(), ['1001', '1002', '1003'].filter((id) => id !== turn));
  assert.ok(table.seatOf(turn), 'an eliminated player stays seated');
});
