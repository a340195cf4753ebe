'use strict';

/**
 * Starts the real server as a child process for each top-level test and drives it from two sides:
 * HTTP posts to the admin port place bets, ask for results and work the control switches, while a
 * polling client records what the table pushes. The client keeps its events in one growing list,
 * and the tests find their place in it by index. Rounds run on real time, so the tests wait for an
 * event or set a long round before they act. The subtests of the first test share one server, one
 * client and one account, and so depend on running in order.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { spawn } = require('node:child_process');
const path = require('node:path');
const crypto = require('node:crypto');

// The red-black table over the wire: a server with short rounds, a small
// long-polling Socket.IO client on 127.0.0.1, and the admin host's posts.

const KEY = crypto.randomBytes(32).toString('hex');
const NS = '/red_black';

/**
 * Resolves with the child and the ports, which the server prints as JSON on its first line of
 * output. The given env is spread last, so a caller can override any of the settings here. An exit
 * before that line rejects; an exit after it, such as the kill at the end of a test, changes
 * nothing, as a promise settles only once.
 */
function startServer(env = {}) {
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: {
      ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '',
      VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '', VANTORA_BETTING_OPEN_SECONDS: '3', VANTORA_BETTING_TICK_MS: '150',
      VANTORA_BETTING_PAUSE_MS: '400', VANTORA_BETTING_SEED: 'wire', ...env,
    },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (d) => {
      // A chunk may end in the middle of the line, so the output is gathered until a newline shows
      // that the first line is whole.
      out += d;
      if (out.includes('\n')) resolve({ child, ports: JSON.parse(out.split('\n')[0]) });
    });
    child.on('exit', () => reject(new Error('server exited')));
  });
}

/**
 * Posts JSON by default or multipart fields with form set, and returns the HTTP status beside the
 * parsed body, because the betting paths report a refusal in the body's code. For a form the
 * content type is left unset: fetch must write it itself, with the boundary that separates the
 * parts.
 */
async function call(base, route, body, { method = 'POST', form = false } = {}) {
  // The house runs other tables too: a switch here acts on red-black's unless it names another.
  if (route.startsWith('/__control/betting/') && method === 'POST' && body && body.namespace === undefined) body = { ...body, namespace: '/red_black' };
  // Base and route are joined as plain text, so a route that begins with two slashes reaches the
  // server with both of them.
  const res = await fetch(base + route, {
    method,
    headers: { Token: KEY, ...(form ? {} : { 'content-type': 'application/json' }) },
    body: method === 'GET' ? undefined : form ? formOf(body) : JSON.stringify(body),
  });
  return { status: res.status, body: await res.json() };
}

function formOf(fields) {
  const f = new FormData();
  for (const [k, v] of Object.entries(fields)) f.append(k, String(v));
  return f;
}

/**
 * Speaks just enough Socket.IO over long polling for these tests: a GET collects packets, a POST
 * sends one, and both carry the session id from the handshake. The flags joined, kicked and closed
 * are set by the poll loop as packets arrive, and the tests watch them through waitFor.
 */
class PollingClient {
  constructor(port) {
    this.url = `http://127.0.0.1:${port}/socket.io/?EIO=4&transport=polling`;
    this.events = [];
    this.closed = false;
    this.prefix = `42${NS},`;
  }

  /**
   * The order matters: the handshake gives the sid that every later request needs, then the
   * namespace is asked for, and only the poll loop can see the answer that sets joined. The caller
   * therefore gets a client that already receives the table's pushes.
   */
  async open() {
    const hello = await (await fetch(this.url)).text();
    // The handshake text is one packet type digit followed by JSON, so the first character is cut
    // off before parsing.
    this.sid = JSON.parse(hello.slice(1)).sid;
    await this.send(`40${NS},`);
    // The loop is kept but not awaited, since it ends only with the connection and awaiting it
    // would block open for good.
    this.loop = this.poll();
    await this.waitFor('the namespace', () => this.joined);
    return this;
  }

  async send(packet) {
    await fetch(`${this.url}&sid=${this.sid}`, { method: 'POST', body: packet, headers: { 'content-type': 'text/plain' } });
  }

  emit(event, arg) {
    return this.send(this.prefix + JSON.stringify([event, arg]));
  }

