'use strict';

/**
 * Checks the jackpot hand first on the bare module and then on a house table. The classes come
 * from a table of hands in a data file, the deal from a seeded stream. For the payouts each class
 * gets its own fresh state, clock and table, with the hand fixed in advance, and the money is
 * followed from the bet through the close to the result reply and the history row.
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
const jackpot = require('../lib/betting/games/jackpot');
const { stream } = require('../lib/betting/rng');
const { manualClock } = require('./support/clock');

// The jackpot game: the hand's class by the shared table of hands, the deal, and exact payouts.

const CLASS_KEY = { 'HIGH CARD': '1', PAIR: '2', COLOR: '3', SEQUENCE: '4', 'PURE SEQUENCE': '5', SET: '6' };

test('every hand of the shared table gets its class as the bet key', () => {
  const file = path.join(__dirname, '..', '..', 'tests', 'data', 'teenpatti-hands.json');
  const { hands } = JSON.parse(fs.readFileSync(file, 'utf8'));
  // Without this an emptied data file would let the loop below pass with nothing checked.
  assert.ok(hands.length >= 10);
  for (const h of hands) assert.equal(jackpot.classify(h.cards).rule, CLASS_KEY[h.class], `${h.cards.join(' ')}: ${h.note}`);
});

test('the deal: three different cards in upper case, its class as winning, a fixed class or hand as asked', () => {
  const rng = stream('jp', 'deal');
  for (let i = 0; i < 200; i++) {
    const r = jackpot.deal(rng);
    assert.equal(new Set(r.cards).size, 3);
    // A fixed hand may be written in small letters, but what is dealt is in upper case: "rp7"
    // comes out as "RP7".
    assert.ok(r.cards.every((c) => c === c.toUpperCase()));
    assert.equal(r.winning, jackpot.classify(r.cards).rule);
  }
  for (const key of jackpot.KEYS) assert.equal(jackpot.deal(rng, jackpot.parseFixed({ winning: key }).fixed).winning, key);
  assert.deepEqual(jackpot.deal(rng, jackpot.parseFixed({ cards: ['rp7', 'BL7', 'RS2'] }).fixed), { cards: ['RP7', 'BL7', 'RS2'], winning: '2' });
  for (const bad of [null, [], {}, { winning: '7' }, { winning: '0' }, { cards: ['RP7', 'RP7', 'RS2'] }, { cards: ['RP7', 'XX'] }]) {
    assert.ok(jackpot.parseFixed(bad).error, JSON.stringify(bad));
  }
});

test('each class pays its stake times its multiplier in exact hundredths, through the ledger and the history', () => {
  // Stake 10.01 on the class: what the house credits.
  const cases = [
    ['1', ['RP2', 'BL5', 'RS9'], '12.51'], // 12.5125
    ['2', ['RP7', 'BL7', 'RS2'], '55.05'], // 55.055
    ['3', ['RS2', 'RS7', 'RSJ'], '190.19'],
    ['4', ['RP9', 'BL10', 'RSJ'], '290.29'],
    ['5', ['RP4', 'RP5', 'RP6'], '4304.30'],
    ['6', ['RPQ', 'BLQ', 'RSQ'], '4004.00'],
  ];
  for (const [key, cards, credited] of cases) {
    reset();
    const clock = manualClock();
    const statuses = [];
    const t = new Table(jackpot, { clock, timing: { openSeconds: 3, tickMs: 1000, pauseMs: 12000 }, seed: 'jp', emit: (k, v) => k === 'status' && statuses.push(v) });
    // Set before the start, so the first round takes the hand and the clock need not run through a
    // round beforehand.
    t.fixed = [jackpot.parseFixed({ cards }).fixed];
    t.start();
    const account = state.users.get('1001');
    // Only the winning balance is watched. The difference equals the credit as long as both stakes
    // are taken from another balance.
    const before = ledger.balanceOf(account, 'winning_wallet');
    const rowsBefore = history.rowsOf('jackpot_teen_patti', '1001').length;
    const bet = t.placeBet(account, { game_id: t.round.id, bet: key, amount: '10.01' });
    assert.equal(bet.code, 200, key);
    // The second bet is on a class that loses, so it raises the staked total to 10.01 + 5 = 15.01
    // and must add nothing to the credit.
    const other = key === '1' ? '2' : '1';
    assert.equal(t.placeBet(account, { game_id: t.round.id, bet: other, amount: '5' }).code, 200);
    clock.advance(3000);
    // The pause sends nothing, so the newest status after three seconds is the closing one.
    const closing = statuses.at(-1);
    assert.equal(closing.game_data[0].status, '1');
    assert.equal(closing.game_data[0].winning, key);
    assert.deepEqual(closing.game_cards.map((c) => c.card), cards);
    const won = ledger.balanceOf(account, 'winning_wallet') - before;
    assert.equal((won / 100).toFixed(2), credited, `class ${key}`);
    const reply = t.result(account, { game_id: t.round.id });
    assert.equal(reply.code, 102);
    assert.deepEqual(t.result(account, { game_id: t.round.id }), reply, 'asked again, the same answer');
    const rows = history.rowsOf('jackpot_teen_patti', '1001');
    // Two bets in one round still make a single row, and asking for the result twice adds none.
    assert.equal(rows.length, rowsBefore + 1, 'one row for the round, newest first');
    assert.equal(rows[0].amount, '15.01');
    assert.equal(rows[0].winning_amount, credited);
    t.stop();
  }
});

test('the status names its fields in the record\'s order; keys outside 1 to 6 are refused', () => {
  reset();
  const clock = manualClock();
  const statuses = [];
  const t = new Table(jackpot, { clock, timing: { openSeconds: 2, tickMs: 1000, pauseMs: 12000 }, seed: 'jp', emit: (k, v) => k === 'status' && statuses.push(v) });
  t.start();
  assert.deepEqual(Object.keys(statuses[0]), [
    'bot_user', 'message', 'game_data', 'game_cards', 'online', 'online_users', 'high_card_amount', 'pair_amount', 'color_amount',
    'sequence_amount', 'pure_sequence_amount', 'set_amount', 'last_bet', 'jackpot_amount', 'last_winning', 'big_winner', 'code',
  ]);
  assert.deepEqual(Object.keys(statuses[0].game_data[0]), ['id', 'room_id', 'winning', 'status', 'added_date', 'time_remaining', 'end_datetime', 'updated_date']);
  const account = state.users.get('1001');
  // The round is open and the amount is valid, so the key alone causes the refusal. Key "7", which
  // the red-black game takes, does not exist here.
  for (const key of ['0', '7', '', 'x']) assert.equal(t.placeBet(account, { game_id: t.round.id, bet: key, amount: '10' }).code, 406, key);
  clock.advance(2000);
  const entry = statuses.at(-1);
  assert.equal(entry.game_cards.length, 3);
  // The end of the pause opens the next round, and its first status already lists the closed round
  // at the head of the strip.
  clock.advance(12000);
  const last = statuses.at(-1).last_winning[0];
  assert.deepEqual(Object.keys(last), ['id', 'room_id', 'card1', 'card2', 'card3', 'winning', 'status', 'winning_amount', 'user_amount',
    'comission_amount', 'total_amount', 'admin_profit', 'end_datetime', 'random', 'added_date', 'updated_date']);
  t.stop();
});
