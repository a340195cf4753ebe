'use strict';

/**
 * Runs the server as a child process and plays against it as a real client would, with HTTP posts
 * to the admin port and a hand-written Socket.IO client on the socket port. Most tests sign in
 * through a control route, take a seat with get-table and then read the events that the client's
 * polling loop has stored. Control routes bend the server's behaviour, and the next events or a
 * table snapshot show the effect. Subtests of the first test share one server, one session and one
 * seat, so their order matters.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { spawn } = require('node:child_process');
const path = require('node:path');
const crypto = require('node:crypto');

// The namespace over the wire, through a small long-polling Socket.IO client.

const KEY = crypto.randomBytes(64).toString('hex');

function startServer() {
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: {
      ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '',
      VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '', VANTORA_RUMMY_WAIT_MS: '100', VANTORA_RUMMY_ROBOT_MS: '50',
    },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  // The first line of output is JSON with the ports, and it may come in several chunks, so nothing
  // is parsed until a newline is there. An exit before that line fails the test at once.
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (d) => {
      out += d;
      if (out.includes('\n')) resolve({ child, ports: JSON.parse(out.split('\n')[0]) });
    });
    child.on('exit', () => reject(new Error('server exited')));
  });
}

/**
 * The table snapshot route is read with GET, and fetch rejects a GET that has a body, so the body
 * is left undefined there and the caller's {} is ignored. With form set, the fields go out
 * URL-encoded instead of as JSON.
 */
async function post(base, route, body, form = false) {
  const res = await fetch(base + route, {
    method: route.startsWith('/__control/rummy/table') ? 'GET' : 'POST',
    headers: { Token: KEY, 'content-type': form ? 'application/x-www-form-urlencoded' : 'application/json' },
    body: route.startsWith('/__control/rummy/table') ? undefined : form ? new URLSearchParams(body).toString() : JSON.stringify(body),
  });
  return res.json();
}

/**
 * Speaks just enough of Engine.IO 4 over long polling for these tests. One loop reads packets into
 * events, joined, refused and closed; the other methods send packets or wait for those fields to
 * change.
 */
class PollingClient {
  constructor(port, headers = { Token: KEY }) {
    this.url = `http://127.0.0.1:${port}/socket.io/?EIO=4&transport=polling`;
    this.headers = headers;
    this.events = [];
    this.closed = false;
  }

  /**
   * The handshake reply is a type digit followed by JSON, so the first character is cut off before
   * parsing. The namespace request goes out before the loop starts, and open() returns on
   * acceptance or refusal alike, so a caller that expects a refusal reads the refused flag.
   */
  async open() {
    const hello = await (await fetch(this.url, { headers: this.headers })).text();
    this.sid = JSON.parse(hello.slice(1)).sid;
    await this.send('40/rummy,');
    this.loop = this.poll();
    await this.waitFor('namespace', () => this.joined || this.refused);
    return this;
  }

  /**
   * The session id in the query ties the post to the handshake; the key header was sent with the
   * handshake and is not repeated here.
   */
  async send(packet) {
    await fetch(`${this.url}&sid=${this.sid}`, { method: 'POST', body: packet, headers: { 'content-type': 'text/plain' } });
  }

  emit(event, arg) {
    return this.send('42/rummy,' + JSON.stringify([event, arg]));
  }