  /**
   * Keeps one GET outstanding at a time and handles its packets in order, so events holds them as
   * the server sent them. A failed request or a status other than 200 counts as the end of the
   * connection and is recorded in closed, not thrown, which lets a test wait for it.
   */
  async poll() {
    while (!this.closed) {
      let text;
      try {
        const res = await fetch(`${this.url}&sid=${this.sid}`);
        if (res.status !== 200) {
          this.closed = true;
          return;
        }
        text = await res.text();
      } catch {
        this.closed = true;
        return;
      }
      // One response can hold several packets, parted by the record separator character.
      for (const packet of text.split('\x1e')) {
        // A ping must be answered with a pong, or the server would take the client for dead and
        // end the session in the middle of a test. Leaving the namespace sets only kicked, as the
        // transport below it is still up; a close packet sets closed and ends the loop.
        if (packet === '2') await this.send('3');
        else if (packet.startsWith(`40${NS},`)) this.joined = true;
        else if (packet.startsWith(`41${NS}`)) this.kicked = true;
        else if (packet.startsWith(this.prefix)) {
          const [event, value] = JSON.parse(packet.slice(this.prefix.length));
          this.events.push({ event, value, at: Date.now() });
        } else if (packet.startsWith('1')) this.closed = true;
      }
    }
  }

  /**
   * Checks the condition every 10 ms, and before the deadline on each turn, so a condition that is
   * already true returns without waiting. The default limit of 8 seconds has to cover the rest of
   * a running round and its pause.
   */
  async waitFor(what, cond, ms = 8000) {
    const end = Date.now() + ms;
    while (!cond()) {
      if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
      await new Promise((r) => setTimeout(r, 10));
    }
  }

  // Waits for an event after index `from` that passes `match`; returns its index.
  async next(event, from = 0, match = () => true) {
    // The event at from itself counts. Callers pass end + 1 to go past an event already seen, or
    // events.length to accept only what arrives from now on.
    let at = -1;
    // The condition stores the index as it searches; findIndex gives -1 while nothing matches,
    // which keeps the wait going.
    await this.waitFor(event, () => (at = this.events.findIndex((e, i) => i >= from && e.event === event && match(e))) >= 0);
    return at;
  }

  /**
   * Sets closed first, so that the poll loop stops after its current request. A failed send is
   * ignored because the server may have ended the session already.
   */
  async close() {
    this.closed = true;
    await this.send('1').catch(() => {});
  }
}

/**
 * Accepts a status as JSON text or as an object, since the push switch changes the form in which
 * it is sent.
 */
const statusOf = (e) => (typeof e.value === 'string' ? JSON.parse(e.value) : e.value);
/**
 * Matches the text '1' only, and reads the first game_data entry without a check, so it must not
 * meet a status that lacks one.
 */
const isClosing = (e) => e.event === 'red_black_status' && statusOf(e).game_data[0].status === '1';

