'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { PokerTable } = require('../lib/poker/table');
const ledger = require('../lib/ledger');

// One table in process: the dealer's betting rules, pots and money, with fixed cards.

const LEVEL = { id: '1', blind_1: '1', blind_2: '2', boot_value: '100', maximum_blind: '128', chaal_limit: '1000', pot_limit: '10000' };
/**
 * The whole wallet starts in the unutilized part, so it equals the sum of the three parts from the
 * first bet on.
 */
const account = (id, wallet) => ({ id, name: `P${id}`, wallet, unutilized_wallet: wallet, winning_wallet: '0.00', bonus_wallet: '0.00' });

/**
 * By default a turn lasts a minute, so a test that does not set turnMs plays every move itself.
 * Pushed events are collected in t.pushed in place of a socket.
 */
function table({ holes = null, board = null, turnMs = 60000, robotMs = 5 } = {}) {
  const pushed = [];
  const t = new PokerTable(1, LEVEL, {
    settings: { timing: { turnMs, robotMs }, switches: { holes, board } },
    push: (user, event, text) => pushed.push({ user, event, text }),
    onEmpty: () => {},
  });
  t.pushed = pushed;
  return t;
}

/**
 * The condition is checked before the deadline, so one that already holds returns without waiting.
 * A condition that never comes true ends in an error naming what was awaited.
 */
const until = async (what, cond, ms = 3000) => {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
};

test('blinds, turns and refusals of a heads-up hand', () => {
  const t = table();
  const a = account('11', '100.00');
  const b = account('12', '100.00');
  t.seatPlayer(a);
  assert.equal(t.startGame('11').code, 406, 'one player cannot start');
  t.seatPlayer(b);
  assert.equal(t.startGame('11').code, 200);
  assert.match(t.startGame('12').message, /Active Game/);
  // Heads up the button (seat 0, the first dealt) posts the small blind and acts first.
  const s = t.status(a, '11');
  assert.equal(s.chaal, '11');
  // Player 11 has posted 1 against the big blind of 2, so 1 is left to call and no check is
  // allowed. The pot is 1 + 2 = 3.
  assert.equal(s.table_amount, 1);
  assert.equal(s.check, 0);
  assert.equal(s.game_amount, '3');
  assert.equal(a.wallet, '99.00');
  assert.equal(ledger.movementsOf('11').at(-1).source, 'poker');
  // Each of these moves must be refused without using up the turn, because player 11 still raises
  // successfully after them.
  const cases = [
    ['12', { chaal_type: '2' }, 406, 'out of turn'],
    ['11', { chaal_type: '1' }, 406, 'a check while a bet is open'],
    ['11', { chaal_type: '3', amount: 'abc' }, 406, 'a raise of no amount'],
    ['11', { chaal_type: '9' }, 406, 'an unknown action'],
  ];
  for (const [user, move, code, note] of cases) assert.equal(t.act(user, move).code, code, note);
  assert.equal(t.pack('12').code, 406, 'a pack out of turn');
  // 3.7 on top of the call goes in as 3 whole units, lifted to the big blind's minimum when smaller.
  assert.equal(t.act('11', { chaal_type: '3', amount: '3.7' }).code, 200);
  // Player 11 has now put in the blind of 1, the call of 1 and the raise of 3, in all 5. Player 12
  // has 2 in, so 3 is open.
  assert.equal(t.status(b, '12').table_amount, 3);
  assert.equal(t.act('12', { chaal_type: '3', amount: '0.5' }).code, 200);
  // Player 12 calls 3 and raises by 3, not 0.5, for 8 in all against player 11's 5.
  assert.equal(t.status(a, '11').table_amount, 3, 'a raise below the last one is lifted to it');
  assert.equal(t.pack('11').code, 200);
  const end = t.status(a, '11');
  assert.equal(end.game_status, 2);
  assert.equal(end.winner_user_id, '12');
  // The winner gains just the 5 that player 11 had put in; the unmatched 3 of the last raise also
  // comes back.
  assert.equal(b.wallet, '105.00');
  assert.equal(a.wallet, '95.00');
});

test('a short all-in robot takes the main pot and the side pot goes to the best of the rest', async () => {
  // The hole cards follow seat order: kings for player 21, a three and a four for player 22, and
  // aces for the robot. None of the lower hands can overtake the aces on this board.
  const t = table({
    holes: [['rpk', 'blk'], ['rp3', 'bl4'], ['rpa', 'bla']],
    board: ['rs2', 'bp7', 'rp9', 'blj', 'rsq'],
  });
  const a = account('21', '1000.00');
  const b = account('22', '1000.00');
  t.seatPlayer(a);
  t.seatPlayer(b);
  t.seatRobots(1, 1000); // ten units
  const robot = t.seats[2].user_id;
  assert.equal(t.startGame('21').code, 200);
  // Button seat 0; seat 1 posts the small blind, the robot the big blind, seat 0 acts first.
  assert.equal(t.act('21', { chaal_type: '3', amount: '28' }).code, 200);
  assert.equal(t.act('22', { chaal_type: '2' }).code, 200);
  // The robot moves on its own timer, so the test has to wait here, whereas the players' moves
  // take effect within the call.
  await until('the robot to call all in', () => t.game.round === 1);
  assert.equal(t.game.players.find((p) => p.user_id === robot).allIn, true);
  const s = t.status(a, '21');
  assert.deepEqual(s.middle_card.map((m) => m.card), ['rs2', 'bp7', 'rp9']);
  assert.equal(s.game_users.find((u) => u.user_id === robot).all_in, '1');
  assert.equal(s.game_users.find((u) => u.user_id === '22').card1, '', "another player's cards stay hidden");
  // The robot is all in, so just the two players check through each round, seat 1 ahead of the
  // button. The first pair of checks brings the next card, which is listed before the older ones.
  for (let round = 1; round <= 3; round++) {
    assert.equal(t.act('22', { chaal_type: '1' }).code, 200);
    assert.equal(t.act('21', { chaal_type: '1' }).code, 200);
    if (round === 1) assert.deepEqual(t.status(a, '21').middle_card.map((m) => m.card), ['blj', 'rs2', 'bp7', 'rp9']);
  }
  const end = t.status(a, '21');
  assert.equal(end.game_status, 2);
  assert.deepEqual(end.middle_card.map((m) => m.card), ['rsq', 'blj', 'rs2', 'bp7', 'rp9']);
  assert.equal(end.winner_user_id, robot, 'the main pot names the winner');
  assert.equal(end.game_users.find((u) => u.user_id === '22').card1, 'rp3', 'the showdown shows every hand');
  // The main pot is 10 from each of three, 30 to the robot. The side pot is 20 from each player,
  // and its 40 goes to the kings: 1000 - 30 + 40 = 1010.
  assert.equal(a.wallet, '1010.00');
  assert.equal(b.wallet, '970.00');
  // A robot's wallet is a number of hundredths, so its 30 units read 3000, while a player's is
  // decimal text.
  assert.equal(t.seats[2].wallet, 3000);
});

test('a turn that runs out checks when it may and packs when it may not', async () => {
  // Three milliseconds a turn let the whole hand play out with no move from either player.
  const t = table({ turnMs: 3 });
  t.seatPlayer(account('31', '100.00'));
  t.seatPlayer(account('32', '100.00'));
  t.startGame('31');
  await until('the hand to end by time-outs', () => t.game.status === 2);
  assert.equal(t.game.log.at(-3).action, 'timeout', 'the small blind could not check');
  assert.ok(t.pushed.some((p) => p.event === 'poker_timer' && /^\d+$/.test(p.text)));
  t.close();
});
