'use strict';

/**
 * Checks the server-timed slot: its lines and paytable against shared data, then rounds, bets,
 * payouts and history on a clock that moves only when told to. The helper table resets the state,
 * starts a round and records what the table emits. A round is open for 3 seconds and pauses for
 * 12, so advancing the clock by 3000 closes it and by another 12000 opens the next. Bets and
 * results name the round by its id and change the accounts in the shared state.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const { Table } = require('../lib/betting/house');
const slot = require('../lib/betting/games/slot');
const paidSlot = require('../lib/slot');
const { manualClock } = require('./support/clock');

// The server-timed slot's round on a clock the test moves, and the shared grid cases.

const cases = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'data', 'slot-lines.json'), 'utf8'));

function table(seed = 'slot') {
  reset();
  const clock = manualClock();
  const events = [];
  // The seed makes the grids repeatable. The listener is in place before start, so the first
  // status of the opening round is recorded too.
  const t = new Table(slot, { clock, timing: { openSeconds: 3, tickMs: 1000, pauseMs: 12000 }, seed, emit: (kind, value) => events.push([kind, value]) });
  t.start();
  return { t, clock, events, statuses: () => events.filter(([k]) => k === 'status').map(([, v]) => v.game_data[0]) };
}

/**
 * The default id is read when bet is called, so it names the round open at that moment. result
 * takes its id explicitly, because by then the table may have moved on.
 */
const bet = (t, user, amount, gameId = t.round.id) => t.placeBet(state.users.get(user), { game_id: String(gameId), amount: String(amount) });
const result = (t, user, gameId) => t.result(state.users.get(user), { game_id: String(gameId) });

test('the shared table is the server table', () => {
  assert.deepEqual(cases.lines, slot.LINES.map((l) => l.join('')));
  assert.deepEqual(cases.paytable, slot.PAYTABLE);
});

test('shared grid cases pay the listed lines', async (t) => {
  for (const c of cases.cases) {
    await t.test(c.name, () => {
      // The grid's rows are joined into one flat list of letters. The order of the lines found
      // counts as well, since the lists are compared item by item.
      const found = slot.winningsOf([...c.grid.join('')]).map((w) => [w.payline, w.symbol, w.multiply]);
      assert.deepEqual(found, c.winnings);
    });
  }
});

test('a round: open with a new id, ticks as text, then the closing status with the grid and lines', () => {
  const { t, clock, events, statuses } = table();
  const id = t.round.id;
  clock.advance(3000);
  assert.deepEqual(events.filter(([k]) => k === 'tick').map(([, v]) => v), ['3', '2', '1']);
  const all = statuses();
  // The grid is dealt when the round opens, yet no status may show it or its lines before the
  // round closes.
  assert.ok(all.slice(0, -1).every((g) => g.status === 0 && g.reel_grid.length === 0 && g.winnings.length === 0));
  const closing = all.at(-1);
  assert.equal(closing.status, 1);
  // The table keeps the round id as text, while the status sends it as a number.
  assert.equal(closing.id, Number(id));
  assert.equal(closing.reel_grid.length, 15);
  assert.ok(closing.reel_grid.every((c) => '*ABCW'.includes(c)));
  assert.deepEqual(closing.winnings, slot.winningsOf(closing.reel_grid));
  clock.advance(12000);
  assert.notEqual(t.round.id, id);
  assert.equal(statuses().at(-1).status, 0);
});

test('each reel shows three letters in a row of its strip', () => {
  const { t } = table('strip');
  const grid = t.round.result.grid;
  for (let reel = 0; reel < 5; reel++) {
    // The grid is stored row by row, five letters wide, so reel 2 is at positions 2, 7 and 12.
    const column = [0, 1, 2].map((r) => grid[r * 5 + reel]).join('');
    // The strip is a loop: doubling it also matches three letters that run over its end back to
    // its start.
    assert.ok((slot.STRIP + slot.STRIP).includes(column), `reel ${reel} shows ${column}`);
  }
});

test('bets: one per player and round, whole and positive, within the wallet, only while open', () => {
  const { t, clock } = table();
  // The order matters: the first 10 is accepted, and that makes the same bet after it a second one
  // in the round, which is refused.
  const cases_ = [
    ['0', 406],
    ['-5', 406],
    ['2.5', 406],
    ['abc', 406],
    ['100000000', 402],
    ['10', 200],
    ['10', 406],
  ];
  for (const [amount, code] of cases_) assert.equal(bet(t, '1001', amount).code, code, `amount ${amount}`);
  assert.equal(bet(t, '1001', 10, 12345).code, 406, 'another round id');
  clock.advance(3000);
  assert.equal(bet(t, '1002', 10).code, 406, 'closed');
  // Refused bets must leave no trace, so the one accepted bet is the only movement.
  const moves = ledger.movementsOf('1001').filter((m) => m.source === 'slot_game_bet');
  assert.deepEqual(moves.map((m) => m.amount), ['-10.00']);
});