// Money carries over from one subtest to the next, which is why the later ones compare the wallet
// with a reading taken just before instead of a fixed sum.
test('the red-black table over the wire', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { body: who } = await call(admin, '/__control/signin', { user: '1001' });
  const session = { user_id: who.id, token: who.token };
  const client = await new PollingClient(ports.socket).open();
  t.after(() => client.close());

  await t.test('a round ticks down to "1" with an open status after each tick, then closes and pauses', async () => {
    // With three open seconds, a tick of '3' marks the start of a round. Waiting for it skips a
    // round that the client may have joined halfway.
    const from = await client.next('red_black_timer', 0, (e) => e.value === '3');
    const end = await client.next('red_black_status', from, isClosing);
    // Turns the stretch into short labels, so one comparison checks the kinds, the values and the
    // order of all seven events.
    const round = client.events.slice(from, end + 1).map((e) => (e.event === 'red_black_timer' ? `tick ${e.value}` : `status ${statusOf(e).game_data[0].status}`));
    assert.deepEqual(round, ['tick 3', 'status 0', 'tick 2', 'status 0', 'tick 1', 'status 0', 'status 1']);
    const open = statusOf(client.events[from + 1]);
    const closing = statusOf(client.events[end]);
    assert.equal(open.game_data[0].id, closing.game_data[0].id);
    assert.deepEqual(open.game_cards, []);
    assert.equal(open.game_data[0].winning, '');
    assert.ok(['1', '2'].includes(closing.game_data[0].winning));
    assert.ok(['1', '2', '3', '4', '5', '6'].includes(closing.game_data[0].winning_rule));
    assert.equal(closing.game_cards.length, 6);
    assert.equal(closing.last_winning[0].id, closing.game_data[0].id, 'the closed round heads last_winning');
    assert.equal(closing.last_winning[0].winning, closing.game_data[0].winning);
    assert.equal(closing.bot_user.length, 6);
    assert.deepEqual(closing.online_users, []);

    // No tick in the pause, and a timer request there is not answered.
    await client.emit('red_black_timer', 'red_black_timer');
    const next = await client.next('red_black_timer', end + 1);
    assert.equal(client.events[next].value, '3', 'the first event after the close is the next round\'s first tick');
    // The pause is set to 400 ms; the bound of 350 leaves 50 ms for differences in when the two
    // pushes arrive.
    assert.ok(client.events[next].at - client.events[end].at >= 350, 'the pause lasts its length');
    const nextStatus = statusOf(client.events[await client.next('red_black_status', next)]);
    assert.notEqual(nextStatus.game_data[0].id, closing.game_data[0].id);
  });

  await t.test('a timer request while open is answered with the seconds left, to the asker only', async () => {
    const other = await new PollingClient(ports.socket).open();
    t.after(() => other.close());
    // Starts right after a round's first tick, so the request falls well inside the open time.
    const at = await client.next('red_black_timer', client.events.length, (e) => e.value === '3');
    const otherAt = other.events.length;
    await client.emit('red_black_timer', 'red_black_timer');
    const answer = await client.next('red_black_timer', at + 1);
    assert.ok(['3', '2', '1'].includes(client.events[answer].value));
    // Gives a wrongly broadcast answer time to reach the other client. Ticks are 150 ms apart, so
    // a window this short should hold one of them at most.
    await new Promise((r) => setTimeout(r, 50));
    const ticks = other.events.slice(otherAt).filter((e) => e.event === 'red_black_timer');
    assert.ok(ticks.length <= 1, 'the other client saw only the broadcast ticks');
  });

  // A long round from here on, ended by the switch, so that no bet meets the close by chance.
  const longRound = async () => {
    // The tick '400' can only come from a round opened with the new length, so the wait passes
    // over whatever was running before. At 150 ms a tick such a round lasts 60 seconds. The index
    // returned is that of the first status after that tick.
    await call(admin, '/__control/betting/timing', { set: { openSeconds: 400 } });
    return client.next('red_black_status', await client.next('red_black_timer', client.events.length, (e) => e.value === '400'));
  };
  // The count of 1 shows that an open round was really closed; a skip that came during the pause
  // would give 0 and fail here.
  const skipToClose = async () => assert.equal((await call(admin, '/__control/betting/skip', { namespace: NS, to: 'close' })).body.skipped, 1);

  await t.test('bets: accepted while open, refused otherwise, the wallet debited at once', async () => {
    const at = await longRound();
    const gameId = statusOf(client.events[at]).game_data[0].id;
    // The fields given come last in the spread, so each case below replaces one part of a bet that
    // is otherwise valid.
    const bet = (fields, route = '//api/RedBlack/place_bet') => call(admin, route, { ...session, game_id: gameId, bet: '1', amount: '10', ...fields }, { form: true });

    const single = await bet({}, '/api/RedBlack/place_bet');
    assert.equal(single.status, 404, 'one slash is an unknown path');
    const accepted = await bet({ amount: '12.5' });
    assert.equal(accepted.body.code, 200);
    // The account had 125.50 before this bet: 125.50 - 12.50 = 113.00.
    assert.equal(accepted.body.wallet, '113.00');
    assert.equal(typeof accepted.body.bet_id, 'number');

    // Each case spoils one field. An amount with three decimals is refused as malformed, not
    // rounded, while 113.01 is well formed but one hundredth above the balance and so gets 402 in
    // place of 406.
    const cases = [
      [{ token: 'stale' }, 406],
      [{ game_id: '1' }, 406],
      [{ bet: '8' }, 406],
      [{ bet: '0' }, 406],
      [{ amount: '0' }, 406],
      [{ amount: '-5' }, 406],
      [{ amount: '1.005' }, 406],
      [{ amount: 'abc' }, 406],
      [{ amount: '113.01' }, 402],
    ];
    for (const [fields, code] of cases) {
      const reply = await bet(fields);
      // A refusal is still HTTP 200; only the code in the body tells it from an accepted bet.
      assert.equal(reply.status, 200);
      assert.equal(reply.body.code, code, JSON.stringify(fields));
      assert.equal(typeof reply.body.message, 'string');
    }
    const { body: wallet } = await call(admin, '/api/User/wallet', session, { form: true });
    assert.equal(wallet.wallet, '113.00', 'no refusal moved money');

    // Uses fetch directly because call would send the right Token.
    const wrongKey = await fetch(`${admin}//api/RedBlack/place_bet`, { method: 'POST', headers: { Token: 'wrong' }, body: formOf({ ...session, game_id: gameId, bet: '1', amount: '1' }) });
    assert.equal((await wrongKey.json()).code, 401);

    // The posts are recorded and faulted by the path exactly as sent.
    await call(admin, '/__control/fault', { path: '//api/RedBlack/place_bet', mode: 'hang-up', count: 1 });
    // The hung-up connection makes fetch itself reject. The fault is set for one request, so the
    // bets after this one are answered again.
    await assert.rejects(bet({}));
    // The path is encoded so that its two leading slashes arrive intact as a query value.
    const { body: seen } = await call(admin, '/__control/last?path=' + encodeURIComponent('//api/RedBlack/place_bet'), undefined, { method: 'GET' });
    // The names come in the order in which bet spreads them, session first, and the token's value
    // is masked in the record.
    assert.deepEqual(seen.request.fields, ['user_id', 'token', 'game_id', 'bet', 'amount']);
    assert.equal(seen.request.values.token, '***');
    assert.equal((await call(admin, '/api/User/wallet', session, { form: true })).body.wallet, '113.00', 'a faulted bet moved no money');

    const result = (id) => call(admin, '//api/RedBlack/get_result', { ...session, game_id: id }, { form: true });
    // Code 101 means that there is no result to give yet; the same request after the close gets
    // 102 or 103.
    assert.equal((await result(gameId)).body.code, 101, 'no result before the close');
    await skipToClose();
    const end = await client.next('red_black_status', at, isClosing);
    const closing = statusOf(client.events[end]);
    assert.equal(closing.game_data[0].id, gameId);
    const first = (await result(gameId)).body;
    const again = (await result(gameId)).body;
    assert.deepEqual(again, first, 'asking again changes nothing');
    assert.equal(first.bet_amount, 12.5);
    // The draw is not fixed in this round, so both outcomes have to be accepted. A win on '1' pays
    // 12.5 x 2 = 25 and differs from the stake by 12.5; a loss differs by the whole stake, also
    // 12.5, so only code and win_amount tell them apart.
    if (closing.game_data[0].winning === '1') {
      assert.deepEqual([first.code, first.win_amount, first.diff_amount], [102, 25, 12.5]);
    } else {
      assert.deepEqual([first.code, first.win_amount, first.diff_amount], [103, 0, 12.5]);
    }
    const late = await bet({});
    assert.equal(late.body.code, 406, 'a closed round takes no bet');
    assert.equal((await call(admin, '/__control/betting/skip', { namespace: NS, to: 'close' })).body.skipped, 0, 'nothing to close in the pause');
  });

  await t.test('a fixed result pays the exact amount into the winning balance', async () => {
    // Red: a pair of kings against black's high card.
    const at = await longRound();
    // Sent while the round is already open: with now set, the cards apply to this round, and its
    // own close below must show them.
    const fixed = await call(admin, '/__control/betting/results', { namespace: NS, now: true, results: [{ cards: ['RPK', 'BLK', 'RS2', 'BP9', 'RP7', 'BL4'] }] });
    assert.equal(fixed.body.code, 200);
    const gameId = statusOf(client.events[at]).game_data[0].id;
    const before = (await call(admin, '/api/User/wallet', session, { form: true })).body;
    // The stakes add up to 30.56. The odd hundredths are chosen so that the 3.5 times payout
    // leaves a fraction to cut off.
    for (const [bet, amount] of [['1', '10.01'], ['3', '15.55'], ['2', '5']]) {
      const r = await call(admin, '//api/RedBlack/place_bet', { ...session, game_id: gameId, bet, amount }, { form: true });
      assert.equal(r.body.code, 200, `bet ${bet}`);
    }
    await skipToClose();
    const end = await client.next('red_black_status', at, isClosing);
    const g = statusOf(client.events[end]);
    assert.deepEqual([g.game_data[0].winning, g.game_data[0].winning_rule], ['1', '2']);
    assert.deepEqual(g.game_cards.map((c) => c.card), ['RPK', 'BLK', 'RS2', 'BP9', 'RP7', 'BL4']);
    // The wording of the message is not checked, as the expected object copies it from the reply.
    // The rest is exact: 20.02 + 54.42 = 74.44 won, and 74.44 - 30.56 = 43.88.
    const r = (await call(admin, '//api/RedBlack/get_result', { ...session, game_id: gameId }, { form: true })).body;
    // 10.01 x 2 = 20.02; 15.55 x 3.5 = 54.425, down to 54.42; black loses.
    assert.deepEqual(r, { message: r.message, win_amount: 74.44, bet_amount: 30.56, diff_amount: 43.88, code: 102 });
    const after = (await call(admin, '/api/User/wallet', session, { form: true })).body;
    // Compares in whole hundredths, because products such as 0.29 x 100 are not exact in binary
    // and have to be rounded before they can be compared.
    const cents = (s) => Math.round(Number(s) * 100);
    assert.equal(cents(after.wallet), cents(before.wallet) - 3056 + 7444);
    // The winning balance rises by the full payout, so none of the stakes were taken from it.
    assert.equal(cents(after.winning_wallet), cents(before.winning_wallet) + 7444);
  });

  // All the switches are set before the round they are meant for. The skip then ends the long
  // round, and the next one opens with four seconds and meets every switch at once.
  await t.test('switches: refused bets, result codes, a dropped "1", a repeated close, malformed and shaped pushes', async () => {
    await call(admin, '/__control/betting/refuse', { user: '1001', code: 406, message: 'Table is full' });
    await call(admin, '/__control/betting/result_code', { user: '1001', code: 101 });
    await call(admin, '/__control/betting/drop_tick', { tick: '1' });
    await call(admin, '/__control/betting/repeat_closing', { times: 3 });
    await call(admin, '/__control/betting/timing', { set: { openSeconds: 4 } });
    await call(admin, '/__control/betting/skip', { to: 'close' }); // the long round, unless already in the pause
    // A tick of '4' can only be the first of a round with the new length.
    const at = await client.next('red_black_timer', client.events.length, (e) => e.value === '4');
    const gameId = statusOf(client.events[await client.next('red_black_status', at)]).game_data[0].id;
    const refused = await call(admin, '//api/RedBlack/place_bet', { ...session, game_id: gameId, bet: '2', amount: '1' }, { form: true });
    assert.deepEqual(refused.body, { message: 'Table is full', code: 406 });
    const placed = await call(admin, '//api/RedBlack/place_bet', { ...session, game_id: gameId, bet: '2', amount: '1' }, { form: true });
    assert.equal(placed.body.code, 200, 'the switch refused one bet only');
    const end = await client.next('red_black_status', at, isClosing);
    // The slice stops before the closing status, and the dropped '1' is missing although the round
    // still closes.
    const ticks = client.events.slice(at, end).filter((e) => e.event === 'red_black_timer').map((e) => e.value);
    assert.deepEqual(ticks, ['4', '3', '2']);
    // Lets the repeats arrive before they are counted; the three include the first closing.
    await new Promise((r) => setTimeout(r, 100));
    const closings = client.events.slice(end).filter((e) => isClosing(e) && statusOf(e).game_data[0].id === gameId);
    assert.equal(closings.length, 3);
    const result = await call(admin, '//api/RedBlack/get_result', { ...session, game_id: gameId }, { form: true });
    // A bet was placed and the round is closed, so the 101 comes from the result_code switch.
    assert.equal(result.body.code, 101);

    // The two switches work together: the timer turns into a number while the open status is
    // broken text, and finding the numeric tick first shows that the status after it was sent with
    // both in force.
    await call(admin, '/__control/betting/malformed', { kind: 'not-json', when: 'open' });
    await call(admin, '/__control/betting/push', { as: 'number', events: ['timer'] });
    const tick = await client.next('red_black_timer', client.events.length, (e) => typeof e.value === 'number');
    const broken = client.events[await client.next('red_black_status', tick)];
    assert.throws(() => JSON.parse(broken.value));
    // Without an events list the shape applies to the timer and the status alike; the timer's text
    // then sits in a value field of its own.
    await call(admin, '/__control/betting/push', { as: 'object' });
    const objectTick = await client.next('red_black_timer', client.events.length, (e) => typeof e.value === 'object');
    assert.equal(typeof client.events[objectTick].value.value, 'string');
    const objectStatus = client.events[await client.next('red_black_status', objectTick)];
    assert.equal(typeof objectStatus.value, 'object');
    // Back to text, since the loop below parses every status as JSON.
    await call(admin, '/__control/betting/push', { as: 'text' });

    for (const [kind, check] of [
      ['mistyped', (g) => assert.equal(g.game_data[0].status, 0)],
      ['empty-game-data', (g) => assert.deepEqual(g.game_data, [])],
      ['no-game-data', (g) => assert.equal('game_data' in g, false)],
    ]) {
      await call(admin, '/__control/betting/malformed', { kind, when: 'open' });
      // Taken after the switch is set, so statuses spoiled by the previous kind are not searched
      // again.
      const from = client.events.length;
      // An ordinary status is the text '0', whose length of 1 makes it fail this match. The number
      // 0 has no length, and a missing entry gives undefined, so all three kinds pass.
      const e = client.events[await client.next('red_black_status', from, (x) => !JSON.parse(x.value).game_data?.[0]?.status?.length)];
      check(JSON.parse(e.value));
    }
  });

  await t.test('a control reset starts a new round with the switches cleared, the sockets kept', async () => {
    const before = (await call(admin, '/__control/betting/table', undefined, { method: 'GET' })).body.tables[0];
    // Sets two switches away from their defaults so that the reset has something to clear: the
    // open time must fall back from 50 to the 3 given in the environment, and the pushes from
    // objects to text.
    await call(admin, '/__control/betting/push', { as: 'object' });
    await call(admin, '/__control/betting/timing', { set: { openSeconds: 50 } });
    await call(admin, '/__control/reset', {});
    const after = (await call(admin, '/__control/betting/table', undefined, { method: 'GET' })).body.tables[0];
    assert.notEqual(after.round.id, before.round.id);
    assert.equal(after.timing.openSeconds, 3);
    assert.deepEqual(after.last_winning, []);
    // The client has not reconnected since the first subtest, so a tick arriving here shows that
    // its socket outlived the reset.
    const at = await client.next('red_black_timer', client.events.length);
    assert.equal(typeof client.events[at].value, 'string');
  });

  // The two modes end at different levels: a disconnect takes the client out of the namespace and
  // sets kicked, while a dropped transport ends the polling session and sets closed. The shared
  // client was opened earlier, so it is never the newest.
  await t.test('a server-side disconnect and a dropped transport end the newest socket only', async () => {
    for (const mode of ['disconnect', 'transport']) {
      const other = await new PollingClient(ports.socket).open();
      const r = await call(admin, '/__control/betting/socket', { mode, which: 'newest' });
      assert.equal(r.body.code, 200);
      await other.waitFor(mode, () => (mode === 'disconnect' ? other.kicked : other.closed));
      // An unset kicked is undefined, so the expression falls through to closed, which is false
      // from the constructor on.
      assert.equal(client.kicked || client.closed, false, `${mode}: only the newest socket`);
      await other.close();
    }
  });
});

