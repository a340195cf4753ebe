'use strict';

/**
 * Lets one signed-in player run a dice game against robots over a socket namespace, with HTTP
 * routes beside it for the fee list and the table's state. The list route stores the chosen player
 * count per user; a later 'get-table' reads it, takes the fee and puts the table in `seated`,
 * where 'message' and the status route find it again. Each accepted 'message' makes one roll, and
 * a per-table timer then plays the robots until the turn is the player's or the game is settled.
 * Amounts are whole hundredths inside and become text only in replies and records.
 */
const crypto = require('node:crypto');
const { createRouter } = require('./http');
const { addSeeder } = require('./state');
const accounts = require('./accounts');
const ledger = require('./ledger');
const history = require('./history');
const money = require('./money');
const log = require('./log');
const { createHub, createSettings } = require('./seated');

// The online ludo table ("/ludo_old" and "/api/LudoOld/..."): a player asks for
// the fee list, joins a table of a fee with robots in the other seats, and rolls
// the dice on its turn. The server rolls (the dice value a client sends is only
// a request); no tokens move, the client draws no game. A table's game ends
// after its rounds: the highest total of rolls takes the pot, equal tops share it.

const FEES = ['10', '25', '50', '100'];
const NAMESPACE = '/ludo_old';
/**
 * Used unless VANTORA_LUDO_CODE is exactly three digits. Codes are compared as text, so leading
 * zeros count: "046" and "46" differ.
 */
const DEFAULT_CODE = '246';

/**
 * `robots: null` fills every free seat, while 0 is a real setting that seats none.
 */
const settings = createSettings(
  {
    robotThink: ['VANTORA_LUDO_ROBOT_MS', 1200],
  },
  () => ({ robots: null, rounds: 5 }),
);
const hub = createHub({ label: 'ludo', settings, pushed: ['trigger'] });
const { seated, reply, actor } = hub;
const lastPlayers = new Map(); // user id -> the player count of the user's last list request
const received = []; // what the sockets sent, as JSON text, for the tests' byte checks
let nextTable = 1;

// The timers are stopped first, while `seated` still leads to its tables; one left running would
// roll on a table of the state being thrown away. The constant collections are emptied in place.
addSeeder(() => {
  for (const table of new Set(seated.values())) clearTimeout(table.timer);
  hub.reset();
  settings.reset();
  lastPlayers.clear();
  received.length = 0;
  nextTable = 1;
});

// The code every join and dice message carries; a stand-in for the platform's own.
const code = () => (/^\d{3}$/.test(process.env.VANTORA_LUDO_CODE ?? '') ? process.env.VANTORA_LUDO_CODE : DEFAULT_CODE);

/**
 * Anything but 4, a missing value included, means a table for two.
 */
const players = (value) => (String(value) === '4' ? 4 : 2);

function tableRows(count) {
  return FEES.map((fee, i) => ({
    id: String(i + 1),
    room_id: String(i + 1),
    boot_value: fee,
    maximum_blind: '0',
    chaal_limit: '0',
    pot_limit: '0',
    added_date: '2024-01-01 00:00:00',
    updated_date: '2024-01-01 00:00:00',
    isDeleted: '0',
    online_members: '0',
    no_of_players: String(count),
  }));
}

/**
 * A player's wallet here is the text copied when the table opened, just after the fee was taken,
 * so it does not follow later movements. `table.fee` is in hundredths: 2500 is sent as "25.00".
 */
function seatRow(table, seat) {
  return {
    id: String(seat.seat_position + 1),
    ludo_table_id: String(table.id),
    user_id: seat.user_id,
    seat_position: String(seat.seat_position),
    game_amount: money.format(table.fee),
    added_date: table.added,
    updated_date: table.added,
    isDeleted: '0',
    user_type: seat.robot ? '1' : '0',
    name: seat.name,
    mobile: seat.mobile,
    profile_pic: seat.profile_pic,
    wallet: seat.robot ? '0.00' : seat.wallet,
  };
}

/**
 * Expects the fee to be paid already. The robots setting is capped by the free seats: with count 2
 * and robots 3 one robot sits down, with count 4 and null three do. A lower setting leaves fewer
 * seats than `count`, so turns and pot go by `seats.length`.
 */
function openTable(account, fee, count) {
  const robots = Math.min(count - 1, settings.switches.robots ?? count - 1);
  const table = {
    id: nextTable++,
    fee,
    count,
    added: new Date().toISOString().replace('T', ' ').slice(0, 19),
    seats: [],
    turn: 0,
    rolls: [],
    totals: [],
    over: false,
    timer: null,
    round: 0,
  };
  // The player takes seat 0 and `turn` starts at 0, so the player rolls first. Each seat_position
  // equals its index in `seats`, which `roll` relies on when it adds to `totals`.
  table.seats.push({
    seat_position: 0, user_id: account.id, name: account.name ?? '', mobile: account.mobile ?? '', profile_pic: account.profile_pic ?? '',
    wallet: account.wallet, robot: false,
  });
  for (let i = 1; i <= robots; i++) {
    table.seats.push({ seat_position: i, user_id: `robot-${table.id}-${i}`, name: `Robot ${i}`, mobile: '', profile_pic: '', robot: true });
  }
  table.totals = table.seats.map(() => 0);
  return table;
}

