'use strict';

/**
 * Plays whole hands on a table object in memory, with time moved by hand and pushes caught in a
 * list. One helper builds the accounts, settings and table; a test then starts a game, makes moves
 * for the players by id, and checks the reply codes together with the hand, the wallets, the
 * ledger and the history. Amounts inside the table are whole hundredths, while wallets and records
 * hold text such as 10.00. Moves depend on whose turn it is, so the order of calls within a test
 * is part of what it checks.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const path = require('node:path');
const { reset } = require('../lib/state');
const accounts = require('../lib/accounts');
const ledger = require('../lib/ledger');
const history = require('../lib/history');
const seatedTables = require('../lib/seated');
const rules = require('../lib/teenpatti/rules');
const records = require('../lib/teenpatti/records');
const { Table } = require('../lib/teenpatti/table');
const { manualClock } = require('./support/clock');

// The teen patti dealer's table on a manual clock: classes and showdowns from the
// shared table of hands, stakes and pots in exact hundredths, turns, side shows,
// time-outs and what each player's status shows.

const HANDS = JSON.parse(fs.readFileSync(path.join(__dirname, '..', '..', 'tests', 'data', 'teenpatti-hands.json'), 'utf8'));

const cents = (text) => Math.round(Number(text) * 100);

// A table of `people` fresh accounts (and `robots` robots) at boot 10.00, each
// person with `wallet` in the unutilized balance; hands fixed in seat order.
function setUp({ people = 2, robots = 0, wallet = '1000.00', hands = [], boot = 1000 } = {}) {
  // Clears accounts and ledger entries from earlier tests before the new players are created.
  reset();
  // Each table gets its own timings and a fresh set of switches, so a switch set in one test does
  // not carry over to another.
  const settings = seatedTables.createSettings(
    { turnMs: ['-', 30000], robotMs: ['-', 1000], nextHandMs: ['-', 15000] },
    () => ({ robots, robotMoves: 'chaal', sideShows: new Map() }),
  );
  const clock = manualClock();
  const pushes = [];
  // A fixed random source makes the table's choices repeatable, and push records who was told
  // what, in order.
  const table = new Table({ id: '123456', bootCents: boot, settings, clock, random: () => 0.5, push: (u, e, v) => pushes.push([u, e, v]) });
  const users = [];
  for (let i = 0; i < people; i++) {
    const a = accounts.createAccount({ name: `P${i}`, wallet, unutilized_wallet: wallet });
    users.push(a);
  }
  users.forEach((a, i) => {
    // The cards are fixed before the player sits down, so they are in place whenever the first
    // deal happens.
    if (hands[i]) settings.switches.hands.set(a.id, hands[i]);
    table.seat(a);
  });
  return { table, clock, settings, pushes, users, ids: users.map((u) => u.id) };
}

const STRONG = ['RPA', 'BLA', 'RSA'];
const WEAK = ['RP2', 'BL5', 'RS9'];
const MIDDLE = ['RP7', 'BL7', 'RS2'];

test('every hand of the shared table gets its class, and every showdown its winner', () => {
  for (const h of HANDS.hands) assert.equal(rules.labelOf(h.cards), h.class, `${h.cards.join(' ')}: ${h.note}`);
  assert.ok(HANDS.showdowns.length >= 5);
  for (const s of HANDS.showdowns) {
    // Only the sign of the comparison counts: above zero the first hand wins, below zero the
    // second, and zero is a tie.
    const c = rules.compare(s.a, s.b);
    assert.equal(c > 0 ? 'a' : c < 0 ? 'b' : 'tie', s.winner, s.note);
    // Ties go against the asker, whichever side asks.
    const a = { user_id: 'a', cards: s.a };
    const b = { user_id: 'b', cards: s.b };
    // The first argument is the asker. Swapping the two shows that a tie goes to the other side
    // each time.
    assert.equal(rules.showWinner(a, b).user_id, s.winner === 'tie' ? 'b' : s.winner, s.note);
    assert.equal(rules.showWinner(b, a).user_id, s.winner === 'tie' ? 'a' : s.winner, s.note);
  }
});

test('limits follow the boot, stakes double under plus up to the maximum blind, and typed boots are whole amounts', () => {
  // For a boot of 50.00 the limits are 32, 64 and 256 times the boot, here in hundredths.
  assert.deepEqual(rules.limitsOf(5000), { boot: 5000, maxBlind: 160000, chaalLimit: 320000, potLimit: 1280000 });
  const limits = rules.limitsOf(1000);
  // A seen player pays twice the stake, and plus doubles the stake first. In the last row 200.00
  // would double to 400.00, is cut to the maximum blind of 320.00, and costs a seen player 640.00.
  const cases = [
    // stake, seen, plus -> stake, amount
    [1000, false, false, 1000, 1000],
    [1000, true, false, 1000, 2000],
    [1000, false, true, 2000, 2000],
    [1000, true, true, 2000, 4000],
    [32000, false, true, 32000, 32000],
    [20000, true, true, 32000, 64000],
  ];
  for (const [stake, seen, plus, next, amount] of cases) {
    assert.deepEqual(rules.chaalCost(stake, seen, plus, limits), { stake: next, amount }, `${stake} ${seen} ${plus}`);
  }
  // Accepted text comes back in hundredths. Spaces around it are allowed, but zero, fractions,
  // signs and exponents give null.
  for (const [text, want] of [['10', 1000], ['10.00', 1000], [' 50 ', 5000], ['0', null], ['abc', null], ['12.5', null], ['1e5', null], ['-5', null], ['', null]]) {
    assert.equal(rules.bootOf(text), want, JSON.stringify(text));
  }
});

test('a hand: boots in, blind and seen chaals with plus, a show won against the asker on a tie, the pot through the ledger and the history', () => {
  // Both hands hold 2, 5 and 9 in different suits, so the showdown is a tie.
  const { table, ids, users } = setUp({ hands: [WEAK, ['BL2', 'RS5', 'BP9']] });
  const [a, b] = ids;
  assert.equal(table.startGame(a).code, 409);
  const h = table.hand;
  assert.equal(h.pot, 2000);
  assert.equal(users[0].wallet, '990.00');
  assert.equal(table.turnPlayer.user_id, a, 'the first hand starts at the first seat');

  // Out of turn, and moves a seen player may not make blind.
  assert.equal(table.chaal(b, false).code, 403);
  assert.equal(table.sideShow(a, b).code, 405, 'no side show with two in');

  assert.equal(table.chaal(a, true).code, 200); // blind, doubled: stake 20
  // Looking at one's cards does not use up the turn: the same player makes a chaal right after.
  assert.equal(table.see(b).code, 200);
  assert.equal(table.chaal(b, false).code, 200); // seen: twice the stake
  // The log runs newest first. The seen player pays 40.00, twice the stake that the plus raised to
  // 20.00.
  assert.deepEqual(h.log.slice(0, 2).map((e) => [e.user_id, e.action, e.plus, e.seen, e.amount]), [
    [b, 'chaal', '0', '1', '40.00'],
    [a, 'chaal', '1', '0', '20.00'],
  ]);
  assert.equal(h.pot, 2000 + 2000 + 4000);
  // A shows blind (pays the stake); the hands tie, so the one who asked loses.
  assert.equal(table.show(a).code, 200);
  assert.equal(h.status, 2);
  assert.equal(h.winner, b);
  // The pot was 80.00, and asking for the show costs the blind player the stake of 20.00.
  assert.equal(h.pot, 10000);
  // 1000.00 less 10.00, 20.00 and 20.00 leaves 950.00; the winner paid 10.00 and 40.00 and took
  // 100.00, which gives 1050.00.
  assert.equal(users[0].wallet, '950.00');
  assert.equal(users[1].wallet, '1050.00');
  const movements = ledger.movementsOf(b).filter((m) => m.source === 'teen_patti');
  assert.deepEqual(movements.map((m) => m.amount), ['-10.00', '-40.00', '100.00']);
  const [row] = history.rowsOf('teen_patti', b);
  // invest counts what the player put into the pot, boot included, and winning_amount is the whole
  // pot and not the profit.
  assert.deepEqual([row.game_id, row.invest, row.winning_amount, row.table_type], [h.id, '50.00', '100.00', '0']);
  assert.equal(history.rowsOf('teen_patti', a)[0].winning_amount, '0.00');

  // Over: everybody's cards; a start deals the next hand, whose first turn moves one seat on.
  const over = records.status(table, a);
  assert.deepEqual(over.game_users.map((u) => [u.card1, u.card2, u.card3]), [WEAK, ['BL2', 'RS5', 'BP9']]);
  assert.equal(over.winner_user_id, b);
  assert.equal(table.startGame(b).code, 409);
  assert.notEqual(table.hand.id, h.id);
  assert.equal(table.turnPlayer.user_id, b);
});

test('refusals: a chaal the wallet cannot pay, a start below the boot, and moves no rule allows', () => {
  const { table, ids, users } = setUp({ people: 3, wallet: '15.00' });
  const [a, b, c] = ids;
  table.startGame(a);
  // 15.00 less the boot leaves 5.00: no blind chaal of 10.00.
  assert.deepEqual(table.chaal(a, false), { message: 'Insufficient Coins', code: 406 });
  // In the table object the turn is a position among the players, so 0 is the first one.
  assert.equal(table.hand.turn, 0, 'the turn stays');
  // The moves are wrapped in functions so that they run in the loop, while it is still the first
  // player's turn; a refused move must leave it there.
  const cases = [
    ['show with three in', () => table.show(a), 405],
    ['a blind side show', () => table.sideShow(a, c), 405],
    ['an answer with nothing asked', () => table.answerSideShow(b, '1', '1'), 403],
    ['a pack out of turn', () => table.pack(b), 403],
  ];
  for (const [name, move, code] of cases) assert.equal(move().code, code, name);
  assert.equal(table.pack(a).code, 200);
  assert.equal(table.pack(b).code, 200);
  assert.equal(table.hand.status, 2);
  assert.equal(table.hand.winner, c, 'the last one in wins without a show');
  // 15.00 less the boot of 10.00, plus the pot of 30.00, is 35.00.
  assert.equal(users[2].wallet, '35.00');
  assert.equal(table.startGame(a).code, 406, 'a wallet of 5.00 below the boot');
  // The code tells the two outcomes apart: 200 means waiting for others who can pay, whereas 409
  // means that a hand was dealt.
  assert.equal(table.startGame(c).code, 200, 'one player who can pay waits');
});

test('side shows: a person is asked and answers, ties pack the asker, the cards go to the two only', () => {
  const { table, ids, pushes } = setUp({ people: 3, hands: [MIDDLE, STRONG, WEAK] });
  const [a, b, c] = ids;
  table.startGame(a);
  // A side show needs both hands seen, so everyone looks before the first request.
  for (const u of ids) table.see(u);
  // A asks B, who is a person: the prompt is pushed to B and only B may answer.
  assert.equal(table.sideShow(a, b).code, 200);
  const slide = table.hand.pending;
  assert.deepEqual([slide.user_id, slide.prev_id, slide.status], [a, b, '0']);
  assert.deepEqual(pushes.filter(([, e]) => e === 'slide-show').at(-1), [b, 'slide-show', slide.id]);
  assert.equal(table.chaal(a, false).code, 403, 'the asker waits for the answer');
  // The wrong person, the asker and a wrong id are all refused with 403; the right person with an
  // unknown answer gets 400. None of these may settle the request, which is answered properly
  // further down.
  for (const [who, id, type, code] of [[c, slide.id, '1', 403], [a, slide.id, '1', 403], [b, 'x', '1', 403], [b, slide.id, '7', 400]]) {
    assert.equal(table.answerSideShow(who, id, type).code, code, `${who} ${id} ${type}`);
  }
  const asked = records.status(table, b);
  assert.equal(asked.slide_show.length, 1);
  assert.equal(asked.slide_show[0].prev_id, b);
  assert.deepEqual(asked.slide_show_from_cards, [], 'no cards before the answer');

  // The answer 1 accepts. The pair of sevens loses to three aces, so the asker packs and the turn
  // moves to the player who was asked.
  assert.equal(table.answerSideShow(b, slide.id, '1').code, 200);
  assert.equal(table.playerOf(a).packed, true, 'the weaker hand packs');
  assert.equal(table.turnPlayer.user_id, b);
  // The third player's status must leave out both hands, since a side show is private to the two
  // in it.
  for (const [u, sees] of [[a, true], [b, true], [c, false]]) {
    const s = records.status(table, u);
    assert.equal(s.slide_show_from_cards.length === 1 && s.slide_show_to_cards.length === 1, sees, u);
    if (sees) assert.deepEqual([s.slide_show_from_cards[0].card1, s.slide_show_to_cards[0].card1], [MIDDLE[0], STRONG[0]]);
  }

  // A refusal passes the turn on; a packed or blind player cannot be asked.
  const four = setUp({ people: 2, robots: 2, hands: [MIDDLE, MIDDLE] });
  const [p, q] = four.ids;
  four.table.startGame(p);
  four.table.see(p);
  assert.equal(four.table.sideShow(p, q).code, 405, 'q is blind');
  four.table.see(q);
  assert.equal(four.table.sideShow(p, q).code, 200);
  assert.equal(four.table.answerSideShow(q, four.table.hand.pending.id, '0').code, 200);
  // A refused request is kept with status 2, and nobody packs.
  assert.equal(four.table.hand.slides[0].status, '2');
  assert.equal(four.table.turnPlayer.user_id, four.table.hand.players[1].user_id);
  assert.equal(four.table.playerOf(p).packed, false);
});

test('a side show asked of a robot is settled at once; an equal hand packs the asker', () => {
  const { table, ids } = setUp({ people: 1, robots: 2, hands: [MIDDLE] });
  const [a] = ids;
  table.startGame(a);
  const robot = table.hand.players[1];
  // The robot's hand is overwritten after the deal to get an exact tie, a pair of sevens with a 2
  // on both sides. It must also count as seen, or the request would be refused.
  robot.seen = true;
  robot.cards = ['BP7', 'RS7', 'BL2'];
  table.see(a);
  assert.equal(table.sideShow(a, robot.user_id).code, 200);
  assert.equal(table.hand.pending, null);
  assert.equal(table.hand.slides[0].status, '1');
  assert.equal(table.playerOf(a).packed, true, 'a tie goes against the asker');
});

test('the clock: a timer push each second, a time-out packs, robots chaal after their think time, the pot limit forces a show, the next hand deals by itself', () => {
  const { table, clock, pushes, ids } = setUp({ people: 1, robots: 2 });
  const [a] = ids;
  table.startGame(a);
  const first = table.hand;
  // Keeps just the timer values sent to the one person, since robots and other events would blur
  // the count.
  const timers = () => pushes.filter(([u, e]) => u === a && e === 'timer').map(([, , v]) => v);
  assert.deepEqual(timers(), ['30']);
  clock.advance(3000);
  assert.deepEqual(timers(), ['30', '29', '28', '27']);
  // This completes the 30 seconds of the turn. The last tick is 0 and the next player's turn
  // begins at 30 within the same advance.
  clock.advance(27000);
  assert.deepEqual(timers().slice(-2), ['0', '30'], 'the turn ran out and the next began');
  assert.equal(table.playerOf(a).packed, true, 'the turn timed out');
  // One second is the think time set for robots; the first robot then pays the plain blind stake.
  clock.advance(1000);
  assert.deepEqual([first.log[0].action, first.log[0].amount], ['chaal', '10.00']);
  // The two robots chaal blind until the pot reaches its limit, which shows them down.
  for (let i = 0; i < 1000 && first.status === 1; i++) clock.advance(1000);
  assert.equal(first.status, 2);
  assert.ok(first.pot >= table.limits.potLimit);
  assert.notEqual(first.winner, a);
  // Timing out cost the player nothing beyond the boot.
  assert.equal(history.rowsOf('teen_patti', a)[0].invest, '10.00');
  clock.advance(15000);
  assert.notEqual(table.hand, first, 'the next-hand clock dealt');
  assert.equal(table.hand.status, 1);
});

test('a leave packs the player in the hand and the last person out closes the table', () => {
  const { table, ids } = setUp({ people: 3 });
  const [a, b, c] = ids;
  let closed = false;
  // Replaces the table's closing hook so that the test can see when it is called.
  table.onClose = () => {
    closed = true;
  };
  table.startGame(a);
  // The player who leaves is not the one on turn, and two others remain in, so the hand goes on.
  table.leave(b);
  assert.equal(table.playerOf(b).packed, true);
  assert.equal(table.seatOf(b), null);
  assert.equal(table.hand.status, 1);
  // This leaves a single player in the hand, who wins it without a show. The table stays open
  // until that player goes too.
  table.leave(a);
  assert.equal(table.hand.status, 2);
  assert.equal(table.hand.winner, c);
  table.leave(c);
  assert.equal(closed, true);
});

test('the status record: keys in order, own cards only once seen, free seats as user 0, one side-show entry', () => {
  const { table, ids } = setUp({ people: 2, hands: [STRONG, WEAK] });
  const [a, b] = ids;
  const before = records.status(table, a);
  assert.equal(before.game_status, 0);
  assert.deepEqual(before.game_log, []);
  table.startGame(a);
  const s = records.status(table, a);
  assert.deepEqual(Object.keys(s), [
    'table_users', 'table_detail', 'active_game_id', 'game_status', 'table_amount', 'game_log', 'all_users', 'game_users',
    'chaal', 'game_amount', 'cards', 'slide_show', 'slide_show_from_cards', 'slide_show_to_cards', 'game_gifts', 'message',
    'winner_user_id', 'code',
  ]);
  assert.deepEqual(Object.keys(s.table_users[0]), ['id', 'table_id', 'user_id', 'seat_position', 'added_date', 'updated_date', 'isDeleted', 'user_type', 'name', 'mobile', 'profile_pic', 'wallet']);
  assert.deepEqual(Object.keys(s.table_detail), ['id', 'boot_value', 'no_of_players', 'maximum_blind', 'chaal_limit', 'pot_limit', 'private_value', 'code', 'added_date', 'updated_date', 'isDeleted']);
  assert.deepEqual(Object.keys(s.game_log[0]), ['id', 'game_id', 'user_id', 'action', 'plus', 'seen', 'amount', 'points', 'timeout', 'added_date']);
  assert.deepEqual(Object.keys(s.game_users[0]), ['id', 'game_id', 'user_id', 'card1', 'card2', 'card3', 'packed', 'seen', 'added_date', 'updated_date', 'name', 'mobile', 'profile_pic', 'wallet']);
  // The table reports five seats, and each free one is filled in as user 0 so that the list keeps
  // its length.
  assert.deepEqual(s.table_users.map((u) => u.user_id), [a, b, '0', '0', '0']);
  assert.deepEqual([s.table_detail.boot_value, s.table_detail.maximum_blind, s.table_detail.pot_limit], ['10.00', '320.00', '2560.00']);
  // chaal names the player on turn, game_amount is the pot of two boots, and table_amount is what
  // this viewer would pay for a move now.
  assert.deepEqual([s.game_status, s.chaal, s.game_amount, s.table_amount], [1, a, '20.00', '10.00']);
  assert.deepEqual(s.cards, []);
  assert.ok(s.game_users.every((u) => u.card1 === '' && u.mobile === ''));
  table.see(a);
  const seen = records.status(table, a);
  assert.deepEqual(seen.cards, [{ card1: 'RPA', card2: 'BLA', card3: 'RSA' }]);
  assert.equal(seen.table_amount, '20.00', 'a seen player pays twice the stake');
  assert.deepEqual(records.status(table, b).cards, [], 'nobody else sees them');
  // The answer for someone without a table has the same keys in the same order, so a reader of the
  // record needs no special case.
  assert.deepEqual(Object.keys(records.noTable('x', 403)), Object.keys(s));
});

test('the side-show switch makes the next robot ask the player, who is pushed the request; robots leave promised seats free', () => {
  const { table, clock, pushes, ids, settings } = setUp({ people: 1, robots: 2, hands: [STRONG] });
  const [a] = ids;
  settings.switches.sideShows.set(a, { remaining: 1 });
  table.startGame(a);
  // The player must have seen the cards, or the robot could not ask for a side show.
  table.see(a);
  assert.equal(table.chaal(a, false).code, 200);
  clock.advance(1000);
  const slide = table.hand.pending;
  assert.ok(slide, 'the robot asked');
  assert.deepEqual([slide.prev_id, slide.user_id], [a, table.hand.players[1].user_id]);
  assert.deepEqual(pushes.filter(([, e]) => e === 'slide-show').at(-1), [a, 'slide-show', slide.id]);
  // The single request allowed by remaining has been used, and the entry is removed instead of
  // staying at zero.
  assert.equal(settings.switches.sideShows.size, 0, 'asked once');
  assert.equal(table.answerSideShow(a, slide.id, '1').code, 200);
  assert.equal(table.hand.players[1].packed, true, 'three aces win');

  const promised = setUp({ people: 1, robots: 4 });
  // Tells the table that one more player has been promised a seat.
  promised.table.pending = () => 1;
  const b = promised.users[0];
  // Emptying the seats and sitting down again makes the robots fill in with the promise in force:
  // one person and three of the four robots, which leaves the fifth seat free.
  promised.table.seats = [];
  promised.table.seat(b);
  assert.equal(promised.table.seats.length, 4, 'one seat kept for the player still to sit');
});
