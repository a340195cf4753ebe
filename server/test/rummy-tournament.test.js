'use strict';

/**
 * Checks tournaments from registration to prize, first in process and then against a spawned
 * server over HTTP and Socket.IO polling. In process, setup renews the shared state and makes
 * settings and a table map, account adds a player, and tour.create or a seeded tournament gives
 * the event. A player must register with participate before tableFor can seat him; winDeal then
 * plays deals until the round is decided, and the outcome is read from status replies, the winners
 * list and the wallets. The two server tests start their own child process and reach it only
 * through its ports.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { reset, state } = require('../lib/state');
const config = require('../lib/rummy/config');
const tour = require('../lib/rummy/tournament');

/**
 * With turns and robots at 100000 ms, play moves only when a test makes a move, while the waits
 * before and between deals stay short.
 */
const FAST = { waitMs: 40, turnMs: 100000, declareMs: 100, declareBackMs: 150, nextGameMs: 60, dealsNextMs: 30, robotMs: 100000, poolRobotMs: 80 };

/**
 * Called after setup, so the player goes into the state that reset has just renewed. The winning
 * part starts at 0.00, so a prize shows up there by itself.
 */
function account(id, wallet = '100.00') {
  const a = { id, name: `Player ${id}`, wallet, unutilized_wallet: wallet, winning_wallet: '0.00', bonus_wallet: '0.00', profile_pic: '', mobile: '' };
  state.users.set(id, a);
  return a;
}

async function waitFor(what, cond, ms = 3000) {
  const end = Date.now() + ms;
  while (!cond()) {
    if (Date.now() > end) throw new Error(`timed out waiting for ${what}`);
    await new Promise((r) => setTimeout(r, 5));
  }
}

/**
 * The name alone is not enough, because the same name is seeded under several types; the tests
 * below use types 1, 7 and 9.
 */
const seeded = (type, name) => [...tour.tournaments.values()].find((t) => t.type === type && t.name === name);

// The user's table for the round now near, as get-table would find it.
function tableFor(t, a, settings, tables) {
  // The id goes in as text, the form in which a client sends it. A refused player gets a row with
  // a refusal message, which the next line uses as the failure text.
  const row = tour.kind.findRow({ tournament_id: String(t.id) }, a);
  assert.equal(row.refusal, undefined, row.refusal);
  // The first player finds no table to join and gets a new one. It goes into the map before he is
  // seated, so a second call for the same round finds it and seats the opponent there; setup's
  // clean-up closes whatever the map holds.
  const table = tour.kind.joinable(tables, row) ?? new tour.TournamentTable(row, { settings });
  tables.set(table.id, table);
  table.seat(a);
  return table;
}

// Plays one deal so that `winner` takes it: the loser packs on his turn; the winner, in turn, draws and throws the card back.
async function winDeal(table, winner) {
  // table.game is null before the first deal, and between deals the finished game is still there,
  // so its status and the phase are checked too.
  await waitFor('a deal', () => table.game && table.game.status === 1 && table.phase === 'playing');
  const id = table.game.id;
  // If the winner is on turn he must pass it on without losing: he draws and discards that same
  // card, after which the loser is on turn. If the loser is already on turn, he packs at once.
  if (table.game.turn === winner) {
    assert.equal(table.getCard(winner).code, 200);
    assert.equal(table.dropCard(winner, table.game.drawnCard, '[]').code, 200);
  }
  // Only two players sit at these tables, so whoever is on turn now is the loser, and his pack
  // ends the deal.
  assert.equal(table.pack(table.game.turn, '[]').code, 200);
  // The next deal comes from a timer and nothing has been awaited since the last move, so the
  // finished game and its winner can still be read here.
  assert.equal(table.game.id, id);
  assert.equal(table.game.winner, winner);
}

function setup(t) {
  reset();
  const settings = config.createSettings();
  Object.assign(settings.timing, FAST);
  const tables = new Map();
  // The map is read when the test ends, not now, so tables added later are closed too and their
  // timers stop.
  t.after(() => { for (const x of tables.values()) x.close(); });
  return { settings, tables };
}

