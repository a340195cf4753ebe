'use strict';

/**
 * Checks that the settings of one table kind do not leak into another, at two levels. The first
 * test runs the server as a child process and changes clocks through its control routes; its
 * subtests share that server and run in order, so later ones rely on the reset made earlier. The
 * other two tests build tables in this process, where the config is shared state, so each begins
 * with reset() and resetSwitches() and closes its tables at the end.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { spawn } = require('node:child_process');
const path = require('node:path');
const crypto = require('node:crypto');
const { reset } = require('../lib/state');
const config = require('../lib/rummy/config');
const records = require('../lib/rummy/records');
const pool = require('../lib/rummy/pool');
const { Table } = require('../lib/rummy/table');
const tableList = require('../lib/rummy/tables');

// The table kinds side by side: each has its own clocks and switches, its own
// status records, and the kinds still to come refuse plainly.

const KEY = crypto.randomBytes(64).toString('hex');

/**
 * The overrides come after the process.env spread, so they win over whatever the caller's shell
 * has set. The 100 ms wait that the checks below compare against is passed in here.
 */
function startServer() {
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: {
      ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '',
      VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '', VANTORA_RUMMY_WAIT_MS: '100',
    },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  // Output can arrive in pieces, so chunks are gathered until a newline completes the first line,
  // which is JSON holding the admin port. An exit before that rejects instead of leaving the test
  // hanging; once the promise has resolved, the exit caused by kill() changes nothing.
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (d) => {
      out += d;
      if (out.includes('\n')) resolve({ child, admin: `http://127.0.0.1:${JSON.parse(out.split('\n')[0]).admin}` });
    });
    child.on('exit', () => reject(new Error('server exited')));
  });
}

async function post(base, route, body) {
  const res = await fetch(base + route, {
    method: 'POST',
    headers: { Token: KEY, 'content-type': 'application/json' },
    body: JSON.stringify(body),
  });
  return res.json();
}

const account = (id) => ({ id, name: `Player ${id}`, wallet: '100.00', unutilized_wallet: '100.00', winning_wallet: '0.00', bonus_wallet: '0.00', profile_pic: '' });

test('control switches belong to one kind; kinds still to come refuse plainly', async (t) => {
  const { child, admin } = await startServer();
  t.after(() => child.kill());
  // Sets and reads in one call: with set left out it posts an empty object and just returns the
  // clocks as they stand. JSON.stringify drops an undefined variant, so that request names no
  // kind.
  const timing = async (variant, set = {}) => (await post(admin, '/__control/rummy/timing', { variant, set })).timing;

  await t.test('a clock set for one kind leaves the other kind\'s clocks alone', async () => {
    assert.equal((await timing('pool', { waitMs: 1234, poolRobotMs: 50 })).waitMs, 1234);
    assert.equal((await timing(undefined)).waitMs, 100);
    assert.equal((await timing('points', { waitMs: 70 })).waitMs, 70);
    assert.deepEqual([(await timing('pool')).waitMs, (await timing('pool')).poolRobotMs], [1234, 50]);
  });

  await t.test('a reset puts every kind\'s clocks back', async () => {
    await post(admin, '/__control/reset', {});
    // Pool was at 1234 and points at 70, so 100 for both shows them going back to the wait given
    // in the child's environment.
    assert.equal((await timing('pool')).waitMs, 100);
    assert.equal((await timing('points')).waitMs, 100);
  });

  await t.test('the tournament kind has its own clocks and switches', async () => {
    assert.equal((await timing('tournament', { waitMs: 555 })).waitMs, 555);
    assert.equal((await timing('deals')).waitMs, 100);
    const clock = await post(admin, '/__control/rummy/clock', { variant: 'tournament', deals: 3, roundGapMs: 10 });
    assert.deepEqual([clock.code, clock.clock.deals, clock.clock.roundGapMs], [200, 3, 10]);
    assert.equal((await post(admin, '/__control/rummy/clock', { variant: 'tournament', rounds: 9 })).code, 400);
    assert.equal((await post(admin, '/__control/rummy/clock', { variant: 'deals', deals: 3 })).code, 404);
  });

  await t.test('the deals kind has its own clocks and its status refuses a player who is not seated', async () => {
    assert.equal((await timing('deals', { waitMs: 4321, dealsNextMs: 900 })).waitMs, 4321);
    assert.equal((await timing('pool')).waitMs, 100);
    assert.equal((await post(admin, '/api/RummyDeal/status', {})).code, 403);
  });

  await t.test('an unknown variant names the known ones', async () => {
    const reply = await post(admin, '/__control/rummy/timing', { variant: 'rummy500', set: {} });
    assert.equal(reply.code, 400);
    assert.match(reply.message, /points, pool, deals, tournament/);
  });
});

test('a table follows its own kind\'s switches, not the shared defaults', async (t) => {
  reset();
  config.resetSwitches();
  const own = config.createSettings();
  Object.assign(own.timing, { poolRobotMs: 20, waitMs: 100000 });
  own.switches.robots = false;
  // The shared timing gets the same two values as the quiet table's own, which leaves the robots
  // switch as the difference under test. The wait of 100000 ms keeps a deal from starting while
  // the seats are counted.
  Object.assign(config.timing, { poolRobotMs: 20, waitMs: 100000 });
  const row = pool.findRow({ id: '11', no_of_players: '2', boot_value: '10' });
  const quiet = new pool.PoolTable(row, { settings: own });
  const loud = new pool.PoolTable(row, {});
  t.after(() => {
    quiet.close();
    loud.close();
    config.resetSwitches();
  });
  quiet.seat(account('1001'));
  loud.seat(account('1002'));
  // 120 ms is six times poolRobotMs, time enough for a robot to join the loud table.
  await new Promise((r) => setTimeout(r, 120));
  assert.deepEqual([quiet.seats.length, loud.seats.length], [1, 2]);
});

test('each kind shapes its own status reply', (t) => {
  reset();
  config.resetSwitches();
  const quiet = config.createSettings();
  quiet.switches.robots = false;
  const poolTable = new pool.PoolTable(pool.findRow({ id: '13', no_of_players: '2', boot_value: '100' }), { settings: quiet });
  const pointsTable = new Table(tableList.ROWS.find((r) => r.no_of_players === '2' && r.boot_value !== '0.00'), {});
  t.after(() => {
    poolTable.close();
    pointsTable.close();
  });
  assert.equal(pool.kind.records.statusReply(poolTable).table_detail.pool_point, '201');
  assert.equal('pool_point' in records.points.statusReply(pointsTable).table_detail, false);
  // The shared reply is untouched by the pool's shaping.
  assert.equal('pool_point' in records.statusReply(poolTable).table_detail, false);
  // Comparing the key lists, order included, shows that the pool's shaping works inside the reply
  // and adds or drops no top-level field.
  assert.deepEqual(Object.keys(pool.kind.records.statusReply(poolTable)), Object.keys(records.statusReply(poolTable)));

  // A pool seat that frees up is reported empty; the points reply lists only the seats taken.
  poolTable.seat(account('1001'));
  pointsTable.seat(account('1001'));
  const seats = (reply) => reply.table_users.map((u) => [u.user_id, u.seat_position]);
  assert.deepEqual(seats(pool.kind.records.statusReply(poolTable)), [['1001', '1'], ['0', '2']]);
  assert.deepEqual(pool.kind.records.statusReply(poolTable).all_users.map((u) => u.user_id), ['1001', '0']);
  assert.equal(seats(records.points.statusReply(pointsTable)).some(([id]) => id === '0'), false);
});
