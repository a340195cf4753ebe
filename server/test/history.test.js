'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { state, reset } = require('../lib/state');
require('../lib/accounts'); // seeds the demo accounts
const history = require('../lib/history');

test('every kind answers its own list key with three seeded rows, newest first, in its own fields', () => {
  reset();
  assert.equal(Object.keys(history.KINDS).length, 24);
  // Two kinds sharing one path would collapse in the Set and bring its size below 24.
  assert.equal(new Set(Object.values(history.KINDS).map((k) => k.path)).size, 24);
  for (const [kind, spec] of Object.entries(history.KINDS)) {
    const reply = history.reply(kind, '1001');
    const rows = reply[spec.list];
    assert.equal(rows.length, 3, kind);
    // deepEqual on the key arrays compares their order too, so a row must list its fields in the
    // same sequence as spec.fields.
    assert.deepEqual(Object.keys(rows[0]), spec.fields, kind);
    const dates = rows.map((r) => r.added_date);
    // The dates are compared as text. The spread makes a copy first, because sort and reverse work
    // in place and would otherwise reorder dates itself, making the comparison pass for any order.
    assert.deepEqual([...dates].sort().reverse(), dates, `${kind} newest first`);
    if (spec.host === 'socket') assert.match(dates[0], /^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d(Z|[+-]\d\d:\d\d)$/);
    else assert.match(dates[0], /^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$/);
    assert.equal(reply.code, 200);
    // Aviator is the one kind whose reply must have no message key at all.
    assert.equal('message' in reply, kind !== 'Aviator', kind);
    if (spec.minRedeem) assert.equal(reply.MinRedeem, state.setting.min_redeem);
  }
});

test('record puts the entry first and fills what it leaves out; a round id goes into the kind\'s own id field', () => {
  reset();
  const row = history.record('roulette', '1002', { round_id: 77, amount: '5.00', user_amount: '-5.00' });
  // Strict equal on objects checks identity, so index 0 must hold the very object that record
  // returned.
  assert.equal(history.rowsOf('roulette', '1002')[0], row);
  // The round_id went in as the number 77 and comes back as text under roulette_id.
  assert.equal(row.roulette_id, '77');
  assert.equal(row.user_id, '1002');
  assert.equal(row.winning_amount, '0.00');
  assert.match(row.added_date, /^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$/);
  const dice = history.record('three_dice', '1002', {});
  // Even with an empty entry a date is filled in, and for this kind it ends in Z, unlike the
  // spaced form the roulette row has.
  assert.match(dice.added_date, /Z$/);
  assert.throws(() => history.record('no_such_game', '1002', {}), /no history kind/);
});

test('the control switch sets rows as given, a code, a reply without its list, and the socket host\'s split lists', () => {
  reset();
  // control answers null when the setting is taken and a message text when it is refused, as the
  // two refusals near the end of this test show. The null row must reach the reply unchanged, and
  // 10.5 must stay a number.
  assert.equal(history.control({ user: '1001', kind: 'poker', rows: [null, { amount: 10.5 }] }), null);
  assert.deepEqual(history.reply('poker', '1001').Pokerlog, [null, { amount: 10.5 }]);
  history.control({ user: '1001', kind: 'poker', code: 406 });
  assert.equal(history.reply('poker', '1001').code, 406);
  // With omitList the list key is absent from the reply, not present with an empty array.
  history.control({ user: '1001', kind: 'poker', code: null, omitList: true });
  assert.deepEqual(Object.keys(history.reply('poker', '1001')), ['message', 'code']);
  history.control({ user: '1001', kind: 'fun_target', asGameLog: true });
  // The three rows move to GameLog while ThreeDicelog stays in the reply as an empty list.
  const split = history.reply('fun_target', '1001');
  assert.deepEqual(split.ThreeDicelog, []);
  assert.equal(split.GameLog.length, 3);
  assert.match(history.control({ user: '1001', kind: 'nope' }), /"kind" must be one of/);
  assert.match(history.control({ user: '9999', kind: 'poker' }), /no account/);
  // Other players keep theirs.
  assert.equal(history.reply('poker', '1002').code, 200);
  // This also drops the settings made for user 1001 above, so the seeded three rows are back.
  reset();
  assert.equal(history.reply('poker', '1001').Pokerlog.length, 3, 'a reset seeds again');
});
