'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { reset, state } = require('../lib/state');
const config = require('../lib/rummy/config');
const { DealsTable, findRow, listEntry, dealRow, DEAL_TABLES } = require('../lib/rummy/deals');

/**
 * The short times let a series begin quickly. The 100000 ms ones for turns, the next deal and the
 * robots outlast a test, so those steps happen when the test calls for them and not by a timer.
 */
const FAST = { waitMs: 40, turnMs: 100000, declareMs: 100, declareBackMs: 150, nextGameMs: 60, dealsNextMs: 100000, robotMs: 100000, poolRobotMs: 80 };

function account(id, wallet = '100.00') {
  return { id, name: `Player ${id}`, wallet, unutilized_wallet: wallet, winning_wallet: '0.00', bonus_wallet: '0.00', profile_pic: '' };
}

/**
 * Polls every 5 ms and throws after ms, naming what it waited for, so a deal that never starts
 * fails with a clear message.
 */
async function waitFor(what, cond, ms = 3000) {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
}

// Two people at a 10.00 table of `deals` deals, the first deal dealt.
async function seated(t, deals = 2) {
  reset();
  config.resetSwitches();
  // The timing and switches objects are shared by the module, so they are changed in place, after
  // the reset and before the table is built.
  Object.assign(config.timing, FAST);
  // Without robots the table holds just the two people, so one of them packing is enough to end a
  // deal.
  Object.assign(config.switches, { robots: false, waitTimer: false, deals });
  const table = new DealsTable(findRow({ Id: '21', boot_value: '10' }), {});
  // Closing is tied to the test's end, so it also happens when an assertion fails halfway.
  t.after(() => table.close());
  const a = account('1001');
  const b = account('1002');
  table.seat(a);
  table.seat(b);
  // The deal is dealt after the table's wait time and not inside seat, so the game is still null
  // for a moment.
  await waitFor('the first deal', () => table.game !== null);
  return { table, a, b };
}

// The player in turn packs (20 points before a draw); the other wins the deal.
function packTurn(table) {
  // The turn is read before the pack, while it still names the player who is about to give up.
  // With two players the pack ends the deal at once, so the winner can be read straight after it.
  const packer = table.game.turn;
  assert.equal(table.pack(packer, '[]').code, 200);
  return { packer, winner: table.game.winner };
}

test('get-table finds a deals row by its Id and the boot as a number', () => {
  // The Id is trimmed, and the boot is compared by value: '100.00' finds its row just as '10'
  // does.
  assert.equal(findRow({ Id: ' 21 ', boot_value: '10' })?.id, '21');
  assert.equal(findRow({ Id: '23', boot_value: '100.00' })?.deals, '3');
  // Each of these has one thing wrong, apart from the empty one: the boot, the Id, a boot that is
  // no number, or the key in lower case.
  for (const wrong of [{ Id: '21', boot_value: '50' }, { Id: '99', boot_value: '10' }, { Id: '21', boot_value: 'ten' },
    { id: '21', boot_value: '10' }, {}]) {
    assert.equal(findRow(wrong), null, JSON.stringify(wrong));
  }
});

test('a list row carries the 18 entry fields: id, boot and the seat count, nothing personal', () => {
  const entry = listEntry(dealRow(DEAL_TABLES[1]));
  assert.equal(Object.keys(entry).length, 18);
  assert.deepEqual([entry.id, entry.boot_value, entry.online_members], ['22', '50.00', '2']);
  // The personal keys must be present and hold empty text. A missing key would be undefined and
  // fail here.
  for (const key of ['user_id', 'name', 'mobile', 'wallet', 'fcm', 'profile_pic']) assert.equal(entry[key], '', key);
});