test('the list gives each seeded tournament its state for the player', (t) => {
  setup(t);
  const a = account('2001');
  // Sold Out shows 0 like the tournaments still open to join, although participate refuses it as
  // full. Morning Cup and Last Week share status 5, and only is_completed tells them apart.
  const cases = [
    // name, status, countdown shown, completed
    ['Early Bird', 3, true, 0],
    ['Evening Cup', 0, true, 0],
    ['Quick Ten', 0, true, 0],
    ['Sold Out', 0, true, 0],
    ['Morning Cup', 5, false, 0],
    ['Last Week', 5, false, 1],
  ];
  for (const [name, status, countdown, completed] of cases) {
    const row = tour.listRow(seeded('7', name), a.id);
    assert.equal(row.tournament_status, status, name);
    assert.equal(row.start_time_in_second !== '', countdown, name);
    assert.equal(row.is_completed, completed, name);
    // A row has 24 keys, and a 25th, upcoming_round, only where a next round is to be shown.
    assert.equal(Object.keys(row).length, row.upcoming_round === undefined ? 24 : 25, name);
  }
  const quick = tour.listRow(seeded('1', 'Quick Ten'), a.id);
  assert.ok(Number(quick.start_time_in_second) > 300 && Number(quick.start_time_in_second) <= 600);
});

test('registering takes the fee through the ledger once and refuses plainly', (t) => {
  setup(t);
  const a = account('2002', '15.00');
  // One cent less than would cover even half of the cup's fee of 10.00, so the refusal for balance
  // below is certain.
  const poor = account('2003', '4.99');
  const cup = seeded('1', 'Evening Cup');
  assert.deepEqual(tour.participate(a, cup), { message: 'Joined', code: 200 });
  assert.equal(a.wallet, '5.00');
  assert.equal(tour.listRow(cup, a.id).tournament_status, 1);
  assert.equal(tour.listRow(cup, a.id).total_participants, 1);
  // A missing balance answers 402, an unknown tournament 404, and everything that depends on the
  // tournament's state or an earlier registration 406.
  const refusals = [
    [a, cup, 406, /already joined/],
    [poor, seeded('1', 'Sold Out'), 406, /full/],
    [poor, seeded('1', 'Early Bird'), 406, /not opened/],
    [poor, seeded('1', 'Morning Cup'), 406, /closed/],
    [poor, cup, 402, /^Insufficient Balance$/],
    [poor, null, 404, /No such/],
  ];
  for (const [who, which, code, message] of refusals) {
    const reply = tour.participate(who, which);
    assert.equal(reply.code, code, which?.name);
    assert.match(reply.message, message);
  }
  // None of the refusals may have touched a wallet or the ledger: the single entry belongs to the
  // one registration that succeeded.
  assert.equal(a.wallet, '5.00');
  assert.equal(poor.wallet, '4.99');
  assert.equal(state.ledger.filter((e) => e.source === 'rummy_tournament').length, 1);
});

test('a free tournament registers without a ledger movement; info lists rounds and prizes', (t) => {
  setup(t);
  const a = account('2004', '0.00');
  const quick = seeded('9', 'Quick Ten');
  assert.equal(tour.participate(a, quick).code, 200);
  assert.equal(state.ledger.length, 0);
  const info = tour.info(seeded('9', 'Last Week'));
  // Each pair is a round and how many players it lets through: two leave the first round and one
  // wins the second.
  assert.deepEqual(info.rounds.map((r) => [r.round, r.winner_user_count]), [[1, 2], [2, 1]]);
  // Prizes are listed as text without padding zeros, while the winners list gives the amounts as
  // numbers and shows 0 for places without a prize.
  assert.deepEqual(info.prizes.map((p) => [p.from_position, p.to_position, p.winning_price]), [[1, 1, '150.5'], [2, 2, '50']]);
  assert.deepEqual(tour.winners(seeded('9', 'Last Week')).map((w) => [w.position, w.amount]), [[1, 150.5], [2, 50], [3, 0], [4, 0]]);
});