/**
 * Pushes only the table id, and only to the one seat that is not a robot.
 */
const trigger = (table) => {
  const player = table.seats.find((s) => !s.robot);
  if (player) hub.pushTo(player.user_id, 'trigger', String(table.id));
};

// One roll of the seat whose turn it is; then the turn passes and robots roll after their think time.
function roll(table, seatPosition) {
  // The upper bound is exclusive, so this gives 1 to 6.
  const value = crypto.randomInt(1, 7);
  table.rolls.push({ seat_position: String(seatPosition), diceValue: String(value) });
  // Dropping old rolls does not touch the result, because `totals` is summed separately.
  if (table.rolls.length > 20) table.rolls.shift();
  table.totals[seatPosition] += value;
  table.turn = (table.turn + 1) % table.seats.length;
  // A round is complete when the turn wraps to seat 0; `round` is counted up only then. With two
  // seats and 5 rounds the tenth roll settles the game. The limit is read at each wrap, so a
  // changed setting also reaches running games.
  if (table.turn === 0 && ++table.round >= settings.switches.rounds) settle(table);
  return value;
}

/**
 * Robots pay nothing in, yet their seats count in the pot, and a robot's share is not credited
 * anywhere. Example: fee 2500 with four seats makes a pot of 10000; three equal tops get 3333
 * each, rounded down to a whole hundredth.
 */
function settle(table) {
  table.over = true;
  const top = Math.max(...table.totals);
  const winners = table.seats.filter((s, i) => table.totals[i] === top);
  const pot = table.fee * table.seats.length;
  const share = Math.floor(pot / winners.length);
  const player = table.seats.find((s) => !s.robot);
  const account = player && accounts.find(player.user_id);
  const won = Boolean(account && winners.includes(player));
  if (won && share > 0) ledger.credit(account, 'winning_wallet', share, 'ludo_old', table.id);
  if (account) {
    // Wins and losses are both recorded; `user_amount` is the gross share, with the fee not
    // subtracted.
    history.record('ludo_old', account.id, {
      game_id: String(table.id), action: won ? 'won' : 'lost', amount: money.format(table.fee), user_amount: money.format(won ? share : 0),
    });
  }
  table.result = { winners: winners.map((s) => String(s.seat_position)), pot: money.format(pot), share: money.format(share) };
  log.trace(`ludo table ${table.id} settled: top ${top}`);
}

/**
 * Keeps at most one timer per table, since a pending one is cleared first. Each robot roll
 * schedules the next, and the chain ends when the turn is the player's or `roll` has settled the
 * game.
 */
function robotsPlay(table) {
  clearTimeout(table.timer);
  if (table.over || !table.seats[table.turn]?.robot) return;
  table.timer = setTimeout(() => {
    // Checked again because the table may have changed during the wait.
    if (table.over || !table.seats[table.turn]?.robot) return;
    roll(table, table.turn);
    trigger(table);
    robotsPlay(table);
  }, settings.timing.robotThink);
}

function status(table) {
  return {
    message: 'Success',
    table_id: String(table.id),
    table_data: table.seats.map((s) => seatRow(table, s)),
    turn: String(table.turn),
    last_rolls: table.rolls.slice(-8),
    game_over: table.over,
    result: table.result ?? null,
    code: 200,
  };
}

