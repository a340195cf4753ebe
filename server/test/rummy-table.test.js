'use strict';

/**
 * Plays rummy games on a real table in shortened time and checks seating, turn rules,
 * declarations, penalties and money, plus the scoring and robot helpers on their own. A table test
 * begins with sit, which sets the shared timing, builds a table with a seeded shuffle and seats
 * user 1001; waitFor then polls until the table's own timers have dealt. From there the test calls
 * the table's moves directly and reads the outcome from the table, the recorded pushes or
 * records.statusReply. The table runs on real timers, so each such test closes it at the end.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { Table } = require('../lib/rummy/table');
const config = require('../lib/rummy/config');
const records = require('../lib/rummy/records');
const scoring = require('../lib/rummy/scoring');
const cards = require('../lib/rummy/cards');
const tableList = require('../lib/rummy/tables');

/**
 * Delays in milliseconds. Tests that must not be disturbed spread this and raise robotMs or turnMs
 * to 100000, so that no robot move or time-out falls inside the test.
 */
const FAST = { waitMs: 60, turnMs: 400, declareMs: 100, declareBackMs: 150, nextGameMs: 150, robotMs: 30 };

// A seeded shuffle keeps every run to the same deals: a random one lets a robot win at once now and then.
function seeded(seed) {
  let a = seed >>> 0;
  return (n) => {
    a = (a + 0x6d2b79f5) >>> 0;
    let t = a;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    // Dividing by 4294967296, which is 2 to the 32nd, gives a fraction from 0 up to but not
    // including 1, so the result is a whole number from 0 to n - 1.
    return Math.floor((((t ^ (t >>> 14)) >>> 0) / 4294967296) * n);
  };
}

/**
 * Writes the timing into the shared config object, so a timing passed in has to hold every key:
 * one left out would keep its earlier value. The account returned is the very object that was
 * seated, which lets a test read its wallet after a payout.
 */
function sit(players = '2', timing = FAST, seed = 20261226) {
  config.resetSwitches();
  Object.assign(config.timing, timing);
  const pushes = [];
  const row = tableList.ROWS.find((r) => r.no_of_players === players);
  const table = new Table(row, { push: (user, event, value) => pushes.push({ user, event, value }), random: seeded(seed) });
  const account = { id: '1001', name: 'Asha Verma', wallet: '100.00', profile_pic: 'profile_1001.png', mobile: '9876543210' };
  table.seat(account);
  return { table, pushes, account, row };
}

/**
 * Tests the condition before it sleeps, so something already true costs no wait, then again about
 * every 5 ms. On giving up it throws an error that names what was awaited.
 */
async function waitFor(what, cond, ms = 3000) {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
}

const me = (table) => table.playerOf('1001');

// A hand of two pure runs and two sets, whatever the wild card is.
function validHand(table) {
  // These are 3 + 4 + 3 + 3 = 13 cards without a four. With the wild card set to RS4 below, none
  // of them is wild and both runs stay pure. The caller still has to put the cards into the
  // player's hand.
  const groups = [['RPA', 'RP2', 'RP3'], ['BL5', 'BL6', 'BL7', 'BL8'], ['RS9', 'BP9', 'BL9'], ['RPK', 'BLK', 'BPK']];
  table.game.joker = 'RS4';
  table.game.wildRank = 4;
  return groups;
}