  /**
   * Each GET stays open until the server has something to send, and one body can carry several
   * packets separated by the \x1e character. A ping, "2", must be answered with "3" or the server
   * drops the connection. Events are stored in order of arrival, which lets callers use an index
   * into the array as a point in time. A failed request ends the loop without setting closed.
   */
  async poll() {
    while (!this.closed) {
      let text;
      try {
        text = await (await fetch(`${this.url}&sid=${this.sid}`)).text();
      } catch {
        return;
      }
      for (const packet of text.split('\x1e')) {
        if (packet === '2') await this.send('3');
        else if (packet.startsWith('40/rummy,')) this.joined = true;
        else if (packet.startsWith('44/rummy,')) this.refused = true;
        else if (packet.startsWith('41/rummy')) this.closed = true;
        else if (packet.startsWith('42/rummy,')) {
          const [event, value] = JSON.parse(packet.slice('42/rummy,'.length));
          this.events.push({ event, value });
        } else if (packet.startsWith('1') || packet === '') {
          if (packet.startsWith('1')) this.closed = true;
        }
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

  /**
   * Searches the stored events from index after onwards, so an event that came earlier also counts
   * when after is left at 0. To wait for a fresh one, a caller notes events.length before it acts
   * and passes that in.
   */
  async next(event, after = 0) {
    let found;
    await this.waitFor(event, () => (found = this.events.slice(after).find((e) => e.event === event)));
    return found;
  }

  /**
   * The flag is set first so that the loop does not poll again; a failed send is ignored because
   * the connection may already be gone.
   */
  async close() {
    this.closed = true;
    await this.send('1').catch(() => {});
  }
}

test('the /rummy namespace over the wire', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });

  await t.test('a wrong key in the handshake is refused', async () => {
    const c = await new PollingClient(ports.socket, { Token: 'nope' }).open();
    assert.equal(c.refused, true);
    await c.close();
  });

  await t.test('the table list and a status request before seating', async () => {
    const list = await post(admin, '/api/rummy/get_table_master', { user_id: id, token, no_of_players: '2' }, true);
    assert.equal(list.code, 200);
    assert.ok(list.table_data.length > 0 && list.table_data.every((r) => r.no_of_players === '2'));
    const status = await post(admin, '/api/rummy/status', { user_id: id, table_id: '', game_id: '', token }, true);
    assert.equal(status.code, 403);
  });

  const list = await post(admin, '/api/rummy/get_table_master', { user_id: id, token, no_of_players: '2' }, true);
  const row = list.table_data[0];
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());

  await t.test('a wrong session gets a refusal, then get-table seats and triggers', async () => {
    await client.emit('get-table', { user_id: id, token: 'wrong', no_of_players: '2', tournament_id: null, boot_value: row.boot_value, id: null });
    const refused = JSON.parse((await client.next('get-table')).value);
    assert.notEqual(refused.code, 200);
    // The refusal is already stored under the same event name, so the search for the second reply
    // has to begin behind it.
    const at = client.events.length;
    await client.emit('get-table', { user_id: id, token, no_of_players: '2', tournament_id: null, boot_value: row.boot_value, id: null });
    const reply = await client.next('get-table', at);
    assert.equal(typeof reply.value, 'string');
    const seated = JSON.parse(reply.value);
    assert.equal(seated.code, 200);
    assert.equal(seated.table_data.length, 2);
    assert.ok(seated.table_data[0].table_id);
    const trigger = await client.next('trigger', at);
    assert.equal(typeof trigger.value, 'string');
  });

  await t.test('the game starts and the status answers it', async () => {
    const draw = await client.next('start_draw');
    assert.equal(typeof draw.value, 'string');
    // The game_id sent is a made-up one, and the reply must still describe the running game. Its
    // active_game_id is then used to ask for the hand.
    const status = await post(admin, '/api/rummy/status', { user_id: id, table_id: '', game_id: '123', token }, true);
    assert.equal(status.code, 200);
    assert.equal(status.game_status, 1);
    assert.equal(status.game_users.length, 2);
    assert.ok(status.table_users.some((u) => u.user_id === id));
    await client.emit('my-card', { user_id: id, token, gameid: status.active_game_id });
    const hand = JSON.parse((await client.next('my-card')).value);
    assert.equal(hand.cards.length, 13);
    const timer = await client.next('rummy_timer');
    assert.match(timer.value, /^\d+$/);
  });

  await t.test('pushed values can be sent as numbers', async () => {
    await post(admin, '/__control/rummy/push', { as: 'number' });
    // Taken after the switch has been made, so timer values stored earlier as text are skipped.
    const at = client.events.length;
    const timer = await client.next('rummy_timer', at);
    assert.equal(typeof timer.value, 'number');
    await post(admin, '/__control/rummy/push', { as: 'text' });
  });

