'use strict';

/**
 * The dice module is tested without a table: winningOf() and payouts() on given symbols, deal() on
 * seeded streams and fixed draws, and statusFields() on a hand-built view. The two games share
 * their rules and differ here in the number of dice they roll.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const dice = require('../lib/betting/games/dice');
const { stream } = require('../lib/betting/rng');

// The symbol-dice game modules: the drawn symbols, the winning symbol, the pay table by matches and the status.

const [jhandi, three] = dice.GAMES;

test('the winning symbol is the one shown most, the lowest key on a tie', () => {
  const cases = [
    [['2', '2', '5'], '2'],
    [['6', '5', '4'], '4'],
    [['3', '1', '3', '1', '6', '6'], '1'],
    [['5', '5', '5', '5', '5', '5'], '5'],
    [['4', '6', '6', '1'], '6'],
  ];
  // In the third case 1, 3 and 6 are shown twice each, so the lowest of them wins.
  for (const [cards, winning] of cases) assert.equal(dice.winningOf(cards), winning, cards.join());
});

test('a symbol pays the stake back and once more per die showing it; an absent one pays nothing', () => {
  // The factor is 1 plus the number of matches: two dice showing 2 give 3, the single 5 gives 2.
  assert.deepEqual(dice.payouts({ cards: ['2', '2', '5'] }), { 2: '3', 5: '2' });
  assert.deepEqual(dice.payouts({ cards: ['1', '1', '1', '1', '1', '1'] }), { 1: '7' });
  assert.deepEqual(dice.payouts({ cards: ['3', '4', '6'] }), { 3: '2', 4: '2', 6: '2' });
});

test('each table rolls its own number of dice; fixed draws take any 1 to 8 symbols and refuse the rest', () => {
  for (const [game, n] of [[jhandi, 6], [three, 3]]) {
    const rng = stream('s', `${game.name} deal`);
    for (let i = 0; i < 50; i++) {
      const r = game.deal(rng);
      assert.equal(r.cards.length, n);
      assert.ok(r.cards.every((c) => dice.KEYS.includes(c)));
      assert.equal(r.winning, dice.winningOf(r.cards));
    }
  }
  const rng = stream('s', 'deal');
  // A fixed draw may differ from the game's own count, so the three-dice game accepts four symbols
  // or two.
  for (const cards of [['2', '2', '5'], ['1', '2', '3', '4'], ['6', '6']]) {
    assert.deepEqual(three.deal(rng, three.parseFixed({ cards }).fixed).cards, cards);
  }
  for (const bad of [{ cards: [] }, { cards: ['0'] }, { cards: ['7', '1'] }, { cards: Array(9).fill('1') }, { cards: '225' }, {}, [], null]) {
    assert.ok(three.parseFixed(bad).error, JSON.stringify(bad));
  }
});

test('the status carries one card per die only once closed, the table totals per symbol and no other player', () => {
  const round = { id: '100', secondsLeft: 0, startedAt: 0, endsAt: 0, updatedAt: 0 };
  const result = three.deal(stream('s', 'deal'), { cards: ['2', '2', '5'] });
  // The result is in the view even while the round is open, so the checks on the open status prove
  // that statusFields() holds it back.
  const view = (closed) => ({ round, closed, result, totals: { 2: 30, 6: 5 }, lastWinning: [], bots: [], online: 1, stamp: () => 't' });
  const open = three.statusFields(view(false));
  assert.deepEqual(open.game_cards, []);
  assert.equal(open.game_data[0].status, '0');
  assert.equal(open.game_data[0].winning, '');
  const closed = three.statusFields(view(true));
  assert.deepEqual(closed.game_cards.map((c) => c.card), ['2', '2', '5']);
  assert.equal(closed.game_data[0].winning, '2');
  // The totals for keys 2 and 6 appear under spade_amount and flag_amount; a symbol without stakes
  // is sent as 0 and not left out.
  assert.deepEqual([closed.spade_amount, closed.flag_amount, closed.heart_amount], [30, 5, 0]);
  assert.deepEqual(closed.online_users, []);
  assert.equal(three.lastWinningEntry(round, result, { won: '0', staked: '0', profit: '0', at: 't' }).winning, '2');
});