test('seating fills the table with robots and counts down to a deal', async (t) => {
  const { table, pushes } = sit('6');
  t.after(() => table.close());
  assert.equal(table.seats.length, 6);
  assert.deepEqual(table.seats.map((s) => s.seat_position), ['1', '2', '3', '4', '5', '6']);
  assert.equal(table.seats.filter((s) => s.user_type === '1').length, 5);
  assert.equal(table.phase, 'waiting');
  await waitFor('the deal', () => table.phase === 'playing');
  // Nothing is awaited from here to the end of the test, so no robot timer can run between the
  // checks and change a hand or a pile.
  assert.ok(pushes.some((p) => p.event === 'wait_timer' && p.value === '0'));
  const draw = JSON.parse(pushes.find((p) => p.event === 'start_draw').value);
  assert.equal(draw.cards.length, 6);
  assert.ok(pushes.some((p) => p.event === 'trigger' && p.value === table.game.id));
  const g = table.game;
  for (const p of g.players) assert.equal(p.hand.length, 13);
  assert.ok(!cards.isPrintedJoker(g.joker));
  // The wild rank is passed too, so the first open card may be neither a printed joker nor a card
  // of the wild card's rank.
  assert.ok(!cards.isJoker(g.open[0], g.wildRank));
  // The extra 1 is the wild card, which lies in neither pile. Six hands take 78 cards, so the
  // closed and open piles share the other 27.
  assert.equal(g.players.length * 13 + g.closed.length + g.open.length + 1, 106);

  const state = records.statusReply(table);
  assert.equal(state.game_status, 1);
  assert.equal(state.active_game_id, g.id);
  assert.equal(state.game_users.length, 6);
  assert.equal(state.drop_card[0].card, g.open[0]);
  assert.equal(state.table_detail.id, table.id);
  assert.ok(state.table_users.every((u) => /^\d+$/.test(u.seat_position) && typeof u.user_id === 'string'));
});

test('moves out of turn, of cards not held and after the deadline are refused', async (t) => {
  const { table } = sit('2', { ...FAST, robotMs: 100000, turnMs: 100000 });
  t.after(() => table.close());
  await waitFor('the deal', () => table.phase === 'playing');
  const g = table.game;
  const robot = g.players.find((p) => p.user_id !== '1001');
  // The deal may give the robot the first turn, and with its delay at 100000 ms it would not move
  // on its own, so the turn is taken over by hand.
  if (g.turn !== '1001') table.startTurn(me(table));

  assert.deepEqual(table.getCard(robot.user_id).card, []);
  assert.equal(table.dropCard(robot.user_id, robot.hand[0], '[]').code, 406);
  assert.equal(table.dropCard('1001', me(table).hand[0], '[]').code, 406, 'no discard before a draw');
  const drawn = table.getCard('1001');
  assert.equal(drawn.code, 200);
  // Index 13 is the fourteenth card: a draw is added at the end of the hand.
  assert.equal(drawn.card[0].cards, me(table).hand[13]);
  assert.deepEqual(table.getDropCard('1001').card, [], 'one draw per turn');
  assert.equal(table.dropCard('1001', 'JKR9', '[]').code, 406);
  const notHeld = cards.twoDecks().find((c) => !me(table).hand.includes(c));
  assert.equal(table.dropCard('1001', notHeld, '[]').code, 406);
  // The turn timer is still far from firing, so this refusal shows that dropCard compares the
  // deadline with the current time itself.
  g.deadline = Date.now() - 1;
  assert.equal(table.dropCard('1001', me(table).hand[0], '[]').code, 406, 'too late');
});

test('a time-out after a draw puts the drawn card out and passes the turn', async (t) => {
  const { table } = sit('2', { ...FAST, robotMs: 100000, turnMs: 150 });
  t.after(() => table.close());
  await waitFor('the deal', () => table.phase === 'playing');
  // Starting the turn by hand gives the player a fresh 150 ms whoever was on turn, enough to draw
  // before the time-out.
  table.startTurn(me(table));
  const card = table.getCard('1001').card[0].cards;
  await waitFor('the time-out', () => table.game.turn !== '1001');
  assert.equal(table.game.open[0], card);
  assert.equal(me(table).hand.length, 13);
});

