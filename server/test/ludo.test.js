'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const crypto = require('node:crypto');
const { startServer, PollingClient } = require('./support/polling');

const KEY = crypto.randomBytes(64).toString('hex');
const CODE = '731';

/**
 * The control routes are sent JSON and the /api routes a urlencoded form. URLSearchParams turns
 * each value into text, so a number in body reaches the server as a string in form mode.
 */
async function post(base, route, body, form = false) {
  const res = await fetch(base + route, {
    method: 'POST',
    headers: { Token: KEY, 'content-type': form ? 'application/x-www-form-urlencoded' : 'application/json' },
    body: form ? new URLSearchParams(body).toString() : JSON.stringify(body),
  });
  return res.json();
}

/**
 * An event's value is itself JSON text, so it needs a parse of its own before its fields can be
 * read.
 */
const parsed = (e) => JSON.parse(e.value);

test('the online ludo table over the wire', async (t) => {
  const { child, ports } = await startServer(KEY, { VANTORA_LUDO_CODE: CODE, VANTORA_LUDO_ROBOT_MS: '30' });
  // Registered right after the start, so the server process is killed even when a later step
  // fails.
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });
  // Each call asks the server again, so a balance read before a step can be set against one read
  // after it. The reply's wallet is text, hence the Number conversions where the two are
  // subtracted.
  const wallet = async () => (await post(admin, '/api/User/wallet', { user_id: id, token }, true)).wallet;

  await t.test('the list answers the asked player count, and a bad session 406', async () => {
    const four = await post(admin, '/api/LudoOld/get_table_master', { user_id: id, no_of_players: '4', token }, true);
    assert.equal(four.code, 200);
    // More than one row is required because every is true for an empty list and would prove
    // nothing by itself.
    assert.ok(four.table_data.length > 1 && four.table_data.every((r) => r.no_of_players === '4'));
    assert.equal((await post(admin, '/api/LudoOld/get_table_master', { user_id: id, no_of_players: '2', token: 'x' }, true)).code, 406);
    // The session is good here but the user has no seat yet, which is answered with 403, apart
    // from the 406 for a bad token.
    assert.equal((await post(admin, '/api/LudoOld/status', { user_id: id, token }, true)).code, 403);
    // The get-table event below carries no player count, and its reply is expected to hold two
    // seats, so the last list asked for is the two-player one.
    await post(admin, '/api/LudoOld/get_table_master', { user_id: id, no_of_players: '2', token }, true);
  });

  const client = await new PollingClient(ports.socket, '/ludo_old').open();
  t.after(() => client.close());

  await t.test('get-table refuses a bad session, code or fee, then seats with robots, charges the fee and triggers', async () => {
    // Each entry is spread last into the request, so it replaces one good field and leaves the
    // others valid. A refusal can then be put down to that field.
    for (const bad of [{ token: 'x' }, { invite_code: '000' }, { boot_value: '7' }]) {
      // The event count is taken before the emit. Taken afterwards, it could already include the
      // reply being waited for.
      const at = client.events.length;
      await client.emit('get-table', { user_id: id, token, boot_value: '10', invite_code: CODE, ...bad });
      const reply = parsed(await client.next('get-table', at));
      assert.equal(reply.code, 406);
      assert.ok(reply.message.length > 0);
    }
    const before = await wallet();
    const at = client.events.length;
    await client.emit('get-table', { user_id: id, token, boot_value: '10', invite_code: CODE });
    const seats = parsed(await client.next('get-table', at));
    assert.equal(seats.code, 200);
    // Seat 0 is the person, type '0', and seat 1 is the robot that fills the table, type '1'.
    assert.deepEqual(seats.table_data.map((s) => s.user_type), ['0', '1']);
    assert.equal(seats.table_data[0].user_id, id);
    await client.next('trigger', at);
    assert.equal(Number(before) - Number(await wallet()), 10);
  });

  await t.test('the dice is the server\'s roll on the player\'s turn; out of turn it is refused', async () => {
    // Two seconds of think time keep the robot from moving while the checks below run, so the turn
    // is still seat 1's when the status is read.
    await post(admin, '/__control/ludo/timing', { set: { robotThink: 2000 } });
    let at = client.events.length;
    await client.emit('message', { user_id: id, token, diceValue: '6', counter: CODE });
    const rolled = parsed(await client.next('message', at));
    assert.equal(rolled.code, 200);
    // The client sent a 6, but the reply only has to be some value from 1 to 6, and the status
    // below must show that same value.
    assert.match(rolled.diceValue, /^[1-6]$/);
    at = client.events.length;
    await client.emit('message', { user_id: id, token, diceValue: '6', counter: CODE });
    assert.equal(parsed(await client.next('message', at)).code, 406);
    const status = await post(admin, '/api/LudoOld/status', { user_id: id, token }, true);
    assert.equal(status.turn, '1');
    // One entry proves that the refused second roll was not recorded and that the robot has not
    // rolled yet.
    assert.deepEqual(status.last_rolls, [{ seat_position: '0', diceValue: rolled.diceValue }]);
  });

  await t.test('another socket that names the user without joining acts for nobody', async () => {
    // The user id and token sent from this socket are valid. What it lacks is a get-table of its
    // own, so a good session alone does not let it roll for the seat.
    const other = await new PollingClient(ports.socket, '/ludo_old').open();
    await other.emit('message', { user_id: id, token, diceValue: '5', counter: CODE });
    assert.equal(parsed(await other.next('message')).code, 406);
    await other.close();
  });

  await t.test('robots roll after their think time and the game settles after its rounds', async () => {
    await post(admin, '/__control/ludo/timing', { set: { robotThink: 20 } });
    await post(admin, '/__control/ludo/table', { rounds: 2 });
    // The robot's turn still waits out the think time it was given before: the player rolls whenever its turn is back.
    let status;
    // The limit leaves room for the two-second think time the robot may still be waiting out, plus
    // the short turns after it.
    const end = Date.now() + 5000;
    do {
      status = await post(admin, '/api/LudoOld/status', { user_id: id, token }, true);
      // Seat '0' is the player's. Emitting on the robot's turn would bring a 406 reply, as the
      // step above shows, and not a roll.
      if (status.turn === '0' && !status.game_over) {
        const at = client.events.length;
        await client.emit('message', { user_id: id, token, diceValue: '1', counter: CODE });
        await client.next('message', at);
      }
      await new Promise((r) => setTimeout(r, 50));
    } while (!status.game_over && Date.now() < end);
    // If the time limit ended the loop, game_over is still false here and the test fails instead
    // of waiting forever.
    assert.equal(status.game_over, true);
    assert.ok(status.result.winners.length >= 1);
    const log = await post(admin, '/api/LudoOld/gamelog_history', { user_id: id, token }, true);
    // The amount logged is the table fee of 10 in two-decimal form.
    assert.equal(log.LudoGameLog[0].amount, '10.00');
  });
});