test('two players play one round of two deals; the final pays the prize as a decimal', async (t) => {
  const { settings, tables } = setup(t);
  const a = account('2010');
  const b = account('2011');
  // fee and prizes are in hundredths: the fee takes 10.00 and the prize pays 100.50, so the
  // winner's wallet goes from 100.00 to 90.00 and ends at 190.50.
  const cup = tour.create({ type: '1', name: 'Final', fee: 1000, prizes: [10050], startInMs: 150, rounds: 1, deals: 2 });
  for (const p of [a, b]) assert.equal(tour.participate(p, cup).code, 200);
  // Both a registration and a start close at hand are needed for status 2; with the start further
  // off, a registered player shows 1.
  assert.equal(tour.statusFor(cup, a.id), 2);
  const table = tableFor(cup, a, settings, tables);
  assert.equal(tableFor(cup, b, settings, tables), table);
  await winDeal(table, a.id);
  // Read before the next deal begins: one of the two deals is played, so the reply reports a
  // completed game and not yet a result of the tournament.
  const between = tour.kind.records.statusReply(table, a);
  assert.equal(between.message, 'Game Completed');
  assert.deepEqual([between.table_detail.deal_round, between.table_detail.total_deal_round, between.total_round], [1, 2, 1]);
  assert.equal(typeof between.table_detail.tournament_id, 'number');
  await winDeal(table, a.id);
  assert.equal(tour.kind.records.statusReply(table, a).message, 'You won the tournament');
  assert.equal(tour.kind.records.statusReply(table, b).message, 'You are out of the tournament');
  assert.equal(cup.completed, true);
  assert.equal(a.winning_wallet, '100.50');
  assert.equal(a.wallet, '190.50');
  assert.deepEqual(tour.winners(cup).map((w) => [w.user_id, w.position, w.amount]), [[2010, 1, 100.5], [2011, 2, 0]]);
  // A finished tournament table deals no further game, unlike an ordinary table, where start-game
  // begins the next one.
  assert.equal(table.startGame(a.id).code, 406);
});

test('a round-one winner qualifies, waits for the next round and sits at a new table', async (t) => {
  const { settings, tables } = setup(t);
  // These values belong to the tournament module and not to the table settings. With 300 ms
  // between rounds, the countdown checked below can only read 0 or 1 second.
  Object.assign(tour.clock, { roundGapMs: 300, leadMs: 120000 });
  const a = account('2020');
  const cup = tour.create({ type: '1', name: 'Two Rounds', startInMs: 100, rounds: 2, deals: 1 });
  tour.participate(a, cup);
  const first = tableFor(cup, a, settings, tables);
  const robot = first.seats.find((s) => s.user_type === '1');
  assert.ok(robot, 'a robot fills the other registration');
  // A round has a single deal here, so one win is enough to qualify.
  await winDeal(first, a.id);
  assert.equal(tour.kind.records.statusReply(first, a).message, 'You qualified for round 2');
  const row = tour.listRow(cup, a.id);
  assert.deepEqual([row.tournament_status, row.upcoming_round], [4, '2']);
  assert.ok(row.upcoming_round_time >= 0 && row.upcoming_round_time <= 1);
  // The old table has to let the player go, or get-table would keep him there instead of finding
  // the table of round 2.
  assert.ok(tour.kind.released(first, { tournament_id: String(cup.id) }));
  const second = tableFor(cup, a, settings, tables);
  assert.notEqual(second, first);
  await winDeal(second, a.id);
  assert.equal(tour.kind.records.statusReply(second, a).table_detail.round, 2);
  assert.equal(cup.completed, true);
  assert.equal(tour.winners(cup)[0].user_id, 2020);
});

test('get-table refuses who may not sit, with a message', (t) => {
  setup(t);
  const a = account('2030');
  const b = account('2031');
  const cup = seeded('1', 'Evening Cup');
  tour.participate(a, cup);
  // '1e3' is text that a loose number conversion would read as 1000; it must count as no id at
  // all, just like null.
  const cases = [
    [a, { tournament_id: String(cup.id) }, /not started/],
    [b, { tournament_id: String(cup.id) }, /not joined/],
    [a, { tournament_id: '1e3' }, /No such/],
    [a, { tournament_id: null }, /No such/],
    [a, { tournament_id: String(seeded('1', 'Last Week').id) }, /not joined/],
  ];
  for (const [who, p, message] of cases) assert.match(tour.kind.findRow(p, who).refusal, message, JSON.stringify(p));
});

test('leaving a round\'s table loses the round to the opponent', async (t) => {
  const { settings, tables } = setup(t);
  const a = account('2040');
  const cup = tour.create({ type: '1', name: 'Walkout', prizes: [10000], startInMs: 50, rounds: 1, deals: 2 });
  tour.participate(a, cup);
  const table = tableFor(cup, a, settings, tables);
  // Leaving does not depend on whose turn it is, so it is enough that a game exists.
  await waitFor('a deal', () => table.game !== null);
  table.leave(a.id);
  // Two deals were planned, but leaving during the first one gives up the whole round, which here
  // is also the final.
  assert.equal(cup.completed, true);
  // The opponent is a robot, listed with user id 0, and the prize of 100.00 does not reach the
  // player who left.
  assert.equal(tour.winners(cup)[0].user_id, 0);
  assert.equal(a.winning_wallet, '0.00');
});

