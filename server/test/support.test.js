'use strict';

/**
 * Exercises the welcome bonus and the support tickets on in-memory state, using bare accounts
 * built here instead of the seeded ones. The control functions play the part of time and of
 * support staff: one moves the server day on or rewrites an account's bonus progress, the other
 * edits a ticket. They return null when the change is taken and a text when it is refused. The
 * steps inside each test build on one another, so their order matters.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { reset, state } = require('../lib/state');
const support = require('../lib/support');

const account = () => ({ id: '9', wallet: '1.00', unutilized_wallet: '1.00', winning_wallet: '0.00', bonus_wallet: '0.00' });
const nextDay = () => support.controlBonus({ next_day: true });
/**
 * Just the opening bytes of a picture are supplied, so acceptance here depends on how the data
 * begins and not on a complete image.
 */
const PNG = Buffer.from([0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13]).toString('base64');
const JPEG = Buffer.from([0xff, 0xd8, 0xff, 0xe0, 0, 16]).toString('base64');

test('the welcome bonus pays one day per server day, in order, into the bonus balance, and never past the last day', () => {
  reset();
  const a = account();
  // The account has to be in the shared users map because the switch below names it by id alone.
  state.users.set(a.id, a);
  // Accounts start with the bonus finished; the test switch starts this one afresh.
  assert.equal(support.bonusReply(a).collected_days, 7);
  assert.equal(support.collectBonus(a).code, 406);
  assert.equal(support.controlBonus({ user: '9', collected_days: 0, today_collected: '0' }), null);
  // Daily amounts grow: 10.00, then 20.00, then 30.00, so the running bonus reads 10.00, 30.00 and
  // 60.00. Moving the day on clears today_collected but leaves collected_days as it was, which is
  // why two moves in a row cost nothing.
  const steps = [
    // [action, code, collected_days after, today_collected after, bonus after]
    ['collect', 200, 1, '1', '10.00'],
    ['collect', 406, 1, '1', '10.00'], // a repeat on the same day
    ['next', null, 1, '0', '10.00'],
    ['collect', 200, 2, '1', '30.00'],
    ['next', null, 2, '0', '30.00'],
    ['next', null, 2, '0', '30.00'], // a day missed takes nothing away
    ['collect', 200, 3, '1', '60.00'],
  ];
  for (const [i, [action, code, days, today, bonus]] of steps.entries()) {
    if (action === 'next') nextDay();
    else assert.equal(support.collectBonus(a).code, code, `step ${i}`);
    const reply = support.bonusReply(a);
    assert.deepEqual([reply.collected_days, reply.today_collected, a.bonus_wallet], [days, today, bonus], `step ${i}`);
  }
  // The wallet stays the sum of its parts, exactly.
  assert.equal(a.wallet, '61.00');
  for (let day = 4; day <= 7; day++) {
    nextDay();
    assert.equal(support.collectBonus(a).code, 200, `day ${day}`);
  }
  // Days four to seven add 375.00 to the 60.00 already collected.
  assert.equal(a.bonus_wallet, '435.00');
  // A new day is opened first, so the refusal comes from the finished series and not from a repeat
  // on the same day.
  nextDay();
  assert.deepEqual(support.collectBonus(a), { code: 406, message: support.MESSAGES.bonusOver });
  assert.equal(a.bonus_wallet, '435.00');
  // Seven entries for seven paid days: the refused attempts wrote nothing to the ledger.
  assert.equal(state.ledger.filter((e) => e.source === 'welcome_bonus').length, 7);
  assert.equal(support.bonusReply(a).welcome_bonus.length, 7);
});

test('tickets need a description and a category from 1 to 3; the screenshot is optional but must be a picture', () => {
  reset();
  const a = account();
  const b = { ...account(), id: '10' };
  const cases = [
    [{ description: 'Lost my winnings', category: '1', img: '' }, 200],
    [{ description: 'Game froze', category: '2', img: PNG }, 200],
    [{ description: 'Other thing', category: '3', img: JPEG }, 200],
    [{ description: '', category: '1', img: '' }, 406],
    [{ description: '   \t', category: '1', img: '' }, 406],
    [{ category: '1' }, 406],
    [{ description: 'x', category: '0', img: '' }, 406],
    [{ description: 'x', category: '4', img: '' }, 406],
    [{ description: 'x', category: 'Others', img: '' }, 406],
    [{ description: 'x', category: '', img: '' }, 406],
    [{ description: 'x', category: '1', img: Buffer.from('not a picture').toString('base64') }, 406],
    [{ description: 'x', category: '1', img: '%%%' }, 406],
  ];
  // The cases share one state, so a refused ticket that was stored anyway would show up in the
  // list checked below.
  for (const [body, code] of cases) assert.equal(support.createTicket(a, body).code, code, JSON.stringify(body));
  support.createTicket(b, { description: 'Someone else', category: '2', img: '' });

  const mine = support.ticketsOf('9');
  assert.deepEqual(mine.map((t) => [t.description, t.category, t.status]),
    [['Lost my winnings', '1', '0'], ['Game froze', '2', '0'], ['Other thing', '3', '0']]);
  assert.match(mine[0].added_date, /^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$/);
  assert.equal(mine[0].img, '');
  // The stored name combines the ticket's number with the picture type found in the data.
  assert.equal(mine[1].img, 'ticket_2.png');
  assert.equal(support.ticketsOf('10').length, 1);

  assert.equal(support.controlTickets({ id: '2', set: { status: '2', reply: 'Fixed in the next release' } }), null);
  // The list was fetched before the edit and still shows it, so ticketsOf hands out the live
  // records.
  assert.deepEqual([mine[1].status, mine[1].reply], ['2', 'Fixed in the next release']);
  assert.match(support.controlTickets({ id: '2', set: { user_id: '10' } }), /cannot be set/);
});