function registerNamespace(io, ctx) {
  hub.attach(io, ctx, {
    namespace: NAMESPACE,
    joins: ['get-table'],
    refuse: (socket, event) => reply(socket, event, { message: 'Your session has ended', code: 406 }),
    connected: (socket, on) => {
      socket.onAny((event, arg) => {
        received.push({ socket: socket.id, event, text: typeof arg === 'string' ? arg : JSON.stringify(arg) });
        if (received.length > 50) received.shift();
      });
      // Socket.IO does not pass 'disconnect' to onAny listeners, so it is recorded separately.
      socket.on('disconnect', () => received.push({ socket: socket.id, event: 'disconnect', text: '' }));
      on('get-table', (p) => {
        const account = accounts.sessionOf({ user_id: p.user_id, token: p.token });
        if (!account) return reply(socket, 'get-table', { message: 'Invalid user id or token', table_data: [], code: 406 });
        if (String(p.invite_code ?? '') !== code()) return reply(socket, 'get-table', { message: 'Invalid code', table_data: [], code: 406 });
        // The text must match a listed fee exactly: "10" becomes 1000 hundredths, "10.00" is
        // refused.
        const fee = FEES.includes(String(p.boot_value)) ? money.parse(String(p.boot_value)) : null;
        if (fee === null) return reply(socket, 'get-table', { message: 'No table of that entry fee', table_data: [], code: 406 });
        let table = seated.get(account.id);
        // A running game of the same fee is kept, so joining again returns that table without a
        // second charge. A finished game or another fee gives way to a new table, and the old
        // timer must stop with it.
        if (table && (table.over || table.fee !== fee)) {
          clearTimeout(table.timer);
          seated.delete(account.id);
          table = null;
        }
        // The fee is taken before the table exists, so a short wallet leaves no new table behind,
        // and the seat row shows the balance after the fee.
        if (!table) {
          try {
            ledger.debitWallet(account, fee, 'ludo_old', `fee ${p.boot_value}`);
          } catch (err) {
            // Only a ledger refusal becomes a reply; other errors are passed on.
            if (!(err instanceof ledger.LedgerError)) throw err;
            return reply(socket, 'get-table', { message: 'Insufficient balance', table_data: [], code: 406 });
          }
          table = openTable(account, fee, lastPlayers.get(account.id) ?? 2);
          seated.set(account.id, table);
        }
        hub.bind(socket, account, p.token);
        const record = { message: 'Success', table_data: table.seats.map((s) => seatRow(table, s)), code: 200 };
        reply(socket, 'get-table', record, () => socket.emit('trigger', hub.shaped('trigger', String(table.id))));
      });

      // The code arrives in `counter` here, not in `invite_code`.
      on('message', (p) => {
        const who = actor(socket, p);
        if (!who) return reply(socket, 'message', { message: 'You are not seated at a table', code: 406 });
        if (String(p.counter ?? '') !== code()) return reply(socket, 'message', { message: 'Invalid code', code: 406 });
        const refused = hub.refusedBySwitch(socket, 'message');
        if (refused) return reply(socket, 'message', refused);
        const { table } = who;
        const seat = table.seats.findIndex((s) => s.user_id === who.userId);
        if (table.over) return reply(socket, 'message', { message: 'The game is over', code: 406 });
        if (seat !== table.turn) return reply(socket, 'message', { message: 'It is not your turn', code: 406 });
        const value = roll(table, seat);
        reply(socket, 'message', { message: 'Rolled', seat_position: String(seat), diceValue: String(value), code: 200 }, () => trigger(table));
        // Does nothing when the roll ended the game or, with no robots seated, the turn came
        // straight back to the player.
        robotsPlay(table);
      });
    },
  });
}

function registerRoutes(app) {
  // Apart from "/api/ludo/get_table_master" of the table lists: this is the old online table's list.
  app.post('/api/LudoOld/get_table_master', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json({ message: 'Invalid user id or token', table_data: [], code: 406 });
    const count = players(req.body.no_of_players);
    // Kept for the next 'get-table', which takes no player count from its own message and falls
    // back to 2. A running table keeps its size.
    lastPlayers.set(account.id, count);
    res.json({ message: 'Success', table_data: tableRows(count), code: 200 });
  });

  // Refusals travel in the body's `code`; the HTTP status stays 200. `settle` leaves the table in
  // `seated`, so the result can still be read after the game.
  app.post('/api/LudoOld/status', (req, res) => {
    const account = accounts.sessionOf(req.body);
    if (!account) return res.json({ message: 'Invalid user id or token', code: 406 });
    const table = seated.get(account.id);
    if (!table) return res.json({ message: 'You are not seated at a table', code: 403 });
    res.json(status(table));
  });
}

function controlRouter() {
  const router = createRouter();
  const ok = (res, extra = {}) => res.json({ code: 200, message: 'OK', ...extra });
  const refuse = (res, message) => res.json({ code: 400, message });
  hub.registerControls(router, { ok, refuse, moves: ['message'] });

  // How many robots a new table seats ({ robots }; null for every free seat) and how many rounds a game lasts.
  router.post('/table', (req, res) => {
    // Both values are checked before either is stored, so a refused request changes nothing. A
    // field left out keeps its setting; null is accepted for `robots` but not for `rounds`.
    const { robots, rounds } = req.body;
    if (robots !== undefined && robots !== null && !(Number.isInteger(robots) && robots >= 0 && robots <= 3)) return refuse(res, '"robots" must be 0 to 3');
    if (rounds !== undefined && !(Number.isInteger(rounds) && rounds > 0)) return refuse(res, '"rounds" must be a whole number');
    if (robots !== undefined) settings.switches.robots = robots;
    if (rounds !== undefined) settings.switches.rounds = rounds;
    ok(res);
  });

  // What the sockets sent since the last reset, oldest first ({ socket, event, text }), with their disconnects.
  router.get('/received', (req, res) => ok(res, { received: received.slice() }));

  // Answers with a null table, not an error, when the user has no seat.
  router.get('/seat', (req, res) => {
    const table = seated.get(String(req.query.user ?? ''));
    ok(res, { table: table ? status(table) : null });
  });
  return router;
}

module.exports = { registerNamespace, registerRoutes, controlRouter, code, FEES };
