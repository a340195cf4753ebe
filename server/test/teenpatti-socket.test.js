'use strict';

/**
 * Runs one server process and walks players through the teen patti dealer as outside callers see
 * it. Forms create, join and inspect tables, the socket seats players and carries their moves, and
 * the control routes sign users in and fix how robots behave. The subtests share the server, the
 * client and the seats left by earlier steps, so they have to run in the order written. Replies
 * are checked by the code in their body, where 409 from start-game means that a hand was dealt.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { spawn } = require('node:child_process');
const path = require('node:path');
const crypto = require('node:crypto');

// The teen patti dealer over the wire: the "/api/game/" routes as multipart
// forms and the "/teenpatti" namespace through a small long-polling client.

const KEY = crypto.randomBytes(64).toString('hex');
const NSP = '/teenpatti';

/**
 * The promise settles with the child and its ports once a full line of output has arrived. The
 * child keeps running afterwards, so the caller has to kill it.
 */
function startServer() {
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: {
      ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '',
      VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '', VANTORA_TEENPATTI_ROBOT_MS: '50',
    },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (d) => {
      out += d;
      if (out.includes('\n')) resolve({ child, ports: JSON.parse(out.split('\n')[0]) });
    });
    child.on('exit', () => reject(new Error('server exited')));
  });
}

async function form(base, route, fields) {
  // No content type is set, because fetch has to add the multipart boundary itself.
  const body = new FormData();
  for (const [k, v] of Object.entries(fields)) body.append(k, v);
  return (await fetch(base + route, { method: 'POST', headers: { Token: KEY }, body })).json();
}

/**
 * A body turns the call into a POST with JSON; without one it is a GET.
 */
async function control(base, route, body) {
  const res = await fetch(base + '/__control/' + route, {
    method: body ? 'POST' : 'GET', headers: { Token: KEY, 'content-type': 'application/json' }, body: body && JSON.stringify(body),
  });
  return res.json();
}

/**
 * Holds one polling session in the namespace. Received events stay in a single list that only
 * grows, so a position in it marks a moment in time, and the waiting methods rely on that.
 */
class PollingClient {
  constructor(port) {
    this.url = `http://127.0.0.1:${port}/socket.io/?EIO=4&transport=polling`;
    this.events = [];
    this.closed = false;
  }

  /**
   * The session id is read from the handshake after its leading type digit. The poll loop is
   * started without being awaited, as it runs until the client closes and is what marks the
   * namespace as joined.
   */
  async open() {
    const hello = await (await fetch(this.url, { headers: { Token: KEY } })).text();
    this.sid = JSON.parse(hello.slice(1)).sid;
    await this.send(`40${NSP},`);
    this.loop = this.poll();
    await this.waitFor('namespace', () => this.joined);
    return this;
  }

  async send(packet) {
    await fetch(`${this.url}&sid=${this.sid}`, { method: 'POST', body: packet, headers: { 'content-type': 'text/plain' } });
  }

  emit(event, arg) {
    return this.send(`42${NSP},` + JSON.stringify([event, arg]));
  }

  async poll() {
    while (!this.closed) {
      let text;
      try {
        text = await (await fetch(`${this.url}&sid=${this.sid}`)).text();
      } catch {
        return;
      }
      // One response may carry several packets, parted by the record separator character. The ping
      // among them needs its pong or the session times out.
      for (const packet of text.split('\x1e')) {
        if (packet === '2') await this.send('3');
        else if (packet.startsWith(`40${NSP},`)) this.joined = true;
        else if (packet.startsWith(`42${NSP},`)) {
          const [event, value] = JSON.parse(packet.slice(`42${NSP},`.length));
          this.events.push({ event, value });
        } else if (packet.startsWith('1')) this.closed = true;
      }
    }
  }

  async waitFor(what, cond, ms = 5000) {
    const end = Date.now() + ms;
    while (!cond()) {
      if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
      await new Promise((r) => setTimeout(r, 10));
    }
  }

  // The next `event` after the first `after` events, its value parsed when it is JSON text unless `raw`.
  async next(event, after = 0, raw = false) {
    let found;
    // The condition stores what it finds, so the event is still at hand when the wait ends.
    await this.waitFor(event, () => (found = this.events.slice(after).find((e) => e.event === event)));
    if (raw) return found.value;
    try {
      return JSON.parse(found.value);
    } catch {
      return found.value;
    }
  }

  // Emits and waits for the reply of the same name.
  async ask(event, arg) {
    // The position is taken before sending, so a fast reply is not missed and an earlier reply of
    // the same name is not picked up.
    const at = this.events.length;
    await this.emit(event, arg);
    return this.next(event, at);
  }

  async close() {
    // The flag goes up first so that the loop stops after its current request; a failed goodbye is
    // ignored because the server may already be gone.
    this.closed = true;
    await this.send('1').catch(() => {});
  }
}