test('a full game against a robot: discards, a valid declaration, results, money and the next game', async (t) => {
  const { table, row, account } = sit('2', { ...FAST, turnMs: 2000 });
  t.after(() => table.close());
  await waitFor('the deal', () => table.phase === 'playing');
  // drawnCard must be null as well, since the draw below is refused if the turn already had one.
  await waitFor('my turn', () => table.game.turn === '1001' && table.game.drawnCard === null, 5000);

  // One ordinary turn: the robot answers with its own draw and discard.
  const drawn = table.getCard('1001').card[0].cards;
  assert.equal(table.dropCard('1001', drawn, '[]').code, 200);
  assert.equal(table.game.open[0], drawn);
  await waitFor('the robot', () => table.game.turn === '1001', 5000);
  assert.equal(table.game.lastCard.isDeleted, '0');
  assert.notEqual(table.game.lastCard.user_id, '1001');

  const groups = validHand(table);
  // The hand is replaced before the draw, so the card drawn next is the fourteenth and can serve
  // as the finish card.
  me(table).hand = groups.flat();
  const card = table.getCard('1001').card[0].cards;
  const text = JSON.stringify(groups.map((g) => ({ card_group: '0', cards: g })));
  // The same call as an ordinary discard, but with the 13 cards laid out in groups instead of
  // '[]': this turns the discard into a declaration, and the turn stays with the player.
  assert.equal(table.dropCard('1001', card, text).code, 200);
  assert.equal(table.phase, 'declaring');
  assert.equal(table.game.turn, '1001');
  assert.notEqual(table.game.open[0], card, 'the finish card stays off the open pile');
  assert.equal(table.declare('1001', text, false).code, 200);

  // The robot declares back at once, so the results follow.
  assert.equal(table.phase, 'results');
  const state = records.statusReply(table);
  assert.equal(state.game_status, 2);
  assert.equal(state.declare, true);
  assert.equal(state.declare_user_id, '1001');
  assert.equal(state.winner_user_id, '1001');
  const robot = state.game_users.find((u) => u.user_id !== '1001');
  const mine = state.game_users.find((u) => u.user_id === '1001');
  assert.equal(mine.score, '0');
  assert.ok(Number(robot.score) > 0 && Number(robot.score) <= 80);
  assert.equal(mine.win, scoring.money(robot.score, row.point_value));
  // The wallet is decimal text, so the expected value is formatted the same way: 100 plus the win,
  // with two decimals.
  assert.equal(account.wallet, (100 + Number(mine.win)).toFixed(2));
  assert.equal(state.game_users_cards.length, 2);

  const first = table.game.id;
  const reply = table.startGame('1001');
  assert.equal(reply.code, 200);
  assert.equal(String(reply.game_id), table.game.id);
  assert.notEqual(table.game.id, first);
  assert.equal(table.phase, 'playing');
  assert.equal(table.startGame('1001').code, 200, 'a second start-game is answered too');
});

test('a wrong declaration costs 80 points and ends a two-player game', async (t) => {
  const { table } = sit('2', { ...FAST, robotMs: 100000, turnMs: 100000 });
  t.after(() => table.close());
  await waitFor('the deal', () => table.phase === 'playing');
  table.startTurn(me(table));
  const card = table.getCard('1001').card[0].cards;
  // Filters by position rather than by code, so if the hand held two equal cards only one would go
  // and 13 would still remain.
  const rest = me(table).hand.filter((c, i) => i !== me(table).hand.indexOf(card));
  const text = JSON.stringify([{ card_group: '5', cards: rest }]);
  assert.equal(table.dropCard('1001', card, text).code, 200);
  // declare is not called after the finish card, so it is the 100 ms declare wait that ends the
  // game.
  await waitFor('the declare wait to run out', () => table.phase === 'results', 2000);
  const state = records.statusReply(table);
  const mine = state.game_users.find((u) => u.user_id === '1001');
  assert.equal(mine.packed, '1');
  assert.equal(mine.score, '80');
  assert.notEqual(state.winner_user_id, '1001');
});

test('packing before the first draw costs 20 points, later 40', async (t) => {
  // Six seats, because with two the first pack would end the game and leave nobody to pack after a
  // draw.
  const { table } = sit('6', { ...FAST, robotMs: 100000, turnMs: 100000 });
  t.after(() => table.close());
  await waitFor('the deal', () => table.phase === 'playing');
  table.startTurn(me(table));
  assert.equal(table.pack('1001', '[]').code, 200);
  assert.equal(me(table).score, 20);
  assert.notEqual(table.game.turn, '1001');
  assert.equal(table.pack('1001', '[]').code, 406, 'a packed player has no more moves');
  const other = table.playerOf(table.game.turn);
  table.getCard(other.user_id);
  table.pack(other.user_id, '[]');
  assert.equal(other.score, 40);
});