  await t.test('a delayed reply comes late, and pushes can be objects', async () => {
    await post(admin, '/__control/rummy/delay', { event: 'my-card', ms: 300, count: 1 });
    const at = client.events.length;
    const sent = Date.now();
    await client.emit('my-card', { user_id: id, token, gameid: '' });
    await client.next('my-card', at);
    // The delay is 300 ms; the check allows 20 ms less for clock and timer rounding.
    assert.ok(Date.now() - sent >= 280);
    await post(admin, '/__control/rummy/push', { as: 'object', events: ['rummy_timer'] });
    const pushed = await client.next('rummy_timer', client.events.length);
    assert.match(pushed.value.value, /^\d+$/);
    // Back to text, because later subtests use the same server and parse pushed replies as
    // strings.
    await post(admin, '/__control/rummy/push', { as: 'text' });
  });

  await t.test('a dropped transport keeps the seat for the next socket', async () => {
    const before = await post(admin, `/__control/rummy/table?user=${id}`, {});
    // A second socket takes the same user's seat and is then cut on the server side. The status
    // over HTTP must still name the table noted before.
    const dropped = await new PollingClient(ports.socket).open();
    await dropped.emit('get-table', { user_id: id, token, no_of_players: '2', boot_value: row.boot_value });
    await dropped.next('get-table');
    assert.equal((await post(admin, '/__control/rummy/socket', { user: id, mode: 'transport' })).code, 200);
    await dropped.waitFor('the close', () => dropped.closed);
    const status = await post(admin, '/api/rummy/status', { user_id: id, table_id: '', game_id: '', token }, true);
    assert.equal(status.code, 200);
    assert.equal(status.table_detail.id, before.table.table_id);
  });

  await t.test('a new socket takes the seat over; the old one closing changes nothing', async () => {
    const second = await new PollingClient(ports.socket).open();
    await second.emit('get-table', { user_id: id, token, no_of_players: '2', boot_value: row.boot_value });
    const again = JSON.parse((await second.next('get-table')).value);
    assert.equal(again.code, 200);
    // The first client's stored get-table replies begin with the refusal from the wrong token, so
    // the one with code 200 is picked out before the table ids are compared.
    assert.equal(again.table_data[0].table_id, JSON.parse(client.events.find((e) => e.event === 'get-table' && JSON.parse(e.value).code === 200).value).table_data[0].table_id);
    await client.close();
    // Gives the server time to handle the old socket's close. A timer push arriving on the second
    // socket after that shows the seat still belongs to it.
    await new Promise((r) => setTimeout(r, 100));
    const at = second.events.length;
    await second.next('rummy_timer', at);
    await second.emit('leave-table', { user_id: id, token, no_of_players: null, tournament_id: null, boot_value: null, id: null });
    assert.equal(JSON.parse((await second.next('leave-table')).value).code, 200);
    const status = await post(admin, '/api/rummy/status', { user_id: id, table_id: '', game_id: '', token }, true);
    assert.equal(status.code, 403);
    await second.close();
  });
});

test('a socket whose session was replaced elsewhere can no longer act, token sent or not', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });
  const list = await post(admin, '/api/rummy/get_table_master', { user_id: id, token, no_of_players: '2' }, true);
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());
  await client.emit('get-table', { user_id: id, token, no_of_players: '2', boot_value: list.table_data[0].boot_value });
  assert.equal(JSON.parse((await client.next('get-table')).value).code, 200);
  await client.emit('my-card', { user_id: id });
  // The event carries no token, so getting something other than 403 shows that the seated socket
  // may leave it out while its session is current. The same payload must give 403 after the second
  // sign-in.
  assert.notEqual(JSON.parse((await client.next('my-card')).value).code, 403);

  await post(admin, '/__control/signin', { user: '1001' });
  // The cases cover an id without a token, an empty payload and the old token sent along, so a
  // refusal cannot depend on the payload naming the session.
  for (const [event, payload] of [
    ['my-card', { user_id: id }],
    ['get-card', { user_id: id }],
    ['get-card', {}],
    ['drop-card', { user_id: id, token, card: 'BL2', json: '[]' }],
    ['leave-table', { user_id: id }],
  ]) {
    const at = client.events.length;
    await client.emit(event, payload);
    const answer = JSON.parse((await client.next(event, at)).value);
    assert.equal(answer.code, 403, `${event} ${JSON.stringify(payload)}`);
  }
  const table = await post(admin, `/__control/rummy/table?user=${id}`, {});
  assert.ok(table.table, 'the refused leave kept the seat');
});