test('over HTTP: winners without the key, the rest behind key and session, status on the socket host', async (t) => {
  const { spawn } = require('node:child_process');
  const path = require('node:path');
  // A new random key for each run, given to the child through its environment and sent back in the
  // Token header.
  const KEY = require('node:crypto').randomBytes(32).toString('hex');
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: { ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '', VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '' },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  t.after(() => child.kill());
  // The server prints its ports as JSON on its first line. Output can arrive in pieces, so it is
  // collected until a line break shows that the line is whole.
  const ports = await new Promise((resolve) => {
    let out = '';
    child.stdout.on('data', (d) => { out += d; if (out.includes('\n')) resolve(JSON.parse(out.split('\n')[0])); });
  });
  const socket = `http://127.0.0.1:${ports.socket}`;
  const admin = `http://127.0.0.1:${ports.admin}`;
  // A key that is empty or null leaves the Token header out altogether; without the argument the
  // right key is sent.
  const post = async (base, route, body, key = KEY) => (await fetch(base + route, {
    method: 'POST', headers: { ...(key ? { Token: key } : {}), 'content-type': 'application/json' }, body: JSON.stringify(body),
  })).json();
  // The inner request lists the accounts and takes the first; signing in as that user gives the
  // session token which the player routes check besides the key.
  const { id, token } = await post(admin, '/__control/signin', { user: (await (await fetch(`${admin}/__control/accounts`, { headers: { Token: KEY } })).json()).accounts[0].id });

  const list = await post(socket, '/api/rummy-tournament', { user_id: id, token, tournament_type_id: '7' });
  assert.equal(list.code, 200);
  assert.equal(list.tournaments.length, 6);
  assert.equal((await post(socket, '/api/rummy-tournament', { user_id: id, token: 'x', tournament_type_id: '7' })).code, 406);
  assert.notEqual((await post(socket, '/api/rummy-tournament', { user_id: id, token, tournament_type_id: '7' }, 'wrong')).code, 200);

  const done = list.tournaments.find((x) => x.is_completed === 1);
  // Sent without a Token header on purpose, as this route has to answer without the key.
  const winners = await (await fetch(`${socket}/api/rummy-tournament/winners/${done.id}`)).json();
  assert.equal(winners.code, 200);
  assert.deepEqual(Object.keys(winners.winners[0]), ['tournament_id', 'amount', 'user_id', 'total_points', 'round', 'position', 'is_ticket_win', 'user_name', 'profile_pic']);
  // The check accepts both a reply without a winners list and one with an empty list.
  for (const bad of ['abc', '-1', '1.5', '99999']) {
    assert.equal((await (await fetch(`${socket}/api/rummy-tournament/winners/${bad}`)).json()).winners?.length ?? 0, 0, bad);
  }
  assert.equal((await post(socket, '/api/rummy-tournament/info', { tournament_id: String(done.id) })).tournament.prizes.length, 2);
  // The player has not sat down at a table yet, so there is no status to give.
  assert.equal((await post(socket, '/api/rummy-tournament/status', { user_id: id, token })).code, 403);

  const started = await post(admin, '/__control/rummy/start', { variant: 'tournament', type: 1, seconds: 600, fee: '2.50' });
  assert.equal(started.code, 200);
  assert.equal((await post(socket, '/api/rummy-tournament/participate', { user_id: id, token, tournament_id: String(started.id) })).code, 200);
  const mine = (await post(socket, '/api/rummy-tournament', { user_id: id, token, tournament_type_id: '1' })).tournaments.find((x) => x.id === started.id);
  // The fee was sent as the text '2.50' and comes back as the number 2.5.
  assert.deepEqual([mine.tournament_status, mine.registration_fee, mine.total_participants], [1, 2.5, 1]);
});