test('the penalty rule: no pure sequence counts everything, capped at 80', () => {
  const joker = 'BP4';
  // The groups count 15, 30 and 36 (2 + 7 + 8 + 9 + 10), together 81, which the cap brings down to
  // 80.
  assert.equal(scoring.penalty([['RP5', 'BL5', 'RS5'], ['RPK', 'BLK', 'RSK'], ['BL2', 'BL7', 'RS8', 'RP9', 'BPQ']], joker), 80);
  assert.equal(scoring.penalty([['RP2', 'RP3', 'RP4'], ['BL9']], 'BPK'), 9);
  // A lone pure run relieves itself only; with a second run the sets relieve too.
  assert.equal(scoring.penalty([['RP2', 'RP3', 'RP4'], ['BL5', 'RS5', 'BP5'], ['BLK']], 'BPQ'), 25);
  assert.equal(scoring.penalty([['RP2', 'RP3', 'RP4'], ['BL8', 'BL9', 'BL10'], ['BL5', 'RS5', 'BP5'], ['BLK']], 'BPQ'), 10);
  // The printed joker counts nothing, and neither does BP4, since a card is wild by its rank and
  // not its suit. Only the 2 counts.
  assert.equal(scoring.deadwood(['JKR1', 'BP4', 'RP2'], 'RS4'), 2);
});

test('a robot finds a declaration when one discard leaves a declarable hand', () => {
  const robots = require('../lib/rummy/robots');
  const runIntoSet = ['RPA', 'RP2', 'RP3', 'BL5', 'BL6', 'BL7', 'BL8', 'RS9', 'BP9', 'BL9', 'RPK', 'BLK', 'BPK', 'RS2'];
  const plan = robots.declaration(runIntoSet, 'RS4');
  assert.equal(plan.discard, 'RS2');
  assert.ok(scoring.judge(plan.groups, 'RS4').valid);
  // One way to declare: RP3 RP4 JKR1 RP6 with the joker as RP5, the pure run BL7 to BL9, the
  // queens, and RS5 BP5 with BL2 as a wild card, leaving BLK to discard.
  const withJoker = ['RP3', 'RP4', 'JKR1', 'RP6', 'BL7', 'BL8', 'BL9', 'RSQ', 'BPQ', 'BLQ', 'RS5', 'BP5', 'BL2', 'BLK'];
  const second = robots.declaration(withJoker, 'BP2');
  assert.ok(second && scoring.judge(second.groups, 'BP2').valid);
  // No suit here has three cards in a row, so there is no pure run and no discard can help.
  assert.equal(robots.declaration(['RP2', 'BL5', 'RS9', 'BPK', 'RP7', 'BL10', 'RSJ', 'BP3', 'RP4', 'BL6', 'RSQ', 'BP8', 'RP9', 'BLA'], 'RS3'), null);
});

test('a fixed deal gives its hand, its wild card, and its first closed draw whoever draws before', async (t) => {
  const { table } = sit('2', { ...FAST, robotMs: 100000, turnMs: 100000 });
  t.after(() => table.close());
  const hand = ['RPA', 'RP2', 'RP3', 'BL4', 'BL5', 'BL6', 'RS7', 'RS8', 'RS9', 'BP10', 'BPJ', 'BPQ', 'BPK'];
  // Has to come after sit, which resets the switches, and before the wait for the deal, which uses
  // this one up.
  config.switches.hands.set('1001', { user: '1001', hand, draw: 'RS10', joker: 'BP5' });
  await waitFor('the deal', () => table.phase === 'playing');
  const g = table.game;
  // Both sides are copied and sorted: the order of the dealt hand is left open, and sorting in
  // place would reorder the player's live hand.
  assert.deepEqual([...me(table).hand].sort(), [...hand].sort());
  assert.equal(g.joker, 'BP5');
  const robot = g.players.find((p) => p.user_id !== '1001');
  table.startTurn(robot);
  table.getCard(robot.user_id);
  assert.ok(g.fixedDraws.has('1001'), "a robot's draw does not take the fixed card");
  table.startTurn(me(table));
  table.getCard('1001');
  assert.equal(me(table).hand.at(-1), 'RS10');
  assert.equal(config.switches.hands.size, 0, 'the switch is spent by one deal');
});
