'use strict';

/**
 * Plays whole rounds of the house table without waiting for real time. The table helper resets the
 * shared state, starts a seeded red-black table and records what it emits; the tests then advance
 * the manual clock and read the round, the replies, the ledger and the history. With the default
 * timing a round is open for 3 seconds and pauses for 12, so 15000 ms lead from one opening to the
 * next. The tests of hands and deals call the game module alone, and the last test looks only at
 * the game files and the history kinds.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const money = require('../lib/money');
const { Table } = require('../lib/betting/house');
const redblack = require('../lib/betting/games/redblack');
const { stream } = require('../lib/betting/rng');
const { manualClock } = require('./support/clock');

// The round loop and the red-black game on a clock the test moves.

function table(options = {}) {
  // Accounts and ledger movements live in state shared by the whole process, so the exact sums in
  // the tests hold only from a fresh start.
  reset();
  const clock = manualClock();
  const events = [];
  // The options are spread last and not merged in depth: a test that overrides timing has to give
  // all three values, and one that brings its own emit leaves the events array here empty.
  const t = new Table(redblack, {
    clock,
    timing: { openSeconds: 3, tickMs: 1000, pauseMs: 12000 },
    seed: 'house',
    // A status is noted by its status field alone, "0" while the round is open and "1" at its
    // close.
    emit: (kind, value) => events.push(kind === 'tick' ? `tick ${value}` : `status ${value.game_data[0].status}`),
    ...options,
  });
  // The first round opens inside this call, with its tick and status, before the clock has moved.
  t.start();
  return { t, clock, events };
}

test('three-card hands are classed and ordered', () => {
  // A code is two letters for the suit and then the rank, so a ten has four characters. The ace
  // may stand above the king or below the two, but a run cannot pass through it, which is why
  // K-A-2 falls back to a high card or a colour.
  const classes = [
    [['RPQ', 'BLQ', 'RSQ'], '6', 'set'],
    [['RP4', 'RP5', 'RP6'], '5', 'pure sequence'],
    [['BLA', 'BL2', 'BL3'], '5', 'A-2-3 of one suit'],
    [['RPA', 'BLK', 'RSQ'], '4', 'A-K-Q'],
    [['RPA', 'BL2', 'RS3'], '4', 'A-2-3'],
    [['RP9', 'BL10', 'RSJ'], '4', 'sequence'],
    [['RPK', 'BLA', 'RS2'], '1', 'K-A-2 is no sequence'],
    [['BPK', 'BPA', 'BP2'], '3', 'K-A-2 of one suit is a colour'],
    [['RS2', 'RS7', 'RSJ'], '3', 'colour'],
    [['RP7', 'BL7', 'RSK'], '2', 'pair'],
    [['RP2', 'BL9', 'RSK'], '1', 'high card'],
    [['rp2', ' bl9', 'rsk'], '1', 'codes in any case'],
  ];
  for (const [hand, rule, what] of classes) assert.equal(redblack.classify(hand).rule, rule, what);

  // The third column is the sign compare must give: 1 when the first hand is stronger, -1 when it
  // is weaker, 0 for a tie. Only the sign is checked, so the size of the number is left open.
  const orders = [
    [['RP2', 'BL2', 'RS2'], ['RPA', 'RPK', 'RPQ'], 1, 'any set beats a pure sequence'],
    [['RPA', 'BLK', 'RSQ'], ['RPK', 'BLQ', 'RSJ'], 1, 'A-K-Q is the highest sequence'],
    [['RPA', 'BL2', 'RS3'], ['RP2', 'BL3', 'RS4'], -1, 'A-2-3 is the lowest sequence'],
    [['RP8', 'BL8', 'RS2'], ['RP7', 'BL7', 'RSA'], 1, 'the pair decides before the kicker'],
    [['RP8', 'BL8', 'RS3'], ['RS8', 'BP8', 'RP2'], 1, 'then the kicker'],
    [['RPA', 'BL5', 'RS3'], ['RPK', 'BLQ', 'RS10'], 1, 'an ace is the highest single card'],
    [['RPK', 'BL9', 'RS3'], ['RSK', 'BP9', 'RP2'], 1, 'high cards compare down to the last'],
    [['RP2', 'RP5', 'RP9'], ['BLA', 'RS5', 'RPK'], 1, 'a colour beats a high card'],
    [['RPK', 'BL9', 'RS3'], ['RSK', 'BP9', 'BL3'], 0, 'suits never break a tie'],
  ];
  for (const [a, b, sign, what] of orders) assert.equal(Math.sign(redblack.compare(a, b)), sign, what);

  // A hand of two cards and a hand with an unknown code both throw, so a malformed hand cannot
  // pass as a high card.
  assert.throws(() => redblack.classify(['RP2', 'BL2']), TypeError);
  assert.throws(() => redblack.classify(['RP2', 'BL2', 'XX1']), TypeError);
});

test('the deal: seeded, never a tie, and a fixed result as asked', () => {
  const deals = (seed) => {
    // Each call starts a new stream, so the same seed begins the same sequence again; one stream
    // shared by the calls would run on and break the comparison.
    const rng = stream(seed, 'red_black deal');
    return Array.from({ length: 300 }, () => redblack.deal(rng));
  };
  const a = deals('s');
  assert.deepEqual(a, deals('s'), 'the same seed deals the same rounds');
  assert.notDeepEqual(a, deals('t'));
  for (const r of a) {
    // Six different codes show that both hands come from one pack.
    assert.equal(new Set(r.cards).size, 6);
    // The first three cards are the side with winning "1", the last three the side with "2". The
    // rule always belongs to the stronger hand, and a tie has no side to name, so the deal must
    // not give one.
    const order = redblack.compare(r.cards.slice(0, 3), r.cards.slice(3));
    assert.notEqual(order, 0);
    assert.equal(r.winning, order > 0 ? '1' : '2');
    assert.equal(r.winning_rule, redblack.classify(order > 0 ? r.cards.slice(0, 3) : r.cards.slice(3)).rule);
  }

  const rng = stream('fixed', 'red_black deal');
  for (const spec of [{ winning: '2', winning_rule: '6' }, { winning_rule: '5' }, { winning: '1' }]) {
    const { fixed } = redblack.parseFixed(spec);
    const r = redblack.deal(rng, fixed);
    // Only the fields named in the spec are compared, because the deal is free to draw the rest: {
    // winning_rule: '5' } may be won by either side.
    for (const [k, v] of Object.entries(spec)) assert.equal(r[k], v, JSON.stringify(spec));
  }
  // parseFixed reports a bad spec in its error field and does not throw as classify does. In turn:
  // five cards, a card twice, K-9-3 against K-9-3, an unknown code, a side and a class out of
  // range, and a spec that asks for nothing.
  const bad = [
    { cards: ['RPK', 'BLK', 'RS2', 'BP9', 'RP7'] },
    { cards: ['RPK', 'RPK', 'RS2', 'BP9', 'RP7', 'BL4'] },
    { cards: ['RPK', 'BL9', 'RS3', 'RSK', 'BP9', 'BL3'] }, // a tie
    { cards: ['RPK', 'BL9', 'RS3', 'RSK', 'BP9', 'ZZ3'] },
    { winning: '3' },
    { winning_rule: '7' },
    {},
  ];
  for (const spec of bad) assert.ok(redblack.parseFixed(spec).error, JSON.stringify(spec));
});

test('a round: ticks down to "1" with an open status each, the close, a silent pause, the next round', () => {
  const { t, clock, events } = table();
  const first = t.round.id;
  assert.equal(t.timerText(), '3');
  clock.advance(2000);
  assert.equal(t.timerText(), '1');
  // The third second closes the round, so there is no tick "0": the last open tick is "1", and the
  // closing status follows with no tick before it.
  clock.advance(1000);
  assert.deepEqual(events, ['tick 3', 'status 0', 'tick 2', 'status 0', 'tick 1', 'status 0', 'status 1']);
  assert.equal(t.timerText(), null, 'no seconds in the pause');
  // The pause is counted from the close. One millisecond short of 12000 nothing has been sent yet,
  // and the next millisecond opens the new round.
  clock.advance(11999);
  assert.equal(events.length, 7, 'nothing is sent in the pause');
  clock.advance(1);
  assert.deepEqual(events.slice(7), ['tick 3', 'status 0']);
  assert.notEqual(t.round.id, first);
  t.stop();
});

test('last_winning holds the closed rounds, newest first, at most 100', () => {
  const { t, clock } = table({ timing: { openSeconds: 1, tickMs: 10, pauseMs: 10 } });
  const ids = [];
  // One tick of 10 ms and a pause of 10 ms make a round of 20 ms, so each step closes the round
  // just noted and opens another. After 105 steps the strip must have dropped the five oldest, and
  // the round now open is not in it.
  for (let i = 0; i < 105; i++) {
    ids.push(t.round.id);
    clock.advance(20);
  }
  const strip = t.status().last_winning;
  assert.equal(strip.length, 100);
  assert.deepEqual(strip.map((e) => e.id), ids.slice(-100).reverse());
  t.stop();
});

test('settlement in exact hundredths: debits at the bet, one credit at the close, a history row, a repeatable result', () => {
  const { t, clock } = table();
  // A queued result is taken when a round opens. The first round is already open here, so this one
  // goes to the second, which is why the clock moves a full 15000 ms before the bets.
  t.fixed.push(redblack.parseFixed({ cards: ['BPQ', 'RS9', 'BL4', 'RPA', 'RPK', 'RPQ'] }).fixed); // black: pure sequence
  clock.advance(15000); // into the next round, the fixed one
  const account = state.users.get('1001');
  const gameId = t.round.id;
  // A bet key is not the same number as a winning_rule: pure sequence is rule "5" but is bet on
  // key "6", while key "5" is the plain sequence and loses here. Key "2" comes twice, to show that
  // stakes on one key add up: 10.01 + 0.99 = 11.00.
  const bets = [['2', '10.01'], ['6', '0.33'], ['5', '1.11'], ['1', '3'], ['2', '0.99']];
  for (const [bet, amount] of bets) {
    const reply = t.placeBet(account, { game_id: gameId, bet, amount });
    assert.equal(reply.code, 200, `${bet} ${amount}`);
  }
  // The stakes come to 15.44 and are gone before the close: 125.50 - 15.44 = 110.06.
  assert.equal(account.wallet, money.format(12550 - 1544));
  // While the round is open a player with bets gets 101, the same code as a player who did not
  // bet.
  const early = t.result(account, { game_id: gameId });
  assert.equal(early.code, 101);

  clock.advance(3000);
  assert.equal(t.round.closed, true);
  // black 11.00 x 2 = 22.00; pure sequence 0.33 x 100 = 33.00; sequence and red lose.
  const won = 2200 + 3300;
  const result = t.result(account, { game_id: gameId });
  // The message is copied from the reply, so its wording is not tested. The amounts are rupees as
  // numbers: 55 - 15.44 = 39.56.
  assert.deepEqual(result, { message: result.message, win_amount: 55, bet_amount: 15.44, diff_amount: 39.56, code: 102 });
  assert.deepEqual(t.result(account, { game_id: gameId }), result, 'the same answer again');
  // Read after two result calls, so a credit made again on asking would show here: 110.06 + 55.00
  // = 165.06.
  assert.equal(account.wallet, money.format(12550 - 1544 + won));

  const moves = ledger.movementsOf('1001').filter((m) => m.source_id === gameId);
  assert.equal(moves.filter((m) => m.source === 'red_black_bet').length, bets.length, 'one debit per bet while the unutilized balance lasts');
  assert.deepEqual(moves.filter((m) => m.source === 'red_black_win').map((m) => [m.balance, m.amount]), [['winning_wallet', '55.00']]);
  // Debits are stored with a minus sign, so a plain sum gives the net of the round: 5500 - 1544 =
  // 3956 hundredths.
  const sum = moves.reduce((s, m) => s + money.parse(m.amount), 0);
  assert.equal(sum, won - 1544);

  // The round goes first in the player's red-black history, as the history panel's baccarat-shaped entry.
  const rows = history.rowsOf('red_vs_black', '1001');
  assert.equal(rows[0].baccarat_id, String(gameId));
  // The row names key "2" once although it was bet twice, and the amount is the total of all five
  // bets. Sorting the keys leaves their order in the row open.
  assert.deepEqual(
    { bet: rows[0].bet.split(',').sort(), amount: rows[0].amount, won: rows[0].winning_amount, net: rows[0].user_amount, fee: rows[0].comission_amount },
    { bet: ['1', '2', '5', '6'], amount: '15.44', won: '55.00', net: '39.56', fee: '0.00' },
  );
  assert.match(rows[0].added_date, /^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$/);

  const other = state.users.get('1003');
  assert.equal(t.result(other, { game_id: gameId }).code, 101, 'no bet, no result');
  t.stop();
});

test('a losing round answers 103 with the stake lost; a round paying less than staked is still a win', () => {
  const { t, clock } = table();
  // Two results are queued because two rounds are played, and they are used in the order they were
  // pushed.
  t.fixed.push(redblack.parseFixed({ cards: ['RPK', 'BLK', 'RS2', 'BP9', 'RP7', 'BL4'] }).fixed); // red: pair
  t.fixed.push(redblack.parseFixed({ cards: ['RPK', 'BLK', 'RS2', 'BP9', 'RP7', 'BL4'] }).fixed);
  clock.advance(15000);
  const account = state.users.get('1001');
  let id = t.round.id;
  assert.equal(t.placeBet(account, { game_id: id, bet: '2', amount: '7.5' }).code, 200);
  clock.advance(3000);
  // The difference is given without a sign: code 103 tells that the 7.5 were lost.
  assert.deepEqual(t.result(account, { game_id: id }), { message: t.result(account, { game_id: id }).message, win_amount: 0, bet_amount: 7.5, diff_amount: 7.5, code: 103 });
  clock.advance(12000);
  id = t.round.id;
  assert.equal(t.placeBet(account, { game_id: id, bet: '1', amount: '10' }).code, 200);
  assert.equal(t.placeBet(account, { game_id: id, bet: '7', amount: '20' }).code, 200);
  clock.advance(3000);
  // Red returns 10 x 2 = 20 and the 20 on key "7" are lost. The player is 10 down on 30 staked,
  // yet the code is 102, because it turns on whether anything was paid and not on the net.
  const r = t.result(account, { game_id: id });
  assert.deepEqual([r.code, r.win_amount, r.bet_amount, r.diff_amount], [102, 20, 30, 10]);
  t.stop();
});

test('bet rules: the open round, a key "1" to "7", an amount above 0 with two decimals at most, within the balances', () => {
  const { t, clock } = table();
  const account = state.users.get('1001'); // 125.50 in three balances
  const id = t.round.id;
  // The order matters, as all cases use one account. The refused bets must move nothing, so that
  // 125.50 is still there to be taken whole, and the last case then finds the wallet empty. Code
  // 402 means too little money, 406 a bet that is not valid.
  const cases = [
    [{ game_id: id, bet: '1', amount: '125.51' }, 402],
    [{ game_id: id, bet: '1', amount: '1.001' }, 406],
    [{ game_id: id, bet: '1', amount: '0.00' }, 406],
    [{ game_id: id, bet: '1', amount: '-1' }, 406],
    [{ game_id: id, bet: '1', amount: '' }, 406],
    [{ game_id: id, bet: '1' }, 406],
    [{ game_id: id, bet: '01', amount: '1' }, 406],
    [{ game_id: id, bet: '8', amount: '1' }, 406],
    [{ game_id: `${id}0`, bet: '1', amount: '1' }, 406],
    [{ bet: '1', amount: '1' }, 406],
    [{ game_id: id, bet: '1', amount: '125.50' }, 200],
    [{ game_id: id, bet: '2', amount: '0.01' }, 402],
  ];
  for (const [body, code] of cases) assert.equal(t.placeBet(account, body).code, code, JSON.stringify(body));
  assert.equal(account.wallet, '0.00');

  // A wallet text above what the three balances hold spends only what they hold.
  const poor = state.users.get('1002');
  // Only the text is raised here; the balances behind it stay as they were, and ten rupees are
  // more than they hold.
  poor.wallet = '500.00';
  assert.equal(t.placeBet(poor, { game_id: id, bet: '1', amount: '10' }).code, 402);
  assert.equal(ledger.movementsOf('1002').length, 0);

  clock.advance(3000);
  assert.equal(t.placeBet(state.users.get('1003'), { game_id: id, bet: '1', amount: '1' }).code, 406, 'closed');
  t.stop();
});

test('the robots bet while the round is open, and their coin follows the settlement', () => {
  const { t, clock } = table({ timing: { openSeconds: 10, tickMs: 1000, pauseMs: 1000 } });
  const coins = () => t.status().bot_user.map((b) => money.parse(b.coin));
  const before = coins().reduce((a, b) => a + b, 0);
  // Half a second before the close at 10000 ms, so the robots' stakes are down but nothing has
  // been paid yet.
  clock.advance(9500);
  const round = t.round;
  const staked = [...round.botBets.values()].flat().reduce((s, b) => s + b.cents, 0);
  assert.ok(staked > 0, 'some robot bet');
  // A robot's stake leaves its coin at the bet, as with a player, so the six coins together are
  // short by exactly the stakes.
  assert.equal(coins().reduce((a, b) => a + b, 0), before - staked);
  clock.advance(500);
  const pays = redblack.payouts(round.result);
  // A key without a multiplier in the payouts has lost and adds nothing. A winning stake returns
  // cents times the multiplier, which already includes the stake.
  const won = [...round.botBets.values()].flat().reduce((s, b) => s + (pays[b.key] ? money.multiply(b.cents, pays[b.key]) : 0), 0);
  assert.equal(coins().reduce((a, b) => a + b, 0), before - staked + won);
  const status = t.status();
  assert.equal(status.bot_user.length, 6);
  assert.deepEqual(Object.keys(status.bot_user[0]), ['id', 'name', 'gender', 'coin', 'avatar', 'added_date', 'updated_date', 'isDeleted']);
  t.stop();
});

test('the status record carries the red-black fields by name', () => {
  const { t, clock } = table();
  const open = t.status();
  // Object.keys gives the fields in the order they were set, so these lists fix the order as well
  // as the names.
  assert.deepEqual(Object.keys(open), [
    'bot_user', 'message', 'game_data', 'game_cards', 'online', 'online_users', 'red_amount', 'black_amount',
    'pair_amount', 'color_amount', 'sequence_amount', 'pure_sequence_amount', 'set_amount', 'last_bet', 'last_winning', 'code',
  ]);
  assert.deepEqual(Object.keys(open.game_data[0]), ['id', 'room_id', 'winning', 'winning_rule', 'status', 'added_date', 'time_remaining', 'end_datetime', 'updated_date']);
  assert.equal(typeof open.game_data[0].time_remaining, 'number');
  assert.equal(typeof open.red_amount, 'number');
  // The strip of last winners holds closed rounds only, so one must close before its first entry
  // can be read.
  clock.advance(3000);
  const closed = t.status();
  assert.deepEqual(Object.keys(closed.game_cards[0]), ['id', 'red_black_id', 'card', 'added_date']);
  assert.deepEqual(Object.keys(closed.last_winning[0]), [
    'id', 'room_id', 'main_card', 'winning', 'winning_rule', 'status', 'winning_amount', 'user_amount', 'comission_amount',
    'total_amount', 'admin_profit', 'end_datetime', 'random', 'added_date', 'updated_date',
  ]);
  // Entries in the strip are text throughout, unlike the live record, where the remaining time and
  // the amounts are numbers.
  for (const v of Object.values(closed.last_winning[0])) assert.equal(typeof v, 'string');
  t.stop();
});

test('a round that fails midway does not stop the table: the next one opens after the pause', () => {
  let broken = true;
  const events = [];
  const { t, clock } = table({
    emit: (kind, value) => {
      // Throws once, at the first closing status and before the push, so that status is missing
      // from the expected list.
      if (kind === 'status' && value.game_data[0].status === '1' && broken) {
        broken = false;
        throw new Error('the wire broke');
      }
      events.push(kind === 'tick' ? `tick ${value}` : `status ${value.game_data[0].status}`);
    },
  });
  const log = require('../lib/log');
  const quiet = log.error;
  // The logger is shared by the whole process, so the finally block puts it back even when the
  // advance throws.
  log.error = () => {};
  try {
    clock.advance(3000 + 12000);
  } finally {
    log.error = quiet;
  }
  assert.deepEqual(events, ['tick 3', 'status 0', 'tick 2', 'status 0', 'tick 1', 'status 0', 'tick 3', 'status 0']);
  t.stop();
});

test('every house game settles into a kind the history store serves', () => {
  // A kind the store does not know throws at the settlement and the table never closes its round.
  const fs = require('node:fs');
  const path = require('node:path');
  const dir = path.join(__dirname, '..', 'lib', 'betting', 'games');
  // Reading the folder brings a newly added game under this check without naming it here.
  for (const file of fs.readdirSync(dir).filter((f) => f.endsWith('.js'))) {
    const game = require(path.join(dir, file));
    if (!game.namespace) continue; // a shared helper, not a table
    const kind = game.historyKind ?? game.name;
    assert.ok(history.KINDS[kind], `${file}: no history kind "${kind}"`);
  }
});