test('over the wire: get-table on "/rummy_tournament" seats a registered player who then hears the round\'s start', async (t) => {
  const { spawn } = require('node:child_process');
  const path = require('node:path');
  const KEY = require('node:crypto').randomBytes(32).toString('hex');
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'index.js')], {
    env: { ...process.env, VANTORA_TOKEN: KEY, VANTORA_CONTROL: '1', VANTORA_ADMIN_PORT: '', VANTORA_SOCKET_PORT: '', VANTORA_WEB_PORT: '', VANTORA_USERS_FILE: '' },
    stdio: ['pipe', 'pipe', 'ignore'],
  });
  t.after(() => child.kill());
  const ports = await new Promise((resolve) => {
    let out = '';
    child.stdout.on('data', (d) => { out += d; if (out.includes('\n')) resolve(JSON.parse(out.split('\n')[0])); });
  });
  const admin = `http://127.0.0.1:${ports.admin}`;
  const socketHost = `http://127.0.0.1:${ports.socket}`;
  const post = async (base, route, body) => (await fetch(base + route, {
    method: 'POST', headers: { Token: KEY, 'content-type': 'application/json' }, body: JSON.stringify(body),
  })).json();
  const { id, token } = await post(admin, '/__control/signin', { user: '1001' });
  const started = await post(admin, '/__control/rummy/start', { variant: 'tournament', type: 1, seconds: 3 });
  assert.equal((await post(socketHost, '/api/rummy-tournament/participate', { user_id: id, token, tournament_id: String(started.id) })).code, 200);

  // A small long-polling Socket.IO client on the tournament namespace.
  const NSP = '/rummy_tournament';
  const url = `${socketHost}/socket.io/?EIO=4&transport=polling`;
  // The first reply is an open packet: the digit 0 followed by JSON with the session id, so the
  // first character is cut off.
  const sid = JSON.parse((await (await fetch(url)).text()).slice(1)).sid;
  const send = (packet) => fetch(`${url}&sid=${sid}`, { method: 'POST', body: packet, headers: { 'content-type': 'text/plain' } });
  const events = [];
  let closed = false;
  t.after(() => { closed = true; });
  // 4 marks a message and 0 a connect, followed by the namespace and a comma. Events need this
  // connect first, so the test pauses 100 ms before sending any.
  await send(`40${NSP},`);
  // Runs beside the test without being awaited, one request after another, and ends when closed is
  // set or when a request fails because the server is gone.
  (async () => {
    while (!closed) {
      let text;
      try { text = await (await fetch(`${url}&sid=${sid}`)).text(); } catch { return; }
      // One reply can carry several packets, separated by the character 0x1e.
      for (const packet of text.split('\x1e')) {
        // A 2 is the server's ping and needs a 3 in return, or the server would drop the
        // connection. In an event packet the JSON starts after '42', the 17 characters of the
        // namespace and a comma, which is 20 characters.
        if (packet === '2') await send('3');
        else if (packet.startsWith(`42${NSP},`)) events.push(JSON.parse(packet.slice(NSP.length + 3)));
      }
    }
  })();
  // Returns the first recorded event of that name and leaves it in the list, so asking again gives
  // the same one.
  const next = (event) => waitFor(event, () => events.find(([e]) => e === event), 6000).then(() => events.find(([e]) => e === event));
  await new Promise((r) => setTimeout(r, 100));

  await send(`42${NSP},` + JSON.stringify(['get-table', { user_id: id, token, tournament_id: 'nope' }]));
  const refused = JSON.parse((await next('get-table'))[1]);
  assert.deepEqual([refused.code, refused.message], [406, 'No such tournament']);
  // Drops the refusal, or the next wait would find it again. The array is emptied rather than
  // replaced because the polling loop keeps adding to it.
  events.length = 0;
  await send(`42${NSP},` + JSON.stringify(['get-table', { user_id: id, token, tournament_id: String(started.id) }]));
  assert.equal(JSON.parse((await next('get-table'))[1]).code, 200);
  const seconds = (await next('tournament_start_time'))[1];
  assert.match(seconds, /^[0-3]$/);
  const status = await post(socketHost, '/api/rummy-tournament/status', { user_id: id, token, table_id: '', game_id: '' });
  assert.equal(status.table_detail.tournament_id, started.id);
  assert.deepEqual([status.table_detail.round, status.table_detail.total_deal_round, status.total_round], [1, 2, 2]);
  assert.equal(status.table_users.length, 2);
  // A trigger also arrives with the value 'call_status', which does not mean a deal, so that value
  // is passed over.
  await waitFor('the first deal', () => events.some(([e, v]) => e === 'trigger' && v !== 'call_status'), 6000);
  closed = true;
});