test('the teen patti dealer over the wire', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const asha = await control(admin, 'signin', { user: '1001' }); // wallet 125.50
  const guest = await control(admin, 'signin', { user: '1003' }); // wallet 50.00
  const ravi = await control(admin, 'signin', { user: '1002' }); // wallet 0.00
  // Gives the two session fields that the forms and the socket events both expect.
  const pair = (u) => ({ user_id: u.id, token: u.token });
  // With one robot, a single person is enough for a hand of two.
  await control(admin, 'teenpatti/robots', { count: 1 });
  await control(admin, 'teenpatti/robot-moves', { mode: 'chaal' });
  // The robot thinks for a third of a turn, longer than these steps take.
  await control(admin, 'teenpatti/timing', { set: { robotMs: 60000 } });

  await t.test('the list, and what the create, join and custom forms refuse', async () => {
    const list = await form(admin, '/api/game/get_table_master', { ...pair(asha), no_of_players: '5' });
    assert.equal(list.code, 200);
    assert.deepEqual(Object.keys(list.table_data[0]), [
      'id', 'boot_value', 'maximum_blind', 'chaal_limit', 'pot_limit', 'added_date', 'updated_date', 'isDeleted', 'online_members', 'min_amount',
    ]);
    // Limits scale with the boot: at 50.00 the maximum blind is 32 times as much, 1600.00, and the
    // pot limit 256 times, 12800.00.
    assert.deepEqual([list.table_data[1].boot_value, list.table_data[1].maximum_blind, list.table_data[1].pot_limit], ['50.00', '1600.00', '12800.00']);
    // The codes separate the reasons: 400 for a boot that is not a positive whole amount, 402 for
    // a wallet that cannot cover it (1000 against 125.50, or 5 against 0.00), 404 for a table that
    // does not exist and 401 for a wrong token.
    const cases = [
      ['/api/game/get_private_table', { ...pair(asha), boot_value: 'abc' }, 400],
      ['/api/game/get_private_table', { ...pair(asha), boot_value: '12.5' }, 400],
      ['/api/game/get_private_table', { ...pair(asha), boot_value: '1000' }, 402],
      ['/api/game/get_customise_table', { ...pair(asha), boot_value: '0' }, 400],
      ['/api/game/get_customise_table', { ...pair(ravi), boot_value: '5' }, 402],
      ['/api/game/join_table', { ...pair(asha), table_id: '000000' }, 404],
      ['/api/game/join_table', { ...pair(asha), table_id: 'abc' }, 404],
      ['/api/game/get_private_table', { user_id: asha.id, token: 'wrong', boot_value: '5' }, 401],
    ];
    for (const [route, fields, code] of cases) assert.equal((await form(admin, route, fields)).code, code, `${route} ${fields.boot_value ?? fields.table_id}`);
    // With a wrong token the status route still answers in its usual shape, just with nobody at
    // the table.
    const status = await form(admin, '/api/game/status', { user_id: asha.id, table_id: '', game_id: '', token: 'wrong' });
    assert.deepEqual(status.table_users, []);
  });

  // Opened outside the subtests because the later ones go on using this connection and the seat
  // taken through it.
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());

  await t.test('get-table refuses a bad session and a wallet below the boot, then seats, triggers and deals on start-game', async () => {
    assert.equal((await client.ask('get-table', { user_id: asha.id, token: 'wrong', boot_value: '10' })).code, 406);
    const poor = await new PollingClient(ports.socket).open();
    assert.equal((await poor.ask('get-table', { ...pair(ravi), boot_value: '10' })).code, 406);
    await poor.close();
    // Noted before the request, since the trigger is pushed around the same time as the reply and
    // may come first.
    const at = client.events.length;
    const joined = await client.ask('get-table', { ...pair(asha), boot_value: '10.00' });
    assert.equal(joined.code, 200);
    assert.equal(joined.table_data[0].user_id, asha.id);
    assert.match(joined.table_data[0].table_id, /^\d{6}$/);
    assert.equal(joined.table_data[0].mobile, '');
    // The value is plain text and not JSON, so it is read raw.
    assert.equal(await client.next('trigger', at, true), 'call_status');
    const started = await client.ask('start-game', pair(asha));
    assert.deepEqual(Object.keys(started), ['message', 'game_id', 'table_amount', 'code']);
    assert.equal(started.code, 409);
    assert.equal(typeof started.game_id, 'number');
    const status = await form(admin, '/api/game/status', { ...pair(asha), table_id: joined.table_data[0].table_id, game_id: '' });
    assert.equal(status.game_status, 1);
    assert.equal(status.active_game_id, String(started.game_id));
    // The two players are the one person and the one robot.
    assert.equal(status.game_users.length, 2);
    const listed = await form(admin, '/api/game/get_table_master', { ...pair(asha), no_of_players: '5' });
    // Someone already seated gets 205 and an empty list instead of the tables on offer.
    assert.deepEqual([listed.code, listed.table_data], [205, []]);
    assert.equal((await form(admin, '/api/game/get_private_table', { ...pair(asha), boot_value: '5' })).code, 409);
  });

  await t.test('a chaal out of turn is refused; on the turn a blind chaal with plus is taken and the timer counts', async () => {
    assert.equal((await control(admin, `teenpatti/table?user=${asha.id}`)).table.hand.turn, asha.id, 'the first seat acts first');
    // The position is the current end of the list, so this waits for a fresh tick and proves that
    // the timer is still running. Raw keeps the text; parsing would turn it into a number.
    const timer = await client.next('timer', client.events.length, true);
    assert.match(timer, /^\d+$/);
    assert.deepEqual(await client.ask('chaal', { user_id: asha.id, plus: '1', bot: '1', token: asha.token }), { message: 'Success', code: 200 });
    // The chaal just taken passed the turn to the robot, whose long think time keeps it there.
    assert.equal((await client.ask('chaal', { user_id: asha.id, plus: '0', bot: '1', token: asha.token })).code, 403);
    // The token is valid for the guest, but this connection belongs to the other player.
    assert.equal((await client.ask('chaal', { user_id: guest.id, plus: '0', bot: '', token: guest.token })).code, 403, 'a payload naming another user acts for nobody');
    const status = await form(admin, '/api/game/status', { ...pair(asha), table_id: '', game_id: '' });
    const mine = status.game_log.find((e) => e.user_id === asha.id && e.action === 'chaal');
    // A blind chaal with plus doubles the stake from the boot of 10.00, hence 20.00.
    assert.deepEqual([mine.plus, mine.seen, mine.amount], ['1', '0', '20.00']);
  });

  await t.test('leave-table packs the player, frees the seat and answers', async () => {
    assert.deepEqual(await client.ask('leave-table', { Id: '', user_id: asha.id, token: asha.token, no_of_players: '', tournament_id: '', boot_value: '' }), { message: 'Success', code: 200 });
    // With no table to show, the status answers 403 and an empty list of users.
    const status = await form(admin, '/api/game/status', { ...pair(asha), table_id: '', game_id: '' });
    assert.deepEqual([status.table_users, status.code], [[], 403]);
    assert.equal((await client.ask('see-card', pair(asha))).code, 403);
  });

  await t.test('a private table made by one player and joined by another seats both at it', async () => {
    const made = await form(admin, '/api/game/get_private_table', { ...pair(asha), boot_value: '10' });
    assert.equal(made.code, 200);
    assert.equal(typeof made.table_id, 'number');
    // The form replies with a number, while the socket and the join form use text.
    const code = String(made.table_id);
    assert.equal((await form(admin, '/api/game/get_private_table', { ...pair(asha), boot_value: '10' })).code, 406, 'already at that table');
    assert.equal((await form(admin, '/api/game/join_table', { ...pair(asha), table_id: code })).code, 406);
    assert.equal((await form(admin, '/api/game/join_table', { ...pair(ravi), table_id: code })).code, 402);
    // Joining by form reserves the place; the player sits down with get-table over the socket
    // below.
    assert.deepEqual(await form(admin, '/api/game/join_table', { ...pair(guest), table_id: code }), { message: 'Success', code: 200 });
    const other = await new PollingClient(ports.socket).open();
    t.after(() => other.close());
    // The boot sent here does not matter, because the table reserved earlier decides. A boot of
    // 500 would be beyond this wallet, yet the seat is given.
    const first = await client.ask('get-table', { ...pair(asha), boot_value: '500' });
    const second = await other.ask('get-table', { ...pair(guest), boot_value: '' });
    assert.deepEqual([first.table_data[0].table_id, second.table_data[0].table_id], [code, code]);
    // Both leave so that the guest is free to make a table of their own in the next step.
    await client.ask('leave-table', pair(asha));
    await other.ask('leave-table', pair(guest));
  });

  await t.test('a custom table takes the typed boot; asked again it answers 406 with the same table', async () => {
    const made = await form(admin, '/api/game/get_customise_table', { ...pair(guest), boot_value: '7' });
    assert.deepEqual(Object.keys(made), ['message', 'table_id', 'table_data', 'table_code', 'code']);
    assert.equal(made.code, 200);
    const again = await form(admin, '/api/game/get_customise_table', { ...pair(guest), boot_value: '7' });
    assert.deepEqual([again.code, again.table_id], [406, made.table_id]);
    const other = await new PollingClient(ports.socket).open();
    t.after(() => other.close());
    // No boot is sent at all: the custom table made by form is enough to find the seat.
    const joined = await other.ask('get-table', pair(guest));
    assert.equal(joined.table_data[0].table_id, String(made.table_id));
    const status = await form(admin, '/api/game/status', { ...pair(guest), table_id: '', game_id: '' });
    assert.equal(status.table_detail.boot_value, '7.00');
    // The switch makes the next start-game of this user fail, which shows the full shape of a
    // refusal, with a zero game id and amount.
    await control(admin, 'teenpatti/refuse', { event: 'start-game', user: guest.id });
    assert.deepEqual(await other.ask('start-game', pair(guest)), { message: 'Refused by the test switch', game_id: 0, table_amount: '0', code: 406 });
  });
});
