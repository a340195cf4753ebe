'use strict';

/**
 * Plays a two-player pool up to the results of a game and then sends a start-game request, once
 * with the pool still open and once with it decided. Each pass gets its own settings object and a
 * fresh table, with robots off and the turn and next-game clocks at 100000 ms, so nothing but the
 * pack and the request can move the table on.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { reset } = require('../lib/state');
const config = require('../lib/rummy/config');
const { PoolTable, findRow } = require('../lib/rummy/pool');

// After a pool is decided the table waits for a new pool: nothing deals the old one on.

const account = (id) => ({ id, name: `Player ${id}`, wallet: '100.00', unutilized_wallet: '100.00', winning_wallet: '0.00', bonus_wallet: '0.00', profile_pic: '' });

async function waitFor(what, cond, ms = 3000) {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
}

test('a "start-game" on the results of a decided pool deals nothing; before that it deals the next game', async (t) => {
  for (const decided of [false, true]) {
    reset();
    const settings = config.createSettings();
    Object.assign(settings.timing, { waitMs: 30, nextGameMs: 100000, turnMs: 100000, robotMs: 100000 });
    settings.switches.robots = false;
    const table = new PoolTable(findRow({ id: '11', no_of_players: '2', boot_value: '10' }), { settings });
    t.after(() => table.close());
    const a = account('1001');
    table.seat(a);
    table.seat(account('1002'));
    await waitFor('the deal', () => table.game !== null);
    const first = table.game.id;
    const turn = table.game.turn;
    // A pack of 20 with 90 already is out at 101; without, the pool goes on.
    table.totals.set(turn, decided ? 90 : 0);
    assert.equal(table.pack(turn, '[]').code, 200);
    assert.equal(table.phase, 'results');
    assert.equal(Boolean(table.poolWinner), decided);
    const reply = table.startGame('1001');
    assert.equal(reply.code, 200);
    // In the decided pass the old game must still be in place, so the ids match; in the open pass
    // a new id proves a deal. The reply's game_id follows suit: the upcoming id while waiting, the
    // new game's id after a deal.
    assert.equal(table.game.id === first, decided, `a new game was ${decided ? '' : 'not '}dealt`);
    assert.equal(table.phase, decided ? 'results' : 'playing');
    assert.equal(String(reply.game_id), decided ? table.upcomingGameId : table.game.id);
  }
});
