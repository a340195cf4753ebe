'use strict';

/**
 * The colour game is tested from its pure rules up to its routes: what a number pays, which bets
 * may stand together, and how a shared status becomes one account's own. Two rounds are then
 * settled on the shared Table, closed by hand with closeNow(), and the history handlers are called
 * without a web server. Stakes are held in hundredths, while the factors are decimal strings that
 * include the stake.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts');
const ledger = require('../lib/ledger');
const { Table } = require('../lib/betting/house');
const colour = require('../lib/betting/games/colour');

// The colour prediction house: which keys a number pays, and the per-round bet rules.

test('each number pays its own key, its colours and its size', () => {
  const cases = [
    [0, { 0: '9', 11: '4.5', 12: '1.5', 16: '2' }],
    [3, { 3: '9', 10: '2', 16: '2' }],
    [5, { 5: '9', 10: '1.5', 11: '4.5', 15: '2' }],
    [8, { 8: '9', 12: '2', 15: '2' }],
  ];
  // 0 and 5 have two colours each, so their usual colour drops from 2 to 1.5 and key 11 pays 4.5.
  // Numbers from 5 up pay key 15, lower ones key 16.
  for (const [n, pays] of cases) assert.deepEqual(colour.payouts({ winning: String(n) }), pays, `number ${n}`);
});

test('a repeated number is 226, big and small exclude each other, colours add up', () => {
  const earlier = [{ key: '4' }, { key: '10' }, { key: '15' }];
  // betRule() gets the account's earlier bets of the round and returns null when the new one may
  // stand. Only the numbers refuse a repeat: 10 and 15 are already held and still pass below.
  assert.equal(colour.betRule('4', earlier).code, 226);
  assert.equal(colour.betRule('4', earlier).message, 'Already added bet on the same number.');
  assert.equal(colour.betRule('16', earlier).code, 406);
  assert.equal(colour.betRule('15', earlier), null);
  assert.equal(colour.betRule('10', earlier), null);
  assert.equal(colour.betRule('5', earlier), null);
  assert.equal(colour.betRule('15', [{ key: '16' }]).code, 406);
});

test("a socket's status carries its account's fifteen sums in whole rupees, 0 for none and for nobody", () => {
  const round = {
    bets: new Map([
      ['1001', [{ key: '7', cents: 2000 }, { key: '10', cents: 1050 }, { key: '10', cents: 1000 }, { key: '15', cents: 3000 }]],
      ['1002', [{ key: '16', cents: 900 }, { key: '0', cents: 500 }]],
    ]),
  };
  // One record is built for all sockets, and personalise() then fills in the sums for one user. It
  // has to return a copy, or one player's stakes would show up in the status of the next.
  const record = colour.statusFields({ round: { id: '9', startedAt: 0, endsAt: 0, updatedAt: 0, secondsLeft: 3 }, closed: false, result: { winning: '1' }, lastWinning: [], online: 1, stamp: () => '' });
  const fields = ['my_bet_0', 'my_bet_7', 'my_bet_10', 'my_bet_11', 'my_bet_12', 'my_bet_big', 'my_bet_small'];
  const pick = (r) => fields.map((f) => r[f]);
  const cases = [
    ['1001', [0, 20, 20, 0, 0, 30, 0]],
    ['1002', [5, 0, 0, 0, 0, 0, 9]],
    ['1003', [0, 0, 0, 0, 0, 0, 0]],
    [undefined, [0, 0, 0, 0, 0, 0, 0]],
  ];
  // Account 1001 has 10.50 and 10.00 on key 10, which makes 20.50 and is sent as 20. Keys 15 and
  // 16 appear as big and small.
  for (const [user, sums] of cases) assert.deepEqual(pick(colour.personalise(record, round, user)), sums, `user ${user}`);
  // Every key's field is there, and the shared record is left as it was.
  assert.equal(Object.keys(record).filter((k) => k.startsWith('my_bet_')).length, 15);
  assert.deepEqual(pick(record), [0, 0, 0, 0, 0, 0, 0]);
});

test('a round settles a number and a colour bet in hundredths and keeps no robots', () => {
  reset();
  let now = Date.UTC(2026, 0, 1);
  const timers = [];
  const clock = { now: () => now, setTimeout: (fn, ms) => { const t = { at: now + ms, fn }; timers.push(t); return t; }, clearTimeout: () => {} };
  const statuses = [];
  const t = new Table(colour, { clock, timing: { openSeconds: 2, tickMs: 1000, pauseMs: 1000 }, seed: 'c', emit: (k, v) => k === 'status' && statuses.push(v) });
  t.fixed = [{ winning: '5' }];
  t.start();
  const account = state.users.get('1001');
  const before = account.wallet;
  const id = t.round.id;
  assert.equal(t.placeBet(account, { game_id: id, bet: '5', amount: '10' }).code, 200);
  assert.equal(t.placeBet(account, { game_id: id, bet: '5', amount: '10' }).code, 226);
  const bet = t.placeBet(account, { game_id: id, bet: '10', amount: '10.50' });
  assert.equal(bet.code, 200);
  assert.equal(typeof bet.bet_id, 'string');
  // The timers collected above are never fired; the round is closed directly.
  t.closeNow();
  const closing = statuses.at(-1);
  assert.equal(closing.game_data[0].winning, '5');
  assert.equal(closing.game_data[0].time_remaining, '0');
  assert.deepEqual(closing.bot_user, []);
  // 10 x 9 on the number, 10.50 x 1.5 on green: 90 + 15.75.
  assert.equal(t.result(account, { game_id: id }).win_amount, 105.75);
  assert.equal(ledger.balanceOf(account, 'winning_wallet') >= 10575, true);
  assert.notEqual(account.wallet, before);
  t.stop();
});

test('the histories: my bets newest first with two-decimal amounts, a detail only for the bet of the asker', () => {
  reset();
  // A separate game with its own name and path segment keeps these rows apart from those of the
  // standard colour game.
  const game = colour.makeGame({ name: 'cp_test', segment: 'CPTest', openSeconds: 2 });
  const routes = {};
  // The stub stores only the last handler of each route, so call() below runs it without the
  // middleware before it and must supply the account itself.
  const app = { post: (path, ...handlers) => { routes[path] = handlers.at(-1); } };
  // No clock is passed in, so the intervals of 100 s keep ticks and the next round from coming in
  // during the test.
  const t = new Table(game, { timing: { openSeconds: 2, tickMs: 100000, pauseMs: 100000 }, seed: 'h' });
  t.fixed = [{ winning: '7' }];
  t.start();
  game.extraRoutes(app, 'admin', () => t, () => () => {});
  const me = state.users.get('1001');
  const other = [...state.users.values()].find((u) => u.id !== '1001');
  t.placeBet(me, { game_id: t.round.id, bet: '7', amount: '10' });
  t.placeBet(me, { game_id: t.round.id, bet: '12', amount: '5' });
  t.closeNow();
  const call = (path, account, body = {}) => {
    let out;
    routes[path]({ account, body }, { json: (b) => { out = b; } });
    return out;
  };
  const rows = call('/api/CPTest/myHistory', me).game_data;
  assert.deepEqual(rows.map((r) => [r.bet, r.amount, r.winning_amount]), [['12', '5.00', '0.00'], ['7', '10.00', '90.00']]);
  assert.equal(call('/api/CPTest/GameHistory', me).last_winning[0].winning, '7');
  assert.equal(call('/api/CPTest/get_bet_details', me, { bet_id: rows[1].id }).bet_id_details.winning_amount, '90.00');
  // The bet id exists but belongs to another account, and it is refused instead of shown.
  assert.equal(call('/api/CPTest/get_bet_details', other, { bet_id: rows[1].id }).code, 406);
  // A reset of the server starts every player's history afresh.
  reset();
  assert.deepEqual(call('/api/CPTest/myHistory', me).game_data, []);
  t.stop();
});