test('a two-deal series: boots at the first deal, points per deal, the lowest total takes the pot', async (t) => {
  const { table, a, b } = await seated(t);
  assert.deepEqual([a.wallet, b.wallet], ['90.00', '90.00']);
  const first = packTurn(table);
  assert.equal(table.phase, 'results');
  // An empty seriesWinner means the series is still open, which is right after the first of two
  // deals.
  assert.equal(table.seriesWinner, '');
  // Which player packs depends on whose turn it was, so both sides are sorted before they are
  // compared.
  assert.deepEqual(table.pointRows.map((p) => [p.user_id, p.points, p.total_points]).sort(),
    [[first.packer, '20', '20'], [first.winner, '0', '0']].sort());

  // Both clients ask for the next deal: one deal, the same id to both.
  const id1 = table.game.id;
  // The first call deals the second game. The second call finds it running and must get its id
  // instead of dealing another.
  const asked = [table.startGame('1001'), table.startGame('1002')];
  assert.deepEqual(asked.map((r) => r.code), [200, 200]);
  assert.equal(asked[0].game_id, asked[1].game_id);
  assert.notEqual(String(asked[0].game_id), id1);
  assert.equal(table.game.status, 1);
  assert.deepEqual([a.wallet, b.wallet], ['90.00', '90.00'], 'no second boot');

  // The first deal's loser wins the second by the same 20 points: a tie, which the last deal's winner takes.
  while (table.game.turn !== first.winner) table.timeOut();
  const second = packTurn(table);
  assert.equal(second.winner, first.packer);
  assert.equal(table.seriesWinner, first.packer);
  // Two players with a row for each of two deals make four.
  assert.equal(table.pointRows.length, 4);
  const winner = first.packer === '1001' ? a : b;
  const loser = first.packer === '1001' ? b : a;
  // Each wallet stood at 90.00 after the boots, and the pot of 2 x 10.00 goes to the winner whole:
  // 90 + 20 = 110.
  assert.equal(winner.wallet, '110.00');
  assert.equal(loser.wallet, '90.00');
  // The history map is searched by key prefix, and the rows of all matching lists are joined
  // before looking for the winner's entry.
  const rows = [...state.history.rows.entries()].filter(([key]) => key.startsWith('deal_rummy')).flatMap(([, r]) => r);
  assert.ok(rows.some((r) => r.user_id === first.packer && r.action === 'won' && r.winning_amount === '20.00'), JSON.stringify(rows));
  // No next deal after the series: a seated player's start-game opens a new series that waits.
  assert.equal(table.timers.has('next'), false);
  assert.equal(table.startGame('1001').code, 200);
  assert.equal(table.seriesWinner, '');
  assert.deepEqual(table.pointRows, []);
});

test('the series winner is the lowest total of those seated, a tie going to the last deal\'s winner', async (t) => {
  // Total points come first, so 30 beats 50 even though the other player won the last deal. At 50
  // each the last deal's winner takes it, and with no such winner it falls to 1001, who was seated
  // first.
  const cases = [
    { totals: { 1001: 30, 1002: 50 }, last: '1002', want: '1001' },
    { totals: { 1001: 50, 1002: 50 }, last: '1002', want: '1002' },
    { totals: { 1001: 50, 1002: 50 }, last: '', want: '1001' },
  ];
  for (const c of cases) {
    const { table } = await seated(t);
    // Object.entries gives the ids as text, the form in which accounts carry them, so these totals
    // land under the seated players' own keys.
    for (const [id, n] of Object.entries(c.totals)) table.totals.set(id, n);
    table.endSeries(c.last);
    assert.equal(table.seriesWinner, c.want, JSON.stringify(c));
  }
});

test('a series of one deal ends at its first result; leaving between deals forfeits to the one who stays', async (t) => {
  const one = await seated(t, 1);
  const { winner } = packTurn(one.table);
  assert.equal(one.table.seriesWinner, winner);

  const two = await seated(t, 2);
  const { packer } = packTurn(two.table);
  assert.equal(two.table.seriesWinner, '');
  // The deal's winner walks away before deal 2: the packer, still seated, takes the pot.
  const stayer = packer;
  const leaver = stayer === '1001' ? '1002' : '1001';
  // The player who leaves has 0 points and the one who stays has 20, so by totals the leaver would
  // win. Staying at the table is what counts here.
  two.table.leave(leaver);
  assert.equal(two.table.seriesWinner, stayer);
  assert.equal((stayer === '1001' ? two.a : two.b).wallet, '110.00');
});

test('leaving in the middle of a deal packs it, and with one player left the series is his', async (t) => {
  // With three deals planned, the series must end in the first one, since no opponent is left for
  // the other two.
  const { table, a, b } = await seated(t, 3);
  const leaver = table.game.turn;
  const stayer = leaver === '1001' ? '1002' : '1001';
  table.leave(leaver);
  // Status 2 means the deal is over: leaving on his turn ended it without a separate pack call.
  assert.equal(table.game.status, 2);
  assert.equal(table.seriesWinner, stayer);
  assert.equal((stayer === '1001' ? a : b).wallet, '110.00');
});
