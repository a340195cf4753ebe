'use strict';

/**
 * Four card games are covered here, each mainly through the same steps: parseFixed() checks a
 * requested result, deal() turns it into a full one, and payouts() or the winning field shows what
 * it is worth. Dragon tiger is also played as a full round on the shared Table, with table()
 * supplying the clock and collecting the statuses. Seeded streams make the random deals repeat
 * from run to run.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const money = require('../lib/money');
const { Table } = require('../lib/betting/house');
const dragontiger = require('../lib/betting/games/dragontiger');
const { stream } = require('../lib/betting/rng');

// The dragon tiger and baccarat games on the house's round loop, on a clock the test moves.

function table() {
  reset();
  // manualClock is a const bound further down in this module, so table() can be called from a test
  // body but not from top-level code above that line.
  const clock = manualClock();
  const statuses = [];
  const t = new Table(dragontiger, {
    clock,
    timing: { openSeconds: 2, tickMs: 1000, pauseMs: 8000 },
    seed: 'dt',
    emit: (kind, value) => { if (kind === 'status') statuses.push(value); },
  });
  t.start();
  return { t, clock, statuses };
}

test('dragon tiger cards: ace low, equal ranks a tie, a fixed result as asked', () => {
  const cases = [
    [['RPK', 'BLQ'], '0', 'king over queen'],
    [['RPA', 'BL2'], '1', 'the ace is the lowest'],
    [['RS7', 'BP7'], '2', 'equal ranks tie, whatever the suits'],
    [['rp10', 'blj'], '1', 'codes in any case'],
  ];
  // Key 0 means the first card is higher, 1 the second, and 2 a tie.
  for (const [cards, winning, what] of cases) assert.equal(dragontiger.deal(null, dragontiger.parseFixed({ cards }).fixed).winning, winning, what);
  const rng = stream('fixed', 'dragon_tiger deal');
  for (const winning of ['0', '1', '2']) assert.equal(dragontiger.deal(rng, dragontiger.parseFixed({ winning }).fixed).winning, winning);
  // A pair must hold two different cards with known codes; an equal rank is fine, the same card
  // twice is not.
  for (const spec of [{ cards: ['RPK'] }, { cards: ['RPK', 'RPK'] }, { cards: ['RPK', 'ZZ1'] }, { winning: '3' }, {}]) {
    assert.ok(dragontiger.parseFixed(spec).error, JSON.stringify(spec));
  }
  // The outer function runs once and keeps one stream for all 50 deals. Making a new stream for
  // each deal would give the same hand 50 times.
  const a = Array.from({ length: 50 }, ((r) => () => dragontiger.deal(r))(stream('s', 'd')));
  const b = Array.from({ length: 50 }, ((r) => () => dragontiger.deal(r))(stream('s', 'd')));
  assert.deepEqual(a, b, 'seeded');
  for (const r of a) assert.notEqual(r.cards[0], r.cards[1]);
});

test('a dragon tiger round closes with a paused "2" and then "1" with the two cards; a tie pays 9 and takes the side bets', () => {
  const { t, clock, statuses } = table();
  t.fixed.push(dragontiger.parseFixed({ cards: ['RS7', 'BP7'] }).fixed);
  // The first round began before the result was queued. Its 2 s of betting and 8 s of pause pass
  // here, which leaves the clock at the start of the second.
  clock.advance(10000); // into the fixed round
  const id = t.round.id;
  const account = state.users.get('1001');
  for (const [bet, amount] of [['0', '10'], ['2', '5']]) assert.equal(t.placeBet(account, { game_id: id, bet, amount }).code, 200);
  assert.equal(t.placeBet(account, { game_id: id, bet: '3', amount: '10' }).code, 406);
  const before = statuses.length;
  clock.advance(2000);
  // Statuses of the open round and of other rounds are dropped, leaving the two closing ones. The
  // first of them must not give away the cards or the winner.
  const closing = statuses.slice(before).filter((s) => s.game_data[0].id === id && s.game_data[0].status !== '0');
  assert.deepEqual(closing.map((s) => s.game_data[0].status), ['2', '1']);
  assert.deepEqual(closing[0].game_cards, []);
  assert.equal(closing[0].game_data[0].winning, '');
  assert.deepEqual(closing[1].game_cards.map((c) => c.card), ['RS7', 'BP7']);
  assert.equal(closing[1].game_data[0].winning, '2');
  assert.equal(closing[1].last_winning[0].winning, '2');
  const result = t.result(account, { game_id: id });
  // Tie 5 x 9 = 45 on 15 staked.
  assert.deepEqual([result.code, result.win_amount, result.bet_amount, result.diff_amount], [102, 45, 15, 30]);
  // In hundredths: the account starts with 12550, stakes 1000 and 500, and gets 4500 back, which
  // makes 15550. The 10 on key 0 is lost in a tie.
  assert.equal(account.wallet, money.format(12550 - 1500 + 4500));
  t.stop();
});

const baccarat = require('../lib/betting/games/baccarat');

test('baccarat stand-in: points mod 10 with courts 0 and ace 1, pairs from the first two cards, a fixed tie with a player pair', () => {
  const cases = [
    [['RPA', 'BL9', 'RSK'], 0, 'ace 1 and 9 make 10, read 0'],
    [['RP7', 'BLQ', 'RS10'], 7, 'tens and courts count 0'],
    [['RP4', 'BL5', 'RS9'], 8, 'mod 10'],
  ];
  for (const [three, points, what] of cases) assert.equal(baccarat.pointsOf(three), points, what);
  // The first three cards are the player's and the last three the banker's: 7 + 7 + 0 = 14 reads
  // 4, and 4 + 0 + 0 is also 4, a tie. The two sevens make the player pair.
  const r = baccarat.deal(null, baccarat.parseFixed({ cards: ['RP7', 'BL7', 'RSK', 'BP4', 'RSQ', 'BL10'] }).fixed);
  assert.deepEqual([r.winning, r.player_pair, r.banker_pair], ['2', '1', '0']);
  const rng = stream('bac', 'baccarat deal');
  const tie = baccarat.deal(rng, baccarat.parseFixed({ winning: '2', player_pair: '1' }).fixed);
  assert.deepEqual([tie.winning, tie.player_pair], ['2', '1']);
  // The factors are listed by bet key: 9 for the tie and 12 for the player pair.
  assert.deepEqual(baccarat.payouts(tie), { 2: '9', 3: '12' });
  for (const spec of [{ cards: ['RP7'] }, { winning: '3' }, { player_pair: 'x' }, {}]) assert.ok(baccarat.parseFixed(spec).error, JSON.stringify(spec));
});

const andarbahar = require('../lib/betting/games/andarbahar');

test('andar bahar: cards dealt andar, bahar ... up to the first match of the main card; a fixed deal holding BL2; the pause grows with the deal', () => {
  // The third card matches the main card's rank. Odd places belong to andar, so key 0 wins; in the
  // next case the match is the second card and key 1 wins.
  const r = andarbahar.deal(null, andarbahar.parseFixed({ main_card: 'RP7', cards: ['BL2', 'RSK', 'BP7'] }).fixed);
  assert.deepEqual([r.main_card, r.cards, r.winning], ['RP7', ['BL2', 'RSK', 'BP7'], '0']);
  assert.equal(andarbahar.deal(null, andarbahar.parseFixed({ main_card: 'RP7', cards: ['BL2', 'BL7'] }).fixed).winning, '1');
  // The three cards dealt add 600 ms to the base pause of 4000.
  assert.equal(andarbahar.pauseAfter(r, 4000), 4600);
  const rng = stream('ab', 'ander_bahar deal');
  for (let i = 0; i < 100; i++) {
    const d = andarbahar.deal(rng);
    // Cutting the two-letter prefix leaves the rank, including the two digits of a 10.
    const rank = d.main_card.slice(2);
    assert.equal(d.cards[d.cards.length - 1].slice(2), rank);
    assert.ok(d.cards.slice(0, -1).every((c) => c.slice(2) !== rank));
    assert.equal(d.winning, d.cards.length % 2 === 1 ? '0' : '1');
  }
  assert.ok(andarbahar.deal(rng, andarbahar.parseFixed({ holds: 'BL2' }).fixed).cards.includes('BL2'));
  // A fixed deal must end on its first match: the first case goes on after one, the second never
  // reaches one.
  for (const spec of [{ main_card: 'RP7', cards: ['BP7', 'RS7'] }, { main_card: 'RP7', cards: ['BL2'] }, { winning: '2' }, { holds: 'X' }, {}]) {
    assert.ok(andarbahar.parseFixed(spec).error, JSON.stringify(spec));
  }
});

const plus = require('../lib/betting/games/andarbaharplus');
const { manualClock } = require('./support/clock');

test('andar bahar plus: the higher card wins, Bahar on equal ranks; the deciding card names colour, suit, rank and range', () => {
  const cases = [
    [['RPK', 'BL3'], { winning: 'Andar', winning_red_black: 'clubs_spades', winning_shape: 'spades', winning_ak: '3', winning_up_down: 'ato6' }],
    [['BP7', 'RS7'], { winning: 'Bahar', winning_red_black: 'diamond_heart', winning_shape: 'diamond', winning_ak: '7', winning_up_down: '7ranks' }],
    [['RS2', 'RPA'], { winning: 'Bahar', winning_red_black: 'diamond_heart', winning_shape: 'hearts', winning_ak: 'a', winning_up_down: 'ato6' }],
    [['RSA', 'BP10'], { winning: 'Andar', winning_red_black: 'clubs_spades', winning_shape: 'clubs', winning_ak: '10', winning_up_down: '8tok' }],
  ];
  // The ace is high when the two cards are compared, as it beats both 2 and 10 here, yet its range
  // is ato6. Colour, suit, rank and range are read from the second card, whichever side wins.
  for (const [[a, b], expected] of cases) assert.deepEqual(plus.winnersOf(a, b), expected, `${a} ${b}`);
  // Only the second card is fixed; the others are drawn, so a real stream is needed here.
  const r = plus.deal(stream('p', 'x'), plus.parseFixed({ deciding: 'BLQ' }).fixed);
  assert.equal(r.cards[1], 'BLQ');
  // Five keys pay, one for each field that winnersOf() returns. Key 3 is the rank of BL3 and has
  // the highest factor; the main card's 5 pays nothing.
  assert.deepEqual(plus.payouts(plus.deal(null, plus.parseFixed({ main_card: 'RP5', cards: ['RPK', 'BL3'] }).fixed)),
    { 0: '2', 16: '2', 3: '12', 18: '4', 21: '2' });
  for (const spec of [{ cards: ['RPK'] }, { deciding: 'x' }, {}]) assert.ok(plus.parseFixed(spec).error, JSON.stringify(spec));
});