test('the answer switch replaces, repeats or drops the next replies to an event', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());
  // Waits a fixed 150 ms instead of using next(), since no reply at all and several replies are
  // both results to be counted. The wrong token gives a known refusal without taking a seat.
  const ask = async () => {
    const at = client.events.length;
    await client.emit('get-table', { user_id: id, token: 'wrong' });
    await new Promise((r) => setTimeout(r, 150));
    return client.events.slice(at).filter((e) => e.event === 'get-table').map((e) => e.value);
  };
  assert.equal((await post(admin, '/__control/rummy/answer', { event: 'get-table', mode: 'replace', value: 'not-json' })).code, 200);
  assert.deepEqual(await ask(), ['not-json']);
  await post(admin, '/__control/rummy/answer', { event: 'get-table', mode: 'repeat', times: 3 });
  assert.equal((await ask()).length, 3);
  // With a count of 2 the first two requests go unanswered, and the third gets the usual 406
  // again, which shows that the switch has run out.
  await post(admin, '/__control/rummy/answer', { event: 'get-table', mode: 'drop', count: 2 });
  assert.deepEqual([...(await ask()), ...(await ask())], []);
  assert.equal(JSON.parse((await ask())[0]).code, 406);
  assert.equal((await post(admin, '/__control/rummy/answer', { event: 'get-table', mode: 'repeat', times: 0 })).code, 400);
});

test('a fixed deal keeps the robots from declaring while no player has discarded', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });
  // The wait of 1500 ms leaves time to find the robot and fix its hand before the deal. A player
  // turn of 700 ms lets several turns run out within the 5500 ms watched below.
  await post(admin, '/__control/rummy/timing', { set: { waitMs: 1500, turnMs: 700, robotMs: 60 } });
  const list = await post(admin, '/api/rummy/get_table_master', { user_id: id, token, no_of_players: '2' }, true);
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());
  await client.emit('get-table', { user_id: id, token, no_of_players: '2', boot_value: list.table_data[0].boot_value });
  await client.next('get-table');
  const table = async () => (await post(admin, `/__control/rummy/table?user=${id}`, {})).table;
  const robot = (await table()).seats.find((s) => s.user_type === '1').user_id;
  // Four pure runs: the robot could declare at its first move.
  const winning = ['RPA', 'RP2', 'RP3', 'BL4', 'BL5', 'BL6', 'RS7', 'RS8', 'RS9', 'BP10', 'BPJ', 'BPQ', 'BPK'];
  assert.equal((await post(admin, '/__control/rummy/hand', { user: robot, hand: winning })).code, 200);

  // Turns pass (the player's time out before a draw); the robot draws and discards, never declares.
  const until = Date.now() + 5500;
  let robotTurns = 0;
  let last = '';
  while (Date.now() < until) {
    const { game: g, phase } = await table();
    if (g) {
      assert.ok(g.winner === '' && !['declare-back', 'results'].includes(phase), `a robot declared a fixed deal (${phase})`);
      // The table is sampled about every 40 ms, so one turn can be seen many times; it is counted
      // just when the turn passes to the robot from someone else.
      if (g.turn === robot && last !== robot) robotTurns++;
      last = g.turn;
    }
    await new Promise((r) => setTimeout(r, 40));
  }
  // Without this the test would also pass if the game had never started or had stalled, since no
  // robot would have declared then either.
  assert.ok(robotTurns >= 2, `the robot had ${robotTurns} turns`);
});