// Each row gives a namespace, its path, a bet key it accepts and the exact key order of its bet
// reply, in which only the jackpot has a bet_id.
test('the other house tables answer on their own paths; a held-back result reply arrives late', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const { body: who } = await call(admin, '/__control/signin', { user: '1001' });
  const session = { user_id: who.id, token: who.token };
  for (const [ns, stem, key, shape] of [
    ['/animal_roulette', '//api/AnimalRoulette', '8', ['message', 'wallet', 'code']],
    ['/jackpot', '//api/jackpot', '6', ['message', 'bet_id', 'wallet', 'code']],
  ]) {
    // The new length counts for the next round, so the running one is closed and the pause
    // skipped; the bets below then have a long round to themselves.
    await call(admin, '/__control/betting/timing', { namespace: ns, set: { openSeconds: 400 } });
    await call(admin, '/__control/betting/skip', { namespace: ns, to: 'close' });
    await call(admin, '/__control/betting/skip', { namespace: ns, to: 'open' });
    const table = (await call(admin, `/__control/betting/table?namespace=${ns}`, undefined, { method: 'GET' })).body.tables[0];
    const bet = await call(admin, `${stem}/place_bet`, { ...session, game_id: table.round.id, bet: key, amount: '10' }, { form: true });
    assert.equal(bet.body.code, 200, ns);
    assert.deepEqual(Object.keys(bet.body), shape, ns);
    // The key '9' is refused at both tables.
    assert.equal((await call(admin, `${stem}/place_bet`, { ...session, game_id: table.round.id, bet: '9', amount: '10' }, { form: true })).body.code, 406);
    await call(admin, '/__control/betting/skip', { namespace: ns, to: 'close' });
    await call(admin, '/__control/betting/hold_result', { namespace: ns, user: '1001', ms: 600 });
    const started = Date.now();
    const held = await call(admin, `${stem}/get_result`, { ...session, game_id: table.round.id }, { form: true });
    // The reply is held for 600 ms; the bound leaves 50 ms for timers that are not exact.
    assert.ok(Date.now() - started >= 550, `${ns}: the reply was held back`);
    const again = await call(admin, `${stem}/get_result`, { ...session, game_id: table.round.id }, { form: true });
    assert.deepEqual(again.body, held.body, `${ns}: the same answer, now at once`);
    // The draw is left to chance, so a win and a loss are both right.
    assert.ok([102, 103].includes(held.body.code));
  }
  assert.equal((await call(admin, '/__control/betting/hold_result', { namespace: '/jackpot', ms: -1 })).body.code, 400);
});