test('the bet reply carries the wallet as decimal text and the round as slot_id', () => {
  const { t } = table();
  const account = state.users.get('1001');
  const before = account.wallet;
  const reply = bet(t, '1001', 10);
  assert.deepEqual(Object.keys(reply).sort(), ['bet_id', 'code', 'message', 'slot_id', 'wallet', 'win_amount']);
  assert.equal(typeof reply.wallet, 'string');
  assert.equal(Number(reply.wallet), Number(before) - 10);
  assert.equal(reply.slot_id, t.round.id);
});

test('results: a win pays amount x the sum of multiply once, a loss names the amount, no bet answers 101', () => {
  const { t, clock } = table();
  // Each new round takes the next grid from this list: the first here is a win, the second has no
  // paying line.
  t.fixed = [{ grid: [...'AAAAABBBBBCCCCC'] }, { grid: [...'***************'] }];
  clock.advance(3000 + 12000); // the first round was dealt before the fixed grids: let it pass
  const id = t.round.id;
  const account = state.users.get('1001');
  // Taken before the bet, so the wallet should end 490 higher: 10 goes out and 500 comes in.
  const start = Number(account.wallet);
  assert.equal(bet(t, '1001', 10).code, 200);
  assert.equal(result(t, '1001', id).code, 101, 'before the close');
  clock.advance(3000);
  const win = result(t, '1001', id);
  // The lines of this grid add up to 50, so a bet of 10 wins 500, and diff_amount is that win less
  // the stake.
  assert.deepEqual([win.code, win.win_amount, win.bet_amount, win.diff_amount], [102, 500, 10, 490]);
  assert.equal(Number(win.wallet), start + 490);
  // Asking again gives the same reply without paying a second time.
  assert.deepEqual(result(t, '1001', id), win, 'asked again');
  assert.equal(Number(account.wallet), start + 490);
  const none = result(t, '1002', id);
  assert.equal(none.code, 101);
  assert.equal(typeof none.wallet, 'string');
  clock.advance(12000);
  const lossId = t.round.id;
  bet(t, '1001', 7);
  clock.advance(3000);
  const loss = result(t, '1001', lossId);
  // On a loss, diff_amount is the stake as a positive number.
  assert.deepEqual([loss.code, loss.win_amount, loss.diff_amount], [103, 0, 7]);
  const rows = history.rowsOf('slot', '1001').slice(0, 2);
  // The newest round comes first, so the loss stands before the win.
  assert.deepEqual(rows.map((r) => [r.color_prediction_id, r.amount, r.winning_amount]), [[lossId, '7.00', '0.00'], [id, '10.00', '500.00']]);
  // the slot tab shows win_amount: the same win, not the list's default
  assert.deepEqual(rows.map((r) => r.win_amount), ['0.00', '500.00']);
});

test('fixed grids: checked unless sent malformed on purpose, which pays nothing', () => {
  assert.match(slot.parseFixed({ grid: 'AAAA' }).error, /15 letters/);
  assert.match(slot.parseFixed({ grid: 'AAAAABBBBBCCCCX' }).error, /15 letters/);
  assert.ok(slot.parseFixed({ grid: 'AAAAABBBBBCCCCC' }).fixed);
  // With malformed set, the length and letter checks are skipped, and the six letters are dealt as
  // they are with no lines, so nothing is paid.
  const broken = slot.parseFixed({ grid: 'AAAAAX', malformed: true }).fixed;
  assert.deepEqual(slot.deal(null, broken), { grid: [...'AAAAAX'], winnings: [] });
  assert.deepEqual(slot.payouts({ winnings: [] }), {});
});

test('the server-paid slot\'s spin route hands posts with a game_id to the open round', () => {
  reset();
  const betting = require('../lib/betting');
  const entry = { game: slot, table: new Table(slot, { clock: manualClock(), timing: { openSeconds: 3, tickMs: 1000, pauseMs: 1000 } }) };
  // The route finds the open round through this shared map, so the entry has to be there before
  // the request and is removed afterwards even if a check fails.
  betting.entries.set('/slot_game', entry);
  try {
    entry.table.start();
    const routes = new Map();
    paidSlot.registerRoutes({ post: (p, ...handlers) => routes.set(p, handlers.at(-1)) });
    let sent = null;
    routes.get('/api/user/slot_spin')({ account: state.users.get('1001'), body: { game_id: entry.table.round.id, amount: '5' } }, { json: (x) => { sent = x; } });
    assert.equal(sent.code, 200);
    assert.equal(sent.slot_id, entry.table.round.id);
  } finally {
    entry.table.stop();
    betting.entries.delete('/slot_game');
  }
});