// A repeat needs a bet from an earlier round. The test therefore bets in one round, closes it,
// opens the next and repeats there: first refused twice, then accepted late, then refused because
// the round already has its repeat.
test('the roulette repeat over the wire: its doubled-slash path, a refused repeat and a held-back one', async (t) => {
  const { child, ports } = await startServer();
  t.after(() => child.kill());
  const admin = `http://127.0.0.1:${ports.admin}`;
  const ns = '/roulette';
  const { body: who } = await call(admin, '/__control/signin', { user: '1001' });
  const session = { user_id: who.id, token: who.token };
  // Read afresh on each call, since both the id and the bets change between steps.
  const round = async () => (await call(admin, `/__control/betting/table?namespace=${ns}`, undefined, { method: 'GET' })).body.tables[0].round;
  await call(admin, '/__control/betting/timing', { namespace: ns, set: { openSeconds: 400 } });
  await call(admin, '/__control/betting/skip', { namespace: ns, to: 'close' });
  await call(admin, '/__control/betting/skip', { namespace: ns, to: 'open' });
  let open = await round();
  assert.equal((await call(admin, '//api/Roulette/place_bet', { ...session, game_id: open.id, bet: '44', amount: '10' }, { form: true })).body.code, 200);
  await call(admin, '/__control/betting/skip', { namespace: ns, to: 'close' });
  await call(admin, '/__control/betting/skip', { namespace: ns, to: 'open' });
  open = await round();
  const repeat = () => call(admin, '//api/Roulette/repeat_bet', { ...session, game_id: open.id }, { form: true });
  // Each refusal is used up by one repeat, and its code and message come back as they were set,
  // with an empty bet list.
  for (const code of [204, 226]) {
    await call(admin, '/__control/betting/refuse', { namespace: ns, user: '1001', code, message: `Refused ${code}`, kind: 'repeat' });
    const refused = (await repeat()).body;
    assert.deepEqual([refused.code, refused.message, refused.bet], [code, `Refused ${code}`, []]);
  }
  assert.deepEqual((await round()).bets, {}); // nothing placed by a refusal
  await call(admin, '/__control/betting/hold_result', { namespace: ns, user: '1001', ms: 600, kind: 'repeat' });
  const started = Date.now();
  const held = (await repeat()).body;
  assert.ok(Date.now() - started >= 550, 'the repeat reply was held back');
  // The total is a number, while each repeated bet keeps its amount as text.
  assert.deepEqual([held.code, held.amount, held.bet.map((b) => [b.bet, b.amount])], [200, 10, [['44', '10']]]);
  assert.deepEqual(Object.keys(held), ['message', 'bet', 'amount', 'wallet', 'code']);
  assert.equal((await repeat()).body.code, 406);
  assert.equal((await call(admin, '/api/Roulette/repeat_bet', { ...session, game_id: open.id }, { form: true })).status, 404);
  // A kind that the switch does not know is refused with 400.
  assert.equal((await call(admin, '/__control/betting/refuse', { namespace: ns, kind: 'cash' })).body.code, 400);
});
